namespace Pitlane.Engine;

/// <summary>
/// Trigger overlaps, tested by us each step (triggers are not solver shapes): every trigger against
/// the colliders of moving bodies, and triggers against each other when one of them moves.
/// Enter once, Stay while overlapping, Exit on leaving or when either side goes away.
/// </summary>
internal sealed class TriggerTracker
{
    private sealed class Pair
    {
        public Collider trigger, other;
        public int lastStep;
    }

    private struct Event
    {
        public Collider trigger, other;
        public PhysicsMessages.Kind kind;
    }

    private readonly PhysicsWorld _world;
    private readonly Dictionary<ColliderPair, Pair> _pairs = new();
    private readonly List<Pair> _active = new();
    private readonly Stack<Pair> _pool = new();
    private readonly List<Event> _events = new();
    private ColliderVolume[] _triggerVolumes = new ColliderVolume[16];
    private int _step;

    public TriggerTracker(PhysicsWorld world) { _world = world; }

    public void Step()
    {
        _step++;
        var triggers = _world.triggers;
        var bodies = _world.bodies;
        if (_triggerVolumes.Length < triggers.Count) _triggerVolumes = new ColliderVolume[triggers.Count * 2];
        for (int i = 0; i < triggers.Count; i++) triggers[i].GetVolume(out _triggerVolumes[i]);

        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            int tl = t.gameObject.layer;
            for (int bi = 0; bi < bodies.Count; bi++)
            {
                var rb = bodies[bi];
                if (rb == t.owner || !rb.detectCollisions) continue;
                var cols = rb.colliders;
                for (int ci = 0; ci < cols.Count; ci++)
                {
                    var c = cols[ci];
                    if (!Physics.LayersCollide(tl, c.gameObject.layer)) continue;
                    c.GetVolume(out var v);
                    if (ColliderVolume.Overlap(_triggerVolumes[i], v)) Mark(t, c);
                }
            }
            for (int j = i + 1; j < triggers.Count; j++)
            {
                var u = triggers[j];
                if (t.owner == null && u.owner == null) continue;
                if (t.owner == u.owner) continue;
                if (!Physics.LayersCollide(tl, u.gameObject.layer)) continue;
                if (ColliderVolume.Overlap(_triggerVolumes[i], _triggerVolumes[j])) Mark(t, u);
            }
        }

        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var p = _active[i];
            if (p.lastStep == _step) continue;
            _events.Add(new Event { trigger = p.trigger, other = p.other, kind = PhysicsMessages.Kind.Exit });
            _pairs.Remove(new ColliderPair(p.trigger, p.other));
            _active.RemoveAt(i);
            p.trigger = p.other = null;
            _pool.Push(p);
        }
    }

    private void Mark(Collider trigger, Collider other)
    {
        var key = new ColliderPair(trigger, other);
        if (_pairs.TryGetValue(key, out var p))
        {
            p.lastStep = _step;
            _events.Add(new Event { trigger = p.trigger, other = p.other, kind = PhysicsMessages.Kind.Stay });
            return;
        }
        p = _pool.Count > 0 ? _pool.Pop() : new Pair();
        p.trigger = trigger;
        p.other = other;
        p.lastStep = _step;
        _pairs.Add(key, p);
        _active.Add(p);
        _events.Add(new Event { trigger = trigger, other = other, kind = PhysicsMessages.Kind.Enter });
    }

    public void Dispatch()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Send(e.trigger, e.other, e.kind);
            Send(e.other, e.trigger, e.kind);
        }
        _events.Clear();
    }

    private static void Send(Collider to, Collider other, PhysicsMessages.Kind kind)
    {
        if (to is null || to.destroyed && kind != PhysicsMessages.Kind.Exit) return;
        var go = to.gameObject;
        PhysicsMessages.Trigger(go, kind, other);
        PhysicsMessages.Trigger(PhysicsMessages.BodyObject(to), kind, other);
    }
}
