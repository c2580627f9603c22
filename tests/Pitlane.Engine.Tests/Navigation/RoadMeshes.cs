namespace Pitlane.Engine.Tests.Navigation;

using System.Numerics;
using Pitlane.Engine.Rendering;

/// <summary>Small road meshes for the agent tests, made of square cells so every edge is shared properly.</summary>
internal static class RoadMeshes
{
    public const float Width = 12f;
    public const float Leg = 100f;

    /// <summary>Inside the L: a leg north from z 0 to 100 (x -6..6), then a leg east along z 88..100 to x 100.</summary>
    public static bool InL(float x, float z, float tolerance = 0.01f)
    {
        bool north = x >= -Width / 2 - tolerance && x <= Width / 2 + tolerance && z >= -tolerance && z <= Leg + tolerance;
        bool east = x >= -Width / 2 - tolerance && x <= Leg + tolerance && z >= Leg - Width - tolerance && z <= Leg + tolerance;
        return north || east;
    }

    /// <summary>The L climbs 1 in 10 along the north leg and is level on the east leg.</summary>
    public static float Height(float x, float z) => 0.1f * MathF.Min(z, Leg - Width);

    public static Mesh L(float cell = 2f, bool ramp = false)
    {
        var verts = new List<Vector3>();
        var index = new Dictionary<(int, int), int>();
        var tris = new List<int>();
        int V(int i, int j)
        {
            if (index.TryGetValue((i, j), out int k)) return k;
            float x = -Width / 2 + i * cell, z = j * cell;
            verts.Add(new Vector3(x, ramp ? Height(x, z) : 0f, z));
            index[(i, j)] = verts.Count - 1;
            return verts.Count - 1;
        }
        int cols = (int)((Leg + Width / 2) / cell), rows = (int)(Leg / cell);
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                float cx = -Width / 2 + (i + 0.5f) * cell, cz = (j + 0.5f) * cell;
                if (!InL(cx, cz, 0f)) continue;
                int a = V(i, j), b = V(i + 1, j), c = V(i + 1, j + 1), d = V(i, j + 1);
                tris.AddRange(new[] { a, c, b, a, d, c });
            }
        var mesh = new Mesh { name = "L road" };
        mesh.SetData(verts.ToArray(), null, null, tris.ToArray());
        return mesh;
    }

    /// <summary>A ring road between two radii about the origin, with a wall along its outer rim that must not count as road.</summary>
    public static Mesh Ring(float inner = 40f, float outer = 52f, int segments = 72)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            verts.Add(dir * inner);
            verts.Add(dir * outer);
            verts.Add(dir * outer + Vector3.UnitY * 1.2f);
        }
        for (int s = 0; s < segments; s++)
        {
            int i0 = s * 3, i1 = ((s + 1) % segments) * 3;
            tris.AddRange(new[] { i0, i1, i0 + 1, i1, i1 + 1, i0 + 1 });
            tris.AddRange(new[] { i0 + 1, i1 + 1, i0 + 2, i1 + 1, i1 + 2, i0 + 2 });
        }
        var mesh = new Mesh { name = "ring road" };
        mesh.SetData(verts.ToArray(), null, null, tris.ToArray());
        return mesh;
    }
}
