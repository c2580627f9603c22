namespace Pitlane.Engine.Audio;

/// <summary>Mono samples in -1..1 at a sample rate, made by code.</summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;

    public readonly string name;
    public readonly float[] samples;
    public readonly int frequency;
    /// <summary>Music follows the player's music volume; every other clip the effects volume.</summary>
    public bool music;

    public AudioClip(string name, float[] samples, int frequency = DefaultFrequency)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public int sampleCount => samples.Length;
    public float length => samples.Length / (float)frequency;
}
