/*
 * Polls the garage in LateUpdate and rewrites the texts and the select button only when the car or
 * its state differs from what was last shown. The remembered state starts at -1, a value never
 * computed, so the first pass with a garage writes everything.
 */
namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

/// <summary>Names the car on show and says whether it is owned and chosen for racing.</summary>
public sealed class GarageCarCaption : Behaviour
{
    public GarageSystem garage;
    public Text nameLabel;
    public Text stateLabel;
    public GameObject selectButton;

    private static readonly string[] Names = BuildNames();
    private int _car = -1, _state = -1;

    protected override void LateUpdate()
    {
        if (garage == null) return;
        int car = garage.carOnShow;
        // 0 is not owned, 1 owned, 2 owned and chosen: owned car 3 gives 2 if the stored choice is
        // 3, otherwise 1.
        int state = !garage.carOnShowOwned ? 0 : PlayerPrefs.GetInt(DataFile.selectplayerCar) == car ? 2 : 1;
        if (car == _car && state == _state) return;
        _car = car;
        _state = state;
        if (nameLabel != null) nameLabel.text = Names[car % Names.Length];
        if (stateLabel != null) stateLabel.text = state == 0 ? "FOR SALE" : state == 2 ? "YOUR RACE CAR" : "OWNED";
        if (selectButton != null) selectButton.SetActive(state == 1);
    }

    private static string[] BuildNames()
    {
        var names = new string[11];
        // Cars count from zero, captions from one: car 0 reads "CAR 1 / 11".
        for (int i = 0; i < names.Length; i++) names[i] = "CAR " + (i + 1) + " / 11";
        return names;
    }
}
