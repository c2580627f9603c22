/*
 * Hands out one shared mesh per colour scheme, made on first request and cached in a static array.
 * Balloon wraps the scheme number, then returns the cached mesh or calls Build under a lock. Build
 * fills common vertex, colour and index lists, first with the gores shaped by Radius, then with
 * the basket and cords from Box, so each piece offsets its indices by the vertex count at its
 * start.
 */
namespace Pitlane.Game.Content.Meshes;

using System.Numerics;
using Pitlane.Engine.Rendering;

/// <summary>
/// Hot-air balloons for the sky over the stands: a pear-shaped envelope in coloured gores, cords and
/// a wicker basket, about 22 m tall with the basket at the origin. Built once per colour scheme.
/// </summary>
public static class BalloonMeshes
{
    public const float Height = 22f;
    /// <summary>
    /// Must stay even: colours alternate by gore, so an odd count would put two gores of the same
    /// colour side by side where the circle closes.
    /// </summary>
    private const int Gores = 16;
    private const int Rings = 14;

    private static readonly (Color32 a, Color32 b)[] Schemes =
    {
        (new Color32(230, 40, 40), new Color32(250, 220, 60)),
        (new Color32(30, 90, 200), new Color32(245, 245, 245)),
        (new Color32(40, 170, 80), new Color32(250, 150, 30)),
        (new Color32(150, 50, 170), new Color32(250, 200, 220)),
    };

    /// <summary>
    /// Declared after Schemes because static initializers run in textual order and this one reads
    /// its length.
    /// </summary>
    private static readonly Mesh[] Built = new Mesh[Schemes.Length];

    public static int SchemeCount => Schemes.Length;

    public static Mesh Balloon(int scheme)
    {
        // Wraps any integer into range, negatives too: with four schemes, 5 gives 1 and -1 gives
        // -1 + 4 = 3.
        scheme = ((scheme % Schemes.Length) + Schemes.Length) % Schemes.Length;
        lock (Built) return Built[scheme] ??= Build(Schemes[scheme].a, Schemes[scheme].b);
    }

    /// <summary>Envelope radius at height fraction t (0 the mouth, 1 the crown): narrow at the mouth, widest high up.</summary>
    private static float Radius(float t) => 1.2f + 7.3f * MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, t * 0.62f + 0.05f)), 1.4f) * (t > 0.92f ? MathF.Sqrt(MathF.Max(0f, 1f - (t - 0.92f) / 0.08f)) : 1f);

    private static Mesh Build(Color32 a, Color32 b)
    {
        var v = new List<Vector3>();
        var c = new List<Color32>();
        var tris = new List<int>();
        const float mouth = 5f, top = Height;
        // Envelope: each gore gets its own vertices so the colour bands stay sharp.
        for (int g = 0; g < Gores; g++)
        {
            var colour = g % 2 == 0 ? a : b;
            float a0 = g * MathF.Tau / Gores, a1 = (g + 1) * MathF.Tau / Gores;
            int first = v.Count;
            for (int r = 0; r <= Rings; r++)
            {
                float t = r / (float)Rings;
                float rad = Radius(t);
                float y = mouth + (top - mouth) * t;
                v.Add(new Vector3(MathF.Sin(a0) * rad, y, MathF.Cos(a0) * rad));
                v.Add(new Vector3(MathF.Sin(a1) * rad, y, MathF.Cos(a1) * rad));
                c.Add(colour); c.Add(colour);
            }
            for (int r = 0; r < Rings; r++)
            {
                // Each ring adds two vertices, so i0 and i1 are the lower edge and i2 and i3 the
                // upper; this winding faces outward.
                int i0 = first + r * 2, i1 = i0 + 1, i2 = i0 + 2, i3 = i0 + 3;
                tris.AddRange(new[] { i0, i1, i2, i1, i3, i2 });
            }
        }
        // Basket and the cords up to the mouth.
        var wicker = new Color32(120, 80, 40);
        Box(v, c, tris, new Vector3(0f, 0.6f, 0f), new Vector3(1.6f, 1.2f, 1.6f), wicker);
        var rope = new Color32(60, 50, 40);
        for (int k = 0; k < 4; k++)
        {
            float ang = MathF.PI / 4 + k * MathF.PI / 2;
            var low = new Vector3(MathF.Sin(ang) * 0.75f, 1.2f, MathF.Cos(ang) * 0.75f);
            var high = new Vector3(MathF.Sin(ang) * 1.15f, mouth, MathF.Cos(ang) * 1.15f);
            // Box cannot tilt, so each cord is an upright post at the midpoint, 0.95 m from the
            // axis; its height is the slanted length, about 3.82 m.
            Box(v, c, tris, (low + high) / 2, new Vector3(0.08f, (high - low).Length(), 0.08f), rope);
        }
        var mesh = new Mesh { name = "balloon" };
        mesh.SetData(v.ToArray(), null, null, tris.ToArray(), c.ToArray());
        return mesh;
    }

    private static void Box(List<Vector3> v, List<Color32> c, List<int> tris, Vector3 centre, Vector3 size, Color32 colour)
    {
        var h = size / 2;
        Vector3[] corners =
        {
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        };
        // Corner indices run so that every face's normal points out of the box.
        int[][] faces = { new[] { 0, 3, 2, 1 }, new[] { 4, 5, 6, 7 }, new[] { 0, 4, 7, 3 }, new[] { 1, 2, 6, 5 }, new[] { 3, 7, 6, 2 }, new[] { 0, 1, 5, 4 } };
        foreach (var f in faces)
        {
            int first = v.Count;
            foreach (int i in f) { v.Add(centre + corners[i]); c.Add(colour); }
            tris.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        }
    }
}
