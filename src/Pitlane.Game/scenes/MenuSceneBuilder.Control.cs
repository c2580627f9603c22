/*
 * Lays out the steering panel: three choice cards, a footnote, a list of the controls and a button
 * that leads on to the keys page. BuildControl binds menu methods as the click handlers while it
 * makes the widgets, so _menu has to be set before it runs. It then hands the three card images
 * back to _menu and returns the finished panel.
 */
namespace Pitlane.Game.Scenes;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private GameObject BuildControl()
    {
        var panel = Panel("Control Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);
        var card = CardBox(p, "Control Card", new Rect(190, 100, 900, 480));
        WidgetFactory.Label(card, "Control Hint", new Rect(0, 14, 900, 40), "How you steer in the race", 26);
        string[] captions = { "TOUCH", "TILT", "STEERING WHEEL" };
        string[] hints = { "arrow buttons", "lean to steer", "turn the wheel" };
        string[] names = { "Touch Control Button", "Tilt Control Button", "Steering Control Button" };
        const float width = 260f;
        // The callback fills one card at a time, with i picking its name, caption and hint. The
        // three arrays and the image assignments below therefore share one order: TILT is index 1
        // in each array and images[1] becomes ButtonTiltControl.
        var images = ChoiceCards(card, names, new Vector2(width, 140), 280, Color.white, _menu.ControllingGame, (t, i) =>
        {
            WidgetFactory.Label(t, names[i] + " Caption", new Rect(0, 34, width, 44), captions[i], 28, TextAnchor.MiddleCenter, Ink).shadow = false;
            WidgetFactory.Label(t, names[i] + " Hint", new Rect(0, 82, width, 30), hints[i], 18, TextAnchor.MiddleCenter, ChoiceHintInk).shadow = false;
        });
        var footnote = new Color(0.7f, 0.74f, 0.8f);
        WidgetFactory.Label(card, "Control Footnote", new Rect(0, 246, 900, 30), "Keyboard and gamepad always work too: stuck or off the road? Rescue puts you back", 19, TextAnchor.MiddleCenter, footnote);
        ControlsList.Build(card, new Rect(50, 280, 800, 190), 18, Accent, Color.white);
        WidgetFactory.Button(p, "Keys Button", new Rect(440, 590, 400, 56), "KEYS AND GAMEPAD", _menu.AccessKeysPanel, ButtonFace, fontSize: 24).startsSelected = true;
        _menu.ButtontouchControl = images[0];
        _menu.ButtonTiltControl = images[1];
        _menu.ButtonSterringControl = images[2];
        return panel;
    }
}
