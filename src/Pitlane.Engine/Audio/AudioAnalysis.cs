namespace Pitlane.Engine.Audio;

using Pitlane.Engine.Diagnostics;

/// <summary>Measurements on mixed sound: loudness and where the spectrum peaks.</summary>
public static class AudioAnalysis
{
    /// <summary>RMS of one channel (0 left, 1 right) of interleaved stereo, or of both when channel is -1.</summary>
    public static float Rms(ReadOnlySpan<float> interleaved, int channel = -1)
    {
        double sum = 0;
        int n = 0;
        for (int i = channel < 0 ? 0 : channel; i < interleaved.Length; i += channel < 0 ? 1 : 2)
        {
            sum += interleaved[i] * (double)interleaved[i];
            n++;
        }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    /// <summary>Loudness in dB relative to a full-scale square wave; silence reads -120.</summary>
    public static float Dbfs(float rms) => rms <= 1e-6f ? -120f : 20f * MathF.Log10(rms);

    /// <summary>Frequency (Hz) by counting rising zero crossings of one channel of interleaved stereo.</summary>
    public static float ZeroCrossingFrequency(ReadOnlySpan<float> interleaved, int channel = 0, int sampleRate = AudioMixer.SampleRate)
    {
        int crossings = 0, first = -1, last = -1;
        for (int i = channel + 2; i < interleaved.Length; i += 2)
        {
            if (interleaved[i - 2] < 0f && interleaved[i] >= 0f)
            {
                crossings++;
                if (first < 0) first = i / 2;
                last = i / 2;
            }
        }
        return crossings < 2 ? 0f : (crossings - 1) * (float)sampleRate / (last - first);
    }

    /// <summary>
    /// The strongest frequency between <paramref name="minHz"/> and <paramref name="maxHz"/> in the
    /// mono sum of interleaved stereo: Hann-windowed power spectra of 8192-sample blocks, averaged.
    /// </summary>
    public static float SpectrumPeak(ReadOnlySpan<float> interleaved, float minHz = 20f, float maxHz = 20000f, int sampleRate = AudioMixer.SampleRate)
    {
        const int N = 8192;
        int frames = interleaved.Length / 2;
        var power = new double[N / 2];
        var re = new double[N];
        var im = new double[N];
        int blocks = 0;
        for (int start = 0; start + N <= frames || (blocks == 0 && start == 0); start += N / 2)
        {
            for (int i = 0; i < N; i++)
            {
                int f = start + i;
                double x = f < frames ? 0.5 * (interleaved[2 * f] + interleaved[2 * f + 1]) : 0.0;
                re[i] = x * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (N - 1)));
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 0; k < N / 2; k++) power[k] += re[k] * re[k] + im[k] * im[k];
            blocks++;
            if (start + N >= frames) break;
        }
        int lo = Math.Max(1, (int)(minHz * N / sampleRate)), hi = Math.Min(N / 2 - 2, (int)(maxHz * N / sampleRate));
        int best = lo;
        for (int k = lo; k <= hi; k++) if (power[k] > power[best]) best = k;
        // Parabolic interpolation between neighbouring bins.
        double a = Math.Log(power[best - 1] + 1e-30), b = Math.Log(power[best] + 1e-30), c = Math.Log(power[best + 1] + 1e-30);
        double denom = a - 2 * b + c;
        double shift = Math.Abs(denom) < 1e-12 ? 0 : 0.5 * (a - c) / denom;
        return (float)((best + Math.Clamp(shift, -0.5, 0.5)) * sampleRate / N);
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int u = i + k, v = i + k + len / 2;
                    double tr = re[v] * cr - im[v] * ci, ti = re[v] * ci + im[v] * cr;
                    re[v] = re[u] - tr; im[v] = im[u] - ti;
                    re[u] += tr; im[u] += ti;
                    double ncr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = ncr;
                }
            }
        }
    }
}
