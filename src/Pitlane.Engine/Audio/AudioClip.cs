namespace Pitlane.Engine.Audio;

/// <summary>
/// Mono samples in -1..1 at a sample rate, made by code. Kept as 16-bit steps of 1/32767 (what a
/// sound file holds, and half the memory of floats: the race's clips are megabytes); -1, 0 and 1
/// are kept exactly.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;
    /// <summary>The value of one step of <see cref="samples"/>.</summary>
    public const float Step = 1f / 32767f;

    public readonly string name;
    public readonly short[] samples;
    public readonly int frequency;
    /// <summary>Music follows the player's music volume; every other clip the effects volume.</summary>
    public bool music;

    public AudioClip(string name, short[] samples, int frequency = DefaultFrequency)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public AudioClip(string name, float[] samples, int frequency = DefaultFrequency) : this(name, Quantize(samples), frequency) { }

    public int sampleCount => samples.Length;
    public float length => samples.Length / (float)frequency;

    /// <summary>The samples in -1..1.</summary>
    public float[] ToFloats()
    {
        var result = new float[samples.Length];
        for (int i = 0; i < result.Length; i++) result[i] = samples[i] * Step;
        return result;
    }

    /// <summary>Samples in -1..1 to the nearest step (beyond full scale they are held at it).</summary>
    public static short[] Quantize(float[] samples)
    {
        var result = new short[samples.Length];
        for (int i = 0; i < result.Length; i++) result[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return result;
    }
}
