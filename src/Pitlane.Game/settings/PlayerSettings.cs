namespace Pitlane.Game.Settings;

using System.Globalization;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Controls;

/// <summary>
/// The player's desktop settings that are not progress: keys, window, frame cap, interface scale
/// and volumes, kept in "settings.txt" beside the progress file. A damaged file or a bad value
/// falls back to the defaults with a message; the progress file is never touched.
/// </summary>
public static class PlayerSettings
{
    /// <summary>The frame caps the GRAPHICS page offers; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };
    public const int MinInterfaceScale = 75, MaxInterfaceScale = 150;
    /// <summary>The smallest window: the reference screen at half size, where the smallest labels still have a window pixel for each pixel of the font.</summary>
    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    private static SettingsStore _store = new(null);

    public static bool fullscreen;
    /// <summary>The window's place and size in the last run; -1 when never kept.</summary>
    public static int windowX = -1, windowY = -1, windowWidth = -1, windowHeight = -1;
    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public static int frameCap = 60;
    public static bool vsync;
    /// <summary>Interface size in percent of the size that fills the window.</summary>
    public static int interfaceScale = 100;
    /// <summary>The best run's ghost drives in races.</summary>
    public static bool ghost = true;
    /// <summary>The minimap turns with the player's car; else north is up.</summary>
    public static bool minimapTurns;
    /// <summary>Volumes in percent.</summary>
    public static int masterVolume = 100, musicVolume = 100, effectsVolume = 100;

    /// <summary>What was wrong with the file when it was opened (defaults used for those parts), or null.</summary>
    public static string problem { get; private set; }

    public static string path => _store.path;

    /// <summary>The file was damaged and its previous copy is in use.</summary>
    public static bool fromBackup => _store.fromBackup;

    /// <summary>The file itself could not be used when it was opened (not just single values in it).</summary>
    public static bool fileDamaged => _store.problem != null;

    /// <summary>A kept line of keys could not be used: its action has its default keys.</summary>
    public static bool keysProblem { get; private set; }

    /// <summary>What the player is told on the menu about the settings file, or null when all was well.</summary>
    public static string notice { get; private set; }

    /// <summary>Opens the settings file (null keeps settings in memory) and applies what it holds.</summary>
    public static void Open(string file)
    {
        SetDefaults();
        _store = new SettingsStore(file);
        var problems = new List<string>();
        if (_store.problem != null) problems.Add(_store.problem);
        fullscreen = ReadInt("window.fullscreen", 0, 0, 1, problems) == 1;
        windowX = ReadInt("window.x", -1, -100000, 100000, problems, WhereTheSystemPutsIt);
        windowY = ReadInt("window.y", -1, -100000, 100000, problems, WhereTheSystemPutsIt);
        windowWidth = ReadInt("window.width", -1, MinWindowWidth, 7680, problems, AtTheDefaultSize);
        windowHeight = ReadInt("window.height", -1, MinWindowHeight, 4320, problems, AtTheDefaultSize);
        frameCap = ReadInt("display.frame-cap", 60, 0, 1000, problems);
        if (Array.IndexOf(FrameCaps, frameCap) < 0) { problems.Add($"display.frame-cap: {frameCap} is not one of 30, 60, 120 or 0"); frameCap = 60; }
        vsync = ReadInt("display.vsync", 0, 0, 1, problems) == 1;
        interfaceScale = ReadInt("display.interface-scale", 100, MinInterfaceScale, MaxInterfaceScale, problems);
        masterVolume = ReadInt("sound.master", 100, 0, 100, problems);
        musicVolume = ReadInt("sound.music", 100, 0, 100, problems);
        effectsVolume = ReadInt("sound.effects", 100, 0, 100, problems);
        ghost = ReadInt("race.ghost", 1, 0, 1, problems) == 1;
        minimapTurns = ReadInt("race.minimap-turns", 0, 0, 1, problems) == 1;
        var keyProblems = GameControls.bindings.Read(_store);
        keysProblem = keyProblems.Count > 0;
        problems.AddRange(keyProblems);
        for (int i = _store.problem != null ? 1 : 0; i < problems.Count; i++) Log.Error($"Settings: {problems[i]}");
        problem = problems.Count > 0 ? string.Join("; ", problems) : null;
        notice = NoticeFor(problems);
        ApplyVolumes();
    }

    private static string NoticeFor(List<string> problems)
    {
        if (_store.problem != null)
            return _store.fromBackup ? "Your settings file was damaged, so its previous copy is in use."
                : "Your settings file was damaged, so the default settings are in use.";
        if (problems.Count == 0) return null;
        // Each problem starts with its key: "sound.master: '300' is not ...".
        string key = problems[0][..Math.Max(0, problems[0].IndexOf(':'))];
        return problems.Count == 1 ? $"A saved setting could not be used ({key}), so its default is in use."
            : $"{problems.Count} saved settings could not be used ({key} and {problems.Count - 1} more), so their defaults are in use.";
    }

    private static void SetDefaults()
    {
        fullscreen = false;
        windowX = windowY = windowWidth = windowHeight = -1;
        frameCap = 60;
        vsync = false;
        interfaceScale = 100;
        masterVolume = musicVolume = effectsVolume = 100;
        ghost = true;
        minimapTurns = false;
    }

    /// <summary>The frame cap (0: none) and vsync a run uses: the player's, unless a fixed frame time asks for a repeatable run, which goes uncapped.</summary>
    public static (int cap, bool vsync) FramePacing(float fixedDt) => fixedDt > 0f ? (0, false) : (Math.Max(0, frameCap), vsync);

    /// <summary>Sets the mixer's volumes from the settings.</summary>
    public static void ApplyVolumes()
    {
        AudioListener.masterVolume = masterVolume / 100f;
        AudioListener.musicVolume = musicVolume / 100f;
        AudioListener.effectsVolume = effectsVolume / 100f;
    }

    /// <summary>Writes every setting and the keys to the file at once.</summary>
    public static bool Save()
    {
        Put("window.fullscreen", fullscreen ? 1 : 0);
        Put("window.x", windowX);
        Put("window.y", windowY);
        Put("window.width", windowWidth);
        Put("window.height", windowHeight);
        Put("display.frame-cap", frameCap);
        Put("display.vsync", vsync ? 1 : 0);
        Put("display.interface-scale", interfaceScale);
        Put("sound.master", masterVolume);
        Put("sound.music", musicVolume);
        Put("sound.effects", effectsVolume);
        Put("race.ghost", ghost ? 1 : 0);
        Put("race.minimap-turns", minimapTurns ? 1 : 0);
        GameControls.bindings.Write(_store);
        return _store.Save();
    }

    private static void Put(string key, int value) => _store.Set(key, value.ToString(CultureInfo.InvariantCulture));

    // The window's -1 means "not kept": the message says what the player gets instead.
    private const string WhereTheSystemPutsIt = "the window opens where the system puts it";
    private const string AtTheDefaultSize = "the window opens at its default size";

    private static int ReadInt(string key, int fallback, int min, int max, List<string> problems, string instead = null)
    {
        string text = _store.Get(key);
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && (v == fallback || (v >= min && v <= max))) return v;
        problems.Add($"{key}: '{text}' is not a whole number from {min} to {max}; {instead ?? "using " + fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }
}
