/*
 * Plays videos through AdServices.videoAds and pays 100 coins when a rewarded one finishes.
 * ShowRewardVideo, called on the P key or by AdsManager when its own rewarded video is not loaded,
 * notes whether to pay and starts the video; the service reports the outcome to HandleAdResult.
 * Awake has to run first, as it sets both Instance and that handler.
 */
namespace Pitlane.Game.Ads;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Input;
using Pitlane.Engine.Storage;
using Pitlane.Game.Platform;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

/// <summary>Rewarded videos from the second video service; the P key plays one.</summary>
public class Videoads : Behaviour
{
    public static Videoads Instance;

    /// <summary>
    /// Carries the caller's choice from ShowRewardVideo to HandleAdResult, since the result does
    /// not say whether coins are due.
    /// </summary>
    private bool reward;

    private Action<VideoAdResult> _resultHandler;

    protected override void Awake()
    {
        Instance = this;
        _resultHandler = HandleAdResult;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.P))
        {
            Log.Info("Video ad service called from the keyboard");
            ShowRewardVideo(true);
        }
    }

    public void ShowRewardVideo(bool isreward)
    {
        reward = isreward;
        var service = AdServices.videoAds;
        if (service == null || !service.IsReady()) return;
        service.Show("rewardedVideo", _resultHandler);
    }

    /// <summary>
    /// Passes no result handler, so HandleAdResult does not run for this video and no coins are
    /// paid.
    /// </summary>
    public void ShowSkippableVideo()
    {
        var service = AdServices.videoAds;
        if (service != null && service.IsReady()) service.Show();
    }

    private void HandleAdResult(VideoAdResult result)
    {
        switch (result)
        {
            case VideoAdResult.Failed:
                Log.Info("Failed Ads Showing");
                break;
            case VideoAdResult.Skipped:
                Log.Info("Skipped ");
                break;
            case VideoAdResult.Finished:
                if (reward) PayReward();
                Log.Info("Reward Mention");
                break;
        }
    }

    private static void PayReward()
    {
        if (PlayerCalculation.instance != null) PlayerCalculation.instance.AddCoin(100);
        // No wallet in this scene (the race has none): the coins still reach the store.
        else StoredAmount.Add(DataFile.GoldCoin, 100);
    }
}
