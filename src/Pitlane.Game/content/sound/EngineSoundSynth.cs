namespace Pitlane.Game.Content.Sound;

using static Pitlane.Game.Content.Sound.SoundShaping;

/// <summary>
/// Engine loops made from a four-cylinder model: the harmonics of the engine cycle (strongest at
/// the firing frequency and its multiples), a damped exhaust ring at every firing with a small
/// difference from cylinder to cylinder (the crank-order wobble that makes it sound mechanical),
/// and a little noise pulsed by the firings. Every component repeats a whole number of times in
/// the one-second loop, so the loops are seamless at any pitch.
/// </summary>
internal static class EngineSoundSynth
{
    /// <summary>Firings per second of the band loops at pitch 1; pitches 0.75..1.75 give 66..154 Hz.</summary>
    public const float BandFiring = 88f;
    /// <summary>Firings per second of the idle loop at pitch 1 (a lumpy ~40 Hz at idle pitch).</summary>
    public const float IdleFiring = 44f;

    private readonly record struct Resonance(float hz, float amplitude, float decay);

    private sealed record Voice(
        float firing, float rolloff, float oddOrders, Resonance[] rings, float ringLevel,
        float noiseLevel, float noiseLow, float noiseHigh, float[] cylinderLevel, float[] cylinderLagMs, int seed);

    public static float[] Low() => Band(new Voice(BandFiring, rolloff: 1.5f, oddOrders: 0.06f,
        rings: [new(150f, 1f, 0.006f), new(380f, 0.5f, 0.003f)], ringLevel: 0.9f,
        noiseLevel: 0.06f, noiseLow: 80f, noiseHigh: 700f,
        cylinderLevel: [1f, 0.88f, 0.96f, 0.84f], cylinderLagMs: [0f, 0.25f, -0.15f, 0.1f], seed: 11));

    public static float[] Medium() => Band(new Voice(BandFiring, rolloff: 1.15f, oddOrders: 0.08f,
        rings: [new(260f, 1f, 0.005f), new(820f, 0.55f, 0.0025f), new(1500f, 0.2f, 0.0015f)], ringLevel: 0.8f,
        noiseLevel: 0.09f, noiseLow: 300f, noiseHigh: 2200f,
        cylinderLevel: [1f, 0.9f, 0.95f, 0.86f], cylinderLagMs: [0f, 0.2f, -0.1f, 0.1f], seed: 12));

    public static float[] High() => Band(new Voice(BandFiring, rolloff: 0.85f, oddOrders: 0.1f,
        rings: [new(520f, 0.8f, 0.004f), new(1900f, 0.6f, 0.002f), new(3100f, 0.3f, 0.0012f)], ringLevel: 0.7f,
        noiseLevel: 0.12f, noiseLow: 900f, noiseHigh: 4500f,
        cylinderLevel: [1f, 0.92f, 0.97f, 0.9f], cylinderLagMs: [0f, 0.15f, -0.1f, 0.05f], seed: 13));

    public static float[] Idle() => Band(new Voice(IdleFiring, rolloff: 1.35f, oddOrders: 0.22f,
        rings: [new(110f, 1f, 0.012f), new(290f, 0.45f, 0.005f)], ringLevel: 1.1f,
        noiseLevel: 0.05f, noiseLow: 60f, noiseHigh: 600f,
        cylinderLevel: [1f, 0.7f, 0.9f, 0.62f], cylinderLagMs: [0f, 0.9f, -0.6f, 0.5f], seed: 14));

    private static float[] Band(Voice v)
    {
        var x = new float[Rate];
        var r = new Random(v.seed);
        float cycle = v.firing / 4f;

        // Harmonics of the engine cycle: every fourth one is a firing harmonic and carries the tone;
        // the even and odd orders between them are the cylinder-to-cylinder roughness.
        for (int h = 1; cycle * h < 8000f; h++)
        {
            float order = h % 4 == 0 ? 1f : h % 2 == 0 ? 0.2f : v.oddOrders;
            float amp = order / MathF.Pow(MathF.Max(h / 4f, 0.5f), v.rolloff);
            double w = 2 * Math.PI * cycle * h / Rate; float phase = r.NextSingle() * TwoPi;
            // Rotate a phasor rather than calling Sin per sample.
            double c = Math.Cos(w), s = Math.Sin(w), re = Math.Cos(phase), im = Math.Sin(phase);
            for (int i = 0; i < x.Length; i++)
            {
                x[i] += amp * (float)im;
                double nre = re * c - im * s;
                im = re * s + im * c;
                re = nre;
            }
        }

        // A damped ring per firing, placed round the loop.
        int firings = (int)v.firing;
        for (int k = 0; k < firings; k++)
        {
            int cyl = k % 4;
            int at = (int)MathF.Round(k * Rate / v.firing + v.cylinderLagMs[cyl] * Rate / 1000f);
            at = (at % Rate + Rate) % Rate;
            foreach (var ring in v.rings)
                AddRing(x, at, ring.hz * (1f + 0.015f * cyl), ring.amplitude * v.ringLevel * v.cylinderLevel[cyl], ring.decay, wrap: true);
        }

        // Breath: band noise, loudest just after each firing.
        var noise = WhiteNoise(Rate, v.seed * 31);
        BandPass(noise, v.noiseLow, v.noiseHigh, circular: true);
        NormalizeRms(noise, 1f, 100f);
        for (int i = 0; i < x.Length; i++)
        {
            float firingPhase = i * v.firing / Rate;
            int cyl = (int)firingPhase % 4;
            float since = firingPhase - MathF.Floor(firingPhase);
            float env = 0.35f + 0.65f * MathF.Exp(-since * 5f);
            x[i] += v.noiseLevel * noise[i] * env * v.cylinderLevel[cyl];
        }

        RemoveDc(x);
        // The idle loop plays at up to full volume at rest; it is kept quieter than a working engine.
        NormalizeRms(x, v.firing == IdleFiring ? 0.11f : 0.22f, 0.9f);
        return x;
    }

    /// <summary>The starter turning the engine over, then the engine catching, flaring and settling towards idle.</summary>
    public static float[] Start()
    {
        var x = Seconds(1.6f);
        var r = new Random(21);
        const float crankEnd = 0.75f;

        // Starter: a geared whine pulsing with the compression strokes.
        int crankSamples = (int)(crankEnd * Rate);
        for (int i = 0; i < crankSamples; i++)
        {
            float t = i / (float)Rate;
            float compression = MathF.Pow(MathF.Sin(MathF.PI * 8.5f * t), 2f);
            float whine = MathF.Sin(TwoPi * 205f * t) + 0.4f * MathF.Sin(TwoPi * 410f * t + 1f) + 0.15f * MathF.Sin(TwoPi * 1230f * t);
            float env = MathF.Min(1f, t / 0.03f) * (i > crankSamples - 2000 ? (crankSamples - i) / 2000f : 1f);
            x[i] += 0.18f * whine * (0.45f + 0.55f * compression) * env;
        }
        for (int k = 0; k < 6; k++)
            AddRing(x, (int)((0.03f + k / 8.5f) * Rate), 95f, 0.35f, 0.02f);

        // Catching: firings speed up to a flare and settle, each one an exhaust ring plus a puff of noise.
        double phase = 0;
        for (int i = (int)(crankEnd * Rate); i < x.Length; i++)
        {
            float t = i / (float)Rate - crankEnd;
            float f = t < 0.28f ? 18f + (75f - 18f) * (t / 0.28f) : 75f + (46f - 75f) * MathF.Min(1f, (t - 0.28f) / 0.4f);
            phase += f / Rate;
            if (phase < 1.0) continue;
            phase -= 1.0;
            float level = MathF.Min(1f, t / 0.06f) * (0.8f + 0.2f * r.NextSingle());
            AddRing(x, i, 140f + 20f * r.NextSingle(), 0.8f * level, 0.009f);
            AddRing(x, i, 430f, 0.35f * level, 0.004f);
            AddRing(x, i, 60f, 0.4f * level, 0.02f);
            int puff = Math.Min(x.Length - i, 500);
            for (int j = 0; j < puff; j++) x[i + j] += 0.12f * level * Noise(r) * MathF.Exp(-j / 120f);
        }
        RemoveDc(x);
        NormalizePeak(x, 0.9f);
        FadeEdges(x, 0.005f, 0.3f);
        return x;
    }
}
