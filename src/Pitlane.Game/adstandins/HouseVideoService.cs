namespace Pitlane.Game.AdStandIns;

using Pitlane.Game.Content.Textures;
using Pitlane.Game.Platform;

/// <summary>
/// The desktop stand-in for the second video service. It starts loading by itself, is ready after
/// the load delay (a failed load tries again later), and plays the "rewardedVideo" placement and
/// a default video. A placement video can be skipped after a short delay.
/// </summary>
public sealed class HouseVideoService : IVideoAdService
{
    public const string RewardedPlacement = "rewardedVideo";

    private readonly AdvertStage _stage;
    private bool _ready, _loading;

    public HouseVideoService(AdvertStage stage)
    {
        _stage = stage;
        StartLoading();
    }

    /// <summary>The video on show, or null.</summary>
    public VideoAdvert showing { get; private set; }

    public bool IsReady() => _ready && showing == null;

    public void Show(string placementId, Action<VideoAdResult> resultCallback)
    {
        if (placementId != RewardedPlacement || !IsReady())
        {
            resultCallback?.Invoke(VideoAdResult.Failed);
            return;
        }
        // No coin promise on screen: whether this viewing pays is the game's business.
        Play("WATCH TO THE END", true, resultCallback);
    }

    public void Show()
    {
        if (IsReady()) Play("A WORD FROM PITLANE", false, null);
    }

    private void Play(string title, bool rewarded, Action<VideoAdResult> resultCallback)
    {
        var video = new VideoAdvert(_stage, title, rewarded, LoadingPictures.Get(3), null, watched =>
        {
            showing = null;
            StartLoading();
            resultCallback?.Invoke(watched ? VideoAdResult.Finished : VideoAdResult.Skipped);
        });
        if (!_stage.Present(video))
        {
            resultCallback?.Invoke(VideoAdResult.Failed);
            return;
        }
        _ready = false;
        showing = video;
    }

    private void StartLoading()
    {
        if (_loading) return;
        _loading = true;
        _ready = false;
        _stage.After(_stage.settings.loadSeconds, () =>
        {
            _loading = false;
            if (_stage.LoadFails())
            {
                // Try again later, as the service does when it has nothing to fill with.
                _stage.After(_stage.settings.loadSeconds * 2f, StartLoading);
                return;
            }
            _ready = true;
        });
    }
}
