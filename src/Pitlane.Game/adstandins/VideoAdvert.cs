namespace Pitlane.Game.AdStandIns;

using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Frontend;
using Pitlane.Game.Widgets;

/// <summary>
/// A stand-in video: a painted race clip with a car crossing it and a countdown. Watched to the end
/// it reports completion, shows an end card and closes itself shortly after (or on the close
/// control). Closing or skipping before the end reports that it was not watched.
/// </summary>
public sealed class VideoAdvert : StagedAdvert
{
    public const float EndCardSeconds = 2.5f;

    private readonly string _title;
    private readonly bool _rewarded;
    private readonly Action _onWatched;
    private readonly Action<bool> _onClosed;
    private readonly Texture2D _clip;
    private Image _car;
    private Slider _bar;
    private Text _countdown;
    private GameObject _endCard;
    private string[] _labels;
    private float _endedAt = -1f;

    /// <param name="onWatched">Runs once when the video reaches its end.</param>
    /// <param name="onClosed">Runs when the video is taken down, with whether it was watched to the end.</param>
    public VideoAdvert(AdvertStage stage, string title, bool rewarded, Texture2D clip, Action onWatched, Action<bool> onClosed) : base(stage)
    {
        _title = title;
        _rewarded = rewarded;
        _clip = clip;
        _onWatched = onWatched;
        _onClosed = onClosed;
    }

    public float duration => stage.settings.videoSeconds;
    public bool watched => _endedAt >= 0f;

    protected override void Build(Transform root)
    {
        WidgetFactory.Box(root, "Video Backdrop", new Rect(0, 0, 1280, 720), Color.black, ImageShape.Rectangle, catchesClicks: true).Anchor(UIAnchor.Stretch, UIAnchor.Stretch);
        WidgetFactory.Picture(root, "Video Clip", new Rect(160, 70, 960, 540), _clip);
        _car = WidgetFactory.Picture(root, "Video Car", new Rect(160, 460, 128, 72), AdvertArt.BannerCar);
        WidgetFactory.Label(root, "Video Title", new Rect(0, 16, 1280, 40), _title, 28);
        // Whether a viewing pays is the game's business, so nothing on screen promises coins.
        _labels = CountdownLabels(_rewarded ? "Watch to the end: " : "Video ends in ", duration);
        _bar = WidgetFactory.Bar(root, "Video Progress", new Rect(160, 620, 960, 10), new Color(1f, 0.8f, 0.2f));
        _countdown = WidgetFactory.Label(root, "Video Countdown", new Rect(160, 640, 960, 40), "", 24);
        _endCard = WidgetFactory.Box(root, "Video End Card", new Rect(160, 290, 960, 100), new Color(0f, 0f, 0f, 0.75f), ImageShape.Rectangle, catchesClicks: true).gameObject;
        WidgetFactory.Label(_endCard.transform, "Video End Card Text", new Rect(0, 10, 960, 80), _rewarded ? "WATCHED TO THE END" : "THANKS FOR WATCHING", 48, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f));
        closeButton = WidgetFactory.Button(root, "Advert Close", new Rect(1096, 16, 160, 48), _rewarded ? "CLOSE" : "SKIP  >>", Close, new Color(0.25f, 0.25f, 0.3f), fontSize: 22);
    }

    protected override void Advance()
    {
        if (_endedAt < 0f && elapsed >= duration)
        {
            _endedAt = elapsed;
            _onWatched?.Invoke();
        }
        if (_endedAt >= 0f && elapsed - _endedAt >= EndCardSeconds) Close();
    }

    protected override void Closed() => _onClosed?.Invoke(watched);

    protected override void Refresh()
    {
        float t = Mathf.Clamp01(elapsed / duration);
        _bar.value = t;
        var r = _car.rect;
        r.x = 160 + t * (960 - r.width);
        _car.rect = r;
        bool ended = watched;
        _endCard.SetActive(ended);
        _countdown.text = ended ? "" : Countdown(_labels, duration - elapsed);
        // A reward is earned by watching; the control to leave early comes after a short delay.
        closeButton.gameObject.SetActive(ended || elapsed >= stage.settings.closeDelaySeconds);
    }
}
