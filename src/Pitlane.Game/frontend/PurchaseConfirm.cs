namespace Pitlane.Game.Frontend;

using System.Globalization;
using Pitlane.Engine.Core;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

/// <summary>
/// Asks before a car is bought: the price and the car, then YES buys it and NO leaves everything
/// as it was. When the coins fall short it asks nothing: it says how many more are needed, with
/// only an OK to close it.
/// </summary>
public sealed class PurchaseConfirm : Behaviour
{
    public GarageSystem garage;
    /// <summary>The question box, hidden until the buy control is pressed.</summary>
    public GameObject box;
    public Text question;
    /// <summary>YES and NO, shown with a question the player can say yes to.</summary>
    public GameObject answers;
    /// <summary>The OK shown instead when the coins fall short.</summary>
    public GameObject shortOk;

    /// <summary>The car the open question is about; -1 when none is open.</summary>
    private int _askedCar = -1;

    /// <summary>The buy control: asks first, or says what is missing.</summary>
    public void Ask()
    {
        if (garage == null || box == null) return;
        int car = garage.carOnShow;
        int price = car >= 0 && car < garage.carPrice.Count ? garage.carPrice[car] : 0;
        int coins = PlayerPrefs.GetInt(DataFile.GoldCoin);
        bool affordable = coins >= price;
        if (question != null) question.text = affordable ? Question(car, price) : Shortfall(car, price, coins);
        if (answers != null) answers.SetActive(affordable);
        if (shortOk != null) shortOk.SetActive(!affordable);
        _askedCar = car;
        box.SetActive(true);
    }

    public static string Question(int car, int price) =>
        "Buy car " + (car + 1).ToString(CultureInfo.InvariantCulture) + " for " + price.ToString(CultureInfo.InvariantCulture) + " coins?";

    public static string Shortfall(int car, int price, int coins) =>
        "Car " + (car + 1).ToString(CultureInfo.InvariantCulture) + " costs " + price.ToString(CultureInfo.InvariantCulture) + " coins.\n" +
        "You have " + Math.Max(0, coins).ToString(CultureInfo.InvariantCulture) + ": " +
        (price - Math.Max(0, coins)).ToString(CultureInfo.InvariantCulture) + " more needed.";

    public void Yes()
    {
        bool same = garage != null && garage.carOnShow == _askedCar;
        No();
        if (same) garage.CarUnlockButton();
    }

    public void No()
    {
        _askedCar = -1;
        if (box != null) box.SetActive(false);
    }

    // The shade keeps the arrows out of reach, but should the car on show change anyway the
    // question closes, so YES can never buy a car at a price the question did not name.
    protected override void LateUpdate()
    {
        if (_askedCar >= 0 && garage != null && garage.carOnShow != _askedCar) No();
    }

    // A question left open is not carried to another car or panel.
    protected override void OnDisable() => No();
}
