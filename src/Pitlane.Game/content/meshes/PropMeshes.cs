/*
 * Builds the trackside props on first request and hands the same mesh back from then on. A
 * property or Arch takes the one lock, returns the stored mesh if there is one, and otherwise
 * fills a fresh GeometryBuilder with coloured boxes or cones and stores the result. Callers share
 * that instance, so changing a returned mesh changes it for all its users. The props stand on y =
 * 0, except the two start lamp meshes, which are centred on the origin.
 */
namespace Pitlane.Game.Content.Meshes;

using System.Numerics;
using Pitlane.Engine.Rendering;

/// <summary>Shared meshes of the trackside props, each built once per run.</summary>
public static class PropMeshes
{
    /// <summary>
    /// Null until the matching property is first read. Each is set only after ToMesh has returned,
    /// so a failed build leaves null and the next read tries again.
    /// </summary>
    private static Mesh _tree, _stand, _lamp, _lampHousing, _grassTuft;
    private static readonly Dictionary<(int, int), Mesh> Arches = new();
    /// <summary>
    /// Check, build and store all happen under this lock, so two threads asking at once cannot
    /// build a mesh twice: the second waits, then finds it stored.
    /// </summary>
    private static readonly object Gate = new();

    public static Mesh Tree
    {
        get
        {
            lock (Gate)
            {
                if (_tree != null) return _tree;
                var g = new GeometryBuilder();
                // Cone makes side walls without end caps, so the parts overlap: the trunk ends at
                // 2.2 inside the crown that starts at 1.8, and that crown ends at 5.0 inside the
                // top cone, which starts at 4.4.
                g.Cone(Vector3.Zero, 0.35f, 0.28f, 2.2f, 6, new Color(0.4f, 0.27f, 0.15f));
                g.Cone(new Vector3(0, 1.8f, 0), 2.6f, 0.9f, 3.2f, 8, new Color(0.16f, 0.4f, 0.18f));
                g.Cone(new Vector3(0, 4.4f, 0), 1.9f, 0f, 3.4f, 8, new Color(0.2f, 0.48f, 0.2f));
                return _tree = g.ToMesh("tree");
            }
        }
    }

    /// <summary>A 40 m grandstand facing +x: stepped seats with a crowd of coloured dots, and a roof.</summary>
    public static Mesh Stand
    {
        get
        {
            lock (Gate)
            {
                if (_stand != null) return _stand;
                var g = new GeometryBuilder();
                // The fixed seed repeats the same crowd on each build; adding or reordering draws
                // changes the shirts that follow.
                var rng = new Random(5);
                var concrete = new Color(0.62f, 0.62f, 0.6f);
                for (int row = 0; row < 8; row++)
                {
                    float x = 1.5f * row, y = 0.7f * row;
                    // Each step is a solid block from the ground up to y + 0.7: row 0 is 0.7 high,
                    // row 7 (y = 4.9) is 5.6. Rows climb towards +x, which leaves the low front at
                    // x = 0.
                    g.Box(new Vector3(x + 0.75f, y * 0.5f + 0.35f, 0), new Vector3(1.5f, y + 0.7f, 40f), concrete);
                    for (int seat = 0; seat < 26; seat++)
                    {
                        var shirt = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
                        // A cube of 0.5 centred at y + 0.95 has its underside at y + 0.7, exactly
                        // on the step.
                        g.Box(new Vector3(x + 0.6f, y + 0.95f, -19f + seat * 1.5f), new Vector3(0.5f, 0.5f, 0.5f), shirt);
                    }
                }
                // The posts stand just behind the top row, which ends at x = 12, and reach y = 10,
                // where the roof's underside lies (10.2 less half of 0.4).
                g.Box(new Vector3(12.5f, 5f, -20f), new Vector3(0.4f, 10f, 0.4f), concrete);
                g.Box(new Vector3(12.5f, 5f, 20f), new Vector3(0.4f, 10f, 0.4f), concrete);
                g.Box(new Vector3(6f, 10.2f, 0f), new Vector3(14f, 0.4f, 42f), new Color(0.85f, 0.2f, 0.15f));
                return _stand = g.ToMesh("grandstand");
            }
        }
    }

    /// <summary>An arch spanning <paramref name="span"/> metres across the road (local x), banner in two colours.</summary>
    public static Mesh Arch(float span, bool chequered)
    {
        // Spans that round to the same tenth share a mesh, built with the span of whoever asked
        // first: 12.04 and 12 both give 120.
        int key = (int)MathF.Round(span * 10f);
        lock (Gate)
        {
            if (Arches.TryGetValue((key, chequered ? 1 : 0), out var found)) return found;
            var g = new GeometryBuilder();
            // The span runs between pillar centres, so the clear gap is 0.8 less.
            float half = span * 0.5f;
            var pillar = chequered ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.95f, 0.75f, 0.1f);
            g.Box(new Vector3(-half, 3.5f, 0), new Vector3(0.8f, 7f, 0.8f), pillar);
            g.Box(new Vector3(half, 3.5f, 0), new Vector3(0.8f, 7f, 0.8f), pillar);
            int blocks = 12;
            for (int b = 0; b < blocks; b++)
            {
                float x0 = -half + span * b / blocks, w = span / blocks;
                for (int r = 0; r < 2; r++)
                {
                    // Neighbours differ by one in b or r, which flips the parity and gives the
                    // chequer pattern.
                    bool dark = ((b + r) & 1) == 0;
                    var c = chequered ? (dark ? new Color(0.05f, 0.05f, 0.05f) : Color.white)
                                      : (dark ? new Color(0.1f, 0.35f, 0.85f) : new Color(0.95f, 0.75f, 0.1f));
                    g.Box(new Vector3(x0 + w * 0.5f, 6.4f + r * 0.6f, 0), new Vector3(w, 0.6f, 0.5f), c);
                }
            }
            var mesh = g.ToMesh(chequered ? "finish arch" : "checkpoint arch");
            Arches[(key, chequered ? 1 : 0)] = mesh;
            return mesh;
        }
    }

    /// <summary>A start lamp lens (lit by its material), through its board.</summary>
    public static Mesh Lamp
    {
        get
        {
            lock (Gate)
            {
                if (_lamp != null) return _lamp;
                var g = new GeometryBuilder();
                // Deeper than the board, so the lens shows on both faces.
                g.Box(Vector3.Zero, new Vector3(0.7f, 0.7f, 0.45f), Color.white);
                return _lamp = g.ToMesh("start lamp");
            }
        }
    }

    /// <summary>The dark board the start lamps sit on.</summary>
    public static Mesh LampHousing
    {
        get
        {
            lock (Gate)
            {
                if (_lampHousing != null) return _lampHousing;
                var g = new GeometryBuilder();
                g.Box(Vector3.Zero, new Vector3(1f, 3.2f, 0.3f), new Color(0.08f, 0.08f, 0.09f));
                return _lampHousing = g.ToMesh("lamp board");
            }
        }
    }

    /// <summary>A low tuft of grass for the verges.</summary>
    public static Mesh GrassTuft
    {
        get
        {
            lock (Gate)
            {
                if (_grassTuft != null) return _grassTuft;
                var g = new GeometryBuilder();
                // A drop in radius of 0.8 over a height of 0.8 gives slope 1, so the normals tilt
                // 45 degrees upwards.
                g.Cone(Vector3.Zero, 0.9f, 0.1f, 0.8f, 5, new Color(0.3f, 0.5f, 0.2f));
                return _grassTuft = g.ToMesh("grass tuft");
            }
        }
    }
}
