namespace Pitlane.Game.Content.Textures;

using Pitlane.Game.Content;

using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>
/// The pictures behind the loading bar: race scenes painted by code, each made (or read from the
/// content cache) the first time it is shown and then shared by every scene. A scene's loading
/// page only holds places for them: a race that is never left reads none (they are 0.9 MB each).
/// </summary>
public static class LoadingPictures
{
    public const int Width = 640, Height = 360;

    public static readonly string[] Names = ["Loading dusk circuit", "Loading night race", "Loading track map", "Loading mountain pass"];
    private static readonly Func<Texture2D>[] Painters = [DuskCircuit, NightRace, TrackMap, MountainPass];
    private static readonly Texture2D[] Made = new Texture2D[Names.Length];

    public static int Count => Names.Length;

    /// <summary>Picture <paramref name="index"/> (of <see cref="Count"/>), made the first time it is asked for.</summary>
    public static Texture2D Get(int index) => Made[index] ??= Kept(Names[index], Painters[index]);

    public static Texture2D[] All
    {
        get
        {
            var all = new Texture2D[Count];
            for (int i = 0; i < all.Length; i++) all[i] = Get(i);
            return all;
        }
    }

    /// <summary>A picture from the content cache of an earlier run, painted only when it is not there.</summary>
    private static Texture2D Kept(string name, Func<Texture2D> paint)
    {
        var tex = new Texture2D(Width, Height) { name = name, repeat = false };
        tex.SetPixels32(ContentCache.Get(name, () => paint().PixelSpan.ToArray()));
        return tex;
    }

    private static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);

    /// <summary>A straight towards a setting sun, kerbs on both sides, a car from behind.</summary>
    public static Texture2D DuskCircuit()
    {
        var p = new PixelPainter(Width, Height);
        p.VerticalGradient(Rgb(40, 30, 90), Rgb(250, 140, 60), 0, 200);
        p.VerticalGradient(Rgb(50, 90, 50), Rgb(30, 60, 30), 200, Height);
        p.Circle(320, 190, 46, Rgb(255, 220, 120));
        p.Polygon([new(0, 200), new(90, 165), new(180, 190), new(260, 170), new(380, 200), new(470, 160), new(560, 185), new(640, 170), new(640, 205), new(0, 205)], Rgb(60, 40, 70));
        Road(p, 320, 200, 8, 560);
        Car(p, 320, 300, 1.3f, Rgb(200, 30, 30));
        return p.ToTexture("Loading dusk circuit");
    }

    /// <summary>Floodlit straight with a grandstand and two cars side by side.</summary>
    public static Texture2D NightRace()
    {
        var p = new PixelPainter(Width, Height);
        p.VerticalGradient(Rgb(5, 8, 25), Rgb(25, 35, 70), 0, 190);
        for (int i = 0; i < 90; i++) p.Rect(PixelPainter.Hash(i) * Width, PixelPainter.Hash(i + 500) * 150, 2, 2, Color.white.WithAlpha(0.4f + 0.6f * PixelPainter.Hash(i + 900)));
        p.Rect(0, 190, Width, Height - 190, Rgb(20, 35, 25));
        // Grandstand with a crowd of coloured dots.
        p.Quad(new(20, 190), new(250, 190), new(250, 120), new(20, 150), Rgb(60, 60, 75));
        for (int i = 0; i < 160; i++)
        {
            float x = 30 + PixelPainter.Hash(i + 2000) * 210, y = 150 + PixelPainter.Hash(i + 3000) * 36;
            p.Circle(x, y, 2, Color.Lerp(Rgb(230, 60, 60), Rgb(250, 230, 90), PixelPainter.Hash(i + 4000)));
        }
        foreach (float x in new[] { 120f, 520f })
        {
            p.Rect(x - 3, 60, 6, 130, Rgb(120, 120, 130));
            p.Rect(x - 26, 52, 52, 14, Rgb(200, 200, 210));
            p.Polygon([new(x - 26, 66), new(x + 26, 66), new(x + 120, 300), new(x - 120, 300)], Rgb(255, 255, 220).WithAlpha(0.08f));
        }
        Road(p, 320, 190, 10, 620);
        Car(p, 250, 290, 1.1f, Rgb(30, 120, 220));
        Car(p, 400, 270, 0.95f, Rgb(240, 200, 30));
        return p.ToTexture("Loading night race");
    }

    /// <summary>A bird's-eye map of a closed circuit with the start line and the field strung out.</summary>
    public static Texture2D TrackMap()
    {
        var p = new PixelPainter(Width, Height);
        p.Fill(Rgb(45, 110, 55));
        for (int i = 0; i < 60; i++) p.Circle(PixelPainter.Hash(i + 7000) * Width, PixelPainter.Hash(i + 8000) * Height, 6 + 8 * PixelPainter.Hash(i + 9000), Rgb(30, 80, 40));
        const int n = 96;
        Span<Vector2> line = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n * MathF.Tau;
            float r = 1f + 0.18f * MathF.Sin(3 * t) + 0.08f * MathF.Cos(5 * t);
            line[i] = new Vector2(320 + 230 * r * MathF.Cos(t), 180 + 120 * r * MathF.Sin(t));
        }
        for (int i = 0; i < n; i++) p.Line(line[i], line[(i + 1) % n], 34, Rgb(230, 230, 230));
        for (int i = 0; i < n; i++) p.Line(line[i], line[(i + 1) % n], 26, Rgb(70, 70, 78));
        for (int i = 0; i < n; i += 2) p.Line(line[i], line[(i + 1) % n], 2, Rgb(235, 235, 235));
        for (int i = 0; i < n; i++) { p.Circle(line[i].X, line[i].Y, 13, Rgb(70, 70, 78)); }
        p.Checker(line[0].X - 14, line[0].Y - 4, 28, 8, 4, Color.white, Color.black);
        Color[] field = [Rgb(200, 30, 30), Rgb(30, 120, 220), Rgb(240, 200, 30), Rgb(240, 240, 240), Rgb(40, 200, 90)];
        for (int i = 0; i < field.Length; i++) { var at = line[6 + i * 5]; p.Circle(at.X, at.Y, 6, field[i]); }
        return p.ToTexture("Loading track map");
    }

    /// <summary>A road winding up between snowy peaks and pine trees.</summary>
    public static Texture2D MountainPass()
    {
        var p = new PixelPainter(Width, Height);
        p.VerticalGradient(Rgb(90, 160, 230), Rgb(200, 230, 250), 0, 220);
        p.Rect(0, 220, Width, Height - 220, Rgb(70, 130, 60));
        float[] peaks = [60, 200, 330, 470, 600];
        for (int i = 0; i < peaks.Length; i++)
        {
            float x = peaks[i], top = 60 + 50 * PixelPainter.Hash(i + 100), half = 110 + 40 * PixelPainter.Hash(i + 200);
            p.Triangle(new(x, top), new(x + half, 225), new(x - half, 225), Rgb(110, 110, 130));
            p.Triangle(new(x, top), new(x + half * 0.3f, top + 45), new(x - half * 0.3f, top + 45), Color.white);
        }
        // The road: a ribbon narrowing with distance along an S-curve.
        const int steps = 40;
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            Vector2 c0 = Curve(t0), c1 = Curve(t1);
            float w0 = 170 * (1 - t0) + 8, w1 = 170 * (1 - t1) + 8;
            p.Quad(new(c0.X - w0, c0.Y), new(c0.X + w0, c0.Y), new(c1.X + w1, c1.Y), new(c1.X - w1, c1.Y), Rgb(75, 75, 82));
            if (i % 2 == 0) p.Quad(new(c0.X - 3 * (1 - t0) - 1, c0.Y), new(c0.X + 3 * (1 - t0) + 1, c0.Y), new(c1.X + 3 * (1 - t1) + 1, c1.Y), new(c1.X - 3 * (1 - t1) - 1, c1.Y), Rgb(240, 220, 80));
        }
        for (int i = 0; i < 30; i++)
        {
            float x = PixelPainter.Hash(i + 300) * Width, y = 235 + PixelPainter.Hash(i + 400) * 110, s = 10 + (y - 220) * 0.25f;
            if (MathF.Abs(x - Curve((Height - y) / 140f).X) < s * 4) continue;
            p.Rect(x - s * 0.12f, y, s * 0.24f, s * 0.5f, Rgb(90, 60, 30));
            p.Triangle(new(x, y - s * 1.6f), new(x + s * 0.7f, y), new(x - s * 0.7f, y), Rgb(25, 85, 40));
        }
        Car(p, 400, 318, 0.9f, Rgb(240, 120, 20));
        return p.ToTexture("Loading mountain pass");

        static Vector2 Curve(float t) => new(320 + 120 * MathF.Sin(t * 5f) * (1 - t) * 1.2f, 360 - t * 140);
    }

    /// <summary>A straight road in perspective from the bottom of the picture to a vanishing point, with kerbs and a dashed centre line.</summary>
    private static void Road(PixelPainter p, float vx, float vy, float farHalf, float nearHalf)
    {
        float bottom = p.height;
        p.Quad(new(vx - farHalf, vy), new(vx + farHalf, vy), new(vx + nearHalf, bottom), new(vx - nearHalf, bottom), Rgb(60, 60, 66));
        const int stripes = 14;
        for (int i = 0; i < stripes; i++)
        {
            // Stripes shrink towards the horizon: place them on a 1/z scale.
            float z0 = 1f + i * 0.6f, z1 = 1f + (i + 1) * 0.6f;
            float y0 = vy + (bottom - vy) / z0, y1 = vy + (bottom - vy) / z1;
            float h0 = farHalf + (nearHalf - farHalf) / z0, h1 = farHalf + (nearHalf - farHalf) / z1;
            var kerb = i % 2 == 0 ? Rgb(220, 30, 30) : Color.white;
            float k0 = h0 * 0.08f, k1 = h1 * 0.08f;
            p.Quad(new(vx - h0 - k0, y0), new(vx - h0 + k0, y0), new(vx - h1 + k1, y1), new(vx - h1 - k1, y1), kerb);
            p.Quad(new(vx + h0 - k0, y0), new(vx + h0 + k0, y0), new(vx + h1 + k1, y1), new(vx + h1 - k1, y1), kerb);
            if (i % 2 == 0)
            {
                float d0 = h0 * 0.02f + 0.5f, d1 = h1 * 0.02f + 0.5f;
                p.Quad(new(vx - d0, y0), new(vx + d0, y0), new(vx + d1, y1), new(vx - d1, y1), Rgb(240, 240, 240));
            }
        }
    }

    /// <summary>A car seen from behind, centred at (x, y) on its wheels' baseline.</summary>
    internal static void Car(PixelPainter p, float x, float y, float s, Color body)
    {
        var dark = Rgb(20, 20, 24);
        p.Rect(x - 62 * s, y - 18 * s, 22 * s, 20 * s, dark);
        p.Rect(x + 40 * s, y - 18 * s, 22 * s, 20 * s, dark);
        p.Polygon([new(x - 66 * s, y - 10 * s), new(x + 66 * s, y - 10 * s), new(x + 62 * s, y - 42 * s), new(x - 62 * s, y - 42 * s)], body);
        p.Polygon([new(x - 44 * s, y - 42 * s), new(x + 44 * s, y - 42 * s), new(x + 32 * s, y - 68 * s), new(x - 32 * s, y - 68 * s)], Color.Lerp(body, Color.black, 0.15f));
        p.Polygon([new(x - 38 * s, y - 45 * s), new(x + 38 * s, y - 45 * s), new(x + 29 * s, y - 64 * s), new(x - 29 * s, y - 64 * s)], Rgb(40, 60, 80));
        p.Rect(x - 60 * s, y - 36 * s, 24 * s, 8 * s, Rgb(255, 60, 40));
        p.Rect(x + 36 * s, y - 36 * s, 24 * s, 8 * s, Rgb(255, 60, 40));
        p.Rect(x - 18 * s, y - 24 * s, 36 * s, 9 * s, Rgb(230, 230, 230));
        p.Rect(x - 70 * s, y - 50 * s, 140 * s, 6 * s, dark);
    }
}
