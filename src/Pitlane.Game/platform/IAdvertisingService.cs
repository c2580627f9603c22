namespace Pitlane.Game.Platform;

/// <summary>The advertising service the game shows interstitials, banners and rewarded videos through.</summary>
public interface IAdvertisingService
{
    /// <summary>Starts the service for this application; repeated calls are harmless.</summary>
    void Initialize(string appId);

    /// <summary>A new interstitial for the unit; each request makes a new handle.</summary>
    IInterstitialAd NewInterstitial(string unitId);

    /// <summary>A new banner for the unit at the top or bottom of the screen.</summary>
    IBannerAd NewBanner(string unitId, BannerSize size, BannerPosition position);

    /// <summary>The service's single rewarded-video object, shared by every scene.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

public interface IInterstitialAd
{
    /// <summary>Loads in the background.</summary>
    void Load(AdRequest request);
    bool IsLoaded();
    /// <summary>Shows it full screen.</summary>
    void Show();
}

public interface IBannerAd
{
    void Load(AdRequest request);
    void Show();
    /// <summary>Takes the banner off the screen for good.</summary>
    void Destroy();
}

public interface IRewardedVideoAd
{
    event Action OnAdLoaded;
    event Action<string> OnAdFailedToLoad;
    /// <summary>The viewer has earned the reward: its type and amount.</summary>
    event Action<string, double> OnAdRewarded;
    event Action OnAdClosed;

    /// <summary>Loads in the background; the outcome arrives as the loaded or failed event.</summary>
    void LoadAd(AdRequest request, string unitId);
    bool IsLoaded();
    /// <summary>Plays it; the rewarded and closed events follow.</summary>
    void Show();
}

public enum BannerSize { Standard }

public enum BannerPosition { Top, Bottom }

/// <summary>An ad request: the game passes no targeting and no options.</summary>
public sealed class AdRequest
{
}
