namespace Pitlane.Desktop.Audio;

using System.Diagnostics;
using Pitlane.Engine.Audio;

/// <summary>
/// Holds a sound device that has no clock of its own (ALSA's null device swallows samples as fast
/// as they come) to real time, so its thread does not spin a core and the mix keeps the game's
/// pace. A device that pulls more than half as fast again as real time over half a second is taken
/// for clockless, for good; from then on its thread sleeps whenever it runs ahead of the wall
/// clock. A real card never comes near that rate, so it is never held.
/// </summary>
internal sealed class ClocklessDevicePacer
{
    private const double WindowSeconds = 0.5, ClocklessRate = 1.5, MaxAheadSeconds = 0.02;

    private long _windowStart;
    private long _windowFrames;
    private bool _clockless;

    public bool isClockless => _clockless;

    /// <summary>Device thread, after each pull of <paramref name="frames"/> frames.</summary>
    public void Pulled(int frames)
    {
        long now = Stopwatch.GetTimestamp();
        if (_windowStart == 0) _windowStart = now;
        _windowFrames += frames;
        double elapsed = (now - _windowStart) / (double)Stopwatch.Frequency;
        double served = _windowFrames / (double)AudioMixer.SampleRate;
        if (_clockless)
        {
            double ahead = served - elapsed;
            if (ahead > MaxAheadSeconds) Thread.Sleep(TimeSpan.FromSeconds(ahead - MaxAheadSeconds / 2));
            if (elapsed >= WindowSeconds && ahead < MaxAheadSeconds) Restart(now);
            return;
        }
        if (elapsed < WindowSeconds) return;
        _clockless = served > elapsed * ClocklessRate;
        Restart(now);
    }

    private void Restart(long now)
    {
        _windowStart = now;
        _windowFrames = 0;
    }
}
