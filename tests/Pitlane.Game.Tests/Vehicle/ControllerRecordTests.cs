/*
 * Checks the underscore properties of CarController_Manager, which combine raw inputs with
 * gearbox, fuel, nitrous and drift state. Each test takes a new car from Record, changes a few raw
 * fields and reads the derived values without running a frame. Some getters also change state:
 * reading the gas or the fuel feed with an empty tank stops the engine, so the order of reads
 * matters. The setters write through to the raw fields.
 */
namespace Pitlane.Game.Tests.Vehicle;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;
using Pitlane.Game;

/// <summary>The effective inputs and switches the record derives from its raw fields.</summary>
public class ControllerRecordTests : IDisposable
{
    private readonly GameHost _host = GameBootstrap.CreateHost("");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Starts with the fuel feed open and the engine running, since a closed feed alone would hold
    /// the effective gas at 0 and hide what a test is after.
    /// </summary>
    private static CarController_Manager Record()
    {
        var car = new GameObject("car", null, false).AddComponent<CarController_Manager>();
        car.fuelInput = 1f;
        car.engineRunning = true;
        return car;
    }

    /// <summary>
    /// Each set-up works on a fresh record, so unset pedals are 0. In the reverse case the raw
    /// brake of 0.8 becomes the gas, and the untouched raw gas of 0 becomes the brake.
    /// </summary>
    public static TheoryData<string, Action<CarController_Manager>, float, float> PedalCases => new()
    {
        // case, set-up, _gasInput, _brakeInput
        { "forward", c => { c.gasInput = 0.7f; c.brakeInput = 0.2f; }, 0.7f, 0.2f },
        { "raw values beyond 0..1 are clamped", c => { c.gasInput = -1f; c.brakeInput = 3f; }, 0f, 1f },
        { "reverse swaps the pedals", c => { c.direction = -1; c.brakeInput = 0.8f; }, 0.8f, 0f },
        { "neutral swaps the pedals too", c => { c.direction = 0; c.gasInput = 0.4f; c.brakeInput = 0.6f; }, 0.6f, 0.4f },
        { "semi-automatic never swaps", c => { c.semiAutomaticGear = true; c.direction = -1; c.gasInput = 0.3f; c.brakeInput = 0.8f; }, 0.3f, 0.8f },
        { "shifting cuts the gas", c => { c.changingGear = true; c.gasInput = 1f; c.brakeInput = 0.5f; }, 0f, 0.5f },
        { "limiter cuts gas and brake", c => { c.cutGas = true; c.gasInput = 1f; c.brakeInput = 1f; }, 0f, 0f },
        { "no fuel feed, no gas", c => { c.fuelInput = 0f; c.gasInput = 1f; }, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(PedalCases))]
    public void PedalsReachTheEngineAsTheGearboxSays(string name, Action<CarController_Manager> setUp, float gas, float brake)
    {
        var car = Record();
        setUp(car);
        // Assert.True is used in place of Assert.Equal so that a failure names the case.
        Assert.True(gas == car._gasInput, $"{name}: gas {car._gasInput}");
        Assert.True(brake == car._brakeInput, $"{name}: brake {car._brakeInput}");
    }

    [Fact]
    public void ReadingTheGasWithAnEmptyTankStopsTheEngine()
    {
        var car = Record();
        car.gasInput = 1f;
        car.fuelTank = 0f;

        // This read has to come first: it is the getter that stops the engine and closes the fuel
        // feed, which the next two lines look for.
        Assert.Equal(0f, car._gasInput);
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.fuelInput);
    }

    [Fact]
    public void ReadingTheFuelFeedWithAnEmptyTankStopsTheEngine()
    {
        var car = Record();
        Assert.Equal(1f, car._fuelInput);
        // A tank below zero counts as empty too.
        car.fuelTank = -1f;
        Assert.Equal(0f, car._fuelInput);
        Assert.False(car.engineRunning);
    }

    /// <summary>
    /// A result of 1 means no boost. The raw 2.5 passes through when nitrous is fitted, the reserve
    /// is above 5 and the throttle is open far enough; failing any one of these gives 1.
    /// </summary>
    [Theory]
    [InlineData(true, 100f, 1f, 2.5f, 2.5f)]
    [InlineData(true, 5f, 1f, 2.5f, 1f)]     // a reserve of exactly 5 does not boost
    [InlineData(true, 50f, 0.49f, 2.5f, 1f)] // under half throttle
    [InlineData(false, 100f, 1f, 2.5f, 1f)]  // no nitrous fitted
    public void BoostNeedsNitrousReserveAndThrottle(bool useNos, float nos, float gas, float boost, float expected)
    {
        var car = Record();
        car.useNOS = useNos;
        car.NoS = nos;
        car.gasInput = gas;
        car.boostInput = boost;
        Assert.Equal(expected, car._boostInput);
    }

    [Fact]
    public void CounterSteerAddsTheDriftAngleToTheSteering()
    {
        var car = Record();
        car.driftAngle = 0.3f;
        car.steerInput = -0.5f;
        Assert.Equal(-0.2f, car._steerInput, 0.0001f);

        car.applyCounterSteering = false;
        // The drift angle is still 0.3 here; the switch alone takes it out of the steering.
        Assert.Equal(0f, car._counterSteerInput);
        Assert.Equal(-0.5f, car._steerInput);
    }

    [Fact]
    public void WritingTheEffectiveInputsSetsTheRawOnes()
    {
        var car = Record();
        car._gasInput = 0.25f;
        car._brakeInput = 0.5f;
        car._boostInput = 2f;
        car._fuelInput = 0f;
        car.AIController = true;

        // The raw fields are compared because the getters would filter the values: _boostInput,
        // for one, reads 1 unless nitrous is fitted.
        Assert.Equal((0.25f, 0.5f, 2f, 0f), (car.gasInput, car.brakeInput, car.boostInput, car.fuelInput));
        Assert.True(car.externalController);
    }

    [Fact]
    public void ClipPropertiesComeFromTheSettingsAndTheBlowOffIsTheTurboClip()
    {
        var turbo = new AudioClip("turbo", new float[10]);
        VornSettings.Instance.turboClip = turbo;
        var car = Record();

        Assert.Same(turbo, car.blowClip);
        Assert.Same(turbo, car.turboClip);
        Assert.Equal(VornSettings.Instance.useAutomaticGear, car.automaticGear);
    }
}
