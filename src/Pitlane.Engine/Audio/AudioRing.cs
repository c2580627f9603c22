namespace Pitlane.Engine.Audio;

/// <summary>
/// Interleaved stereo samples on their way to the sound device: the mixer writes on the main
/// thread, the device reads on its own. Lock-free for one writer and one reader, and the writer
/// never waits: when the ring is full (headless, nobody reads) the oldest samples are overwritten.
/// </summary>
public sealed class AudioRing
{
    private readonly float[] _data;
    // Floats ever written and read; they only grow, so a reader can tell that the writer moved it.
    private long _write, _read;

    public AudioRing(int capacityFrames) => _data = new float[capacityFrames * 2];

    public int capacityFrames => _data.Length / 2;

    /// <summary>Stereo frames waiting to be read.</summary>
    public int availableFrames
    {
        get
        {
            long r = Volatile.Read(ref _read);
            long w = Volatile.Read(ref _write);
            return (int)(Math.Clamp(w - r, 0, _data.Length) / 2);
        }
    }

    /// <summary>Writer side: appends whole frames, overwriting the oldest when there is no room.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (interleaved.Length > _data.Length) interleaved = interleaved[^_data.Length..];
        int n = interleaved.Length;
        long w = _write;
        while (true)
        {
            long r = Volatile.Read(ref _read);
            if (w - r + n <= _data.Length) break;
            // Move the reader past what is about to be overwritten; a reader mid-copy then sees
            // its read position changed and copies again.
            if (Interlocked.CompareExchange(ref _read, w + n - _data.Length, r) == r) break;
        }
        int at = (int)(w % _data.Length);
        int first = Math.Min(n, _data.Length - at);
        interleaved[..first].CopyTo(_data.AsSpan(at));
        interleaved[first..].CopyTo(_data);
        Volatile.Write(ref _write, w + n);
    }

    /// <summary>Reader side: copies up to dest.Length floats (whole frames) and returns how many were copied.</summary>
    public int Read(Span<float> dest)
    {
        while (true)
        {
            long r = Volatile.Read(ref _read);
            long w = Volatile.Read(ref _write);
            int n = (int)Math.Min(Math.Min(dest.Length & ~1, w - r), _data.Length);
            int at = (int)(r % _data.Length);
            int first = Math.Min(n, _data.Length - at);
            _data.AsSpan(at, first).CopyTo(dest);
            _data.AsSpan(0, n - first).CopyTo(dest[first..]);
            if (Interlocked.CompareExchange(ref _read, r + n, r) == r) return n;
        }
    }

    /// <summary>Drops everything waiting (from either side).</summary>
    public void Clear()
    {
        while (true)
        {
            long r = Volatile.Read(ref _read);
            if (Interlocked.CompareExchange(ref _read, Math.Max(r, Volatile.Read(ref _write)), r) == r) return;
        }
    }
}
