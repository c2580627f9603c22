namespace Pitlane.Engine.Audio;

/// <summary>
/// Keeps a sound device fed from the mixer's ring, whatever the frame rate does. The main thread
/// tops the ring up to <see cref="leadFrames"/> ahead of the device each frame (see
/// <see cref="FramesToMix"/>), so a slow frame plays out of what is queued; the device pulls on its
/// own thread with <see cref="Pull"/>. The lead is <see cref="baseLeadFrames"/> while frames are
/// shorter than that, and follows the longest recent frame when they are not, since a sound
/// started in a long frame is late by that frame anyway. If the ring does run dry (a stall longer
/// than the lead), the device fades out, plays silence and fades back in once the mixer has caught
/// up and the frames are back within the lead (a stall seldom comes alone: loading a scene takes
/// several long frames): nothing is skipped, and no sample jumps.
/// </summary>
public sealed class AudioFeed
{
    /// <summary>Length of the fade out when the ring runs dry, and of the fade back in (about 6 ms).</summary>
    public const int FadeFrames = 256;

    /// <summary>
    /// How far the mix runs ahead of a device while frames are short: a frame of up to 100 ms plays
    /// out of it, and a sound started in a frame reaches the device at most this plus one device
    /// period after the frame began.
    /// </summary>
    public const float LeadSeconds = 0.105f;

    /// <summary>What the lead keeps beyond the longest recent frame: half a device period (5 ms), for the jitter of frames and pulls.</summary>
    public const float MarginSeconds = 0.005f;

    /// <summary>The lead never grows past this; a longer stall (a scene loading) is faded over instead.</summary>
    public const float MaxLeadSeconds = 0.25f;

    /// <summary>A raised lead holds this long after the last frame that came near it (long frames come in bursts under load)...</summary>
    public const float LeadHoldSeconds = 5f;

    /// <summary>...and then falls back by this many seconds of lead per second.</summary>
    public const float LeadDecayPerSecond = 0.05f;

    /// <summary>Frames in a row within the lead before the device fades back in.</summary>
    public const int SteadyFramesToResume = 3;

    /// <summary>A device kept waiting this long for steady frames plays anyway, in pieces (a machine too slow for the lead).</summary>
    public const float MaxWaitSeconds = 2f;

    private readonly AudioRing _ring;
    private readonly int _marginFrames, _maxLeadFrames;
    private float _longFrame;     // the longest recent frame in sample frames (main thread)
    private float _sinceLong;     // sample frames of game time since a frame came near the lead (main thread)
    private int _leadFrames;      // main thread writes, device reads
    private int _steadyFrames;    // main thread writes, device reads
    private long _waitedFrames;   // device pulls held back for unsteady frames, since the last dry spell
    private float _gain;          // the device's fade, 0 silent .. 1 playing
    private bool _silent = true;  // waiting for the ring to fill before fading in
    private float _lastL, _lastR; // the last frame pulled, held while a fade outlasts the samples
    private long _framesPulled, _dryRuns, _silentFrames;

    /// <param name="ring">The mixer's output.</param>
    /// <param name="baseLeadFrames">How far the mix is kept ahead of the device while frames are short.</param>
    public AudioFeed(AudioRing ring, int baseLeadFrames)
    {
        _maxLeadFrames = Math.Min((int)(MaxLeadSeconds * AudioMixer.SampleRate), ring.capacityFrames - 1);
        if (baseLeadFrames <= 0 || baseLeadFrames > _maxLeadFrames)
            throw new ArgumentOutOfRangeException(nameof(baseLeadFrames), baseLeadFrames, $"must be between 1 and {_maxLeadFrames}");
        _ring = ring;
        this.baseLeadFrames = baseLeadFrames;
        _leadFrames = baseLeadFrames;
        _marginFrames = (int)(MarginSeconds * AudioMixer.SampleRate);
    }

    public AudioRing ring => _ring;

    public int baseLeadFrames { get; }

    /// <summary>How far the mix is kept ahead of the device now.</summary>
    public int leadFrames => Volatile.Read(ref _leadFrames);

    /// <summary>Frames the device has taken from the ring (sound, not the silence of a dry spell).</summary>
    public long framesPulled => Interlocked.Read(ref _framesPulled);

    /// <summary>Times the ring ran dry and the device faded out.</summary>
    public long dryRuns => Interlocked.Read(ref _dryRuns);

    /// <summary>Frames of silence the device played while waiting for sound (the start included).</summary>
    public long silentFrames => Interlocked.Read(ref _silentFrames);

    /// <summary>
    /// Main thread, once a frame: how many frames to mix now to bring the ring back to the lead.
    /// Never more than twice the frame's own time, so a device that swallows samples faster than
    /// real time cannot race the sound ahead of the game.
    /// </summary>
    public int FramesToMix(float frameSeconds)
    {
        float frame = Math.Max(0f, frameSeconds) * AudioMixer.SampleRate;
        int lead = _leadFrames;
        Volatile.Write(ref _steadyFrames, frame <= lead ? Math.Min(_steadyFrames + 1, 1 << 20) : 0);

        if (frame + _marginFrames >= lead && frame + _marginFrames <= _maxLeadFrames)
        {
            _longFrame = Math.Max(_longFrame, frame);
            _sinceLong = 0f;
        }
        else if ((_sinceLong += frame) > LeadHoldSeconds * AudioMixer.SampleRate)
            _longFrame = Math.Max(0f, _longFrame - frame * LeadDecayPerSecond);
        lead = Math.Clamp((int)_longFrame + _marginFrames, baseLeadFrames, _maxLeadFrames);
        Volatile.Write(ref _leadFrames, lead);

        int wanted = lead - _ring.availableFrames;
        return Math.Clamp(wanted, 0, (int)(frame * 2f));
    }

    /// <summary>Device thread: fills <paramref name="dest"/> (interleaved stereo, whole frames). Allocates nothing and never blocks.</summary>
    public void Pull(Span<float> dest)
    {
        int frames = dest.Length / 2;
        if (frames == 0) return;
        if (_silent)
        {
            bool ready = _ring.availableFrames >= Volatile.Read(ref _leadFrames) / 2;
            if (ready && Volatile.Read(ref _steadyFrames) < SteadyFramesToResume && _waitedFrames < MaxWaitSeconds * AudioMixer.SampleRate)
            {
                _waitedFrames += frames;
                ready = false;
            }
            if (!ready)
            {
                dest.Clear();
                Interlocked.Add(ref _silentFrames, frames);
                return;
            }
            _silent = false;
            _waitedFrames = 0;
        }
        int got = _ring.Read(dest[..(frames * 2)]) / 2;
        Interlocked.Add(ref _framesPulled, got);
        if (got == frames && _gain >= 1f)
        {
            _lastL = dest[2 * frames - 2];
            _lastR = dest[2 * frames - 1];
            return;
        }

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
