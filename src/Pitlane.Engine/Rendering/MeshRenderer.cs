namespace Pitlane.Engine.Rendering;

using Pitlane.Engine.Core;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? _material;
    private bool _ownsMaterial;

    public Material? sharedMaterial
    {
        get => _material;
        set { _material = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the shared one is copied on first access, so changes stay local.</summary>
    public Material? material
    {
        get
        {
            if (_material != null && !_ownsMaterial) { _material = new Material(_material); _ownsMaterial = true; }
            return _material;
        }
        set { _material = value; _ownsMaterial = true; }
    }

    public bool castShadows = true;

    /// <summary>Scenery that the lower quality levels thin out (trees, crowd, props).</summary>
    public bool isDetail;

    /// <summary>Cached by the renderer so it does not look the filter up every frame.</summary>
    internal MeshFilter? filter;

    /// <summary>Host-side: where the renderer merged this one with others that look alike; engine code never reads it.</summary>
    internal object? batchSlot;
}
