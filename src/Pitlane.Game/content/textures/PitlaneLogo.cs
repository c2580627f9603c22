/*
 * Paints the badge back to front on a transparent canvas: flag, pole, streaks, tyre, rim, spokes
 * and hub. Each layer hides the loose ends of the one before, so reordering the calls changes the
 * picture. Texture keeps one shared result, while Create paints a new texture on every call.
 */
namespace Pitlane.Game.Content.Textures;

using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>The game's badge: a tyre and rim over a chequered flag, with speed streaks. Transparent around it.</summary>
public static class PitlaneLogo
{
    public const int Size = 256;
    private static Texture2D _texture;

    public static Texture2D Texture => _texture ??= Create();

    public static Texture2D Create()
    {
        var p = new PixelPainter(Size, Size);
        p.Fill(Color.clear);
        // Flag behind the wheel, waving: cells sheared along a sine.
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 8; col++)
            {
                // The left edge takes its wave height from col and the right edge from col + 1, so
                // neighbouring cells join without a step. In row 0, cell 0 runs from y = 34 to
                // about 39.2, where cell 1 begins.
                float x0 = 96 + col * 18, y0 = 34 + row * 18 + 8 * MathF.Sin(col * 0.7f);
                float y1 = 34 + row * 18 + 8 * MathF.Sin((col + 1) * 0.7f);
                var c = ((row + col) & 1) == 0 ? Color.white : Color.FromBytes(20, 20, 24);
                p.Quad(new(x0, y0), new(x0 + 18, y1), new(x0 + 18, y1 + 18), new(x0, y0 + 18), c);
            }
        p.Rect(92, 30, 6, 170, Color.FromBytes(180, 180, 190));
        // Speed streaks to the left.
        for (int i = 0; i < 4; i++)
            p.Line(new Vector2(6 + i * 10, 120 + i * 22), new Vector2(80, 120 + i * 22), 7 - i, Color.FromBytes(250, 150, 30).WithAlpha(0.9f - i * 0.15f));
        // Tyre, rim and spokes.
        const float cx = 118, cy = 160;
        // Covers the streaks' right ends at x = 80, since the tyre reaches left to x = 40.
        p.Circle(cx, cy, 78, Color.FromBytes(24, 24, 28));
        p.Ring(cx, cy, 78, 5, Color.FromBytes(60, 60, 66));
        for (int i = 0; i < 24; i++)
        {
            float a = i / 24f * MathF.Tau;
            p.Line(new(cx + 64 * MathF.Cos(a), cy + 64 * MathF.Sin(a)), new(cx + 76 * MathF.Cos(a), cy + 76 * MathF.Sin(a)), 4, Color.FromBytes(44, 44, 50));
        }
        p.Circle(cx, cy, 52, Color.FromBytes(200, 205, 215));
        p.Circle(cx, cy, 44, Color.FromBytes(150, 155, 165));
        for (int i = 0; i < 5; i++)
        {
            // With y pointing down, subtracting a quarter turn aims the first spoke straight up.
            float a = i / 5f * MathF.Tau - MathF.PI / 2;
            // Length 46 overlaps the lighter rim, which starts at radius 44, so no gap shows
            // there.
            p.Line(new(cx, cy), new(cx + 46 * MathF.Cos(a), cy + 46 * MathF.Sin(a)), 12, Color.FromBytes(215, 220, 230));
        }
        // Hides the point where the five spokes cross.
        p.Circle(cx, cy, 14, Color.FromBytes(230, 40, 40));
        p.Circle(cx, cy, 5, Color.FromBytes(40, 40, 44));
        return p.ToTexture("Pitlane logo");
    }
}
