namespace Pitlane.Engine.Physics;

using System.Numerics;

public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points away from the other collider, towards this one.</summary>
    public Vector3 normal;
    public Collider thisCollider;
    public Collider otherCollider;
    public float separation;
}
