namespace Pitlane.Game.Content.Textures;

using Pitlane.Game.Content;

using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Rendering;

/// <summary>
/// The eleven paint jobs of cars 0 to 10, drawn once by code and shared by the race and the garage.
/// The body's texture coordinates run u from the tail (0) to the nose (1) and v round the body from
/// the underside (0) over the right flank (about 0.25) and the roof (0.5) to the left flank (0.75),
/// so a band of constant v is a stripe along the car.
/// </summary>
public static class CarPaintTextures
{
    public const int Count = 11;
    public const int Size = 256;

    private static Texture2D[] _all;

    /// <summary>
    /// All eleven textures, by car index. Each paints itself when first drawn and lets its pixels
    /// go once on the card (made again from the content cache if it is ever uploaded again), so the
    /// paints a race or the garage never shows cost next to nothing.
    /// </summary>
    public static Texture2D[] All
    {
        get
        {
            if (_all != null) return _all;
            var all = new Texture2D[Count];
            for (int i = 0; i < Count; i++) all[i] = Paint(i);
            _all = all;
            return _all;
        }
    }

    /// <summary>The paint of car <paramref name="carIndex"/> (indices outside 0..10 wrap round), painted now so a race's first frame does not.</summary>
    public static Texture2D Get(int carIndex)
    {
        var tex = All[((carIndex % Count) + Count) % Count];
        _ = tex.PixelSpan;
        return tex;
    }

    /// <summary>Main colour of each paint (for menus and the minimap).</summary>
    public static Color BaseColor(int carIndex) => Designs[((carIndex % Count) + Count) % Count].paint;

    private readonly record struct Design(string name, Color paint, Color accent, Pattern pattern);

    private enum Pattern { TwinStripes, WideStripe, CheckerSide, PinStripes, Flames, Tricolour, Hatching, GoldLines, Fade, Dots, Carbon }

    private static readonly Design[] Designs =
    {
        new("Scarlet", C(200, 24, 30), C(245, 245, 245), Pattern.TwinStripes),
        new("Ocean", C(22, 70, 190), C(240, 240, 240), Pattern.WideStripe),
        new("Wasp", C(245, 200, 20), C(20, 20, 20), Pattern.CheckerSide),
        new("Forest", C(20, 120, 55), C(235, 235, 220), Pattern.PinStripes),
        new("Inferno", C(25, 25, 28), C(255, 120, 20), Pattern.Flames),
        new("Tricolore", C(240, 240, 240), C(30, 60, 170), Pattern.Tricolour),
        new("Tangerine", C(245, 110, 20), C(25, 25, 25), Pattern.Hatching),
        new("Royal", C(90, 30, 140), C(230, 190, 60), Pattern.GoldLines),
        new("Silverline", C(180, 185, 192), C(200, 20, 30), Pattern.Fade),
        new("Lagoon", C(20, 150, 150), C(250, 250, 250), Pattern.Dots),
        new("Aurum", C(200, 160, 50), C(20, 20, 22), Pattern.Carbon),
    };

    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    private static Texture2D Paint(int index)
    {
        var d = Designs[index];
        string name = "Paint " + index + " " + d.name;
        return new Texture2D(Size, Size, () => ContentCache.Get(name, () =>
        {
            var pixels = new Color32[Size * Size];
            for (int y = 0; y < Size; y++)
            {
                float v = (y + 0.5f) / Size;
                for (int x = 0; x < Size; x++)
                {
                    float u = (x + 0.5f) / Size;
                    pixels[y * Size + x] = Shade(d, u, v);
                }
            }
            return pixels;
        })) { name = name, repeat = false };
    }

    /// <summary>Colour of the paint at body coordinates (u, v).</summary>
    private static Color Shade(Design d, float u, float v)
    {
        // Distance from the roof line and from each flank's centre line, in v units.
        float roof = MathF.Abs(v - 0.5f);
        float flank = MathF.Min(MathF.Abs(v - 0.25f), MathF.Abs(v - 0.75f));
        var paint = d.paint;
        var accent = d.accent;
        switch (d.pattern)
        {
            case Pattern.TwinStripes:
                if (roof > 0.015f && roof < 0.045f) return accent;
                break;
            case Pattern.WideStripe:
                if (roof < 0.05f) return accent;
                if (roof < 0.06f) return paint * 0.6f;
                break;
            case Pattern.CheckerSide:
                if (flank < 0.04f)
                {
                    int cu = (int)(u * 32f), cv = (int)(v * 100f);
                    return ((cu + cv) & 1) == 0 ? accent : paint;
                }
                if (roof < 0.02f) return accent;
                break;
            case Pattern.PinStripes:
                if (MathF.Abs(flank - 0.03f) < 0.006f) return accent;
                if (MathF.Abs(roof - 0.06f) < 0.005f) return accent;
                break;
            case Pattern.Flames:
            {
                // Tongues licking back from the nose along both flanks.
                float fromNose = 1f - u;
                float wave = 0.05f + 0.035f * MathF.Sin(u * 40f) * MathF.Max(0f, 1f - fromNose * 1.4f);
                float reach = MathF.Max(0f, 0.09f - fromNose * 0.11f);
                if (flank < wave + reach && fromNose < 0.75f)
                    return Color.Lerp(accent, new Color(1f, 0.85f, 0.2f), flank / 0.12f);
                break;
            }
            case Pattern.Tricolour:
                if (roof < 0.03f) return accent;
                if (roof < 0.06f) return new Color(0.85f, 0.1f, 0.12f);
                break;
            case Pattern.Hatching:
            {
                if (flank < 0.06f && ((int)((u * 60f + v * 60f)) & 1) == 0) return accent;
                if (roof < 0.01f) return accent;
                break;
            }
            case Pattern.GoldLines:
                if (MathF.Abs(roof - 0.035f) < 0.007f || MathF.Abs(flank) < 0.006f) return accent;
                break;
            case Pattern.Fade:
                // The accent sweeps in from the nose and fades out towards the tail.
                return Color.Lerp(paint, accent, Mathf.SmoothStep(0f, 1f, (u - 0.3f) * 1.6f - roof * 1.2f));
            case Pattern.Dots:
            {
                float cu = u * 24f, cv = v * 40f + (((int)(u * 24f)) & 1) * 0.5f;
                float du = cu - MathF.Floor(cu) - 0.5f, dv = cv - MathF.Floor(cv) - 0.5f;
                if (flank < 0.07f && du * du + dv * dv < 0.08f) return accent;
                break;
            }
            case Pattern.Carbon:
            {
                if (roof < 0.07f)
                {
                    int cu = (int)(u * 96f), cv = (int)(v * 160f);
                    return ((cu + cv) & 1) == 0 ? accent : accent * 1.8f;
                }
                break;
            }
        }
        // A little shading so the flanks do not look flat: darker low on the sides.
        float low = MathF.Min(v, 1f - v);
        float shade = low < 0.12f ? 0.8f + low * 1.6f : 1f;
        var c = paint * shade;
        c.a = 1f;
        return c;
    }
}
