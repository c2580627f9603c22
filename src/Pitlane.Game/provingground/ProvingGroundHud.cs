/*
 * Polls the scene manager's active player vehicle each frame and writes its rounded readings to
 * one label, keeping the last shown figures to tell whether anything visible changed.
 */
namespace Pitlane.Game.ProvingGround;

using Pitlane.Engine.Core;
using Pitlane.Engine.UI;
using Pitlane.Game.Kit;

/// <summary>Speed, gear and engine speed of the player vehicle on the proving ground.</summary>
public sealed class ProvingGroundHud : Behaviour
{
    public Text readout;

    /// <summary>
    /// No rounded reading equals this start value, so the first frame with a car fills the label.
    /// </summary>
    private int _shownSpeed = int.MinValue, _shownGear = int.MinValue, _shownRpm = int.MinValue;
    private int _shownDirection;

    protected override void Update()
    {
        var manager = VornSceneManager.Instance;
        var car = manager != null ? manager.activePlayerVehicle : null;
        if (readout == null || car == null) return;

        int speed = (int)MathF.Round(car.speed);
        // Rounding to hundreds keeps small swings from changing the text: 3449 gives 3400.
        int rpm = (int)MathF.Round(car.engineRPM / 100f) * 100;
        // Rebuild the string only when a shown figure changes.
        if (speed == _shownSpeed && car.currentGear == _shownGear && rpm == _shownRpm && car.direction == _shownDirection) return;
        _shownSpeed = speed;
        _shownGear = car.currentGear;
        _shownRpm = rpm;
        _shownDirection = car.direction;
        // Forward gears count from 0, so currentGear 0 reads as 1.
        string gear = car.direction == -1 ? "R" : car.direction == 0 ? "N" : (car.currentGear + 1).ToString();
        readout.text = speed + " km/h   gear " + gear + "   " + rpm + " rpm";
    }
}
