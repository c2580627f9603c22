/*
 * Lays out the garage panel: arrows to step through the cars, and a card whose lower half serves
 * two states, a price with BUY or the controls of an owned car. The widgets are handed to _garage,
 * the caption, the price tint and the purchase dialog, which work on them afterwards. A purchase
 * goes through PurchaseConfirm, which holds _garage, and not straight from the button to the
 * garage. Both _menu and _garage must be set before the build.
 */
namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private GameObject BuildGarage()
    {
        var panel = Panel("Garage Panel");
        var p = panel.transform;
        Back(p, _menu.AccessMainPanel);

        WidgetFactory.Button(p, "Previous Car Button", new Rect(60, 330, 84, 84), "<", _garage.PreviousCar, CardLight, fontSize: 44, shape: ImageShape.Circle);
        WidgetFactory.Button(p, "Next Car Button", new Rect(1136, 330, 84, 84), ">", _garage.NextCar, CardLight, fontSize: 44, shape: ImageShape.Circle);

        var card = CardBox(p, "Garage Card", new Rect(340, 556, 600, 146));
        var caption = card.gameObject.AddComponent<GarageCarCaption>();
        caption.garage = _garage;
        caption.nameLabel = WidgetFactory.Label(card, "Car Name", new Rect(20, 10, 300, 40), "CAR 1 / 11", 30, TextAnchor.MiddleLeft);
        caption.stateLabel = WidgetFactory.Label(card, "Car State", new Rect(320, 10, 260, 40), "OWNED", 22, TextAnchor.MiddleRight, Accent);

        // Shown while the car on show is for sale.
        var price = WidgetFactory.Label(card, "Car Price", new Rect(70, 70, 200, 56), "0", 32, TextAnchor.MiddleLeft, Gold);
        // The coin is a child of the price label, so it appears and disappears with it; x -50 puts
        // it left of the number, at 70 - 50 = 20 on the card.
        Coin(price.transform, "Car Price Coin", -50, 10, 36);
        _garage.PriceText = price;
        var tint = card.gameObject.AddComponent<CarPriceTint>();
        tint.garage = _garage;
        tint.priceLabel = price;
        // Buying asks first.
        var confirm = panel.AddComponent<PurchaseConfirm>();
        confirm.garage = _garage;
        var buy = WidgetFactory.Button(card, "Buy Car Button", new Rect(300, 66, 280, 62), "BUY", confirm.Ask, Accent, Ink, 30);
        buy.startsSelected = true;
        // UnlockedButton receives the BUY button, so it stands for a car that can still be bought.
        _garage.UnlockedButton = buy.gameObject;
        var question = ShadedBelowTitle(p, "Buy Car Question", "Buy Car Question Shade");
        var ask = WidgetFactory.Box(question.transform, "Buy Car Question Card", new Rect(390, 250 - TitleBarHeight, 500, 200), Card, catchesClicks: true);
        confirm.box = question;
        confirm.question = WidgetFactory.Label(ask.transform, "Question", new Rect(10, 10, 480, 88), "", 28);
        var answers = WidgetFactory.Group(ask.transform, "Buy Car Answers", new Rect(0, 110, 500, 62));
        WidgetFactory.Button(answers.transform, "Buy Car Yes", new Rect(40, 0, 200, 62), "YES, BUY", confirm.Yes, Accent, Ink, 26).startsSelected = true;
        WidgetFactory.Button(answers.transform, "Buy Car No", new Rect(260, 0, 200, 62), "NO", confirm.No, CardLight, fontSize: 26);
        confirm.answers = answers;
        // OK lies on the same strip as the YES and NO group, y 110 to 172, so only one of the two
        // should show at a time. That is why the dialog gets them as separate objects. OK runs the
        // same handler as NO.
        var ok = WidgetFactory.Button(ask.transform, "Buy Car OK", new Rect(150, 110, 200, 62), "OK", confirm.No, CardLight, fontSize: 26);
        ok.startsSelected = true;
        confirm.shortOk = ok.gameObject;

        // Shown instead when the car is owned.
        var owned = WidgetFactory.Group(card, "Owned Car Controls", new Rect(0, 60, 600, 80));
        WidgetFactory.Button(owned.transform, "Upgrade Car Button", new Rect(20, 6, 270, 62), "UPGRADE", _menu.AccessUpgradePanel, ButtonFace, fontSize: 28).startsSelected = true;
        WidgetFactory.Label(owned.transform, "Chosen Mark", new Rect(310, 6, 270, 62), "READY TO RACE", 22, TextAnchor.MiddleCenter, new Color(0.6f, 0.9f, 0.6f));
        // SELECT has exactly the rectangle of the READY TO RACE label and is built after it, so it
        // covers the label while shown and uncovers it when hidden.
        caption.selectButton = WidgetFactory.Button(owned.transform, "Select Car Button", new Rect(310, 6, 270, 62), "SELECT", _garage.Carselection, Accent, Ink, 28).gameObject;
        // The whole group is handed over, not only the upgrade button, so switching it takes the
        // mark and SELECT along.
        _garage.CarUpgradeButton = owned;
        return panel;
    }
}
