namespace Pitlane.Engine.Rendering;

/// <summary>An image in memory, drawn by code. The host uploads it once and again when <see cref="version"/> changes.</summary>
public sealed class Texture2D
{
    public readonly int width, height;
    private readonly Color32[] _pixels;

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

    /// <summary>Pixels row by row, bottom row first.</summary>
    public ReadOnlySpan<Color32> PixelSpan => _pixels;

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        Array.Copy(pixels, _pixels, Math.Min(pixels.Length, _pixels.Length));
        version++;
    }

    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    /// <summary>Sets a pixel; call <see cref="Apply"/> once after a batch.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
    }

    public void Apply() => version++;

    public void Fill(Color c)
    {
        Array.Fill(_pixels, (Color32)c);
        version++;
    }
}
