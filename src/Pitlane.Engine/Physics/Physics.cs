using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Queries against the active scene's physics world.</summary>
public static class Physics
{
    public static Vector3 gravity = new(0f, -9.81f, 0f);

    public const int DefaultRaycastLayers = ~0;

    /// <summary>Casts a ray; triggers are ignored.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Whether layers a and b collide (all pairs do unless switched off).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) { }
}
