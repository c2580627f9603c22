/*
 * Holds the state of one scene and runs its behaviours. Building code creates objects while
 * activations are queued, and FlushActivations then releases them in order. Behaviours are entered
 * into up to three lists, one for each kind of update they implement, and remember their slot in
 * each. RunPendingStarts must run before an update pass can reach a new behaviour, since the
 * passes skip those not yet started. DestroyAll ends the scene, objects first and then the
 * schedulers, physics and services they may use. Lookups walk the roots depth first.
 */
namespace Pitlane.Engine.Core;

using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;

/// <summary>
/// One loaded scene: its root objects, the behaviours it schedules, its routines and delayed calls,
/// and (created on first use) its physics world.
/// </summary>
public sealed class Scene
{
    /// <summary>
    /// Kept in the order objects became roots, which sets the order of traversal and of the find
    /// methods.
    /// </summary>
    private readonly List<GameObject> _roots = new();
    // A removed behaviour leaves a null in its slot until the list is compacted after the pass.
    private readonly List<Behaviour?> _update = new(), _fixed = new(), _late = new();
    /// <summary>
    /// Both queues are drained by index with the count read again each turn, so entries added
    /// during a drain are handled in the same drain.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _pendingActivation = new();
    /// <summary>
    /// Set by Unregister and cleared once the matching pass has closed the gaps in its list.
    /// </summary>
    private bool _compactUpdate, _compactFixed, _compactLate;
    private PhysicsWorld? _physics;

    public int buildIndex { get; }
    public string name { get; }
    public bool isLoaded { get; internal set; }

    /// <summary>While a scene builder runs, Awake and OnEnable wait until the whole scene is built,
    /// so every component sees the fields the builder filled in.</summary>
    internal bool deferActivation;

    internal CoroutineScheduler Coroutines { get; } = new();
    internal InvokeScheduler Invokes { get; } = new();

    /// <summary>Extra per-scene services (physics world, audio mixer sources, UI) keyed by type.</summary>
    private readonly Dictionary<Type, object> _services = new();

    public Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public IReadOnlyList<GameObject> rootObjects => _roots;

    /// <summary>The scene's physics world, created when a collider or body first asks for it.</summary>
    public PhysicsWorld physics => _physics ??= new PhysicsWorld(this);

    /// <summary>
    /// Lets a caller ask about physics without reading the physics property, which would create the
    /// world.
    /// </summary>
    internal bool HasPhysics => _physics != null;

    public T GetService<T>() where T : class, new()
    {
        // Keyed by the exact type argument: asking for a base type later makes a second instance
        // instead of returning the derived one.
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _services[typeof(T)] = created;
        return created;
    }

    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        HierarchyVersion.Changed();
    }

    internal void RemoveRoot(GameObject go)
    {
        // Works for an object already marked destroyed, since Remove matches by reference through
        // Equals.
        _roots.Remove(go);
        HierarchyVersion.Changed();
    }

    internal void QueueActivation(Behaviour b) => _pendingActivation.Add(b);

    internal void FlushActivations()
    {
        // Lowered before the queue is drained, so the scene no longer counts as being built when
        // the first activation runs.
        deferActivation = false;
        for (int i = 0; i < _pendingActivation.Count; i++) _pendingActivation[i].RunActivation();
        _pendingActivation.Clear();
    }

    internal void QueueStart(Behaviour b) => _pendingStart.Add(b);

    internal void RunPendingStarts()
    {
        // Start may add components whose own Start must run before their first Update too.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // A behaviour can be destroyed between being queued and this point, and then gets no
            // Start.
            if (!b.destroyed) b.CallStart();
        }
        _pendingStart.Clear();
    }

    internal void Register(Behaviour b)
    {
        // The callback table is looked up once for each behaviour and kept on it.
        var c = b.callbacks ??= BehaviourCallbacks.For(b.GetType());
        // A slot is the index in the list, and a negative slot means not listed, so registering
        // twice adds nothing.
        if (c.update && b.updateSlot < 0) { b.updateSlot = _update.Count; _update.Add(b); }
        if (c.fixedUpdate && b.fixedSlot < 0) { b.fixedSlot = _fixed.Count; _fixed.Add(b); }
        if (c.lateUpdate && b.lateSlot < 0) { b.lateSlot = _late.Count; _late.Add(b); }
    }

    internal void Unregister(Behaviour b)
    {
        // The slot is emptied, not removed, because removal would shift later entries, making
        // their stored slots wrong and a running pass skip one. Registering again before the list
        // is compacted takes a new slot at the end.
        if (b.updateSlot >= 0) { _update[b.updateSlot] = null; b.updateSlot = -1; _compactUpdate = true; }
        if (b.fixedSlot >= 0) { _fixed[b.fixedSlot] = null; b.fixedSlot = -1; _compactFixed = true; }
        if (b.lateSlot >= 0) { _late[b.lateSlot] = null; b.lateSlot = -1; _compactLate = true; }
    }

    internal void RunUpdate()
    {
        // The count is read on each turn, so a behaviour registered during the pass is reached in
        // it, but it is called only if its Start has already run.
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b != null && b.startCalled) b.CallUpdate();
        }
        // Compacting waits until the loop is over, when no index into the list is in use.
        if (_compactUpdate) { Compact(_update, 0); _compactUpdate = false; }
    }

    internal void RunFixedUpdate()
    {
        for (int i = 0; i < _fixed.Count; i++)
        {
            var b = _fixed[i];
            if (b != null && b.startCalled) b.CallFixedUpdate();
        }
        if (_compactFixed) { Compact(_fixed, 1); _compactFixed = false; }
    }

    internal void RunLateUpdate()
    {
        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b != null && b.startCalled) b.CallLateUpdate();
        }
        if (_compactLate) { Compact(_late, 2); _compactLate = false; }
    }

    private static void Compact(List<Behaviour?> list, int which)
    {
        // Moves live entries down in order and rewrites their slots. With A, null, B the write
        // index ends at 2, B goes from slot 2 to slot 1, and the one leftover entry at the end is
        // cut off.
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            list[w] = b;
            if (which == 0) b.updateSlot = w; else if (which == 1) b.fixedSlot = w; else b.lateSlot = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal void DestroyAll()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) _roots[i].DestroyNow();
        _roots.Clear();
        HierarchyVersion.Changed();
        // Cleared after the objects are gone, so routines, delayed calls and starts queued by
        // their teardown callbacks are dropped as well.
        Coroutines.Clear();
        Invokes.Clear();
        _pendingStart.Clear();
        _pendingActivation.Clear();
        _physics?.Dispose();
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
        _services.Clear();
        isLoaded = false;
    }

    // ---- lookups, in hierarchy order (depth first, parents before children) ------------------

    public void Traverse(Action<GameObject> visit, bool includeInactive = false)
    {
        for (int i = 0; i < _roots.Count; i++) TraverseFrom(_roots[i], visit, includeInactive);
    }

    private static void TraverseFrom(GameObject go, Action<GameObject> visit, bool includeInactive)
    {
        // Stopping here skips the whole branch below an inactive object.
        if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) return;
        visit(go);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) TraverseFrom(children[i].gameObject, visit, includeInactive);
    }

    internal T? FindFirst<T>(bool includeInactive) where T : Component
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    internal void FindAll<T>(List<T> results, bool includeInactive) where T : Component
    {
        // Adds to what the list already holds; clearing it is up to the caller.
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    internal GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindTagFrom(_roots[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindTagFrom(GameObject go, string tag)
    {
        // Unlike Traverse, this walk stops at the first match.
        if (!go.activeInHierarchy) return null;
        if (go.tag == tag) return go;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindTagFrom(children[i].gameObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    internal void FindAllWithTag(string tag, List<GameObject> results)
    {
        Traverse(go => { if (go.tag == tag) results.Add(go); });
    }

    internal GameObject? FindByName(string name)
    {
        GameObject? found = null;
        // The walk cannot be cut short, so the null check keeps the first match and ignores later
        // ones.
        Traverse(go => { if (found == null && go.name == name) found = go; });
        return found;
    }
}
