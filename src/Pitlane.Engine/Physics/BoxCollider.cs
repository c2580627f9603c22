/*
 * Turns a local centre and size into a solver shape for contacts and, separately, into a world
 * volume for overlap tests and bounds. Changing either value invalidates the built shape.
 */
namespace Pitlane.Engine.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using System.Numerics;
using Pitlane.Engine.Core;

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Invalidate(); }
    }

    public Vector3 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; Invalidate(); }
    }

    internal override void BuildShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        // Abs drops the sign of a mirrored scale, and the floor keeps a flat box from reaching
        // zero thickness: size (2, 0, 1) at scale (-1, 1, 1) gives (2, 0.001, 1).
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        var box = new BoxShape(s.X, s.Y, s.Z);
        var offset = pos + Vector3.Transform(_center * scale, rot);
        into.Add(new PlacedShape(this, box, offset.ToJ(), rot.ToJMatrix()));
    }

    internal override void GetVolume(out ColliderVolume volume) => volume = ColliderVolume.Box(transform, _center, _size);
}
