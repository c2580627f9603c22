/*
 * Rasterises shapes on the CPU into one row-major array, which ToTexture copies into a texture.
 * Fill and VerticalGradient overwrite pixels; the other shapes go through Blend, which clips to
 * the canvas and mixes by alpha. Quad, Triangle and Line reduce to Polygon, so its edge rules
 * apply to them too. Shapes cover what was painted earlier, so callers draw from back to front.
 */
namespace Pitlane.Game.Content.Textures;

using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>
/// Paints flat shapes into a pixel buffer for the game's drawn pictures (loading pictures, logo,
/// adverts). Coordinates run from the top left, y down, like the interface; the texture stores
/// rows bottom first, so the flip happens once in <see cref="ToTexture"/>.
/// </summary>
public sealed class PixelPainter
{
    public readonly int width, height;
    private readonly Color32[] _px;

    public PixelPainter(int width, int height)
    {
        this.width = width;
        this.height = height;
        _px = new Color32[width * height];
    }

    public void Fill(Color c) => Array.Fill(_px, (Color32)c);

    /// <summary>
    /// Rows run from y0 up to but not including y1, and a negative y1 means the full height. The
    /// divisor is y1 - y0 - 1 so that the last row gets exactly the bottom colour: for 0 to 200,
    /// row 199 gives 199/199 = 1. Max keeps a one-row gradient from dividing by zero.
    /// </summary>
    public void VerticalGradient(Color top, Color bottom, int y0 = 0, int y1 = -1)
    {
        if (y1 < 0) y1 = height;
        for (int y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
        {
            var c = (Color32)Color.Lerp(top, bottom, (y - y0) / (float)Math.Max(1, y1 - y0 - 1));
            for (int x = 0; x < width; x++) _px[y * width + x] = c;
        }
    }

    public void Blend(int x, int y, Color c)
    {
        // A negative coordinate cast to uint becomes huge, so one comparison per axis rejects both
        // sides. Circle and Ring rely on this, as they do not clip their loops.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        ref var d = ref _px[y * width + x];
        if (c.a >= 0.999f) { d = c; return; }
        Color under = d;
        // Source-over blending with colours not premultiplied by alpha, hence the division by outA
        // below. Half-opaque red over a clear pixel gives outA = 0.5 and still full red, so soft
        // edges on a transparent canvas do not darken.
        float a = c.a, outA = a + under.a * (1 - a);
        d = outA <= 0f ? Color.clear : new Color(
            (c.r * a + under.r * under.a * (1 - a)) / outA,
            (c.g * a + under.g * under.a * (1 - a)) / outA,
            (c.b * a + under.b * under.a * (1 - a)) / outA, outA);
    }

    public void Rect(float x, float y, float w, float h, Color c)
    {
        // Rounds both edges rather than the width, so rectangles sharing an edge value meet
        // without gap or overlap. For x = 10.4 and w = 5.2, columns 10 to 15 are filled.
        int x0 = (int)MathF.Round(x), y0 = (int)MathF.Round(y), x1 = (int)MathF.Round(x + w), y1 = (int)MathF.Round(y + h);
        for (int py = Math.Max(0, y0); py < Math.Min(height, y1); py++)
            for (int px = Math.Max(0, x0); px < Math.Min(width, x1); px++) Blend(px, py, c);
    }

    /// <summary>A filled circle with a one-pixel soft edge.</summary>
    public void Circle(float cx, float cy, float r, Color c)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Coverage falls from 1 to 0 across the pixel at the rim: with r = 10, a distance
                // of 9.5 gives 1, 10 gives 0.5 and 10.5 gives 0.
                float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover > 0f) Blend(x, y, c.WithAlpha(c.a * cover));
            }
    }

    public void Ring(float cx, float cy, float r, float thickness, Color c)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // The band lies inside r, and the nearer of its two edges sets the coverage. With
                // r = 78 and thickness 5, distance 75.5 is fully covered and 73 is half covered.
                float cover = Math.Clamp(MathF.Min(r - d, d - (r - thickness)) + 0.5f, 0f, 1f);
                if (cover > 0f) Blend(x, y, c.WithAlpha(c.a * cover));
            }
    }

    /// <summary>A filled polygon (even-odd rule), points in pixels.</summary>
    public void Polygon(ReadOnlySpan<Vector2> pts, Color c)
    {
        if (pts.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        // An edge crosses a row at most once, so one slot per point is enough. The buffer is on
        // the stack, so keep point lists short.
        Span<float> xs = stackalloc float[pts.Length];
        for (int y = Math.Max(0, (int)minY); y <= Math.Min(height - 1, (int)maxY); y++)
        {
            float sy = y + 0.5f;
            int n = 0;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                // Including one end and excluding the other counts a corner lying exactly on the
                // row once when the outline passes through it. Horizontal edges never match, which
                // keeps the division below from having a zero divisor.
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs[n++] = a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X);
            }
            // Sorted crossings pair up as enter and leave, and the loop below fills between each
            // pair.
            xs[..n].Sort();
            for (int i = 0; i + 1 < n; i += 2)
                for (int x = Math.Max(0, (int)MathF.Round(xs[i])); x < Math.Min(width, (int)MathF.Round(xs[i + 1])); x++) Blend(x, y, c);
        }
    }

    /// <summary>
    /// Give the corners in order round the outline; a crossed order fills a bow tie.
    /// </summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Polygon([a, b, c, d], color);

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Polygon([a, b, c], color);

    /// <summary>A thick straight stroke.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var dir = b - a;
        // A stroke shorter than 0.001 has no usable direction to normalise, so nothing is drawn.
        if (dir.LengthSquared() < 1e-6f) return;
        // The normal is half the thickness long, so the stroke is centred on a to b, with square
        // ends that stop at those points.
        var n = Vector2.Normalize(new Vector2(-dir.Y, dir.X)) * (thickness * 0.5f);
        Quad(a + n, b + n, b - n, a - n, c);
    }

    /// <summary>A chequered rectangle of square cells.</summary>
    public void Checker(float x, float y, float w, float h, float cell, Color one, Color two)
    {
        for (int py = Math.Max(0, (int)y); py < Math.Min(height, (int)(y + h)); py++)
            for (int px = Math.Max(0, (int)x); px < Math.Min(width, (int)(x + w)); px++)
            {
                // Cells are counted from (x, y), not from the canvas corner, so the top-left cell
                // has colour one even when the pattern is moved.
                bool odd = (((int)((px - x) / cell) + (int)((py - y) / cell)) & 1) == 1;
                Blend(px, py, odd ? two : one);
            }
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for scattering stars and trees; keeps the game's own random sequence untouched.</summary>
    public static float Hash(int i)
    {
        // Relies on uint multiplication wrapping. The same index gives the same value, so callers
        // add different offsets to get unrelated positions, sizes and tints.
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        // Keeps 24 bits, which a float holds exactly; both 0 and 1 can occur.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(width, height) { name = name, repeat = false };
        var rows = new Color32[_px.Length];
        // Row 0 lands in the last row and the painter's own buffer stays unflipped, so painting
        // can continue after this call.
        for (int y = 0; y < height; y++) Array.Copy(_px, y * width, rows, (height - 1 - y) * width, width);
        tex.SetPixels32(rows);
        return tex;
    }

    /// <summary>The colour at a point, top-left origin (tests look at drawn pictures through it).</summary>
    public Color32 this[int x, int y] => _px[y * width + x];
}
