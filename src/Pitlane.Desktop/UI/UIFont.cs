namespace Pitlane.Desktop.UI;

using Raylib_cs;

/// <summary>
/// The interface font, made at start-up from raylib's built-in pixel font: the glyph atlas is
/// enlarged eight times with a smooth filter and its edges re-sharpened, which rounds the pixel
/// steps so large titles look drawn rather than blocky. Letters it lacks (Latin Extended-A, and
/// the Latin-1 places it leaves blank) come from a bundled DejaVu Sans Condensed Bold, and a
/// character neither has shows that font's replacement glyph, never nothing. The pixel font's atlas
/// is made on a worker as soon as the window is open (<see cref="PreparePixelFont"/>); the
/// constructor takes what it made, or makes it there and then when nothing was prepared. The
/// fallback is made the first time a text needs one of its letters: the game's own texts need
/// none, and its glyphs, atlas and the card's copy took about 6 MB. The pixel font's enlarged copies are
/// kept on disk (<see cref="PixelFontCache"/>) and read back while the window opens.
/// </summary>
public sealed unsafe class UIFont : IDisposable
{
    private const int Factor = 8;
    /// <summary>Pixel size the fallback's atlas is drawn at: large enough to stay sharp on a 4K title.</summary>
    private const int FallbackSize = 72;
    public const int Replacement = 0xFFFD;
    private readonly bool _generated;
    private readonly bool[] _drawn = new bool[256];

    public Font font { get; }

    /// <summary>How many of the pixel font's pixels make its line height: one of them is <c>size / pixelRows</c> window pixels.</summary>
    public int pixelRows { get; } = 10;

    /// <summary>The font for what <see cref="font"/> lacks; its texture id is 0 when the file could not be loaded.</summary>
    public Font fallback
    {
        get
        {
            if (!_fallbackLoaded) LoadFallbackNow();
            return _fallback;
        }
    }

    private Font _fallback;
    private bool _fallbackLoaded;

    /// <summary>Makes the fallback and puts it on the card, once, when a letter first needs it.</summary>
    private void LoadFallbackNow()
    {
        if (_fallbackLoaded) return;
        _fallbackLoaded = true;
        _fallback = LoadFallback();
    }

    private byte[] _runs = Array.Empty<byte>();

    /// <summary>
    /// Runs of ink and gap across the busiest row of the pixel font's glyph <paramref name="index"/>
    /// ("m" is stem, gap, stem, gap, stem: 5): drawn in fewer pixels, its stems run together.
    /// </summary>
    public int RunsAcross(int index) => (uint)index < (uint)_runs.Length ? _runs[index] : 1;

    /// <summary>Whether the pixel font has a visible glyph for <paramref name="codepoint"/>.</summary>
    public bool Covers(int codepoint) => codepoint == ' ' || ((uint)codepoint < 256u && _drawn[codepoint]);

    public static readonly string FallbackPath = Path.Combine(AppContext.BaseDirectory, "UI", "Fonts", "DejaVuSansCondensed-Bold.ttf");

    /// <summary>Latin-1 and Latin Extended-A, and the replacement glyph.</summary>
    public static int[] FallbackCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 0x17F; c++) if (c < 0x7F || c >= 0xA0) list.Add(c);
        list.Add(Replacement);
        return list.ToArray();
    }

    /// <summary>The fallback font read and drawn into its atlas (with its smaller copies), not yet on the card.</summary>
    private sealed class FallbackParts
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public int count;
        public Raylib_cs.Image atlas;
    }

    /// <summary>The pixel font's atlas as read from the card, and its enlarged, sharpened copies.</summary>
    private sealed class PixelParts
    {
        public Raylib_cs.Image atlas, sharp;
    }

    private static Task<PixelParts> _pixelWork;
    private static Task<PixelFontCache.Kept?> _keptWork;

    private static string KeptPath => PixelFontCache.PathIn(Pitlane.Game.Content.ContentCache.Folder);

    /// <summary>Starts reading the kept mip chain of the pixel font on a worker; needs no window, so it runs while the window opens.</summary>
    public static void PrepareKeptPixelFont()
    {
        _keptWork ??= Task.Run(() => PixelFontCache.TryRead(KeptPath));
    }

    /// <summary>Reads the pixel font's atlas back from the card (the window must be open) and starts its enlarged copies on a worker.</summary>
    public static void PreparePixelFont()
    {
        if (_pixelWork != null) return;
        var source = Raylib.GetFontDefault();
        if (source.Texture.Id == 0 || source.GlyphCount <= 0) return;
        var atlas = Raylib.LoadImageFromTexture(source.Texture);
        if (atlas.Data == null) return;
        _pixelWork = Task.Run(() => BuildPixels(atlas));
    }

    /// <summary>The enlarged copies of <paramref name="atlas"/>: the kept ones when they were made from this very atlas, else made now and kept.</summary>
    private static PixelParts BuildPixels(Raylib_cs.Image atlas)
    {
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        ulong source = Pitlane.Game.Content.ContentCache.Checksum(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 4));
        var keptWork = Interlocked.Exchange(ref _keptWork, null);
        var kept = keptWork != null ? keptWork.Result : PixelFontCache.TryRead(KeptPath);
        int w0 = atlas.Width * Factor, h0 = atlas.Height * Factor, levels = MipLevels(w0, h0);
        if (kept is { } k)
        {
            var c = k.chain;
            if (k.sourceHash == source && c.Width == w0 && c.Height == h0 && c.Mipmaps == levels && c.Format == PixelFormat.UncompressedGrayAlpha &&
                k.length == ChainBytes(w0, h0, levels))
                return new PixelParts { atlas = atlas, sharp = c };
            Raylib.UnloadImage(c);
        }
        var sharp = SharpMipChain(atlas);
        PixelFontCache.TryWrite(KeptPath, source, sharp, ChainBytes(w0, h0, levels));
        return new PixelParts { atlas = atlas, sharp = sharp };
    }

    private static int MipLevels(int w0, int h0)
    {
        int levels = 1;
        for (int w = w0, h = h0; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) levels++;
        return levels;
    }

    /// <summary>Bytes of a grey-and-alpha chain of <paramref name="levels"/> halving sizes from <paramref name="w0"/> by <paramref name="h0"/>.</summary>
    private static long ChainBytes(int w0, int h0, int levels)
    {
        long total = 0;
        for (int l = 0, w = w0, h = h0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 2;
        return total;
    }

    public UIFont()
    {
        var source = Raylib.GetFontDefault();
        font = source;
        if (source.BaseSize > 0) pixelRows = source.BaseSize;
        if (source.Texture.Id == 0 || source.GlyphCount <= 0) return;

        PixelParts parts;
        var work = Interlocked.Exchange(ref _pixelWork, null);
        if (work != null) parts = work.Result;
        else
        {
            var read = Raylib.LoadImageFromTexture(source.Texture);
            if (read.Data == null) return;
            parts = BuildPixels(read);
        }
        var atlas = parts.atlas;
        FindDrawnGlyphs(source, atlas);
        var sharp = parts.sharp;
        Raylib.UnloadImage(atlas);
        var texture = Raylib.LoadTextureFromImage(sharp);
        Raylib.UnloadImage(sharp);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);

        int n = source.GlyphCount;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        for (int i = 0; i < n; i++)
        {
            var r = source.Recs[i];
            recs[i] = new Rectangle(r.X * Factor, r.Y * Factor, r.Width * Factor, r.Height * Factor);
            var g = source.Glyphs[i];
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX * Factor, OffsetY = g.OffsetY * Factor, AdvanceX = g.AdvanceX * Factor };
        }
        font = new Font
        {
            BaseSize = source.BaseSize * Factor,
            GlyphCount = n,
            GlyphPadding = source.GlyphPadding * Factor,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        _generated = true;
    }

    /// <summary>
    /// The enlarged atlas with its smaller copies (made here rather than by the driver: software GL
    /// takes a tenth of a second for them). The ink is white, so only its coverage is kept: gray and
    /// alpha, half the memory of colour in the driver, which keeps its own copy. Every copy down to
    /// the font's own pixel size is enlarged from the pixel font and sharpened by itself, not shrunk from the copy above: shrinking blurs
    /// the one-pixel strokes of small labels away. Below that size the copies are plain averages.
    /// </summary>
    private static Raylib_cs.Image SharpMipChain(Raylib_cs.Image pixels)
    {
        int w0 = pixels.Width * Factor, h0 = pixels.Height * Factor;
        int levels = MipLevels(w0, h0);
        long total = ChainBytes(w0, h0, levels);
        var data = (byte*)Raylib.MemAlloc((uint)total);
        long offset = 0;
        var below = default(Raylib_cs.Image);
        for (int l = 0, w = w0, h = h0, factor = Factor; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), factor /= 2)
        {
            Raylib_cs.Image level;
            if (factor >= 1)
            {
                level = Raylib.ImageCopy(pixels);
                if (factor > 1) Raylib.ImageResize(ref level, w, h);
                Sharpen(level, factor > 1);
            }
            else
            {
                level = Raylib.ImageCopy(below);
                Raylib.ImageResize(ref level, w, h);
            }
            var rgba = (byte*)level.Data;
            var grayAlpha = data + offset;
            for (long i = 0, n = (long)w * h; i < n; i++)
            {
                grayAlpha[i * 2] = rgba[i * 4];
                grayAlpha[i * 2 + 1] = rgba[i * 4 + 3];
            }
            offset += (long)w * h * 2;
            if (below.Data != null) Raylib.UnloadImage(below);
            below = level;
        }
        Raylib.UnloadImage(below);
        return new Raylib_cs.Image { Data = data, Width = w0, Height = h0, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>White ink; an enlarged copy has its blurred coverage smooth-stepped around one half: crisp edges, rounded corners.</summary>
    private static void Sharpen(Raylib_cs.Image image, bool enlarged)
    {
        var px = (byte*)image.Data;
        int n = image.Width * image.Height;
        for (int i = 0; i < n; i++)
        {
            float a = px[i * 4 + 3] / 255f;
            if (enlarged)
            {
                a = Math.Clamp((a - 0.38f) / 0.24f, 0f, 1f);
                a = a * a * (3f - 2f * a);
            }
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = 255;
            px[i * 4 + 3] = (byte)(a * 255f + 0.5f);
        }
    }

    private static Font LoadFallback()
    {
        if (!File.Exists(FallbackPath))
        {
            Console.Error.WriteLine($"The interface font {FallbackPath} is missing: letters beyond the basic set will show as boxes");
            return default;
        }
        var parts = BuildFallback();
        if (parts == null) return default;
        var f = new Font
        {
            BaseSize = FallbackSize,
            GlyphCount = parts.count,
            GlyphPadding = GlyphPadding,
            Recs = parts.recs,
            Glyphs = parts.glyphs,
            Texture = Raylib.LoadTextureFromImage(parts.atlas),
        };
        Raylib.UnloadImage(parts.atlas);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>Space the font loader leaves round each glyph in its atlas.</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// What loading the font file at <see cref="FallbackSize"/> makes, done here without the card:
    /// the glyphs and their atlas; then the
    /// atlas's smaller copies (made here rather than by the driver: software GL is slow at them).
    /// </summary>
    private static FallbackParts BuildFallback()
    {
        byte[] file;
        try { file = File.ReadAllBytes(FallbackPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The interface font {FallbackPath} could not be read ({e.Message}): letters beyond the basic set will show as boxes");
            return null;
        }
        var codepoints = FallbackCodepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, FallbackSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int count = codepoints.Length;
        var atlas = GlyphAtlas.Pack(glyphs, count, GlyphPadding, out var recs);
        // Each glyph's own image is only needed to make the atlas: drawing reads the atlas alone.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        Raylib.ImageMipmaps(ref atlas);
        return new FallbackParts { glyphs = glyphs, recs = recs, count = count, atlas = atlas };
    }

    /// <summary>
    /// Marks the pixel font's glyphs that have any ink (some Latin-1 places in it are empty), and
    /// counts each glyph's runs of ink and gap across its busiest row.
    /// </summary>
    private void FindDrawnGlyphs(Font source, Raylib_cs.Image atlas)
    {
        var px = (byte*)atlas.Data;
        _runs = new byte[source.GlyphCount];
        for (int i = 0; i < source.GlyphCount; i++)
        {
            var r = source.Recs[i];
            bool ink = false;
            int most = 1;
            for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            {
                int runs = 0;
                bool previous = false;
                for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                {
                    bool here = px[(y * atlas.Width + x) * 4 + 3] > 0;
                    if (x == (int)r.X || here != previous) runs++;
                    previous = here;
                    ink |= here;
                }
                most = Math.Max(most, runs);
            }
            _runs[i] = (byte)Math.Min(most, 255);
            int cp = source.Glyphs[i].Value;
            if ((uint)cp < 256u) _drawn[cp] = ink;
        }
    }

    public void Dispose()
    {
        if (_fallback.Texture.Id != 0) Raylib.UnloadFont(_fallback);
        if (!_generated) return;
        Raylib.UnloadTexture(font.Texture);
        Raylib.MemFree(font.Recs);
        Raylib.MemFree(font.Glyphs);
    }
}
