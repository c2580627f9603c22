namespace Pitlane.Engine.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

/// <summary>A physics shape that knows the collider it was made for (layers, callbacks, ray hits).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A box or sphere placed in its body's frame.</summary>
internal sealed class PlacedShape : TransformedShape, IColliderShape
{
    public PlacedShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, in translation, in rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(ColliderTriangleMesh mesh, int index) : base(mesh, index)
    {
    }

    public Collider Collider => ((ColliderTriangleMesh)Mesh).Collider;
}
