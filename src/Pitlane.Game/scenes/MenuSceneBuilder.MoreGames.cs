/*
 * Lays out a small panel with a heading, a line of text and one button that passes MoreGamesLink
 * to the menu.
 */
namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.UI;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private GameObject BuildMoreGames()
    {
        var panel = Panel("More Game Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);
        var card = CardBox(p, "More Games Card", new Rect(290, 200, 700, 320));
        WidgetFactory.Label(card, "More Games Heading", new Rect(0, 30, 700, 50), "MORE RACING", 38, TextAnchor.MiddleCenter, Accent);
        WidgetFactory.Label(card, "More Games Text", new Rect(0, 96, 700, 60), "New tracks and cars from the same workshop", 24);
        // Wrapped in a lambda because a button takes a handler without arguments, while
        // LinkMoreGame needs the link.
        WidgetFactory.Button(card, "Open More Games Button", new Rect(190, 196, 320, 72), "VISIT WEBSITE", () => _menu.LinkMoreGame(MoreGamesLink), Accent, Ink, 28).startsSelected = true;
        return panel;
    }
}
