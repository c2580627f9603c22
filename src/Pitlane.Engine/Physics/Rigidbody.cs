using System.Numerics;

namespace Pitlane.Engine;

/// <summary>A body moved by the physics world. Its colliders are those on its object and its children (without a body of their own).</summary>
public sealed class Rigidbody : Behaviour
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public float maxAngularVelocity = 7f;
    public bool useGravity = true;
    public bool isKinematic;
    public bool detectCollisions = true;

    /// <summary>Centre of mass in the body's local space.</summary>
    public Vector3 centerOfMass;

    public Vector3 velocity;
    public Vector3 angularVelocity;

    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);
    public Vector3 position => transform.position;
    public Quaternion rotation => transform.rotation;

    public bool IsSleeping() => false;
    public void WakeUp() { }
    public void Sleep() { }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) { }
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(localForce), mode);
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(localTorque), mode);

    /// <summary>Velocity of the body at a world point (linear plus angular part).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion r) => transform.rotation = r;
}
