namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Frontend;
using Pitlane.Game.Widgets;

/// <summary>Build index 0: the title, the badge and a bar that fills while the splash holds, then the menu.</summary>
public static class SplashSceneBuilder
{
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.transform.position = new System.Numerics.Vector3(0, 5, -10);

        var canvas = WidgetFactory.Canvas("Splash Canvas", 0);
        var root = canvas.transform;
        WidgetFactory.Picture(root, "Background", new Rect(0, 0, 1280, 720), SplashBackground.Texture);
        WidgetFactory.Picture(root, "Logo", Rect.Centered(640, 250, 300, 300), PitlaneLogo.Texture);
        WidgetFactory.Label(root, "Title", new Rect(0, 420, 1280, 100), "Pitlane", 96);
        WidgetFactory.Label(root, "Subtitle", new Rect(0, 515, 1280, 40), "RACE  \u00b7  EARN  \u00b7  UPGRADE", 24, TextAnchor.MiddleCenter, new Color(0.95f, 0.75f, 0.4f));
        var bar = WidgetFactory.Bar(root, "Splash Bar", new Rect(390, 620, 500, 12), new Color(0.95f, 0.6f, 0.1f));

        var manager = new GameObject("SplashManager");
        var starting = manager.AddComponent<StartingScript>();
        var splashBar = manager.AddComponent<SplashBar>();
        splashBar.startingScript = starting;
        splashBar.bar = bar;
        // No Escape reload here: on the splash Escape is a key like any other and skips to the menu.
    }
}
