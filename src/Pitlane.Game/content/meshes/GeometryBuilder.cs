namespace Pitlane.Game.Content.Meshes;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Rendering;

/// <summary>Collects triangles with normals, texture coordinates and vertex colours, then hands them over as one mesh.</summary>
public sealed class GeometryBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color32> _c = new();
    private readonly List<int> _t = new();

    public int vertexCount => _v.Count;

    public int Vertex(Vector3 p, Vector3 normal, Vector2 uv, Color colour)
    {
        _v.Add(p); _n.Add(normal); _uv.Add(uv); _c.Add(colour);
        return _v.Count - 1;
    }

    public void Triangle(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    /// <summary>A quad a-b-c-d going round; its face points along (b - a) × (d - a).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour, Vector2 uvMin = default, Vector2 uvMax = default)
    {
        if (uvMax == default) uvMax = Vector2.One;
        var n = VectorMath.NormalizedOrZero(Vector3.Cross(b - a, d - a));
        int i0 = Vertex(a, n, new Vector2(uvMin.X, uvMin.Y), colour);
        int i1 = Vertex(b, n, new Vector2(uvMin.X, uvMax.Y), colour);
        int i2 = Vertex(c, n, new Vector2(uvMax.X, uvMax.Y), colour);
        int i3 = Vertex(d, n, new Vector2(uvMax.X, uvMin.Y), colour);
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
    }

    /// <summary>An axis-aligned box (before <paramref name="rotation"/>) centred on <paramref name="centre"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Color colour, Quaternion rotation = default)
    {
        if (rotation == default) rotation = Quaternion.Identity;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        // Each face listed so that (b - a) × (d - a) points outwards.
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), colour);      // top
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), colour);  // bottom
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), colour);      // front
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), colour);  // back
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), colour);      // right
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), colour);  // left
    }

    /// <summary>A cone (or a cylinder when both radii match) standing on <paramref name="baseCentre"/>.</summary>
    public void Cone(Vector3 baseCentre, float baseRadius, float topRadius, float height, int sides, Color colour)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = baseCentre + d0 * baseRadius; var b1 = baseCentre + d1 * baseRadius;
            var t0 = baseCentre + d0 * topRadius + Vector3.UnitY * height;
            var t1 = baseCentre + d1 * topRadius + Vector3.UnitY * height;
            var slope = (baseRadius - topRadius) / MathF.Max(height, 1e-3f);
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            int i0 = Vertex(b0, n0, new Vector2(0, 0), colour);
            int i1 = Vertex(b1, n1, new Vector2(1, 0), colour);
            int i2 = Vertex(t1, n1, new Vector2(1, 1), colour);
            int i3 = Vertex(t0, n0, new Vector2(0, 1), colour);
            // Outward faces: (b1 - b0) × (t1 - b0) points away from the axis.
            Triangle(i0, i1, i2);
            Triangle(i0, i2, i3);
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.SetData(_v.ToArray(), _n.ToArray(), _uv.ToArray(), _t.ToArray(), _c.ToArray());
        return mesh;
    }
}
