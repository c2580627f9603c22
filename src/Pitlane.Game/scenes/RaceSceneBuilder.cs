namespace Pitlane.Game.Scenes;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Content.Sound;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kit;
using Pitlane.Game.Bests;
using Pitlane.Game.Race;
using Pitlane.Game.Vehicle;

/// <summary>
/// The race scene, laid out as a designer would: all three tracks with their groups, the player
/// car, seven opponents per track, the cameras, the race components, the HUD and the panels.
/// The race set-up (<see cref="OnstartAwake"/>) then switches on what the stored mode and level ask for.
/// </summary>
public static partial class RaceSceneBuilder
{
    public const int OpponentsPerTrack = 7;

    /// <summary>The scene's parts, for tests and the other builders.</summary>
    public sealed class Parts
    {
        public readonly List<BuiltTrack> tracks = new();
        public CarController_Manager player;
        public OnstartAwake setup;
        public TimeManager clock;
        public PositionGame ranking;
        public PlayerDistance distance;
        public GameManager results;
        public GameObject startingCamera, vehicleCamera;
        public VornMobileControls controls;
        public PauseKey pauseKey;
        public RescueKey rescue;
        public RaceStopwatch stopwatch;
    }

    /// <summary>What the last build made (the race scene is built once per load).</summary>
    public static Parts last { get; private set; }

    /// <summary>The computer drives the player's car too (the desktop's --autopilot, for demos).</summary>
    public static bool autopilot;

    public static void Build(Scene scene)
    {
        var parts = new Parts();
        last = parts;
        // The race is driven through the on-screen controls, which take the keyboard as well.
        VornSettings.Instance.controllerType = VornSettings.ControllerType.Mobile;
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.58f);
        RenderSettings.fogStartDistance = 250f;
        RenderSettings.fogEndDistance = 1100f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = EulerMath.FromEuler(50f, 30f, 0f);
        sun.intensity = 1.1f;

        var startCam = new GameObject("Starting Camera");
        var sc = startCam.AddComponent<Camera>();
        sc.depth = 1f;
        sc.farClipPlane = 1600f;
        parts.startingCamera = startCam;

        var vehicleCam = new GameObject("Vorn Camera");
        // The lens sits on a child: the rig follows the car, the look-back key turns only the view.
        var vc = new GameObject("View", vehicleCam.transform).AddComponent<Camera>();
        vc.farClipPlane = 1600f;
        vehicleCam.AddComponent<VornCamera>();
        vehicleCam.AddComponent<AudioListener>();
        parts.vehicleCamera = vehicleCam;

        for (int i = 0; i < TrackDesigns.Count; i++) parts.tracks.Add(TrackBuilder.Build(i, startCam.transform));

        parts.player = BuildPlayer(parts.tracks[0]);
        if (autopilot) parts.player.gameObject.AddComponent<VornAIController>();
        int playerCar = Math.Clamp(PlayerPrefs.GetInt(DataFile.selectplayerCar), 0, CarPaintTextures.Count - 1);
        for (int t = 0; t < parts.tracks.Count; t++) BuildOpponents(parts.tracks[t], playerCar);

        var music = new GameObject("Race Music").AddComponent<AudioSource>();
        music.clip = SoundClips.RaceMusic;
        music.loop = true;
        music.spatialBlend = 0f;
        music.volume = 0.5f;

        // The race components, in the order the set-up relies on: the clock, ranking and distance exist before it wakes.
        var logic = new GameObject("Race Logic");
        var clockObject = new GameObject("Clock", logic.transform);
        parts.clock = clockObject.AddComponent<TimeManager>();
        var rankingObject = new GameObject("Ranking", logic.transform);
        parts.ranking = rankingObject.AddComponent<PositionGame>();
        var distanceObject = new GameObject("Distance", logic.transform);
        parts.distance = distanceObject.AddComponent<PlayerDistance>();
        parts.results = new GameObject("Results", logic.transform).AddComponent<GameManager>();
        parts.results.timemanager = parts.clock;
        // Escape pauses and resumes on the desktop.
        parts.pauseKey = logic.AddComponent<PauseKey>();
        parts.pauseKey.timemanager = parts.clock;
        parts.pauseKey.results = parts.results;
        // R sets the player's car back on the road behind a black fade.
        parts.rescue = logic.AddComponent<RescueKey>();
        parts.rescue.car = parts.player.GetComponent<Rigidbody>();
        parts.rescue.progress = parts.player.GetComponent<PlayerLocation>();
        parts.rescue.clock = parts.clock;
        parts.rescue.results = parts.results;
        parts.rescue.chaseCamera = vehicleCam.GetComponent<VornCamera>();
        var fadeCanvas = RaceUIBuilder.Canvas("Rescue Fade", 15);
        fadeCanvas.keyboardNavigation = false;
        var fade = RaceUIBuilder.Panel(fadeCanvas.transform, "Black", new Rect(0, 0, 1280, 720), new Color(0f, 0f, 0f, 0f), ImageShape.Rectangle);
        fade.raycastTarget = false;
        parts.rescue.fade = fade;

        var hud = BuildHud(parts);
        var setupObject = new GameObject("Race Setup", logic.transform, false);
        var setup = setupObject.AddComponent<OnstartAwake>();
        parts.setup = setup;
        setup.timemanager = parts.clock;
        setup.Playerposition = parts.ranking;
        setup.distanceCover = parts.distance;
        setup.StartingText = hud.starting;
        setup.positionText = hud.position;
        setup.DistanceCoverText = hud.distanceCaption;
        setup.Popup = hud.popup;
        setup.Musicsound = music;
        setup.startingcamera = startCam;
        setup.vorncamera = vehicleCam;
        var tr = parts.tracks;
        setup.waypoint1 = tr[0].waypointGroup; setup.BrakePoint1 = tr[0].brakeGroup; setup.SpawnPoint1 = tr[0].spawnGroup; setup.EnemyPoint1 = tr[0].enemyGroup;
        setup.waypoint2 = tr[1].waypointGroup; setup.BrakePoint2 = tr[1].brakeGroup; setup.SpawnPoint2 = tr[1].spawnGroup; setup.EnemyPoint2 = tr[1].enemyGroup;
        setup.waypoint3 = tr[2].waypointGroup; setup.BrakePoint3 = tr[2].brakeGroup; setup.SpawnPoint3 = tr[2].spawnGroup; setup.EnemyPoint3 = tr[2].enemyGroup;
        setup.Enemy1Collection.AddRange(tr[0].enemyCollection);
        setup.Enemy2Collection.AddRange(tr[1].enemyCollection);
        setup.Enemy3Collection.AddRange(tr[2].enemyCollection);
        setup.FinishingtriggerRamp1.AddRange(tr[0].finishLines);
        setup.Finishingtriggerramp2.AddRange(tr[1].finishLines);
        setup.Finishingtriggerramp3.AddRange(tr[2].finishLines);
        setup.FinishingTrigger1 = tr[0].finishGroup; setup.FinishingTrigger2 = tr[1].finishGroup; setup.FinishingTrigger3 = tr[2].finishGroup;
        setup.checkpoint1 = tr[0].checkpointGroup; setup.checkpoint2 = tr[1].checkpointGroup; setup.checkpoint3 = tr[2].checkpointGroup;
        for (int i = 0; i < tr.Count; i++)
        {
            setup.light1.AddRange(tr[i].light1);
            setup.light2.AddRange(tr[i].light2);
            setup.light3.AddRange(tr[i].light3);
        }
        // The quit button leaves through the loading page and asks for a video on the way out.
        LoadingPageBuilder.Build();
        StoreNotice.Build(repeatLasting: false);
        var ads = new GameObject("Ads");
        ads.AddComponent<AdsManager>();
        ads.AddComponent<Videoads>();

        // The set-up wakes last, once every part it switches exists.
        setupObject.SetActive(true);
        // Traffic wakes after the set-up, so its cars read the nodes of the track that was switched on.
        AddTraffic(scene, parts.tracks);
    }

    /// <summary>Traffic and decorations of the other cars; the traffic builder fills it in.</summary>
    static partial void AddTraffic(Scene scene, List<BuiltTrack> tracks);

    private static CarController_Manager BuildPlayer(BuiltTrack firstTrack)
    {
        var slot = firstTrack.grid.slots[0];
        int chosen = Math.Clamp(PlayerPrefs.GetInt(DataFile.selectplayerCar), 0, CarPaintTextures.Count - 1);
        return CarFactory.Build(chosen, slot.position, slot.rotation, true, car =>
        {
            car.gameObject.name = "Player Car";
            car.tag = RaceTags.Player;
            // Nitrous on the boost key (F): the dashboard shows the reserve.
            car.useNOS = true;
            var spawn = car.gameObject.AddComponent<PlayerSpawing>();
            spawn.textures.AddRange(CarPaintTextures.All);
            car.gameObject.AddComponent<PlayerLocation>();
        });
    }

    /// <summary>Seven opponents in the player's model of car (so skill, not the garage, decides), each in its own paint.</summary>
    private static void BuildOpponents(BuiltTrack track, int playerCar)
    {
        var parent = track.enemyGroup.transform;
        for (int i = 0; i < OpponentsPerTrack; i++)
        {
            var slot = track.grid.slots[1 + i];
            int paint = (playerCar + 1 + i * 3 + track.index * 2) % CarPaintTextures.Count;
            if (paint == playerCar) paint = (paint + 1) % CarPaintTextures.Count;
            int index = i;
            var car = CarFactory.Build(playerCar, slot.position, slot.rotation, false, c =>
            {
                c.GetComponentInChildren<MeshRenderer>(true).material.mainTexture = CarPaintTextures.Get(paint);
                c.gameObject.name = "Opponent " + (index + 1);
                c.tag = RaceTags.Enemy;
                c.externalController = true;
                var driver = c.gameObject.AddComponent<VornAIController>();
                // A spread of skill strings the field out; the first cars in the list are the quickest.
                driver.skill = 0.85f - 0.03f * index;
                driver.lineOffset = (index % 2 == 0 ? 1f : -1f) * (0.8f + 0.3f * (index % 3));
                driver.roadHalfWidth = track.layout.halfWidth;
                driver.offTrackDistance = track.layout.halfWidth + TrackGeometry.BarrierGap + 1.5f;
                c.gameObject.AddComponent<PlayerLocation>();
            }, parent);
            track.enemyCollection.Add(car.gameObject);
        }
    }

    private sealed class Hud
    {
        public Text starting, position, distanceCaption;
        public GameObject popup;
    }

    private static Hud BuildHud(Parts parts)
    {
        var hud = new Hud();
        var clock = parts.clock;

        // Race display.
        var game = RaceUIBuilder.Canvas("Game UI", 1);
        game.keyboardNavigation = false; // the arrow keys and Space drive; they must not walk or press the HUD buttons
        var g = game.transform;
        var clockPanel = RaceUIBuilder.Panel(g, "Clock Panel", new Rect(20, 16, 300, 84), RaceUIBuilder.PanelColour);
        RaceUIBuilder.Label(clockPanel.transform, "Caption", "TIME", new Rect(14, 6, 120, 24), 20, TextAnchor.UpperLeft, RaceUIBuilder.Accent);
        clock.TimeText = RaceUIBuilder.Label(clockPanel.transform, "Time", "00 : 00 : 0", new Rect(14, 30, 280, 46), 36, TextAnchor.MiddleLeft);

        hud.position = RaceUIBuilder.Label(g, "Position", "POS", new Rect(540, 16, 200, 26), 22, TextAnchor.MiddleCenter, RaceUIBuilder.Accent);
        parts.ranking.PositionUIText = RaceUIBuilder.Label(hud.position.transform, "Place", "1", new Rect(20, 26, 90, 64), 60, TextAnchor.MiddleRight);
        parts.ranking.TotalPLayerUIText = RaceUIBuilder.Label(hud.position.transform, "Total", "/ 1", new Rect(114, 40, 90, 44), 34, TextAnchor.MiddleLeft);

        hud.distanceCaption = RaceUIBuilder.Label(g, "Distance Caption", "DISTANCE", new Rect(520, 16, 240, 26), 22, TextAnchor.MiddleCenter, RaceUIBuilder.Accent);
        parts.distance.distancestring = RaceUIBuilder.Label(hud.distanceCaption.transform, "Distance", "0mtr", new Rect(0, 26, 240, 56), 48);

        RaceUIBuilder.Button(g, "Pause Button", "II", new Rect(1196, 16, 64, 64), clock.PauseButton, 32);

        hud.starting = RaceUIBuilder.Label(g, "Starting Text", "", new Rect(340, 230, 600, 200), 150, TextAnchor.MiddleCenter, RaceUIBuilder.Accent);
        hud.starting.gameObject.SetActive(false);

        var popup = RaceUIBuilder.Panel(g, "Checkpoint Popup", new Rect(500, 120, 280, 80), new Color(0.1f, 0.55f, 0.2f, 0.9f), ImageShape.RoundedRectangle, false);
        RaceUIBuilder.Label(popup.transform, "Bonus", "+00:30", new Rect(0, 0, 280, 80), 48);
        hud.popup = popup.gameObject;

        var dash = RaceUIBuilder.Panel(g, "Dashboard", new Rect(490, 610, 300, 96), RaceUIBuilder.PanelColour);
        var display = dash.gameObject.AddComponent<VornDashboardDisplayer>();
        display.speedText = RaceUIBuilder.Label(dash.transform, "Speed", "0", new Rect(10, 4, 150, 60), 54, TextAnchor.MiddleRight);
        RaceUIBuilder.Label(dash.transform, "Unit", "km/h", new Rect(166, 24, 70, 30), 22, TextAnchor.MiddleLeft, RaceUIBuilder.Accent);
        display.gearText = RaceUIBuilder.Label(dash.transform, "Gear", "1", new Rect(236, 8, 56, 56), 44, TextAnchor.MiddleCenter, RaceUIBuilder.Accent);
        display.rpmGauge = RaceUIBuilder.Gauge(dash.transform, "RPM", new Rect(14, 70, 272, 12), new Color(0.95f, 0.35f, 0.1f));
        display.nitrousGauge = RaceUIBuilder.Gauge(dash.transform, "Nitrous", new Rect(14, 86, 86, 6), new Color(0.2f, 0.6f, 1f));
        display.fuelGauge = RaceUIBuilder.Gauge(dash.transform, "Fuel", new Rect(107, 86, 86, 6), new Color(0.3f, 0.85f, 0.3f));
        display.heatGauge = RaceUIBuilder.Gauge(dash.transform, "Heat", new Rect(200, 86, 86, 6), new Color(1f, 0.3f, 0.2f));

        // On-screen driving controls.
        var controlsCanvas = RaceUIBuilder.Canvas("Driving Controls", 2);
        controlsCanvas.keyboardNavigation = false;
        var c = controlsCanvas.transform;
        var controls = controlsCanvas.gameObject.AddComponent<VornMobileControls>();
        parts.controls = controls;
        var pad = new Color(1f, 1f, 1f, 0.22f);
        controls.gasButton = RaceUIBuilder.Pad(c, "Gas", "GAS", new Rect(1120, 520, 130, 130), new Color(0.2f, 0.8f, 0.3f, 0.35f));
        controls.brakeButton = RaceUIBuilder.Pad(c, "Brake", "BRAKE", new Rect(980, 560, 110, 110), new Color(0.9f, 0.2f, 0.2f, 0.35f));
        controls.handbrakeButton = RaceUIBuilder.Pad(c, "Handbrake", "HAND", new Rect(870, 600, 90, 90), pad);
        controls.nitrousButton = RaceUIBuilder.Pad(c, "Nitrous", "NOS", new Rect(1140, 410, 96, 96), new Color(0.2f, 0.5f, 1f, 0.35f));
        controls.touchSteering = new GameObject("Touch Steering", c);
        controls.leftButton = RaceUIBuilder.Pad(controls.touchSteering.transform, "Left", "<", new Rect(40, 560, 120, 120), pad);
        controls.rightButton = RaceUIBuilder.Pad(controls.touchSteering.transform, "Right", ">", new Rect(190, 560, 120, 120), pad);
        controls.tiltSteering = new GameObject("Tilt Steering", c, false);
        controls.tiltPad = RaceUIBuilder.Panel(controls.tiltSteering.transform, "Tilt Pad", new Rect(40, 600, 320, 80), pad);
        RaceUIBuilder.Label(controls.tiltPad.transform, "Caption", "TILT", new Rect(0, 0, 320, 80), 24);
        controls.tiltMarker = RaceUIBuilder.Panel(controls.tiltPad.transform, "Marker", new Rect(145, 10, 30, 60), new Color(1f, 1f, 1f, 0.7f));
        controls.wheelSteering = new GameObject("Wheel Steering", c, false);
        controls.steeringWheel = RaceUIBuilder.Panel(controls.wheelSteering.transform, "Steering Wheel", new Rect(50, 470, 220, 220), pad, ImageShape.Circle);
        controls.wheelKnob = RaceUIBuilder.Panel(controls.steeringWheel.transform, "Knob", new Rect(92, 10, 36, 36), new Color(1f, 0.8f, 0.2f, 0.9f), ImageShape.Circle);

        // Pause panel.
        var pause = RaceUIBuilder.Canvas("Pause Panel", 10, false);
        var p = pause.transform;
        var dim = RaceUIBuilder.Panel(p, "Dim", new Rect(0, 0, 1280, 720), new Color(0f, 0f, 0f, 0.55f), ImageShape.Rectangle);
        var box = RaceUIBuilder.Panel(dim.transform, "Box", new Rect(440, 160, 400, 400), RaceUIBuilder.PanelColour);
        RaceUIBuilder.Label(box.transform, "Title", "PAUSED", new Rect(0, 20, 400, 70), 52, TextAnchor.MiddleCenter, RaceUIBuilder.Accent);
        RaceUIBuilder.Button(box.transform, "Resume Button", "RESUME", new Rect(70, 120, 260, 64), clock.ResumeButton);
        RaceUIBuilder.Button(box.transform, "Restart Button", "RESTART", new Rect(70, 210, 260, 64), clock.RestartButton);
        RaceUIBuilder.Button(box.transform, "Quit Button", "QUIT", new Rect(70, 300, 260, 64), clock.QuitButton);
        clock.pausepanel = pause.gameObject;

        var resultsBox = BuildResults(parts, game.gameObject, controlsCanvas.gameObject);
        AddTimeToBeat(parts, game, resultsBox);
        return hud;
    }

    private static Transform BuildResults(Parts parts, GameObject gameUi, GameObject controls)
    {
        var gm = parts.results;
        gm.GameUIPanel = gameUi;
        gm.GameControllingPanel = controls;
        var results = RaceUIBuilder.Canvas("Finishing Panel", 20, false);
        gm.FinishingPanel = results.gameObject;
        var r = results.transform;
        var dim = RaceUIBuilder.Panel(r, "Dim", new Rect(0, 0, 1280, 720), new Color(0f, 0f, 0f, 0.45f), ImageShape.Rectangle);
        var box = RaceUIBuilder.Panel(dim.transform, "Box", new Rect(240, 40, 800, 640), RaceUIBuilder.PanelColour);
        var b = box.transform;
        gm.WinOrlossText = RaceUIBuilder.Label(b, "Win Or Loss", GameManager.WinText, new Rect(0, 14, 800, 80), 64, TextAnchor.MiddleCenter, RaceUIBuilder.Accent);
        var starColour = new Color(1f, 0.82f, 0.1f);
        for (int i = 0; i < 3; i++)
        {
            RaceUIBuilder.Panel(b, "Star Slot " + (i + 1), new Rect(280 + i * 86, 100, 72, 72), new Color(1f, 1f, 1f, 0.15f), ImageShape.Star);
            var star = RaceUIBuilder.Panel(b, "Star " + (i + 1), new Rect(280 + i * 86, 100, 72, 72), starColour, ImageShape.Star, false).gameObject;
            if (i == 0) gm.star1 = star; else if (i == 1) gm.star2 = star; else gm.star3 = star;
        }

        float top = 190;
        RaceUIBuilder.Label(b, "Reward Caption", "REWARD", new Rect(260, top, 160, 32), 24, TextAnchor.MiddleCenter, RaceUIBuilder.Accent);
        RaceUIBuilder.Label(b, "Bonus Caption", "BONUS", new Rect(430, top, 160, 32), 24, TextAnchor.MiddleCenter, RaceUIBuilder.Accent);
        RaceUIBuilder.Label(b, "Total Caption", "TOTAL", new Rect(600, top, 160, 32), 24, TextAnchor.MiddleCenter, RaceUIBuilder.Accent);
        RaceUIBuilder.Label(b, "XP Caption", "XP", new Rect(60, top + 36, 180, 40), 30, TextAnchor.MiddleLeft);
        RaceUIBuilder.Label(b, "Gold Caption", "GOLD", new Rect(60, top + 80, 180, 40), 30, TextAnchor.MiddleLeft);
        gm.RewardXp = RaceUIBuilder.Label(b, "Reward Xp", "0", new Rect(260, top + 36, 160, 40), 32);
        gm.BonusXp = RaceUIBuilder.Label(b, "Bonus Xp", "0", new Rect(430, top + 36, 160, 40), 32);
        gm.TotalRewardXp = RaceUIBuilder.Label(b, "Total Xp", "0", new Rect(600, top + 36, 160, 40), 32);
        gm.RewardGold = RaceUIBuilder.Label(b, "Reward Gold", "0", new Rect(260, top + 80, 160, 40), 32);
        gm.BonusGold = RaceUIBuilder.Label(b, "Bonus Gold", "0", new Rect(430, top + 80, 160, 40), 32);
        gm.TotalRewardGold = RaceUIBuilder.Label(b, "Total Gold", "0", new Rect(600, top + 80, 160, 40), 32);

        gm.lastposition1Parameter = ComparisonRow(b, "Row 1", 340, out gm.Player1textfilePosition, out gm.Player1name, out gm.Player1textFileTime, out gm.BBPlayer1);
        gm.lastposition2Parameter = ComparisonRow(b, "Row 2", 400, out gm.Player2textfilePosition, out gm.Player2name, out gm.Player2textFileTime, out gm.BBPlayer2);

        // The results' restart is the instant retry: the same level again, at once.
        RaceUIBuilder.Button(b, "Restart Button", "RETRY", new Rect(150, 540, 220, 64), parts.clock.RestartButton);
        RaceUIBuilder.Button(b, "Quit Button", "QUIT", new Rect(430, 540, 220, 64), parts.clock.QuitButton);

        // Confetti in front of the chase camera.
        var confetti = new GameObject("Celebration", parts.vehicleCamera.transform, false);
        confetti.transform.localPosition = new Vector3(0f, -1.5f, 7f);
        var fx = confetti.AddComponent<ParticleSystem>();
        fx.playOnAwake = true;
        fx.loop = true;
        fx.maxParticles = 400;
        fx.burstCount = 120;
        fx.emission.rateOverTime = 90f;
        fx.startSpeed = 9f;
        fx.startLifetime = 2.2f;
        fx.startSize = 0.12f;
        fx.spreadDegrees = 35f;
        fx.gravityModifier = 0.35f;
        fx.startColor = new Color(1f, 0.85f, 0.2f);
        fx.endColor = new Color(0.9f, 0.2f, 0.6f, 0f);
        gm.particles = confetti;
        return b;
    }

    private static GameObject ComparisonRow(Transform parent, string name, float y, out Text place, out Text who, out Text time, out Text bb)
    {
        var row = RaceUIBuilder.Panel(parent, name, new Rect(60, y, 680, 52), new Color(1f, 1f, 1f, 0.08f));
        var t = row.transform;
        place = RaceUIBuilder.Label(t, "Position", "1", new Rect(10, 0, 60, 52), 30);
        who = RaceUIBuilder.Label(t, "Name", "YOU", new Rect(80, 0, 240, 52), 30, TextAnchor.MiddleLeft);
        time = RaceUIBuilder.Label(t, "Time", "", new Rect(330, 0, 220, 52), 28);
        bb = RaceUIBuilder.Label(t, "BB", "", new Rect(560, 0, 110, 52), 28, TextAnchor.MiddleRight, RaceUIBuilder.Accent);
        return row.gameObject;
    }
}
