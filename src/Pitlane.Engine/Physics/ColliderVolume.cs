/*
 * Builds world-space snapshots of boxes and spheres from a transform and tests pairs of them for
 * overlap. Box and Sphere fill the struct, WorldExtents reduces it to an axis-aligned half-size,
 * and Overlap rejects on those extents before it runs a test on the real shapes. A snapshot does
 * not follow its transform, so it must be built again after a move.
 */
namespace Pitlane.Engine.Physics;

using Jitter2.Collision;
using Jitter2.LinearMath;
using System.Numerics;
using Pitlane.Engine.Core;

/// <summary>A box or sphere in the world; trigger overlaps are tested between these.</summary>
internal struct ColliderVolume
{
    public Vector3 center;
    public Quaternion rotation;
    /// <summary>
    /// Stays zero for a sphere, as radius does for a box, so check isSphere before reading either.
    /// </summary>
    public Vector3 halfExtents;
    public float radius;
    public bool isSphere;

    public static ColliderVolume Box(Transform t, Vector3 localCenter, Vector3 localSize)
    {
        var scale = t.lossyScale;
        return new ColliderVolume
        {
            center = t.TransformPoint(localCenter),
            rotation = t.rotation,
            halfExtents = Vector3.Abs(localSize * scale) * 0.5f,
        };
    }

    public static ColliderVolume Sphere(Transform t, Vector3 localCenter, float localRadius)
    {
        // A sphere cannot stretch, so the largest axis scale wins: radius 0.5 at scale (1, -3, 2)
        // becomes 1.5.
        var s = Vector3.Abs(t.lossyScale);
        return new ColliderVolume
        {
            center = t.TransformPoint(localCenter),
            rotation = t.rotation,
            radius = MathF.Abs(localRadius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
            isSphere = true,
        };
    }

    /// <summary>Half-size of the world-aligned box around the volume.</summary>
    public Vector3 WorldExtents()
    {
        if (isSphere) return new Vector3(radius);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var h = halfExtents;
        // Each world axis sums the absolute reach of the three rotated half-edges, which finds the
        // farthest corner without visiting all eight. Half-size (2, 1, 1) turned 90 degrees about
        // Y gives (1, 1, 2).
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    public static bool Overlap(in ColliderVolume a, in ColliderVolume b) => Overlap(in a, a.WorldExtents(), in b, b.WorldExtents());

    /// <summary>As <see cref="Overlap(in ColliderVolume, in ColliderVolume)"/>, with each volume's <see cref="WorldExtents"/> already at hand.</summary>
    public static bool Overlap(in ColliderVolume a, Vector3 ea, in ColliderVolume b, Vector3 eb)
    {
        var d = Vector3.Abs(a.center - b.center);
        // A gap on one axis is enough to rule out contact. Extents that are too small for their
        // volume would lose real overlaps here.
        if (d.X > ea.X + eb.X || d.Y > ea.Y + eb.Y || d.Z > ea.Z + eb.Z) return false;
        if (a.isSphere && b.isSphere)
        {
            float r = a.radius + b.radius;
            return Vector3.DistanceSquared(a.center, b.center) <= r * r;
        }
        var qa = a.rotation.ToJ();
        var qb = b.rotation.ToJ();
        var pa = a.center.ToJ();
        var pb = b.center.ToJ();
        if (a.isSphere)
        {
            var sa = SupportPrimitives.CreateSphere(a.radius);
            var bb = SupportPrimitives.CreateBox(b.halfExtents.ToJ());
            return NarrowPhase.Overlap(in sa, in bb, in qa, in qb, in pa, in pb);
        }
        if (b.isSphere)
        {
            var ba = SupportPrimitives.CreateBox(a.halfExtents.ToJ());
            var sb = SupportPrimitives.CreateSphere(b.radius);
            return NarrowPhase.Overlap(in ba, in sb, in qa, in qb, in pa, in pb);
        }
        var b1 = SupportPrimitives.CreateBox(a.halfExtents.ToJ());
        var b2 = SupportPrimitives.CreateBox(b.halfExtents.ToJ());
        return NarrowPhase.Overlap(in b1, in b2, in qa, in qb, in pa, in pb);
    }
}
