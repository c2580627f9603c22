/*
 * Polls the garage and the stored coin count in LateUpdate, so a change of car or balance
 * recolours the label without any event.
 */
namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

/// <summary>Colours the price of the car on show by whether the coins cover it.</summary>
public sealed class CarPriceTint : Behaviour
{
    public GarageSystem garage;
    public Text priceLabel;
    public Color affordable = new(1f, 0.8f, 0.18f);
    public Color tooDear = new(0.95f, 0.35f, 0.3f);

    protected override void LateUpdate()
    {
        if (garage == null || priceLabel == null || !priceLabel.isActiveAndEnabled) return;
        int car = garage.carOnShow;
        // An index outside the price list, such as -1, counts as cost 0 instead of throwing.
        int cost = car >= 0 && car < garage.carPrice.Count ? garage.carPrice[car] : 0;
        // An exact match is enough: 500 coins against 500 gives affordable, 499 gives tooDear.
        priceLabel.color = PlayerPrefs.GetInt(DataFile.GoldCoin) >= cost ? affordable : tooDear;
    }
}
