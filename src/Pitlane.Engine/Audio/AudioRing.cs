namespace Pitlane.Engine.Audio;

/// <summary>
/// Interleaved stereo samples waiting for the sound device. The mixer writes every frame; the
/// device reads what it needs. When nobody reads (headless) the oldest samples are overwritten.
/// </summary>
public sealed class AudioRing
{
    private readonly float[] _data;
    private int _read, _count;

    public AudioRing(int capacityFrames) => _data = new float[capacityFrames * 2];

    public int capacityFrames => _data.Length / 2;

    /// <summary>Stereo frames waiting to be read.</summary>
    public int availableFrames => _count / 2;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (interleaved.Length >= _data.Length)
        {
            interleaved[^_data.Length..].CopyTo(_data);
            _read = 0;
            _count = _data.Length;
            return;
        }
        int overflow = _count + interleaved.Length - _data.Length;
        if (overflow > 0) Skip(overflow);
        int write = (_read + _count) % _data.Length;
        int first = Math.Min(interleaved.Length, _data.Length - write);
        interleaved[..first].CopyTo(_data.AsSpan(write));
        interleaved[first..].CopyTo(_data);
        _count += interleaved.Length;
    }

    /// <summary>Copies up to dest.Length floats (whole frames) and returns how many were copied.</summary>
    public int Read(Span<float> dest)
    {
        int n = Math.Min(dest.Length & ~1, _count);
        int first = Math.Min(n, _data.Length - _read);
        _data.AsSpan(_read, first).CopyTo(dest);
        _data.AsSpan(0, n - first).CopyTo(dest[first..]);
        Skip(n);
        return n;
    }

    /// <summary>Drops the oldest frames (to hold the device's latency down).</summary>
    public void DiscardFrames(int frames) => Skip(Math.Min(frames * 2, _count));

    public void Clear() { _read = 0; _count = 0; }

    private void Skip(int floats)
    {
        _read = (_read + floats) % _data.Length;
        _count -= floats;
    }
}
