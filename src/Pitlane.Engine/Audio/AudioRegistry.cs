namespace Pitlane.Engine.Audio;

using Pitlane.Engine.Core;

/// <summary>The sources and listeners of one scene that the mixer visits; entries that went quiet are dropped by the mixer.</summary>
internal sealed class AudioRegistry
{
    public readonly List<AudioSource> sources = new(64);
    public readonly List<AudioListener> listeners = new(2);

    public static AudioRegistry? For(Scene? scene) => scene?.GetService<AudioRegistry>();

    private int _room;

    /// <summary>Room in the list for <paramref name="count"/> more sources, on top of any asked for before.</summary>
    public void Reserve(int count)
    {
        _room += count;
        if (sources.Capacity < sources.Count + _room) sources.Capacity = sources.Count + _room;
    }

    public void Add(AudioSource source)
    {
        if (source.registered) return;
        source.registered = true;
        sources.Add(source);
    }

    public void Add(AudioListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    /// <summary>The most recently enabled listener that is still active.</summary>
    public AudioListener? ActiveListener()
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            var l = listeners[i];
            if (l.IsDestroyed) { listeners.RemoveAt(i); continue; }
            if (l.isActiveAndEnabled) return l;
        }
        return null;
    }
}
