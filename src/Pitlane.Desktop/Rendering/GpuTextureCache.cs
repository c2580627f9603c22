namespace Pitlane.Desktop.Rendering;

using Raylib_cs;
using EngineTexture = Pitlane.Engine.Rendering.Texture2D;

/// <summary>Textures on the graphics card, uploaded once, updated when their version changes, unloaded when unused for a while.</summary>
public sealed unsafe class GpuTextureCache : IDisposable
{
    public sealed class Entry
    {
        public EngineTexture source;
        public Texture2D texture;
        public int version = -1;
        public int lastUsedFrame;
        public bool mipmaps;
        /// <summary>Some texels are see-through, so opaque surfaces with it need the cut-out test.</summary>
        public bool cutout;
    }

    private readonly List<Entry> _entries = new();

    public int uploadedCount => _entries.Count;
    public int uploadsTotal { get; private set; }

    public Texture2D Get(EngineTexture tex, int frame)
    {
        var e = tex.gpuHandle as Entry;
        if (e == null)
        {
            e = new Entry { source = tex };
            tex.gpuHandle = e;
            _entries.Add(e);
        }
        if (e.version != tex.version)
        {
            var pixels = tex.PixelSpan;
            e.cutout = false;
            for (int i = 0; i < pixels.Length; i++)
                if (pixels[i].a < 8) { e.cutout = true; break; }
            fixed (Pitlane.Engine.Rendering.Color32* p = pixels)
            {
                if (e.texture.Id == 0)
                {
                    // Rows go up bottom row first, so texture coordinate v = 0 is the bottom of the picture.
                    var image = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.mipmaps = tex.smooth && IsPowerOfTwo(tex.width) && IsPowerOfTwo(tex.height);
                    if (e.mipmaps)
                    {
                        // The smaller copies are made here: software GL takes far longer to make them itself.
                        var withMips = Raylib.ImageCopy(image);
                        Raylib.ImageMipmaps(ref withMips);
                        e.texture = Raylib.LoadTextureFromImage(withMips);
                        Raylib.UnloadImage(withMips);
                    }
                    else e.texture = Raylib.LoadTextureFromImage(image);
                    Raylib.SetTextureWrap(e.texture, tex.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
                }
                else
                {
                    Raylib.UpdateTexture(e.texture, p);
                    if (e.mipmaps) Raylib.GenTextureMipmaps(ref e.texture);
                }
            }
            Raylib.SetTextureFilter(e.texture, !tex.smooth ? TextureFilter.Point : e.mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            // The card holds the picture now; one its source can make again is made again if it is swept.
            tex.ReleasePixels();
            e.version = tex.version;
            uploadsTotal++;
            tex.gpuVersion = tex.version;
        }
        e.lastUsedFrame = frame;
        return e.texture;
    }

    /// <summary>Whether an uploaded texture has see-through texels (false before its first upload).</summary>
    public static bool HasCutout(EngineTexture tex) => tex.gpuHandle is Entry e && e.cutout;

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    public void Sweep(int olderThanFrame)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.lastUsedFrame >= olderThanFrame) continue;
            if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
            if (ReferenceEquals(e.source.gpuHandle, e)) { e.source.gpuHandle = null; e.source.gpuVersion = -1; }
            _entries[i] = _entries[^1];
            _entries.RemoveAt(_entries.Count - 1);
        }
    }

    public void Dispose() => Sweep(int.MaxValue);
}
