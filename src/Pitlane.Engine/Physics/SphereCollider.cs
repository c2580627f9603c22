/*
 * Describes a ball by local centre and radius; setting a different value calls Invalidate, and
 * BuildShapes works out the solver's sphere from the current fields.
 */
namespace Pitlane.Engine.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using System.Numerics;
using Pitlane.Engine.Core;

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Invalidate(); }
    }

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; Invalidate(); }
    }

    internal override void BuildShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(scale);
        // A sphere can't stretch, so the largest absolute axis scale wins: radius 0.5 at scale (1,
        // -3, 2) gives 1.5, and never below 0.001.
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
        // Scale keeps its sign here, so a mirrored object mirrors the centre too.
        var offset = pos + Vector3.Transform(_center * scale, rot);
        into.Add(new PlacedShape(this, new SphereShape(r), offset.ToJ(), JMatrix.Identity));
    }

    internal override void GetVolume(out ColliderVolume volume) => volume = ColliderVolume.Sphere(transform, _center, _radius);
}
