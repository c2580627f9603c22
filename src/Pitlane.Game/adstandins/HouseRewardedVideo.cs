namespace Pitlane.Game.AdStandIns;

using Pitlane.Game.Content.Textures;
using Pitlane.Game.Platform;

/// <summary>The stand-in service's single rewarded video: loads after a delay (or fails with a message), plays a countdown video, rewards only a video watched to the end.</summary>
public sealed class HouseRewardedVideo : IRewardedVideoAd
{
    public const string RewardType = "coins";
    public const double RewardAmount = 100;

    private readonly AdvertStage _stage;
    private bool _loading, _loaded;

    public event Action OnAdLoaded;
    public event Action<string> OnAdFailedToLoad;
    public event Action<string, double> OnAdRewarded;
    public event Action OnAdClosed;

    public HouseRewardedVideo(AdvertStage stage) => _stage = stage;

    /// <summary>The unit the last load asked for.</summary>
    public string unitId { get; private set; }

    /// <summary>The video on show, or null.</summary>
    public VideoAdvert showing { get; private set; }

    public void LoadAd(AdRequest request, string unitId)
    {
        this.unitId = unitId;
        // One load at a time; while a video plays the next load waits for its close.
        if (_loading || showing != null) return;
        _loading = true;
        _stage.After(_stage.settings.loadSeconds, () =>
        {
            _loading = false;
            if (_stage.LoadFails())
            {
                _loaded = false;
                OnAdFailedToLoad?.Invoke("No video available right now");
                return;
            }
            _loaded = true;
            OnAdLoaded?.Invoke();
        });
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded || showing != null) return;
        // The service cannot know whether the game pays for this viewing (quitting a race asks for
        // a video that pays nothing), so the caption promises no coins.
        var video = new VideoAdvert(_stage, "WATCH TO THE END", true, LoadingPictures.Get(1),
            () => OnAdRewarded?.Invoke(RewardType, RewardAmount),
            _ => { showing = null; OnAdClosed?.Invoke(); });
        if (!_stage.Present(video)) return;
        _loaded = false;
        showing = video;
    }
}
