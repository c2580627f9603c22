namespace Pitlane.Engine.Physics;

using System.Numerics;
using Pitlane.Engine.Core;

/// <summary>
/// Trigger overlaps, tested by us each step (triggers are not solver shapes): every trigger against
/// the colliders of moving bodies, triggers against each other when one of them moves, and
/// triggers carried by a body against the static world.
/// Enter once, Stay while overlapping, Exit on leaving or when either side goes away.
/// </summary>
internal sealed class TriggerTracker
{
    private sealed class Pair
    {
        // Null only while the pair waits in the pool.
        public Collider? trigger, other;
        public GameObject? triggerBody, otherBody; // body objects as they were on entering
        public ColliderPair key;
        public int lastStep;
    }

    private struct Event
    {
        public Pair? pair;
        public Collider? trigger, other;
        public GameObject? triggerBody, otherBody;
        public PhysicsMessages.Kind kind;
    }

    private readonly PhysicsWorld _world;
    private readonly Dictionary<ColliderPair, Pair> _pairs = new(ColliderPair.Comparer.Instance);
    private readonly List<Pair> _active = new();
    private readonly Stack<Pair> _pool = new();
    private readonly List<Event> _events = new();
    private ColliderVolume[] _triggerVolumes = new ColliderVolume[16];
    private ColliderVolume[] _moverVolumes = new ColliderVolume[16];
    // Each volume's world box half-size, worked out once a step rather than once a pair.
    private Vector3[] _triggerExtents = new Vector3[16], _moverExtents = new Vector3[16];
    private Collider[] _movers = new Collider[16];
    private int _step;

    public TriggerTracker(PhysicsWorld world) { _world = world; }

    /// <summary>Room for <paramref name="pairs"/> overlaps at once and their messages, made ahead so a crowd in a trigger allocates nothing.</summary>
    public void Reserve(int pairs)
    {
        _pairs.EnsureCapacity(pairs);
        if (_active.Capacity < pairs) _active.Capacity = pairs;
        if (_events.Capacity < 2 * pairs) _events.Capacity = 2 * pairs; // every overlap's message and as many leaving
        _pool.EnsureCapacity(pairs);
        while (_pool.Count + _pairs.Count < pairs) _pool.Push(new Pair());
    }

    public void Step()
    {
        _step++;
        var triggers = _world.triggers;
        var bodies = _world.bodies;
        if (_triggerVolumes.Length < triggers.Count)
        {
            _triggerVolumes = new ColliderVolume[triggers.Count * 2];
            _triggerExtents = new Vector3[triggers.Count * 2];
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            triggers[i].GetVolume(out _triggerVolumes[i]);
            _triggerExtents[i] = _triggerVolumes[i].WorldExtents();
        }

        // Solid colliders of moving bodies, each measured once per step.
        int movers = 0;
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var rb = bodies[bi];
            if (!rb.detectCollisions) continue;
            var cols = rb.colliders;
            for (int ci = 0; ci < cols.Count; ci++)
            {
                if (movers == _movers.Length) { Array.Resize(ref _movers, movers * 2); Array.Resize(ref _moverVolumes, movers * 2); Array.Resize(ref _moverExtents, movers * 2); }
                _movers[movers] = cols[ci];
                cols[ci].GetVolume(out _moverVolumes[movers]);
                _moverExtents[movers] = _moverVolumes[movers].WorldExtents();
                movers++;
            }
        }

        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            int tl = t.gameObject.layer;
            var owner = t.owner;
            for (int m = 0; m < movers; m++)
            {
                var c = _movers[m];
                if (owner != null && c.owner == owner) continue;
                if (!Physics.LayersCollide(tl, c.gameObject.layer)) continue;
                if (ColliderVolume.Overlap(_triggerVolumes[i], _triggerExtents[i], _moverVolumes[m], _moverExtents[m])) Mark(t, c);
            }
            if (owner != null) MarkStatics(t, i);
            for (int j = i + 1; j < triggers.Count; j++)
            {
                var u = triggers[j];
                if (owner == null && u.owner == null) continue;
                if (owner == u.owner) continue;
                if (!Physics.LayersCollide(tl, u.gameObject.layer)) continue;
                if (ColliderVolume.Overlap(_triggerVolumes[i], _triggerExtents[i], _triggerVolumes[j], _triggerExtents[j])) Mark(t, u);
            }
        }
        Array.Clear(_movers, 0, movers);

        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var p = _active[i];
            if (p.lastStep == _step) continue;
            _events.Add(new Event { pair = p, trigger = p.trigger, other = p.other, triggerBody = p.triggerBody, otherBody = p.otherBody, kind = PhysicsMessages.Kind.Exit });
            _pairs.Remove(p.key);
            _active.RemoveAt(i);
        }
    }

    /// <summary>A trigger carried by a body against the static world (meshes by their triangles' boxes).</summary>
    private void MarkStatics(Collider t, int index)
    {
        ref var tv = ref _triggerVolumes[index];
        var ext = _triggerExtents[index];
        int tl = t.gameObject.layer;
        var statics = _world.staticColliders;
        for (int s = 0; s < statics.Count; s++)
        {
            var c = statics[s];
            if (!Physics.LayersCollide(tl, c.gameObject.layer)) continue;
            if (c is MeshCollider mc && mc.bvh != null && c.staticBody != null)
            {
                // The trigger's box in the mesh's frame.
                var inv = Quaternion.Inverse(c.staticBody.Orientation.ToQ());
                var local = tv;
                local.center = Vector3.Transform(tv.center - c.staticBody.Position.ToV(), inv);
                local.rotation = inv * tv.rotation;
                var le = local.WorldExtents();
                if (mc.bvh.OverlapsBox(local.center - le, local.center + le)) Mark(t, c);
                continue;
            }
            c.GetVolume(out var sv);
            var d = Vector3.Abs(sv.center - tv.center);
            var se = sv.WorldExtents();
            if (d.X > ext.X + se.X || d.Y > ext.Y + se.Y || d.Z > ext.Z + se.Z) continue;
            if (ColliderVolume.Overlap(tv, ext, sv, se)) Mark(t, c);
        }
    }

    private void Mark(Collider trigger, Collider other)
    {
        var key = new ColliderPair(trigger, other);
        if (_pairs.TryGetValue(key, out var p))
        {
            p.lastStep = _step;
            _events.Add(new Event { trigger = p.trigger, other = p.other, triggerBody = p.triggerBody, otherBody = p.otherBody, kind = PhysicsMessages.Kind.Stay });
            return;
        }
        p = _pool.Count > 0 ? _pool.Pop() : new Pair();
        p.trigger = trigger;
        p.other = other;
        p.triggerBody = PhysicsMessages.BodyObject(trigger);
        p.otherBody = PhysicsMessages.BodyObject(other);
        p.key = key;
        p.lastStep = _step;
        _pairs.Add(key, p);
        _active.Add(p);
        _events.Add(new Event { trigger = trigger, other = other, triggerBody = p.triggerBody, otherBody = p.otherBody, kind = PhysicsMessages.Kind.Enter });
    }

    /// <summary>Leaving first, then entering and staying, each in the order found.</summary>
    public void Dispatch()
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                bool exit = e.kind == PhysicsMessages.Kind.Exit;
                if (exit != (pass == 0)) continue;
                Send(e.trigger, e.triggerBody, e.other, e.kind);
                Send(e.other, e.otherBody, e.trigger, e.kind);
                if (exit && e.pair != null)
                {
                    var p = e.pair;
                    p.trigger = p.other = null;
                    p.triggerBody = p.otherBody = null;
                    p.key = default;
                    _pool.Push(p);
                }
            }
        }
        _events.Clear();
    }

    private static void Send(Collider? to, GameObject? body, Collider? other, PhysicsMessages.Kind kind)
    {
        if (to is null || other is null) return;
        PhysicsMessages.Trigger(to.gameObject, kind, other);
        if (body is not null && !ReferenceEquals(body, to.gameObject)) PhysicsMessages.Trigger(body, kind, other);
    }
}
