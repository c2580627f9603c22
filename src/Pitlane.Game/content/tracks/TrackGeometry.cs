/*
 * Turns a track's sampled centre line into vertex data and tree spots, in world coordinates. For
 * is the way in: it fetches the layout from TrackDesigns, runs the private constructor on the
 * first request for an index and returns that same instance afterwards. Terrain and trees both
 * measure with DistanceToLine and pass the result to TerrainHeight. TrackBuilder hangs the meshes
 * on scene objects and also uses road, barriers and terrain as colliders, so a change of shape
 * here changes what cars hit.
 */
namespace Pitlane.Game.Content.Tracks;

using System.Numerics;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Meshes;

/// <summary>
/// The meshes of one track, made once per run from its centre line: road, kerbs, barriers and the
/// land around them, plus where its trees stand. Scene loads reuse them.
/// </summary>
public sealed class TrackGeometry
{
    /// <summary>Barriers stand this far beyond the road edge: room to run wide and to pass.</summary>
    public const float BarrierGap = 6f;
    /// <summary>Land stays flat this far beyond the road edge so no hill pokes through the road.</summary>
    private const float FlatBand = 26f;
    private const float TerrainSpacing = 20f;
    /// <summary>
    /// Land reaches this far past the outermost centre-line samples. Trees stand at most halfWidth
    /// + 124 m from the line, so they stay well inside it.
    /// </summary>
    private const float TerrainMargin = 320f;

    public readonly TrackLayout layout;
    public readonly Mesh road, kerbs, barriers, terrain;
    /// <summary>
    /// Runs parallel to treeScales: entry i of both describes one tree, and there may be fewer than
    /// 90.
    /// </summary>
    public readonly Vector3[] treePositions;
    public readonly float[] treeScales;

    private static readonly TrackGeometry[] Cache = new TrackGeometry[TrackDesigns.Count];
    private static readonly object Gate = new();

    public static TrackGeometry For(int track)
    {
        // The lock is held while building, so a second caller waits instead of building a
        // duplicate. If the constructor throws, the slot stays null and the next call tries again.
        lock (Gate)
            return Cache[track] ??= new TrackGeometry(TrackDesigns.Layout(track), track);
    }

    private TrackGeometry(TrackLayout layout, int track)
    {
        // Must come before BuildTerrain and PlaceTrees, because TerrainHeight reads this field and
        // not a parameter.
        this.layout = layout;
        road = BuildRoad(layout);
        layout.roadMesh = road;
        kerbs = BuildKerbs(layout);
        barriers = BuildBarriers(layout);
        terrain = BuildTerrain(layout, TrackDesigns.GrassColours[track], out var distanceField);
        (treePositions, treeScales) = PlaceTrees(layout, track);
    }

    /// <summary>Height of the land at a world point of this track (flat next to the road, hills further out).</summary>
    public float TerrainHeight(float x, float z, float distanceFromCentre)
    {
        // Hills begin FlatBand beyond the road edge and grow in over the next 80 m; 66 m beyond
        // the edge is halfway, where smoothstep gives 0.5.
        float ramp = Mathf.SmoothStep(0f, 1f, (distanceFromCentre - layout.halfWidth - FlatBand) / 80f);
        if (ramp <= 0f) return -0.03f;
        float lx = x - layout.origin.X, lz = z - layout.origin.Z;
        // Measured from the track's origin, so moving a track does not reshape its hills. The sum
        // runs from -8 to 16, and the clamp below turns the negative part into flat ground.
        float hills = 7f * MathF.Sin(lx / 95f) * MathF.Cos(lz / 120f) + 5f * MathF.Sin((lx + lz) / 230f) + 4f;
        return -0.03f + MathF.Max(0f, hills) * ramp;
    }

    private static Mesh BuildRoad(TrackLayout t)
    {
        var g = new GeometryBuilder();
        int n = t.count;
        // One ring more than there are samples: the last repeats the first position but takes its
        // v from the full lap length. Reusing ring 0 would run the texture backwards over the
        // closing segment.
        for (int i = 0; i <= n; i++)
        {
            int k = i % n;
            float s = i == n ? t.length : t.distances[k];
            var right = t.RightAt(t.distances[k]);
            var c = t.points[k];
            float v = s / 24f;
            g.Vertex(c - right * t.halfWidth, Vector3.UnitY, new Vector2(0f, v), Color.white);
            g.Vertex(c + right * t.halfWidth, Vector3.UnitY, new Vector2(1f, v), Color.white);
        }
        for (int i = 0; i < n; i++)
        {
            // Each ring adds a left and then a right vertex, so segment 3 uses 6, 7, 8 and 9.
            // Left, next left, right is the winding that faces up.
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            g.Triangle(l0, l1, r0);
            g.Triangle(r0, l1, r1);
        }
        return g.ToMesh(t.name + " road");
    }

    private static Mesh BuildKerbs(TrackLayout t)
    {
        var g = new GeometryBuilder();
        var red = new Color(0.82f, 0.1f, 0.1f);
        int n = t.count;
        for (int i = 0; i < n; i++)
        {
            // Only samples bending at a radius of 160 m or less get a kerb; curvature is signed,
            // hence Abs.
            if (MathF.Abs(t.curvature[i]) < 1f / 160f) continue;
            int j = (i + 1) % n;
            var r0 = t.RightAt(t.distances[i]);
            var r1 = t.RightAt(t.distances[j]);
            var colour = (i & 1) == 0 ? red : Color.white;
            for (int side = -1; side <= 1; side += 2)
            {
                // Overlaps the road by 10 cm so no gap shows at the edge; the 3 cm lift keeps the
                // two surfaces from flickering.
                float inner = t.halfWidth - 0.1f, outer = t.halfWidth + 1.3f;
                var a = t.points[i] + r0 * inner * side + Vector3.UnitY * 0.03f;
                var b = t.points[j] + r1 * inner * side + Vector3.UnitY * 0.03f;
                var c = t.points[j] + r1 * outer * side + Vector3.UnitY * 0.03f;
                var d = t.points[i] + r0 * outer * side + Vector3.UnitY * 0.03f;
                // The left side mirrors the right, which would turn the quad face down, so its
                // corners go in reverse.
                if (side > 0) g.Quad(a, b, c, d, colour);
                else g.Quad(d, c, b, a, colour);
            }
        }
        return g.ToMesh(t.name + " kerbs");
    }

    private static Mesh BuildBarriers(TrackLayout t)
    {
        var g = new GeometryBuilder();
        const float height = 1.1f, thick = 0.5f;
        var blue = new Color(0.15f, 0.3f, 0.75f);
        int n = t.count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var r0 = t.RightAt(t.distances[i]);
            var r1 = t.RightAt(t.distances[j]);
            // Two segments per colour: 0 and 1 white, 2 and 3 blue, 4 and 5 white again.
            var colour = (i / 2 & 1) == 0 ? Color.white : blue;
            for (int side = -1; side <= 1; side += 2)
            {
                float off = t.halfWidth + BarrierGap;
                var ib0 = t.points[i] + r0 * off * side; var ib1 = t.points[j] + r1 * off * side;
                var ob0 = t.points[i] + r0 * (off + thick) * side; var ob1 = t.points[j] + r1 * (off + thick) * side;
                var up = Vector3.UnitY * height;
                // The foot goes 30 cm below the centre line's height, under the flat land at
                // -0.03, so no slit shows beneath the wall.
                var down = -Vector3.UnitY * 0.3f;
                if (side < 0)
                {
                    g.Quad(ib0 + down, ib0 + up, ib1 + up, ib1 + down, colour);        // face towards the road
                    g.Quad(ib0 + up, ob0 + up, ob1 + up, ib1 + up, Color.gray);         // top
                    g.Quad(ob1 + down, ob1 + up, ob0 + up, ob0 + down, Color.gray);     // back
                }
                else
                {
                    g.Quad(ib1 + down, ib1 + up, ib0 + up, ib0 + down, colour);
                    g.Quad(ib1 + up, ob1 + up, ob0 + up, ib0 + up, Color.gray);
                    g.Quad(ob0 + down, ob0 + up, ob1 + up, ob1 + down, Color.gray);
                }
            }
        }
        return g.ToMesh(t.name + " barriers");
    }

    private Mesh BuildTerrain(TrackLayout t, Color grass, out float[] field)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < t.count; i++)
        {
            minX = MathF.Min(minX, t.points[i].X); maxX = MathF.Max(maxX, t.points[i].X);
            minZ = MathF.Min(minZ, t.points[i].Z); maxZ = MathF.Max(maxZ, t.points[i].Z);
        }
        minX -= TerrainMargin; minZ -= TerrainMargin; maxX += TerrainMargin; maxZ += TerrainMargin;
        // Rounding up and adding one puts the last vertex on or past the maximum: a 1010 m span
        // gives 51 cells and 52 vertices.
        int nx = (int)MathF.Ceiling((maxX - minX) / TerrainSpacing) + 1;
        int nz = (int)MathF.Ceiling((maxZ - minZ) / TerrainSpacing) + 1;
        var verts = new Vector3[nx * nz];
        var uv = new Vector2[nx * nz];
        var colours = new Color32[nx * nz];
        field = new float[nx * nz];
        var sand = new Color(0.72f, 0.66f, 0.5f);
        // A fixed seed per track origin gives the same mottled shading on each build.
        var rng = new Random(7 + (int)t.origin.X);
        for (int z = 0; z < nz; z++)
        for (int x = 0; x < nx; x++)
        {
            int k = z * nx + x;
            float wx = minX + x * TerrainSpacing, wz = minZ + z * TerrainSpacing;
            float d = DistanceToLine(t, wx, wz);
            field[k] = d;
            float h = TerrainHeight(wx, wz, d);
            verts[k] = new Vector3(wx, h, wz);
            uv[k] = new Vector2(wx / 40f, wz / 40f);
            float shade = 0.9f + 0.2f * (float)rng.NextDouble();
            var c = d < t.halfWidth + BarrierGap + 2f ? sand : grass;
            colours[k] = new Color(c.r * shade, c.g * shade, c.b * shade);
        }
        var tris = new int[(nx - 1) * (nz - 1) * 6];
        int w = 0;
        for (int z = 0; z < nz - 1; z++)
        for (int x = 0; x < nx - 1; x++)
        {
            int a = z * nx + x, b = a + nx, c = a + 1, d = b + 1;
            // b is further along z (forward), c to the right: (b - a) × (c - a) points up.
            tris[w++] = a; tris[w++] = b; tris[w++] = c;
            tris[w++] = c; tris[w++] = b; tris[w++] = d;
        }
        var mesh = new Mesh { name = t.name + " terrain" };
        mesh.SetData(verts, null, uv, tris, colours);
        return mesh;
    }

    /// <summary>Flat distance from a point to the centre line; a coarse pass over every eighth sample picks the stretch to refine.</summary>
    private static float DistanceToLine(TrackLayout t, float x, float z)
    {
        int n = t.count, bestI = 0;
        float best = float.MaxValue;
        // Squared distances are enough for comparing; the root is taken once at the end.
        for (int i = 0; i < n; i += 8)
        {
            float dx = t.points[i].X - x, dz = t.points[i].Z - z;
            float d2 = dx * dx + dz * dz;
            if (d2 < best) { best = d2; bestI = i; }
        }
        best = float.MaxValue;
        // Twelve segments either way reach past the neighbouring coarse samples, 8 away. The
        // double remainder wraps negative indices: with n = 500, -12 becomes 488.
        for (int o = -12; o <= 12; o++)
        {
            int i = ((bestI + o) % n + n) % n;
            var a = t.points[i];
            var b = t.points[(i + 1) % n];
            float abx = b.X - a.X, abz = b.Z - a.Z;
            float len2 = abx * abx + abz * abz;
            // Projects the point on the segment and clamps to its ends; a segment of almost no
            // length counts as its first point.
            float u = len2 > 1e-9f ? Math.Clamp(((x - a.X) * abx + (z - a.Z) * abz) / len2, 0f, 1f) : 0f;
            float qx = a.X + abx * u - x, qz = a.Z + abz * u - z;
            best = MathF.Min(best, qx * qx + qz * qz);
        }
        return MathF.Sqrt(best);
    }

    private (Vector3[], float[]) PlaceTrees(TrackLayout t, int track)
    {
        var rng = new Random(100 + track);
        var pos = new List<Vector3>();
        var scale = new List<float>();
        int tries = 0;
        // The cap on tries ends the loop even when many spots are rejected.
        while (pos.Count < 90 && tries++ < 2000)
        {
            // The order of random draws fixes the layout: adding, removing or swapping one moves
            // the trees that follow. The scale is drawn only for accepted spots.
            float s = (float)rng.NextDouble() * t.length;
            float side = rng.Next(2) == 0 ? -1f : 1f;
            float off = t.halfWidth + BarrierGap + 8f + (float)rng.NextDouble() * 110f;
            var p = t.PointAt(s) + t.RightAt(s) * off * side;
            float d = DistanceToLine(t, p.X, p.Z);
            if (d < t.halfWidth + BarrierGap + 6f) continue; // inside a bend the far side of the road is near
            p.Y = TerrainHeight(p.X, p.Z, d);
            pos.Add(p);
            scale.Add(0.8f + (float)rng.NextDouble() * 0.7f);
        }
        return (pos.ToArray(), scale.ToArray());
    }
}
