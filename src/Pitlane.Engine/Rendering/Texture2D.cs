namespace Pitlane.Engine.Rendering;

/// <summary>An image in memory, drawn by code. The host uploads it once and again when <see cref="version"/> changes.</summary>
public sealed class Texture2D
{
    public readonly int width, height;
    private Color32[]? _pixels;
    // Makes the pixels again: set while they are exactly what it makes, so they need not stay in memory.
    private Func<Color32[]>? _source;

    public string name = "";
    public bool repeat = true;
    public bool smooth = true;

    public int version { get; private set; }
    internal object? gpuHandle;
    internal int gpuVersion = -1;

    public Texture2D(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        _pixels = new Color32[this.width * this.height];
    }

    /// <summary>
    /// A picture whose pixels <paramref name="source"/> makes, the same each time: they are made
    /// when first read, and may be let go once the host holds a copy (<see cref="ReleasePixels"/>).
    /// A write makes them this texture's own, kept from then on.
    /// </summary>
    public Texture2D(int width, int height, Func<Color32[]> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        _source = source;
    }

    /// <summary>Pixels row by row, bottom row first.</summary>
    public ReadOnlySpan<Color32> PixelSpan => Pixels();

    /// <summary>Whether the pixels are in memory now (false while a source-made texture has not been read or was let go).</summary>
    public bool pixelsHeld => _pixels != null;

    private Color32[] Pixels()
    {
        if (_pixels != null) return _pixels;
        var made = _source!();
        if (made.Length != width * height)
            throw new InvalidOperationException($"Texture \"{name}\" needs {width * height} pixels, its source made {made.Length}.");
        return _pixels = made;
    }

    // Pixels about to change no longer match what the source makes.
    private Color32[] Own()
    {
        var p = Pixels();
        _source = null;
        return p;
    }

    /// <summary>Lets the pixels go when the source can make them again; false (and kept) otherwise.</summary>
    public bool ReleasePixels()
    {
        if (_source == null) return false;
        _pixels = null;
        return true;
    }

    public Color32[] GetPixels32() => (Color32[])Pixels().Clone();

    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var own = Own();
        Array.Copy(pixels, own, Math.Min(pixels.Length, own.Length));
        version++;
    }

    public Color GetPixel(int x, int y) => Pixels()[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    /// <summary>Sets a pixel; call <see cref="Apply"/> once after a batch.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Own()[y * width + x] = c;
    }

    public void Apply()
    {
        Own();
        version++;
    }

    public void Fill(Color c)
    {
        Array.Fill(Own(), (Color32)c);
        version++;
    }
}
