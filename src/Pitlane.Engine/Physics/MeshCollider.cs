namespace Pitlane.Engine.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Rendering;

/// <summary>A triangle mesh; static track geometry (road, terrain, barriers) uses it. On a moving body the mesh counts as its bounding box.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _meshVersion = -1;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set { if (_mesh == value && (value == null || value.version == _meshVersion)) return; _mesh = value; Invalidate(); }
    }

    /// <summary>Triangles that made it into the physics (degenerate ones are left out).</summary>
    public int triangleCount
    {
        get { world?.Flush(); return _triangleCount; }
        private set => _triangleCount = value;
    }

    private int _triangleCount;

    /// <summary>Ray-cast tree over the triangles in the static body's frame.</summary>
    internal MeshBvh? bvh;

    /// <summary>The solver's shape for each triangle of <see cref="bvh"/> (null where it was left out), or null when they could not be paired up.</summary>
    internal MeshTriangleShape?[]? triangleShapes;

    internal override void BuildShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        triangleCount = 0;
        bvh = null;
        triangleShapes = null;
        if (_mesh == null) return;
        _meshVersion = _mesh.version;
        var src = _mesh.VertexSpan;
        var tris = _mesh.TriangleSpan;
        var normals = _mesh.NormalSpan;
        if (src.Length == 0 || tris.Length < 3) return;

        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = (pos + Vector3.Transform(src[i] * scale, rot)).ToJ();

        // The solver only pushes out of a triangle's front face, so wind every triangle the way
        // its vertex normals face (the side the road is drawn on).
        var indices = new int[tris.Length - tris.Length % 3];
        bool haveNormals = normals.Length == src.Length;
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            bool flip = mirrored;
            if (haveNormals)
            {
                var face = Vector3.Cross(src[b] - src[a], src[c] - src[a]);
                var n = normals[a] + normals[b] + normals[c];
                flip = Vector3.Dot(face, n) < 0f;
            }
            indices[t] = a;
            indices[t + 1] = flip ? c : b;
            indices[t + 2] = flip ? b : c;
        }

        var local = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++) local[i] = verts[i].ToV();
        bvh = new MeshBvh(local, indices);

        ColliderTriangleMesh tm;
        try { tm = new ColliderTriangleMesh(this, verts, indices, true); }
        catch (Exception e)
        {
            Log.Error($"Mesh collider {name}: {e.Message}");
            return;
        }
        int count = tm.Indices.Length;
        triangleCount = count;
        if (into.Capacity < into.Count + count) into.Capacity = into.Count + count;
        int first = into.Count;
        for (int i = 0; i < count; i++) into.Add(new MeshTriangleShape(tm, i));
        triangleShapes = PairTriangles(tm, verts, indices, into, first);
    }

    /// <summary>
    /// The solver's mesh keeps the triangles in order and only leaves out degenerate ones, so
    /// walking both lists side by side pairs each of the tree's triangles with its shape.
    /// </summary>
    private static MeshTriangleShape?[]? PairTriangles(TriangleMesh tm, JVector[] verts, int[] indices, List<RigidBodyShape> shapes, int first)
    {
        var paired = new MeshTriangleShape?[indices.Length / 3];
        var kept = tm.Indices;
        var at = tm.Vertices;
        int j = 0;
        for (int t = 0; t < paired.Length && j < kept.Length; t++)
        {
            ref readonly var k = ref kept[j];
            if (!Same(at[k.IndexA], verts[indices[3 * t]]) || !Same(at[k.IndexB], verts[indices[3 * t + 1]]) || !Same(at[k.IndexC], verts[indices[3 * t + 2]])) continue;
            paired[t] = (MeshTriangleShape)shapes[first + j];
            j++;
        }
        return j == kept.Length ? paired : null;
    }

    private static bool Same(in JVector a, in JVector b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Z.Equals(b.Z);

    internal override void BuildBodyShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_mesh == null) return;
        var b = _mesh.bounds;
        var s = Vector3.Max(Vector3.Abs(b.size * scale), new Vector3(1e-3f));
        var offset = pos + Vector3.Transform(b.center * scale, rot);
        into.Add(new PlacedShape(this, new BoxShape(s.X, s.Y, s.Z), offset.ToJ(), rot.ToJMatrix()));
    }

    internal override void GetVolume(out ColliderVolume volume)
    {
        var b = _mesh?.bounds ?? default;
        volume = ColliderVolume.Box(transform, b.center, b.size);
    }
}
