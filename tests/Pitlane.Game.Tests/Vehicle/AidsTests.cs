/*
 * Drives a simulated car frame by frame and checks the steering helper's markers,
 * counter-steering, the stability brake, the front grip factor and the anti-roll bars. Each test
 * gets its own car from Bed, writes the pedals and steering straight to it, and steps the
 * simulation before reading the result. Tests that need a slide or a turn first accelerate with
 * Until, which is given a condition and a time limit in seconds.
 */
namespace Pitlane.Game.Tests.Vehicle;

using System.Numerics;
using Pitlane.Game.Vehicle;

/// <summary>Driving aids on the stock car, through the real wheels.</summary>
public class AidsTests
{
    /// <summary>
    /// externalController is set so that the inputs a test writes are the ones the car drives by.
    /// The optional callback runs after it and can therefore override it.
    /// </summary>
    private static VehicleTestBed Bed(Action<CarController_Manager> configure = null) =>
        new(c => { c.externalController = true; configure?.Invoke(c); });

    [Fact]
    public void TheSteeringHelperMakesItsMarkersOnItsFirstStep()
    {
        using var bed = Bed();
        var car = bed.car;
        Assert.Null(car.steeringDirection);
        bed.host.Frame(0.02f);

        Assert.NotNull(car.steeringDirection);
        Assert.NotNull(car.velocityDirection);
        Assert.Equal(("Steering Direction", "Velocity Direction"), (car.steeringDirection.gameObject.name, car.velocityDirection.gameObject.name));
        Assert.Same(car.transform, car.steeringDirection.parent);
        Assert.Equal(new Vector3(1f, 2f, 0f), car.steeringDirection.localPosition);
        Assert.Equal(new Vector3(-1f, 2f, 0f), car.velocityDirection.localPosition);
        Assert.Equal(new Vector3(0.1f, 0.1f, 3f), car.velocityDirection.localScale);
        // Made once: later steps reuse them.
        var marker = car.steeringDirection;
        bed.Frames(10);
        Assert.Same(marker, car.steeringDirection);
    }

    [Fact]
    public void BelowTenKilometresAnHourThereIsNoCounterSteer()
    {
        using var bed = Bed();
        var car = bed.car;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            // Easing off at 8 km/h keeps the car slow under full lock; frames in which it still
            // rolls faster than 10 are not checked.
            car.gasInput = car.speed < 8f ? 0.4f : 0f;
            car.steerInput = 1f;
            bed.Frames(1);
            if (car.speed <= 10f) Assert.Equal(0f, car.driftAngle);
        }
        // The effective steering is the raw input plus the drift angle, so with no drift angle the
        // two must be equal.
        Assert.Equal(car.steerInput, car._steerInput);
    }

    [Fact]
    public void TheStabilityBrakeStaysOffWhileTheHandbrakeIsPulled()
    {
        using var bed = Bed();
        var car = bed.car;
        car.gasInput = 1f;
        Assert.True(bed.Until(() => car.speed >= 70f, 20f));
        car.gasInput = 0f;
        car.handbrakeInput = 1f;
        // Remembers whether either flag was ever raised. Without it the zero brake torques would
        // also pass in a run where the car never slid.
        bool flagged = false;
        for (int frame = 0; frame < 60; frame++)
        {
            car.steerInput = 1f;
            bed.Frames(1);
            flagged |= car.underSteering || car.overSteering;
            // The front wheels keep the brake they had (none): no single-wheel stability braking.
            Assert.Equal(0f, car.FrontLeftWheelCollider.wheelCollider.brakeTorque);
            Assert.Equal(0f, car.FrontRightWheelCollider.wheelCollider.brakeTorque);
        }
        Assert.True(flagged, "the slide never set an aid flag");
    }

    [Fact]
    public void CounterSteeringASlideSoftensTheFrontGripAndStraightDrivingDoesNot()
    {
        using var bed = Bed();
        var car = bed.car;
        car.gasInput = 1f;
        Assert.True(bed.Until(() => car.speed >= 60f, 20f));
        Assert.Equal(1f, car.FrontLeftWheelCollider.tractionHelpedSidewaysStiffness);

        // Kick the tail out to the left with the handbrake, then steer the other way.
        float softest = 1f;
        for (int frame = 0; frame < 90; frame++)
        {
            car.handbrakeInput = frame < 30 ? 1f : 0f;
            car.steerInput = frame < 30 ? 1f : -1f;
            bed.Frames(1);
            // The factor is 1 on a straight and may dip for just a few frames, so the lowest value
            // over the whole manoeuvre is kept.
            softest = MathF.Min(softest, car.FrontLeftWheelCollider.tractionHelpedSidewaysStiffness);
            Assert.InRange(car.FrontLeftWheelCollider.tractionHelpedSidewaysStiffness, 0f, 1f);
        }
        Assert.True(softest < 0.95f, $"front grip factor never went below {softest}");
    }

    [Fact]
    public void AntiRollBarsKeepTheCarFlatterInAHardTurn()
    {
        // Each call builds a fresh car and drives the same inputs, so the bar stiffness is the one
        // difference between the two results.
        float Roll(float bars)
        {
            using var bed = Bed();
            var car = bed.car;
            // Set after creation: the Racing preset would raise soft bars to 10000.
            car.antiRollFrontHorizontal = bars;
            car.antiRollRearHorizontal = bars;
            car.gasInput = 1f;
            bed.Until(() => car.speed >= 80f, 20f);
            float worst = 0f;
            for (int frame = 0; frame < 120; frame++)
            {
                car.gasInput = 0.5f;
                car.steerInput = 0.6f;
                bed.Frames(1);
                // The height of the car's unit side vector is the sine of its tilt: 0 is flat, and
                // 0.05 is about 2.9 degrees to either side.
                worst = MathF.Max(worst, MathF.Abs(car.transform.right.Y));
            }
            return worst;
        }
        float soft = Roll(0f), stiff = Roll(20000f);
        Assert.True(stiff < soft, $"roll {stiff:0.0000} with bars, {soft:0.0000} without");
    }
}
