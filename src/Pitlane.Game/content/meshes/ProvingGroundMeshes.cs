namespace Pitlane.Game.Content.Meshes;

using System.Numerics;
using Pitlane.Engine.Rendering;

/// <summary>Meshes and textures of the proving ground: the flat ground, a marked straight, traffic cones and a ramp.</summary>
public static class ProvingGroundMeshes
{
    /// <summary>A flat square of <paramref name="size"/> metres centred on the origin, in cells of <paramref name="cell"/> metres; texture repeats every 20 m.</summary>
    public static Mesh Ground(float size, float cell)
    {
        int n = Math.Max(1, (int)MathF.Round(size / cell));
        float half = size * 0.5f;
        var verts = new Vector3[(n + 1) * (n + 1)];
        var uv = new Vector2[verts.Length];
        var normals = new Vector3[verts.Length];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                int i = z * (n + 1) + x;
                verts[i] = new Vector3(-half + x * cell, 0f, -half + z * cell);
                uv[i] = new Vector2(verts[i].X / 20f, verts[i].Z / 20f);
                normals[i] = Vector3.UnitY;
            }
        var tris = new int[n * n * 6];
        int t = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                // Normal up: (b - a) x (c - a) with b to the right and c ahead is -y, so go a, c, b.
                tris[t++] = a; tris[t++] = c; tris[t++] = b;
                tris[t++] = b; tris[t++] = c; tris[t++] = d;
            }
        var mesh = new Mesh { name = "Proving Ground" };
        mesh.SetData(verts, normals, uv, tris);
        return mesh;
    }

    /// <summary>A flat strip along z (a marked straight), <paramref name="width"/> wide, from z0 to z1, a few millimetres above the ground.</summary>
    public static Mesh Strip(float width, float z0, float z1)
    {
        float h = width * 0.5f, y = 0.005f;
        var verts = new[] { new Vector3(-h, y, z0), new Vector3(h, y, z0), new Vector3(-h, y, z1), new Vector3(h, y, z1) };
        var uv = new[] { new Vector2(0, z0 / width), new Vector2(1, z0 / width), new Vector2(0, z1 / width), new Vector2(1, z1 / width) };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var mesh = new Mesh { name = "Straight" };
        mesh.SetData(verts, normals, uv, new[] { 0, 2, 1, 1, 2, 3 });
        return mesh;
    }

    /// <summary>A traffic cone 0.7 m tall: orange with a white band, on a square foot.</summary>
    public static Mesh Cone()
    {
        const int Segments = 12;
        var verts = new List<Vector3>();
        var cols = new List<Color32>();
        var tris = new List<int>();
        var orange = new Color32(255, 110, 10);
        var white = new Color32(240, 240, 240);
        float[] heights = { 0.05f, 0.3f, 0.42f, 0.7f };
        float[] radii = { 0.17f, 0.11f, 0.085f, 0.02f };
        for (int band = 0; band < 3; band++)
        {
            var color = band == 1 ? white : orange;
            for (int i = 0; i < Segments; i++)
            {
                float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
                var p0 = new Vector3(MathF.Sin(a0) * radii[band], heights[band], MathF.Cos(a0) * radii[band]);
                var p1 = new Vector3(MathF.Sin(a1) * radii[band], heights[band], MathF.Cos(a1) * radii[band]);
                var q0 = new Vector3(MathF.Sin(a0) * radii[band + 1], heights[band + 1], MathF.Cos(a0) * radii[band + 1]);
                var q1 = new Vector3(MathF.Sin(a1) * radii[band + 1], heights[band + 1], MathF.Cos(a1) * radii[band + 1]);
                int k = verts.Count;
                verts.Add(p0); verts.Add(p1); verts.Add(q1); verts.Add(q0);
                for (int c = 0; c < 4; c++) cols.Add(color);
                tris.Add(k); tris.Add(k + 1); tris.Add(k + 2);
                tris.Add(k); tris.Add(k + 2); tris.Add(k + 3);
            }
        }
        var foot = CarMeshes.BuildBox(new Vector3(0.4f, 0.05f, 0.4f), orange);
        int offset = verts.Count;
        foreach (var v in foot.VertexSpan) verts.Add(v + new Vector3(0, 0.025f, 0));
        foreach (var c in foot.ColorSpan) cols.Add(c);
        foreach (var i in foot.TriangleSpan) tris.Add(i + offset);
        var mesh = new Mesh { name = "Cone" };
        mesh.SetData(verts.ToArray(), null, new Vector2[verts.Count], tris.ToArray(), cols.ToArray());
        return mesh;
    }

    /// <summary>A wedge ramp rising along +z from 0 to <paramref name="height"/> over <paramref name="length"/>, then dropping straight down.</summary>
    public static Mesh Ramp(float width, float length, float height)
    {
        float h = width * 0.5f;
        var a = new Vector3(-h, 0, 0); var b = new Vector3(h, 0, 0);
        var c = new Vector3(-h, height, length); var d = new Vector3(h, height, length);
        var e = new Vector3(-h, 0, length); var f = new Vector3(h, 0, length);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        void Tri(Vector3 p, Vector3 q, Vector3 r)
        {
            int k = verts.Count;
            verts.Add(p); verts.Add(q); verts.Add(r);
            tris.Add(k); tris.Add(k + 1); tris.Add(k + 2);
        }
        // Slope (normal up and back), the back wall, both sides, the floor.
        Tri(a, c, b); Tri(b, c, d);
        Tri(e, f, d); Tri(e, d, c);
        Tri(a, e, c);
        Tri(b, d, f);
        Tri(a, b, f); Tri(a, f, e);
        var uv = new Vector2[verts.Count];
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(verts[i].X / 4f, verts[i].Z / 4f);
        var mesh = new Mesh { name = "Ramp" };
        mesh.SetData(verts.ToArray(), null, uv, tris.ToArray());
        return mesh;
    }

    /// <summary>Light concrete with a darker seam grid, 20 m to a tile.</summary>
    public static Texture2D GroundTexture()
    {
        const int S = 128;
        var tex = new Texture2D(S, S) { name = "Proving Ground Concrete", repeat = true };
        var px = new Color32[S * S];
        uint seed = 7;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                seed = seed * 1664525u + 1013904223u;
                float grain = ((seed >> 24) & 0xFF) / 255f * 0.06f;
                bool seam = x < 2 || y < 2;
                float g = seam ? 0.42f : 0.58f + grain;
                px[y * S + x] = new Color(g, g, g * 1.02f);
            }
        tex.SetPixels32(px);
        return tex;
    }

    /// <summary>Dark asphalt with white edge lines and a dashed centre line (v runs along the strip, one unit per strip width).</summary>
    public static Texture2D StraightTexture()
    {
        const int S = 128;
        var tex = new Texture2D(S, S) { name = "Straight Asphalt", repeat = true };
        var px = new Color32[S * S];
        uint seed = 11;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                seed = seed * 1664525u + 1013904223u;
                float g = 0.2f + ((seed >> 24) & 0xFF) / 255f * 0.05f;
                var c = new Color(g, g, g);
                if (x < 5 || x >= S - 5) c = new Color(0.92f, 0.92f, 0.92f);
                if (MathF.Abs(x - S / 2f) < 2f && y < S / 2) c = new Color(0.95f, 0.85f, 0.2f);
                px[y * S + x] = c;
            }
        tex.SetPixels32(px);
        return tex;
    }
}
