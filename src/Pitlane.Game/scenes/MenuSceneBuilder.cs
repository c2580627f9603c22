namespace Pitlane.Game.Scenes;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Content.Meshes;
using Pitlane.Game.Content.Sound;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Frontend;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

/// <summary>
/// The menu scene: a showroom with the garage car on a turntable behind every panel, the title bar
/// with coins, experience and level, and the panels of the menu, each hidden until it is opened.
/// </summary>
public sealed class MenuSceneBuilder
{
    /// <summary>Prices of cars 0 to 10; car 0 is owned from the start.</summary>
    public static readonly int[] CarPrices = { 0, 600, 1200, 2000, 3000, 4200, 5600, 7200, 9000, 11000, 13500 };

    /// <summary>The page the more-games button opens.</summary>
    public const string MoreGamesLink = "https://example.com/pitlane/more-games";

    public const int Face1Levels = 30;
    public const int OtherFaceLevels = 11;

    private static readonly string[] ModeNames = { "RACE GAME", "CHECKPOINT MODE", "CRUSH MODE", "DESTROY MODE" };
    private static readonly string[] ModeBlurbs =
    {
        "Finish in the top three",
        "Beat the clock alone",
        "Checkpoints and rivals",
        "Outrun the chasers",
    };

    private MainMenuPanel _menu;
    private PlayerCalculation _wallet;
    private UnlockSystem _unlock;
    private GameLevelUnlockedSystem _levels;
    private GarageSystem _garage;
    private Transform _canvas;
    private GameObject _showCar;

    public static void Build(Scene scene) => new MenuSceneBuilder().BuildScene();

    private void BuildScene()
    {
        // Adverts first, so their service is started before the home panel takes its cadence step.
        var ads = new GameObject("Ads");
        ads.AddComponent<AdsManager>();
        ads.AddComponent<Videoads>();
        var systems = new GameObject("Menu Systems");
        _menu = systems.AddComponent<MainMenuPanel>();
        _wallet = systems.AddComponent<PlayerCalculation>();
        _unlock = systems.AddComponent<UnlockSystem>();
        _levels = systems.AddComponent<GameLevelUnlockedSystem>();
        _garage = systems.AddComponent<GarageSystem>();

        BuildShowroom();
        BuildAudio();

        var canvasObject = new GameObject("Menu Canvas");
        canvasObject.AddComponent<Canvas>();
        _canvas = canvasObject.transform;

        BuildTopBar();
        _menu.MainPanel = BuildHome();
        _menu.GaragePanel = BuildGarage();
        _menu.upgradePanel = BuildUpgrade();
        _menu.ControlPanel = BuildControl();
        _menu.RaceTypePanel = BuildRaceType();
        _menu.GraphicPanel = BuildGraphics();
        _menu.MoreGamePanel = BuildMoreGames();
        _menu.Racepanel = BuildLevelList("Race Panel", 1, Face1Levels, 10, _unlock.Face1Button, _levels.Face1Button);
        _menu.Checkpoint1panel = BuildLevelList("Checkpoint1 Panel", 2, OtherFaceLevels, 6, _unlock.Face2Button, _levels.Face2Button);
        _menu.Checkpoint2panel = BuildLevelList("Checkpoint2 Panel", 3, OtherFaceLevels, 6, _unlock.Face3Button, _levels.Face3Button);
        _menu.Checkpoint3panel = BuildLevelList("Checkpoint3 Panel", 4, OtherFaceLevels, 6, _unlock.Face4Button, _levels.Face4Button);

        LoadingPageBuilder.Build();
        StoreNotice.Build(repeatLasting: true);
        // Escape starts the menu afresh, which lands on the home panel.
        systems.AddComponent<Demoo>();

        _garage.Cars = _showCar;
        _garage.carPrice = new List<int>(CarPrices);
        _garage.cartexture = new List<Texture2D>(CarPaintTextures.All);
        // Away from the garage the turntable shows the car the player races with.
        var onShow = _showCar.AddComponent<RacingCarOnShow>();
        onShow.menu = _menu;
        onShow.garage = _garage;
    }

    private static void WatchRewardVideo()
    {
        if (AdsManager.instance != null) AdsManager.instance.ShowRewardedAd(true);
    }

    // ---- showroom -----------------------------------------------------------------------------

    private void BuildShowroom()
    {
        RenderSettings.skyColor = new Color(0.16f, 0.22f, 0.38f);
        RenderSettings.horizonColor = new Color(0.55f, 0.45f, 0.5f);
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.52f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.3f, 0.3f, 0.4f);
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 120f;

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        camera.backgroundColor = new Color(0.16f, 0.2f, 0.32f);
        camera.farClipPlane = 300f;
        var framing = cameraObject.AddComponent<ShowroomCamera>();
        framing.menu = _menu;
        cameraObject.transform.position = new Vector3(-1.8f, 2.8f, -7.2f);
        cameraObject.transform.LookAt(new Vector3(-1.8f, 0.6f, 0f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.localEulerAngles = new Vector3(50f, -35f, 0f);

        var floor = Solid("Floor", ShowroomMeshes.Cylinder(60f, 0.2f, 48, "Floor"), new Vector3(0f, -0.1f, 0f), Color.white);
        var floorMaterial = floor.GetComponent<MeshRenderer>().material;
        floorMaterial.mainTexture = ShowroomMeshes.FloorTiles();
        floorMaterial.mainTextureScale = new System.Numerics.Vector2(40f, 40f);
        floorMaterial.smoothness = 0.5f;
        Solid("Turntable Rim", ShowroomMeshes.Cylinder(3.6f, 0.14f, 48, "Rim"), new Vector3(0f, 0.07f, 0f), MenuWidgets.Accent);

        var table = Solid("Turntable", ShowroomMeshes.Cylinder(3.4f, 0.2f, 48, "Turntable"), new Vector3(0f, 0.1f, 0f), new Color(0.1f, 0.11f, 0.13f));
        table.AddComponent<Turntable>();
        table.GetComponent<MeshRenderer>().material.smoothness = 0.7f;

        // The garage shows every car on one model; its body is the first renderer, so the paint lands on it.
        _showCar = CarFactory.BuildDisplayModel(0, table.transform);
        _showCar.name = "Show Car";
        _showCar.transform.localPosition = new Vector3(0f, 0.1f, 0f); // on the table top: the model stands on its wheels

        // A ring of wall panels with lit strips closes the showroom and gives the view depth.
        var panelMesh = ShowroomMeshes.Box(new Vector3(7.6f, 7f, 0.4f), "Wall Panel");
        var stripMesh = ShowroomMeshes.Box(new Vector3(7.2f, 0.18f, 0.1f), "Wall Strip");
        var wallMaterial = new Material(new Color(0.14f, 0.16f, 0.22f), "Wall");
        var stripMaterial = new Material(MenuWidgets.Accent, "Wall Strip") { emission = MenuWidgets.Accent * 0.9f };
        var lampMaterial = new Material(Color.white, "Wall Lamp") { emission = new Color(0.95f, 0.95f, 1f) };
        const int wallPanels = 16;
        const float wallRadius = 19f;
        for (int i = 0; i < wallPanels; i++)
        {
            float yaw = 360f * i / wallPanels;
            float a = yaw * MathF.PI / 180f;
            var wall = new GameObject("Wall " + i);
            wall.transform.position = new Vector3(MathF.Sin(a) * wallRadius, 3.5f, MathF.Cos(a) * wallRadius);
            wall.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
            Dress(wall, panelMesh, wallMaterial);
            var strip = new GameObject("Wall Strip " + i, wall.transform);
            strip.transform.localPosition = new Vector3(0f, -2.4f, -0.25f);
            Dress(strip, stripMesh, stripMaterial);
            var lamp = new GameObject("Wall Lamp " + i, wall.transform);
            lamp.transform.localPosition = new Vector3(0f, 1.6f, -0.25f);
            lamp.transform.localScale = new Vector3(0.5f, 2f, 1f);
            Dress(lamp, stripMesh, lampMaterial);
        }
    }

    private static GameObject Solid(string name, Mesh mesh, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        Dress(go, mesh, color);
        return go;
    }

    private static void Dress(GameObject go, Mesh mesh, Color color) => Dress(go, mesh, new Material(color, go.name));

    private static void Dress(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private void BuildAudio()
    {
        var audio = new GameObject("Menu Audio");
        _menu.Music = Source(audio.transform, "Music", loop: true, SoundClips.MenuMusic, 0.6f);
        _menu.vfxSound = Source(audio.transform, "Click Sound", loop: false, SoundClips.Click, 0.8f);
        _menu.Upgradesound = Source(audio.transform, "Upgrade Sound", loop: false, SoundClips.Garage, 0.9f);
    }

    private static AudioSource Source(Transform parent, string name, bool loop, AudioClip clip, float volume)
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        source.playOnAwake = loop;
        source.spatialBlend = 0f;
        source.ignoreListenerPause = true;
        return source;
    }

    // ---- title bar ----------------------------------------------------------------------------

    private void BuildTopBar()
    {
        var bar = MenuWidgets.Box(_canvas, "Title Bar", new Rect(0, 0, 1280, 64), new Color(0.03f, 0.04f, 0.08f, 0.92f), ImageShape.Rectangle, catchesClicks: true).transform;
        MenuWidgets.Box(bar, "Title Accent", new Rect(0, 62, 1280, 3), MenuWidgets.Accent, ImageShape.Rectangle);

        MenuWidgets.Box(bar, "Level Badge", new Rect(16, 12, 120, 40), MenuWidgets.Accent);
        _wallet.Playerlevel = MenuWidgets.Label(bar, "Level Text", new Rect(16, 12, 120, 40), "LVL. 0", 22, TextAnchor.MiddleCenter, MenuWidgets.Ink);
        _wallet.Playerlevel.shadow = false;
        MenuWidgets.Box(bar, "Xp Badge", new Rect(146, 12, 150, 40), MenuWidgets.CardLight);
        _wallet.PlayerXp = MenuWidgets.Label(bar, "Xp Text", new Rect(146, 12, 150, 40), "XP. 0", 22);

        _menu.Topdetail = MenuWidgets.Label(bar, "Title Text", new Rect(340, 0, 600, 64), "HOME", 34);

        MenuWidgets.Box(bar, "Star Badge", new Rect(934, 12, 150, 40), MenuWidgets.CardLight);
        MenuWidgets.Box(bar, "Star Icon", new Rect(942, 17, 30, 30), MenuWidgets.Gold, ImageShape.Star);
        _unlock.TotalStartext = MenuWidgets.Label(bar, "Total Stars Text", new Rect(976, 12, 104, 40), "0 / 0", 20, TextAnchor.MiddleLeft);

        MenuWidgets.Box(bar, "Coin Badge", new Rect(1094, 12, 170, 40), MenuWidgets.CardLight);
        MenuWidgets.Coin(bar, "Coin Icon", 1102, 17, 30);
        _wallet.CoinText = MenuWidgets.Label(bar, "Coin Text", new Rect(1140, 12, 118, 40), "0", 24, TextAnchor.MiddleLeft, MenuWidgets.Gold);
    }

    private GameObject Panel(string name) => MenuWidgets.Group(_canvas, name, new Rect(0, 0, 1280, 720), active: false);

    private static Button Back(Transform panel, Action onClick) =>
        MenuWidgets.MakeButton(panel, panel.gameObject.name + " Back", new Rect(24, 84, 140, 48), "< BACK", onClick, MenuWidgets.CardLight, fontSize: 22);

    // ---- home ---------------------------------------------------------------------------------

    private GameObject BuildHome()
    {
        var panel = Panel("Main Panel");
        var p = panel.transform;
        var card = MenuWidgets.Box(p, "Home Card", new Rect(40, 96, 400, 596), MenuWidgets.Card, catchesClicks: true).transform;
        MenuWidgets.Label(card, "Game Name", new Rect(0, 16, 400, 64), "PITLANE", 54, TextAnchor.MiddleCenter, MenuWidgets.Accent);
        MenuWidgets.Label(card, "Game Tagline", new Rect(0, 76, 400, 28), "street racing championship", 18, TextAnchor.MiddleCenter, new Color(0.75f, 0.78f, 0.85f));

        MenuWidgets.MakeButton(card, "Play Button", new Rect(40, 122, 320, 72), "PLAY", _menu.AccessRaceTypePanel, MenuWidgets.Accent, MenuWidgets.Ink, 36);
        string[] captions = { "GARAGE", "CONTROL", "GRAPHICS", "MORE GAMES", "EXIT" };
        Action[] actions = { _menu.AccessGaragePanel, _menu.AccessControlPanel, _menu.AccessGraphicPanel, _menu.AccessMoreGamePanel, _menu.ExitApplication };
        string[] names = { "Garage Button", "Control Button", "Graphics Button", "More Games Button", "Exit Button" };
        for (int i = 0; i < captions.Length; i++)
            MenuWidgets.MakeButton(card, names[i], new Rect(40, 212 + i * 64, 320, 52), captions[i], actions[i], fontSize: 24);

        _menu.ButtonMusic = Toggle(p, "Music Button", new Rect(1000, 620, 120, 64), "MUSIC", DataFile.Music, _menu.musicButton);
        _menu.ButtonVFX = Toggle(p, "Sound Button", new Rect(1136, 620, 120, 64), "SOUND", DataFile.Vfx, _menu.VfxButton);
        MenuWidgets.MakeButton(p, "Reward Video Button", new Rect(1000, 540, 256, 64), "WATCH A VIDEO FOR 100 COINS", WatchRewardVideo, MenuWidgets.Accent, MenuWidgets.Ink, 16);
        return panel;
    }

    private static Image Toggle(Transform parent, string name, Rect rect, string caption, string key, Action onClick)
    {
        var button = MenuWidgets.MakeButton(parent, name, rect, null, onClick, Color.black);
        var t = button.transform;
        MenuWidgets.Label(t, name + " Caption", new Rect(0, 6, rect.width, 28), caption, 20);
        var state = MenuWidgets.Label(t, name + " State", new Rect(0, 32, rect.width, 26), "ON", 18, TextAnchor.MiddleCenter, new Color(0.8f, 0.85f, 0.9f));
        var watcher = button.gameObject.AddComponent<StoredToggleCaption>();
        watcher.label = state;
        watcher.key = key;
        return button.targetGraphic;
    }

    // ---- garage and upgrades ------------------------------------------------------------------

    private GameObject BuildGarage()
    {
        var panel = Panel("Garage Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);

        MenuWidgets.MakeButton(p, "Previous Car Button", new Rect(60, 330, 84, 84), "<", _garage.PreviousCar, MenuWidgets.CardLight, fontSize: 44, shape: ImageShape.Circle);
        MenuWidgets.MakeButton(p, "Next Car Button", new Rect(1136, 330, 84, 84), ">", _garage.NextCar, MenuWidgets.CardLight, fontSize: 44, shape: ImageShape.Circle);

        var card = MenuWidgets.Box(p, "Garage Card", new Rect(340, 556, 600, 146), MenuWidgets.Card, catchesClicks: true).transform;
        var caption = card.gameObject.AddComponent<GarageCarCaption>();
        caption.garage = _garage;
        caption.nameLabel = MenuWidgets.Label(card, "Car Name", new Rect(20, 10, 300, 40), "CAR 1 / 11", 30, TextAnchor.MiddleLeft);
        caption.stateLabel = MenuWidgets.Label(card, "Car State", new Rect(320, 10, 260, 40), "OWNED", 22, TextAnchor.MiddleRight, MenuWidgets.Accent);

        // Shown while the car on show is for sale.
        var price = MenuWidgets.Label(card, "Car Price", new Rect(70, 70, 200, 56), "0", 32, TextAnchor.MiddleLeft, MenuWidgets.Gold);
        MenuWidgets.Coin(price.transform, "Car Price Coin", -50, 10, 36);
        _garage.PriceText = price;
        var tint = card.gameObject.AddComponent<CarPriceTint>();
        tint.garage = _garage;
        tint.priceLabel = price;
        _garage.UnlockedButton = MenuWidgets.MakeButton(card, "Buy Car Button", new Rect(300, 66, 280, 62), "BUY", _garage.CarUnlockButton, MenuWidgets.Accent, MenuWidgets.Ink, 30).gameObject;

        // Shown instead when the car is owned.
        var owned = MenuWidgets.Group(card, "Owned Car Controls", new Rect(0, 60, 600, 80));
        MenuWidgets.MakeButton(owned.transform, "Upgrade Car Button", new Rect(20, 6, 270, 62), "UPGRADE", _menu.AccessUpgradePanel, fontSize: 28);
        MenuWidgets.Label(owned.transform, "Chosen Mark", new Rect(310, 6, 270, 62), "READY TO RACE", 22, TextAnchor.MiddleCenter, new Color(0.6f, 0.9f, 0.6f));
        caption.selectButton = MenuWidgets.MakeButton(owned.transform, "Select Car Button", new Rect(310, 6, 270, 62), "SELECT", _garage.Carselection, MenuWidgets.Accent, MenuWidgets.Ink, 28).gameObject;
        _garage.CarUpgradeButton = owned;
        return panel;
    }

    private GameObject BuildUpgrade()
    {
        var panel = Panel("Upgrade Panel");
        var p = panel.transform;
        Back(p, _menu.AccessGaragePanel);

        var card = MenuWidgets.Box(p, "Upgrade Card", new Rect(720, 84, 536, 616), MenuWidgets.Card, catchesClicks: true).transform;
        var caption = card.gameObject.AddComponent<GarageCarCaption>();
        caption.garage = _garage;
        caption.nameLabel = MenuWidgets.Label(card, "Upgrade Car Name", new Rect(24, 12, 300, 44), "CAR 1 / 11", 30, TextAnchor.MiddleLeft);
        caption.stateLabel = MenuWidgets.Label(card, "Upgrade Car State", new Rect(260, 12, 252, 44), "OWNED", 20, TextAnchor.MiddleRight, MenuWidgets.Accent);

        // Bar ranges reach the fullest bar of the last car fully upgraded.
        _garage.Speedslider = UpgradeRow(card, 0, "SPEED", DataFile.UpgradeSpeed, GarageSystem.SpeedPrice, 170, _garage.UpgradeSpeed, out _garage.UpgradeSpeedButton, out _garage.Speedpricetext);
        _garage.AccSlider = UpgradeRow(card, 1, "ACCELERATION", DataFile.upgradeAcc, GarageSystem.AccPrice, 146, _garage.UpgradeAcc, out _garage.UpgradeAccButton, out _garage.AccPricetext);
        _garage.BrakeSlider = UpgradeRow(card, 2, "BRAKE", DataFile.Upgradebrake, GarageSystem.BrakePrice, 110, _garage.UpgradeBrake, out _garage.UpgradeBrakeButton, out _garage.BrakePriceText);
        _garage.ControlSlider = UpgradeRow(card, 3, "CONTROL", DataFile.UpgradeControlling, GarageSystem.ControlPrice, 93, _garage.UpgradeControlling, out _garage.UpgradeControllingButton, out _garage.ControlPriceText);
        return panel;
    }

    private Slider UpgradeRow(Transform card, int row, string caption, string keyPrefix, Func<int, int, int> cost, float max, Action buy, out GameObject button, out Text price)
    {
        float y = 76 + row * 134;
        var rowBox = MenuWidgets.Box(card, caption + " Row", new Rect(16, y, 504, 120), MenuWidgets.CardLight).transform;
        MenuWidgets.Label(rowBox, caption + " Caption", new Rect(16, 10, 300, 32), caption, 24, TextAnchor.MiddleLeft);
        var level = rowBox.gameObject.AddComponent<UpgradeLevelCaption>();
        level.garage = _garage;
        level.keyPrefix = keyPrefix;
        level.label = MenuWidgets.Label(rowBox, caption + " Level", new Rect(16, 84, 290, 26), "LVL 0 / 11", 18, TextAnchor.MiddleLeft, new Color(0.75f, 0.78f, 0.85f));
        var bar = MenuWidgets.Bar(rowBox, caption + " Bar", new Rect(16, 56, 290, 22), max);
        MenuWidgets.Label(rowBox, caption + " Max", new Rect(330, 36, 160, 56), "MAX", 28, TextAnchor.MiddleCenter, MenuWidgets.Accent);
        var buyButton = MenuWidgets.MakeButton(rowBox, caption + " Upgrade Button", new Rect(330, 36, 160, 56), null, buy, MenuWidgets.Accent);
        MenuWidgets.Label(buyButton.transform, caption + " Plus", new Rect(8, 0, 40, 56), "+", 36, TextAnchor.MiddleCenter, MenuWidgets.Ink).shadow = false;
        price = MenuWidgets.Label(buyButton.transform, caption + " Price", new Rect(44, 0, 108, 56), "0", 26, TextAnchor.MiddleCenter, MenuWidgets.Ink);
        price.shadow = false;
        level.price = cost;
        level.priceLabel = price;
        level.affordable = MenuWidgets.Ink;
        button = buyButton.gameObject;
        return bar;
    }

    // ---- settings -----------------------------------------------------------------------------

    private GameObject BuildControl()
    {
        var panel = Panel("Control Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);
        var card = MenuWidgets.Box(p, "Control Card", new Rect(190, 170, 900, 400), MenuWidgets.Card, catchesClicks: true).transform;
        MenuWidgets.Label(card, "Control Hint", new Rect(0, 20, 900, 40), "How you steer in the race", 26);
        string[] captions = { "TOUCH", "TILT", "STEERING WHEEL" };
        string[] hints = { "arrow buttons", "lean to steer", "turn the wheel" };
        string[] names = { "Touch Control Button", "Tilt Control Button", "Steering Control Button" };
        var images = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            int choice = i;
            var button = MenuWidgets.MakeButton(card, names[i], new Rect(40 + i * 280, 100, 260, 200), null, () => _menu.ControllingGame(choice), Color.white);
            var t = button.transform;
            MenuWidgets.Label(t, names[i] + " Caption", new Rect(0, 60, 260, 44), captions[i], 28, TextAnchor.MiddleCenter, MenuWidgets.Ink).shadow = false;
            MenuWidgets.Label(t, names[i] + " Hint", new Rect(0, 110, 260, 30), hints[i], 18, TextAnchor.MiddleCenter, new Color(0.3f, 0.32f, 0.38f)).shadow = false;
            images[i] = button.targetGraphic;
        }
        MenuWidgets.Label(card, "Control Footnote", new Rect(0, 318, 900, 34), "Keyboard and gamepad always work too", 20, TextAnchor.MiddleCenter, new Color(0.7f, 0.74f, 0.8f));
        MenuWidgets.Label(card, "Rescue Footnote", new Rect(0, 352, 900, 34), "Stuck or off the road? R (gamepad Y) puts you back on the track", 20, TextAnchor.MiddleCenter, new Color(0.7f, 0.74f, 0.8f));
        _menu.ButtontouchControl = images[0];
        _menu.ButtonTiltControl = images[1];
        _menu.ButtonSterringControl = images[2];
        return panel;
    }

    private GameObject BuildGraphics()
    {
        var panel = Panel("Graphic Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);
        var card = MenuWidgets.Box(p, "Graphics Card", new Rect(140, 170, 1000, 400), MenuWidgets.Card, catchesClicks: true).transform;
        MenuWidgets.Label(card, "Graphics Hint", new Rect(0, 20, 1000, 40), "Pick the look your computer runs smoothly", 26);
        string[] captions = { "LOW", "MEDIUM", "HIGH", "ULTRA" };
        string[] names = { "Low Graphics Button", "Medium Graphics Button", "High Graphics Button", "Ultra Graphics Button" };
        var images = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            int level = i;
            var q = QualitySettings.Levels[i];
            var button = MenuWidgets.MakeButton(card, names[i], new Rect(40 + i * 235, 100, 215, 220), null, () => _menu.GraphicsGame(level), Color.black);
            var t = button.transform;
            MenuWidgets.Label(t, names[i] + " Caption", new Rect(0, 30, 215, 44), captions[i], 30);
            MenuWidgets.Label(t, names[i] + " Scale", new Rect(0, 96, 215, 26), "render " + (int)MathF.Round(q.renderScale * 100) + "%", 18, TextAnchor.MiddleCenter, new Color(0.8f, 0.83f, 0.9f));
            MenuWidgets.Label(t, names[i] + " Shadows", new Rect(0, 126, 215, 26), q.shadows ? "shadows, smooth edges" : "no shadows", 18, TextAnchor.MiddleCenter, new Color(0.8f, 0.83f, 0.9f));
            MenuWidgets.Label(t, names[i] + " Distance", new Rect(0, 156, 215, 26), "view " + (int)q.drawDistance + " m", 18, TextAnchor.MiddleCenter, new Color(0.8f, 0.83f, 0.9f));
            images[i] = button.targetGraphic;
        }
        _menu.ButtonGraphicslow = images[0];
        _menu.ButtonGraphicsMedium = images[1];
        _menu.ButtonGraphicsHigh = images[2];
        _menu.ButtonGraphicsUltra = images[3];
        return panel;
    }

    private GameObject BuildMoreGames()
    {
        var panel = Panel("More Game Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);
        var card = MenuWidgets.Box(p, "More Games Card", new Rect(290, 200, 700, 320), MenuWidgets.Card, catchesClicks: true).transform;
        MenuWidgets.Label(card, "More Games Heading", new Rect(0, 30, 700, 50), "MORE RACING", 38, TextAnchor.MiddleCenter, MenuWidgets.Accent);
        MenuWidgets.Label(card, "More Games Text", new Rect(0, 96, 700, 60), "New tracks and cars from the same workshop", 24);
        MenuWidgets.MakeButton(card, "Open More Games Button", new Rect(190, 196, 320, 72), "VISIT WEBSITE", () => _menu.LinkMoreGame(MoreGamesLink), MenuWidgets.Accent, MenuWidgets.Ink, 28);
        return panel;
    }

    // ---- race type and level lists --------------------------------------------------------------

    private GameObject BuildRaceType()
    {
        var panel = Panel("Race Type Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);
        Action[] opens = { _menu.AccessRacepanel, _menu.AccessCheckpoint1, _menu.AccessCheckpoint2, _menu.AccessCheckpoint3 };
        var tallies = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            int mode = i + 1;
            float x = 64 + i * 296;
            var card = MenuWidgets.Box(p, "Mode " + mode + " Card", new Rect(x, 160, 264, 420), MenuWidgets.Card, catchesClicks: true).transform;
            MenuWidgets.Box(card, "Mode " + mode + " Emblem", new Rect(82, 30, 100, 100), MenuWidgets.CardLight, ImageShape.Circle);
            MenuWidgets.Label(card, "Mode " + mode + " Number", new Rect(82, 30, 100, 100), mode.ToString(), 52, TextAnchor.MiddleCenter, MenuWidgets.Accent);
            MenuWidgets.Label(card, "Mode " + mode + " Name", new Rect(0, 150, 264, 40), ModeNames[i], 26);
            MenuWidgets.Label(card, "Mode " + mode + " Blurb", new Rect(0, 190, 264, 30), ModeBlurbs[i], 18, TextAnchor.MiddleCenter, new Color(0.75f, 0.78f, 0.85f));
            MenuWidgets.Box(card, "Mode " + mode + " Star", new Rect(78, 236, 30, 30), MenuWidgets.Gold, ImageShape.Star);
            tallies[i] = MenuWidgets.Label(card, "Mode " + mode + " Stars", new Rect(114, 236, 120, 30), "0 / 0", 22, TextAnchor.MiddleLeft);
            MenuWidgets.MakeButton(card, "Mode " + mode + " Button", new Rect(32, 290, 200, 60), "PLAY", opens[i], MenuWidgets.Accent, MenuWidgets.Ink, 28);
            MenuWidgets.MakeButton(card, "Mode " + mode + " Info Button", new Rect(32, 360, 200, 44), "ABOUT", () => _menu.AccessRaceDetail(mode), MenuWidgets.CardLight, fontSize: 20);
        }
        _unlock.textface1star = tallies[0];
        _unlock.textface2star = tallies[1];
        _unlock.textface3star = tallies[2];
        _unlock.textface4star = tallies[3];

        // The description sits over the cards; only the race type panel opens or closes it.
        var detail = MenuWidgets.Group(p, "Race Detail Panel", new Rect(0, 64, 1280, 656), active: false);
        MenuWidgets.Box(detail.transform, "Race Detail Shade", new Rect(0, 0, 1280, 656), new Color(0f, 0f, 0f, 0.55f), ImageShape.Rectangle, catchesClicks: true);
        var box = MenuWidgets.Box(detail.transform, "Race Detail Card", new Rect(340, 190, 600, 260), MenuWidgets.CardLight).transform;
        _menu.RaceDetailInfotext = MenuWidgets.Label(box, "Race Detail Text", new Rect(20, 40, 560, 100), "", 32);
        MenuWidgets.MakeButton(box, "Race Detail Close Button", new Rect(200, 170, 200, 60), "OK", () => _menu.RaceDetailPanel.SetActive(false), MenuWidgets.Accent, MenuWidgets.Ink, 28);
        _menu.RaceDetailPanel = detail;
        return panel;
    }

    private GameObject BuildLevelList(string name, int face, int count, int columns, List<Button> buttons, Action<int> choose)
    {
        var panel = Panel(name);
        var p = panel.transform;
        Back(p, _menu.AccessRaceTypePanel);

        const float cellW = 104f, cellH = 150f, gapX = 12f, gapY = 18f;
        int rows = (count + columns - 1) / columns;
        float gridW = columns * cellW + (columns - 1) * gapX;
        float gridH = rows * cellH + (rows - 1) * gapY;
        float cardW = gridW + 64f, cardH = gridH + 64f;
        var card = MenuWidgets.Box(p, name + " Card", new Rect((1280 - cardW) / 2f, 150 + (550 - cardH) / 2f, cardW, cardH), MenuWidgets.Card, catchesClicks: true).transform;

        for (int i = 0; i < count; i++)
        {
            int level = i + 1;
            int row = i / columns, col = i % columns;
            // A short last row sits centred under the full ones.
            int inRow = Math.Min(columns, count - row * columns);
            float rowOffset = (columns - inRow) * (cellW + gapX) / 2f;
            var rect = new Rect(32 + rowOffset + col * (cellW + gapX), 32 + row * (cellH + gapY), cellW, cellH);
            buttons.Add(LevelButton(card, "Face" + face + " Level " + level, rect, face, level, () => choose(level)));
        }
        return panel;
    }

    private static Button LevelButton(Transform parent, string name, Rect rect, int face, int level, Action onClick)
    {
        var button = MenuWidgets.MakeButton(parent, name, rect, null, onClick, MenuWidgets.ButtonFace);
        var t = button.transform;
        var number = MenuWidgets.Label(t, name + " Number", new Rect(0, 14, rect.width, 70), level.ToString(), 44);
        var lockIcon = MenuWidgets.Lock(t, name + " Lock", new Rect(rect.width / 2 - 18, 26, 36, 44));
        lockIcon.SetActive(false);

        var stars = button.gameObject.AddComponent<LevelStar>();
        stars.FaceNumber = face;
        stars.LevelNumber = level;
        var earned = new GameObject[3];
        for (int s = 0; s < 3; s++)
        {
            var slot = new Rect(8 + s * 30, 100, 28, 28);
            MenuWidgets.Box(t, name + " Star Slot " + (s + 1), slot, MenuWidgets.DimStar, ImageShape.Star);
            earned[s] = MenuWidgets.Box(t, name + " Star " + (s + 1), slot, MenuWidgets.Gold, ImageShape.Star).gameObject;
            earned[s].SetActive(false);
        }
        stars.Star1 = earned[0];
        stars.Star2 = earned[1];
        stars.Star3 = earned[2];

        var badge = button.gameObject.AddComponent<LevelLockBadge>();
        badge.button = button;
        badge.badge = lockIcon;
        badge.caption = number.gameObject;
        return button;
    }
}
