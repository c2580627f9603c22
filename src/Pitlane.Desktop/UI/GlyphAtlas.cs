namespace Pitlane.Desktop.UI;

using Raylib_cs;

/// <summary>
/// Lays a font's glyph pictures into one atlas: tallest first, in shelves, each with
/// <c>padding</c> empty texels all round, in the smallest power-of-two square (or double-wide
/// rectangle) they fit. The loader's own atlas gives every glyph a row of the full font height, so
/// the fallback font filled a texture twice the size it needs, and the driver keeps a copy of it.
/// The ink is white with its coverage as alpha, as the loader makes it.
/// </summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>The atlas (one level) and, in <paramref name="recs"/>, each glyph's place in it, allocated as raylib frees a font's.</summary>
    public static Raylib_cs.Image Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        var order = new int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        // Stable: glyphs of one height keep their order, so the layout is the same every run.
        var sorted = order.OrderByDescending(i => glyphs[i].Image.Height).ToArray();
        var x = new int[count];
        var y = new int[count];
        int width = 64, height = 64;
        while (!Place(glyphs, sorted, padding, width, height, x, y))
        {
            if (width == height) width *= 2;
            else height *= 2;
        }

        long texels = (long)width * height;
        var data = (byte*)Raylib.MemAlloc((uint)(texels * 2));
        for (long i = 0; i < texels; i++)
        {
            data[2 * i] = 255;
            data[2 * i + 1] = 0;
        }
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            recs[i] = new Rectangle(x[i], y[i], image.Width, image.Height);
            if (image.Data == null) continue;
            var source = (byte*)image.Data;
            for (int row = 0; row < image.Height; row++)
            {
                byte* to = data + ((long)(y[i] + row) * width + x[i]) * 2 + 1;
                byte* from = source + (long)row * image.Width;
                for (int col = 0; col < image.Width; col++) to[col * 2] = from[col];
            }
        }
        return new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Shelf by shelf, left to right; false when the glyphs do not all fit in <paramref name="width"/> × <paramref name="height"/>.</summary>
    private static bool Place(GlyphInfo* glyphs, int[] order, int padding, int width, int height, int[] x, int[] y)
    {
        int cx = padding, cy = padding, shelf = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
            if (w + 2 * padding > width) return false;
            if (cx + w + padding > width)
            {
                cx = padding;
                cy += shelf + 2 * padding;
                shelf = 0;
            }
            if (cy + h + padding > height) return false;
            x[i] = cx;
            y[i] = cy;
            cx += w + 2 * padding;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }
}
