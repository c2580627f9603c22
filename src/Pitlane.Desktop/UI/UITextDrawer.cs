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
    private Font _font;

    public UITextDrawer(Font font) => _font = font;

    public Font font { get => _font; set => _font = value; }

    /// <summary>Gap between glyphs at <paramref name="size"/> pixels (the screens are laid out for this width).</summary>
    private static float Spacing(float size) => size * 0.0225f;

    public float LineHeight(float size) => size * 1.2f;

    private float Advance(int codepoint, float size)
    {
        int index = Raylib.GetGlyphIndex(_font, codepoint);
        float scale = size / _font.BaseSize;
        float adv = _font.Glyphs[index].AdvanceX;
        return (adv == 0 ? _font.Recs[index].Width : adv) * scale + Spacing(size);
    }

    private float Width(ReadOnlySpan<char> s, int start, int end, float size)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += Advance(s[i], size);
        return end > start ? w - Spacing(size) : 0f;
    }

    /// <summary>Draws <paramref name="s"/> in the window rectangle <paramref name="box"/> at <paramref name="size"/> window pixels.</summary>
    public void Draw(ReadOnlySpan<char> s, Rectangle box, float size, TextAnchor alignment, Raylib_cs.Color color, bool shadow)
    {
        if (s.IsEmpty || size < 1f) return;
        Layout(s, box.Width, size);
        float lineHeight = LineHeight(size);
        float blockHeight = _lines.Count * lineHeight - (lineHeight - size);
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
        for (int i = start; i < end; i++)
        {
            int cp = s[i];
            if (cp != ' ') Raylib.DrawTextCodepoint(_font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            x += Advance(cp, size);
        }
    }

    private void Layout(ReadOnlySpan<char> s, float maxWidth, float size)
    {
        _lines.Clear();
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
            start = lastBreak + 1;
            while (start < end && s[start] == ' ') start++;
            if (start >= end) return;
        }
    }
}
