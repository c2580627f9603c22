/*
 * Stands in for the advertising services with objects that record requests and change state only
 * when told. Interstitials and the rewarded video write into the call list of the FakeAdvertising
 * that owns them, so the order of requests can be checked across kinds. Loading is decided by
 * plain flags, and results arrive when a test calls one of the Raise methods or Finish.
 * FakeVideoService is separate and keeps its own list.
 */
namespace Pitlane.Game.Tests.Ads;

using Pitlane.Game.Platform;

/// <summary>Advertising services that do only what a test tells them, and remember what they were asked.</summary>
internal sealed class FakeAdvertising : IAdvertisingService
{
    public readonly List<string> calls = new();
    public readonly List<FakeInterstitial> interstitials = new();
    public readonly List<FakeBanner> banners = new();
    /// <summary>
    /// One object for the whole life of the fake, so handlers left behind by an earlier manager
    /// stay visible.
    /// </summary>
    public readonly FakeRewardedVideo rewarded;
    /// <summary>
    /// Consulted whenever IsLoaded is called, so a change also affects interstitials created
    /// earlier.
    /// </summary>
    public bool interstitialsLoad = true;

    /// <summary>
    /// Created in the constructor because a C# field initialiser cannot refer to another instance
    /// field, here the shared call list.
    /// </summary>
    public FakeAdvertising() => rewarded = new FakeRewardedVideo(calls);

    public void Initialize(string appId) => calls.Add("initialise " + appId);

    public IInterstitialAd NewInterstitial(string unitId)
    {
        calls.Add("new interstitial " + unitId);
        var ad = new FakeInterstitial(this);
        interstitials.Add(ad);
        return ad;
    }

    public IBannerAd NewBanner(string unitId, BannerSize size, BannerPosition position)
    {
        calls.Add($"new banner {unitId} {size} {position}");
        var banner = new FakeBanner();
        banners.Add(banner);
        return banner;
    }

    public IRewardedVideoAd RewardedVideo
    {
        // Merely fetching the object is recorded too. Tests use the rewarded field directly to
        // keep their own access out of the list.
        get { calls.Add("rewarded video object"); return rewarded; }
    }
}

internal sealed class FakeInterstitial(FakeAdvertising owner) : IInterstitialAd
{
    public bool loadRequested, shown;
    public void Load(AdRequest request) { owner.calls.Add("load interstitial"); loadRequested = request != null; }
    /// <summary>
    /// An interstitial counts as loaded only after a request that was not null, and can be shown
    /// once.
    /// </summary>
    public bool IsLoaded() => loadRequested && owner.interstitialsLoad && !shown;
    public void Show() { owner.calls.Add("show interstitial"); shown = true; }
}

internal sealed class FakeBanner : IBannerAd
{
    public bool loaded, shown, destroyed;
    public void Load(AdRequest request) => loaded = true;
    public void Show() => shown = true;
    public void Destroy() => destroyed = true;
}

internal sealed class FakeRewardedVideo(List<string> calls) : IRewardedVideoAd
{
    /// <summary>
    /// LoadAd does not set this; a test does when it wants a video available, and Show clears it
    /// again.
    /// </summary>
    public bool loaded;
    public readonly List<string> loadedUnits = new();

    public event Action OnAdLoaded;
    public event Action<string> OnAdFailedToLoad;
    public event Action<string, double> OnAdRewarded;
    public event Action OnAdClosed;

    public void LoadAd(AdRequest request, string unitId) { calls.Add("load rewarded " + unitId); loadedUnits.Add(unitId); }
    public bool IsLoaded() => loaded;
    public void Show() { calls.Add("show rewarded"); loaded = false; }

    public void RaiseLoaded() => OnAdLoaded?.Invoke();
    public void RaiseFailed(string message) => OnAdFailedToLoad?.Invoke(message);
    public void RaiseRewarded(string type, double amount) => OnAdRewarded?.Invoke(type, amount);
    public void RaiseClosed() => OnAdClosed?.Invoke();

    /// <summary>How many handlers listen to each of the four events.</summary>
    public int[] Listeners => [Count(OnAdLoaded), Count(OnAdFailedToLoad), Count(OnAdRewarded), Count(OnAdClosed)];
    /// <summary>
    /// A field-like event with no handlers is null, which counts as 0.
    /// </summary>
    private static int Count(Delegate d) => d?.GetInvocationList().Length ?? 0;
}

internal sealed class FakeVideoService : IVideoAdService
{
    public bool ready;
    public readonly List<string> shown = new();
    /// <summary>
    /// Holds just the latest callback: a second Show before Finish replaces the first one.
    /// </summary>
    public Action<VideoAdResult> pending;

    public bool IsReady() => ready;

    public void Show(string placementId, Action<VideoAdResult> resultCallback)
    {
        shown.Add(placementId);
        pending = resultCallback;
    }

    /// <summary>
    /// This overload takes no callback and leaves pending as it was.
    /// </summary>
    public void Show() => shown.Add("(default)");

    public void Finish(VideoAdResult result)
    {
        var callback = pending;
        // Cleared before the call, so a callback that starts another video keeps its new pending
        // entry. Finish needs an earlier Show with a callback.
        pending = null;
        callback(result);
    }
}
