namespace Pitlane.Engine.Audio;

using Pitlane.Engine.Core;

/// <summary>
/// Plays a clip at its object's position. The mixer attenuates it between minDistance and
/// maxDistance from the listener, pans it, applies the object's filters and the global volume.
/// Pitch changes the playback rate: its magnitude is used (a negative pitch plays forward),
/// limited to <see cref="MaxPitch"/>; below <see cref="MinAudiblePitch"/> the source is silent and
/// holds its place.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MaxPitch = 3f;
    public const float MinAudiblePitch = 0.01f;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>0 plays flat (music, interface), 1 fully positional.</summary>
    public float spatialBlend = 1f;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    /// <summary>Interface sounds and music keep playing while the listener is paused.</summary>
    public bool ignoreListenerPause;

    /// <summary>Position in the clip, in samples (fractional while pitched).</summary>
    public double playhead;
    public bool isPlaying { get; internal set; }

    public float time
    {
        get => clip == null ? 0f : (float)(playhead / clip.frequency);
        set => playhead = clip == null ? 0 : Math.Clamp(value, 0f, clip.length) * clip.frequency;
    }

    // ---- mixer state: kept here so the mixer needs no lookup table -------------------------
    internal bool registered;
    /// <summary>Gains used at the end of the last mixed frame; a change ramps from these.</summary>
    internal float mixGainL, mixGainR;
    /// <summary>Started from the clip's beginning and not yet heard: fade in quickly.</summary>
    internal bool freshStart;
    internal BiquadState lowPassState, highPassState;
    /// <summary>A stop or restart leaves a short fade-out of the old position to be mixed.</summary>
    internal bool tailPending;
    internal double tailPlayhead;
    internal AudioClip? tailClip;
    internal float tailGainL, tailGainR, tailRate;
    internal int tailFrames;
    internal OneShot[]? oneShots;
    internal int oneShotCount;

    internal struct OneShot
    {
        public AudioClip clip;
        public double playhead;
        public float volumeScale;
    }

    /// <summary>
    /// Room in the mixer's list of <paramref name="owner"/>'s scene for <paramref name="count"/> sources
    /// that will first play later (spare voices switched on in the middle of a race), so switching
    /// them on allocates nothing.
    /// </summary>
    public static void ReserveRoom(GameObject owner, int count) => AudioRegistry.For(owner?.scene)?.Reserve(count);

    protected override void OnEnable()
    {
        AudioRegistry.For(gameObject.scene)?.Add(this);
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable()
    {
        BeginTail();
        isPlaying = false;
        oneShotCount = 0;
    }

    public void Play()
    {
        if (clip == null) return;
        // A restart cross-fades as quickly as the new start fades in.
        BeginTail(AudioMixer.StartRampFrames);
        playhead = 0;
        isPlaying = true;
        freshStart = true;
        mixGainL = mixGainR = 0f;
        lowPassState = default;
        highPassState = default;
    }

    public void Stop()
    {
        BeginTail();
        isPlaying = false;
        playhead = 0;
    }

    public void Pause()
    {
        BeginTail();
        isPlaying = false;
    }

    public void UnPause()
    {
        if (clip != null && !isPlaying)
        {
            isPlaying = true;
            mixGainL = mixGainR = 0f;
        }
    }

    /// <summary>Plays a one-shot copy of <paramref name="oneShot"/> over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.sampleCount == 0) return;
        oneShots ??= new OneShot[4];
        if (oneShotCount == oneShots.Length)
        {
            // Full: the oldest gives way.
            Array.Copy(oneShots, 1, oneShots, 0, oneShots.Length - 1);
            oneShotCount--;
        }
        oneShots[oneShotCount++] = new OneShot { clip = oneShot, volumeScale = volumeScale };
        if (!registered) AudioRegistry.For(gameObject.scene)?.Add(this);
    }

    /// <summary>The rate the mixer steps through the clip, per output sample.</summary>
    internal static float PlaybackRate(float pitch, AudioClip c)
    {
        float p = MathF.Abs(pitch);
        if (float.IsNaN(p) || p < MinAudiblePitch) return 0f;
        if (p > MaxPitch) p = MaxPitch;
        return p * c.frequency / AudioMixer.SampleRate;
    }

    private void BeginTail(int frames = AudioMixer.RampFrames)
    {
        if (!isPlaying || clip == null || (mixGainL == 0f && mixGainR == 0f)) return;
        tailPending = true;
        tailPlayhead = playhead;
        tailClip = clip;
        tailGainL = mixGainL;
        tailGainR = mixGainR;
        tailRate = PlaybackRate(pitch, clip);
        tailFrames = frames;
        mixGainL = mixGainR = 0f;
    }
}
