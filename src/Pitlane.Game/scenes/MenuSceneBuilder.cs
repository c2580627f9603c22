namespace Pitlane.Game.Scenes;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Frontend;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;
using Pitlane.Game.Widgets;

/// <summary>
/// The menu scene: a showroom with the garage car on a turntable behind every panel, the title bar
/// with coins, experience and level, and the panels of the menu, each hidden until it is opened.
/// </summary>
public sealed partial class MenuSceneBuilder
{
    /// <summary>Prices of cars 0 to 10; car 0 is owned from the start.</summary>
    public static readonly int[] CarPrices = { 0, 600, 1200, 2000, 3000, 4200, 5600, 7200, 9000, 11000, 13500 };

    /// <summary>The page the more-games button opens.</summary>
    public const string MoreGamesLink = "https://example.com/pitlane/more-games";

    private static readonly string[] ModeNames = { "RACE GAME", "CHECKPOINT MODE", "CRUSH MODE", "DESTROY MODE" };
    private static readonly string[] ModeBlurbs =
    {
        "Finish in the top three",
        "Beat the clock alone",
        "Checkpoints and rivals",
        "Outrun the chasers",
    };

    private static readonly Color Accent = new(1f, 0.55f, 0.1f);
    private static readonly Color Card = new(0.05f, 0.07f, 0.12f, 0.9f);
    private static readonly Color CardLight = new(0.12f, 0.16f, 0.26f, 0.92f);
    private static readonly Color ButtonFace = new(0.18f, 0.25f, 0.4f);
    private static readonly Color Gold = new(1f, 0.8f, 0.18f);
    private static readonly Color DimStar = new(0.3f, 0.32f, 0.38f);
    private static readonly Color Ink = new(0.08f, 0.09f, 0.12f);
    /// <summary>The small lines on a light choice card (the control cards, the chosen quality).</summary>
    private static readonly Color ChoiceHintInk = new(0.22f, 0.23f, 0.28f);
    /// <summary>Secondary white type: taglines, hints, levels.</summary>
    private static readonly Color Muted = new(0.75f, 0.78f, 0.85f);

    /// <summary>The title bar's height; panels start below it.</summary>
    private const float TitleBarHeight = 64f;

    private MainMenuPanel _menu;
    private PlayerCalculation _wallet;
    private UnlockSystem _unlock;
    private GameLevelUnlockedSystem _levels;
    private GarageSystem _garage;
    private Transform _canvas;
    private GameObject _showCar;

    public static void Build(Scene scene) => new MenuSceneBuilder().BuildScene();

    /// <summary>
    /// A hidden group over the page below the title bar, shaded whatever the window's shape, so
    /// nothing behind a question shows undimmed or takes a click until it is answered. Its children
    /// are placed from the bottom of the title bar.
    /// </summary>
    private static GameObject ShadedBelowTitle(Transform parent, string name, string shadeName)
    {
        var belowTitle = new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight - TitleBarHeight);
        var group = WidgetFactory.Group(parent, name, belowTitle with { y = TitleBarHeight }, active: false);
        group.GetComponent<Image>().Anchor(UIAnchor.Stretch, UIAnchor.Stretch);
        WidgetFactory.Box(group.transform, shadeName, belowTitle, new Color(0f, 0f, 0f, 0.55f), ImageShape.Rectangle, catchesClicks: true)
            .Anchor(UIAnchor.Stretch, UIAnchor.Stretch);
        return group;
    }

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
        _menu.Racepanel = BuildLevelList("Race Panel", RaceMode.Race, 10, _unlock.Face1Button, _levels.Face1Button);
        _menu.Checkpoint1panel = BuildLevelList("Checkpoint1 Panel", RaceMode.SoloTime, 6, _unlock.Face2Button, _levels.Face2Button);
        _menu.Checkpoint2panel = BuildLevelList("Checkpoint2 Panel", RaceMode.CheckpointRace, 6, _unlock.Face3Button, _levels.Face3Button);
        _menu.Checkpoint3panel = BuildLevelList("Checkpoint3 Panel", RaceMode.Chasing, 6, _unlock.Face4Button, _levels.Face4Button);
        _menu.KeysPanel = BuildKeys();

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

    private static readonly Rect FullScreen = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>A full-screen panel: it fills any window, its content stays centred unless anchored to a side.</summary>
    private GameObject Panel(string name)
    {
        var panel = WidgetFactory.Group(_canvas, name, FullScreen, active: false);
        panel.GetComponent<Image>().Anchor(UIAnchor.Stretch, UIAnchor.Stretch);
        return panel;
    }

    /// <summary>The way back, held to the top left under the title bar whatever the window's shape.</summary>
    private static Button Back(Transform panel, Action onClick)
    {
        var back = WidgetFactory.Button(panel, panel.gameObject.name + " Back", new Rect(24, 84, 140, 48), "< BACK", onClick, CardLight, fontSize: 22);
        back.targetGraphic.Anchor(UIAnchor.Start, UIAnchor.Start);
        return back;
    }

    /// <summary>A dark card that catches the clicks meant for the panel, not the showroom behind it.</summary>
    private static Transform CardBox(Transform parent, string name, Rect rect) =>
        WidgetFactory.Box(parent, name, rect, Card, catchesClicks: true).transform;

    /// <summary>
    /// A row of same-size choice buttons on a settings card, each calling <paramref name="choose"/> with
    /// its index; <paramref name="dress"/> writes each one's captions. Returns the faces the menu tints.
    /// </summary>
    private static Image[] ChoiceCards(Transform card, string[] names, Vector2 size, float step, Color face, Action<int> choose, Action<Transform, int> dress)
    {
        const float left = 40f, top = 100f;
        var faces = new Image[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int choice = i;
            var button = WidgetFactory.Button(card, names[i], new Rect(left + i * step, top, size.X, size.Y), null, () => choose(choice), face);
            dress(button.transform, i);
            faces[i] = button.targetGraphic;
        }
        return faces;
    }

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    private static void Coin(Transform parent, string name, float x, float y, float size, UIAnchor anchorX = UIAnchor.End)
    {
        WidgetFactory.Box(parent, name, new Rect(x, y, size, size), new Color(0.8f, 0.55f, 0.05f), ImageShape.Circle).Anchor(anchorX, UIAnchor.Center);
        WidgetFactory.Box(parent, name + " Face", new Rect(x + size * 0.15f, y + size * 0.15f, size * 0.7f, size * 0.7f), Gold, ImageShape.Circle).Anchor(anchorX, UIAnchor.Center);
    }

    /// <summary>A padlock drawn from shapes: a ring for the shackle over a rounded body.</summary>
    private static GameObject Padlock(Transform parent, string name, Rect rect)
    {
        var metal = new Color(0.85f, 0.87f, 0.9f);
        var go = WidgetFactory.Group(parent, name, rect);
        var ring = WidgetFactory.Box(go.transform, name + " Shackle", new Rect(rect.width * 0.25f, 0, rect.width * 0.5f, rect.height * 0.6f), metal, ImageShape.Circle);
        ring.outline = 4f;
        WidgetFactory.Box(go.transform, name + " Body", new Rect(0, rect.height * 0.38f, rect.width, rect.height * 0.62f), metal);
        WidgetFactory.Box(go.transform, name + " Keyhole", new Rect(rect.width * 0.42f, rect.height * 0.55f, rect.width * 0.16f, rect.height * 0.22f), Ink, ImageShape.Circle);
        return go;
    }
}
