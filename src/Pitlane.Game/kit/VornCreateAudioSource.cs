namespace Pitlane.Game.Kit;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Storage;
using Pitlane.Game.Race;

/// <summary>The kit's audio-source factory: positional sources on child objects of a car, and their filters.</summary>
public static class VornCreateAudioSource
{
    /// <summary>
    /// A new object <paramref name="audioName"/> under <paramref name="go"/>, at its position and
    /// rotation, carrying a positional source set up from the arguments. With
    /// <paramref name="destroyAfterFinished"/> the object removes itself once the clip has played
    /// (at once when there is no clip).
    /// </summary>
    public static AudioSource NewAudioSource(GameObject go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var holder = new GameObject(audioName, go.transform);
        var source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.volume = volume;
        source.clip = audioClip;
        source.loop = loop;
        source.spatialBlend = 1f;
        source.playOnAwake = playNow;
        if (playNow) source.Play();
        // The race set-up switches off the sources that exist when it runs; crash, gear-shift and
        // engine-start sources made later follow the player's sound-effect switch themselves.
        if (PlayerPrefs.GetInt(DataFile.Vfx) == 1) source.enabled = false;

        if (destroyAfterFinished)
        {
            float seconds = audioClip != null ? audioClip.length / MathF.Max(0.01f, MathF.Abs(source.pitch)) : 0f;
            EngineObject.Destroy(holder, seconds);
        }
        return source;
    }

    /// <summary>Adds a high-pass filter to the source's object.</summary>
    public static void NewHighPassFilter(AudioSource source, float freq, int level)
    {
        if (source == null) return;
        var filter = source.GetComponent<AudioHighPassFilter>() ?? source.gameObject.AddComponent<AudioHighPassFilter>();
        filter.cutoffFrequency = freq;
        filter.highpassResonanceQ = level;
    }

    /// <summary>Adds a low-pass filter to the source's object.</summary>
    public static void NewLowPassFilter(AudioSource source, float freq)
    {
        if (source == null) return;
        var filter = source.GetComponent<AudioLowPassFilter>() ?? source.gameObject.AddComponent<AudioLowPassFilter>();
        filter.cutoffFrequency = freq;
    }
}
