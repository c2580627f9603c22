namespace Pitlane.Desktop;

using Pitlane.Desktop.Input;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    /// <summary>The scenes --scene can start in, as help and error messages list them.</summary>
    public const string SceneChoices = "0 splash, 1 menu, 2 race, 3 proving ground";

    /// <summary>Folder of the progress file; null for the default folder.</summary>
    public string dataDir;
    public int scene;
    /// <summary>The race --race chose (mode and level); 0 when not given.</summary>
    public int raceMode, raceLevel;
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int frames;
    /// <summary>Saved after the last frame, when set.</summary>
    public string screenshot;
    public bool mute;
    /// <summary>WAV file that gets 10 s of the mixed sound, from <see cref="recordAudioFrom"/> seconds on.</summary>
    public string recordAudio;
    public float recordAudioFrom;
    /// <summary>Game time per frame in seconds (0.001 to 1); 0, when not given, uses the real frame time.</summary>
    public float fixedDt;
    public InputScript script;
    /// <summary>Quality level 0..3 forced for the whole run; -1, when not given, leaves it to the game.</summary>
    public int quality = -1;
    public int seed = Environment.TickCount;
    /// <summary>The window's size when it opens.</summary>
    public int windowWidth = 1280, windowHeight = 720;
    /// <summary>--window-size was given: it wins over the size and place kept from the last run, and is not kept.</summary>
    public bool windowSizeGiven;
    /// <summary>Show the renderer's test picture instead of a game scene.</summary>
    public bool testPattern;
    /// <summary>The computer drives the player's car in races.</summary>
    public bool autopilot;
}
