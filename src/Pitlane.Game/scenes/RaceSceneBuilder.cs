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
using Pitlane.Game.Widgets;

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
        /// <summary>The three tracks by index; one the stored race does not use is not built (null).</summary>
        public readonly List<BuiltTrack> tracks = new();
        public RaceGoalHud goals;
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
        // The day sky and haze from scratch: the menu's showroom leaves its dusk sky and dark fog behind.
        RenderSettings.Reset();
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
        // The grid is heard from where it is seen: without a listener the mixer would play every
        // car on every track at full level before the countdown.
        startCam.AddComponent<AudioListener>();
        parts.startingCamera = startCam;

        var vehicleCam = new GameObject("Vorn Camera");
        // The lens sits on a child: the rig follows the car, the look-back key turns only the view.
        var vc = new GameObject("View", vehicleCam.transform).AddComponent<Camera>();
        vc.farClipPlane = 1600f;
        vehicleCam.AddComponent<VornCamera>();
        vehicleCam.AddComponent<AudioListener>();
        parts.vehicleCamera = vehicleCam;

        // Only the track the stored race uses (all three when it names no level): the others would
        // stay switched off all race and only cost building time and memory.
        int raced = RaceCatalogue.StoredTrackIndex();
        for (int i = 0; i < TrackDesigns.Count; i++)
            parts.tracks.Add(raced < 0 || i == raced ? TrackBuilder.Build(i, startCam.transform) : null);
        var built = parts.tracks.FindAll(t => t != null);

        parts.player = BuildPlayer(built[0]);
        if (autopilot) parts.player.gameObject.AddComponent<VornAIController>();
        int playerCar = Math.Clamp(PlayerPrefs.GetInt(DataFile.selectplayerCar), 0, CarPaintTextures.Count - 1);
        foreach (var track in built) BuildOpponents(track, playerCar);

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
        var fadeCanvas = WidgetFactory.Canvas("Rescue Fade", 15);
        fadeCanvas.keyboardNavigation = false;
        var fade = WidgetFactory.Box(fadeCanvas.transform, "Black", new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), new Color(0f, 0f, 0f, 0f), ImageShape.Rectangle);
        fade.Anchor(UIAnchor.Stretch, UIAnchor.Stretch);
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
        for (int i = 0; i < tr.Count; i++)
        {
            if (tr[i] == null) continue;
            var switched = setup.tracks[i];
            switched.waypoints = tr[i].waypointGroup;
            switched.brakePoints = tr[i].brakeGroup;
            switched.spawnPoints = tr[i].spawnGroup;
            switched.opponents = tr[i].enemyGroup;
            switched.opponentCars.AddRange(tr[i].enemyCollection);
            switched.finishLines.AddRange(tr[i].finishLines);
            switched.finishGroup = tr[i].finishGroup;
            switched.checkpoints = tr[i].checkpointGroup;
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
        Traffic.Build(built);
    }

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
}
