/*
 * Drives a four-wheeled test car over flat mesh, a slope and a ramp, and checks the numbers a
 * driver would notice: rest height, acceleration, stopping distance, cornering force and creep.
 * Tests build their own ground and car, set torque, brake and steer on the car, then advance the
 * inherited scene in fixed steps and read body and wheel state back. Most start from SettledCar,
 * so that the drop onto the springs is over before anything is measured. A step is 0.02 s, so
 * loops written as 50 * n run for n seconds. Measured values go to the test output, and the
 * assertions accept ranges.
 */
namespace Pitlane.Engine.Tests.Physics;

using System.Numerics;
using Xunit.Abstractions;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;

/// <summary>The test car on flat mesh ground: how it rests, accelerates, brakes and corners.</summary>
public class WheelTests : PhysicsScene
{
    private readonly ITestOutputHelper _out;

    public WheelTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Drops the car from 5 cm above its rest height and runs 2 s, so the suspension has taken the
    /// load before the caller measures or drives. A test that needs a long run passes a larger
    /// groundSize.
    /// </summary>
    private TestCar SettledCar(float yaw = 0f, float groundSize = 600f)
    {
        Ground(groundSize, 40);
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.05f, 0), yaw);
        Seconds(2f);
        return car;
    }

    [Fact]
    public void CarSettlesAtTargetHeightAndStaysPut()
    {
        var car = SettledCar();
        var start = car.root.transform.position;
        _out.WriteLine($"settle height {start.Y:F3} (target {TestCar.RestHeight:F3})");
        Assert.InRange(start.Y, TestCar.RestHeight - 0.03f, TestCar.RestHeight + 0.03f);
        foreach (var w in car.wheels)
        {
            Assert.True(w.isGrounded);
            Assert.Equal(TestCar.Mass, car.wheels.Sum(x => x.sprungMass), 1);
            Assert.True(car.wheels[0].sprungMass > car.wheels[2].sprungMass, "the front carries more");
        }

        float maxSpeed = 0f;
        // The 500 steps are 10 s. The highest speed is kept because jitter that cancels itself out
        // would not show in the start-to-end distance.
        for (int i = 0; i < 500; i++) { Step(); maxSpeed = MathF.Max(maxSpeed, car.speed); }
        var end = car.root.transform.position;
        _out.WriteLine($"drift over 10 s {Vector3.Distance(start, end) * 1000:F2} mm, max speed {maxSpeed:F4} m/s");
        Assert.True(Vector3.Distance(start, end) < 0.005f);
        Assert.True(maxSpeed < 0.02f, "no jitter at rest");
        Assert.True(Vector3.Dot(car.root.transform.up, Vector3.UnitY) > 0.9999f);

        Assert.True(car.body.IsSleeping(), "a parked car goes to sleep");
        Assert.True(car.wheels[0].isGrounded, "and keeps its ground contact");
        // Nothing wakes the body explicitly here; setting motor torque on a sleeping car has to be
        // enough.
        car.Drive(600f);
        Seconds(1f);
        Assert.True(car.forwardSpeed > 0.5f, "torque wakes it");
    }

    [Fact]
    public void FullTorqueReachesHundredInSixToNineSeconds()
    {
        var car = SettledCar(groundSize: 1000f);
        car.Drive(1500f);
        // Stays negative if 100 km/h is not reached within 12 s, which then fails the range check
        // below.
        float t100 = -1f;
        for (int i = 0; i < 50 * 12 && t100 < 0f; i++)
        {
            Step();
            // Step has already run, so i + 1 steps have passed: reaching the speed at i = 349
            // gives 350 * 0.02 = 7 s.
            if (car.forwardSpeed * 3.6f >= 100f) t100 = (i + 1) * Time.fixedDeltaTime;
        }
        _out.WriteLine($"0-100 km/h {t100:F2} s");
        Assert.InRange(t100, 6f, 9f);
        Assert.True(MathF.Abs(car.root.transform.position.X) < 0.2f, "runs straight");
        var rear = car.wheels[2];
        Assert.True(rear.GetGroundHit(out var hit));
        // The rpm of a wheel rolling without slip. At 27.8 m/s with a 0.35 m radius that is 27.8 /
        // 2.2 * 60, about 758 rpm.
        float rolling = car.forwardSpeed / (2f * MathF.PI * rear.radius) * 60f;
        Assert.InRange(rear.rpm, rolling, rolling * 1.3f);
        Assert.True(hit.forwardSlip > 0f, "a driven wheel turns faster than the road");
        // The front wheel gets no drive, so it has to match the road speed within 1%, while the
        // rear may run up to 30% faster.
        Assert.InRange(car.wheels[0].rpm, rolling * 0.99f, rolling * 1.01f);
    }

    [Fact]
    public void TopSpeedWithFixedTorqueIsWhereDragEatsTheDrive()
    {
        var car = SettledCar(groundSize: 4000f);
        car.body.drag = 0.1f;
        car.Drive(1500f);
        Seconds(50f);
        // Drive force 1500 / 0.35 against drag 0.1 · m · v and the four wheels' spin damping.
        float damping = 4f * car.wheels[0].wheelDampingRate / (0.35f * 0.35f);
        // At top speed the drive force equals the resistance, so v = F / (m * 0.1 + damping). A
        // damping torque c * v / r acts on the road as the force c * v / r², which is why the
        // radius is squared above.
        float expected = 1500f / 0.35f / (TestCar.Mass * 0.1f + damping);
        _out.WriteLine($"top speed with 1500 N·m at drag 0.1: {car.forwardSpeed * 3.6f:F1} km/h (drag limit {expected * 3.6f:F1})");
        Assert.InRange(car.forwardSpeed, expected * 0.93f, expected * 1.02f);
    }

    [Fact]
    public void BrakesStopFromHundredInAboutFortyMetres()
    {
        var car = SettledCar(groundSize: 1000f);
        // Starts 400 m further back so the run-up and the stop both have road ahead of them.
        car.root.transform.position += new Vector3(0, 0, -400f);
        car.Drive(1500f);
        while (car.forwardSpeed * 3.6f < 100f) Step();
        // Front-biased brakes below the locking torque of each axle, squeezed on over 0.3 s as a
        // driver would (the nose dips first and loads the front tyres).
        float z0 = car.root.transform.position.Z;
        int steps = 0;
        // Ends at a near standstill or after 10 s, whichever comes first, so brakes that do not
        // hold fail the distance check and do not hang the test.
        for (; steps < 50 * 10 && car.forwardSpeed > 0.01f; steps++)
        {
            // The first step gives 0.02 / 0.3, about 7% of full brake, and step 15 reaches 100%.
            float k = MathF.Min(1f, (steps + 1) * Time.fixedDeltaTime / 0.3f);
            // Wheels 0 and 1 are the front axle. The motor torque has to be cleared too, or the
            // drive from the run-up would keep working against the brakes.
            for (int i = 0; i < 4; i++) { car.wheels[i].motorTorque = 0f; car.wheels[i].brakeTorque = k * (i < 2 ? 1330f : 540f); }
            Step();
        }
        float dist = car.root.transform.position.Z - z0;
        _out.WriteLine($"stopping distance from 100 km/h {dist:F1} m in {steps * Time.fixedDeltaTime:F2} s");
        Assert.InRange(dist, 35f, 52f);
        float stopZ = car.root.transform.position.Z;
        Seconds(2f);
        Assert.True(MathF.Abs(car.root.transform.position.Z - stopZ) < 0.01f, "stays stopped, no creep");
    }

    [Fact]
    public void LockedWheelsSlideFurther()
    {
        var car = SettledCar(groundSize: 1000f);
        car.root.transform.position += new Vector3(0, 0, -400f);
        car.Drive(1500f);
        while (car.forwardSpeed * 3.6f < 100f) Step();
        // The second argument is brake torque. 5000 is far above the 1330 and 540 used for
        // controlled braking, so the wheels lock.
        car.Drive(0f, 5000f);
        // Taken before the five steps below, so the distance covered while the slip is checked
        // counts as well.
        float z0 = car.root.transform.position.Z;
        Step(5);
        foreach (var w in car.wheels)
        {
            Assert.Equal(0f, w.rpm);
            w.GetGroundHit(out var hit);
            // Slip compares wheel surface speed with road speed: a stopped wheel gives (0 - v) / v
            // = -1.
            Assert.InRange(hit.forwardSlip, -1.01f, -0.99f);
        }
        for (int i = 0; i < 50 * 15 && car.forwardSpeed > 0.01f; i++) Step();
        float dist = car.root.transform.position.Z - z0;
        _out.WriteLine($"locked-wheel stopping distance from 100 km/h {dist:F1} m");
        Assert.InRange(dist, 55f, 90f);
    }

    [Fact]
    public void SteadyCorneringPullsAboutOneGWithoutRolling()
    {
        var car = SettledCar(groundSize: 1000f);
        car.Drive(1500f);
        while (car.forwardSpeed < 20f) Step();
        foreach (var w in car.wheels) w.sidewaysFriction.stiffness = 1.2f; // sporty tyres
        car.Steer(6f);
        float latSum = 0f;
        int samples = 0;
        float minUp = 1f;
        var lastV = car.body.velocity;
        for (int i = 0; i < 50 * 6; i++)
        {
            // A gentle throttle: more would spin the unloaded inner rear wheel, as with an open differential.
            float err = 20f - car.speed;
            // Holds about 20 m/s with 300 of torque per m/s missing, capped at 250 from roughly
            // 0.83 m/s below. The lower limit of 0 means it coasts when too fast and does not
            // brake.
            car.Drive(Math.Clamp(err * 300f, 0f, 250f));
            Step();
            var v = car.body.velocity;
            minUp = MathF.Min(minUp, Vector3.Dot(car.root.transform.up, Vector3.UnitY));
            // Only steps 9, 19, 29 and so on pass, so lastV is ten steps old whenever it is
            // compared. A longer interval evens out step-to-step noise in the acceleration.
            if (i % 10 != 9) continue;
            // The first 3 s let the turn become steady and are not averaged; lastV is still
            // updated during them, so the first sample spans ten steps like the others.
            if (i > 50 * 3)
            {
                // Acceleration across the direction of travel, over the last 0.2 s.
                var a = (v - lastV) / (10 * Time.fixedDeltaTime);
                // The sum of the old and new velocity points along the mean direction of travel.
                // Height is dropped so that suspension movement does not tilt it.
                var dir = Vector3.Normalize(new Vector3(v.X + lastV.X, 0, v.Z + lastV.Z));
                // With a horizontal unit dir, the Y part of the cross product is the sideways part
                // of a; speeding up or slowing down along dir adds nothing.
                latSum += MathF.Abs(Vector3.Cross(dir, a).Y);
                samples++;
            }
            lastV = v;
        }
        float g = latSum / samples / 9.81f;
        _out.WriteLine($"steady cornering at {car.speed:F1} m/s, 6° steer, sideways stiffness 1.2: {g:F2} g, yaw rate {car.body.angularVelocity.Y:F2} rad/s, min up {minUp:F3}");
        Assert.True(car.body.angularVelocity.Y > 0.3f, "positive steer turns right");
        var heading = car.root.transform.forward;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp.
        float slipAngle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(car.body.velocity), heading), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(g, 0.8f, 1.1f);
        Assert.True(car.speed > 8f, "keeps going round");
        Assert.True(slipAngle < 15f, $"does not spin (body slip {slipAngle:F1}°)");
        Assert.True(minUp > 0.9f, "does not roll over");
    }

    [Fact]
    public void ParkedWithBrakesOnASlopeDoesNotCreep()
    {
        var slope = new GameObject("slope", null, false);
        slope.transform.rotation = QuaternionMath.AngleAxis(-8f, Vector3.UnitX); // rises towards +z
        slope.AddComponent<MeshCollider>().sharedMesh = FlatMesh(200f, 10);
        // Activated only once the rotation and mesh are in place, so the collider starts with its
        // final shape and pose.
        slope.SetActive(true);
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.1f, 0), 30f);
        // The right-hand rotation applies first: the car yaws 30° and is then tilted with the
        // slope. It stands flush with the surface but points across the fall line, so both rolling
        // and sideways creep would show.
        car.root.transform.rotation = slope.transform.rotation * QuaternionMath.AngleAxis(30f, Vector3.UnitY);
        car.Drive(0f, 1500f);
        // Lets the car drop and settle before the start position is taken; otherwise the landing
        // would count as drift.
        Seconds(3f);
        var start = car.root.transform.position;
        float maxSpeed = 0f;
        for (int i = 0; i < 500; i++) { Step(); maxSpeed = MathF.Max(maxSpeed, car.speed); }
        float drift = Vector3.Distance(start, car.root.transform.position);
        _out.WriteLine($"drift on 8° slope over 10 s {drift * 1000:F2} mm, max speed {maxSpeed:F4}");
        Assert.True(drift < 0.01f);
        Assert.True(maxSpeed < 0.02f);
    }

    [Fact]
    public void WorldPoseSteersAndSpinsTheWheel()
    {
        var car = SettledCar();
        var w = car.wheels[0];
        w.steerAngle = 30f;
        w.GetWorldPose(out var pos, out var rot);
        // The wheel hangs below its mount by the current spring extension. World up is good enough
        // because the settled car is level.
        var expectedPos = w.transform.position - Vector3.UnitY * w.suspensionExtension;
        Assert.True(Vector3.Distance(expectedPos, pos) < 1e-4f);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // The X part of a forward vector turned by 30° is sin 30° = 0.5.
        Assert.InRange(fwd.X, 0.49f, 0.51f); // turned right by 30°

        w.steerAngle = 0f;
        car.Drive(1500f);
        Seconds(1f);
        car.wheels[2].GetWorldPose(out _, out var r1);
        Step();
        car.wheels[2].GetWorldPose(out _, out var r2);
        Assert.True(QuaternionMath.Angle(r1, r2) > 1f, "a driven wheel spins");
    }

    [Fact]
    public void JumpOffARampLandsUprightAndSettles()
    {
        var car = SettledCar(groundSize: 1000f);
        var ramp = Box("ramp", new Vector3(0, 0, 150), new Vector3(6, 0.4f, 12));
        ramp.transform.rotation = QuaternionMath.AngleAxis(-12f, Vector3.UnitX); // rises towards +z
        car.Drive(1200f);
        while (car.forwardSpeed < 20f) Step();
        car.Drive(0f);
        bool flew = false;
        float maxSpin = 0f, peak = 0f;
        for (int i = 0; i < 50 * 12; i++)
        {
            Step();
            bool airborne = true;
            // One grounded wheel is enough to clear airborne for this step.
            foreach (var w in car.wheels) airborne &= !w.isGrounded;
            // The height limit keeps a brief loss of contact near the ground from counting as a
            // jump.
            flew |= airborne && car.root.transform.position.Y > 1f;
            peak = MathF.Max(peak, car.root.transform.position.Y);
            maxSpin = MathF.Max(maxSpin, car.body.angularVelocity.Length());
        }
        _out.WriteLine($"ramp jump at 20 m/s: peak {peak:F2} m, max body spin {maxSpin:F2} rad/s, rests at {car.root.transform.position.Y:F3}");
        Assert.True(flew, "all four wheels leave the ground");
        Assert.True(maxSpin < 3f, "no violent tumbling");
        Assert.True(car.root.transform.up.Y > 0.99f, "lands on its wheels");
        Assert.InRange(car.root.transform.position.Y, TestCar.RestHeight - 0.03f, TestCar.RestHeight + 0.03f);
        foreach (var w in car.wheels) Assert.True(w.isGrounded);
    }

    [Fact]
    public void InterpolatedCarDrivesExactlyLikeAPlainOne()
    {
        Ground(1000f, 40);
        var plain = new TestCar(new Vector3(-5, TestCar.RestHeight, 0));
        var smooth = new TestCar(new Vector3(5, TestCar.RestHeight, 0));
        smooth.body.interpolation = RigidbodyInterpolation.Interpolate;
        // Six seconds of 1/60 s frames against 0.02 s physics steps, so some frames run no step
        // and the interpolated pose falls between two. The cars settle for the first second, then
        // drive, and steer after frame 200.
        for (int i = 0; i < 60 * 6; i++)
        {
            plain.Drive(i > 60 ? 1200f : 0f); smooth.Drive(i > 60 ? 1200f : 0f);
            plain.Steer(i > 200 ? 4f : 0f); smooth.Steer(i > 200 ? 4f : 0f);
            host.Frame(1f / 60f);
        }
        // Compares the bodies' centres of mass, less the 10 m the cars started apart, so a
        // smoothed transform does not count as a difference.
        var d = smooth.body.worldCenterOfMass - plain.body.worldCenterOfMass - new Vector3(10, 0, 0);
        Assert.True(d.Length() < 1e-3f, $"diverged by {d}");
        // Two cars that never moved would also agree, so this proves they really drove.
        Assert.True(plain.speed > 10f);
    }

    [Fact]
    public void DrivingStepsAllocateNothing()
    {
        var car = SettledCar(groundSize: 1000f);
        car.Steer(3f);
        car.Drive(1000f);
        // Gets one-time allocations, such as first-use buffers, out of the way before the counter
        // is read. The counter covers this thread only.
        Seconds(3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the measured steps were those of a moving car.
        Assert.True(car.speed > 5f);
    }

    [Fact]
    public void WheelInTheAirHasNoGroundHit()
    {
        var car = new TestCar(new Vector3(0, 50, 0));
        // No ground is created in this test, so the car just falls.
        Step(5);
        foreach (var w in car.wheels)
        {
            Assert.False(w.isGrounded);
            Assert.False(w.GetGroundHit(out var hit));
            // A miss has to leave the hit cleared, so a caller that ignores the return value does
            // not see old contact data.
            Assert.Equal(Vector3.Zero, hit.normal);
        }
        car.Drive(1000f);
        Step(10);
        Assert.True(car.wheels[2].rpm > 100f, "a free wheel spins up under torque");
        car.Drive(0f, 5000f);
        Step(1);
        // Brake torque has to stop a free wheel at exactly zero within one step, without
        // overshooting into reverse.
        Assert.Equal(0f, car.wheels[2].rpm);
    }
}
