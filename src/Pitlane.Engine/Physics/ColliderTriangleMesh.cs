namespace Pitlane.Engine.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

/// <summary>A mesh collider's triangles for the solver, knowing their collider, so that each of the track's tens of thousands of triangle shapes need not.</summary>
internal sealed class ColliderTriangleMesh : TriangleMesh
{
    public ColliderTriangleMesh(Collider collider, ReadOnlySpan<JVector> vertices, ReadOnlySpan<int> indices, bool ignoreDegenerated)
        : base(vertices, indices, ignoreDegenerated)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
