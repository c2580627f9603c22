namespace Pitlane.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so a
/// stale reference (a static instance field of a component from an unloaded scene, say) reads as
/// absent exactly as game code expects.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    internal bool destroyed;

    /// <summary>True once the object has been destroyed (or its scene unloaded).</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    // Collections keep telling objects apart by reference; only == and != treat a destroyed object as null.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys a game object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        SceneManager.QueueDestroy(obj);
    }

    /// <summary>Destroys a game object or component at the end of the frame after a delay (scaled time).</summary>
    public static void Destroy(EngineObject obj, float delaySeconds)
    {
        if (obj is null || obj.destroyed) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        SceneManager.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once: callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj is null || obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
        }
    }

    /// <summary>All live components of type T in the active scene, in hierarchy order.</summary>
    public static T? FindObjectOfType<T>() where T : Component => SceneManager.ActiveScene?.FindFirst<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : Component => SceneManager.ActiveScene?.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        SceneManager.ActiveScene?.FindAll(list, false);
        return list.ToArray();
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        SceneManager.ActiveScene?.FindAll(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Allocation-free variant: fills <paramref name="results"/> (cleared first).</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : Component
    {
        results.Clear();
        SceneManager.ActiveScene?.FindAll(results, includeInactive);
    }

    public override string ToString() => name;
}
