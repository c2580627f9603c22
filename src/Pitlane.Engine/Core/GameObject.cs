/*
 * Keeps one node of a scene tree and turns changes to it into component callbacks. The constructor
 * links the object to a parent or a scene's root list, and components attached later wake at once
 * if the object is active. Its own switch is kept apart from its effective state, which also
 * depends on its ancestors. SetActive and re-parenting both end in RefreshActiveInHierarchy, which
 * carries the effective state down the subtree and fires the callbacks. DestroyNow takes a subtree
 * apart, children before parents. Shape changes bump HierarchyVersion so that cached scene walks
 * are redone.
 */
namespace Pitlane.Engine.Core;

using System.Diagnostics.CodeAnalysis;

/// <summary>A node in a scene: a transform, a tag, a layer and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The transform stays at index 0: the constructor adds it first, and destroying a transform
    /// destroys the whole object instead.
    /// </summary>
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached as own switch and parent's effective state, so asking whether an object is active
    /// needs no walk up the tree.
    /// </summary>
    private bool _activeInHierarchy;
    private int _layer;

    public string tag = Untagged;
    public Transform transform { get; }
    /// <summary>Null for an object made while no scene exists.</summary>
    public Scene? scene { get; internal set; }

    /// <summary>Physics layer (0..31); colliders read it.</summary>
    public int layer
    {
        get => _layer;
        // Out-of-range values are pulled to the nearest end rather than rejected: 40 becomes 31
        // and -1 becomes 0.
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>Creates an active object at the root of the scene being built (or the active scene).</summary>
    public GameObject(string name = "GameObject") : this(name, null, true) { }

    /// <summary>Creates an object under <paramref name="parent"/> (null for the root). An object created
    /// inactive gets no Awake until it is first activated, so its fields can be filled in first.</summary>
    public GameObject(string name, Transform? parent, bool active = true)
    {
        this.name = name;
        _activeSelf = active;
        transform = new Transform { gameObject = this };
        _components.Add(transform);
        // A destroyed parent compares equal to null, so the new object then becomes a root
        // instead.
        scene = parent != null ? parent.gameObject.scene : SceneManager.SceneForNewObjects;
        if (parent != null)
        {
            transform.AttachTo(parent);
        }
        else
        {
            scene?.AddRoot(this);
        }
        // Set directly, without callbacks, because only the transform exists yet. Under an
        // inactive parent an object made active has activeSelf true but activeInHierarchy false.
        _activeInHierarchy = _activeSelf && (parent == null || parent.gameObject._activeInHierarchy);
        HierarchyVersion.Changed();
    }

    public IReadOnlyList<Component> components => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {name}");
        c.gameObject = this;
        c.name = name;
        // Listed before it is activated, so code run by the activation can already find the
        // component on this object. On an inactive object the activation waits for
        // RefreshActiveInHierarchy.
        _components.Add(c);
        HierarchyVersion.Changed();
        if (_activeInHierarchy) c.HandleActivated();
    }

    internal void RemoveComponent(Component c)
    {
        // The component is already marked destroyed here. Remove still finds it because it goes
        // through Equals, which compares references, and not through ==.
        _components.Remove(c);
        HierarchyVersion.Changed();
    }

    public T? GetComponent<T>() where T : class
    {
        // Destroyed components are filtered here because T is only known to be a class, so a
        // caller's null test on the result compares references and would not notice them.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => (component = GetComponent<T>()) != null;

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into
        // one list.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cannot have active descendants, so the whole branch is skipped.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search begins with this object, not its parent, and finds components on inactive
        // objects too.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        // The switch is stored even under an inactive parent, where nothing fires. It then decides
        // whether this object wakes when the parent does.
        if (destroyed || _activeSelf == value) return;
        _activeSelf = value;
        var parent = transform.parent;
        RefreshActiveInHierarchy(parent == null || parent.gameObject._activeInHierarchy);
    }

    internal void RefreshActiveInHierarchy(bool parentActive)
    {
        bool now = _activeSelf && parentActive;
        // Stops the walk where the effective state does not change. A child switched off by itself
        // stays off when its parent wakes, and its own children are not visited.
        if (now == _activeInHierarchy) return;
        // Stored before the callbacks run, so they read the new state and a nested SetActive
        // compares against it.
        _activeInHierarchy = now;
        HierarchyVersion.Changed();
        // A callback may switch this object off again. The nested call has then already sent the
        // deactivations, so the loop re-reads the flag before each component, and the children are
        // passed the current flag instead of true.
        if (now)
        {
            // Parents wake before children, as the hierarchy is walked.
            for (int i = 0; i < _components.Count; i++)
                if (_activeInHierarchy) _components[i].HandleActivated();
            var children = transform.children;
            for (int i = 0; i < children.Count; i++)
                children[i].gameObject.RefreshActiveInHierarchy(_activeInHierarchy);
        }
        else
        {
            // Deactivation runs the other way round: children are told before the components of
            // this object.
            var children = transform.children;
            for (int i = 0; i < children.Count; i++)
                children[i].gameObject.RefreshActiveInHierarchy(false);
            for (int i = 0; i < _components.Count; i++)
                _components[i].HandleDeactivated();
        }
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        var children = transform.children;
        // Runs backwards because each child removes itself from this list while it is destroyed.
        for (int i = children.Count - 1; i >= 0; i--)
            children[i].gameObject.DestroyNow();
        if (_activeInHierarchy)
            for (int i = 0; i < _components.Count; i++)
                _components[i].HandleDeactivated();
        for (int i = _components.Count - 1; i >= 0; i--)
            if (!_components[i].destroyed) _components[i].HandleDestroy();
        // Set only after the children are gone, so that each child still saw a live parent and
        // unlinked itself from it.
        destroyed = true;
        _activeInHierarchy = false;
        HierarchyVersion.Changed();
        var parent = transform.parent;
        if (parent != null) parent.RemoveChild(transform);
        else scene?.RemoveRoot(this);
    }

    /// <summary>Moves the object between the root list of its scene and a parent (used by Transform.SetParent).</summary>
    internal void OnParentChanged(Transform? oldParent, Transform? newParent)
    {
        // Only a move to or from the root level touches the root list; going from one parent to
        // another leaves it alone.
        if (oldParent == null && newParent != null) scene?.RemoveRoot(this);
        if (newParent == null && oldParent != null) scene?.AddRoot(this);
        // The new parent may differ in state from the old one, so moving an active object under an
        // inactive parent deactivates its subtree.
        RefreshActiveInHierarchy(newParent == null || newParent.gameObject._activeInHierarchy);
    }

    // ---- scene-wide lookups ----------------------------------------------------------------

    /// <summary>First active object with the tag in the active scene, in hierarchy order.</summary>
    public static GameObject? FindWithTag(string tag) => SceneManager.ActiveScene?.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        // Gives an empty array, not null, when there is no active scene or no match.
        var list = new List<GameObject>();
        SceneManager.ActiveScene?.FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>First active object named <paramref name="name"/> in the active scene.</summary>
    public static GameObject? Find(string name) => SceneManager.ActiveScene?.FindByName(name);
}
