namespace Pitlane.Game.AdStandIns;

using Pitlane.Engine.Diagnostics;
using Pitlane.Game.Platform;

/// <summary>The desktop stand-in for the advertising service: house adverts drawn by the game itself.</summary>
public sealed class HouseAdvertisingService : IAdvertisingService
{
    private readonly AdvertStage _stage;
    private readonly HouseRewardedVideo _rewarded;

    public HouseAdvertisingService(AdvertStage stage)
    {
        _stage = stage;
        _rewarded = new HouseRewardedVideo(stage);
    }

    public string appId { get; private set; }

    /// <summary>The newest interstitial handed out (for tests and the window scripts).</summary>
    public HouseInterstitial lastInterstitial { get; private set; }

    public void Initialize(string appId)
    {
        if (this.appId == appId) return;
        this.appId = appId;
        Log.Info("Advertising started for " + appId);
    }

    public IInterstitialAd NewInterstitial(string unitId) => lastInterstitial = new HouseInterstitial(_stage, unitId);

    public IBannerAd NewBanner(string unitId, BannerSize size, BannerPosition position) => new HouseBanner(_stage, unitId, position);

    public IRewardedVideoAd RewardedVideo => _rewarded;

    public HouseRewardedVideo rewardedVideo => _rewarded;
}
