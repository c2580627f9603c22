/*
 * Lays out the upgrade page: a card with the car's name and state above four rows, one for each
 * quality that can be bought. BuildUpgrade calls UpgradeRow for each row and stores the slider,
 * buy button and price label it gets back in _garage, which also supplies the buy actions. The
 * caption components refer to _garage too, so that field has to be set before the page is built.
 */
namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;
using Pitlane.Game.Widgets;

public sealed partial class MenuSceneBuilder
{
    private GameObject BuildUpgrade()
    {
        var panel = Panel("Upgrade Panel");
        var p = panel.transform;
        Back(p, _menu.AccessGaragePanel);

        var card = CardBox(p, "Upgrade Card", new Rect(720, 84, 536, 616));
        var caption = card.gameObject.AddComponent<GarageCarCaption>();
        caption.garage = _garage;
        caption.nameLabel = WidgetFactory.Label(card, "Upgrade Car Name", new Rect(24, 12, 300, 44), "CAR 1 / 11", 30, TextAnchor.MiddleLeft);
        // This box overlaps the name's between 260 and 324; the texts start from opposite edges,
        // so only long ones can meet.
        caption.stateLabel = WidgetFactory.Label(card, "Upgrade Car State", new Rect(260, 12, 252, 44), "OWNED", 20, TextAnchor.MiddleRight, Accent);

        // Bar ranges reach the fullest bar of the last car fully upgraded.
        _garage.Speedslider = UpgradeRow(card, 0, "SPEED", DataFile.UpgradeSpeed, GarageSystem.SpeedPrice, 170, _garage.UpgradeSpeed, out _garage.UpgradeSpeedButton, out _garage.Speedpricetext);
        _garage.AccSlider = UpgradeRow(card, 1, "ACCELERATION", DataFile.upgradeAcc, GarageSystem.AccPrice, 146, _garage.UpgradeAcc, out _garage.UpgradeAccButton, out _garage.AccPricetext);
        _garage.BrakeSlider = UpgradeRow(card, 2, "BRAKE", DataFile.Upgradebrake, GarageSystem.BrakePrice, 110, _garage.UpgradeBrake, out _garage.UpgradeBrakeButton, out _garage.BrakePriceText);
        _garage.ControlSlider = UpgradeRow(card, 3, "CONTROL", DataFile.UpgradeControlling, GarageSystem.ControlPrice, 93, _garage.UpgradeControlling, out _garage.UpgradeControllingButton, out _garage.ControlPriceText);
        return panel;
    }

    /// <summary>
    /// The slider is the return value, while the button and price label leave through out
    /// parameters so the caller can put them directly into garage fields.
    /// </summary>
    private Slider UpgradeRow(Transform card, int row, string caption, string keyPrefix, Func<int, int, int> cost, float max, Action buy, out GameObject button, out Text price)
    {
        // Rows are 120 high and 134 apart, leaving gaps of 14; row 3 runs from 478 to 598, inside
        // the card's 616.
        float y = 76 + row * 134;
        var rowBox = WidgetFactory.Box(card, caption + " Row", new Rect(16, y, 504, 120), CardLight).transform;
        WidgetFactory.Label(rowBox, caption + " Caption", new Rect(16, 10, 300, 32), caption, 24, TextAnchor.MiddleLeft);
        var level = rowBox.gameObject.AddComponent<UpgradeLevelCaption>();
        level.garage = _garage;
        level.keyPrefix = keyPrefix;
        level.label = WidgetFactory.Label(rowBox, caption + " Level", new Rect(16, 84, 290, 26), "LVL 0 / 11", 18, TextAnchor.MiddleLeft, Muted);
        var bar = WidgetFactory.Bar(rowBox, caption + " Bar", new Rect(16, 56, 290, 22), max: max, wholeNumbers: true);
        WidgetFactory.Label(rowBox, caption + " Max", new Rect(330, 36, 160, 56), "MAX", 28, TextAnchor.MiddleCenter, Accent);
        // Takes the same rectangle as the MAX label, so deactivating the button leaves MAX
        // standing in its place.
        var buyButton = WidgetFactory.Button(rowBox, caption + " Upgrade Button", new Rect(330, 36, 160, 56), null, buy, Accent);
        // Only the top row asks for the first selection, so the four rows do not compete for it.
        buyButton.startsSelected = row == 0;
        WidgetFactory.Label(buyButton.transform, caption + " Plus", new Rect(8, 0, 40, 56), "+", 36, TextAnchor.MiddleCenter, Ink).shadow = false;
        price = WidgetFactory.Label(buyButton.transform, caption + " Price", new Rect(44, 0, 108, 56), "0", 26, TextAnchor.MiddleCenter, Ink);
        price.shadow = false;
        // The price label is a child of the button, so the caption can receive it only after both
        // exist.
        level.price = cost;
        level.priceLabel = price;
        level.affordable = Ink;
        button = buyButton.gameObject;
        return bar;
    }
}
