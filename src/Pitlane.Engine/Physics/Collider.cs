namespace Pitlane.Engine.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;

/// <summary>Base of the shapes that take part in physics. Without a rigid body on the object (or a parent) a collider is static.</summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    /// <summary>A trigger only reports enter and leave; nothing is pushed against it.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Invalidate();
        }
    }

    /// <summary>The body this collider moves with (on its object or a parent), or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody => owner ?? PhysicsWorld.FindOwner(this);

    /// <summary>Surface friction 0..1 for ordinary contacts (the wheels use their own friction curves).</summary>
    public float friction = 0.6f;
    public float bounciness;

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            GetVolume(out var v);
            var ext = v.WorldExtents();
            return new Bounds(v.center, ext * 2f);
        }
    }

    // ---- physics bookkeeping (owned by PhysicsWorld) ---------------------------------------
    internal PhysicsWorld? world;
    internal Rigidbody? owner;
    internal RigidBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal bool attached, pending, isStaticTrigger;
    internal int placedVersion = -1;

    protected override void OnEnable()
    {
        var scene = gameObject.scene;
        scene?.physics.AddCollider(this);
    }

    protected override void OnDisable() => world?.RemoveCollider(this);

    /// <summary>Rebuilds the physics shape after a change of size, centre or trigger flag.</summary>
    protected void Invalidate() => world?.Invalidate(this);

    /// <summary>Shapes in a body frame: the collider's transform sits at <paramref name="pos"/>/<paramref name="rot"/> in that frame (world units), scaled by <paramref name="scale"/>.</summary>
    internal abstract void BuildShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Shapes for a moving body; the same as <see cref="BuildShapes"/> unless the shape cannot move (meshes).</summary>
    internal virtual void BuildBodyShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into) => BuildShapes(pos, rot, scale, into);

    /// <summary>The collider's volume in the world, for trigger overlaps and bounds.</summary>
    internal abstract void GetVolume(out ColliderVolume volume);
}
