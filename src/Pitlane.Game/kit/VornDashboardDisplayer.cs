/*
 * Each frame copies one car's state into the widgets that are assigned, skipping those left null.
 * Update gets the car from Vehicle(), writes the texts and engine speed itself, and hands the
 * optional gauges to Gauge(). While no car is found, the widgets keep what they last showed.
 */
namespace Pitlane.Game.Kit;

using Pitlane.Engine.Core;
using Pitlane.Engine.UI;
using Pitlane.Game.Race;
using Pitlane.Game.Vehicle;

/// <summary>
/// The dashboard of the player's car: speed, gear and engine speed, and gauges for nitrous, fuel
/// and engine heat (hidden unless the car uses them).
/// </summary>
public sealed class VornDashboardDisplayer : Behaviour
{
    public Text speedText;
    public Text gearText;
    public Slider rpmGauge;
    public Slider nitrousGauge, fuelGauge, heatGauge;
    public CarController_Manager car;

    /// <summary>
    /// Indexed by the zero-based currentGear, so gear 0 reads "1".
    /// </summary>
    private static readonly string[] Gears = { "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    protected override void Update()
    {
        var vehicle = Vehicle();
        if (vehicle == null) return;
        // The sign is dropped before rounding, so -42.6 reads 43.
        if (speedText != null) speedText.text = ClockDigits.Plain((int)MathF.Round(MathF.Abs(vehicle.speed)));
        // Direction is tested first, so reverse and neutral show whatever currentGear holds; a
        // gear outside the table shows "?".
        if (gearText != null)
            gearText.text = vehicle.direction == -1 ? "R" : vehicle.direction == 0 ? "N"
                : vehicle.currentGear >= 0 && vehicle.currentGear < Gears.Length ? Gears[vehicle.currentGear] : "?";
        if (rpmGauge != null)
        {
            rpmGauge.maxValue = MathF.Max(1f, vehicle.maxEngineRPM);
            rpmGauge.value = vehicle.engineRPM;
        }
        Gauge(nitrousGauge, vehicle.useNOS, vehicle.NoS, 100f);
        Gauge(fuelGauge, vehicle.useFuelConsumption, vehicle.fuelTank, vehicle.fuelTankCapacity);
        Gauge(heatGauge, vehicle.useEngineHeat, vehicle.engineHeat, 120f);
    }

    private static void Gauge(Slider gauge, bool used, float value, float max)
    {
        if (gauge == null) return;
        // Compared first, so SetActive is called only when the car's use of the gauge changes.
        if (gauge.gameObject.activeSelf != used) gauge.gameObject.SetActive(used);
        gauge.maxValue = MathF.Max(1f, max);
        gauge.value = value;
    }

    /// <summary>
    /// The manager's active vehicle replaces the stored car; without one the stored car stays, and
    /// the tag search repeats each frame only while that is null.
    /// </summary>
    private CarController_Manager Vehicle()
    {
        var manager = VornSceneManager.Instance;
        if (manager != null && manager.activePlayerVehicle != null) return car = manager.activePlayerVehicle;
        if (car == null)
        {
            var player = GameObject.FindWithTag("Player");
            if (player != null) car = player.GetComponent<CarController_Manager>();
        }
        return car;
    }
}
