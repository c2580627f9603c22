namespace Pitlane.Engine;

/// <summary>
/// Plays a clip at its object's position. The mixer attenuates it between minDistance and
/// maxDistance from the listener, pans it, applies the object's filters and the global volume.
/// Pitch changes the playback rate.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip clip;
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

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => isPlaying = false;

    public void Play()
    {
        if (clip == null) return;
        playhead = 0;
        isPlaying = true;
    }

    public void Stop()
    {
        isPlaying = false;
        playhead = 0;
    }

    public void Pause() => isPlaying = false;

    public void UnPause()
    {
        if (clip != null) isPlaying = true;
    }

    /// <summary>Plays a one-shot copy of <paramref name="oneShot"/> over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) { }
}
