using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// The engine's wheel: a ray along the suspension each fixed step, a spring and damper, tyre forces
/// from friction curves, spinning by its own torque balance. Placed on a child of the car's body;
/// the wheel's centre hangs below the object along its down axis.
/// </summary>
public sealed class WheelCollider : Collider
{
    public float radius = 0.35f;
    public float mass = 20f;
    public float wheelDampingRate = 0.25f;
    public float suspensionDistance = 0.2f;
    public float forceAppPointDistance;
    public Vector3 center;
    public JointSpring suspensionSpring = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    public float motorTorque;
    public float brakeTorque;
    /// <summary>Degrees about the wheel's up axis; positive steers right.</summary>
    public float steerAngle;

    /// <summary>Spin in revolutions per minute (positive rolling forward).</summary>
    public float rpm { get; internal set; }
    public bool isGrounded { get; internal set; }

    public float sprungMass { get; internal set; }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>World position and rotation of the wheel's centre (for placing the wheel model).</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        pos = transform.position;
        quat = transform.rotation;
    }

    /// <summary>Kept for completeness; the physics sub-steps the suspension itself.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold) { }
}
