/*
 * Builds the menu's title bar under _canvas and hands its changing labels to the systems created
 * beside it: level, experience and coins go to _wallet, the star total to _unlock and the page
 * title to _menu. BuildScene has to create those components and the canvas before it calls
 * BuildTopBar, because the labels are stored straight into them. The texts given here are starting
 * values. A badge and its label are siblings laid over each other, so both need the same anchor to
 * stay together when the window widens.
 */
namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private void BuildTopBar()
    {
        var bar = WidgetFactory.Box(_canvas, "Title Bar", new Rect(0, 0, Canvas.ReferenceWidth, TitleBarHeight), new Color(0.03f, 0.04f, 0.08f, 0.92f), ImageShape.Rectangle, catchesClicks: true).transform;
        // The bar spans any window's width: badges hold their sides, the title stays centred.
        bar.GetComponent<Image>().Anchor(UIAnchor.Stretch, UIAnchor.Start);
        WidgetFactory.Box(bar, "Title Accent", new Rect(0, TitleBarHeight - 2, Canvas.ReferenceWidth, 3), Accent, ImageShape.Rectangle).Anchor(UIAnchor.Stretch, UIAnchor.Center);

        WidgetFactory.Box(bar, "Level Badge", new Rect(16, 12, 120, 40), Accent).Anchor(UIAnchor.Start, UIAnchor.Center);
        _wallet.Playerlevel = WidgetFactory.Label(bar, "Level Text", new Rect(16, 12, 120, 40), "LVL. 0", 22, TextAnchor.MiddleCenter, Ink);
        _wallet.Playerlevel.shadow = false;
        _wallet.Playerlevel.Anchor(UIAnchor.Start, UIAnchor.Center);
        WidgetFactory.Box(bar, "Xp Badge", new Rect(146, 12, 150, 40), CardLight).Anchor(UIAnchor.Start, UIAnchor.Center);
        _wallet.PlayerXp = WidgetFactory.Label(bar, "Xp Text", new Rect(146, 12, 150, 40), "XP. 0", 22);
        _wallet.PlayerXp.Anchor(UIAnchor.Start, UIAnchor.Center);

        // The rectangle alone centres the title, as 340 + 600 / 2 gives 640, so it takes no side
        // anchor.
        _menu.Topdetail = WidgetFactory.Label(bar, "Title Text", new Rect(340, 0, 600, TitleBarHeight), "HOME", 34);

        WidgetFactory.Box(bar, "Star Badge", new Rect(934, 12, 150, 40), CardLight).Anchor(UIAnchor.End, UIAnchor.Center);
        WidgetFactory.Box(bar, "Star Icon", new Rect(942, 17, 30, 30), Gold, ImageShape.Star).Anchor(UIAnchor.End, UIAnchor.Center);
        _unlock.TotalStartext = WidgetFactory.Label(bar, "Total Stars Text", new Rect(976, 12, 104, 40), "0 / 0", 20, TextAnchor.MiddleLeft);
        _unlock.TotalStartext.Anchor(UIAnchor.End, UIAnchor.Center);

        WidgetFactory.Box(bar, "Coin Badge", new Rect(1094, 12, 170, 40), CardLight).Anchor(UIAnchor.End, UIAnchor.Center);
        // Coin anchors to the end side by default, which matches the badge under it.
        Coin(bar, "Coin Icon", 1102, 17, 30);
        _wallet.CoinText = WidgetFactory.Label(bar, "Coin Text", new Rect(1140, 12, 118, 40), "0", 24, TextAnchor.MiddleLeft, Gold);
        _wallet.CoinText.Anchor(UIAnchor.End, UIAnchor.Center);
    }
}
