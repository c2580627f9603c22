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

    /// <summary>The processor's share of a first upload, made ahead on a worker (<see cref="PrepareUpload"/>).</summary>
    private sealed class Ahead
    {
        public int version;
        public bool cutout;
        /// <summary>The picture with its smaller copies, for a mipmapped texture; no data otherwise.</summary>
        public Image withMips;
    }

    private static readonly Dictionary<EngineTexture, Ahead> MadeAhead = new();

    /// <summary>
    /// Makes what the first upload of <paramref name="tex"/> needs from the processor (the see-through
    /// test, the smaller copies) now, on any thread, so the frame that uploads it only hands the pixels
    /// over. For the first scene, while the window opens; used only if the texture is unchanged by then.
    /// </summary>
    public static void PrepareUpload(EngineTexture tex)
    {
        if (tex == null || tex.gpuHandle != null) return;
        var pixels = tex.PixelSpan;
        var ahead = new Ahead { version = tex.version, cutout = HasSeeThrough(pixels) };
        if (Mipmapped(tex))
            fixed (Pitlane.Engine.Rendering.Color32* p = pixels)
                ahead.withMips = WithMips(new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        lock (MadeAhead)
        {
            if (MadeAhead.Remove(tex, out var old)) Free(old);
            MadeAhead[tex] = ahead;
        }
    }

    /// <summary>What was made ahead for this version of <paramref name="tex"/>, taken out of the store; null when nothing was.</summary>
    private static Ahead TakeAhead(EngineTexture tex)
    {
        Ahead ahead;
        lock (MadeAhead)
            if (MadeAhead.Count == 0 || !MadeAhead.Remove(tex, out ahead)) return null;
        if (ahead.version == tex.version) return ahead;
        Free(ahead);
        return null;
    }

    private static void Free(Ahead ahead)
    {
        if (ahead.withMips.Data != null) Raylib.UnloadImage(ahead.withMips);
        ahead.withMips = default;
    }

    private static bool HasSeeThrough(ReadOnlySpan<Pitlane.Engine.Rendering.Color32> pixels)
    {
        for (int i = 0; i < pixels.Length; i++)
            if (pixels[i].a < 8) return true;
        return false;
    }

    private static bool Mipmapped(EngineTexture tex) => tex.smooth && IsPowerOfTwo(tex.width) && IsPowerOfTwo(tex.height);

    // The smaller copies are made here: software GL takes far longer to make them itself.
    private static Image WithMips(Image image)
    {
        var withMips = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(ref withMips);
        return withMips;
    }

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
            var ahead = e.texture.Id == 0 ? TakeAhead(tex) : null;
            e.cutout = ahead?.cutout ?? HasSeeThrough(pixels);
            fixed (Pitlane.Engine.Rendering.Color32* p = pixels)
            {
                if (e.texture.Id == 0)
                {
                    // Rows go up bottom row first, so texture coordinate v = 0 is the bottom of the picture.
                    var image = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.mipmaps = Mipmapped(tex);
                    if (e.mipmaps)
                    {
                        var withMips = ahead != null && ahead.withMips.Data != null ? ahead.withMips : WithMips(image);
                        e.texture = Raylib.LoadTextureFromImage(withMips);
                        Raylib.UnloadImage(withMips);
                    }
                    else
                    {
                        e.texture = Raylib.LoadTextureFromImage(image);
                        if (ahead != null) Free(ahead);
                    }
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

    public void Dispose()
    {
        Sweep(int.MaxValue);
        // Made ahead for a scene that was never drawn.
        lock (MadeAhead)
        {
            foreach (var ahead in MadeAhead.Values) Free(ahead);
            MadeAhead.Clear();
        }
    }
}
