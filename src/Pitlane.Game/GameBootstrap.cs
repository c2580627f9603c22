namespace Pitlane.Game;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.AdStandIns;
using Pitlane.Game.Bests;
using Pitlane.Game.Ads;
using Pitlane.Game.Kit;
using Pitlane.Game.Platform;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;
using Pitlane.Game.Settings;

/// <summary>Creates a host with the game's scenes, its progress store and the engine systems; the desktop program and the headless tests start the same way.</summary>
public static class GameBootstrap
{
    public const float MixHeadroom = 0.6875f;

    /// <param name="dataDir">Folder of the progress file; null uses the default folder, "" keeps progress in memory only.</param>
    public static GameHost CreateHost(string dataDir = null, int seed = 12345)
    {
        var host = StartHost(dataDir, seed);
        FinishHost(host, dataDir, seed);
        return host;
    }

    /// <summary>
    /// The first half of <see cref="CreateHost"/>: the host with its scenes, the progress store and the
    /// player's settings, which hold all a window needs to open (its size, place and frame pacing).
    /// The desktop finishes the host with <see cref="FinishHost"/> on a worker while its window opens.
    /// </summary>
    public static GameHost StartHost(string dataDir, int seed)
    {
        var host = new GameHost(SceneBuilders.Register, seed);
        string folder = dataDir ?? IntStore.DefaultFolder();
        PlayerPrefs.Open(OpenStore(folder, dataDir == null));
        StoredRanges.Check(PlayerPrefs.store);
        PlayerSettings.Open(string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, SettingsStore.FileName));
        // The menu's notice bar tells what the progress store has to say; a damaged settings file belongs there too.
        if (PlayerSettings.notice != null) PlayerPrefs.store.Report(PlayerSettings.notice);
        return host;
    }

    /// <summary>The rest of <see cref="CreateHost"/>: bests and ghosts, the quality level, the engine systems and the adverts.</summary>
    public static void FinishHost(GameHost host, string dataDir, int seed)
    {
        string folder = dataDir ?? IntStore.DefaultFolder();
        PersonalBests.Open(folder);
        GhostFiles.Open(folder);
        // The engine keeps no quality level of its own between runs: start from the player's choice,
        // so the picture and the graphics menu's highlight agree after a restart.
        QualitySettings.SetQualityLevel(PlayerPrefs.GetInt(DataFile.graphic));
        RenderSettings.Reset();
        host.AddSystem(new UIEventSystem());
        VornSettings.ResetToDefaults();
        // Eight cars revving on the grid with the music would press against the mixer's soft knee at
        // full level: the mix sits 3.25 dB lower, the same in recordings and at the sound device.
        host.AddSystem(new AudioMixer { headroom = MixHeadroom });
        AddAdvertStandIns(host, seed, folder ?? "");
    }

    /// <summary>The store in <paramref name="folder"/>; "" keeps progress in memory, as asked, and null
    /// (no home folder known) too, but then the player is told that nothing is kept.</summary>
    private static IntStore OpenStore(string folder, bool defaultFolder)
    {
        if (folder == null)
        {
            Log.Error("No home folder is known (HOME is not set) and neither PITLANE_DATA_DIR nor XDG_DATA_HOME is; progress is kept in memory only");
            return IntStore.Unkept("Progress is not being kept: no folder to save it in was found.\nStart the game with --data-dir DIR (or set PITLANE_DATA_DIR) to keep it.");
        }
        if (folder.Length == 0) return new IntStore(null);
        string file = Path.Combine(folder, IntStore.FileName);
        // Without HOME the folder came from the user database; say where progress goes.
        if (defaultFolder && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("HOME")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PITLANE_DATA_DIR")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_DATA_HOME")))
            Log.Info($"HOME is not set; progress is kept in {file}");
        return new IntStore(file);
    }

    /// <summary>The desktop has no advertising services of its own: the house stand-ins play their part.</summary>
    private static void AddAdvertStandIns(GameHost host, int seed, string folder)
    {
        var stage = new AdvertStage(AdSettings.ForDataFolder(folder.Length == 0 ? null : folder), seed);
        host.AddSystem(stage);
        AdServices.advertising = new HouseAdvertisingService(stage);
        AdServices.videoAds = new HouseVideoService(stage);
    }
}
