/*
 * Lays out the graphics panel: four quality cards on top and a card of display settings beneath.
 * BuildGraphics makes the quality cards, gives their images to _menu and calls BuildDisplay for
 * the rest. There the picked settings go through Choice and the interface size through a stepper.
 * Both read and write PlayerSettings through delegates, so the widgets hold no copy of the value
 * that this code would have to keep in step.
 */
namespace Pitlane.Game.Scenes;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Settings;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private GameObject BuildGraphics()
    {
        var panel = Panel("Graphic Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);
        var card = CardBox(p, "Graphics Card", new Rect(140, 132, 1000, 340));
        WidgetFactory.Label(card, "Graphics Hint", new Rect(0, 20, 1000, 40), "Pick the look your computer runs smoothly", 26);
        string[] captions = { "LOW", "MEDIUM", "HIGH", "ULTRA" };
        string[] names = { "Low Graphics Button", "Medium Graphics Button", "High Graphics Button", "Ultra Graphics Button" };
        const float width = 215f;
        var detail = new Color(0.8f, 0.83f, 0.9f);
        var images = ChoiceCards(card, names, new Vector2(width, 220), 235, Color.black, _menu.GraphicsGame, (t, i) =>
        {
            // The card index is also the quality level, so QualitySettings.Levels needs at least
            // four entries, in the order of the captions from LOW to ULTRA.
            var q = QualitySettings.Levels[i];
            var readable = t.gameObject.AddComponent<ReadableOnFace>();
            readable.face = t.GetComponent<Button>().targetGraphic;
            // The labels pair by position with onDark and onLight, so a fifth label needs a fifth
            // colour in both. The render scale is rounded before the cast because the cast alone
            // cuts off the fraction: a product of 69.99 would read 69% instead of 70%.
            readable.labels = new[]
            {
                WidgetFactory.Label(t, names[i] + " Caption", new Rect(0, 30, width, 44), captions[i], 30),
                WidgetFactory.Label(t, names[i] + " Scale", new Rect(0, 96, width, 26), "render " + (int)MathF.Round(q.renderScale * 100) + "%", 18, TextAnchor.MiddleCenter, detail),
                WidgetFactory.Label(t, names[i] + " Shadows", new Rect(0, 126, width, 26), q.shadows ? "shadows, smooth edges" : "no shadows", 18, TextAnchor.MiddleCenter, detail),
                WidgetFactory.Label(t, names[i] + " Distance", new Rect(0, 156, width, 26), "view " + (int)q.drawDistance + " m", 18, TextAnchor.MiddleCenter, detail),
            };
            // The chosen card's orange takes the control cards' dark ink.
            readable.onDark = new[] { Color.white, detail, detail, detail };
            readable.onLight = new[] { Ink, ChoiceHintInk, ChoiceHintInk, ChoiceHintInk };
        });
        _menu.ButtonGraphicslow = images[0];
        _menu.ButtonGraphicsMedium = images[1];
        _menu.ButtonGraphicsHigh = images[2];
        _menu.ButtonGraphicsUltra = images[3];
        BuildDisplay(p);
        return panel;
    }

    /// <summary>The desktop's own settings under the quality cards: frame cap, vsync, fullscreen, the race extras and the interface size.</summary>
    private static void BuildDisplay(Transform panel)
    {
        var card = CardBox(panel, "Display Card", new Rect(140, 480, 1000, 222));
        // FrameCaps must keep the order of these captions, with its fourth entry meaning no cap.
        Choice(card, "Frame Cap", 6, new[] { "30", "60", "120", "NO CAP" }, PlayerSettings.FrameCaps, () => PlayerSettings.frameCap, v => PlayerSettings.frameCap = v);
        // Choice works on whole numbers, so an on/off setting travels as 1 or 0 and is turned back
        // by v == 1.
        Choice(card, "Vsync", 58, new[] { "ON", "OFF" }, new[] { 1, 0 }, () => PlayerSettings.vsync ? 1 : 0, v => PlayerSettings.vsync = v == 1);
        // The right column starts at 520 because a two-button row on the left ends at 30 + 190 + 2
        // * 120 = 460.
        Choice(card, "Fullscreen", 58, new[] { "ON", "OFF" }, new[] { 1, 0 }, () => PlayerSettings.fullscreen ? 1 : 0, v => PlayerSettings.fullscreen = v == 1, left: 520);
        // The time-to-beat switches.
        Choice(card, "Ghost Car", 110, new[] { "ON", "OFF" }, new[] { 1, 0 }, () => PlayerSettings.ghost ? 1 : 0, v => PlayerSettings.ghost = v == 1);
        Choice(card, "Minimap", 110, new[] { "NORTH UP", "TURNS" }, new[] { 0, 1 }, () => PlayerSettings.minimapTurns ? 1 : 0, v => PlayerSettings.minimapTurns = v == 1, left: 520, width: 125);

        var row = WidgetFactory.Group(card, "Interface Size", new Rect(0, 162, 1000, 52));
        var r = row.transform;
        WidgetFactory.Label(r, "Interface Size Name", new Rect(30, 0, 190, 52), "INTERFACE", 20, TextAnchor.MiddleLeft);
        // The stepper is added before the buttons because they bind its Down and Up methods; its
        // bar and value label can only be filled in as those widgets are made.
        var stepper = row.AddComponent<SettingStepper>();
        stepper.min = PlayerSettings.MinInterfaceScale;
        stepper.max = PlayerSettings.MaxInterfaceScale;
        stepper.read = () => PlayerSettings.interfaceScale;
        stepper.write = v => PlayerSettings.interfaceScale = v;
        WidgetFactory.Button(r, "Interface Size Down", new Rect(220, 6, 48, 40), "-", stepper.Down, ButtonFace, fontSize: 26);
        stepper.bar = WidgetFactory.Bar(r, "Interface Size Bar", new Rect(286, 18, 370, 16), Accent, 150f, wholeNumbers: true);
        WidgetFactory.Button(r, "Interface Size Up", new Rect(674, 6, 48, 40), "+", stepper.Up, ButtonFace, fontSize: 26);
        stepper.value = WidgetFactory.Label(r, "Interface Size Value", new Rect(736, 0, 90, 52), "100%", 20, TextAnchor.MiddleLeft, Muted);
        WidgetFactory.Label(r, "Interface Size Hint", new Rect(826, 0, 170, 52), "HUD grows past 100%", 14, TextAnchor.MiddleLeft, Muted);
    }

    /// <summary>A setting picked from a row of buttons, the chosen one highlighted.</summary>
    private static void Choice(Transform card, string name, float y, string[] captions, int[] values, Func<int> read, Action<int> write, float left = 30, float width = 0f)
    {
        // A width of zero or less asks for the default: 120 with three or more captions, otherwise
        // 110.
        if (width <= 0f) width = captions.Length > 2 ? 120f : 110f;
        // The row is the name's 190 plus a button and a gap of 10 per caption; four captions at
        // 120 give 190 + 4 * 130 = 710.
        var row = WidgetFactory.Group(card, name, new Rect(left, y, 190 + captions.Length * (width + 10), 52));
        var r = row.transform;
        WidgetFactory.Label(r, name + " Name", new Rect(0, 0, 190, 52), name.ToUpperInvariant(), 20, TextAnchor.MiddleLeft);
        var choice = row.AddComponent<SettingChoice>();
        choice.read = read;
        choice.write = write;
        // Button i stands for values[i], so values needs at least as many entries as captions.
        choice.values = values;
        choice.faces = new Image[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // A copy per turn, since the click handlers would otherwise share i and all pass
            // captions.Length once the loop is over.
            int index = i;
            var b = WidgetFactory.Button(r, name + " " + captions[i], new Rect(190 + i * (width + 10), 6, width, 40), captions[i], () => choice.Choose(index), Color.black, fontSize: 20);
            choice.faces[i] = b.targetGraphic;
        }
    }
}
