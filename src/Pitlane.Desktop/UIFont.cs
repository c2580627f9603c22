using Raylib_cs;

namespace Pitlane.Desktop;

/// <summary>
/// The interface font, made at start-up from raylib's built-in pixel font: the glyph atlas is
/// enlarged eight times with a smooth filter and its edges re-sharpened, which rounds the pixel
/// steps so large titles look drawn rather than blocky. No font file is needed.
/// </summary>
public sealed unsafe class UIFont : IDisposable
{
    private const int Factor = 8;
    private readonly bool _generated;

    public Font font { get; }

    public UIFont()
    {
        var source = Raylib.GetFontDefault();
        font = source;
        if (source.Texture.Id == 0 || source.GlyphCount <= 0) return;

        var atlas = Raylib.LoadImageFromTexture(source.Texture);
        if (atlas.Data == null) return;
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        int w = atlas.Width * Factor, h = atlas.Height * Factor;
        Raylib.ImageResize(ref atlas, w, h);
        var px = (byte*)atlas.Data;
        for (int i = 0; i < w * h; i++)
        {
            // Smooth-step the blurred coverage around one half: crisp edges, rounded corners.
            float a = px[i * 4 + 3] / 255f;
            float t = Math.Clamp((a - 0.38f) / 0.24f, 0f, 1f);
            t = t * t * (3f - 2f * t);
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = 255;
            px[i * 4 + 3] = (byte)(t * 255f + 0.5f);
        }
        // Smaller copies made here rather than by the driver, which on software GL takes a tenth of a second for them.
        Raylib.ImageMipmaps(ref atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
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

    public void Dispose()
    {
        if (!_generated) return;
        Raylib.UnloadTexture(font.Texture);
        Raylib.MemFree(font.Recs);
        Raylib.MemFree(font.Glyphs);
    }
}
