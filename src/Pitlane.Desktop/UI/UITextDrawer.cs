namespace Pitlane.Desktop.UI;

using Raylib_cs;
using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Font = Raylib_cs.Font;

/// <summary>
/// Lays out and draws interface text without allocating: lines break at newlines and, when a
/// line is wider than its rectangle, between words; the block is aligned inside the rectangle.
/// </summary>
public sealed unsafe class UITextDrawer
{
    private struct Line { public int start, end; public float width; }

    private readonly List<Line> _lines = new();
    private bool _wrapped;
    private Font _font;
    private readonly UIFont _fonts;

    public UITextDrawer(UIFont fonts)
    {
        _fonts = fonts;
        _font = fonts.font;
    }

    /// <summary>Compiles the line list's members (generic code over this struct is never compiled ahead of time).</summary>
    internal static void WarmUpCollections() => Rendering.FirstFrameWarmUp.Exercise(new List<Line>());

    public Font font => _font;

    // The fallback is drawn larger, so its capitals stand as tall as the pixel font's (0.58 against 0.7 of the size).
    private const float FallbackScale = 1.2f;

    /// <summary>Which font draws <paramref name="codepoint"/>, the codepoint it draws (the replacement glyph when neither font has it) and the size factor.</summary>
    private bool UseFallback(ref int codepoint)
    {
        if (_fonts.Covers(codepoint) || _fonts.fallback.Texture.Id == 0) return false;
        var f = _fonts.fallback;
        int index = Raylib.GetGlyphIndex(f, codepoint);
        if (f.Glyphs[index].Value != codepoint) codepoint = UIFont.Replacement;
        return true;
    }

    /// <summary>Gap between glyphs at <paramref name="size"/> pixels, never under one whole pixel.</summary>
    private static float Gap(float size) => MathF.Max(1f, MathF.Round(size * 0.0225f));

    public float LineHeight(float size) => size * 1.2f;

    /// <summary>Text size in pixels from which glyphs keep a pixel for each stem (6: a three-stem letter then takes half the size).</summary>
    private const float MinStemSize = 6f;

    /// <summary>
    /// Width in whole pixels the pixel font's glyph <paramref name="index"/> is drawn at: rounded
    /// down, so the extra gap costs a line little more width than the screens were laid out for,
    /// but a one-pixel glyph (i, l, the full stop) keeps its stroke's rounded width, and a glyph
    /// with more stems than that leaves pixels for ("m", "w" in small labels) keeps its own pixel
    /// width, one window pixel for each of its pixels, so "view 900 m" never reads "vieu 900 n".
    /// </summary>
    private float InkWidth(int index, float size)
    {
        float stroke = MathF.Round(size / _fonts.pixelRows);
        float width = MathF.Max(1f, MathF.Max(stroke, MathF.Floor(_font.Recs[index].Width * size / _font.BaseSize)));
        // Below MinStemSize every letter would need more width than the layout has: no stems kept.
        if (width >= _fonts.RunsAcross(index) || size < MinStemSize) return width;
        return MathF.Round(_font.Recs[index].Width * _fonts.pixelRows / _font.BaseSize);
    }

    // Pixel-font glyphs stand on whole pixels with at least one clear pixel between them: at small
    // sizes the one-pixel strokes (i, l, the full stop) otherwise run into their neighbours.
    private float Advance(int codepoint, float size)
    {
        if (UseFallback(ref codepoint))
        {
            var f = _fonts.fallback;
            int fi = Raylib.GetGlyphIndex(f, codepoint);
            float scale = size * FallbackScale / f.BaseSize;
            float adv = f.Glyphs[fi].AdvanceX;
            return MathF.Round((adv == 0 ? f.Recs[fi].Width : adv) * scale) + Gap(size);
        }
        return InkWidth(Raylib.GetGlyphIndex(_font, codepoint), size) + Gap(size);
    }

    private float Width(ReadOnlySpan<char> s, int start, int end, float size)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += Advance(s[i], size);
        return end > start ? w - Gap(size) : 0f;
    }

    /// <summary>Draws <paramref name="s"/> in the window rectangle <paramref name="box"/> at <paramref name="size"/> window pixels.</summary>
    public void Draw(ReadOnlySpan<char> s, Rectangle box, float size, TextAnchor alignment, Raylib_cs.Color color, bool shadow)
    {
        if (s.IsEmpty || size < 1f) return;
        Layout(s, box.Width, size);
        // A label whose words had to wrap and then spill out of its box is drawn a little smaller
        // instead, down to three quarters: a short box at a small window keeps its one line.
        for (float smallest = size * 0.75f; _wrapped && BlockHeight(size) > box.Height + 0.5f && size * 0.94f >= smallest;)
        {
            size *= 0.94f;
            Layout(s, box.Width, size);
        }
        float lineHeight = LineHeight(size);
        float blockHeight = BlockHeight(size);
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float y = row == 0 ? box.Y : row == 1 ? box.Y + (box.Height - blockHeight) * 0.5f : box.Y + box.Height - blockHeight;
        float shadowOffset = Math.Clamp(size * 0.05f, 1f, 4f);
        var shadowColor = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float x = column == 0 ? box.X : column == 1 ? box.X + (box.Width - line.width) * 0.5f : box.X + box.Width - line.width;
            if (shadow) DrawRun(s, line.start, line.end, x + shadowOffset, y + shadowOffset, size, shadowColor);
            DrawRun(s, line.start, line.end, x, y, size, color);
            y += lineHeight;
        }
    }

    private void DrawRun(ReadOnlySpan<char> s, int start, int end, float x, float y, float size, Raylib_cs.Color color)
    {
        x = MathF.Round(x);
        y = MathF.Round(y);
        float height = MathF.Max(1f, MathF.Round(size));
        for (int i = start; i < end; i++)
        {
            int cp = s[i];
            float advance = Advance(cp, size);
            if (cp != ' ')
            {
                if (UseFallback(ref cp))
                {
                    // Raised so both fonts share a baseline.
                    Raylib.DrawTextCodepoint(_fonts.fallback, cp, new Vector2(x, MathF.Round(y - size * 0.08f)), size * FallbackScale, color);
                }
                else
                {
                    int index = Raylib.GetGlyphIndex(_font, cp);
                    var dst = new Rectangle(x, y, InkWidth(index, size), height);
                    Raylib.DrawTexturePro(_font.Texture, _font.Recs[index], dst, Vector2.Zero, 0f, color);
                }
            }
            x += advance;
        }
    }

    private float BlockHeight(float size) => _lines.Count * LineHeight(size) - (LineHeight(size) - size);

    private void Layout(ReadOnlySpan<char> s, float maxWidth, float size)
    {
        _lines.Clear();
        _wrapped = false;
        int lineStart = 0;
        while (lineStart <= s.Length)
        {
            int newline = s.Slice(lineStart).IndexOf('\n');
            if (newline >= 0) newline += lineStart;
            int paraEnd = newline < 0 ? s.Length : newline;
            BreakParagraph(s, lineStart, paraEnd, maxWidth, size);
            if (newline < 0) break;
            lineStart = newline + 1;
        }
    }

    private void BreakParagraph(ReadOnlySpan<char> s, int start, int end, float maxWidth, float size)
    {
        while (true)
        {
            float full = Width(s, start, end, size);
            if (full <= maxWidth + 0.5f || maxWidth <= 0f)
            {
                _lines.Add(new Line { start = start, end = end, width = full });
                return;
            }
            // Take words while they fit; a single word wider than the box goes on a line of its own.
            int lastBreak = -1;
            for (int i = start + 1; i < end; i++)
            {
                if (s[i] != ' ') continue;
                if (Width(s, start, i, size) > maxWidth + 0.5f) break;
                lastBreak = i;
            }
            if (lastBreak < 0)
            {
                int space = s.Slice(start + 1, end - start - 1).IndexOf(' ');
                if (space >= 0) space += start + 1;
                if (space < 0) { _lines.Add(new Line { start = start, end = end, width = full }); return; }
                lastBreak = space;
            }
            _lines.Add(new Line { start = start, end = lastBreak, width = Width(s, start, lastBreak, size) });
            _wrapped = true;
            start = lastBreak + 1;
            while (start < end && s[start] == ' ') start++;
            if (start >= end) return;
        }
    }
}
