namespace Pitlane.Game.Frontend;

using System.Globalization;
using Pitlane.Engine.Core;
using Pitlane.Engine.UI;
using Pitlane.Game.Progression;

/// <summary>Asks before a car is bought: the price and the car, then YES buys it and NO leaves everything as it was.</summary>
public sealed class PurchaseConfirm : Behaviour
{
    public GarageSystem garage;
    /// <summary>The question box, hidden until the buy control is pressed.</summary>
    public GameObject box;
    public Text question;

    /// <summary>The buy control: asks first.</summary>
    public void Ask()
    {
        if (garage == null || box == null) return;
        int car = garage.carOnShow;
        int price = car >= 0 && car < garage.carPrice.Count ? garage.carPrice[car] : 0;
        if (question != null)
            question.text = "Buy car " + (car + 1).ToString(CultureInfo.InvariantCulture) + " for " + price.ToString(CultureInfo.InvariantCulture) + " coins?";
        box.SetActive(true);
    }

    public void Yes()
    {
        if (box != null) box.SetActive(false);
        if (garage != null) garage.CarUnlockButton();
    }

    public void No()
    {
        if (box != null) box.SetActive(false);
    }

    // A question left open is not carried to another car or panel.
    protected override void OnDisable() => No();
}
