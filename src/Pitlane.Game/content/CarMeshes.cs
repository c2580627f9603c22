using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game;

/// <summary>
/// The car's meshes, built once and shared by every car: a body lofted through cross-sections from
/// tail to nose (the cabin rises out of it, its glass darkened by vertex colour), a wheel with tyre,
/// rim and spokes that show it turning, and small lamp blocks. Car-local metres: x right, y up from
/// the ground, z forward; the body is 4.5 m long and 1.84 m wide.
/// </summary>
public static class CarMeshes
{
    public const float WheelRadius = 0.34f;
    public const float WheelWidth = 0.25f;
    public const float TrackHalfWidth = 0.8f;
    public const float FrontAxleZ = 1.38f;
    public const float RearAxleZ = -1.32f;
    /// <summary>How far a wheel hangs below its modelled place once the springs carry the car (half of the 0.2 m travel).</summary>
    public const float WheelRestDrop = 0.1f;

    private static Mesh _body, _wheel, _lamp;

    public static Mesh Body => _body ??= BuildBody();
    public static Mesh Wheel => _wheel ??= BuildWheel();
    public static Mesh Lamp => _lamp ??= BuildBox(new Vector3(0.36f, 0.12f, 0.06f), new Color32(255, 255, 255));

    /// <summary>One cross-section: z, half width, underside, belt line, roof height, roof half width, whether the part above the belt is glass.</summary>
    private readonly record struct Section(float z, float halfWidth, float bottom, float belt, float top, float topHalfWidth, bool sideGlass);

    // Tail to nose. Between sections 2-3 the rear window, 3-5 the roof, 5-6 the windscreen.
    private static readonly Section[] Sections =
    {
        new(-2.25f, 0.80f, 0.38f, 0.78f, 0.80f, 0.72f, false),
        new(-2.12f, 0.90f, 0.30f, 0.92f, 0.95f, 0.82f, false),
        new(-1.60f, 0.92f, 0.28f, 0.95f, 0.99f, 0.84f, false),
        new(-1.05f, 0.92f, 0.28f, 0.95f, 1.32f, 0.66f, true),
        new(-0.20f, 0.92f, 0.28f, 0.95f, 1.38f, 0.68f, true),
        new(0.42f, 0.92f, 0.28f, 0.93f, 1.32f, 0.66f, true),
        new(1.30f, 0.92f, 0.28f, 0.88f, 0.91f, 0.82f, false),
        new(2.05f, 0.88f, 0.30f, 0.74f, 0.77f, 0.78f, false),
        new(2.25f, 0.78f, 0.38f, 0.62f, 0.64f, 0.68f, false),
    };

    private static readonly Color32 Paint = new(255, 255, 255);
    private static readonly Color32 Glass = new(38, 46, 58);
    private static readonly Color32 Trim = new(45, 45, 48);

    private static Mesh BuildBody()
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color32>();
        var tris = new List<int>();

        const int RingPoints = 8;
        var rings = new Vector3[Sections.Length][];
        var ringV = new float[Sections.Length][];
        for (int s = 0; s < Sections.Length; s++)
        {
            rings[s] = Ring(Sections[s]);
            ringV[s] = RingV(rings[s]);
        }
        float zMin = Sections[0].z, zMax = Sections[^1].z;

        for (int s = 0; s + 1 < Sections.Length; s++)
        {
            var a = Sections[s];
            var b = Sections[s + 1];
            for (int p = 0; p < RingPoints; p++)
            {
                int q = (p + 1) % RingPoints;
                var color = Paint;
                // Segment p runs from ring point p to p+1: 0 underside, 1 right sill, 2 right flank,
                // 3 right greenhouse, 4 roof, 5 left greenhouse, 6 left flank, 7 left sill.
                bool greenhouseSide = p == 3 || p == 5;
                if (greenhouseSide && a.sideGlass && b.sideGlass) color = Glass;
                if (p == 4 && (s == 2 || s == 5)) color = Glass; // rear window, windscreen
                if (p == 0 || p == 1 || p == 7) color = Trim;
                // The underside segment crosses the seam: start it just below 0.
                float va0 = p == 0 ? ringV[s][0] - 1f : ringV[s][p], va1 = ringV[s][q];
                float vb0 = p == 0 ? ringV[s + 1][0] - 1f : ringV[s + 1][p], vb1 = ringV[s + 1][q];
                float ua = (a.z - zMin) / (zMax - zMin), ub = (b.z - zMin) / (zMax - zMin);
                Quad(verts, uvs, cols, tris,
                    rings[s][p], rings[s][q], rings[s + 1][q], rings[s + 1][p],
                    new Vector2(ua, va0), new Vector2(ua, va1), new Vector2(ub, vb1), new Vector2(ub, vb0), color);
            }
        }

        // End caps, with the bumper trim colour.
        Cap(verts, uvs, cols, tris, rings[0], false);
        Cap(verts, uvs, cols, tris, rings[^1], true);

        var mesh = new Mesh { name = "Car Body" };
        mesh.SetData(verts.ToArray(), null, uvs.ToArray(), tris.ToArray(), cols.ToArray());
        return mesh;
    }

    /// <summary>The ring of one section, starting at the underside's left corner and running through the right side, over the roof and down the left.</summary>
    private static Vector3[] Ring(Section s)
    {
        float sill = s.bottom + 0.12f;
        return new[]
        {
            new Vector3(-s.halfWidth * 0.9f, s.bottom, s.z),
            new Vector3(s.halfWidth * 0.9f, s.bottom, s.z),
            new Vector3(s.halfWidth, sill, s.z),
            new Vector3(s.halfWidth, s.belt, s.z),
            new Vector3(s.topHalfWidth, s.top, s.z),
            new Vector3(-s.topHalfWidth, s.top, s.z),
            new Vector3(-s.halfWidth, s.belt, s.z),
            new Vector3(-s.halfWidth, sill, s.z),
        };
    }

    /// <summary>Texture v of each ring point: the fraction of the way round from the underside's middle towards the right, so the roof's middle is about 0.5 and point 0 is just below 1.</summary>
    private static float[] RingV(Vector3[] ring)
    {
        int n = ring.Length;
        var start = (ring[0] + ring[1]) * 0.5f;
        var v = new float[n];
        float along = Vector3.Distance(start, ring[1]);
        v[1] = along;
        for (int i = 2; i <= n; i++)
        {
            along += Vector3.Distance(ring[i - 1], ring[i % n]);
            v[i % n] = along;
        }
        float total = along + Vector3.Distance(ring[0], start);
        for (int i = 0; i < n; i++) v[i] /= total;
        return v;
    }

    private static void Quad(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, List<int> tris,
        Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color32 color)
    {
        int i = verts.Count;
        verts.Add(a); verts.Add(b); verts.Add(c); verts.Add(d);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc); uvs.Add(ud);
        for (int k = 0; k < 4; k++) cols.Add(color);
        // Wound so the face normal ((b - a) x (c - a)) points out of the body.
        tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
        tris.Add(i); tris.Add(i + 2); tris.Add(i + 3);
    }

    private static void Cap(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, List<int> tris, Vector3[] ring, bool front)
    {
        var mid = Vector3.Zero;
        for (int i = 0; i < ring.Length; i++) mid += ring[i];
        mid /= ring.Length;
        for (int i = 0; i < ring.Length; i++)
        {
            int a = verts.Count;
            verts.Add(ring[i]); verts.Add(ring[(i + 1) % ring.Length]);
            uvs.Add(new Vector2(front ? 1f : 0f, 0.02f)); uvs.Add(new Vector2(front ? 1f : 0f, 0.02f));
            cols.Add(Trim); cols.Add(Trim);
            int c0 = verts.Count;
            verts.Add(mid); uvs.Add(new Vector2(front ? 1f : 0f, 0.02f)); cols.Add(Trim);
            if (front) { tris.Add(c0); tris.Add(a); tris.Add(a + 1); }
            else { tris.Add(c0); tris.Add(a + 1); tris.Add(a); }
        }
    }

    /// <summary>A wheel on the x axis: tread and sidewalls in tyre black, a silver rim with five dark gaps so the spin shows.</summary>
    private static Mesh BuildWheel()
    {
        const int Segments = 20;
        var verts = new List<Vector3>();
        var cols = new List<Color32>();
        var tris = new List<int>();
        var tyre = new Color32(28, 28, 30);
        var rim = new Color32(200, 203, 210);
        var gap = new Color32(55, 55, 60);
        float r = WheelRadius, rimR = WheelRadius * 0.66f, hw = WheelWidth * 0.5f;

        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            var d0 = new Vector3(0f, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0f, MathF.Cos(a1), MathF.Sin(a1));
            // Tread.
            AddQuad(verts, cols, tris, new Vector3(-hw, 0, 0) + d0 * r, new Vector3(-hw, 0, 0) + d1 * r, new Vector3(hw, 0, 0) + d1 * r, new Vector3(hw, 0, 0) + d0 * r, tyre);
            bool spoke = (i % 4) != 0;
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * hw;
                var inset = new Vector3(side * (hw - 0.03f), 0, 0);
                // Sidewall ring from the rim to the tread.
                var p0 = new Vector3(x, 0, 0) + d0 * r;
                var p1 = new Vector3(x, 0, 0) + d1 * r;
                var q0 = inset + d0 * rimR;
                var q1 = inset + d1 * rimR;
                if (side > 0) AddQuad(verts, cols, tris, q0, p0, p1, q1, tyre);
                else AddQuad(verts, cols, tris, q1, p1, p0, q0, tyre);
                // Rim disc: spokes in silver, the gaps between them dark.
                var hub = inset;
                int t = verts.Count;
                verts.Add(hub); verts.Add(q0); verts.Add(q1);
                var c = spoke ? rim : gap;
                cols.Add(c); cols.Add(c); cols.Add(c);
                if (side > 0) { tris.Add(t); tris.Add(t + 1); tris.Add(t + 2); }
                else { tris.Add(t); tris.Add(t + 2); tris.Add(t + 1); }
            }
        }

        var mesh = new Mesh { name = "Car Wheel" };
        var uv = new Vector2[verts.Count];
        mesh.SetData(verts.ToArray(), null, uv, tris.ToArray(), cols.ToArray());
        return mesh;
    }

    private static void AddQuad(List<Vector3> verts, List<Color32> cols, List<int> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        int i = verts.Count;
        verts.Add(a); verts.Add(b); verts.Add(c); verts.Add(d);
        for (int k = 0; k < 4; k++) cols.Add(color);
        tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
        tris.Add(i); tris.Add(i + 2); tris.Add(i + 3);
    }

    /// <summary>A box centred on the origin, flat-shaded.</summary>
    public static Mesh BuildBox(Vector3 size, Color32 color)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var cols = new List<Color32>();
        var tris = new List<int>();
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        AddQuad(verts, cols, tris, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // front (+z)
        AddQuad(verts, cols, tris, P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color); // back
        AddQuad(verts, cols, tris, P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);     // right
        AddQuad(verts, cols, tris, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // left
        AddQuad(verts, cols, tris, P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);     // top
        AddQuad(verts, cols, tris, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // bottom
        var mesh = new Mesh { name = "Box" };
        var uv = new Vector2[verts.Count];
        for (int i = 0; i < uv.Length; i += 4)
        {
            uv[i] = new Vector2(0, 0); uv[i + 1] = new Vector2(1, 0); uv[i + 2] = new Vector2(1, 1); uv[i + 3] = new Vector2(0, 1);
        }
        mesh.SetData(verts.ToArray(), null, uv, tris.ToArray(), cols.ToArray());
        return mesh;
    }
}
