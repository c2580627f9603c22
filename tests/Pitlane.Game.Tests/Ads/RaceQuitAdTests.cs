/*
 * Runs the race scene headless to check which videos pay coins: one started by quitting leaves the
 * stored balance at 500, while one started with the P key adds 100. The constructor shortens the
 * ad timings and builds the host, and each test writes its prefs before loading the race. The
 * frames then step past the loading and playing times, and the log lines and prefs are the
 * evidence. Dispose restores the static ad settings and console flag, which would otherwise carry
 * over into other tests.
 */
namespace Pitlane.Game.Tests.Ads;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Storage;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.AdStandIns;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;
using Pitlane.Game;

/// <summary>Leaving a race asks for a video that pays nothing; it plays on over the menu.</summary>
public class RaceQuitAdTests : IDisposable
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings as they were
    /// before the short timings replace them.
    /// </summary>
    private readonly AdSettings _saved = AdSettings.Current;
    private readonly GameHost _host;
    private readonly LogRecorder _log = new();

    public RaceQuitAdTests()
    {
        Log.writeToConsole = false;
        AdSettings.Current = new AdSettings { loadSeconds = 1f, closeDelaySeconds = 2f, videoSeconds = 3f };
        _host = GameBootstrap.CreateHost("");
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        Log.writeToConsole = true;
        AdSettings.Current = _saved;
    }

    [Fact]
    public void QuitPlaysAVideoWithoutRewardOverTheMenu()
    {
        PlayerPrefs.SetInt("firstaccess", 1);
        PlayerPrefs.SetInt(DataFile.GoldCoin, 500);
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, 1);
        PlayerPrefs.SetInt(DataFile.Face1, 1);
        _host.LoadScene(GameScenes.Race);
        Assert.NotNull(AdsManager.instance);
        Assert.NotNull(LoadingPage.instance);
        // 1.2 s is just past the 1 s loadSeconds, so a video is ready before the quit.
        _host.RunSeconds(1.2f, Frame);
        Assert.Contains("Rewarded Video ad loaded successfully", _log.Infos);

        TimeManager.instance.QuitButton();
        _host.Frame(Frame);
        Assert.Equal(GameScenes.Menu, _host.activeScene.buildIndex);
        _host.Frame(Frame);
        Assert.NotNull(GameObject.Find("Video Clip"));
        Assert.Equal(0f, Time.timeScale);

        // The clip has to end while timeScale is still 0, so its progress cannot depend on scaled
        // time.
        _host.RunSeconds(3f + VideoAdvert.EndCardSeconds + 0.3f, Frame);
        // The message names 100 coins even here, so only the balance below proves that nothing was
        // paid.
        Assert.Contains("You have been rewarded with  100 coins", _log.Infos);
        Assert.Contains("Rewarded video has closed", _log.Infos);
        Assert.Equal(500, PlayerPrefs.GetInt(DataFile.GoldCoin));
        Assert.Equal("500", GameObject.Find("Coin Text").GetComponent<Text>().text);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(GameObject.Find("Video Clip"));
    }

    [Fact]
    public void AVideoWatchedInTheRacePaysIntoTheStoreThoughTheRaceHasNoWallet()
    {
        PlayerPrefs.SetInt(DataFile.GoldCoin, 500);
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, 2);
        PlayerPrefs.SetInt(DataFile.Face2, 1);
        _host.LoadScene(GameScenes.Race);
        // With no wallet object in the race, the reward has to reach the stored balance directly:
        // 500 + 100 = 600.
        Assert.True(PlayerCalculation.instance == null);
        _host.RunSeconds(1.2f, Frame);

        _host.input.SetKey(KeyCode.P, true);
        _host.Frame(Frame);
        _host.input.SetKey(KeyCode.P, false);
        _host.RunSeconds(3f + VideoAdvert.EndCardSeconds + 0.3f, Frame);
        Assert.Contains("Reward Mention", _log.Infos);
        Assert.Equal(600, PlayerPrefs.GetInt(DataFile.GoldCoin));
    }
}
