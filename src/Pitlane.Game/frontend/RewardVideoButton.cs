namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;

/// <summary>
/// The menu's video-for-coins button. It answers from the first press: while the video is still
/// loading it says so and plays it as soon as it is ready; if none comes it says that instead.
/// </summary>
public sealed class RewardVideoButton : Behaviour
{
    public const string Loading = "LOADING VIDEO...";
    public const string NoVideo = "NO VIDEO RIGHT NOW";

    /// <summary>Real seconds to wait for a video to load, and to show that none came.</summary>
    public const float WaitSeconds = 10f, NoVideoSeconds = 2.5f;

    public Text caption;
    public string idleCaption = "WATCH A VIDEO FOR 100 COINS";

    private bool _waiting;
    private float _since, _noVideoUntil = -1f;

    public bool waiting => _waiting;

    /// <summary>The button's click: play now, or wait for the video and say so.</summary>
    public void Press()
    {
        var ads = AdsManager.instance;
        if (ads == null) return;
        // The advert services are asked either way; when neither has a video yet, this waits for one.
        bool ready = ads.rewardedVideoReady;
        ads.ShowRewardedAd(true);
        if (ready) return;
        _waiting = true;
        _since = Time.unscaledTime;
        Show(Loading);
    }

    protected override void Update()
    {
        if (_noVideoUntil >= 0f && Time.unscaledTime >= _noVideoUntil) { _noVideoUntil = -1f; Show(idleCaption); }
        if (!_waiting) return;
        var ads = AdsManager.instance;
        if (ads != null && ads.rewardedVideoReady)
        {
            _waiting = false;
            Show(idleCaption);
            ads.ShowRewardedAd(true);
        }
        else if (Time.unscaledTime - _since >= WaitSeconds)
        {
            _waiting = false;
            Show(NoVideo);
            _noVideoUntil = Time.unscaledTime + NoVideoSeconds;
        }
    }

    private void Show(string text)
    {
        if (caption != null) caption.text = text;
    }
}
