namespace Pitlane.Engine.Physics;

using System.Numerics;
using Pitlane.Engine.Core;

/// <summary>Queries against the active scene's physics world, gravity and the layer collision matrix.</summary>
public static class Physics
{
    public static Vector3 gravity = new(0f, -9.81f, 0f);

    public const int DefaultRaycastLayers = ~0;
    public const int AllLayers = ~0;

    // Bit b of entry a set: layers a and b do not meet.
    private static readonly uint[] Ignored = new uint[32];

    /// <summary>Casts a ray; triggers are ignored, as is a ray's start inside a collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var scene = SceneManager.ActiveScene;
        if (scene == null) { hit = default; return false; }
        return scene.physics.Raycast(origin, direction, out hit, maxDistance, layerMask);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first (one hit each).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var scene = SceneManager.ActiveScene;
        if (scene == null) return Array.Empty<RaycastHit>();
        var list = new List<RaycastHit>();
        scene.physics.RaycastAll(origin, direction, maxDistance, layerMask, list);
        return list.ToArray();
    }

    private static readonly List<RaycastHit> NonAllocHits = new(64); // a ray through a pile of cars meets many

    /// <summary>Like <see cref="RaycastAll"/> into a caller's array (nearest first); returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var scene = SceneManager.ActiveScene;
        if (scene == null || results == null) return 0;
        NonAllocHits.Clear();
        scene.physics.RaycastAll(origin, direction, maxDistance, layerMask, NonAllocHits);
        int n = Math.Min(NonAllocHits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = NonAllocHits[i];
        NonAllocHits.Clear();
        return n;
    }

    /// <summary>Switches collisions between layers a and b off (or back on).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "Layers are 0..31");
        if (ignore) { Ignored[a] |= 1u << b; Ignored[b] |= 1u << a; }
        else { Ignored[a] &= ~(1u << b); Ignored[b] &= ~(1u << a); }
    }

    public static bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (Ignored[a] & (1u << b)) != 0;

    internal static bool LayersCollide(int a, int b) => (Ignored[a] & (1u << b)) == 0;

    /// <summary>The layers that objects on <paramref name="layer"/> meet.</summary>
    internal static int CollisionMask(int layer) => (int)~Ignored[layer];

    /// <summary>Back to defaults (every layer meets every layer, normal gravity); a fresh host calls this.</summary>
    internal static void Reset()
    {
        Array.Clear(Ignored);
        gravity = new Vector3(0f, -9.81f, 0f);
    }
}
