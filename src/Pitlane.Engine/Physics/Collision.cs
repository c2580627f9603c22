using System.Numerics;

namespace Pitlane.Engine;

/// <summary>What a contact callback is told about the other collider.</summary>
public sealed class Collision
{
    public Collider collider;
    public GameObject gameObject;
    public Transform transform => gameObject?.transform;
    public Vector3 relativeVelocity;
}
