namespace Pitlane.Engine.Physics;

using System.Numerics;
using Pitlane.Engine.Core;

/// <summary>What a contact callback is told about the other collider.</summary>
public sealed class Collision
{
    // Filled in before every callback; empty only before the first.
    public Collider? collider;
    /// <summary>The other collider's body object, or its own object when it has no body.</summary>
    public GameObject? gameObject;
    public Transform? transform => gameObject?.transform;
    public Rigidbody? rigidbody;
    /// <summary>The other body's velocity minus this one's, just before the step in which they met.</summary>
    public Vector3 relativeVelocity;
    /// <summary>Not measured: always zero (use <see cref="relativeVelocity"/> for how hard the hit was).</summary>
    public Vector3 impulse;
    /// <summary>Contact points of this contact; the first is the deepest.</summary>
    public readonly List<ContactPoint> contacts;

    public Collision() : this(4) { }

    /// <summary>With room for <paramref name="points"/> contact points.</summary>
    internal Collision(int points) { contacts = new List<ContactPoint>(points); }

    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int index) => contacts[index];
}
