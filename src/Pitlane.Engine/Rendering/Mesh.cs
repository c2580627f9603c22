namespace Pitlane.Engine.Rendering;

using System.Numerics;

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and colours. The host uploads a mesh
/// once and again only when <see cref="version"/> changes (a deformed car body, say).
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private int[] _triangles = Array.Empty<int>();

    public string name = "";

    /// <summary>Bumped by every change; the host re-uploads when it differs from what it holds.</summary>
    public int version { get; private set; }

    /// <summary>Host-side handle (the uploaded GPU mesh); engine code never reads it.</summary>
    internal object? gpuHandle;
    internal int gpuVersion = -1;

    public Bounds bounds { get; set; }

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = (Vector3[])value.Clone(); version++; }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = (Vector3[])value.Clone(); version++; }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = (Vector2[])value.Clone(); version++; }
    }

    /// <summary>Per-vertex colours, multiplied with the material colour; empty means white.</summary>
    public Color32[] colors
    {
        get => (Color32[])_colors.Clone();
        set { _colors = (Color32[])value.Clone(); version++; }
    }

    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set { _triangles = (int[])value.Clone(); version++; }
    }

    public int vertexCount => _vertices.Length;

    /// <summary>Read access without copies, for the host and the physics.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<Vector2> UvSpan => _uv;
    public ReadOnlySpan<Color32> ColorSpan => _colors;
    public ReadOnlySpan<int> TriangleSpan => _triangles;

    /// <summary>Copies the vertices into <paramref name="into"/> (cleared first) without allocating when it has room.</summary>
    public void GetVertices(List<Vector3> into)
    {
        into.Clear();
        for (int i = 0; i < _vertices.Length; i++) into.Add(_vertices[i]);
    }

    /// <summary>Writes vertices from a list of the same length without allocating.</summary>
    public void SetVertices(List<Vector3> from)
    {
        if (from.Count != _vertices.Length) _vertices = new Vector3[from.Count];
        for (int i = 0; i < from.Count; i++) _vertices[i] = from[i];
        version++;
    }

    /// <summary>Sets everything at once, taking ownership of the arrays (no copies).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, Color32[]? colors = null)
    {
        _vertices = vertices;
        _normals = normals ?? Array.Empty<Vector3>();
        _uv = uv ?? Array.Empty<Vector2>();
        _triangles = triangles;
        _colors = colors ?? Array.Empty<Color32>();
        if (_normals.Length != _vertices.Length) RecalculateNormals();
        RecalculateBounds();
        version++;
    }

    /// <summary>
    /// Lets the arrays go, keeping the bounds and the version, so what the host holds stays as it
    /// is: for a mesh whose owner can fill it again (with <see cref="SetData"/>) should the host
    /// need it uploaded again.
    /// </summary>
    public void ReleaseData()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color32>();
        _triangles = Array.Empty<int>();
    }

    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length) _normals = new Vector3[_vertices.Length];
        else Array.Clear(_normals);
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
        {
            float len = _normals[i].Length();
            _normals[i] = len > 1e-12f ? _normals[i] / len : Vector3.UnitY;
        }
        version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        var lo = _vertices[0];
        var hi = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++) { lo = Vector3.Min(lo, _vertices[i]); hi = Vector3.Max(hi, _vertices[i]); }
        bounds = new Bounds((lo + hi) * 0.5f, hi - lo);
    }
}
