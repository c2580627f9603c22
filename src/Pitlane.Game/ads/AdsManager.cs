namespace Pitlane.Game.Ads;

using System.Globalization;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Platform;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

/// <summary>
/// Interstitials on every fourth menu panel change, banners on request and rewarded videos that pay
/// 100 coins, through the advertising service; the second video service stands in when no rewarded
/// video is ready.
/// </summary>
public class AdsManager : Behaviour
{
    public static AdsManager instance;

    private string appID = AdSettings.Current.appID;
    private IBannerAd bannerView;
    private string bannerID = AdSettings.Current.bannerID;
    private IInterstitialAd fullScreenAd;
    private string fullScreenAdID = AdSettings.Current.interstitialID;
    private IRewardedVideoAd rewardedAd;
    private string rewardedAdID = AdSettings.Current.rewardedVideoID;
    private bool rewarding;

    private bool _standingDown;
    private IAdvertisingService _service;

    // Found on first use: a menu panel may take its cadence step before this manager's Start.
    private IAdvertisingService service => _service ??= AdServices.advertising;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            // Another manager is live: this one takes no part, not even in Start.
            _standingDown = true;
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (_standingDown) return;
        if (service == null)
        {
            Log.Error("No advertising service; adverts are switched off");
            return;
        }
        service.Initialize(appID);
        RequestFullScreenAd();
        rewardedAd = service.RewardedVideo;
        RequestRewardedAd();
        rewardedAd.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardedAd.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardedAd.OnAdClosed += HandleRewardBasedVideoClosed;
    }

    protected override void OnDestroy()
    {
        // The rewarded-video object outlives every scene: a destroyed manager must hear none of its events.
        if (rewardedAd != null)
        {
            rewardedAd.OnAdLoaded -= HandleRewardBasedVideoLoaded;
            rewardedAd.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            rewardedAd.OnAdRewarded -= HandleRewardBasedVideoRewarded;
            rewardedAd.OnAdClosed -= HandleRewardBasedVideoClosed;
            rewardedAd = null;
        }
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void CallFullscreenads()
    {
        int c = PlayerPrefs.GetInt("adscheck");
        if (c < 3)
        {
            PlayerPrefs.SetInt("adscheck", c + 1);
            return;
        }
        PlayerPrefs.SetInt("adscheck", 0);
        ShowFullScreenAds();
    }

    public void ShowFullScreenAds()
    {
        if (fullScreenAd != null && fullScreenAd.IsLoaded())
        {
            fullScreenAd.Show();
            RequestFullScreenAd();
        }
        else
        {
            RequestFullScreenAd();
            Log.Info("Full screen ad not loaded");
        }
    }

    public void RequestFullScreenAd()
    {
        if (service == null) return;
        fullScreenAd = service.NewInterstitial(fullScreenAdID);
        fullScreenAd.Load(new AdRequest());
    }

    public void RequestRewardedAd()
    {
        if (rewardedAd == null) return;
        rewardedAd.LoadAd(new AdRequest(), rewardedAdID);
    }

    public void RequestBannerTop() => RequestBanner(BannerPosition.Top);

    public void RequestBannerBottom() => RequestBanner(BannerPosition.Bottom);

    private void RequestBanner(BannerPosition position)
    {
        if (service == null) return;
        // Only the newest banner is kept, so an older one would stay on screen with no way to hide it.
        bannerView?.Destroy();
        bannerView = service.NewBanner(bannerID, BannerSize.Standard, position);
        bannerView.Load(new AdRequest());
        bannerView.Show();
    }

    public void HideBanner()
    {
        bannerView?.Destroy();
    }

    /// <summary>Whether a rewarded video would play now, from this SDK or the second service.</summary>
    public bool rewardedVideoReady
    {
        get
        {
            if (rewardedAd != null && rewardedAd.IsLoaded()) return true;
            var service = AdServices.videoAds;
            return Videoads.Instance != null && service != null && service.IsReady();
        }
    }

    public void ShowRewardedAd(bool isreward)
    {
        rewarding = isreward;
        Log.Info("Showing the rewarded video ad");
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        Log.Info("Detail access");
        if (Videoads.Instance != null) Videoads.Instance.ShowRewardVideo(rewarding);
    }

    public void HandleRewardBasedVideoLoaded()
    {
        Log.Info("Rewarded Video ad loaded successfully");
    }

    public void HandleRewardBasedVideoFailedToLoad(string message)
    {
        Log.Info("Failed to load rewarded video ad : " + message);
    }

    public void HandleRewardBasedVideoRewarded(string type, double amount)
    {
        Log.Info("You have been rewarded with  " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
        if (rewarding) PayReward();
        Log.Info("Reward ");
    }

    public void HandleRewardBasedVideoClosed()
    {
        Log.Info("Rewarded video has closed");
        RequestRewardedAd();
    }

    private static void PayReward()
    {
        if (PlayerCalculation.instance != null) PlayerCalculation.instance.AddCoin(100);
        // No wallet in this scene (the race has none): the coins still reach the store.
        else StoredAmount.Add(DataFile.GoldCoin, 100);
    }
}
