using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Base of the shapes that take part in physics. Without a rigid body on the object (or a parent) a collider is static.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger only reports enter and leave; nothing is pushed against it.</summary>
    public bool isTrigger;

    /// <summary>The body this collider moves with (on its object or a parent), or null for static geometry.</summary>
    public Rigidbody attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>Surface friction 0..1 for ordinary contacts (the wheels use their own friction curves).</summary>
    public float friction = 0.6f;
    public float bounciness;

    public Bounds bounds => new(transform.position, Vector3.One);
}
