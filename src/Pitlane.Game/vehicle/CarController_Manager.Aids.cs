/*
 * Steadies the car on top of its plain wheel physics. AntiRollBars and SteerHelper act on the
 * rigid body directly, while TractionHelper only scales the front tyres' sideways grip, and
 * DriftVariables and ESPCheck only leave values and flags for other code to read. They do not call
 * one another but share the rigid body and the wheels' ground hits, so CreateVehicle must have
 * fetched the body first. SteerHelper also carries state between steps, in two marker objects and
 * oldRotation.
 */
namespace Pitlane.Game.Vehicle;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Kit;

/// <summary>Anti-roll bars, drift values, steering helper, traction helper and the stability check.</summary>
public partial class CarController_Manager
{
    /// <summary>Pushes each axle's wheels towards the same suspension travel (and front to rear when antiRollVertical is set).</summary>
    private void AntiRollBars()
    {
        // The bars need all four corners; with one missing, none of them acts.
        if (rigid == null || FrontLeftWheelCollider == null || FrontRightWheelCollider == null
            || RearLeftWheelCollider == null || RearRightWheelCollider == null) return;

        bool flGrounded = Travel(FrontLeftWheelCollider, out float fl);
        bool frGrounded = Travel(FrontRightWheelCollider, out float fr);
        bool rlGrounded = Travel(RearLeftWheelCollider, out float rl);
        bool rrGrounded = Travel(RearRightWheelCollider, out float rr);

        // The more compressed side is lifted and the other pressed down by the same amount. With
        // travel 0.2 left and 0.6 right, front is -0.4 times the strength, so the left wheel gets
        // +0.4 and the right -0.4.
        float front = (fl - fr) * antiRollFrontHorizontal;
        // A wheel in the air gets no push, but its travel of 1 still counts in the difference, so
        // its grounded partner is pushed up.
        if (flGrounded) PushAt(FrontLeftWheelCollider, -front);
        if (frGrounded) PushAt(FrontRightWheelCollider, front);

        float rear = (rl - rr) * antiRollRearHorizontal;
        if (rlGrounded) PushAt(RearLeftWheelCollider, -rear);
        if (rrGrounded) PushAt(RearRightWheelCollider, rear);

        // The same rule along each side of the car, front against rear, which works against
        // pitching instead of rolling.
        float left = (fl - rl) * antiRollVertical;
        if (flGrounded) PushAt(FrontLeftWheelCollider, -left);
        if (rlGrounded) PushAt(RearLeftWheelCollider, left);

        float right = (fr - rr) * antiRollVertical;
        if (frGrounded) PushAt(FrontRightWheelCollider, -right);
        if (rrGrounded) PushAt(RearRightWheelCollider, right);
    }

    /// <summary>Suspension travel of a wheel, 0 compressed .. 1 extended; 1 for a wheel in the air.</summary>
    private static bool Travel(VornWheelCollider wheel, out float travel)
    {
        if (!wheel.isGrounded)
        {
            travel = 1f;
            return false;
        }
        var collider = wheel.wheelCollider;
        float localY = wheel.transform.InverseTransformPoint(wheel.groundHit.point).Y;
        // The contact point lies one radius plus the remaining travel below the wheel's origin.
        // With radius 0.35, suspension distance 0.2 and contact 0.45 below, travel is (0.45 -
        // 0.35) / 0.2 = 0.5. The result is not clamped.
        travel = (-localY - collider.radius) / collider.suspensionDistance;
        return true;
    }

    /// <summary>
    /// A positive amount pushes along the wheel's own up axis. The force acts at the wheel and not
    /// at the centre of mass, which is what lets it roll or pitch the body.
    /// </summary>
    private void PushAt(VornWheelCollider wheel, float amount)
    {
        if (amount == 0f) return;
        rigid.AddForceAtPosition(wheel.transform.up * amount, wheel.transform.position, ForceMode.Force);
    }

    /// <summary>Drift state from the rear-right tyre's sideways slip; feeds the counter-steer.</summary>
    private void DriftVariables()
    {
        // A missing or airborne wheel counts as no slip, which clears both drift values.
        float s = RearRightWheelCollider != null && RearRightWheelCollider.isGrounded ? RearRightWheelCollider.groundHit.sidewaysSlip : 0f;
        driftingNow = MathF.Abs(s) > 0.25f;
        driftAngle = speed > 10f ? s * 0.75f : 0f;
    }

    /// <summary>Turns the velocity towards the heading and adds yaw help towards the steered direction.</summary>
    private void SteerHelper()
    {
        if (steeringDirection == null || velocityDirection == null)
        {
            // The step that creates a missing marker gives no help; steering help starts with the
            // next call, when both exist.
            if (steeringDirection == null)
            {
                var marker = new GameObject("Steering Direction", transform);
                marker.transform.localPosition = new Vector3(1f, 2f, 0f);
                marker.transform.localScale = new Vector3(0.1f, 0.1f, 3f);
                steeringDirection = marker.transform;
            }
            if (velocityDirection == null)
            {
                var marker = new GameObject("Velocity Direction", transform);
                marker.transform.localPosition = new Vector3(-1f, 2f, 0f);
                marker.transform.localScale = new Vector3(0.1f, 0.1f, 3f);
                velocityDirection = marker.transform;
            }
            return;
        }

        for (int i = 0; i < allWheelColliders.Length; i++)
        {
            var wheel = allWheelColliders[i];
            // One missing or airborne wheel stops the help for this step. oldRotation then stays
            // as it was, so the next grounded step compares with the last heading taken on the
            // ground.
            if (wheel == null || !wheel.isGrounded || wheel.groundHit.normal == Vector3.Zero) return;
        }

        float step = Time.fixedDeltaTime;
        float forward = LocalForwardVelocity();
        // Yaw rate in degrees per second, with its sign turned round in reverse and faded out
        // below a forward speed of 1. At 1 rad/s going forward it is about 57, which makes a
        // marker angle of about 19 degrees after the division by 3.
        velocityAngle = rigid.angularVelocity.Y * Mathf.Clamp(forward, -1f, 1f) * 57.29578f;

        var velocityTarget = QuaternionMath.AngleAxis(Mathf.Clamp(velocityAngle / 3f, -45f, 45f), Vector3.UnitY);
        velocityDirection.localRotation = Quaternion.Lerp(velocityDirection.localRotation, velocityTarget, Mathf.Clamp01(step * 20f));

        float steer = FrontLeftWheelCollider != null ? FrontLeftWheelCollider.wheelCollider.steerAngle : 0f;
        steeringDirection.localRotation = QuaternionMath.AngleAxis(steer, Vector3.UnitY);

        // Both markers turn about the Y axis alone, where the quaternion's Y is the sine of half
        // the angle. Within half a turn it grows with the angle, so comparing the two tells which
        // marker points further round.
        float sign = steeringDirection.localRotation.Y > velocityDirection.localRotation.Y ? 1f : -1f;
        float a = QuaternionMath.Angle(velocityDirection.localRotation, steeringDirection.localRotation);

        // The clamp limits the speed factor to 10 / 600, makes it zero at standstill and reverses
        // it when rolling back. With strength 0.5 and markers 12 degrees apart at speed 10 or
        // more, the yaw change is 0.5 * 12 / 60 = 0.1.
        var yaw = transform.up * (steerHelperAngularVelStrength * sign * a * (Mathf.Clamp(forward, -10f, 10f) / 600f));
        rigid.AddTorque(yaw, ForceMode.VelocityChange);

        float heading = transform.eulerAngles.Y;
        // A larger jump, such as a heading that goes from 359 to 1, is not taken as steering, and
        // the velocity is left alone for that step.
        if (MathF.Abs(oldRotation - heading) < 10f)
        {
            // The velocity follows half of the heading change at full strength: a turn of 4
            // degrees swings it by 2.
            var turn = QuaternionMath.AngleAxis((heading - oldRotation) * steerHelperLinearVelStrength * 0.5f, Vector3.UnitY);
            rigid.velocity = Vector3.Transform(rigid.velocity, turn);
        }
        oldRotation = heading;
    }

    /// <summary>Softens the front tyres' sideways grip while the car slides one way and the wheels point the other.</summary>
    private void TractionHelper()
    {
        var up = transform.up;
        var v = rigid.velocity;
        // Only motion in the car's own ground plane counts, so the vertical part is taken out
        // before the direction is found.
        v -= up * Vector3.Dot(v, up);
        v = VectorMath.NormalizedOrZero(v);

        // Signed angle in radians between nose and travel: a nose along +Z and travel along (0.6,
        // 0, 0.8) give about -0.64. The clamp keeps rounding from pushing Asin out of its range,
        // and a car at rest gets 0.
        angle = -MathF.Asin(Mathf.Clamp(Vector3.Dot(Vector3.Cross(transform.forward, v), up), -1f, 1f));
        angularVelo = rigid.angularVelocity.Y;

        HelpFront(FrontLeftWheelCollider);
        HelpFront(FrontRightWheelCollider);
    }

    private void HelpFront(VornWheelCollider wheel)
    {
        if (wheel == null) return;
        // Grip drops only when the two angles have opposite signs, and further the faster the car
        // yaws: strength 0.25 at 2 rad/s leaves 0.5. Otherwise it is set back to 1, so an earlier
        // reduction does not linger.
        wheel.tractionHelpedSidewaysStiffness = angle * wheel.wheelCollider.steerAngle < 0f
            ? 1f - Mathf.Clamp01(tractionHelperStrength * MathF.Abs(angularVelo))
            : 1f;
    }

    /// <summary>Under- and oversteer flags from each axle's summed sideways slip; the wheels brake single corners from them.</summary>
    private void ESPCheck(float steering)
    {
        // The slips are added with their signs, so two wheels of an axle that slip in opposite
        // directions cancel out.
        frontSlip = SidewaysSlip(FrontLeftWheelCollider) + SidewaysSlip(FrontRightWheelCollider);
        rearSlip = SidewaysSlip(RearLeftWheelCollider) + SidewaysSlip(RearRightWheelCollider);
        underSteering = MathF.Abs(frontSlip) >= ESPThreshold;
        overSteering = MathF.Abs(rearSlip) >= ESPThreshold;
        ESPAct = underSteering || overSteering;
    }

    private static float SidewaysSlip(VornWheelCollider wheel) =>
        wheel != null && wheel.isGrounded ? wheel.groundHit.sidewaysSlip : 0f;
}
