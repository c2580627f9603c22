namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Frontend;
using Pitlane.Game.Widgets;

/// <summary>The loading screen as a scene designer lays it out: a hidden panel with the painted
/// pictures, a bar and a percentage, on a canvas above everything else. Scenes that load other
/// scenes through the page add it with one call.</summary>
public static class LoadingPageBuilder
{
    public const int SortingOrder = 500;

    public static LoadingPage Build(bool isprogressRequired = true)
    {
        var canvas = WidgetFactory.Canvas("LoadingPage", SortingOrder);
        var root = canvas.transform;
        var page = canvas.gameObject.AddComponent<LoadingPage>();

        var panel = WidgetFactory.Box(root, "loadingpanel", new Rect(0, 0, 1280, 720), new Color(0.04f, 0.04f, 0.06f), ImageShape.Rectangle, catchesClicks: true, active: false);
        panel.Anchor(UIAnchor.Stretch, UIAnchor.Stretch);
        var panelT = panel.transform;
        // Places only: the page puts the picture in when it shows it.
        for (int i = 0; i < LoadingPictures.Count; i++)
        {
            var image = WidgetFactory.Picture(panelT, LoadingPictures.Names[i], new Rect(160, 40, 960, 540), null, active: false);
            page.loadingPages.Add(image.gameObject);
        }
        WidgetFactory.Label(panelT, "Loading Title", new Rect(0, 590, 1280, 40), "LOADING", 30);
        page.sliderBar = WidgetFactory.Bar(panelT, "sliderBar", new Rect(240, 640, 800, 22), new Color(0.95f, 0.6f, 0.1f));
        page.Progresstext = WidgetFactory.Label(panelT, "Progresstext", new Rect(0, 668, 1280, 36), "0%", 26);
        page.loadingpanel = panel.gameObject;
        page.isprogressRequired = isprogressRequired;
        return page;
    }
}
