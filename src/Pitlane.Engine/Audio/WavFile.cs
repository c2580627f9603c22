/*
 * Converts between interleaved float samples and 16-bit PCM WAV. Write emits a fixed 44-byte
 * header followed by the samples, while Read walks the chunks in file order and returns at the
 * first data chunk. Both scale by 32767, so 1.0 is stored as 32767 and reads back as 1.0.
 */
namespace Pitlane.Engine.Audio;

/// <summary>Writes 16-bit PCM WAV files (recordings of the mixer, for listening and measuring).</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels = 2, int sampleRate = AudioMixer.SampleRate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int dataBytes = interleaved.Length * 2;
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data
        // header, then the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping comes before the cast so loud samples saturate: 1.5 becomes 32767 and -1.5
        // becomes -32767.
        foreach (float s in interleaved)
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }

    /// <summary>Reads a 16-bit PCM file written by <see cref="Write"/>; returns interleaved samples.</summary>
    public static float[] Read(string path, out int channels, out int sampleRate)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{path} is not a WAV file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{path} is not a WAV file");
        channels = 1; sampleRate = 0;
        int bits = 16;
        // A chunk header takes 8 bytes, so a shorter remainder ends the walk. Unknown chunks are
        // padded to even length: size 5 skips 6 bytes.
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                short format = r.ReadInt16();
                channels = r.ReadInt16();
                sampleRate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16();
                bits = r.ReadInt16();
                if (format != 1 || bits != 16) throw new InvalidDataException($"{path}: only 16-bit PCM is read");
                // The fields above used 16 bytes; a size of 18 skips 2 more to reach the next
                // chunk.
                r.BaseStream.Position += size - 16;
            }
            else if (id == "data")
            {
                var result = new float[size / 2];
                for (int i = 0; i < result.Length; i++) result[i] = r.ReadInt16() / 32767f;
                return result;
            }
            else r.BaseStream.Position += size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no sample data");
    }
}
