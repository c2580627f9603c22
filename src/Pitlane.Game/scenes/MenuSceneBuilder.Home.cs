/*
 * Lays out the first menu panel: a card of navigation buttons on the left and a sound corner at
 * the bottom right. BuildHome wires the buttons to _menu, and uses Toggle for the music and sound
 * switches and Volume for the three volume rows. The switches are tied to a DataFile key, while
 * the volumes live in PlayerSettings, so the two kinds of sound setting are kept apart. _menu must
 * be set first, because its methods are bound during the build.
 */
namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.Settings;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private GameObject BuildHome()
    {
        var panel = Panel("Main Panel");
        var p = panel.transform;
        var card = CardBox(p, "Home Card", new Rect(40, 96, 400, 596));
        // Tied to the left edge and the vertical centre, so the card keeps its place there when
        // the canvas is not of the layout's proportions.
        card.GetComponent<Image>().Anchor(UIAnchor.Start, UIAnchor.Center);
        WidgetFactory.Label(card, "Game Name", new Rect(0, 16, 400, 64), "PITLANE", 54, TextAnchor.MiddleCenter, Accent);
        WidgetFactory.Label(card, "Game Tagline", new Rect(0, 76, 400, 28), "street racing championship", 18, TextAnchor.MiddleCenter, Muted);

        WidgetFactory.Button(card, "Play Button", new Rect(40, 122, 320, 72), "PLAY", _menu.AccessRaceTypePanel, Accent, Ink, 36).startsSelected = true;
        string[] captions = { "GARAGE", "CONTROL", "GRAPHICS", "MORE GAMES", "EXIT" };
        // Captions, actions and names are matched by index, so an entry must be added at the same
        // place in all three. Five buttons end at 212 + 4 * 64 + 52 = 520 on a card 596 high.
        Action[] actions = { _menu.AccessGaragePanel, _menu.AccessControlPanel, _menu.AccessGraphicPanel, _menu.AccessMoreGamePanel, _menu.ExitApplication };
        string[] names = { "Garage Button", "Control Button", "Graphics Button", "More Games Button", "Exit Button" };
        for (int i = 0; i < captions.Length; i++)
            WidgetFactory.Button(card, names[i], new Rect(40, 212 + i * 64, 320, 52), captions[i], actions[i], ButtonFace, fontSize: 24);

        // The sound corner holds the bottom right: the Parts' on/off switches, and the desktop's volumes beside them.
        var corner = WidgetFactory.Group(p, "Sound Corner", new Rect(640, 536, 624, 160));
        corner.GetComponent<Image>().Anchor(UIAnchor.End, UIAnchor.End);
        var c = corner.transform;
        _menu.ButtonMusic = Toggle(c, "Music Button", new Rect(360, 84, 120, 64), "MUSIC", DataFile.Music, _menu.musicButton);
        _menu.ButtonVFX = Toggle(c, "Sound Button", new Rect(496, 84, 120, 64), "SOUND", DataFile.Vfx, _menu.VfxButton);
        // The component sits on the button's own object, so it can't exist before the button does.
        // The click handler captures the variable, not its present null, and finds the component
        // assigned two steps further down.
        RewardVideoButton video = null;
        var watch = WidgetFactory.Button(c, "Reward Video Button", new Rect(360, 4, 256, 64), "WATCH A VIDEO FOR 100 COINS", () => video.Press(), Accent, Ink, 16);
        video = watch.gameObject.AddComponent<RewardVideoButton>();
        // The true includes inactive objects, so the caption is found even if the panel is hidden
        // at this point.
        video.caption = watch.GetComponentInChildren<Text>(true);
        var volumes = CardBox(c, "Volume Card", new Rect(0, 4, 344, 144));
        Volume(volumes, "Master", 8, () => PlayerSettings.masterVolume, v => PlayerSettings.masterVolume = v);
        Volume(volumes, "Music", 52, () => PlayerSettings.musicVolume, v => PlayerSettings.musicVolume = v);
        Volume(volumes, "Effects", 96, () => PlayerSettings.effectsVolume, v => PlayerSettings.effectsVolume = v);
        return panel;
    }

    /// <summary>One volume row: its name, minus, a bar the mouse drags, plus and the value.</summary>
    private static void Volume(Transform card, string name, float y, Func<int> read, Action<int> write)
    {
        var row = WidgetFactory.Group(card, name + " Volume", new Rect(0, y, 344, 40));
        var r = row.transform;
        WidgetFactory.Label(r, name + " Volume Name", new Rect(10, 0, 86, 40), name.ToUpperInvariant(), 16, TextAnchor.MiddleLeft);
        // No min or max is set here, unlike for the interface size, so the stepper's own default
        // limits apply.
        var stepper = row.AddComponent<SettingStepper>();
        stepper.read = read;
        // The value is stored before ApplyVolumes runs, since that call gets no argument and has
        // to work from the stored settings.
        stepper.write = v => { write(v); PlayerSettings.ApplyVolumes(); };
        WidgetFactory.Button(r, name + " Volume Down", new Rect(96, 5, 30, 30), "-", stepper.Down, ButtonFace, fontSize: 20);
        stepper.bar = WidgetFactory.Bar(r, name + " Volume Bar", new Rect(136, 14, 120, 12), Accent, 100f, wholeNumbers: true);
        WidgetFactory.Button(r, name + " Volume Up", new Rect(266, 5, 30, 30), "+", stepper.Up, ButtonFace, fontSize: 20);
        stepper.value = WidgetFactory.Label(r, name + " Volume Value", new Rect(298, 0, 44, 40), "100%", 14, TextAnchor.MiddleCenter, Muted);
    }

    /// <summary>
    /// Builds a switch with a title and a state line and returns its face image, which _menu keeps.
    /// ReadableOnFace watches that same image to choose the ink, so the face's colour is what
    /// decides between the dark and light sets.
    /// </summary>
    private static Image Toggle(Transform parent, string name, Rect rect, string caption, string key, Action onClick)
    {
        // No caption is passed, because the switch adds two labels of its own.
        var button = WidgetFactory.Button(parent, name, rect, null, onClick, Color.black);
        var t = button.transform;
        var stateColour = new Color(0.8f, 0.85f, 0.9f);
        var title = WidgetFactory.Label(t, name + " Caption", new Rect(0, 6, rect.width, 28), caption, 20);
        var state = WidgetFactory.Label(t, name + " State", new Rect(0, 32, rect.width, 26), "ON", 18, TextAnchor.MiddleCenter, stateColour);
        // Switched off, the face turns orange: the words then take dark ink.
        var readable = button.gameObject.AddComponent<ReadableOnFace>();
        readable.face = button.targetGraphic;
        readable.labels = new[] { title, state };
        readable.onDark = new[] { Color.white, stateColour };
        readable.onLight = new[] { Ink, ChoiceHintInk };
        var watcher = button.gameObject.AddComponent<StoredToggleCaption>();
        // The ON given above is only a starting text; the watcher gets the label together with the
        // key of the stored setting.
        watcher.label = state;
        watcher.key = key;
        return button.targetGraphic;
    }
}
