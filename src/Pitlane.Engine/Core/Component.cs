namespace Pitlane.Engine.Core;

using System.Diagnostics.CodeAnalysis;

/// <summary>Something attached to a game object. Plain components get no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    public GameObject gameObject { get; internal set; } = null!; // set by AddComponent

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => (component = gameObject.GetComponent<T>()) != null;
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>Called on the component when its object becomes active in the hierarchy (or it is added to an active object).</summary>
    internal virtual void HandleActivated() { }

    /// <summary>Called when its object stops being active in the hierarchy.</summary>
    internal virtual void HandleDeactivated() { }

    internal virtual void HandleDestroy()
    {
        destroyed = true;
        HierarchyVersion.Changed();
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        if (this is Transform) { gameObject.DestroyNow(); return; }
        if (gameObject.activeInHierarchy) HandleDeactivated();
        HandleDestroy();
        gameObject.RemoveComponent(this);
    }
}
