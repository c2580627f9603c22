/*
 * Pins down how AdSettings.Load layers its sources: built-in defaults, then lines of a settings
 * file, then environment values on top. The environment is passed in as a function, so a test
 * makes up its variables without touching the process. Expected defaults are read from a new
 * AdSettings instead of being written out here, and the recorded log shows whether a line was
 * refused.
 */
namespace Pitlane.Game.Tests.Ads;

using Pitlane.Engine.Diagnostics;
using Pitlane.Game.Ads;

public class AdSettingsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own path. Nothing exists there until a test writes it,
    /// which is what the no-file case relies on.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "pitlane-adverts-" + Guid.NewGuid().ToString("N") + ".conf");
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        // File.Delete accepts a missing file, so tests that never write one can share this
        // clean-up.
        File.Delete(_file);
    }

    /// <summary>
    /// A name that is not listed yields the default tuple, whose value is null, just as an unset
    /// environment variable reads.
    /// </summary>
    private static Func<string, string> Env(params (string name, string value)[] vars) =>
        name => vars.FirstOrDefault(v => v.name == name).value;

    [Fact]
    public void DefaultsApplyWithNoFileAndNoEnvironment()
    {
        var s = AdSettings.Load(Env(), _file);
        var d = new AdSettings();
        Assert.Equal((d.appID, d.bannerID, d.interstitialID, d.rewardedVideoID), (s.appID, s.bannerID, s.interstitialID, s.rewardedVideoID));
        Assert.All(new[] { s.appID, s.bannerID, s.interstitialID, s.rewardedVideoID }, id => Assert.False(string.IsNullOrWhiteSpace(id)));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void FileOverridesDefaultsAndTheEnvironmentOverridesTheFile()
    {
        File.WriteAllLines(_file, ["# house adverts", "app_id = from-file", "banner_id=file-banner", "", "fail_chance = 0.25", "video_seconds = 5"]);
        var s = AdSettings.Load(Env(("PITLANE_AD_APP_ID", "from-env"), ("PITLANE_AD_INTERSTITIAL_ID", "env-inter")), _file);
        Assert.Equal("from-env", s.appID);
        Assert.Equal("file-banner", s.bannerID);
        Assert.Equal("env-inter", s.interstitialID);
        Assert.Equal(new AdSettings().rewardedVideoID, s.rewardedVideoID);
        // 0.25 has an exact binary form, so the float comparison needs no tolerance.
        Assert.Equal(0.25f, s.failChance);
        Assert.Equal(5f, s.videoSeconds);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("fail_chance = 2")]
    [InlineData("fail_chance = lots")]
    [InlineData("load_seconds = -1")]
    [InlineData("colour = red")]
    [InlineData("no equals sign")]
    public void UnusableLinesAreReportedAndLeaveTheDefault(string line)
    {
        // The bad line comes second, so the error must count lines from 1, and the good line
        // before it must still take effect.
        File.WriteAllLines(_file, ["app_id = kept", line]);
        var s = AdSettings.Load(Env(), _file);
        var d = new AdSettings();
        Assert.Equal("kept", s.appID);
        Assert.Equal((d.failChance, d.loadSeconds), (s.failChance, s.loadSeconds));
        Assert.Contains("line 2", Assert.Single(_log.Errors));
    }

    [Fact]
    public void SettingsFileCanBeNamedByTheEnvironment()
    {
        File.WriteAllLines(_file, ["rewarded_video_id = named"]);
        var s = AdSettings.Load(Env(("PITLANE_AD_SETTINGS", _file)));
        Assert.Equal("named", s.rewardedVideoID);
    }

    [Fact]
    public void SettingsFileInTheProgressFolderIsFound()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pitlane-adfolder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The same folder is then reached in two ways: as the dataDir argument and through
            // PITLANE_DATA_DIR.
            File.WriteAllLines(Path.Combine(dir, AdSettings.FileName), ["interstitial_id = in-folder"]);
            Assert.Equal("in-folder", AdSettings.Load(Env(), dataDir: dir).interstitialID);
            Assert.Equal("in-folder", AdSettings.Load(Env(("PITLANE_DATA_DIR", dir))).interstitialID);
        }
        finally { Directory.Delete(dir, true); }
    }
}
