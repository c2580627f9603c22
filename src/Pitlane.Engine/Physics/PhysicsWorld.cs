namespace Pitlane.Engine.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using System.Numerics;
using Pitlane.Engine.Core;

/// <summary>
/// The physics of one scene, stepped only by the fixed step. Each step: structural changes are
/// applied, kinematic bodies and moved static colliders take their transforms, wheels push their
/// bodies, the solver runs, dynamic bodies write their transforms back, then contact and trigger
/// callbacks go out.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A teleport rather than a sweep when a kinematic body jumps further than this in one step.</summary>
    private const float KinematicTeleportDistance = 5f;

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _static = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<MeshCollider> _meshes = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<Collider> _pending = new();
    private readonly List<WheelCollider> _pendingWheels = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggerTracker;
    private bool _structureDirty;
    private bool _disposed;

    // Ray casts: filters are cached delegates reading these fields, so a cast allocates nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private RigidBody? _rayIgnore;

    // Sweeps that keep fast bodies from passing through static geometry within one step.
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private int _sweepLayer;
    private readonly Action<Arbiter> _onBeginCollide;
    private const float SweepSpeedStep = 0.2f; // metres per step above which a body is swept

    // The shapes a ray or sweep meets other than static mesh triangles: few in a race, so walking
    // them beats descending the physics tree, which is full of track triangles. Triangles come
    // from each mesh's own tree. Past this many shapes the physics tree answers instead.
    private const int ShapeWalkLimit = 64;
    // The library's ray against a placed box or sphere now and then reports a ray that passes by
    // as a hit a kilometre or more beyond it. A hit counts only on the shape's own box in the tree,
    // grown this much: a moving body may have left that box a little since the last step.
    private const float RayHitBoxMargin = 0.5f;
    // Sweep candidates from the mesh trees: the swept box grown this much (the solver's sweep
    // reports a touch from 0.1 mm, its triangle boxes are 1 cm larger).
    private const float SweepCandidateMargin = 0.02f;
    private readonly List<RigidBodyShape> _solidShapes = new(ShapeWalkLimit + 1);
    private readonly List<RigidBodyShape> _staticSolidShapes = new(ShapeWalkLimit + 1);
    private readonly List<int> _candidates = new(256);
    private bool _shapeListsDirty = true;
    private bool _walkRays, _walkSweeps, _walkShapes = true;

    /// <summary>Whether rays and sweeps walk the listed shapes now rather than the physics tree.</summary>
    internal (bool rays, bool sweeps) walking
    {
        get { Flush(); RefreshShapeLists(); return (_walkRays, _walkSweeps); }
    }

    /// <summary>Off: rays and sweeps always go through the physics tree (what the walk must agree with).</summary>
    internal bool walkShapes
    {
        get => _walkShapes;
        set { _walkShapes = value; _shapeListsDirty = true; }
    }

    public Scene scene { get; }

    /// <summary>Fixed steps taken so far.</summary>
    public int stepCount { get; private set; }

    internal World world => _world;

    /// <summary>Time the last step took (stopwatch ticks), for benchmarks.</summary>
    internal long lastStepTicks { get; private set; }
    /// <summary>Ray casts asked of this world so far (the benchmark gives a bare world as many).</summary>
    internal long raycastCount { get; private set; }
    internal int staticColliderCount => _static.Count;
    internal int triggerCount => _triggers.Count;
    internal int wheelCount => _wheels.Count;

    internal int meshTriangleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _meshes.Count; i++) n += _meshes[i].bvh?.triangleCount ?? 0;
            return n;
        }
    }

    internal IReadOnlyList<Rigidbody> bodies => _bodies;
    internal IReadOnlyList<Collider> triggers => _triggers;
    internal IReadOnlyList<Collider> staticColliders => _static;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        SolverWarmUp.OnThisThread();
        _world = new World();
        _world.SubstepCount = 2;
        _world.SolverIterations = (8, 4);
        _world.Gravity = JVector.Zero;
        _contacts = new ContactTracker(this);
        _triggerTracker = new TriggerTracker(this);
        _world.NarrowPhaseFilter = _contacts;
        _world.BroadPhaseFilter = new LayerFilter();
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        _onBeginCollide = OnBeginCollide;
    }

    // ---- registration ------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        c.world = this;
        if (c is WheelCollider w)
        {
            if (!_wheels.Contains(w)) _wheels.Add(w);
            QueueWheel(w);
            return;
        }
        Queue(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c is WheelCollider w)
        {
            _wheels.Remove(w);
            w.body?.wheels.Remove(w);
            if (w.body != null) w.body.sprungDirty = true;
            w.body = null;
            w.pending = false;
            w.ResetContact();
            return;
        }
        Detach(c);
        c.pending = false;
    }

    /// <summary>The collider's shape changed: rebuild it at the next step.</summary>
    internal void Invalidate(Collider c)
    {
        if (!c.isActiveAndEnabled || c is WheelCollider) return;
        Detach(c);
        Queue(c);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.body != null) return;
        rb.world = this;
        var b = _world.CreateRigidBody();
        b.Tag = rb;
        b.BeginCollide += _onBeginCollide;
        b.EnableGyroscopicForces = false;
        rb.body = b;
        rb.comOffset = rb.centerOfMass * rb.transform.lossyScale;
        SyncBodyFromTransform(rb);
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = false; // applied with the other forces before each step
        b.SetMassInertia(rb.mass);
        if (rb.constraints != RigidbodyConstraints.None) b.AllowedMotion = Rigidbody.AllowedMotion(rb.constraints);
        _bodies.Add(rb);
        MarkShapesDirty(rb);

        // Colliders below this body that were static (or on an outer body) now belong to it.
        _scratchColliders.Clear();
        rb.gameObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.world != this || !c.isActiveAndEnabled) continue;
            if (c is WheelCollider w) { QueueWheel(w); continue; }
            Detach(c);
            Queue(c);
        }
        _scratchColliders.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            Detach(c);
            if (c.isActiveAndEnabled) Queue(c);
        }
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i].owner == rb) { var t = _triggers[i]; Detach(t); if (t.isActiveAndEnabled) Queue(t); i--; }
        for (int i = rb.wheels.Count - 1; i >= 0; i--)
        {
            var w = rb.wheels[i];
            w.body = null;
            if (w.isActiveAndEnabled) QueueWheel(w);
        }
        rb.wheels.Clear();
        _bodies.Remove(rb);
        _dirtyBodies.Remove(rb);
        _shapeListsDirty = true;
        if (!_disposed) _world.Remove(rb.body);
        rb.body = null;
        rb.ClearAccumulated();
    }

    internal void MarkShapesDirty(Rigidbody rb)
    {
        if (rb.body == null) return;
        rb.sprungDirty = true;
        if (rb.shapesDirty) return;
        rb.shapesDirty = true;
        _dirtyBodies.Add(rb);
        _structureDirty = true;
    }

    private void Queue(Collider c)
    {
        c.world = this;
        if (c.pending) return;
        c.pending = true;
        _pending.Add(c);
        _structureDirty = true;
    }

    private void QueueWheel(WheelCollider w)
    {
        if (w.pending) return;
        w.pending = true;
        _pendingWheels.Add(w);
        _structureDirty = true;
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above it.</summary>
    internal static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.isActiveAndEnabled && rb.body != null) return rb;
        }
        return null;
    }

    /// <summary>Applies collider and body changes made since the last call.</summary>
    internal void Flush()
    {
        if (!_structureDirty || _disposed) return;
        _structureDirty = false;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (!c.pending) continue;
            c.pending = false;
            if (c.destroyed || !c.isActiveAndEnabled) continue;
            Detach(c);
            Attach(c);
        }
        _pending.Clear();
        for (int i = 0; i < _pendingWheels.Count; i++)
        {
            var w = _pendingWheels[i];
            if (!w.pending) continue;
            w.pending = false;
            if (w.destroyed || !w.isActiveAndEnabled) continue;
            var rb = FindOwner(w);
            if (w.body == rb) continue;
            if (w.body != null) { w.body.wheels.Remove(w); w.body.sprungDirty = true; }
            w.body = rb;
            if (rb != null) { rb.wheels.Add(w); rb.sprungDirty = true; }
        }
        _pendingWheels.Clear();
        for (int i = 0; i < _dirtyBodies.Count; i++) RebuildBody(_dirtyBodies[i]);
        _dirtyBodies.Clear();
        Reserve();
    }

    /// <summary>Collider pairs a moving body may touch at once, and shape pairs (a mesh's triangles each count) in the solver.</summary>
    private const int PairsPerBody = 8, ShapePairsPerBody = 32;
    private int _reservedBodies, _reservedStatics;

    /// <summary>
    /// Room in the contact and trigger tables, here and in the solver, for every moving body touching
    /// as much as it could at once: made as bodies come in (while a scene is built), not when a
    /// pile-up first needs it in the middle of a race.
    /// </summary>
    private void Reserve()
    {
        if (_bodies.Count <= _reservedBodies && _static.Count <= _reservedStatics) return;
        _reservedBodies = Math.Max(_reservedBodies, _bodies.Count);
        _reservedStatics = Math.Max(_reservedStatics, _static.Count);
        int pairs = PairsPerBody * _reservedBodies, shapePairs = ShapePairsPerBody * _reservedBodies;
        _contacts.Reserve(pairs);
        _triggerTracker.Reserve(pairs);
        SolverReserve.World(_world, shapePairs, _reservedBodies + 1, _reservedBodies + 1);
        for (int i = 0; i < _bodies.Count; i++) SolverReserve.Body(_bodies[i].body, ShapePairsPerBody);
        for (int i = 0; i < _static.Count; i++)
            if (_static[i].staticBody != null) SolverReserve.Body(_static[i].staticBody, shapePairs);
    }

    private void Attach(Collider c)
    {
        var owner = FindOwner(c);
        c.owner = owner;
        c.attached = true;
        if (c.isTrigger)
        {
            c.isStaticTrigger = owner == null;
            _triggers.Add(c);
            return;
        }
        if (owner != null)
        {
            owner.colliders.Add(c);
            MarkShapesDirty(owner);
            return;
        }
        var t = c.transform;
        var sb = _world.CreateRigidBody();
        sb.MotionType = MotionType.Static;
        sb.Tag = c;
        sb.Position = t.position.ToJ();
        sb.Orientation = t.rotation.ToJ();
        sb.Friction = Math.Max(0f, c.friction);
        sb.Restitution = Math.Clamp(c.bounciness, 0f, 1f);
        c.shapes.Clear();
        c.BuildShapes(Vector3.Zero, Quaternion.Identity, t.lossyScale, c.shapes);
        for (int i = 0; i < c.shapes.Count; i++) sb.AddShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
        c.staticBody = sb;
        c.placedVersion = t.version;
        _shapeListsDirty = true;
        _static.Add(c);
        if (c is MeshCollider mc && mc.bvh != null) _meshes.Add(mc);
    }

    private void Detach(Collider c)
    {
        if (!c.attached) return;
        c.attached = false;
        _shapeListsDirty = true;
        int trigger = TriggerIndex(c);
        if (c.isStaticTrigger || trigger >= 0)
        {
            if (trigger >= 0) _triggers.RemoveAt(trigger);
            c.isStaticTrigger = false;
        }
        else if (c.owner != null)
        {
            c.owner.colliders.Remove(c);
            MarkShapesDirty(c.owner);
        }
        if (c.staticBody != null)
        {
            if (!_disposed) _world.Remove(c.staticBody);
            c.staticBody = null;
            _static.Remove(c);
            if (c is MeshCollider mc) _meshes.Remove(mc);
        }
        c.shapes.Clear();
        c.owner = null;
    }

    /// <summary>Where the collider is among the triggers, or -1 (by reference: a list's own search
    /// would make its comparer the first time, and a trigger switched off in a race is that time).</summary>
    private int TriggerIndex(Collider c)
    {
        for (int i = 0; i < _triggers.Count; i++)
            if (ReferenceEquals(_triggers[i], c)) return i;
        return -1;
    }

    private void RebuildBody(Rigidbody rb)
    {
        rb.shapesDirty = false;
        _shapeListsDirty = true;
        var b = rb.body;
        if (b == null) return;
        var t = rb.transform;
        var rot = t.rotation;
        var inv = Quaternion.Inverse(rot);
        var origin = t.position;
        if (!rb.centerOfMassSet) rb.SetAutomaticCenterOfMass(AutomaticCenterOfMass(rb));
        rb.comOffset = rb.centerOfMass * t.lossyScale;
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        float friction = -1f, bounce = 0f;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            var ct = c.transform;
            var pos = Vector3.Transform(ct.position - origin, inv) - rb.comOffset;
            var rel = Quaternion.Normalize(inv * ct.rotation);
            c.shapes.Clear();
            c.BuildBodyShapes(pos, rel, ct.lossyScale, c.shapes);
            for (int s = 0; s < c.shapes.Count; s++) b.AddShape(c.shapes[s], MassInertiaUpdateMode.Preserve);
            if (friction < 0f) { friction = c.friction; bounce = c.bounciness; }
        }
        try { b.SetMassInertia(rb.mass); }
        catch (Exception) { var unit = JSymmetricMatrix.CreateScale(1f, 1f, 1f); b.SetMassInertia(in unit, rb.mass); }
        b.Friction = friction < 0f ? 0.6f : Math.Max(0f, friction);
        b.Restitution = Math.Clamp(bounce, 0f, 1f);
        // Keep the object where it is: the body's origin is the centre of mass.
        SyncBodyFromTransform(rb);
    }

    /// <summary>The volume-weighted middle of the body's colliders, in its local space (its origin without colliders).</summary>
    private static Vector3 AutomaticCenterOfMass(Rigidbody rb)
    {
        var sum = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            rb.colliders[i].GetVolume(out var v);
            float w = v.isSphere ? 4.18879f * v.radius * v.radius * v.radius : 8f * v.halfExtents.X * v.halfExtents.Y * v.halfExtents.Z;
            w = MathF.Max(w, 1e-6f);
            sum += v.center * w;
            total += w;
        }
        return total > 0f ? rb.transform.InverseTransformPoint(sum / total) : Vector3.Zero;
    }

    // ---- stepping --------------------------------------------------------------------------

    // Two surfaces meet with the average of their frictions and bounces (the solver would take the larger).
    private static void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        data.Friction = 0.5f * (arbiter.Body1.Friction + arbiter.Body2.Friction);
        data.Restitution = 0.5f * (arbiter.Body1.Restitution + arbiter.Body2.Restitution);
        if (ContactTracker.IsLevelPair(arbiter.Body1, arbiter.Body2)) data.Friction = 0f;
    }

    /// <summary>Puts the body where its transform is (keeping its velocity).</summary>
    internal void SyncBodyFromTransform(Rigidbody rb)
    {
        var t = rb.transform;
        var rot = t.rotation;
        var b = rb.attachedBody;
        b.Position = (t.position + Vector3.Transform(rb.comOffset, rot)).ToJ();
        b.Orientation = rot.ToJ();
        rb.writtenVersion = t.version;
    }

    /// <summary>Advances the simulation by one fixed step and raises trigger and contact callbacks.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Flush();
        RefreshShapeLists();

        for (int i = 0; i < _static.Count; i++)
        {
            var c = _static[i];
            var t = c.transform;
            if (t.version == c.placedVersion || c.staticBody == null) continue;
            c.staticBody.Position = t.position.ToJ();
            c.staticBody.Orientation = t.rotation.ToJ();
            c.placedVersion = t.version;
        }

        for (int i = 0; i < _bodies.Count; i++) PreStep(_bodies[i], dt);

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.wheels.Count == 0) continue;
            if (rb.sprungDirty) WheelCollider.ComputeSprungMasses(rb);
            for (int w = 0; w < rb.wheels.Count; w++) rb.wheels[w].Simulate(rb, dt);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.ApplyAccumulated(dt, Physics.gravity);
            rb.wakeRequested = false;
            if (rb.wheels.Count > 0 && rb.attachedBody.IsActive) WheelCollider.SolveHolds(rb, dt);
            if (!rb.isKinematic && rb.attachedBody.IsActive) StopShortOfStatics(rb, dt);
        }

        _contacts.BeginStep();
        _world.Step(dt, false);
        stepCount++;

        for (int i = 0; i < _bodies.Count; i++) PostStep(_bodies[i]);

        _contacts.EndStep();
        _triggerTracker.Step();
        lastStepTicks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        _contacts.Dispatch();
        _triggerTracker.Dispatch();
    }

    private void PreStep(Rigidbody rb, float dt)
    {
        var b = rb.attachedBody;
        var t = rb.transform;
        if (rb.interpolated)
        {
            // Drawn between steps last frame: the step works on the stepped pose.
            rb.interpolated = false;
            if (t.version == rb.writtenVersion)
            {
                t.SetPositionAndRotation(rb.currPos, rb.currRot);
                rb.writtenVersion = t.version;
            }
        }
        var wantType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != wantType) b.MotionType = wantType;
        var damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
        if (b.Damping != damping) b.Damping = damping;

        if (rb.isKinematic)
        {
            // Move towards the transform by velocity so the body pushes what it meets on the way.
            var rot = t.rotation;
            var target = t.position + Vector3.Transform(rb.comOffset, rot);
            var cur = b.Position.ToV();
            var delta = target - cur;
            var curRot = b.Orientation.ToQ();
            var dq = rot * Quaternion.Inverse(curRot);
            if (dq.W < 0f) dq = -dq;
            if (delta.Length() > KinematicTeleportDistance)
            {
                b.Position = target.ToJ();
                b.Orientation = rot.ToJ();
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else
            {
                b.Velocity = (delta / dt).ToJ();
                var axis = new Vector3(dq.X, dq.Y, dq.Z);
                float s = axis.Length();
                var w = s > 1e-7f ? axis / s * (2f * MathF.Atan2(s, dq.W) / dt) : Vector3.Zero;
                b.AngularVelocity = w.ToJ();
                if (delta != Vector3.Zero || w != Vector3.Zero) b.SetActivationState(true);
            }
            rb.writtenVersion = t.version;
        }
        else if (t.version != rb.writtenVersion)
        {
            // Game code moved the object: the body follows.
            SyncBodyFromTransform(rb);
            b.SetActivationState(true);
            rb.hasPoses = false;
        }
        rb.preStepVelocity = b.Velocity.ToV();
    }

    private void PostStep(Rigidbody rb)
    {
        var b = rb.attachedBody;
        if (!b.IsActive)
        {
            // Fallen asleep this step: drop the gravity we gave it before the step.
            ref var data = ref b.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            return;
        }
        if (rb.isKinematic) return;
        var w = b.AngularVelocity.ToV();
        float max = MathF.Max(rb.maxAngularVelocity, 0f);
        if (w.LengthSquared() > max * max) b.AngularVelocity = (w * (max / w.Length())).ToJ();
        var rot = Quaternion.Normalize(b.Orientation.ToQ());
        var t = rb.transform;
        var pos = b.Position.ToV() - Vector3.Transform(rb.comOffset, rot);
        if (!rb.hasPoses) { rb.currPos = pos; rb.currRot = rot; rb.hasPoses = true; }
        rb.prevPos = rb.currPos;
        rb.prevRot = rb.currRot;
        rb.currPos = pos;
        rb.currRot = rot;
        t.SetPositionAndRotation(pos, rot);
        rb.writtenVersion = t.version;
    }

    /// <summary>Places interpolating bodies between their last two steps, <paramref name="fraction"/> of the way.</summary>
    internal void Interpolate(float fraction)
    {
        if (_disposed) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.interpolation != RigidbodyInterpolation.Interpolate || !rb.hasPoses || rb.isKinematic) continue;
            var t = rb.transform;
            if (t.version != rb.writtenVersion) { rb.hasPoses = false; continue; } // moved by game code: no blending across a teleport
            if (!rb.attachedBody.IsActive) continue;
            // Drawn up to one step behind: from the previous step's pose towards the last one.
            t.SetPositionAndRotation(Vector3.Lerp(rb.prevPos, rb.currPos, fraction), Quaternion.Slerp(rb.prevRot, rb.currRot, fraction));
            rb.writtenVersion = t.version;
            rb.interpolated = true;
        }
    }

    /// <summary>
    /// A body that moves far in one step is swept against static geometry first; where it would
    /// hit, its speed towards the surface is cut so it arrives there at the end of the step and
    /// the solver takes over (thin barrier meshes are not tunnelled through at speed).
    /// </summary>
    private void StopShortOfStatics(Rigidbody rb, float dt)
    {
        var b = rb.attachedBody;
        var v = b.Velocity.ToV();
        var move = v * dt;
        float dist = move.Length();
        if (dist < SweepSpeedStep) return;
        var cols = rb.colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            c.GetVolume(out var vol);
            bool hit = SweepStatic(in vol, move, c.gameObject.layer, out var proxy, out var n, out float lambda);
            if (!hit || lambda <= 0f || lambda >= 1f) continue;
            var normal = n;
            float len = normal.Length();
            if (len < 1e-6f) continue;
            normal /= len;
            float approach = Vector3.Dot(v, normal);
            if (approach < 0f) { normal = -normal; approach = -approach; }
            // Arrive just touching the surface (5 mm in) by the end of the step, so the solver meets it
            // and the contact is reported even when nothing pushes the body on.
            float allowed = MathF.Max(0f, lambda * approach * dt + 0.005f) / dt;
            if (allowed >= approach) continue;
            // Keep the speed of the first cut: later steps only see what is left of it.
            if (stepCount - rb.sweptImpactStep > 25 || !ReferenceEquals(rb.sweptImpactCollider, (proxy as IColliderShape)?.Collider))
            {
                rb.sweptImpactVelocity = v;
                rb.sweptImpactStep = stepCount;
                rb.sweptImpactCollider = (proxy as IColliderShape)?.Collider;
            }
            v += normal * (allowed - approach);
            ref var data = ref b.Data;
            data.Velocity = v.ToJ();
            move = v * dt;
            if (move.Length() < SweepSpeedStep) return;
        }
    }

    /// <summary>
    /// The first static shape on <paramref name="layer"/>'s side of the collision matrix that the
    /// volume meets moving by <paramref name="move"/>: <paramref name="lambda"/> is the fraction of
    /// the move at the hit (1 without one); a volume touching it from the start does not count.
    /// </summary>
    internal bool SweepStatic(in ColliderVolume vol, Vector3 move, int layer, out IDynamicTreeProxy? proxy, out Vector3 normal, out float lambda)
    {
        RefreshShapeLists();
        _sweepLayer = layer;
        var pos = vol.center.ToJ();
        var dir = move.ToJ();
        bool hit;
        JVector n;
        if (vol.isSphere)
        {
            var sphere = SupportPrimitives.CreateSphere(vol.radius);
            hit = _walkSweeps
                ? SweepStatics(in sphere, JQuaternion.Identity, in pos, in dir, out proxy, out n, out lambda)
                : _world.DynamicTree.SweepCastSphere(vol.radius, in pos, in dir, 1f, _sweepPre, _sweepPost, out proxy, out _, out _, out n, out lambda);
        }
        else
        {
            var half = vol.halfExtents.ToJ();
            var q = vol.rotation.ToJ();
            var box = SupportPrimitives.CreateBox(half);
            hit = _walkSweeps
                ? SweepStatics(in box, in q, in pos, in dir, out proxy, out n, out lambda)
                : _world.DynamicTree.SweepCastBox(in half, in q, in pos, in dir, 1f, _sweepPre, _sweepPost, out proxy, out _, out _, out n, out lambda);
        }
        // A triangle stops the body across its plane. On an edge the sweep's own normal leans almost
        // anywhere: cut along it, a car glancing off a rail was shoved into the ground or thrown over it.
        if (hit && proxy is TriangleShape triangle) n = FaceNormal(triangle, n);
        normal = n.ToV();
        return hit;
    }

    /// <summary>The triangle's plane normal (unit length, either side), or <paramref name="fallback"/> for a degenerate one.</summary>
    private static JVector FaceNormal(TriangleShape triangle, JVector fallback)
    {
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var n = JVector.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n * (1f / len) : fallback;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody != null && s.RigidBody.MotionType == MotionType.Static
        && proxy is IColliderShape cs && Physics.LayersCollide(_sweepLayer, cs.Collider.gameObject.layer);

    private static bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// What the physics tree's sweep with <see cref="SweepPre"/> and <see cref="SweepPost"/> finds
    /// (the first hit up to the end of the step), from the static shapes and each static mesh's
    /// triangles whose boxes meet the swept box, tested by the same shape sweep.
    /// </summary>
    private bool SweepStatics<T>(in T support, in JQuaternion orientation, in JVector position, in JVector move, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) where T : ISupportMappable
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = 1f;
        ShapeHelper.CalculateBoundingBox(in support, in orientation, in position, out var start);
        var end = new JBoundingBox(start.Min + move, start.Max + move);
        var margin = new JVector(SweepCandidateMargin);
        var lo = JVector.Min(start.Min, end.Min) - margin;
        var hi = JVector.Max(start.Max, end.Max) + margin;
        var swept = new JBoundingBox(lo, hi);

        for (int i = 0; i < _staticSolidShapes.Count; i++)
        {
            var shape = _staticSolidShapes[i];
            if (!Physics.LayersCollide(_sweepLayer, ((IColliderShape)shape).Collider.gameObject.layer)) continue;
            if (JBoundingBox.Disjoint(shape.WorldBoundingBox, swept)) continue;
            SweepOne(shape, in support, in orientation, in position, in move, ref proxy, ref normal, ref lambda);
        }

        var centre = ((lo + hi) * 0.5f).ToV();
        var half = ((hi - lo) * 0.5f).ToV();
        for (int m = 0; m < _meshes.Count; m++)
        {
            var mesh = _meshes[m];
            if (mesh.staticBody == null || mesh.bvh is not { } tree || mesh.triangleShapes is not { } shapes || !Physics.LayersCollide(_sweepLayer, mesh.gameObject.layer)) continue;
            // The swept box in the mesh's frame, as a box around the turned one.
            var inv = Quaternion.Inverse(mesh.staticBody.Orientation.ToQ());
            var c = Vector3.Transform(centre - mesh.staticBody.Position.ToV(), inv);
            var ax = Vector3.Transform(Vector3.UnitX, inv);
            var ay = Vector3.Transform(Vector3.UnitY, inv);
            var az = Vector3.Transform(Vector3.UnitZ, inv);
            var e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
            _candidates.Clear();
            tree.CollectBox(c - e, c + e, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var shape = shapes[_candidates[k]];
                if (shape != null) SweepOne(shape, in support, in orientation, in position, in move, ref proxy, ref normal, ref lambda);
            }
        }
        _candidates.Clear();
        return proxy != null;
    }

    private static void SweepOne<T>(RigidBodyShape shape, in T support, in JQuaternion orientation, in JVector position, in JVector move, ref IDynamicTreeProxy? proxy, ref JVector normal, ref float lambda) where T : ISupportMappable
    {
        if (!shape.Sweep(in support, in orientation, in position, in move, out _, out _, out var n, out float l)) return;
        // As the tree: a later hit at the same time replaces an earlier one; a touch from the start does not count.
        if (l > lambda || !(l > 0f)) return;
        proxy = shape;
        normal = n;
        lambda = l;
    }

    /// <summary>Lists the shapes rays and sweeps walk, when colliders or bodies changed.</summary>
    private void RefreshShapeLists()
    {
        if (!_shapeListsDirty) return;
        _shapeListsDirty = false;
        _solidShapes.Clear();
        _staticSolidShapes.Clear();
        for (int i = 0; i < _static.Count; i++)
        {
            var shapes = _static[i].shapes;
            for (int s = 0; s < shapes.Count; s++)
                if (shapes[s] is not MeshTriangleShape) { _solidShapes.Add(shapes[s]); _staticSolidShapes.Add(shapes[s]); }
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var cols = _bodies[i].colliders;
            for (int c = 0; c < cols.Count; c++) _solidShapes.AddRange(cols[c].shapes);
        }
        bool meshesPaired = true;
        for (int i = 0; i < _meshes.Count; i++) meshesPaired &= _meshes[i].triangleShapes != null;
        _walkRays = _walkShapes && _solidShapes.Count <= ShapeWalkLimit;
        _walkSweeps = _walkShapes && meshesPaired && _staticSolidShapes.Count <= ShapeWalkLimit;
    }

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>Nearest hit along a ray, ignoring triggers, layers outside <paramref name="layerMask"/> and the body <paramref name="ignore"/>.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, RigidBody? ignore = null)
    {
        hit = default;
        raycastCount++;
        if (_disposed) return false;
        Flush();
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayOrigin = origin;
        _rayDir = dir;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        RefreshShapeLists();
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = _walkRays
            ? RaycastSolids(origin.ToJ(), dir.ToJ(), max, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (found && proxy is IColliderShape cs)
        {
            max = lambda;
            hit.distance = lambda;
            hit.point = origin + dir * lambda;
            hit.normal = normal.ToV();
            hit.collider = cs.Collider;
        }
        else found = false;

        // Static meshes answer from their own trees (the solver's triangles miss rays along shared edges).
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if ((layerMask & (1 << m.gameObject.layer)) == 0 || m.staticBody == null || m.bvh is not { } tree) continue;
            var inv = Quaternion.Inverse(m.staticBody.Orientation.ToQ());
            var lo = Vector3.Transform(origin - m.staticBody.Position.ToV(), inv);
            var ld = Vector3.Transform(dir, inv);
            if (!tree.Raycast(lo, ld, max, out float d, out var ln, out _)) continue;
            max = d;
            found = true;
            hit.distance = d;
            hit.point = origin + dir * d;
            hit.normal = Vector3.Transform(ln, m.staticBody.Orientation.ToQ());
            hit.collider = m;
        }
        return found;
    }

    /// <summary>What the physics tree's ray cast with <see cref="RayPre"/> and <see cref="RayPost"/> finds, from the listed shapes.</summary>
    private bool RaycastSolids(JVector origin, JVector dir, float max, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = max;
        // The very boxes the tree's descent tests: a ray grazing a face is judged as the tree
        // judges it (a shape's tight world box can round the other way).
        var nodes = _world.DynamicTree.Nodes;
        for (int i = 0; i < _solidShapes.Count; i++)
        {
            var shape = _solidShapes[i];
            if (!RayPre(shape) || !nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.RayIntersect(in origin, in dir, out _)) continue;
            if (!shape.RayCast(in origin, in dir, out var n, out float l) || !(l < lambda) || n.LengthSquared() <= 0f) continue;
            if (!OnItsBox(shape, in origin, in dir, l)) continue;
            proxy = shape;
            normal = n;
            lambda = l;
        }
        return proxy != null;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs || proxy is MeshTriangleShape) return false;
        var c = cs.Collider;
        if ((_rayMask & (1 << c.gameObject.layer)) == 0) return false;
        return _rayIgnore == null || ((RigidBodyShape)proxy).RigidBody != _rayIgnore;
    }

    // A ray that starts inside a shape reports no normal; that shape does not count as hit.
    // Collecting every hit: each accepted one is noted and refused, so the search goes on.
    private bool RayPost(DynamicTree.RayCastResult result)
    {
        if (result.Normal.LengthSquared() <= 0f) return false;
        if (!OnItsBox(result.Entity!, _rayOrigin.ToJ(), _rayDir.ToJ(), result.Lambda)) return false;
        if (_rayAll == null) return true;
        if (result.Entity is IColliderShape cs)
            _rayAll.Add(new RaycastHit { distance = result.Lambda, point = _rayOrigin + _rayDir * result.Lambda, normal = result.Normal.ToV(), collider = cs.Collider });
        return false;
    }

    /// <summary>Whether the hit <paramref name="lambda"/> along the ray lies on the shape's tree box (grown by <see cref="RayHitBoxMargin"/>).</summary>
    private bool OnItsBox(IDynamicTreeProxy proxy, in JVector origin, in JVector dir, float lambda)
    {
        ref readonly var box = ref _world.DynamicTree.Nodes[proxy.NodePtr].ExpandedBox;
        var p = origin + dir * lambda;
        return p.X >= box.Min.X - RayHitBoxMargin && p.X <= box.Max.X + RayHitBoxMargin
            && p.Y >= box.Min.Y - RayHitBoxMargin && p.Y <= box.Max.Y + RayHitBoxMargin
            && p.Z >= box.Min.Z - RayHitBoxMargin && p.Z <= box.Max.Z + RayHitBoxMargin;
    }

    private List<RaycastHit>? _rayAll;
    private Vector3 _rayOrigin, _rayDir;

    // Made with the class rather than by the first sort (a lambda's first run allocates it, mid-race).
    private static readonly Comparison<RaycastHit> NearestFirst = (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>Every collider along the ray (one hit each, nearest first) into <paramref name="into"/>.</summary>
    internal void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> into)
    {
        raycastCount++;
        if (_disposed) return;
        Flush();
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return;
        var dir = direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        _rayMask = layerMask;
        _rayAll = into;
        _rayOrigin = origin;
        _rayDir = dir;
        try { _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out _, out _, out _); }
        finally { _rayAll = null; }
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if ((layerMask & (1 << m.gameObject.layer)) == 0 || m.staticBody == null || m.bvh is not { } tree) continue;
            var rot = m.staticBody.Orientation.ToQ();
            var inv = Quaternion.Inverse(rot);
            if (!tree.Raycast(Vector3.Transform(origin - m.staticBody.Position.ToV(), inv), Vector3.Transform(dir, inv), max, out float d, out var ln, out _)) continue;
            into.Add(new RaycastHit { distance = d, point = origin + dir * d, normal = Vector3.Transform(ln, rot), collider = m });
        }
        into.Sort(NearestFirst);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _bodies.Count; i++) { _bodies[i].body = null; _bodies[i].world = null; }
        for (int i = 0; i < _static.Count; i++) _static[i].staticBody = null;
        _bodies.Clear();
        _static.Clear();
        _triggers.Clear();
        _meshes.Clear();
        _wheels.Clear();
        _world.Dispose();
    }

    /// <summary>Layers and switched-off bodies decide which shapes may meet.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (!Physics.LayersCollide(ca.gameObject.layer, cb.gameObject.layer)) return false;
            var ra = ca.owner;
            var rb = cb.owner;
            if (ra != null && !ra.detectCollisions) return false;
            if (rb != null && !rb.detectCollisions) return false;
            return true;
        }
    }
}
