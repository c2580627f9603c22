namespace Pitlane.Engine.Rendering;

using Pitlane.Engine.Core;

/// <summary>Holds the mesh an object shows; its <see cref="MeshRenderer"/> says how.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    /// <summary>The mesh of this object (shared meshes are not copied here: deforming code copies first).</summary>
    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}
