namespace Pitlane.Engine.Navigation;

using System.Diagnostics.CodeAnalysis;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Rendering;

/// <summary>
/// The drivable surface agents move on, built once from a mesh (a road, say) placed by this
/// object's transform. Only enabled surfaces on active objects are used, so the surfaces of
/// switched-off tracks stay out of the way.
/// </summary>
public sealed class NavSurface : Behaviour
{
    /// <summary>The mesh to walk on; null takes the mesh of this object's <see cref="MeshFilter"/>.</summary>
    public Mesh? sourceMesh;

    /// <summary>Triangles steeper than this (barriers, kerb faces) are not part of the surface.</summary>
    public float maxSlope = 45f;

    private NavSurfaceData? _data;

    /// <summary>The built surface; built on first use.</summary>
    public NavSurfaceData data
    {
        get
        {
            if (_data == null) Build();
            return _data;
        }
    }

    /// <summary>(Re)builds the surface from the mesh as it is now.</summary>
    [MemberNotNull(nameof(_data))]
    public void Build()
    {
        var mesh = sourceMesh ?? GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh == null)
        {
            Log.Error($"NavSurface on {name} has no mesh to build from");
            _data = new NavSurfaceData(ReadOnlySpan<System.Numerics.Vector3>.Empty, ReadOnlySpan<int>.Empty, maxSlope);
            return;
        }
        _data = NavSurfaceData.FromMesh(mesh, transform.localToWorldMatrix, maxSlope);
    }

    protected override void OnEnable() => NavRegistry.For(gameObject.scene)?.Add(this);

    protected override void OnDisable() => NavRegistry.For(gameObject.scene)?.Remove(this);
}
