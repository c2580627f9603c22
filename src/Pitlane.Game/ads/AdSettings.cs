namespace Pitlane.Game.Ads;

using System.Globalization;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;

/// <summary>
/// The advertising identifiers of this build and the desktop stand-ins' behaviour. Defaults are here
/// and nowhere else; a settings file ("key = value" lines, # comments) and then environment
/// variables override them. The file is PITLANE_AD_SETTINGS, else adverts.conf in the progress
/// folder (the one the game was started with), else adverts.conf beside the program.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "adverts.conf";

    public string appID = "pitlane-desktop";
    public string bannerID = "pitlane-house-banner";
    public string interstitialID = "pitlane-house-interstitial";
    public string rewardedVideoID = "pitlane-house-rewarded";

    /// <summary>Seconds a stand-in advert takes to load.</summary>
    public float loadSeconds = 1.5f;
    /// <summary>Chance, 0..1, that a stand-in load fails.</summary>
    public float failChance;
    /// <summary>Seconds before an advert's close or skip control appears.</summary>
    public float closeDelaySeconds = 3f;
    /// <summary>Length of a stand-in video.</summary>
    public float videoSeconds = 8f;

    private static AdSettings _current;

    /// <summary>The settings in force; read once on first use. Tests assign their own.</summary>
    public static AdSettings Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    private static readonly (string key, string env)[] Names =
    [
        ("app_id", "PITLANE_AD_APP_ID"),
        ("banner_id", "PITLANE_AD_BANNER_ID"),
        ("interstitial_id", "PITLANE_AD_INTERSTITIAL_ID"),
        ("rewarded_video_id", "PITLANE_AD_REWARDED_VIDEO_ID"),
        ("load_seconds", "PITLANE_AD_LOAD_SECONDS"),
        ("fail_chance", "PITLANE_AD_FAIL_CHANCE"),
        ("close_delay_seconds", "PITLANE_AD_CLOSE_DELAY_SECONDS"),
        ("video_seconds", "PITLANE_AD_VIDEO_SECONDS"),
    ];

    /// <summary>Defaults, then the settings file, then the environment.</summary>
    public static AdSettings Load(Func<string, string> environment = null, string file = null, string dataDir = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new AdSettings();
        file ??= FindFile(environment, dataDir);
        if (file != null && File.Exists(file))
        {
            string[] lines;
            try { lines = File.ReadAllLines(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not read the advert settings {file}: {e.Message}; using the defaults");
                lines = [];
            }
            for (int i = 0; i < lines.Length; i++)
            {
                string line = lines[i].Trim();
                if (line.Length == 0 || line[0] == '#') continue;
                int eq = line.IndexOf('=');
                if (eq <= 0 || !settings.Apply(line[..eq].Trim(), line[(eq + 1)..].Trim()))
                    Log.Error($"Advert settings {file} line {i + 1} is not a known \"key = value\": {line}");
            }
        }
        foreach (var (key, env) in Names)
        {
            var value = environment(env);
            if (!string.IsNullOrEmpty(value) && !settings.Apply(key, value.Trim()))
                Log.Error($"The environment variable {env} has a value that cannot be used: {value}");
        }
        return settings;
    }

    /// <summary>The settings for a run whose progress is kept in <paramref name="dataDir"/> (null: the default folder),
    /// unless settings were already read or assigned.</summary>
    public static AdSettings ForDataFolder(string dataDir) => _current ??= Load(dataDir: dataDir);

    private static string FindFile(Func<string, string> environment, string dataDir)
    {
        var named = environment("PITLANE_AD_SETTINGS");
        if (!string.IsNullOrEmpty(named)) return named;
        if (string.IsNullOrEmpty(dataDir)) dataDir = environment("PITLANE_DATA_DIR");
        if (string.IsNullOrEmpty(dataDir)) dataDir = IntStore.DefaultFolder();
        string inData = dataDir == null ? null : Path.Combine(dataDir, FileName);
        if (inData != null && File.Exists(inData)) return inData;
        return Path.Combine(AppContext.BaseDirectory, FileName);
    }

    private bool Apply(string key, string value)
    {
        switch (key)
        {
            case "app_id": return SetId(ref appID, value);
            case "banner_id": return SetId(ref bannerID, value);
            case "interstitial_id": return SetId(ref interstitialID, value);
            case "rewarded_video_id": return SetId(ref rewardedVideoID, value);
            case "load_seconds": return SetNumber(ref loadSeconds, value, 0f, 600f);
            case "fail_chance": return SetNumber(ref failChance, value, 0f, 1f);
            case "close_delay_seconds": return SetNumber(ref closeDelaySeconds, value, 0f, 600f);
            case "video_seconds": return SetNumber(ref videoSeconds, value, 0.1f, 600f);
            default: return false;
        }
    }

    private static bool SetId(ref string field, string value)
    {
        if (value.Length == 0) return false;
        field = value;
        return true;
    }

    private static bool SetNumber(ref float field, string value, float min, float max)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || float.IsNaN(f) || f < min || f > max) return false;
        field = f;
        return true;
    }
}
