/*
 * Decodes a PNG file into RGBA bytes in memory and answers questions about its colours. Decode
 * gathers the compressed chunks, inflates them, undoes the filter of each row and widens the
 * pixels to four channels. The colour reads then go through Pixel: PixelAtReference maps a
 * reference point onto the real size first, while DistinctColours and BrightnessSpread sample a
 * grid and together decide LooksDrawn.
 */
namespace Pitlane.Game.Tests.Window;

using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>
/// A decoded PNG (8-bit grey, RGB, grey+alpha or RGBA, not interlaced: what the program's
/// screenshots are), with the checks window tests make: is anything drawn, and what colour is where.
/// </summary>
public sealed class PngImage
{
    public readonly int width, height;
    /// <summary>RGBA, row by row from the top.</summary>
    public readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba) { this.width = width; this.height = height; this.rgba = rgba; }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are pieces of a single zlib stream and may be cut anywhere, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, hence data at pos
        // + 8 and a step of 12 + length. The 13-byte IHDR at 8 is followed by a chunk at 33.
        for (int pos = 8; pos + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                int depth = data[8], colour = data[9], interlace = data[12];
                // Zero marks a colour type that is not supported, such as palette images (3), and
                // is rejected on the next line.
                channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0) throw new InvalidDataException($"unsupported PNG (depth {depth}, colour type {colour}, interlace {interlace})");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        // The sizes are still zero if no IHDR chunk was met.
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte: at 1280 pixels of RGBA that makes 5121 bytes a
        // row.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        while (read < raw.Length)
        {
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full;
            // zero means the stream ended early.
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("PNG image data is cut short");
            read += n;
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours a (left), b (above) and c (above left) are bytes already
                // restored, so rows and bytes must be handled in order. Left means the same
                // channel one pixel back, and neighbours outside the picture count as 0.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                };
                // The sum wraps at 256, as the filters require: 250 + 10 gives 4.
                dst[i] = (byte)(src[i] + predicted);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            var s = pixels.AsSpan(i * channels, channels);
            (byte r, byte g, byte b, byte al) = channels switch
            {
                1 => (s[0], s[0], s[0], (byte)255),
                2 => (s[0], s[0], s[0], s[1]),
                3 => (s[0], s[1], s[2], (byte)255),
                _ => (s[0], s[1], s[2], s[3]),
            };
            rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = b; rgba[i * 4 + 3] = al;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a 10, b 20, c 12
    /// the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        // Coordinates outside the picture are clamped, so they read the nearest edge pixel instead
        // of throwing.
        int i = (Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>The pixel at a point of the 1280×720 reference screen, for a window of any size.</summary>
    public (byte r, byte g, byte b) PixelAtReference(float x, float y)
    {
        // The smaller ratio fits the whole reference screen in the window and the rest is split
        // into equal margins. At 1600×720 the scale is 1 and the side margin 160, so reference x
        // 110 reads pixel 270.
        float scale = Math.Min(width / 1280f, height / 720f);
        return Pixel((int)((width - 1280f * scale) / 2 + x * scale), (int)((height - 720f * scale) / 2 + y * scale));
    }

    /// <summary>How many different colours there are, counted on a sampling grid.</summary>
    public int DistinctColours(int step = 4)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < height; y += step)
            for (int x = 0; x < width; x += step)
            {
                var (r, g, b) = Pixel(x, y);
                // The three channels are packed into one integer as the set's key; alpha plays no
                // part.
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }

    /// <summary>Standard deviation of brightness (0..255) over the picture.</summary>
    public double BrightnessSpread(int step = 4)
    {
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = 0; y < height; y += step)
            for (int x = 0; x < width; x += step)
            {
                var (r, g, b) = Pixel(x, y);
                double l = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += l; sumSq += l * l; n++;
            }
        double mean = sum / n;
        // Variance is the mean of the squares less the square of the mean. On a flat picture
        // rounding can push that just below zero, and Max keeps the root from becoming NaN.
        return Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
    }

    /// <summary>Something was drawn: many colours and visible contrast, not one flat fill or a black frame.</summary>
    public bool LooksDrawn => DistinctColours() >= 24 && BrightnessSpread() >= 6.0;
}
