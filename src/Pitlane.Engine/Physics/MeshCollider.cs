namespace Pitlane.Engine;

/// <summary>A triangle mesh; static track geometry (road, terrain, barriers) uses it.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh sharedMesh;
}
