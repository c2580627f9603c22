/*
 * Builds the race screen as separate canvases for the race display, the on-screen driving
 * controls, the pause panel and the results. BuildHud creates the widgets and wires them into the
 * race components held in Parts, calls BuildResults for the finishing panel, and returns a Hud
 * with the few pieces the caller still needs. Nothing here updates during a race: the components
 * given the labels, bars and objects do that. Pieces that appear later are created inactive, and
 * child rectangles are measured from their parent's corner, so moving a panel moves its contents.
 */
namespace Pitlane.Game.Scenes;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Widgets;

/// <summary>The race screen in the 1280×720 reference layout: the race display, the driving controls, the pause and results panels.</summary>
public static partial class RaceSceneBuilder
{
    /// <summary>
    /// Slightly see-through, for panels that stand over the road.
    /// </summary>
    private static readonly Color PanelColour = new(0.06f, 0.07f, 0.1f, 0.86f);
    // The pause and results boxes stand over the race's own labels (the goal line, "GO!"), which
    // must not read through their text.
    private static readonly Color OverHudPanelColour = new(0.06f, 0.07f, 0.1f, 1f);
    private static readonly Color Accent = new(0.98f, 0.72f, 0.12f);
    private static readonly Color ButtonColour = new(0.16f, 0.34f, 0.78f, 0.95f);

    /// <summary>
    /// Hands back widgets that BuildHud does not store in a race component, so the caller can show,
    /// hide or write them.
    /// </summary>
    private sealed class Hud
    {
        public Text starting, position, distanceCaption;
        public GameObject popup;
    }

    /// <summary>
    /// Expects clock, ranking, distance, tracks, results and vehicleCamera to be filled in already,
    /// since they are written to or read here and in BuildResults. It fills in goals and controls
    /// itself, so code that reads those two has to run afterwards.
    /// </summary>
    private static Hud BuildHud(Parts parts)
    {
        var hud = new Hud();
        var clock = parts.clock;

        // Race display.
        var game = WidgetFactory.Canvas("Game UI", 1);
        game.keyboardNavigation = false; // the arrow keys and Space drive; they must not walk or press the HUD buttons
        var g = game.transform;
        // The display's pieces hold the window's corners and edges, whatever its shape.
        var clockPanel = WidgetFactory.Box(g, "Clock Panel", new Rect(20, 16, 300, 84), PanelColour, catchesClicks: true);
        clockPanel.Anchor(UIAnchor.Start, UIAnchor.Start);
        WidgetFactory.Label(clockPanel.transform, "Caption", new Rect(14, 6, 120, 24), "TIME", 20, TextAnchor.UpperLeft, Accent);
        // The caption is fixed; this label is the one the clock receives, and its text here only
        // holds the layout until the first update.
        clock.TimeText = WidgetFactory.Label(clockPanel.transform, "Time", new Rect(14, 30, 280, 46), "00 : 00 : 0", 36, TextAnchor.MiddleLeft);

        // Shares the top middle of the screen with the distance caption below, so only one of the
        // two can be shown at a time. Place and total are its children, so switching this object
        // switches the whole group.
        hud.position = WidgetFactory.Label(g, "Position", new Rect(540, 16, 200, 26), "POS", 22, TextAnchor.MiddleCenter, Accent);
        hud.position.Anchor(UIAnchor.Center, UIAnchor.Start);
        parts.ranking.PositionUIText = WidgetFactory.Label(hud.position.transform, "Place", new Rect(20, 26, 90, 64), "1", 60, TextAnchor.MiddleRight);
        // The place is right-aligned up to 110 and the total left-aligned from 114, so the two
        // read as one, as in "1/ 1", however many digits the place has.
        parts.ranking.TotalPLayerUIText = WidgetFactory.Label(hud.position.transform, "Total", new Rect(114, 40, 90, 44), "/ 1", 34, TextAnchor.MiddleLeft);

        hud.distanceCaption = WidgetFactory.Label(g, "Distance Caption", new Rect(520, 16, 240, 26), "DISTANCE", 22, TextAnchor.MiddleCenter, Accent);
        hud.distanceCaption.Anchor(UIAnchor.Center, UIAnchor.Start);
        // A child of the caption, so hiding the caption hides the reading too.
        parts.distance.distancestring = WidgetFactory.Label(hud.distanceCaption.transform, "Distance", new Rect(0, 26, 240, 56), "0mtr", 48);

        HudButton(g, "Pause Button", new Rect(1196, 16, 64, 64), "II", clock.PauseButton, 32).targetGraphic.Anchor(UIAnchor.End, UIAnchor.Start);

        // The countdown stands in the upper third, clear of the car's roof, left of the start
        // gantry's lamp boards (right of the middle) and of the distance shown at "GO!".
        hud.starting = WidgetFactory.Label(g, "Starting Text", new Rect(130, 96, 400, 140), "", 130, TextAnchor.MiddleCenter, Accent);
        hud.starting.Anchor(UIAnchor.Center, UIAnchor.Start);
        hud.starting.floatsOver = true;
        // Starts inactive with empty text; the caller reaches it through the returned Hud.
        hud.starting.gameObject.SetActive(false);

        // What the race asks, and how far along it the player is.
        // On an object of its own: the race display is hidden behind the results, which it writes too.
        var goals = new GameObject("Race Goals").AddComponent<RaceGoalHud>();
        // Empty slots are dropped, so the goal display can go through its list without null
        // checks. If no slot is filled the list stays empty.
        goals.tracks.AddRange(parts.tracks.FindAll(t => t != null));
        // On a dark strip of its own: the start gantry behind it is white.
        var goalPanel = WidgetFactory.Box(g, "Goal Panel", new Rect(240, 236, 800, 52), PanelColour);
        goalPanel.Anchor(UIAnchor.Center, UIAnchor.Start);
        goalPanel.floatsOver = true;
        goals.goalPanel = goalPanel.gameObject;
        goals.goalText = WidgetFactory.Label(goalPanel.transform, "Goal Text", new Rect(0, 4, 800, 44), "", 27);
        // Stands in the same place as the finish goal below, both from (520, 100). The finish goal
        // is created inactive so that the two do not start on top of each other.
        var distanceGoal = WidgetFactory.Group(g, "Distance Goal", new Rect(520, 100, 240, 40));
        // A group hands back a GameObject, so the anchor is set through its Image.
        distanceGoal.GetComponent<Image>().Anchor(UIAnchor.Center, UIAnchor.Start);
        goals.distanceGoal = distanceGoal;
        goals.distanceBar = WidgetFactory.Bar(distanceGoal.transform, "Distance Bar", new Rect(20, 2, 200, 10), Accent);
        goals.targetText = WidgetFactory.Label(distanceGoal.transform, "Target", new Rect(0, 14, 240, 24), "", 20);
        var finishGoal = WidgetFactory.Group(g, "Finish Goal", new Rect(520, 100, 240, 56), active: false);
        goals.finishGoal = finishGoal;
        finishGoal.GetComponent<Image>().Anchor(UIAnchor.Center, UIAnchor.Start);
        WidgetFactory.Label(finishGoal.transform, "Caption", new Rect(0, 0, 240, 22), "TO FINISH", 18, TextAnchor.MiddleCenter, Accent);
        goals.finishText = WidgetFactory.Label(finishGoal.transform, "Distance", new Rect(0, 22, 240, 34), "", 30);
        // Begins at 290, just under the goal strip that ends at 288, so a notice and the goal can
        // be read together.
        goals.noticeText = WidgetFactory.Label(g, "Rival Notice", new Rect(240, 290, 800, 44), "", 32, TextAnchor.MiddleCenter, new Color(1f, 0.35f, 0.25f));
        goals.noticeText.Anchor(UIAnchor.Center, UIAnchor.Start);
        goals.noticeText.floatsOver = true;
        parts.goals = goals;

        // Created inactive and handed back through Hud. It takes no anchor, since its rectangle is
        // already centred: 500 + 280 / 2 gives 640.
        var popup = WidgetFactory.Box(g, "Checkpoint Popup", new Rect(500, 150, 280, 80), new Color(0.1f, 0.55f, 0.2f, 0.9f), ImageShape.RoundedRectangle, catchesClicks: true, active: false);
        popup.floatsOver = true;
        WidgetFactory.Label(popup.transform, "Bonus", new Rect(0, 0, 280, 80), "+00:30", 48);
        hud.popup = popup.gameObject;

        // Centred on 640 and anchored to the bottom edge, where 596 + 114 leaves 10 units below
        // it.
        var dash = WidgetFactory.Box(g, "Dashboard", new Rect(490, 596, 300, 114), PanelColour, catchesClicks: true);
        dash.Anchor(UIAnchor.Center, UIAnchor.End);
        // The displayer sits on the dashboard's own object and is given each text and gauge it
        // drives; the unit and bar captions are fixed and stay out of it.
        var display = dash.gameObject.AddComponent<VornDashboardDisplayer>();
        display.speedText = WidgetFactory.Label(dash.transform, "Speed", new Rect(10, 4, 150, 60), "0", 54, TextAnchor.MiddleRight);
        WidgetFactory.Label(dash.transform, "Unit", new Rect(166, 24, 70, 30), "km/h", 22, TextAnchor.MiddleLeft, Accent);
        display.gearText = WidgetFactory.Label(dash.transform, "Gear", new Rect(236, 8, 56, 56), "1", 44, TextAnchor.MiddleCenter, Accent);
        display.rpmGauge = WidgetFactory.Bar(dash.transform, "RPM", new Rect(14, 70, 272, 12), new Color(0.95f, 0.35f, 0.1f));
        // The three small bars are 86 wide with gaps of 7, so they run from 14 to 286, exactly the
        // width of the engine speed bar above. Changing one width means moving its neighbours and
        // the captions under them.
        display.nitrousGauge = WidgetFactory.Bar(dash.transform, "Nitrous", new Rect(14, 86, 86, 6), new Color(0.2f, 0.6f, 1f));
        display.fuelGauge = WidgetFactory.Bar(dash.transform, "Fuel", new Rect(107, 86, 86, 6), new Color(0.3f, 0.85f, 0.3f));
        display.heatGauge = WidgetFactory.Bar(dash.transform, "Heat", new Rect(200, 86, 86, 6), new Color(1f, 0.3f, 0.2f));
        // What each bar is: the engine speed above, nitrous, fuel and heat under it.
        var barInk = new Color(0.75f, 0.78f, 0.85f);
        WidgetFactory.Label(dash.transform, "RPM Label", new Rect(236, 58, 50, 12), "RPM", 12, TextAnchor.MiddleRight, barInk);
        WidgetFactory.Label(dash.transform, "Nitrous Label", new Rect(14, 94, 86, 16), "NITROUS", 13, TextAnchor.MiddleCenter, barInk);
        WidgetFactory.Label(dash.transform, "Fuel Label", new Rect(107, 94, 86, 16), "FUEL", 13, TextAnchor.MiddleCenter, barInk);
        WidgetFactory.Label(dash.transform, "Heat Label", new Rect(200, 94, 86, 16), "HEAT", 13, TextAnchor.MiddleCenter, barInk);

        // On-screen driving controls.
        var controlsCanvas = WidgetFactory.Canvas("Driving Controls", 2);
        // Same reason as for the race display: driving keys must not move a selection across the
        // pads.
        controlsCanvas.keyboardNavigation = false;
        var controls = controlsCanvas.gameObject.AddComponent<VornMobileControls>();
        // Hidden until the pointer drives with them, so by default they never cover the road.
        controls.pads = new GameObject("Pads", controlsCanvas.transform, false);
        var c = controls.pads.transform;
        // Published in Parts so that code running after BuildHud can reach the controls.
        parts.controls = controls;
        var pad = new Color(1f, 1f, 1f, 0.22f);
        controls.gasButton = Pad(c, "Gas", new Rect(1120, 520, 130, 130), "GAS", new Color(0.2f, 0.8f, 0.3f, 0.35f), UIAnchor.End);
        controls.brakeButton = Pad(c, "Brake", new Rect(980, 560, 110, 110), "BRAKE", new Color(0.9f, 0.2f, 0.2f, 0.35f), UIAnchor.End);
        controls.handbrakeButton = Pad(c, "Handbrake", new Rect(870, 600, 90, 90), "HAND", pad, UIAnchor.End);
        controls.nitrousButton = Pad(c, "Nitrous", new Rect(1140, 410, 96, 96), "NOS", new Color(0.2f, 0.5f, 1f, 0.35f), UIAnchor.End);
        // The steering styles each have a parent object under the pads, so one can be swapped for
        // another by switching a single object. Touch is the one left active here; tilt and wheel
        // start inactive.
        controls.touchSteering = new GameObject("Touch Steering", c);
        controls.leftButton = Pad(controls.touchSteering.transform, "Left", new Rect(40, 560, 120, 120), "<", pad, UIAnchor.Start);
        controls.rightButton = Pad(controls.touchSteering.transform, "Right", new Rect(190, 560, 120, 120), ">", pad, UIAnchor.Start);
        controls.tiltSteering = new GameObject("Tilt Steering", c, false);
        controls.tiltPad = WidgetFactory.Box(controls.tiltSteering.transform, "Tilt Pad", new Rect(40, 600, 320, 80), pad, catchesClicks: true);
        controls.tiltPad.Anchor(UIAnchor.Start, UIAnchor.End);
        WidgetFactory.Label(controls.tiltPad.transform, "Caption", new Rect(0, 0, 320, 80), "TILT", 24);
        // The marker starts in the middle of the pad: 145 plus half its width of 30 is 160, half
        // of 320. Resizing the pad means moving it.
        controls.tiltMarker = WidgetFactory.Box(controls.tiltPad.transform, "Marker", new Rect(145, 10, 30, 60), new Color(1f, 1f, 1f, 0.7f), catchesClicks: true);
        controls.wheelSteering = new GameObject("Wheel Steering", c, false);
        controls.steeringWheel = WidgetFactory.Box(controls.wheelSteering.transform, "Steering Wheel", new Rect(50, 470, 220, 220), pad, ImageShape.Circle, catchesClicks: true);
        controls.steeringWheel.Anchor(UIAnchor.Start, UIAnchor.End);
        // The knob starts at the top of the wheel, centred at 92 + 18 = 110, half of 220. It is a
        // child of the wheel, so it shares the wheel's frame.
        controls.wheelKnob = WidgetFactory.Box(controls.steeringWheel.transform, "Knob", new Rect(92, 10, 36, 36), new Color(1f, 0.8f, 0.2f, 0.9f), ImageShape.Circle, catchesClicks: true);

        // Pause panel.
        var pause = WidgetFactory.Canvas("Pause Panel", 10, false);
        // The pause canvas starts inactive. Keyboard navigation is not switched off on it, unlike
        // on the two canvases used while driving.
        var p = pause.transform;
        // Covers the whole window and catches clicks, so the race buttons behind cannot be pressed
        // while the panel is up.
        var dim = WidgetFactory.Box(p, "Dim", new Rect(0, 0, 1280, 720), new Color(0f, 0f, 0f, 0.55f), ImageShape.Rectangle, catchesClicks: true);
        dim.Anchor(UIAnchor.Stretch, UIAnchor.Stretch);
        // The buttons on the left, the controls as bound on the right.
        var box = WidgetFactory.Box(dim.transform, "Box", new Rect(200, 140, 880, 440), OverHudPanelColour, catchesClicks: true);
        WidgetFactory.Label(box.transform, "Title", new Rect(0, 16, 880, 70), "PAUSED", 52, TextAnchor.MiddleCenter, Accent);
        // The handlers are the clock's own methods, the same restart and quit that the results
        // panel uses, so both panels behave alike.
        HudButton(box.transform, "Resume Button", new Rect(40, 120, 260, 64), "RESUME", clock.ResumeButton);
        HudButton(box.transform, "Restart Button", new Rect(40, 210, 260, 64), "RESTART", clock.RestartButton);
        HudButton(box.transform, "Quit Button", new Rect(40, 300, 260, 64), "QUIT", clock.QuitButton);
        // Takes the space from 325 to 870, to the right of the button column that ends at 300.
        ControlsList.Build(box.transform, new Rect(325, 100, 545, 300), 15, Accent, Color.white);
        // The clock gets the whole canvas object, so switching it shows or hides the dimming and
        // the box together.
        clock.pausepanel = pause.gameObject;

        // Has to come after both canvases exist, because the results need them as objects to
        // switch. The returned box is then the parent for the goal line and the time to beat.
        var resultsBox = BuildResults(parts, game.gameObject, controlsCanvas.gameObject);
        // In the clock modes the standings rows are hidden: the line takes their place, clear of the run time below.
        goals.resultsLine = WidgetFactory.Label(resultsBox, "Goal Result", new Rect(0, 376, 800, 40), "", 28);
        AddTimeToBeat(parts, game, resultsBox);
        return hud;
    }

    /// <summary>
    /// Builds the finishing panel and fills the fields of parts.results with its labels, stars,
    /// rows and confetti. Returns the inner box, not the canvas, so that the caller's additions are
    /// placed in the box's coordinates.
    /// </summary>
    private static Transform BuildResults(Parts parts, GameObject gameUi, GameObject controls)
    {
        var gm = parts.results;
        gm.GameUIPanel = gameUi;
        gm.GameControllingPanel = controls;
        // The order number 20 is above the pause panel's 10 and the driving canvases' 1 and 2, so
        // the results stand in front.
        var results = WidgetFactory.Canvas("Finishing Panel", 20, false);
        gm.FinishingPanel = results.gameObject;
        var r = results.transform;
        var dim = WidgetFactory.Box(r, "Dim", new Rect(0, 0, 1280, 720), new Color(0f, 0f, 0f, 0.45f), ImageShape.Rectangle, catchesClicks: true);
        dim.Anchor(UIAnchor.Stretch, UIAnchor.Stretch);
        var box = WidgetFactory.Box(dim.transform, "Box", new Rect(240, 40, 800, 640), OverHudPanelColour, catchesClicks: true);
        var b = box.transform;
        // The win text is only the starting value; the label is stored so that the outcome can
        // replace it.
        gm.WinOrlossText = WidgetFactory.Label(b, "Win Or Loss", new Rect(0, 14, 800, 80), GameManager.WinText, 64, TextAnchor.MiddleCenter, Accent);
        var starColour = new Color(1f, 0.82f, 0.1f);
        // Slots are 72 wide at steps of 86, so they start at 280, 366 and 452 and end at 524,
        // close to centred in a box of 800.
        for (int i = 0; i < 3; i++)
        {
            WidgetFactory.Box(b, "Star Slot " + (i + 1), new Rect(280 + i * 86, 100, 72, 72), new Color(1f, 1f, 1f, 0.15f), ImageShape.Star, catchesClicks: true);
            // The gold star lies exactly over its dim slot and starts inactive, so a star not
            // earned still shows as an empty place.
            var star = WidgetFactory.Box(b, "Star " + (i + 1), new Rect(280 + i * 86, 100, 72, 72), starColour, ImageShape.Star, catchesClicks: true, active: false).gameObject;
            // The results keep the stars in three separate fields, so the index picks the field; a
            // fourth star would overwrite star3.
            if (i == 0) gm.star1 = star; else if (i == 1) gm.star2 = star; else gm.star3 = star;
        }

        // The table hangs from this one value: captions at 190, the XP line at 226 and the gold
        // line at 270, which ends at 310, clear of the first row at 340.
        float top = 190;
        WidgetFactory.Label(b, "Reward Caption", new Rect(260, top, 160, 32), "REWARD", 24, TextAnchor.MiddleCenter, Accent);
        WidgetFactory.Label(b, "Bonus Caption", new Rect(430, top, 160, 32), "BONUS", 24, TextAnchor.MiddleCenter, Accent);
        WidgetFactory.Label(b, "Total Caption", new Rect(600, top, 160, 32), "TOTAL", 24, TextAnchor.MiddleCenter, Accent);
        WidgetFactory.Label(b, "XP Caption", new Rect(60, top + 36, 180, 40), "XP", 30, TextAnchor.MiddleLeft);
        WidgetFactory.Label(b, "Gold Caption", new Rect(60, top + 80, 180, 40), "GOLD", 30, TextAnchor.MiddleLeft);
        // Values reuse the x and width of their column's caption (260, 430 or 600, each 160 wide),
        // which keeps numbers centred under their headings.
        gm.RewardXp = WidgetFactory.Label(b, "Reward Xp", new Rect(260, top + 36, 160, 40), "0", 32);
        gm.BonusXp = WidgetFactory.Label(b, "Bonus Xp", new Rect(430, top + 36, 160, 40), "0", 32);
        gm.TotalRewardXp = WidgetFactory.Label(b, "Total Xp", new Rect(600, top + 36, 160, 40), "0", 32);
        gm.RewardGold = WidgetFactory.Label(b, "Reward Gold", new Rect(260, top + 80, 160, 40), "0", 32);
        gm.BonusGold = WidgetFactory.Label(b, "Bonus Gold", new Rect(430, top + 80, 160, 40), "0", 32);
        gm.TotalRewardGold = WidgetFactory.Label(b, "Total Gold", new Rect(600, top + 80, 160, 40), "0", 32);

        // The rows span 340 to 392 and 400 to 452. The goal line added by BuildHud lies at 376 to
        // 416 and crosses both, so it and the rows cannot be shown together.
        gm.lastposition1Parameter = ComparisonRow(b, "Row 1", 340, out gm.Player1textfilePosition, out gm.Player1name, out gm.Player1textFileTime, out gm.BBPlayer1);
        gm.lastposition2Parameter = ComparisonRow(b, "Row 2", 400, out gm.Player2textfilePosition, out gm.Player2name, out gm.Player2textFileTime, out gm.BBPlayer2);

        // The results' restart is the instant retry: the same level again, at once.
        HudButton(b, "Restart Button", new Rect(150, 540, 220, 64), "RETRY", parts.clock.RestartButton);
        HudButton(b, "Quit Button", new Rect(430, 540, 220, 64), "QUIT", parts.clock.QuitButton);

        // Confetti in front of the chase camera.
        var confetti = new GameObject("Celebration", parts.vehicleCamera.transform, false);
        // Local to the camera: 7 units ahead and a little below the middle, so the confetti
        // follows the view.
        confetti.transform.localPosition = new Vector3(0f, -1.5f, 7f);
        var fx = confetti.AddComponent<ParticleSystem>();
        // The object is created inactive, so activating it is enough to start the effect.
        fx.playOnAwake = true;
        fx.loop = true;
        // Leaves room for one burst and the steady stream: 90 a second living 2.2 seconds is about
        // 198, plus 120 makes 318. Raising the rate or lifetime may need a higher cap.
        fx.maxParticles = 400;
        fx.burstCount = 120;
        fx.emission.rateOverTime = 90f;
        fx.startSpeed = 9f;
        fx.startLifetime = 2.2f;
        fx.startSize = 0.12f;
        fx.spreadDegrees = 35f;
        fx.gravityModifier = 0.35f;
        fx.startColor = new Color(1f, 0.85f, 0.2f);
        // The last component is zero alpha, so particles fade out as they age and do not vanish
        // abruptly.
        fx.endColor = new Color(0.9f, 0.2f, 0.6f, 0f);
        gm.particles = confetti;
        return b;
    }

    /// <summary>
    /// Makes one line of the standings and returns its object, so the whole line can be switched.
    /// The four labels leave through out parameters, straight into the caller's fields, and their
    /// texts are starting values.
    /// </summary>
    private static GameObject ComparisonRow(Transform parent, string name, float y, out Text place, out Text who, out Text time, out Text bb)
    {
        var row = WidgetFactory.Box(parent, name, new Rect(60, y, 680, 52), new Color(1f, 1f, 1f, 0.08f), catchesClicks: true);
        var t = row.transform;
        place = WidgetFactory.Label(t, "Position", new Rect(10, 0, 60, 52), "1", 30);
        who = WidgetFactory.Label(t, "Name", new Rect(80, 0, 240, 52), "YOU", 30, TextAnchor.MiddleLeft);
        time = WidgetFactory.Label(t, "Time", new Rect(330, 0, 220, 52), "", 28);
        // The last column ends at 670, within the row's 680; the columns before it are 10 apart,
        // so widening one means shifting those to its right.
        bb = WidgetFactory.Label(t, "BB", new Rect(560, 0, 110, 52), "", 28, TextAnchor.MiddleRight, Accent);
        return row.gameObject;
    }

    /// <summary>
    /// Gives the race, pause and results buttons one look; only the caption size varies, as with
    /// the pause button's 32.
    /// </summary>
    private static Button HudButton(Transform parent, string name, Rect rect, string caption, Action onClick, float fontSize = 30f) =>
        WidgetFactory.Button(parent, name, rect, caption, onClick, ButtonColour, fontSize: fontSize);

    /// <summary>A round on-screen driving control with a caption, held to a bottom corner.</summary>
    private static Image Pad(Transform parent, string name, Rect rect, string caption, Color colour, UIAnchor side)
    {
        var image = WidgetFactory.Box(parent, name, rect, colour, ImageShape.Circle);
        // The caller picks the side, while the bottom edge is fixed, so pads keep their distance
        // from the lower corner in a wider or taller window.
        image.Anchor(side, UIAnchor.End);
        // The caption scales with the pad up to a limit of 34: a pad 90 high gets 28.8, while one
        // 130 high would get 41.6 and is held at 34.
        WidgetFactory.Label(image.transform, "Label", new Rect(0, 0, rect.width, rect.height), caption, MathF.Min(34f, rect.height * 0.32f));
        return image;
    }
}
