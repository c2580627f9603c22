namespace Pitlane.Engine.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Numerics;
using Pitlane.Engine.Core;

/// <summary>
/// Records the solver's contacts as the narrow phase finds them (after the mesh edge smoothing)
/// and turns them into collision enter, stay and exit per pair of colliders.
/// </summary>
internal sealed class ContactTracker : INarrowPhaseFilter
{
    internal const int MaxPointsPerPair = 8;

    private struct Raw
    {
        public Collider a, b;
        public Vector3 point, normal;
        public float separation;
    }

    private sealed class Pair
    {
        /// <summary>The two colliders, a first; cleared while the pair waits in the pool.</summary>
        public ColliderPair key;
        public Collider a => key.a;
        public Collider b => key.b;
        public GameObject? aBody, bBody;
        public Rigidbody? aRb, bRb;
        public int lastStep;
        public bool entered;
        public readonly List<ContactPoint> points = new(MaxPointsPerPair);
        public readonly Collision forA = new(MaxPointsPerPair), forB = new(MaxPointsPerPair);
    }

    private struct Event
    {
        public Pair pair;
        public PhysicsMessages.Kind kind;
    }

    private readonly PhysicsWorld _world;
    private readonly TriangleEdgeCollisionFilter _edges = new();
    private Raw[] _raw = new Raw[64];
    private int _rawCount;
    private readonly Dictionary<ColliderPair, Pair> _pairs = new(ColliderPair.Comparer.Instance);
    private readonly List<Pair> _active = new();
    private readonly Stack<Pair> _pool = new();
    private readonly List<Event> _events = new();
    private readonly List<Pair> _released = new();
    private int _step;

    public ContactTracker(PhysicsWorld world) { _world = world; }

    /// <summary>Room for <paramref name="pairs"/> pairs touching at once, with their points and messages, made ahead so a pile-up allocates nothing.</summary>
    public void Reserve(int pairs)
    {
        _pairs.EnsureCapacity(pairs);
        if (_active.Capacity < pairs) _active.Capacity = pairs;
        if (_released.Capacity < pairs) _released.Capacity = pairs;
        if (_events.Capacity < 2 * pairs) _events.Capacity = 2 * pairs; // every pair's message and as many leaving
        if (_raw.Length < pairs * 2) Array.Resize(ref _raw, pairs * 2);
        _pool.EnsureCapacity(pairs);
        while (_pool.Count + _pairs.Count < pairs) _pool.Push(new Pair());
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (IsLevelPair(shapeA.RigidBody, shapeB.RigidBody)) Level(ref pointA, ref pointB, ref normal, ref penetration);
        if (shapeA is IColliderShape ca && shapeB is IColliderShape cb)
        {
            if (_rawCount == _raw.Length) Array.Resize(ref _raw, _raw.Length * 2);
            ref var r = ref _raw[_rawCount++];
            r.a = ca.Collider;
            r.b = cb.Collider;
            r.point = (pointA.ToV() + pointB.ToV()) * 0.5f;
            r.normal = normal.ToV();
            r.separation = -penetration;
        }
        return true;
    }

    /// <summary>A kinematic body with level contacts against a dynamic one.</summary>
    internal static bool IsLevelPair(RigidBody a, RigidBody b)
    {
        if (a == null || b == null) return false;
        return Level(a) && b.MotionType == MotionType.Dynamic || Level(b) && a.MotionType == MotionType.Dynamic;
    }

    private static bool Level(RigidBody b) => b.MotionType == MotionType.Kinematic && b.Tag is Rigidbody { levelContacts: true };

    /// <summary>
    /// Lays the contact flat on the ground: the normal loses its vertical part and the two points
    /// close up around their middle along the new normal (the solver drops a contact whose points
    /// drift apart across it). A contact from straight above or below (a car come down on the
    /// roof) keeps its normal, so the roof still bears the car, but only a shallow depth, so the
    /// solver never throws the car off at the speed it would use to undo a deep overlap.
    /// </summary>
    private static void Level(ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var flat = new JVector(normal.X, 0f, normal.Z);
        if (flat.LengthSquared() < 0.04f)
        {
            penetration = MathF.Min(penetration, 0.02f);
            return;
        }
        flat = JVector.Normalize(flat);
        penetration = MathF.Max(0f, penetration * JVector.Dot(normal, flat));
        var middle = (pointA + pointB) * 0.5f;
        // Penetrating, a's point lies that much further along the normal than b's.
        pointA = middle + flat * (0.5f * penetration);
        pointB = middle - flat * (0.5f * penetration);
        normal = flat;
    }

    public void BeginStep() => _rawCount = 0;

    public void EndStep()
    {
        _step++;
        for (int i = 0; i < _rawCount; i++)
        {
            ref var r = ref _raw[i];
            var key = new ColliderPair(r.a, r.b);
            if (!_pairs.TryGetValue(key, out var p))
            {
                p = _pool.Count > 0 ? _pool.Pop() : new Pair();
                p.key = key;
                p.aRb = r.a.owner;
                p.bRb = r.b.owner;
                p.aBody = PhysicsMessages.BodyObject(r.a);
                p.bBody = PhysicsMessages.BodyObject(r.b);
                p.entered = false;
                p.lastStep = -1;
                _pairs.Add(key, p);
                _active.Add(p);
            }
            if (p.lastStep != _step) { p.points.Clear(); p.lastStep = _step; }
            if (p.points.Count >= MaxPointsPerPair) continue;
            // The narrow phase's normal points from a towards b; ours points towards the collider it is reported to.
            var n = ReferenceEquals(p.a, r.a) ? -r.normal : r.normal;
            p.points.Add(new ContactPoint { point = r.point, normal = n, thisCollider = p.a, otherCollider = p.b, separation = r.separation });
            int last = p.points.Count - 1;
            if (last > 0 && r.separation < p.points[0].separation) (p.points[0], p.points[last]) = (p.points[last], p.points[0]); // deepest first
        }
        Array.Clear(_raw, 0, _rawCount); // keeps no collider alive

        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var p = _active[i];
            if (p.lastStep != _step && p.a.attached && p.b.attached && Asleep(p.aRb) && Asleep(p.bRb))
                p.lastStep = _step; // a sleeping pair is not re-tested, but still touches
            if (p.lastStep == _step)
            {
                if (!Reports(p)) continue;
                _events.Add(new Event { pair = p, kind = p.entered ? PhysicsMessages.Kind.Stay : PhysicsMessages.Kind.Enter });
                p.entered = true;
                continue;
            }
            _pairs.Remove(p.key);
            _active.RemoveAt(i);
            if (p.entered) _events.Add(new Event { pair = p, kind = PhysicsMessages.Kind.Exit });
            _released.Add(p);
        }
    }

    private static bool Asleep(Rigidbody? rb) => rb is null || rb.body == null || !rb.body.IsActive;

    // Contacts are reported when at least one side is a body the solver moves.
    private static bool Reports(Pair p) =>
        (p.aRb is not null && !p.aRb.isKinematic) || (p.bRb is not null && !p.bRb.isKinematic);

    public void Dispatch()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var p = e.pair;
            bool enter = e.kind == PhysicsMessages.Kind.Enter;
            Fill(p.forA, p, true, enter, _world.stepCount);
            PhysicsMessages.Collision(p.a.gameObject, e.kind, p.forA);
            PhysicsMessages.Collision(p.aBody, e.kind, p.forA);
            Fill(p.forB, p, false, enter, _world.stepCount);
            PhysicsMessages.Collision(p.b.gameObject, e.kind, p.forB);
            PhysicsMessages.Collision(p.bBody, e.kind, p.forB);
        }
        _events.Clear();
        for (int i = 0; i < _released.Count; i++)
        {
            var p = _released[i];
            p.key = default;
            p.aRb = p.bRb = null;
            p.aBody = p.bBody = null;
            p.points.Clear();
            p.forA.contacts.Clear();
            p.forB.contacts.Clear();
            _pool.Push(p);
        }
        _released.Clear();
    }

    /// <summary>A body's velocity going into the contact: for a new contact with the surface a sweep
    /// just slowed it short of, the speed it had before (else a fast crash reads as a gentle touch).</summary>
    private static Vector3 ImpactVelocity(Rigidbody? rb, Collider against, bool enter, int step)
    {
        if (rb is null) return Vector3.Zero;
        var v = rb.preStepVelocity;
        if (enter && ReferenceEquals(rb.sweptImpactCollider, against) && step - rb.sweptImpactStep <= 25
            && rb.sweptImpactVelocity.LengthSquared() > v.LengthSquared())
            v = rb.sweptImpactVelocity;
        return v;
    }

    private static void Fill(Collision c, Pair p, bool sideA, bool enter, int step)
    {
        var self = sideA ? p.a : p.b;
        var other = sideA ? p.b : p.a;
        var selfRb = sideA ? p.aRb : p.bRb;
        var otherRb = sideA ? p.bRb : p.aRb;
        c.collider = other;
        c.rigidbody = otherRb;
        c.gameObject = otherRb is not null && !otherRb.destroyed ? otherRb.gameObject : other.gameObject;
        var vSelf = ImpactVelocity(selfRb, other, enter, step);
        var vOther = ImpactVelocity(otherRb, self, enter, step);
        c.relativeVelocity = vOther - vSelf;
        c.impulse = Vector3.Zero;
        c.contacts.Clear();
        for (int i = 0; i < p.points.Count; i++)
        {
            var cp = p.points[i];
            if (!sideA)
            {
                cp.normal = -cp.normal;
                cp.thisCollider = self;
                cp.otherCollider = other;
            }
            c.contacts.Add(cp);
        }
    }
}
