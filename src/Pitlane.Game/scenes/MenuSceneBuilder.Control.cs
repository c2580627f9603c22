namespace Pitlane.Game.Scenes;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private GameObject BuildControl()
    {
        var panel = Panel("Control Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);
        var card = CardBox(p, "Control Card", new Rect(190, 170, 900, 400));
        WidgetFactory.Label(card, "Control Hint", new Rect(0, 20, 900, 40), "How you steer in the race", 26);
        string[] captions = { "TOUCH", "TILT", "STEERING WHEEL" };
        string[] hints = { "arrow buttons", "lean to steer", "turn the wheel" };
        string[] names = { "Touch Control Button", "Tilt Control Button", "Steering Control Button" };
        const float width = 260f;
        var images = ChoiceCards(card, names, new Vector2(width, 200), 280, Color.white, _menu.ControllingGame, (t, i) =>
        {
            WidgetFactory.Label(t, names[i] + " Caption", new Rect(0, 60, width, 44), captions[i], 28, TextAnchor.MiddleCenter, Ink).shadow = false;
            WidgetFactory.Label(t, names[i] + " Hint", new Rect(0, 110, width, 30), hints[i], 18, TextAnchor.MiddleCenter, new Color(0.3f, 0.32f, 0.38f)).shadow = false;
        });
        var footnote = new Color(0.7f, 0.74f, 0.8f);
        WidgetFactory.Label(card, "Control Footnote", new Rect(0, 318, 900, 34), "Keyboard and gamepad always work too", 20, TextAnchor.MiddleCenter, footnote);
        WidgetFactory.Label(card, "Rescue Footnote", new Rect(0, 352, 900, 34), "Stuck or off the road? R (gamepad Y) puts you back on the track", 20, TextAnchor.MiddleCenter, footnote);
        WidgetFactory.Button(p, "Keys Button", new Rect(440, 590, 400, 56), "KEYS AND GAMEPAD", _menu.AccessKeysPanel, Accent, Ink, 24);
        _menu.ButtontouchControl = images[0];
        _menu.ButtonTiltControl = images[1];
        _menu.ButtonSterringControl = images[2];
        return panel;
    }
}
