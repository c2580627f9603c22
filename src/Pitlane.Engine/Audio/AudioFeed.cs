namespace Pitlane.Engine.Audio;

/// <summary>
/// Keeps a sound device fed from the mixer's ring, whatever the frame rate does. The main thread
/// tops the ring up to <see cref="leadFrames"/> ahead of the device each frame (see
/// <see cref="FramesToMix"/>), so a slow frame plays out of what is queued; the device pulls on its
/// own thread with <see cref="Pull"/>. If the ring does run dry (a stall longer than the lead), the
/// device fades out, plays silence and fades back in once the mixer has caught up: nothing is
/// skipped, and no sample jumps.
/// </summary>
public sealed class AudioFeed
{
    /// <summary>Length of the fade out when the ring runs dry, and of the fade back in (about 6 ms).</summary>
    public const int FadeFrames = 256;

    private readonly AudioRing _ring;
    private readonly int _resumeFrames;
    private float _gain;          // the device's fade, 0 silent .. 1 playing
    private bool _silent = true;  // waiting for the ring to fill before fading in
    private float _lastL, _lastR; // the last frame pulled, held while a fade outlasts the samples
    private long _framesPulled, _dryRuns, _silentFrames;

    /// <param name="ring">The mixer's output.</param>
    /// <param name="leadFrames">How far the mix is kept ahead of the device: the longest frame it rides out.</param>
    public AudioFeed(AudioRing ring, int leadFrames)
    {
        if (leadFrames <= 0 || leadFrames >= ring.capacityFrames)
            throw new ArgumentOutOfRangeException(nameof(leadFrames), leadFrames, $"must be between 1 and {ring.capacityFrames - 1}");
        _ring = ring;
        this.leadFrames = leadFrames;
        _resumeFrames = leadFrames / 2;
    }

    public AudioRing ring => _ring;

    public int leadFrames { get; }

    /// <summary>Frames the device has taken from the ring (sound, not the silence of a dry spell).</summary>
    public long framesPulled => Interlocked.Read(ref _framesPulled);

    /// <summary>Times the ring ran dry and the device faded out.</summary>
    public long dryRuns => Interlocked.Read(ref _dryRuns);

    /// <summary>Frames of silence the device played while waiting for sound (the start included).</summary>
    public long silentFrames => Interlocked.Read(ref _silentFrames);

    /// <summary>
    /// Main thread: how many frames to mix now to bring the ring back to the lead. Never more than
    /// twice the frame's own time, so a device that swallows samples faster than real time cannot
    /// race the sound ahead of the game.
    /// </summary>
    public int FramesToMix(float frameSeconds)
    {
        int wanted = leadFrames - _ring.availableFrames;
        int most = (int)(Math.Max(0f, frameSeconds) * 2f * AudioMixer.SampleRate);
        return Math.Clamp(wanted, 0, most);
    }

    /// <summary>Device thread: fills <paramref name="dest"/> (interleaved stereo, whole frames). Allocates nothing and never blocks.</summary>
    public void Pull(Span<float> dest)
    {
        int frames = dest.Length / 2;
        if (frames == 0) return;
        if (_silent && _ring.availableFrames < _resumeFrames)
        {
            dest.Clear();
            Interlocked.Add(ref _silentFrames, frames);
            return;
        }
        _silent = false;
        int got = _ring.Read(dest[..(frames * 2)]) / 2;
        Interlocked.Add(ref _framesPulled, got);
        if (got == frames && _gain >= 1f) return;

        const float step = 1f / FadeFrames;
        // Running short: the fade out ends where the samples do, or, if fewer are left than a
        // fade takes, goes on over the last one held.
        int fadeFrom = got < frames ? Math.Max(0, got - (int)MathF.Ceiling(_gain * FadeFrames)) : frames;
        float g = _gain, l = _lastL, r = _lastR;
        int i = 0;
        for (; i < frames; i++)
        {
            if (i < got) { l = dest[2 * i]; r = dest[2 * i + 1]; }
            if (i < fadeFrom) g = MathF.Min(1f, g + step);
            else
            {
                g -= step;
                if (g <= 0f) { g = 0f; break; }
            }
            dest[2 * i] = l * g;
            dest[2 * i + 1] = r * g;
        }
        if (i < frames)
        {
            dest[(2 * i)..].Clear();
            _silent = true;
            Interlocked.Increment(ref _dryRuns);
            Interlocked.Add(ref _silentFrames, frames - i);
        }
        _gain = g;
        _lastL = l;
        _lastR = r;
    }
}
