namespace Pitlane.Game.Bests;

using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

/// <summary>
/// The player car's path through one run: its pose at a fixed rate of race time, from "GO!".
/// Stored small: positions as centimetre steps from the previous sample, rotations as the three
/// smallest quaternion components, then deflated — a three-minute run takes about 30 KB.
/// </summary>
public sealed class GhostRecording
{
    public const float SampleRate = 20f;
    public const float SampleInterval = 1f / SampleRate;
    /// <summary>The longest run kept: a longer one is not saved as a ghost (its best time still is).</summary>
    public const int MaxSamples = (int)(15 * 60 * SampleRate);

    private const uint Magic = 0x48474C50; // "PLGH"
    private const byte Version = 1;
    private const float PositionStep = 0.01f;
    private const float RotationScale = 32767f / 0.70710678f;

    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private int _count;

    public GhostRecording(int capacity = MaxSamples)
    {
        _positions = new Vector3[capacity];
        _rotations = new Quaternion[capacity];
    }

    public int count => _count;
    public bool isFull => _count == _positions.Length;
    /// <summary>Race time of the last sample.</summary>
    public float duration => _count == 0 ? 0f : (_count - 1) * SampleInterval;

    public void Clear() => _count = 0;

    /// <summary>Adds the pose at the next sample time; false once the recording is full.</summary>
    public bool Add(Vector3 position, Quaternion rotation)
    {
        if (isFull) return false;
        _positions[_count] = position;
        _rotations[_count] = Quaternion.Normalize(rotation);
        _count++;
        return true;
    }

    /// <summary>The pose at race time <paramref name="time"/>, between the samples either side;
    /// held at the first and last sample outside the run.</summary>
    public void Sample(float time, out Vector3 position, out Quaternion rotation)
    {
        if (_count == 0) { position = Vector3.Zero; rotation = Quaternion.Identity; return; }
        float at = Math.Clamp(time * SampleRate, 0f, _count - 1);
        int i = Math.Min((int)at, _count - 1);
        int j = Math.Min(i + 1, _count - 1);
        float t = at - i;
        position = Vector3.Lerp(_positions[i], _positions[j], t);
        rotation = Quaternion.Slerp(_rotations[i], _rotations[j], t);
    }

    public byte[] Encode()
    {
        using var raw = new MemoryStream();
        using (var deflate = new DeflateStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            Span<byte> header = stackalloc byte[9];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            header[4] = Version;
            BinaryPrimitives.WriteInt32LittleEndian(header[5..], _count);
            deflate.Write(header);
            Span<byte> sample = stackalloc byte[21];
            int px = 0, py = 0, pz = 0;
            for (int i = 0; i < _count; i++)
            {
                int x = Centimetres(_positions[i].X), y = Centimetres(_positions[i].Y), z = Centimetres(_positions[i].Z);
                int length;
                if (FitsStep(x - px) && FitsStep(y - py) && FitsStep(z - pz))
                {
                    BinaryPrimitives.WriteInt16LittleEndian(sample, (short)(x - px));
                    BinaryPrimitives.WriteInt16LittleEndian(sample[2..], (short)(y - py));
                    BinaryPrimitives.WriteInt16LittleEndian(sample[4..], (short)(z - pz));
                    length = 6;
                }
                else
                {
                    // A jump too long for a step (a rescue puts the car back on the road): the whole position.
                    BinaryPrimitives.WriteInt16LittleEndian(sample, short.MinValue);
                    BinaryPrimitives.WriteInt32LittleEndian(sample[2..], x);
                    BinaryPrimitives.WriteInt32LittleEndian(sample[6..], y);
                    BinaryPrimitives.WriteInt32LittleEndian(sample[10..], z);
                    length = 14;
                }
                WriteRotation(sample[length..], _rotations[i]);
                deflate.Write(sample[..(length + 7)]);
                (px, py, pz) = (x, y, z);
            }
        }
        return raw.ToArray();
    }

    /// <summary>Reads a recording made by <see cref="Encode"/>; null when the bytes are not one (damaged or of another version).</summary>
    public static GhostRecording Decode(byte[] bytes)
    {
        if (bytes == null) return null;
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
            Span<byte> buffer = stackalloc byte[12];
            deflate.ReadExactly(buffer[..9]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(buffer) != Magic || buffer[4] != Version) return null;
            int count = BinaryPrimitives.ReadInt32LittleEndian(buffer[5..]);
            if (count < 1 || count > MaxSamples) return null;
            var recording = new GhostRecording(count);
            int x = 0, y = 0, z = 0;
            for (int i = 0; i < count; i++)
            {
                deflate.ReadExactly(buffer[..2]);
                short dx = BinaryPrimitives.ReadInt16LittleEndian(buffer);
                if (dx == short.MinValue)
                {
                    deflate.ReadExactly(buffer);
                    x = BinaryPrimitives.ReadInt32LittleEndian(buffer);
                    y = BinaryPrimitives.ReadInt32LittleEndian(buffer[4..]);
                    z = BinaryPrimitives.ReadInt32LittleEndian(buffer[8..]);
                }
                else
                {
                    deflate.ReadExactly(buffer[..4]);
                    x += dx;
                    y += BinaryPrimitives.ReadInt16LittleEndian(buffer);
                    z += BinaryPrimitives.ReadInt16LittleEndian(buffer[2..]);
                }
                deflate.ReadExactly(buffer[..7]);
                if (buffer[0] > 3) return null;
                recording.Add(new Vector3(x, y, z) * PositionStep, ReadRotation(buffer));
            }
            return recording;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            return null;
        }
    }

    private static int Centimetres(float metres) => (int)MathF.Round(Math.Clamp(metres, -2e7f, 2e7f) / PositionStep);

    private static bool FitsStep(int step) => step > short.MinValue && step <= short.MaxValue;

    /// <summary>The three smallest components, with the index of the largest: it is rebuilt from them,
    /// taken positive (q and -q are the same rotation).</summary>
    private static void WriteRotation(Span<byte> into, Quaternion q)
    {
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int k = 1; k < 4; k++) if (MathF.Abs(c[k]) > MathF.Abs(c[largest])) largest = k;
        float sign = c[largest] < 0f ? -1f : 1f;
        into[0] = (byte)largest;
        int o = 1;
        for (int k = 0; k < 4; k++)
        {
            if (k == largest) continue;
            BinaryPrimitives.WriteInt16LittleEndian(into[o..], (short)MathF.Round(Math.Clamp(c[k] * sign, -0.70710678f, 0.70710678f) * RotationScale));
            o += 2;
        }
    }

    private static Quaternion ReadRotation(ReadOnlySpan<byte> from)
    {
        int largest = from[0];
        Span<float> c = stackalloc float[4];
        int o = 1;
        float sum = 0f;
        for (int k = 0; k < 4; k++)
        {
            if (k == largest) continue;
            c[k] = BinaryPrimitives.ReadInt16LittleEndian(from[o..]) / RotationScale;
            sum += c[k] * c[k];
            o += 2;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
