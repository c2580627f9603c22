namespace Pitlane.Game.Kit;

using System.Numerics;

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
    /// <paramref name="destroyAfterFinished"/> the sound is a one-shot: such sounds (gear shifts,
    /// crashes) come often during a race, so the object stays once its clip has played and is taken
    /// again for the next one-shot of the same name, instead of a new object every time.
    /// </summary>
    public static AudioSource NewAudioSource(GameObject go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var source = destroyAfterFinished ? FinishedOneShot(go.transform, audioName) ?? TakeSpareVoice(go.transform, audioName) : null;
        GameObject holder;
        if (source != null)
        {
            holder = source.gameObject;
            holder.transform.localPosition = Vector3.Zero;
            holder.transform.localRotation = Quaternion.Identity;
            source.enabled = true;
        }
        else
        {
            holder = new GameObject(audioName, go.transform);
            source = holder.AddComponent<AudioSource>();
        }
        source.playOnAwake = false;
        source.pitch = 1f;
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

        return source;
    }

    /// <summary>What a spare one-shot voice is called until it is first taken.</summary>
    public const string SpareVoiceName = "Spare One-Shot Voice";

    /// <summary>
    /// Keeps <paramref name="count"/> spare one-shot voices under <paramref name="go"/>, switched off
    /// and unheard, and room for them in the mixer. A one-shot that finds no finished voice of its
    /// name takes a spare (renamed, switched on: then just as a voice made there and then) before
    /// making a new one, so sounds overlapping in a race (a shift on a shift, crashes in a pile-up)
    /// allocate nothing.
    /// </summary>
    public static void ReserveOneShotVoices(GameObject go, int count)
    {
        var parent = go.transform;
        int have = 0;
        for (int i = 0; i < parent.childCount; i++)
            if (IsSpare(parent.GetChild(i).gameObject)) have++;
        for (; have < count; have++)
        {
            var holder = new GameObject(SpareVoiceName, parent, false);
            holder.AddComponent<AudioSource>().playOnAwake = false;
        }
        AudioSource.ReserveRoom(go, count);
    }

    private static bool IsSpare(GameObject child) => !child.IsDestroyed && !child.activeSelf && child.name == SpareVoiceName;

    /// <summary>A spare voice under <paramref name="parent"/>, now called <paramref name="name"/> and switched on, or null when none is left.</summary>
    private static AudioSource TakeSpareVoice(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i).gameObject;
            if (!IsSpare(child)) continue;
            var source = child.GetComponent<AudioSource>();
            if (source == null) continue;
            child.name = name;
            child.SetActive(true);
            return source;
        }
        return null;
    }

    /// <summary>A one-shot source under <paramref name="parent"/> called <paramref name="name"/> that has finished playing, or null.</summary>
    private static AudioSource FinishedOneShot(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i).gameObject;
            if (child.IsDestroyed || child.name != name) continue;
            var source = child.GetComponent<AudioSource>();
            // A switched-off source never finishes playing, but it is not heard either.
            if (source != null && (!source.isPlaying || !source.enabled)) return source;
        }
        return null;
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
