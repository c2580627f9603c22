/*
 * Keeps a banner's state apart from its widgets, so Load and Show may come in either order and the
 * strip appears once both have taken effect. EnsureView is the single place that builds it; it is
 * tried when a load ends, when Show is called and on every stage update for banners the stage
 * lists. That repeated call is what puts the strip back after a scene change. Destroy is final for
 * the handle.
 */
namespace Pitlane.Game.AdStandIns;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Frontend;
using Pitlane.Game.Platform;
using Pitlane.Game.Widgets;

/// <summary>A banner handle of the stand-in service: a strip at the top or bottom of the screen advertising the game, over every scene until destroyed.</summary>
public sealed class HouseBanner : IBannerAd
{
    public const float Width = 728f, Height = 90f;

    private readonly AdvertStage _stage;
    private GameObject _root;
    private bool _loading;

    public readonly string unitId;
    public readonly BannerPosition position;

    public bool loaded { get; private set; }
    public bool showRequested { get; private set; }
    public bool destroyed { get; private set; }

    /// <summary>Whether the strip is on screen now.</summary>
    public bool onScreen => _root != null && _root.activeInHierarchy;

    public HouseBanner(AdvertStage stage, string unitId, BannerPosition position)
    {
        _stage = stage;
        this.unitId = unitId;
        this.position = position;
    }

    public void Load(AdRequest request)
    {
        // Repeated calls are ignored while a load is pending or has succeeded. After a failed load
        // both flags are false, so the caller may load again.
        if (_loading || loaded || destroyed) return;
        _loading = true;
        _stage.After(_stage.settings.loadSeconds, () =>
        {
            _loading = false;
            // The stage's timer cannot be cancelled, so a banner destroyed during the delay still
            // gets here and must not become loaded.
            loaded = !destroyed && !_stage.LoadFails();
            EnsureView();
        });
    }

    /// <summary>Shows the strip now if it is loaded, otherwise as soon as it is.</summary>
    public void Show()
    {
        if (destroyed) return;
        showRequested = true;
        // The stage ignores a banner it already lists, so calling Show again is harmless.
        _stage.AddBanner(this);
        EnsureView();
    }

    public void Destroy()
    {
        // Set for good: later Load, Show and EnsureView calls return at once, and so does the view
        // step of a pending load.
        destroyed = true;
        _stage.RemoveBanner(this);
        if (_root != null) EngineObject.Destroy(_root);
        _root = null;
    }

    internal void EnsureView()
    {
        // Cheap to call every frame: it returns at once while a strip exists or any condition is
        // unmet.
        if (destroyed || !loaded || !showRequested || _root != null || SceneManager.ActiveScene == null) return;
        // One below the full-screen advert's order, so an interstitial or video covers the banner.
        // The canvas starts inactive and is switched on only when fully built.
        var canvas = WidgetFactory.Canvas("Banner", AdvertStage.SortingOrder - 1, active: false);
        _root = canvas.gameObject;
        var root = canvas.transform;
        float y = position == BannerPosition.Top ? 0f : Canvas.ReferenceHeight - Height;
        var strip = WidgetFactory.Box(root, "Banner Strip", new Rect((Canvas.ReferenceWidth - Width) / 2f, y, Width, Height), new Color(0.08f, 0.09f, 0.14f, 0.96f), ImageShape.Rectangle, catchesClicks: true);
        var t = strip.transform;
        // Positions are now relative to the strip. The 4-high edge faces the middle of the screen:
        // y is 86 for a top banner and 0 for a bottom one.
        WidgetFactory.Box(t, "Banner Edge", new Rect(0, position == BannerPosition.Top ? Height - 4 : 0, Width, 4), new Color(0.95f, 0.6f, 0.1f), ImageShape.Rectangle, catchesClicks: true);
        WidgetFactory.Picture(t, "Banner Car", new Rect(10, 9, 128, 72), AdvertArt.BannerCar);
        WidgetFactory.Label(t, "Banner Title", new Rect(150, 10, 440, 40), "PITLANE", 32, TextAnchor.MiddleLeft);
        WidgetFactory.Label(t, "Banner Line", new Rect(150, 46, 440, 30), "Race, earn coins, upgrade your car.", 20, TextAnchor.MiddleLeft, new Color(0.95f, 0.75f, 0.4f));
        WidgetFactory.Label(t, "Banner Tag", new Rect(Width - 60, 4, 54, 20), "AD", 16, TextAnchor.MiddleRight, new Color(1f, 1f, 1f, 0.7f));
        _root.SetActive(true);
    }
}
