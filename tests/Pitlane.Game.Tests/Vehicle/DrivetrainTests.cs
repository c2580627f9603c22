/*
 * Checks what lies between the pedals and the driven wheels: rev limiter, idle, clutch, gear
 * changes, starting and stopping the engine, and the keys that operate them. All tests but the
 * last hold the car still in a VehicleTestBed; the last loads the proving ground to reach the
 * dashboard buttons. Tests that need exact pedals make the car externally driven and write its
 * inputs, while tests of the keyboard press keys through bed.Key. Key presses and gear changes
 * need frames to run before their result can be read. Reverse is gear 0 with direction -1 and
 * neutral is direction 0, so gear and direction are often compared together.
 */
namespace Pitlane.Game.Tests.Vehicle;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Input;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;
using Pitlane.Game;

/// <summary>Inputs, engine, clutch and gearbox on a car held still, so only the drivetrain's own logic shows.</summary>
public class DrivetrainTests
{
    [Fact]
    public void RevLimiterCutsAtTheLimitAndReleasesBelowNinetyFivePercent()
    {
        // Holding neutral with NGear takes the load off the engine, so full throttle drives it
        // into the limiter again and again.
        using var bed = new VehicleTestBed(c => { c.externalController = true; c.NGear = true; }, holdStill: true);
        var car = bed.car;
        car.gasInput = 1f;
        int cuts = 0, releases = 0;
        bool was = false;
        for (int frame = 0; frame < 600; frame++)
        {
            bed.Frames(1);
            // gasInput is what the driver asks for and stays at 1 throughout; _gasInput is what
            // the drivetrain lets through, and that is what the cut forces to zero.
            if (car.cutGas)
            {
                // While cut: no throttle, no brake (automatic box), clutch open.
                Assert.Equal(0f, car._gasInput);
                Assert.Equal(0f, car._brakeInput);
                Assert.Equal(1f, car.clutchInput);
            }
            // Counts only the frame in which the cut begins. The revs are read after that frame
            // has run, hence the five percent of slack below the limit.
            if (car.cutGas && !was) { cuts++; Assert.True(car.engineRPM >= car.maxEngineRPM * 0.95f, $"cut at {car.engineRPM}"); }
            if (!car.cutGas && was) releases++;
            // Can fail in one case only: the cut has just been released while the revs are still
            // at least 1 above the limit. In other frames one of the three conditions already
            // holds.
            Assert.True(car.cutGas || car.engineRPM < car.maxEngineRPM + 1f || !was);
            // Has to come after the checks above, which compare this frame's cut with the previous
            // one.
            was = car.cutGas;
            Assert.InRange(car.rawEngineRPM, 0f, car.maxEngineRPM * 1.1f);
        }
        // Two cuts and two releases show that the limiter keeps cycling and does not stay stuck in
        // either state.
        Assert.True(cuts >= 2 && releases >= 2, $"the limiter bounced {cuts} times");
    }

    [Fact]
    public void WithoutTheLimiterTheEngineRunsOnPastTheLimit()
    {
        using var bed = new VehicleTestBed(c => { c.externalController = true; c.NGear = true; c.useRevLimiter = false; }, holdStill: true);
        bed.car.gasInput = 1f;
        bed.Seconds(6f);
        Assert.False(bed.car.cutGas);
        Assert.True(bed.car.engineRPM > bed.car.maxEngineRPM, $"rpm {bed.car.engineRPM}");
    }

    [Fact]
    public void EngineIdlesNearItsMinimumWithNoThrottle()
    {
        using var bed = new VehicleTestBed(holdStill: true);
        bed.Seconds(8f);
        // The engine settles at or a little below minEngineRPM, and the idle input checked next is
        // what keeps it from dying without throttle.
        Assert.InRange(bed.car.engineRPM, 300f, bed.car.minEngineRPM);
        Assert.True(bed.car.idleInput > 0f);
    }

    [Fact]
    public void HoldingTheBrakeAtRestEngagesReverseAndReleasingItReturnsToFirst()
    {
        using var bed = new VehicleTestBed(holdStill: true);
        var car = bed.car;
        bed.Frames(5);
        bed.Key(KeyCode.DownArrow, true);
        Assert.True(bed.Until(() => car.changingGear, 1f));
        // Taken in the first frame in which the shift is seen, up to one frame after it began.
        // That is why the measured time may fall 0.02 s short of the delay.
        float startedAt = Time.time;
        Assert.True(bed.Until(() => car.direction == -1, 2f));
        Assert.InRange(Time.time - startedAt, car.gearShiftingDelay - 0.02f, car.gearShiftingDelay + 0.05f);
        Assert.Equal(0, car.currentGear);
        // In reverse the brake pedal is the throttle.
        Assert.Equal(Mathf.Clamp01(car.brakeInput), car._gasInput);
        // The pedals swap roles completely in reverse: the pressed brake key must not slow the car
        // as well as drive it.
        Assert.Equal(0f, car._brakeInput);

        bed.Key(KeyCode.DownArrow, false);
        Assert.True(bed.Until(() => car.direction == 1 && !car.changingGear, 2f));
        Assert.Equal(0, car.currentGear);
    }

    [Fact]
    public void SemiAutomaticBoxNeverReversesByTheBrake()
    {
        using var bed = new VehicleTestBed(holdStill: true);
        var car = bed.car;
        // The same key held for the same two seconds would put the automatic box into reverse;
        // this flag is the only difference.
        car.semiAutomaticGear = true;
        bed.Key(KeyCode.DownArrow, true);
        bed.Seconds(2f);
        Assert.Equal(1, car.direction);
        Assert.False(car.changingGear);
        Assert.Equal(1f, car._brakeInput);
    }

    [Fact]
    public void GearButtonsStepThroughReverseAndBack()
    {
        using var bed = new VehicleTestBed(c => c.externalController = true, holdStill: true);
        var car = bed.car;
        bed.Frames(2);

        // Shifting down from gear 0 leads into reverse, and the next shift up only returns to
        // first. It takes a second shift up to change the gear number.
        car.GearShiftDown();
        Assert.True(car.changingGear);
        // The throttle is already closed before a frame has run, as part of the call that starts
        // the shift.
        Assert.Equal(0f, car._gasInput);
        bed.Seconds(0.5f);
        Assert.Equal((0, -1), (car.currentGear, car.direction));

        car.GearShiftUp();
        bed.Seconds(0.5f);
        Assert.Equal((0, 1), (car.currentGear, car.direction));

        car.GearShiftUp();
        bed.Seconds(0.5f);
        Assert.Equal((1, 1), (car.currentGear, car.direction));
    }

    [Fact]
    public void AGearChangeThatEndsWhileNeutralIsHeldLeavesTheBoxInNeutral()
    {
        using var bed = new VehicleTestBed(c => c.externalController = true, holdStill: true);
        var car = bed.car;
        bed.Frames(2);
        car.NGear = true;
        car.GearShiftUp();
        bed.Seconds(0.5f);
        // The shift does finish, as the gear number moves to 1, but the direction ends at 0 rather
        // than 1 because neutral is still held.
        Assert.Equal((1, 0), (car.currentGear, car.direction));
        Assert.Equal(1f, car.clutchInput);
    }

    [Fact]
    public void TelemetryWritesEveryShift()
    {
        using var bed = new VehicleTestBed(c => c.externalController = true, holdStill: true, settings: s => s.useTelemetry = true);
        using var log = new LogRecorder();
        bed.car.GearShiftDown();
        bed.Seconds(0.5f);
        // Reverse is logged as -1, although currentGear itself stays at 0.
        Assert.Contains("Shifted to: -1", log.Infos);
    }

    [Fact]
    public void StartingTheEngineTakesOneSecond()
    {
        using var bed = new VehicleTestBed(settings: s => s.runEngineAtAwake = false, holdStill: true);
        var car = bed.car;
        bed.Frames(2);
        Assert.False(car.engineRunning);

        car.StartEngine();
        // The waits of 0.9 s and then 0.2 s bracket the one-second start: still off before it,
        // running just after it.
        bed.Seconds(0.9f);
        Assert.False(car.engineRunning);
        bed.Seconds(0.2f);
        Assert.True(car.engineRunning);
        Assert.Equal(1f, car.fuelInput);

        // Called on a running engine this stops it, and unlike starting it takes effect at once,
        // with no frame in between.
        car.KillOrStartEngine();
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.fuelInput);
    }

    [Fact]
    public void AStoppedEngineGivesNoDriveAndLetsTheRevsFall()
    {
        using var bed = new VehicleTestBed(c => { c.externalController = true; c.NGear = true; }, holdStill: true);
        var car = bed.car;
        // The throttle stays open after the engine is killed, so the falling revs can only come
        // from the stopped engine.
        car.gasInput = 1f;
        bed.Seconds(2f);
        car.KillEngine();
        bed.Seconds(3f);
        // The raw value drops to exactly 0, while engineRPM trails behind it and only has to be
        // close.
        Assert.Equal(0f, car.rawEngineRPM);
        Assert.True(car.engineRPM < 50f, $"rpm {car.engineRPM}");
    }

    [Fact]
    public void AnUncontrollableCarHoldsItsHandbrakeAndFreezesItsGearbox()
    {
        using var bed = new VehicleTestBed(holdStill: true);
        var car = bed.car;
        bed.Frames(2);
        car.SetCanControl(false);
        // An arbitrary value written after control is taken away. If the gearbox or clutch logic
        // still ran during the 30 frames, it would overwrite it.
        car.clutchInput = 0.42f;
        bed.Key(KeyCode.UpArrow, true);
        bed.Key(KeyCode.F, true);
        bed.Frames(30);
        // The throttle and boost keys are held but have no effect: the boost stays at its resting
        // value of 1 instead of the 2.5 it reaches with the key on a controllable car.
        Assert.Equal((0f, 0f, 1f, 1f), (car.gasInput, car.brakeInput, car.handbrakeInput, car.boostInput));
        Assert.Equal(0.42f, car.clutchInput);
    }

    [Fact]
    public void HandbrakeOpensTheClutchSoTheDrivenWheelsGetNoTorque()
    {
        using var bed = new VehicleTestBed(holdStill: true);
        var car = bed.car;
        bed.Key(KeyCode.Space, true);
        // The throttle is held down too, so a torque of zero must come from the open clutch and
        // not from a lack of gas.
        bed.Key(KeyCode.UpArrow, true);
        bed.Seconds(1f);
        Assert.Equal(1f, car.handbrakeInput);
        Assert.Equal(1f, car.clutchInput);
        Assert.Equal(0f, car.RearLeftWheelCollider.wheelCollider.motorTorque);
        Assert.Equal(car.brakeTorque, car.RearLeftWheelCollider.wheelCollider.brakeTorque);
    }

    [Fact]
    public void AtAStandstillInFirstTheClutchOpensAndFullThrottleSlipsItAtTheClutchInertia()
    {
        // Held still, with the wheels off the road (they would spin up freely) and no limiter (its cut opens the clutch).
        using var bed = new VehicleTestBed(c =>
        {
            c.externalController = true;
            c.useRevLimiter = false;
            foreach (var wheel in c.GetComponentsInChildren<WheelCollider>(true)) wheel.enabled = false;
        }, holdStill: true, settings: s => s.useAutomaticGear = false);
        var car = bed.car;
        bed.Seconds(2f);
        // No throttle, not launched: the clutch ends fully open, so the idling engine does not stall or creep.
        Assert.Equal(1f, car.clutchInput, 0.001f);

        car.gasInput = 1f;
        bed.Seconds(2f);
        Assert.True(car.launched > 0.25f);
        // With the throttle fully open the clutch does not close all the way in first gear but
        // settles at clutchInertia.
        Assert.Equal(car.clutchInertia, car.clutchInput, 0.02f);

        // In any higher gear the clutch is closed unless a shift is under way (manual box, so it stays there).
        car.GearShiftUp();
        // A tenth of a second falls inside the shift, while the clutch is still open; the two
        // seconds after it let the clutch close again.
        bed.Seconds(0.1f);
        Assert.True(car.changingGear && car.clutchInput > 0.25f);
        bed.Seconds(2f);
        Assert.Equal(1, car.currentGear);
        Assert.True(car.clutchInput < 0.01f, $"clutch {car.clutchInput}");
    }

    /// <summary>
    /// The readers return object so that flags and indicator states fit in one table; Assert.Equal
    /// then compares the boxed values. Each expected value must differ from the starting state, or
    /// the first press would prove nothing.
    /// </summary>
    public static TheoryData<KeyCode, Func<CarController_Manager, object>, object> KeyCases => new()
    {
        // key pressed for a frame, what it changes, the value after one press
        { KeyCode.L, c => c.lowBeamHeadLightsOn, true },
        { KeyCode.E, c => c.indicatorsOn, CarController_Manager.IndicatorsOn.Right },
        { KeyCode.Q, c => c.indicatorsOn, CarController_Manager.IndicatorsOn.Left },
        { KeyCode.Z, c => c.indicatorsOn, CarController_Manager.IndicatorsOn.All },
        { KeyCode.I, c => c.engineRunning, false },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void KeyboardSwitchesToggleOnPressAndBackOnTheNextPress(KeyCode key, Func<CarController_Manager, object> read, object afterOne)
    {
        using var bed = new VehicleTestBed(holdStill: true);
        var car = bed.car;
        bed.Frames(2);
        var before = read(car);

        // The key is down for one frame and up for the next, so that the second press counts as a
        // new one and not as the key still being held.
        bed.Key(key, true); bed.Frames(1); bed.Key(key, false); bed.Frames(1);
        Assert.Equal(afterOne, read(car));
        // The longer wait is for the engine key: its second press starts the engine, which takes
        // one second. The other switches have changed back long before.
        bed.Key(key, true); bed.Frames(1); bed.Key(key, false); bed.Seconds(1.5f);
        Assert.Equal(before, read(car));
    }

    [Fact]
    public void KeyboardAxesDriveThePedalsAndSteering()
    {
        using var bed = new VehicleTestBed(holdStill: true);
        var car = bed.car;
        bed.Key(KeyCode.UpArrow, true);
        bed.Key(KeyCode.RightArrow, true);
        bed.Key(KeyCode.F, true);
        bed.Key(KeyCode.K, true);
        bed.Key(KeyCode.N, true);
        // Half a second gives the keyboard axes time to reach their end values.
        bed.Frames(30);
        Assert.Equal((1f, 0f, 1f, 2.5f), (car.gasInput, car.brakeInput, car.steerInput, car.boostInput));
        Assert.True(car.highBeamHeadLightsOn && car.NGear);

        // K and N act only while they are held, unlike the toggles in KeyCases, so releasing them
        // must turn the high beam and neutral off again.
        bed.host.input.ReleaseAll();
        bed.Key(KeyCode.DownArrow, true);
        bed.Frames(30);
        // With the down key held gasInput goes to -1 while brakeInput goes to 1; the gas value is
        // not cut off at zero at this stage.
        Assert.Equal((-1f, 1f, 0f, 1f), (car.gasInput, car.brakeInput, car.steerInput, car.boostInput));
        Assert.False(car.highBeamHeadLightsOn || car.NGear);
    }

    [Fact]
    public void ManualGearKeysShiftOnlyWithTheManualBox()
    {
        using var bed = new VehicleTestBed(holdStill: true, settings: s => s.useAutomaticGear = false);
        var car = bed.car;
        bed.Frames(2);
        // Held for a single frame, the key asks for one shift only, and the half second after it
        // lets that shift finish.
        bed.Key(KeyCode.LeftShift, true); bed.Frames(1); bed.Key(KeyCode.LeftShift, false);
        bed.Seconds(0.5f);
        Assert.Equal(1, car.currentGear);
        bed.Key(KeyCode.LeftControl, true); bed.Frames(1); bed.Key(KeyCode.LeftControl, false);
        bed.Seconds(0.5f);
        Assert.Equal(0, car.currentGear);
    }

    [Fact]
    public void PermanentGasHoldsFullThrottle()
    {
        using var bed = new VehicleTestBed(holdStill: true);
        bed.car.permanentGas = true;
        bed.Frames(3);
        Assert.Equal(1f, bed.car.gasInput);
    }

    [Fact]
    public void ACarAtRestWithoutInputSleeps()
    {
        using var bed = new VehicleTestBed(holdStill: true);
        bed.Frames(3);
        Assert.True(bed.car.isSleeping);
        // Steering alone is enough to wake the car, although it does not set it in motion.
        bed.Key(KeyCode.RightArrow, true);
        bed.Frames(3);
        Assert.False(bed.car.isSleeping);
    }

    [Fact]
    public void DashboardButtonsDriveThePlayersCar()
    {
        using var host = GameBootstrap.CreateHost("");
        host.LoadScene(GameScenes.ProvingGround);
        host.RunFrames(2);
        var car = VornSceneManager.Instance.activePlayerVehicle;
        Assert.NotNull(car);
        var buttons = EngineObject.FindObjectsOfType<VornUIDashboardButton>();
        // Single throws unless exactly one button of the type exists, so a missing or doubled
        // button fails here rather than in a later check.
        Button Find(VornUIDashboardButton.ButtonType type) => buttons.Single(b => b._buttonType == type).GetComponent<Button>();

        Assert.True(Find(VornUIDashboardButton.ButtonType.GearUp).Click());
        // A click on a gear button also switches the car to the semi-automatic box, as a side
        // effect of the shift.
        Assert.True(car.semiAutomaticGear);
        host.RunSeconds(0.5f);
        Assert.Equal(1, car.currentGear);
        Find(VornUIDashboardButton.ButtonType.GearDown).Click();
        host.RunSeconds(0.5f);
        Assert.Equal(0, car.currentGear);

        // The engine is already running at this point, so the Start button works as a toggle and
        // stops it immediately.
        Find(VornUIDashboardButton.ButtonType.Start).Click();
        Assert.False(car.engineRunning);
    }
}
