/*
 * Drives the car through many simulated frames and holds the outcome to ranges: speed, distance,
 * tilt, slip and allocated memory. Most tests get their car from Bed, which marks it as externally
 * driven, and write its inputs through Pedals; the others press keys or load the proving ground in
 * a host of their own. Loops advance one frame at a time and keep the extremes, since a reading at
 * the end would miss a short slide or tilt. Frame counts written as 60 * n stand for n seconds at
 * 60 frames per second.
 */
namespace Pitlane.Game.Tests.Vehicle;

using System.Numerics;
using Xunit.Abstractions;
using Pitlane.Engine.Input;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Timing;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;
using Pitlane.Game;

/// <summary>The stock car driven headless on flat ground, through the real wheels and physics.</summary>
public class DriveTests
{
    private readonly ITestOutputHelper _out;

    public DriveTests(ITestOutputHelper output) => _out = output;

    /// <summary>A computer-style driver: the test writes the pedals and the wheel itself.</summary>
    private static VehicleTestBed Bed(Action<CarController_Manager> configure = null) =>
        new(c => { c.externalController = true; configure?.Invoke(c); });

    /// <summary>
    /// Writes all three inputs, so a call without steer also centres the wheel. On an externally
    /// driven car the values stay until they are written again, which lets a test set them once and
    /// then run many frames. The handbrake is not touched.
    /// </summary>
    private static void Pedals(CarController_Manager car, float gas, float brake, float steer = 0f)
    {
        car.gasInput = gas;
        car.brakeInput = brake;
        car.steerInput = steer;
    }

    [Fact]
    public void FullThrottleShiftsUpThroughTheBoxAndTopsOutBelowMaxspeed()
    {
        using var bed = Bed();
        var car = bed.car;
        // Lets the car settle on its springs first, so that the launch starts from rest.
        bed.Seconds(1f);
        Pedals(car, 1f, 0f);

        var shifts = new List<float>();
        // The -1 means that 100 km/h has not been reached yet. If it never is, the value stays and
        // fails the 3 to 12 second range at the end.
        float zeroToHundred = -1f, top = 0f, start = Time.time;
        int lastGear = car.currentGear;
        bool wasChanging = false;
        for (int frame = 0; frame < 60 * 45; frame++)
        {
            bed.Frames(1);
            // Catches the first frame of a shift, when changingGear has just turned true but the
            // gear number is still the old one. The speed stored is therefore the one that
            // triggered the shift, not the one at which it finished.
            if (car.changingGear && !wasChanging && car.currentGear == lastGear) shifts.Add(car.speed);
            // Both memories are updated after the check; done earlier, the start of a shift could
            // not be recognised.
            wasChanging = car.changingGear;
            lastGear = car.currentGear;
            if (zeroToHundred < 0f && car.speed >= 100f) zeroToHundred = Time.time - start;
            top = MathF.Max(top, car.speed);
            // An up.Y of 0.95 corresponds to a tilt of about 18 degrees.
            Assert.True(car.transform.up.Y > 0.95f, "the car pitched or rolled on a straight");
        }

        _out.WriteLine($"0-100 km/h {zeroToHundred:0.00} s, top speed {top:0.0} km/h, up-shifts at {string.Join(", ", shifts.Select(s => s.ToString("0.0")))} km/h");
        // The shift points are multiples of 28.05 km/h. Five of them take the box from gear 0 to
        // gear 5, the gear expected at the end.
        var expected = new[] { 28.05f, 56.1f, 84.15f, 112.2f, 140.25f };
        Assert.True(shifts.Count >= expected.Length, $"only {shifts.Count} shifts");
        for (int i = 0; i < expected.Length; i++) Assert.InRange(shifts[i], expected[i] - 3f, expected[i] + 3f);
        Assert.Equal(5, car.currentGear);
        Assert.InRange(zeroToHundred, 3f, 12f);
        // The limit may be overshot by half a km/h, because drive is only cut once the car is
        // already past it.
        Assert.InRange(top, 180f, car.maxspeed + 0.5f);
        // Straight means straight: no drift off the line at full power.
        Assert.InRange(car.transform.position.X, -3f, 3f);
    }

    [Fact]
    public void FullBrakeFromHundredStopsWellWithinSixtyMetres()
    {
        using var bed = Bed();
        var car = bed.car;
        Pedals(car, 1f, 0f);
        Assert.True(bed.Until(() => car.speed >= 100f, 30f), "never reached 100 km/h");

        Pedals(car, 0f, 1f);
        // Taken at the moment the pedals change over, so the distance includes any delay before
        // the brakes bite.
        var from = car.transform.position;
        Assert.True(bed.Until(() => car.speed < 0.5f, 15f), "never stopped");
        float distance = Vector3.Distance(from, car.transform.position);
        _out.WriteLine($"braking 100-0 km/h: {distance:0.0} m");
        // From 100 km/h, or 27.8 m/s, stopping in 60 m takes an average of about 6.4 m/s² and
        // stopping in 15 m about 26 m/s². The lower bound catches brakes that grip unrealistically
        // hard.
        Assert.InRange(distance, 15f, 60f);
        Assert.InRange(car.transform.position.X, -2f, 2f);
    }

    [Fact]
    public void ACarPullsNoFurtherThanItsMaxspeedButStillBrakes()
    {
        using var bed = Bed(c => c.maxspeed = 90f);
        var car = bed.car;
        Pedals(car, 1f, 0f);
        float top = 0f;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            bed.Frames(1);
            top = MathF.Max(top, car.speed);
            // The torque is checked only in frames above the limit, where the driven wheel must
            // get exactly none even though the throttle is still fully open.
            if (car.speed > car.maxspeed)
                Assert.Equal(0f, car.RearLeftWheelCollider.wheelCollider.motorTorque);
        }
        Assert.InRange(top, 80f, 90.5f);

        // The throttle stays down on purpose: the car has to stop on its brakes against an open
        // throttle.
        Pedals(car, 1f, 1f);
        Assert.True(bed.Until(() => car.speed < 1f, 10f));
    }

    [Fact]
    public void RaisingMaxspeedOnTheMoveDropsToFirstAndTheBoxShiftsBackUp()
    {
        using var bed = Bed();
        var car = bed.car;
        Pedals(car, 1f, 0f);
        Assert.True(bed.Until(() => car.speed >= 100f, 30f));
        // Gears count from 0. At 100 km/h the car has passed the shift points at 28.05, 56.1 and
        // 84.15 but not the one at 112.2, which makes three shifts and gear 3.
        Assert.Equal(3, car.currentGear);

        car.maxspeed = 300f;
        bed.Frames(2);
        // Gear 1 is accepted as well as 0, because the box may already be climbing again after two
        // frames.
        Assert.True(car.currentGear <= 1, $"gear {car.currentGear}");
        // New targets: 42.5, 85, 127.5 ... km/h; at about 100 km/h the box climbs back to the third gear.
        Assert.True(bed.Until(() => car.currentGear == 2 && !car.changingGear, 4f), $"gear {car.currentGear} at {car.speed:0} km/h");
        // The drop to first must not act as an engine brake: the car keeps most of its 100 km/h
        // while the box sorts itself out.
        Assert.True(car.speed > 90f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(100f)]
    public void AJumpOffTheRampLandsOnItsWheelsAndDrivesOn(float cruise)
    {
        using var host = GameBootstrap.CreateHost("");
        host.LoadScene(GameScenes.ProvingGround);
        // The active vehicle is only set once the car has been announced, which takes a frame.
        host.RunFrames(2);
        var car = VornSceneManager.Instance.activePlayerVehicle;
        // Hands the pedals to the test; otherwise the keyboard input would compete with the
        // gasInput written in the loop.
        car.externalController = true;
        var body = car.GetComponent<Rigidbody>();
        // Line up 120 m short of the ramp, which rises 1.6 m over 14 m at z 250.
        body.isKinematic = true;
        car.transform.position = new Vector3(-90f, 0.05f, 130f);
        // The body stays kinematic while the new position is taken over, so physics does not act
        // on the jump, and is released only afterwards.
        host.RunFrames(2);
        body.isKinematic = false;

        float minUp = 1f, highest = 0f;
        for (int frame = 0; frame < 60 * 14; frame++)
        {
            // There is no braking here, so the car may run a little over the cruise speed and
            // simply coasts back down to it.
            car.gasInput = car.speed < cruise ? 1f : 0f;
            host.Frame(1f / 60f);
            minUp = MathF.Min(minUp, car.transform.up.Y);
            highest = MathF.Max(highest, car.transform.position.Y);
        }
        _out.WriteLine($"ramp at {cruise} km/h: up to {highest:0.0} m high, lowest up.y {minUp:0.000}");
        // The car starts at z 130, so it has to cover 170 m in 14 s. At a steady 60 km/h that
        // takes about 10 s, which leaves some 4 s for the slower start.
        Assert.True(car.transform.position.Z > 300f, "never got past the ramp");
        Assert.True(highest > 1f, "never left the ground");
        Assert.True(minUp > 0.8f, "tipped over in the air");
        // The height is read at the end, by which time the car must be back on the flat with no
        // bounce left.
        Assert.InRange(car.transform.position.Y, -0.05f, 0.1f);
        Assert.InRange(car.transform.position.X, -92f, -88f);
        Assert.True(car.speed > cruise * 0.8f);
    }

    [Fact]
    public void AParkedCarSleepsAndDoesNotCreep()
    {
        using var bed = Bed();
        var car = bed.car;
        // The settling on the springs is kept out of the measurement; only movement after these
        // three seconds counts as creep.
        bed.Seconds(3f);
        var parked = car.transform.position;
        bed.Seconds(10f);
        Assert.True(car.isSleeping);
        Assert.True(Vector3.Distance(parked, car.transform.position) < 0.01f, $"crept {Vector3.Distance(parked, car.transform.position)} m");
        // Resting on its springs, level.
        Assert.True(car.transform.up.Y > 0.999f);
    }

    [Fact]
    public void HoldingTheBrakeAtRestReversesAndReleasingItDrivesForwardAgain()
    {
        // Uses a bed without external control, because reversing with the brake key runs through
        // the car's own keyboard handling.
        using var bed = new VehicleTestBed();
        var car = bed.car;
        bed.Seconds(1f);
        bed.Key(KeyCode.DownArrow, true);
        Assert.True(bed.Until(() => car.direction == -1, 2f));
        bed.Seconds(3f);
        // The velocity is turned into the car's own axes, where Z points forward, so the sign
        // tells reversing from driving forward whatever the heading.
        float backwards = car.transform.InverseTransformDirection(car.GetComponent<Rigidbody>().velocity).Z;
        Assert.True(backwards < -2f, $"reversing at {backwards} m/s");

        bed.Key(KeyCode.DownArrow, false);
        bed.Key(KeyCode.UpArrow, true);
        // The throttle brakes the reversing car, then the box goes back to first and drives on.
        Assert.True(bed.Until(() => car.direction == 1, 6f));
        bed.Seconds(3f);
        Assert.True(car.transform.InverseTransformDirection(car.GetComponent<Rigidbody>().velocity).Z > 2f);
    }

    [Fact]
    public void FullLockAtFiftyTurnsACircleWithoutRolling()
    {
        using var bed = Bed();
        var car = bed.car;
        Pedals(car, 1f, 0f);
        Assert.True(bed.Until(() => car.speed >= 50f, 20f));

        float turned = 0f, lastHeading = car.transform.eulerAngles.Y, minUp = 1f;
        var min = car.transform.position;
        var max = min;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            // Hold about 50 km/h with full right lock.
            Pedals(car, car.speed < 50f ? 1f : 0f, 0f, 1f);
            bed.Frames(1);
            float heading = car.transform.eulerAngles.Y;
            // Adds up the shortest turn between frames, because the heading itself wraps at 360.
            // Going from 359 to 2 degrees adds 3 rather than taking off 357, so a full circle can
            // show as more than 360.
            turned += Mathf.DeltaAngle(lastHeading, heading);
            lastHeading = heading;
            minUp = MathF.Min(minUp, car.transform.up.Y);
            min = Vector3.Min(min, car.transform.position);
            max = Vector3.Max(max, car.transform.position);
        }
        // The longer side of the box around the path stands in for the circle's diameter.
        float diameter = MathF.Max(max.X - min.X, max.Z - min.Z);
        _out.WriteLine($"full lock at 50 km/h: turned {turned:0} degrees in 12 s, circle about {diameter:0.0} m across, lowest up.y {minUp:0.000}");
        Assert.True(turned > 360f, $"turned only {turned} degrees");
        Assert.InRange(diameter, 8f, 80f);
        Assert.True(minUp > 0.9f, "the car leaned over");
    }

    [Fact]
    public void AHardTurnAtSpeedSlidesAndTheAidsNoticeIt()
    {
        using var bed = Bed();
        var car = bed.car;
        Pedals(car, 1f, 0f);
        Assert.True(bed.Until(() => car.speed >= 110f, 30f));

        bool esp = false, under = false, over = false, drifting = false;
        float maxFront = 0f, maxRear = 0f, minUp = 1f;
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            Pedals(car, 1f, 0f, 1f);
            bed.Frames(1);
            // The flags are latched with |=, so a single frame in which an aid or a slide shows up
            // is enough.
            esp |= car.ESPAct;
            under |= car.underSteering;
            over |= car.overSteering;
            drifting |= car.driftingNow;
            maxFront = MathF.Max(maxFront, MathF.Abs(car.frontSlip));
            maxRear = MathF.Max(maxRear, MathF.Abs(car.rearSlip));
            minUp = MathF.Min(minUp, car.transform.up.Y);
        }
        _out.WriteLine($"hard turn from 110 km/h: front slip up to {maxFront:0.00}, rear {maxRear:0.00}, understeer {under}, oversteer {over}, drifting {drifting}, speed after 3 s {car.speed:0} km/h");
        Assert.True(esp && (under || over));
        // Confirms that the slip really reached the threshold on one of the axles, so the aid did
        // not report without cause.
        Assert.True(maxFront >= car.ESPThreshold || maxRear >= car.ESPThreshold);
        Assert.True(minUp > 0.8f, "the car rolled over");

        // Let go: the car straightens up and settles.
        Pedals(car, 0f, 0f, 0f);
        bed.Seconds(3f);
        // 0.3 rad/s is about 17 degrees per second, so some slow residual turning is allowed.
        Assert.True(car.GetComponent<Rigidbody>().angularVelocity.Length() < 0.3f);
    }

    [Fact]
    public void TheProvingGroundIsDrivenWithTheKeyboard()
    {
        using var host = GameBootstrap.CreateHost("");
        host.LoadScene(GameScenes.ProvingGround);
        host.RunSeconds(1f);
        var car = VornSceneManager.Instance.activePlayerVehicle;
        Assert.NotNull(car);
        Assert.Equal("Player", car.tag);
        var start = car.transform.position;

        host.input.SetKey(KeyCode.W, true);
        host.RunSeconds(5f);
        // The distance is measured along Z only, the direction the car faces at the start.
        Assert.True(car.transform.position.Z - start.Z > 30f, $"moved {car.transform.position.Z - start.Z} m");
        float heading = car.transform.eulerAngles.Y;

        host.input.SetKey(KeyCode.D, true);
        host.RunSeconds(1.5f);
        // DeltaAngle copes with a heading that wraps past 360, and the lower bound of 10 also
        // proves that D steers to the right. W is still held down.
        Assert.InRange(Mathf.DeltaAngle(heading, car.transform.eulerAngles.Y), 10f, 120f);

        // The handbrake key stops the car without touching the dashboard buttons.
        host.input.SetKey(KeyCode.D, false);
        host.input.SetKey(KeyCode.Space, true);
        host.RunSeconds(0.5f);
        host.input.SetKey(KeyCode.Space, false);
        host.RunSeconds(0.2f);
        // Both flags would give away a stray click: the Start button stops a running engine, and a
        // gear button turns semiAutomaticGear on.
        Assert.True(car.engineRunning);
        Assert.False(car.semiAutomaticGear, "a dashboard gear button was clicked");

        // The chase camera sits behind and above the car, looking at it.
        var cam = Camera.main.transform;
        var toCar = car.transform.position - cam.position;
        // The dot product of two unit vectors is the cosine of their angle, so 0.9 lets the car
        // sit up to about 26 degrees off the centre of the view.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCar), cam.forward) > 0.9f);
        Assert.InRange(toCar.Length(), 5f, 15f);
    }

    [Fact]
    public void TheHandbrakeInATurnSwingsTheTailOut()
    {
        using var bed = Bed();
        var car = bed.car;
        Pedals(car, 1f, 0f);
        Assert.True(bed.Until(() => car.speed >= 70f, 20f));

        bool drifting = false;
        float maxRear = 0f, minUp = 1f;
        for (int frame = 0; frame < 90; frame++)
        {
            Pedals(car, 0.5f, 0f, 0.6f);
            // The handbrake is held for the first 0.75 s and released for the second, so the slide
            // is watched while it builds and while the car catches itself.
            car.handbrakeInput = frame < 45 ? 1f : 0f;
            bed.Frames(1);
            drifting |= car.driftingNow;
            maxRear = MathF.Max(maxRear, MathF.Abs(car.rearSlip));
            minUp = MathF.Min(minUp, car.transform.up.Y);
        }
        _out.WriteLine($"handbrake turn from 70 km/h: rear slip up to {maxRear:0.00}, drifting {drifting}");
        Assert.True(drifting);
        Assert.True(minUp > 0.85f);
    }

    [Fact]
    public void SteadyDrivingAllocatesNothing()
    {
        using var bed = Bed();
        var car = bed.car;
        // Switches between two throttle levels around 75 km/h, which keeps the speed between the
        // shift points at 56.1 and 84.15 and so stays in gear 2.
        void Cruise() => Pedals(car, car.speed < 75f ? 0.8f : 0.1f, 0f, 0.05f);
        // Ten seconds of warm-up bring the car up to speed and get one-time allocations out of the
        // way before anything is measured.
        for (int frame = 0; frame < 60 * 10; frame++) { Cruise(); bed.Frames(1); }
        Assert.Equal(2, car.currentGear);

        long bytes = LeastAllocated(() => { for (int frame = 0; frame < 120; frame++) { Cruise(); bed.Frames(1); } });
        _out.WriteLine($"cruising at {car.speed:0} km/h: {bytes} bytes over 120 frames");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ReadingTheKeyboardEveryFrameAllocatesNothing()
    {
        using var bed = new VehicleTestBed();
        var car = bed.car;
        // Standing on the handbrake with the wheel turned: the keyboard path runs, no gear changes.
        bed.Key(KeyCode.Space, true);
        bed.Key(KeyCode.RightArrow, true);
        bed.Seconds(2f);
        long bytes = LeastAllocated(() => bed.Frames(120));
        // A fully turned wheel proves that the keyboard really was read during the measured
        // frames; otherwise zero bytes would mean little.
        Assert.Equal(1f, car.steerInput);
        Assert.Equal(0, bytes);
    }

    /// <summary>The least this thread allocated over three runs of <paramref name="frames"/>: a steady
    /// allocation shows in every run; a few bytes a busy machine books to the thread once do not.</summary>
    private static long LeastAllocated(Action frames)
    {
        long least = long.MaxValue;
        // Stops as soon as a run allocates nothing. Runs of 40 and then 0 bytes give 0, while 40
        // bytes in each of three runs gives 40.
        for (int run = 0; run < 3 && least > 0; run++)
        {
            // The counter covers the current thread only, so anything allocated on other threads
            // does not show up here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
