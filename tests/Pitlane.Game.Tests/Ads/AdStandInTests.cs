/*
 * Plays house adverts inside a hosted game and checks loading, pausing, closing and rewards by
 * stepping frames of 0.05 seconds. A test calls Start first, which installs short timings, creates
 * the host and takes the two services from AdServices. Waits are then chosen to fall just before
 * or just after a timing: 1 second to load, 2 until an advert can be closed, 4 for a video.
 * Results are read from callbacks, from objects found by name and from Time.timeScale, which is 0
 * while an advert covers the game.
 */
namespace Pitlane.Game.Tests.Ads;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.AdStandIns;
using Pitlane.Game.Ads;
using Pitlane.Game.Platform;
using Pitlane.Game.Scenes;
using Pitlane.Game;

/// <summary>The desktop stand-ins: adverts drawn by the game, in real time, over a paused game.</summary>
public class AdStandInTests : IDisposable
{
    private const int Plain = 20, OtherPlain = 21;
    private const float Frame = 0.05f;
    /// <summary>
    /// Captured when the test object is built, before Start replaces the static settings, so
    /// Dispose can put the earlier ones back.
    /// </summary>
    private readonly AdSettings _saved = AdSettings.Current;
    private GameHost _host;
    private HouseAdvertisingService _ads;
    private HouseVideoService _video;

    private void Start(float failChance = 0f)
    {
        // The settings go in before the host is created, because creating the host reads them.
        AdSettings.Current = new AdSettings { loadSeconds = 1f, closeDelaySeconds = 2f, videoSeconds = 4f, failChance = failChance };
        _host = GameBootstrap.CreateHost("");
        SceneManager.Register(Plain, "plain", _ => new GameObject("plain"));
        SceneManager.Register(OtherPlain, "other", _ => new GameObject("other"));
        _host.LoadScene(Plain);
        // The casts double as a check that the bootstrap installed the house services, whose extra
        // members the tests read.
        _ads = (HouseAdvertisingService)AdServices.advertising;
        _video = (HouseVideoService)AdServices.videoAds;
    }

    public void Dispose()
    {
        // The host is still null if Start failed before creating it.
        _host?.Dispose();
        AdSettings.Current = _saved;
    }

    /// <summary>
    /// Gives null while no close button exists, which the tests read as "cannot be closed yet", and
    /// throws if two exist at once.
    /// </summary>
    private static Button CloseControl() =>
        EngineObject.FindObjectsOfType<Button>().SingleOrDefault(b => b.name == "Advert Close");

    /// <summary>
    /// An advert asked for in mid-click has to wait for the release. If it opened at once, the
    /// release would land on the advert and the game's button would lose its click.
    /// </summary>
    [Fact]
    public void AClickInFlightWhenAnInterstitialOpensLandsOnItsButtonFirst()
    {
        Start();
        int clicks = 0;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Play", canvas.transform);
        go.AddComponent<Image>().rect = new Rect(100, 100, 200, 50);
        var button = go.AddComponent<Button>();
        button.rect = new Rect(100, 100, 200, 50);
        button.onClick.AddListener(() => clicks++);
        var ad = _ads.NewInterstitial("unit");
        ad.Load(new AdRequest());
        // 1.1 seconds is two frames more than the 1 second load, which leaves room for rounding in
        // the summed frame times.
        _host.RunSeconds(1.1f, Frame);

        // The button is pressed; before it is let go, the interstitial is asked for.
        _host.input.mousePosition = new System.Numerics.Vector2(150, 120);
        _host.input.SetKey(Pitlane.Engine.Input.KeyCode.Mouse0, true);
        _host.Frame(Frame);
        ad.Show();
        _host.Frame(Frame);
        // While the mouse button is down the advert is neither drawn nor pausing the game,
        // although Show has already been called.
        Assert.Null(GameObject.Find("Advert"));
        Assert.Equal(1f, Time.timeScale);

        _host.input.SetKey(Pitlane.Engine.Input.KeyCode.Mouse0, false);
        _host.Frame(Frame);
        // One frame handles both in order: the release counts as a click on the game's button,
        // then the advert opens.
        Assert.Equal(1, clicks);
        Assert.NotNull(GameObject.Find("Advert"));
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void InterstitialLoadsInTheBackgroundAndClosesOnlyAfterItsDelayWhileGameTimeStands()
    {
        Start();
        var ad = _ads.NewInterstitial("unit");
        ad.Load(new AdRequest());
        _host.RunSeconds(0.9f, Frame);
        Assert.False(ad.IsLoaded());
        _host.RunSeconds(0.2f, Frame);
        Assert.True(ad.IsLoaded());

        // A scale other than 1 tells restoring the earlier value apart from merely resetting it to
        // 1.
        Time.timeScale = 0.5f;
        ad.Show();
        // Showing uses up the loaded advert, so another show needs another load.
        Assert.False(ad.IsLoaded());
        float gameTime = Time.time;
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        // 1.5 of the 2 seconds have passed. The remaining 0.5 is rounded up, so the countdown
        // reads 1, and the further 0.6 seconds below carry it past the delay.
        _host.RunSeconds(1.5f, Frame);
        Assert.Null(CloseControl());
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.text == "Close in 1");
        _host.RunSeconds(0.6f, Frame);
        // Exact equality holds because a scale of 0 adds nothing to game time, while the advert's
        // own delay runs on real time.
        Assert.Equal(gameTime, Time.time);
        Assert.True(CloseControl().Click());
        _host.Frame(Frame);

        Assert.Null(CloseControl());
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void HouseAdvertShowsTheGamesModesAndGarage()
    {
        Start();
        var ad = _ads.NewInterstitial("unit");
        ad.Load(new AdRequest());
        _host.RunSeconds(1.1f, Frame);
        ad.Show();
        var texts = EngineObject.FindObjectsOfType<Text>().Select(t => t.text).ToList();
        Assert.Contains("PITLANE", texts);
        Assert.Contains("SOLO TIME RACE", texts);
        Assert.Contains(texts, t => t.Contains("cars"));
        var canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.name == "Advert");
        // The advert must sort above the loading page, or a scene change could cover it.
        Assert.True(canvas.sortingOrder > LoadingPageBuilder.SortingOrder);
    }

    /// <summary>
    /// Closing at 2.5 seconds falls after the 2 second close delay but before the 4 second end, so
    /// it brings a close without a reward. Watching through brings one of each.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 1)]
    public void RewardedVideoRewardsOnlyAVideoWatchedToTheEnd(bool closeEarly, int rewards, int closes)
    {
        Start();
        var video = _ads.RewardedVideo;
        int loadedEvents = 0, rewarded = 0, closed = 0;
        video.OnAdLoaded += () => loadedEvents++;
        video.OnAdRewarded += (type, amount) => { rewarded++; Assert.Equal(100, amount); };
        video.OnAdClosed += () => closed++;
        video.LoadAd(new AdRequest(), "unit");
        _host.RunSeconds(1.1f, Frame);
        Assert.Equal(1, loadedEvents);
        video.Show();

        if (closeEarly)
        {
            _host.RunSeconds(2.5f, Frame);
            Assert.True(CloseControl().Click());
        }
        else
        {
            // At 3.9 seconds nothing is paid yet; at 4.1 the video has ended and the end card is
            // up. The reward therefore belongs to the end of the video, not to the closing of the
            // card.
            _host.RunSeconds(3.9f, Frame);
            Assert.Equal(0, rewarded);
            _host.RunSeconds(0.2f, Frame);
            Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.text == "WATCHED TO THE END" && t.isActiveAndEnabled);
            _host.RunSeconds(VideoAdvert.EndCardSeconds + 0.1f, Frame);
        }
        _host.Frame(Frame);
        Assert.Equal(rewards, rewarded);
        Assert.Equal(closes, closed);
        Assert.Null(_ads.rewardedVideo.showing);
        Assert.False(video.IsLoaded());
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The advert has to outlive the scene it was opened in and keep its progress, or a player
    /// leaving a race would lose the reward.
    /// </summary>
    [Fact]
    public void AVideoGoesOnAcrossASceneLoad()
    {
        Start();
        var video = _ads.RewardedVideo;
        int rewarded = 0;
        video.OnAdRewarded += (_, _) => rewarded++;
        video.LoadAd(new AdRequest(), "unit");
        _host.RunSeconds(1.1f, Frame);
        video.Show();
        _host.RunSeconds(1f, Frame);

        // As the race's quit does: back to 1, load another scene, ask for a video.
        Time.timeScale = 1f;
        SceneManager.LoadScene(OtherPlain);
        _host.RunFrames(2, Frame);
        Assert.Equal(OtherPlain, _host.activeScene.buildIndex);
        Assert.NotNull(GameObject.Find("Video Clip"));
        // The scale is back at 0 although the test set it to 1 above, so a playing video holds the
        // pause against outside changes.
        Assert.Equal(0f, Time.timeScale);
        // Playing time is 1 second before the load, 0.1 during the two frames and 3.2 here: 4.3 in
        // all, just past the 4 second end.
        _host.RunSeconds(3.2f, Frame);
        Assert.Equal(1, rewarded);
        _host.RunSeconds(VideoAdvert.EndCardSeconds + 0.2f, Frame);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// A fail chance of 1 makes loads fail without depending on luck. Calling Show afterwards must
    /// do nothing, and above all must not leave the game paused.
    /// </summary>
    [Fact]
    public void LoadsThatFailSaySoAndShowNothing()
    {
        Start(failChance: 1f);
        var inter = _ads.NewInterstitial("unit");
        inter.Load(new AdRequest());
        string failure = null;
        _ads.RewardedVideo.OnAdFailedToLoad += m => failure = m;
        _ads.RewardedVideo.LoadAd(new AdRequest(), "unit");
        _host.RunSeconds(5f, Frame);

        Assert.False(inter.IsLoaded());
        Assert.False(_ads.RewardedVideo.IsLoaded());
        Assert.False(string.IsNullOrEmpty(failure));
        Assert.False(_video.IsReady());
        inter.Show();
        _ads.RewardedVideo.Show();
        Assert.Null(CloseControl());
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("rewardedVideo", false, VideoAdResult.Finished)]
    [InlineData("rewardedVideo", true, VideoAdResult.Skipped)]
    [InlineData("otherPlacement", false, VideoAdResult.Failed)]
    public void SecondServiceReportsHowItsVideoWent(string placement, bool skip, VideoAdResult expected)
    {
        Start();
        // No load is requested in this test: the second service fetches its video by itself, so
        // waiting is enough.
        Assert.False(_video.IsReady());
        _host.RunSeconds(1.1f, Frame);
        Assert.True(_video.IsReady());

        var results = new List<VideoAdResult>();
        _video.Show(placement, results.Add);
        if (skip)
        {
            _host.RunSeconds(2.1f, Frame);
            Assert.True(CloseControl().Click());
        }
        else
        {
            _host.RunSeconds(4f + VideoAdvert.EndCardSeconds + 0.2f, Frame);
        }
        _host.Frame(Frame);
        // Comparing the whole list also proves that the callback ran exactly once, even for the
        // unknown placement that fails.
        Assert.Equal(new[] { expected }, results);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void SecondServiceIsNotReadyWhilePlayingAndLoadsAgainAfter()
    {
        Start();
        _host.RunSeconds(1.1f, Frame);
        var results = new List<VideoAdResult>();
        _video.Show("rewardedVideo", results.Add);
        Assert.False(_video.IsReady());
        // Asking again during playback is answered at once with Failed, while the first request
        // stays open and has reported nothing yet.
        _video.Show("rewardedVideo", results.Add);
        Assert.Equal(new[] { VideoAdResult.Failed }, results);
        _host.RunSeconds(2.1f, Frame);
        CloseControl().Click();
        // The next load starts once the video is closed and takes the full second again: not ready
        // after 0.5 seconds, ready after 1.1.
        _host.RunSeconds(0.5f, Frame);
        Assert.False(_video.IsReady());
        _host.RunSeconds(0.6f, Frame);
        Assert.True(_video.IsReady());
    }

    /// <summary>
    /// The y coordinate grows downwards on a screen 720 high, so the top strip starts at 0 and the
    /// bottom one at 720 minus its own height.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.Top, 0f)]
    [InlineData(BannerPosition.Bottom, 720f - HouseBanner.Height)]
    public void BannerStripSitsAtItsEdgeAcrossScenesUntilDestroyed(BannerPosition position, float y)
    {
        Start();
        var banner = (HouseBanner)_ads.NewBanner("unit", BannerSize.Standard, position);
        banner.Load(new AdRequest());
        // Show may come before loading has finished; the strip then appears by itself when the
        // load completes.
        banner.Show();
        Assert.False(banner.onScreen);
        _host.RunSeconds(1.1f, Frame);
        Assert.True(banner.onScreen);
        Assert.Equal(y, GameObject.Find("Banner Strip").GetComponent<Image>().rect.y);
        // Unlike a full-screen advert, a banner leaves the game running.
        Assert.Equal(1f, Time.timeScale);

        SceneManager.LoadScene(OtherPlain);
        _host.RunFrames(2, Frame);
        Assert.True(banner.onScreen);
        banner.Destroy();
        _host.Frame(Frame);
        Assert.Null(GameObject.Find("Banner Strip"));
    }
}
