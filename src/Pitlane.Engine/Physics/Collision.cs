using System.Numerics;

namespace Pitlane.Engine;

/// <summary>What a contact callback is told about the other collider.</summary>
public sealed class Collision
{
    public Collider collider;
    public GameObject gameObject;
    public Transform transform => gameObject?.transform;
    public Rigidbody rigidbody;
    public Vector3 relativeVelocity;
    public Vector3 impulse;
    /// <summary>Contact points of this contact; the first is the deepest.</summary>
    public readonly List<ContactPoint> contacts = new(4);
    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int index) => contacts[index];
}
