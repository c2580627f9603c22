namespace Pitlane.Game.Content.Sound;

/// <summary>
/// Small sample-buffer operations the clip synthesisers share. "Circular" operations treat the
/// buffer as a loop (the filter runs round it twice), so a looping clip has no seam.
/// </summary>
internal static class SoundShaping
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static float[] Seconds(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    public static float Noise(Random r) => r.NextSingle() * 2f - 1f;

    public static float[] WhiteNoise(int length, int seed)
    {
        var r = new Random(seed);
        var x = new float[length];
        for (int i = 0; i < x.Length; i++) x[i] = Noise(r);
        return x;
    }

    private static float OnePoleCoefficient(float hz) => 1f - MathF.Exp(-TwoPi * hz / Rate);

    public static void LowPass(float[] x, float hz, bool circular = false)
    {
        float a = OnePoleCoefficient(hz), y = 0f;
        if (circular) for (int i = 0; i < x.Length; i++) y += a * (x[i] - y);
        for (int i = 0; i < x.Length; i++) x[i] = y += a * (x[i] - y);
    }

    public static void HighPass(float[] x, float hz, bool circular = false)
    {
        float a = OnePoleCoefficient(hz), y = 0f;
        if (circular) for (int i = 0; i < x.Length; i++) y += a * (x[i] - y);
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] -= y;
        }
    }

    /// <summary>Band of noise around a centre: high-pass then low-pass, each twice for a steeper edge.</summary>
    public static void BandPass(float[] x, float lowHz, float highHz, bool circular = false)
    {
        HighPass(x, lowHz, circular);
        HighPass(x, lowHz, circular);
        LowPass(x, highHz, circular);
        LowPass(x, highHz, circular);
    }

    public static void RemoveDc(float[] x)
    {
        double mean = 0;
        for (int i = 0; i < x.Length; i++) mean += x[i];
        float m = (float)(mean / Math.Max(1, x.Length));
        for (int i = 0; i < x.Length; i++) x[i] -= m;
    }

    public static float Peak(float[] x)
    {
        float p = 0f;
        for (int i = 0; i < x.Length; i++) p = MathF.Max(p, MathF.Abs(x[i]));
        return p;
    }

    public static float Rms(float[] x)
    {
        double s = 0;
        for (int i = 0; i < x.Length; i++) s += x[i] * (double)x[i];
        return (float)Math.Sqrt(s / Math.Max(1, x.Length));
    }

    public static void Scale(float[] x, float k)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= k;
    }

    public static void NormalizePeak(float[] x, float peak)
    {
        float p = Peak(x);
        if (p > 0f) Scale(x, peak / p);
    }

    /// <summary>Brings the clip to a loudness, unless that would push its peak past <paramref name="maxPeak"/>.</summary>
    public static void NormalizeRms(float[] x, float rms, float maxPeak)
    {
        float r = Rms(x), p = Peak(x);
        if (r <= 0f) return;
        Scale(x, MathF.Min(rms / r, maxPeak / p));
    }

    public static void FadeEdges(float[] x, float inSeconds, float outSeconds)
    {
        int fi = Math.Min(x.Length, (int)(inSeconds * Rate)), fo = Math.Min(x.Length, (int)(outSeconds * Rate));
        for (int i = 0; i < fi; i++) x[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) x[x.Length - 1 - i] *= i / (float)fo;
    }

    /// <summary>Adds a damped sine burst starting at sample <paramref name="start"/>; wraps round for loops.</summary>
    public static void AddRing(float[] x, int start, float hz, float amplitude, float decaySeconds, bool wrap = false, float phase = 0f)
    {
        int n = (int)(decaySeconds * 7f * Rate);
        float w = TwoPi * hz / Rate, k = MathF.Exp(-1f / (decaySeconds * Rate));
        float env = amplitude;
        for (int i = 0; i < n; i++)
        {
            int at = start + i;
            if (at >= x.Length) { if (!wrap) break; at %= x.Length; }
            x[at] += env * MathF.Sin(w * i + phase);
            env *= k;
        }
    }
}
