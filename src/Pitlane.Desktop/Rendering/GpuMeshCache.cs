namespace Pitlane.Desktop.Rendering;

using Raylib_cs;
using System.Numerics;
using EngineMesh = Pitlane.Engine.Rendering.Mesh;

/// <summary>
/// Meshes on the graphics card: uploaded on first draw, again when the mesh's version changes, and
/// unloaded once nothing has drawn them for a while (their scene is gone). Big meshes (track,
/// terrain, barriers) are cut into parts by where their triangles lie on the ground, so the
/// renderer can skip the parts out of view or past the draw distance; raylib indexes with 16 bits,
/// so no part has more than 65535 vertices either.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    public sealed class Entry
    {
        public EngineMesh source;
        public Mesh[] parts = Array.Empty<Mesh>();
        /// <summary>Each part's bounding sphere in mesh space (centre, radius), so parts out of view are skipped.</summary>
        public Vector4[] spheres = Array.Empty<Vector4>();
        public int version = -1;
        public int lastUsedFrame;
    }

    // Raylib's 16-bit indices allow 65535; smaller parts let a long road or a wide terrain be culled piece by piece.
    private const int MaxPartVertices = 16384;
    // Big meshes are cut into cells of the ground plane of about this many triangles each, so the
    // parts behind the camera or past the draw distance are never handed to the driver.
    public const int TrianglesPerCell = 768;
    private int[] _cellOf = Array.Empty<int>(), _cellStart = Array.Empty<int>(), _order = Array.Empty<int>();
    private readonly List<Entry> _entries = new();
    private int[] _remap = Array.Empty<int>();
    private readonly List<int> _partVertices = new();
    private readonly List<ushort> _partIndices = new();
    private readonly List<Mesh> _parts = new();
    private readonly List<Vector4> _spheres = new();

    public int uploadedCount => _entries.Count;
    public int uploadsTotal { get; private set; }

    /// <summary>The uploaded parts for <paramref name="mesh"/>, uploading them if needed, cut into cells of about <paramref name="trianglesPerCell"/> triangles.</summary>
    public Entry Get(EngineMesh mesh, int frame, int trianglesPerCell = TrianglesPerCell)
    {
        var e = mesh.gpuHandle as Entry;
        if (e == null)
        {
            e = new Entry { source = mesh };
            mesh.gpuHandle = e;
            _entries.Add(e);
        }
        if (e.version != mesh.version)
        {
            Unload(e);
            Upload(e, mesh, trianglesPerCell);
            e.version = mesh.version;
            mesh.gpuVersion = mesh.version;
            uploadsTotal++;
        }
        e.lastUsedFrame = frame;
        return e;
    }

    /// <summary>Unloads meshes not drawn since <paramref name="olderThanFrame"/>.</summary>
    public void Sweep(int olderThanFrame)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.lastUsedFrame >= olderThanFrame) continue;
            Unload(e);
            e.parts = Array.Empty<Mesh>();
            e.spheres = Array.Empty<Vector4>();
            if (ReferenceEquals(e.source.gpuHandle, e)) { e.source.gpuHandle = null; e.source.gpuVersion = -1; }
            _entries[i] = _entries[^1];
            _entries.RemoveAt(_entries.Count - 1);
        }
    }

    /// <summary>Frees the entry's parts on the card; its arrays stay, for an upload of as many parts to fill again.</summary>
    private static void Unload(Entry e)
    {
        for (int i = 0; i < e.parts.Length; i++) Raylib.UnloadMesh(e.parts[i]);
    }

    private void Upload(Entry e, EngineMesh mesh, int trianglesPerCell)
    {
        var v = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        if (v.Length == 0 || tris.Length < 3)
        {
            e.parts = Array.Empty<Mesh>();
            e.spheres = Array.Empty<Vector4>();
            return;
        }
        if (_remap.Length < v.Length) _remap = new int[v.Length];
        Array.Fill(_remap, -1, 0, v.Length);
        _parts.Clear();
        _spheres.Clear();
        _partVertices.Clear();
        _partIndices.Clear();
        int triangles = tris.Length / 3;
        if (_order.Length < triangles) { _order = new int[triangles]; _cellOf = new int[triangles]; }
        MeshCells.Order(v, tris, trianglesPerCell, _order, _cellOf, ref _cellStart);
        int cell = -1;
        for (int k = 0; k < triangles; k++)
        {
            int t = _order[k] * 3;
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            int fresh = (_remap[a] < 0 ? 1 : 0) + (_remap[b] < 0 ? 1 : 0) + (_remap[c] < 0 ? 1 : 0);
            if (_partVertices.Count + fresh > MaxPartVertices || (_cellOf[_order[k]] != cell && _partIndices.Count > 0)) FlushPart(mesh);
            cell = _cellOf[_order[k]];
            _partIndices.Add(Map(a));
            _partIndices.Add(Map(b));
            _partIndices.Add(Map(c));
        }
        FlushPart(mesh);
        // A mesh uploaded again (merged scenery a member left or came back to) mostly keeps its
        // number of parts: the arrays are filled again rather than made anew.
        if (e.parts.Length != _parts.Count) e.parts = new Mesh[_parts.Count];
        _parts.CopyTo(e.parts);
        if (e.spheres.Length != _spheres.Count) e.spheres = new Vector4[_spheres.Count];
        _spheres.CopyTo(e.spheres);
    }

    private ushort Map(int source)
    {
        if (_remap[source] < 0)
        {
            _remap[source] = _partVertices.Count;
            _partVertices.Add(source);
        }
        return (ushort)_remap[source];
    }

    private void FlushPart(EngineMesh source)
    {
        if (_partIndices.Count == 0) return;
        var v = source.VertexSpan;
        var n = source.NormalSpan;
        var uv = source.UvSpan;
        var col = source.ColorSpan;
        int count = _partVertices.Count;
        var m = new Mesh
        {
            VertexCount = count,
            TriangleCount = _partIndices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(count * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(_partIndices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < count; i++)
        {
            int s = _partVertices[i];
            var p = v[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var normal = s < n.Length ? n[s] : Vector3.UnitY;
            m.Normals[i * 3] = normal.X; m.Normals[i * 3 + 1] = normal.Y; m.Normals[i * 3 + 2] = normal.Z;
            var t = s < uv.Length ? uv[s] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            var c = s < col.Length ? col[s] : new Pitlane.Engine.Rendering.Color32(255, 255, 255, 255);
            m.Colors[i * 4] = c.r; m.Colors[i * 4 + 1] = c.g; m.Colors[i * 4 + 2] = c.b; m.Colors[i * 4 + 3] = c.a;
            _remap[s] = -1;
        }
        for (int i = 0; i < _partIndices.Count; i++) m.Indices[i] = _partIndices[i];
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(m.Vertices[i * 3], m.Vertices[i * 3 + 1], m.Vertices[i * 3 + 2]);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        var centre = (lo + hi) * 0.5f;
        _spheres.Add(new Vector4(centre, (hi - centre).Length()));
        Raylib.UploadMesh(ref m, false);
        // The card holds the data now; drawing reads none of these copies. Only the index pointer
        // must stay set, as it tells raylib to draw indexed: a one-index stand-in replaces the list.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        Raylib.MemFree(m.Indices); m.Indices = (ushort*)Raylib.MemAlloc(sizeof(ushort));
        _parts.Add(m);
        _partVertices.Clear();
        _partIndices.Clear();
    }

    public void Dispose() => Sweep(int.MaxValue);
}
