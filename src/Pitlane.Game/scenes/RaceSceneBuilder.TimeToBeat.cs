namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Widgets;
using Pitlane.Game.Bests;
using Pitlane.Game.Hud;
using Pitlane.Game.Race;

/// <summary>
/// The race scene's time to beat, beside the race itself: the stopwatch on the clock, the split
/// times and the minimap on the race display, the best-time lines on the results panel, and the
/// instant retry key.
/// </summary>
public static partial class RaceSceneBuilder
{
    public const float MinimapSize = 200f;

    private static void AddTimeToBeat(Parts parts, Canvas raceDisplay, Transform resultsBox)
    {
        // On the clock's object: it starts at "GO!" with the clock and stops with game time.
        parts.stopwatch = parts.clock.gameObject.AddComponent<RaceStopwatch>();
        var retry = parts.clock.transform.parent.gameObject.AddComponent<RetryKey>();
        retry.clock = parts.clock;

        var g = raceDisplay.transform;
        // The display's own object stays on so it can show and hide its panel.
        var split = new GameObject("Split Display", g).AddComponent<SplitDisplay>();
        var splitPanel = WidgetFactory.Box(split.transform, "Split", new Rect(500, 212, 280, 64), PanelColour, ImageShape.RoundedRectangle, catchesClicks: true, active: false);
        split.panel = splitPanel.gameObject;
        split.arrow = WidgetFactory.Box(splitPanel.transform, "Arrow", new Rect(22, 14, 36, 36), SplitDisplay.Ahead, ImageShape.Triangle, catchesClicks: true);
        split.label = WidgetFactory.Label(splitPanel.transform, "Difference", new Rect(70, 0, 200, 64), "-0.00", 44, TextAnchor.MiddleLeft);

        BuildMinimap(g);

        var report = resultsBox.gameObject.AddComponent<BestTimeReport>();
        report.timeLine = WidgetFactory.Label(resultsBox, "Run Time", new Rect(60, 462, 340, 40), "", 30, TextAnchor.MiddleLeft);
        report.bestLine = WidgetFactory.Label(resultsBox, "Best Time", new Rect(400, 462, 340, 40), "", 30, TextAnchor.MiddleRight);
        var newBest = WidgetFactory.Box(resultsBox, "New Best", new Rect(560, 100, 180, 56), new Color(0.25f, 0.6f, 1f, 0.95f), ImageShape.RoundedRectangle, catchesClicks: true, active: false);
        WidgetFactory.Label(newBest.transform, "Caption", new Rect(0, 0, 180, 56), BestTimeReport.NewBestText, 30);
        report.newBest = newBest.gameObject;
    }

    private static void BuildMinimap(Transform raceDisplay)
    {
        var frame = WidgetFactory.Box(raceDisplay, "Minimap", new Rect(1280 - MinimapSize - 20, 96, MinimapSize, MinimapSize), new Color(0.06f, 0.07f, 0.1f, 0.6f), catchesClicks: true);
        frame.Anchor(UIAnchor.End, UIAnchor.Start);
        frame.raycastTarget = false;
        var map = frame.gameObject.AddComponent<Minimap>();
        map.outline = new GameObject("Outline", frame.transform).AddComponent<UIPolyline>();
        map.outline.rect = new Rect(0, 0, MinimapSize, MinimapSize);
        map.outline.closed = true;
        // The turning map shows only the track round the car: the rest is cut at the box.
        map.outline.clipped = true;
        map.outline.thickness = 3f;
        map.outline.color = new Color(0.85f, 0.88f, 0.95f, 0.85f);
        map.startLine = new GameObject("Start Line", frame.transform).AddComponent<UIPolyline>();
        map.startLine.rect = map.outline.rect;
        map.startLine.thickness = 3f;
        map.startLine.clipped = true;
        map.startLine.color = Accent;
        map.dotLayer = new GameObject("Cars", frame.transform).transform;
        map.playerMarker = WidgetFactory.Box(frame.transform, "Player", new Rect(0, 0, 16, 20), new Color(0.2f, 0.85f, 1f), ImageShape.Triangle, catchesClicks: true);
        map.playerMarker.raycastTarget = false;
    }
}
