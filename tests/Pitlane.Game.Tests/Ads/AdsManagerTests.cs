/*
 * Tests AdsManager and Videoads by letting them talk to fake services whose loading and results
 * the test controls. The constructor prepares settings, scenes, storage and fakes but loads no
 * scene, so a test can store values or set flags before it calls Open. After that it acts through
 * the static instances, raises service events by hand, and checks the fakes' call list, the log
 * and the stored coins. Settings and services are static, so Dispose has to reset them for later
 * tests.
 */
namespace Pitlane.Game.Tests.Ads;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Storage;
using Pitlane.Game.Ads;
using Pitlane.Game.Platform;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

/// <summary>The two advert components over services that do as told.</summary>
public class AdsManagerTests : IDisposable
{
    /// <summary>
    /// Two scenes with the same content allow a change from one manager to the next, and NoWallet
    /// lacks the PlayerCalculation component that the usual scene has.
    /// </summary>
    private const int WithAds = 0, AlsoWithAds = 1, Without = 2, TwoManagers = 3, NoWallet = 4;
    private readonly GameHost _host;
    private readonly FakeAdvertising _ads = new();
    private readonly FakeVideoService _video = new();
    private readonly LogRecorder _log = new();
    private readonly AdSettings _savedSettings = AdSettings.Current;

    public AdsManagerTests()
    {
        // Four different identifiers, so using one in place of another shows up in the call list.
        AdSettings.Current = new AdSettings { appID = "app-x", bannerID = "banner-x", interstitialID = "inter-x", rewardedVideoID = "video-x" };
        _host = new GameHost(() =>
        {
            SceneManager.Register(WithAds, "ads", _ => Scene());
            SceneManager.Register(AlsoWithAds, "ads again", _ => Scene());
            SceneManager.Register(Without, "none", _ => new GameObject("nothing"));
            SceneManager.Register(TwoManagers, "two", _ => { Scene(); new GameObject("second").AddComponent<AdsManager>(); });
            SceneManager.Register(NoWallet, "race-like", _ => { var go = new GameObject("Ads"); go.AddComponent<AdsManager>(); go.AddComponent<Videoads>(); });
        });
        PlayerPrefs.Open(new IntStore(null));
        // The fakes must be in place before a scene is loaded, because the components call the
        // services as they start.
        AdServices.advertising = _ads;
        AdServices.videoAds = _video;
    }

    private static void Scene()
    {
        var go = new GameObject("Ads");
        go.AddComponent<AdsManager>();
        go.AddComponent<Videoads>();
        new GameObject("Wallet").AddComponent<PlayerCalculation>();
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        AdSettings.Current = _savedSettings;
        AdServices.advertising = null;
        AdServices.videoAds = null;
    }

    /// <summary>
    /// The extra frame lets the components get through their first update before anything is
    /// checked.
    /// </summary>
    private void Open(int scene = WithAds)
    {
        _host.LoadScene(scene);
        _host.Frame(1f / 60f);
    }

    /// <summary>
    /// Read from the store on each use, so a value kept in a local before an event can be compared
    /// with one read after it.
    /// </summary>
    private static int Coins => PlayerPrefs.GetInt(DataFile.GoldCoin);

    /// <summary>
    /// Matches whole lines exactly, which is why expected texts such as "Reward " keep their
    /// trailing space.
    /// </summary>
    private int Lines(string text) => _log.Infos.Count(l => l == text);

    /// <summary>
    /// The list is compared in order: initialising has to come before any request. One handler on
    /// each event shows that the manager subscribed once.
    /// </summary>
    [Fact]
    public void StartsUpInOrderWithTheConfiguredIdentifiers()
    {
        Open();
        Assert.Equal(new[] { "initialise app-x", "new interstitial inter-x", "load interstitial", "rewarded video object", "load rewarded video-x" }, _ads.calls);
        Assert.Equal(new[] { 1, 1, 1, 1 }, _ads.rewarded.Listeners);
        Assert.NotNull(AdsManager.instance);
        Assert.NotNull(Videoads.Instance);
    }

    /// <summary>
    /// With two managers in one scene the first stays the instance. A second subscription would
    /// make one video pay twice.
    /// </summary>
    [Fact]
    public void ASecondManagerStandsDownAndNeverSubscribes()
    {
        Open(TwoManagers);
        var first = EngineObject.FindObjectsOfType<AdsManager>();
        Assert.Single(first);
        Assert.Same(first[0], AdsManager.instance);
        Assert.Single(_ads.calls, c => c.StartsWith("initialise"));
        Assert.Equal(new[] { 1, 1, 1, 1 }, _ads.rewarded.Listeners);
    }

    // Stored counter before, then what each of five calls stores, and which calls try an interstitial.
    [Theory]
    [InlineData(null, new[] { 1, 2, 3, 0, 1 }, new[] { 4 })]
    [InlineData(0, new[] { 1, 2, 3, 0, 1 }, new[] { 4 })]
    [InlineData(2, new[] { 3, 0, 1, 2, 3 }, new[] { 2 })]
    [InlineData(3, new[] { 0, 1, 2, 3, 0 }, new[] { 1, 5 })]
    public void EveryFourthCallTriesAnInterstitial(int? stored, int[] after, int[] showingCalls)
    {
        if (stored.HasValue) PlayerPrefs.SetInt("adscheck", stored.Value);
        Open();
        var tried = new List<int>();
        for (int call = 1; call <= 5; call++)
        {
            // A try requests a new interstitial whether or not one could be shown, so a longer
            // list marks the call that tried.
            int requestsBefore = _ads.interstitials.Count;
            AdsManager.instance.CallFullscreenads();
            // With 2 stored, the first call stores 3 and the second wraps to 0 and shows, so only
            // call 2 is listed. An absent counter behaves like 0.
            Assert.Equal(after[call - 1], PlayerPrefs.GetInt("adscheck"));
            if (_ads.interstitials.Count > requestsBefore) tried.Add(call);
        }
        Assert.Equal(showingCalls, tried);
        Assert.Equal(showingCalls.Length, _ads.calls.Count(c => c == "show interstitial"));
    }

    /// <summary>
    /// The counter returns to 0 even though nothing was shown, so a missed advert is not retried on
    /// the next call but waits for a full round.
    /// </summary>
    [Fact]
    public void InterstitialNotLoadedIsRequestedAgainAndSaidSo()
    {
        _ads.interstitialsLoad = false;
        PlayerPrefs.SetInt("adscheck", 3);
        Open();
        AdsManager.instance.CallFullscreenads();
        Assert.DoesNotContain("show interstitial", _ads.calls);
        Assert.Equal(2, _ads.interstitials.Count);
        Assert.Equal(1, Lines("Full screen ad not loaded"));
        Assert.Equal(0, PlayerPrefs.GetInt("adscheck"));
    }

    [Fact]
    public void ShownInterstitialIsReplacedByAFreshRequest()
    {
        Open();
        var shown = _ads.interstitials[0];
        // Called directly, this shows the advert without waiting for the counter to come round.
        AdsManager.instance.ShowFullScreenAds();
        Assert.True(shown.shown);
        Assert.Equal(2, _ads.interstitials.Count);
        Assert.True(_ads.interstitials[1].loadRequested);
        Assert.Equal(0, Lines("Full screen ad not loaded"));
    }

    /// <summary>
    /// The payment is a fixed 100 whatever amount the service reports: the row with 2.5 still pays
    /// 100. The flag given to ShowRewardedAd decides whether anything is paid at all.
    /// </summary>
    [Theory]
    [InlineData(true, 100, 100)]
    [InlineData(false, 100, 0)]
    [InlineData(true, 2.5, 100)]
    public void RewardedVideoPaysAHundredOnlyWhenAskedTo(bool isreward, double amount, int paid)
    {
        Open();
        int before = Coins;
        _ads.rewarded.loaded = true;
        AdsManager.instance.ShowRewardedAd(isreward);
        Assert.Contains("show rewarded", _ads.calls);
        // A loaded first video means the second service is not asked.
        Assert.Empty(_video.shown);

        _ads.rewarded.RaiseRewarded("coins", amount);
        Assert.Equal(before + paid, Coins);
        // The reported amount appears in the log in invariant form, "2.5" and never "2,5", and the
        // text has two spaces after "with".
        Assert.Equal(1, Lines("You have been rewarded with  " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins"));
        Assert.Equal(1, Lines("Reward "));
    }

    [Fact]
    public void LoadOutcomesAreLoggedAndACloseRequestsTheNextVideo()
    {
        Open();
        _ads.rewarded.RaiseLoaded();
        _ads.rewarded.RaiseFailed("no fill");
        _ads.rewarded.RaiseClosed();
        Assert.Equal(1, Lines("Rewarded Video ad loaded successfully"));
        Assert.Equal(1, Lines("Failed to load rewarded video ad : no fill"));
        Assert.Equal(1, Lines("Rewarded video has closed"));
        // One request comes from start-up and just one more from the three events, so a failed
        // load does not start a further request on top of the one after closing.
        Assert.Equal(new[] { "video-x", "video-x" }, _ads.rewarded.loadedUnits);
    }

    /// <summary>
    /// The first service's video is not loaded here, so the manager turns to the second. Coins must
    /// stay put until the result arrives, and "Reward Mention" is logged for a finished video even
    /// when no payment was wanted.
    /// </summary>
    [Theory]
    [InlineData(VideoAdResult.Finished, true, 100, "Reward Mention")]
    [InlineData(VideoAdResult.Finished, false, 0, "Reward Mention")]
    [InlineData(VideoAdResult.Skipped, true, 0, "Skipped ")]
    [InlineData(VideoAdResult.Failed, true, 0, "Failed Ads Showing")]
    public void WithoutAFirstVideoTheSecondServicePlaysAndPaysOnlyWhenFinished(VideoAdResult result, bool isreward, int paid, string line)
    {
        Open();
        int before = Coins;
        _video.ready = true;
        AdsManager.instance.ShowRewardedAd(isreward);

        Assert.Equal(1, Lines("Detail access"));
        Assert.DoesNotContain("show rewarded", _ads.calls);
        Assert.Equal(new[] { "rewardedVideo" }, _video.shown);
        Assert.Equal(before, Coins);
        _video.Finish(result);
        Assert.Equal(before + paid, Coins);
        Assert.Equal(1, Lines(line));
    }

    /// <summary>
    /// The wish to be paid is kept by the component, not with a particular video. A request that
    /// cannot be shown still replaces it, and so changes what the video already playing will pay.
    /// </summary>
    [Fact]
    public void SecondServiceNotReadyShowsNothingButKeepsTheRewardWish()
    {
        Open();
        int before = Coins;
        _video.ready = true;
        Videoads.Instance.ShowRewardVideo(false);
        _video.ready = false;

        AdsManager.instance.ShowRewardedAd(true);
        Assert.Equal(1, Lines("Detail access"));
        Assert.Single(_video.shown);
        Assert.Equal(before, Coins);

        // The earlier video's result arrives after the wish changed to a rewarded one.
        _video.Finish(VideoAdResult.Finished);
        Assert.Equal(before + 100, Coins);
    }

    [Fact]
    public void PKeyPlaysARewardedVideoOfTheSecondService()
    {
        Open();
        int before = Coins;
        _video.ready = true;
        _host.input.SetKey(KeyCode.P, true);
        // The key stays down for three frames and the fake stays ready, so a check for a held key
        // would record three videos. Only the press itself may start one.
        _host.RunFrames(3);
        _host.input.SetKey(KeyCode.P, false);
        _host.Frame(1f / 60f);

        Assert.Equal(new[] { "rewardedVideo" }, _video.shown);
        Assert.Equal(1, Lines("Video ad service called from the keyboard"));
        _video.Finish(VideoAdResult.Finished);
        Assert.Equal(before + 100, Coins);
    }

    /// <summary>
    /// The rewarded object outlives the scenes, so a manager that kept its handlers after being
    /// destroyed would still react and pay coins from a scene that is gone.
    /// </summary>
    [Fact]
    public void HandlersOfADestroyedManagerNeverRun()
    {
        Open();
        _ads.rewarded.loaded = true;
        AdsManager.instance.ShowRewardedAd(true);
        var old = AdsManager.instance;

        // The race's quit: the next scene has its own manager, which asked for nothing.
        Open(AlsoWithAds);
        // The variable still holds a reference; the engine's own == reports a destroyed object as
        // null. Assert.Null would look at the bare reference and fail.
        Assert.True(old == null);
        Assert.Equal(new[] { 1, 1, 1, 1 }, _ads.rewarded.Listeners);
        int before = Coins;
        _ads.rewarded.RaiseRewarded("coins", 100);
        _ads.rewarded.RaiseClosed();
        // The new manager does hear the event and logs it, but nobody asked it for a reward, so
        // the balance stays the same.
        Assert.Equal(before, Coins);
        Assert.Equal(1, Lines("Reward "));
        Assert.Equal(1, Lines("Rewarded video has closed"));

        // A scene without a manager hears nothing at all.
        Open(Without);
        Assert.Equal(new[] { 0, 0, 0, 0 }, _ads.rewarded.Listeners);
        _ads.rewarded.RaiseRewarded("coins", 100);
        Assert.Equal(1, Lines("Reward "));
        Assert.True(AdsManager.instance == null);
        Assert.True(Videoads.Instance == null);
    }

    [Fact]
    public void FallbackWithNoVideoComponentLiveDoesNothing()
    {
        Open();
        var manager = AdsManager.instance;
        // Removed at once, so the manager's fallback finds no component even though the service
        // behind it is ready.
        EngineObject.DestroyImmediate(Videoads.Instance);
        _video.ready = true;
        manager.ShowRewardedAd(true);
        Assert.Equal(1, Lines("Detail access"));
        Assert.Empty(_video.shown);
    }

    /// <summary>
    /// The manager holds one banner at a time. A new request destroys the previous one first, and
    /// HideBanner destroys the banner as well instead of just hiding it.
    /// </summary>
    [Fact]
    public void BannersKeepOnlyTheNewestOnScreen()
    {
        Open();
        AdsManager.instance.RequestBannerTop();
        AdsManager.instance.RequestBannerBottom();
        Assert.Equal(new[] { "new banner banner-x Standard Top", "new banner banner-x Standard Bottom" }, _ads.calls.Where(c => c.StartsWith("new banner")));
        Assert.True(_ads.banners[0].destroyed);
        Assert.True(_ads.banners[1].loaded && _ads.banners[1].shown && !_ads.banners[1].destroyed);
        AdsManager.instance.HideBanner();
        Assert.True(_ads.banners[1].destroyed);
    }

    // Both services, in the menu (through the wallet) and in a race (straight to the store).
    [Theory]
    [InlineData(WithAds, false)]
    [InlineData(WithAds, true)]
    [InlineData(NoWallet, false)]
    [InlineData(NoWallet, true)]
    public void VideoRewardsStopAtTheLargestBalance(int scene, bool secondService)
    {
        PlayerPrefs.SetInt("firstaccess", 1);
        // Adding 100 to this balance would pass the limit by 50 and wrap round to -2147483599, so
        // the payment has to stop at int.MaxValue.
        PlayerPrefs.SetInt(DataFile.GoldCoin, int.MaxValue - 50);
        Open(scene);
        // Exactly one service is ready, which fixes the path the payment takes.
        _ads.rewarded.loaded = !secondService;
        _video.ready = secondService;
        AdsManager.instance.ShowRewardedAd(true);
        if (secondService) _video.Finish(VideoAdResult.Finished);
        else _ads.rewarded.RaiseRewarded("coins", 100);
        Assert.Equal(int.MaxValue, Coins);
    }
}
