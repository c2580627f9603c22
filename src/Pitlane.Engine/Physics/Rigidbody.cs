namespace Pitlane.Engine.Physics;

using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pitlane.Engine.Core;

/// <summary>A body moved by the physics world. Its colliders are those on its object and its children (without a body of their own).</summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _centerOfMass;

    public float mass
    {
        get => _mass;
        set
        {
            value = MathF.Max(value, 1e-4f);
            if (_mass == value) return;
            _mass = value;
            world?.MarkShapesDirty(this);
        }
    }

    /// <summary>Linear damping per second (velocity loses about drag × step of itself each step).</summary>
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>Angular speed limit in radians per second.</summary>
    public float maxAngularVelocity = 7f;
    public bool useGravity = true;

    /// <summary>With Interpolate the transform is placed between the last two steps each frame; physics still works on the stepped pose.</summary>
    public RigidbodyInterpolation interpolation;
    public bool detectCollisions = true;

    /// <summary>A kinematic body follows its transform; physics does not move it, but it pushes others and meets triggers.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body == null || world == null) return;
            world.SyncBodyFromTransform(this);
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            body.SetActivationState(true);
        }
    }

    /// <summary>
    /// For a kinematic body that stands for something heavy on the ground, such as a car moved by
    /// code: where it meets a dynamic body it pushes along the ground only, without friction, so
    /// what it meets glances off rather than being lifted or dragged along with it.
    /// </summary>
    public bool levelContacts;

    private bool _comSet;

    /// <summary>
    /// Centre of mass in the body's local space: the volume-weighted middle of its colliders until
    /// set (see <see cref="ResetCenterOfMass"/>).
    /// </summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass;
        set
        {
            bool was = _comSet;
            _comSet = true;
            if (was && Vector3.DistanceSquared(_centerOfMass, value) < 1e-10f) return;
            _centerOfMass = value;
            world?.MarkShapesDirty(this);
        }
    }

    /// <summary>Back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _comSet = false;
        world?.MarkShapesDirty(this);
    }

    internal bool centerOfMassSet => _comSet;

    internal void SetAutomaticCenterOfMass(Vector3 local) => _centerOfMass = local;

    /// <summary>Velocity of the centre of mass, metres per second.</summary>
    public Vector3 velocity
    {
        get => body != null ? body.Velocity.ToV() : Vector3.Zero;
        set
        {
            if (body == null || body.MotionType == MotionType.Static) return;
            body.Velocity = value.ToJ();
            if (value.LengthSquared() > 0f) body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? body.AngularVelocity.ToV() : Vector3.Zero;
        set
        {
            if (body == null || body.MotionType == MotionType.Static) return;
            body.AngularVelocity = value.ToJ();
            if (value.LengthSquared() > 0f) body.SetActivationState(true);
        }
    }

    public Vector3 worldCenterOfMass => body != null ? body.Position.ToV() : transform.TransformPoint(_centerOfMass);

    /// <summary>Where the body's object is; setting it moves the body there at the next step.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    private RigidbodyConstraints _constraints;

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (body != null) body.AllowedMotion = AllowedMotion(value);
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    public bool IsSleeping() => body != null && !body.IsActive;

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep()
    {
        if (body == null) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(false);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: ApplyVelocityChange(force / _mass, Vector3.Zero); break;
            case ForceMode.VelocityChange: ApplyVelocityChange(force, Vector3.Zero); break;
        }
        wakeRequested |= force.LengthSquared() > 0f;
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        var arm = worldPoint - body.Position.ToV();
        var torque = Vector3.Cross(arm, force);
        switch (mode)
        {
            case ForceMode.Force: _force += force; _torque += torque; break;
            case ForceMode.Acceleration: _force += force * _mass; _torque += torque * _mass; break;
            case ForceMode.Impulse: ApplyVelocityChange(force / _mass, InverseInertia(torque)); break;
            case ForceMode.VelocityChange: ApplyVelocityChange(force, InverseInertia(torque * _mass)); break;
        }
        wakeRequested |= force.LengthSquared() > 0f;
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(localForce), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += Inertia(torque); break;
            case ForceMode.Impulse: ApplyVelocityChange(Vector3.Zero, InverseInertia(torque)); break;
            case ForceMode.VelocityChange: ApplyVelocityChange(Vector3.Zero, torque); break;
        }
        wakeRequested |= torque.LengthSquared() > 0f;
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(localTorque), mode);

    /// <summary>Velocity of the body at a world point (linear plus angular part).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return Vector3.Zero;
        return body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), worldPoint - body.Position.ToV());
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion r) => transform.rotation = r;

    // ---- physics bookkeeping (owned by PhysicsWorld) ---------------------------------------
    internal PhysicsWorld? world;
    internal RigidBody? body;
    internal readonly List<Collider> colliders = new(4);
    internal readonly List<WheelCollider> wheels = new(4);
    internal bool shapesDirty, wakeRequested, sprungDirty = true;
    internal int writtenVersion = -1;
    internal Vector3 comOffset; // centre of mass from the object's origin, world units in the body frame
    internal Vector3 preStepVelocity;
    /// <summary>The velocity a sweep cut short before a static surface, and the step it did so: the
    /// contact that follows reports this impact speed rather than the slowed arrival.</summary>
    internal Vector3 sweptImpactVelocity;
    internal int sweptImpactStep = int.MinValue;
    internal Collider? sweptImpactCollider;
    internal Vector3 prevPos, currPos;
    internal Quaternion prevRot = Quaternion.Identity, currRot = Quaternion.Identity;
    internal bool hasPoses, interpolated;
    private Vector3 _force, _torque;

    protected override void OnEnable()
    {
        var scene = gameObject.scene;
        scene?.physics.AddBody(this);
    }

    protected override void OnDisable() => world?.RemoveBody(this);

    [MemberNotNullWhen(true, nameof(body))]
    private bool CanPush()
    {
        if (body == null || world == null) return false;
        world.Flush();
        return body.MotionType == MotionType.Dynamic;
    }

    /// <summary>
    /// Turns the forces gathered since the last step, and gravity, into velocity changes over
    /// <paramref name="dt"/>. Gravity is applied here rather than by the solver so a body held up by
    /// its wheels reads zero velocity at rest (and can fall asleep).
    /// </summary>
    internal void ApplyAccumulated(float dt, Vector3 gravity)
    {
        var body = attachedBody;
        if (body.MotionType == MotionType.Dynamic && (body.IsActive || wakeRequested))
        {
            var dv = _force * (dt / _mass);
            if (useGravity) dv += gravity * dt;
            var dw = _torque == Vector3.Zero ? Vector3.Zero : InverseInertia(_torque * dt);
            if (_constraints != RigidbodyConstraints.None) Mask(ref dv, ref dw);
            // Raw writes: the property setters would keep waking a body that has come to rest.
            ref var data = ref body.Data;
            if (dv != Vector3.Zero) data.Velocity = (data.Velocity.ToV() + dv).ToJ();
            if (dw != Vector3.Zero) data.AngularVelocity = (data.AngularVelocity.ToV() + dw).ToJ();
            if (wakeRequested) body.SetActivationState(true);
        }
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    /// <summary>Force and torque added by wheels (they wake the body only when asked).</summary>
    internal void AddWheelForce(Vector3 force, Vector3 worldPoint)
    {
        _force += force;
        _torque += Vector3.Cross(worldPoint - attachedBody.Position.ToV(), force);
    }

    /// <summary>The solver's body, for the steps that only run while this body is in a physics world.</summary>
    internal RigidBody attachedBody => body ?? throw new InvalidOperationException($"Rigidbody {name} is not in a physics world");

    internal void ClearAccumulated() { _force = Vector3.Zero; _torque = Vector3.Zero; }

    private void Mask(ref Vector3 dv, ref Vector3 dw)
    {
        var c = _constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) dv.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) dv.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) dv.Z = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) dw.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) dw.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) dw.Z = 0f;
    }

    private void ApplyVelocityChange(Vector3 dv, Vector3 dw)
    {
        if (_constraints != RigidbodyConstraints.None) Mask(ref dv, ref dw);
        var body = attachedBody;
        if (dv != Vector3.Zero) body.Velocity = (body.Velocity.ToV() + dv).ToJ();
        if (dw != Vector3.Zero) body.AngularVelocity = (body.AngularVelocity.ToV() + dw).ToJ();
        body.SetActivationState(true);
    }

    internal Vector3 InverseInertiaWorld(Vector3 v) => InverseInertia(v);

    private Vector3 InverseInertia(Vector3 worldTorque)
    {
        var t = worldTorque.ToJ();
        var inv = attachedBody.Data.InverseInertiaWorld;
        return JVector.Transform(in t, in inv).ToV();
    }

    private Vector3 Inertia(Vector3 worldAcceleration)
    {
        var inv = attachedBody.Data.InverseInertiaWorld;
        if (!JSymmetricMatrix.Inverse(in inv, out var i)) return worldAcceleration * _mass;
        var a = worldAcceleration.ToJ();
        return JVector.Transform(in a, in i).ToV();
    }
}
