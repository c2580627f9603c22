namespace Pitlane.Game.Content.Meshes;

using System.Numerics;
using Pitlane.Engine.Rendering;

/// <summary>
/// The car's meshes, built once and shared by every car: a body lofted through cross-sections from
/// tail to nose (the cabin rises out of it, its windows a mesh of their own), a wheel with tyre,
/// rim and spokes that show it turning, and small lamp blocks. Car-local metres: x right, y up from
/// the ground, z forward; the body is 4.5 m long and 1.84 m wide.
/// </summary>
public static class CarMeshes
{
    public const float WheelRadius = 0.34f;
    public const float WheelWidth = 0.25f;
    public const float TrackHalfWidth = 0.83f;
    public const float FrontAxleZ = 1.38f;
    public const float RearAxleZ = -1.32f;
    /// <summary>How far a wheel hangs below its modelled place once the springs carry the car (half of the 0.2 m travel).</summary>
    public const float WheelRestDrop = 0.1f;

    private static Mesh _body, _glass, _wheel, _lamp, _grille, _bumper, _indicator, _lowBeam, _highBeam;

    public static Mesh Body { get { if (_body == null) BuildBody(); return _body; } }
    /// <summary>The windows: the greenhouse faces that are not painted, drawn with a glass material.</summary>
    public static Mesh Glass { get { if (_glass == null) BuildBody(); return _glass; } }
    public static Mesh Wheel => _wheel ??= BuildWheel();
    public static Mesh Lamp => _lamp ??= BuildBox(new Vector3(0.34f, 0.11f, 0.06f), new Color32(255, 255, 255));
    public static Mesh Grille => _grille ??= BuildBox(new Vector3(0.56f, 0.14f, 0.04f), new Color32(255, 255, 255));
    public static Mesh Bumper => _bumper ??= BuildBox(new Vector3(1.5f, 0.08f, 0.06f), new Color32(255, 255, 255));
    public static Mesh IndicatorLamp => _indicator ??= BuildBox(new Vector3(0.2f, 0.09f, 0.06f), new Color32(255, 255, 255));
    /// <summary>The pool of light the low beams throw on the road ahead of the nose.</summary>
    public static Mesh LowBeamPool => _lowBeam ??= BuildBeamPool(11f, 3.2f, 0.6f);
    /// <summary>The high beams' longer, wider reach.</summary>
    public static Mesh HighBeamPool => _highBeam ??= BuildBeamPool(30f, 7f, 0.5f);

    /// <summary>
    /// A fan on the ground from the nose (z 0) forward, brightest a little ahead and fading to
    /// nothing at its far edge: drawn see-through and unlit, it reads as light on the road.
    /// </summary>
    private static Mesh BuildBeamPool(float length, float farHalfWidth, float peakAlpha)
    {
        var g = new GeometryBuilder();
        // Rows across the fan: distance ahead, half width, opacity.
        ReadOnlySpan<(float z, float w, float a)> rows = stackalloc (float, float, float)[]
        {
            (0f, 0.9f, 0.15f), (length * 0.25f, 0.9f + (farHalfWidth - 0.9f) * 0.35f, peakAlpha),
            (length * 0.6f, 0.9f + (farHalfWidth - 0.9f) * 0.75f, peakAlpha * 0.55f), (length, farHalfWidth, 0f),
        };
        // Each row: a soft edge outside, the lit middle inside, so the pool has no hard sides.
        for (int r = 0; r + 1 < rows.Length; r++)
        {
            var (z0, w0, a0) = rows[r];
            var (z1, w1, a1) = rows[r + 1];
            int n0 = Row(g, z0, w0, a0), n1 = Row(g, z1, w1, a1);
            for (int k = 0; k < 3; k++)
            {
                g.Triangle(n0 + k, n1 + k, n1 + k + 1);
                g.Triangle(n0 + k, n1 + k + 1, n0 + k + 1);
            }
        }
        return g.ToMesh("Beam Pool");
    }

    private static int Row(GeometryBuilder g, float z, float halfWidth, float alpha)
    {
        // A slight climb keeps the far end clear of small bumps in the road.
        float y = z * 0.004f;
        var lit = new Color(1f, 0.96f, 0.8f, alpha);
        var edge = new Color(1f, 0.96f, 0.8f, 0f);
        int first = g.Vertex(new Vector3(-halfWidth * 1.25f, y, z), Vector3.UnitY, new Vector2(0, z), edge);
        g.Vertex(new Vector3(-halfWidth * 0.7f, y, z), Vector3.UnitY, new Vector2(0.2f, z), lit);
        g.Vertex(new Vector3(halfWidth * 0.7f, y, z), Vector3.UnitY, new Vector2(0.8f, z), lit);
        g.Vertex(new Vector3(halfWidth * 1.25f, y, z), Vector3.UnitY, new Vector2(1f, z), edge);
        return first;
    }

    /// <summary>One cross-section: z, half width, underside, belt line, roof height, roof half width, whether the part above the belt is glass.</summary>
    private readonly record struct Section(float z, float halfWidth, float bottom, float belt, float top, float topHalfWidth, bool sideGlass);

    // Tail to nose. Between sections 2-3 the rear window, 3-5 the roof, 5-6 the windscreen.
    private static readonly Section[] Sections =
    {
        new(-2.25f, 0.80f, 0.44f, 0.80f, 0.82f, 0.72f, false),
        new(-2.12f, 0.90f, 0.38f, 0.93f, 0.96f, 0.82f, false),
        new(-1.60f, 0.92f, 0.38f, 0.96f, 1.00f, 0.84f, false),
        new(-1.05f, 0.92f, 0.38f, 0.96f, 1.34f, 0.66f, true),
        new(-0.20f, 0.92f, 0.38f, 0.96f, 1.40f, 0.68f, true),
        new(0.42f, 0.92f, 0.38f, 0.94f, 1.34f, 0.66f, true),
        new(1.30f, 0.92f, 0.38f, 0.89f, 0.92f, 0.82f, false),
        new(2.05f, 0.88f, 0.40f, 0.76f, 0.79f, 0.78f, false),
        new(2.25f, 0.78f, 0.46f, 0.66f, 0.68f, 0.68f, false),
    };

    private static readonly Color32 Paint = new(255, 255, 255);
    private static readonly Color32 Trim = new(45, 45, 48);

    /// <summary>Builds the painted shell and the glass together: a face is glass where the greenhouse has windows.</summary>
    private static void BuildBody()
    {
        var paint = new MeshParts();
        var glass = new MeshParts();

        const int RingPoints = 8;
        var rings = new Vector3[Sections.Length][];
        var ringV = new float[Sections.Length][];
        for (int s = 0; s < Sections.Length; s++)
        {
            rings[s] = Ring(Sections[s]);
            ringV[s] = RingV(Sections[s]);
        }
        float zMin = Sections[0].z, zMax = Sections[^1].z;

        for (int s = 0; s + 1 < Sections.Length; s++)
        {
            var a = Sections[s];
            var b = Sections[s + 1];
            for (int p = 0; p < RingPoints; p++)
            {
                int q = (p + 1) % RingPoints;
                // Segment p runs from ring point p to p+1: 0 underside, 1 right sill, 2 right flank,
                // 3 right greenhouse, 4 roof, 5 left greenhouse, 6 left flank, 7 left sill.
                bool isGlass = (p == 3 || p == 5) && a.sideGlass && b.sideGlass;
                isGlass |= p == 4 && (s == 2 || s == 5); // rear window, windscreen
                var color = p == 0 || p == 1 || p == 7 ? Trim : Paint;
                // The underside segment crosses the seam: start it just below 0.
                float va0 = p == 0 ? ringV[s][0] - 1f : ringV[s][p], va1 = ringV[s][q];
                float vb0 = p == 0 ? ringV[s + 1][0] - 1f : ringV[s + 1][p], vb1 = ringV[s + 1][q];
                float ua = (a.z - zMin) / (zMax - zMin), ub = (b.z - zMin) / (zMax - zMin);
                Quad(isGlass ? glass : paint,
                    rings[s][p], rings[s][q], rings[s + 1][q], rings[s + 1][p],
                    new Vector2(ua, va0), new Vector2(ua, va1), new Vector2(ub, vb1), new Vector2(ub, vb0), isGlass ? Paint : color);
            }
        }

        Cap(paint, rings[0], false);
        Cap(paint, rings[^1], true);

        _body = paint.ToMesh("Car Body");
        _glass = glass.ToMesh("Car Glass");
    }

    private sealed class MeshParts
    {
        public readonly List<Vector3> verts = new();
        public readonly List<Vector2> uvs = new();
        public readonly List<Color32> cols = new();
        public readonly List<int> tris = new();

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh { name = name };
            mesh.SetData(verts.ToArray(), null, uvs.ToArray(), tris.ToArray(), cols.ToArray());
            return mesh;
        }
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

    /// <summary>
    /// Texture v of each ring point, fixed by height on the flanks and by width on top, so a stripe
    /// keeps its place and width from nose to tail: right flank about 0.25, roof middle 0.5, left
    /// flank about 0.75, the underside near 0 (point 0, the left underside corner, is just below 1).
    /// </summary>
    private static float[] RingV(Section s)
    {
        float sill = s.bottom + 0.12f;
        float Flank(float y) => 0.25f + (y - 0.7f) * 0.2f;
        return new[]
        {
            0.95f,
            0.05f,
            Flank(sill),
            Flank(s.belt),
            0.5f - s.topHalfWidth * 0.2f,
            0.5f + s.topHalfWidth * 0.2f,
            1f - Flank(s.belt),
            1f - Flank(sill),
        };
    }

    private static void Quad(MeshParts m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color32 color)
    {
        var (verts, uvs, cols, tris) = (m.verts, m.uvs, m.cols, m.tris);
        int i = verts.Count;
        verts.Add(a); verts.Add(b); verts.Add(c); verts.Add(d);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc); uvs.Add(ud);
        for (int k = 0; k < 4; k++) cols.Add(color);
        // Wound so the face normal ((b - a) x (c - a)) points out of the body.
        tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
        tris.Add(i); tris.Add(i + 2); tris.Add(i + 3);
    }

    /// <summary>An end of the body, painted in the plain paint between the flank and roof stripes.</summary>
    private static void Cap(MeshParts m, Vector3[] ring, bool front)
    {
        var (verts, uvs, cols, tris) = (m.verts, m.uvs, m.cols, m.tris);
        var uv = new Vector2(front ? 0.98f : 0.02f, 0.38f);
        var mid = Vector3.Zero;
        for (int i = 0; i < ring.Length; i++) mid += ring[i];
        mid /= ring.Length;
        for (int i = 0; i < ring.Length; i++)
        {
            int a = verts.Count;
            verts.Add(ring[i]); verts.Add(ring[(i + 1) % ring.Length]);
            uvs.Add(uv); uvs.Add(uv);
            cols.Add(Paint); cols.Add(Paint);
            int c0 = verts.Count;
            verts.Add(mid); uvs.Add(uv); cols.Add(Paint);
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
