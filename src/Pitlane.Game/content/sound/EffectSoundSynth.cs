namespace Pitlane.Game.Content.Sound;

using static Pitlane.Game.Content.Sound.SoundShaping;

/// <summary>
/// The car's other noises and the interface sounds. Loops (wind, skid, beeper, hiss, whistle) use
/// whole numbers of cycles and circular filters so they repeat without a seam; one-off sounds
/// start and end at silence.
/// </summary>
internal static class EffectSoundSynth
{
    /// <summary>Rushing air: low, soft noise with slow gusts (two-second loop).</summary>
    public static float[] Wind()
    {
        var low = WhiteNoise(2 * Rate, 101);
        LowPass(low, 320f, circular: true);
        LowPass(low, 320f, circular: true);
        NormalizeRms(low, 1f, 100f);
        var hiss = WhiteNoise(2 * Rate, 102);
        BandPass(hiss, 700f, 2400f, circular: true);
        NormalizeRms(hiss, 1f, 100f);
        var x = new float[2 * Rate];
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // 0.5, 1.5 and 2 Hz all fit the two-second loop.
            float gust = 0.75f + 0.15f * MathF.Sin(TwoPi * 0.5f * t) + 0.1f * MathF.Sin(TwoPi * 1.5f * t + 2f);
            float whistle = 0.5f + 0.5f * MathF.Sin(TwoPi * 2f * t + 0.7f);
            x[i] = gust * low[i] + 0.25f * gust * whistle * hiss[i];
        }
        NormalizeRms(x, 0.2f, 0.9f);
        return x;
    }

    /// <summary>Tyres squealing under braking: a wavering tone over a band of scrubbing noise (one-second loop).</summary>
    public static float[] Skid()
    {
        var scrub = WhiteNoise(Rate, 111);
        BandPass(scrub, 900f, 3500f, circular: true);
        NormalizeRms(scrub, 1f, 100f);
        var x = new float[Rate];
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // Carrier and wobble in whole hertz: frequency modulation that loops cleanly.
            float squeal = MathF.Sin(TwoPi * 940f * t + 4f * MathF.Sin(TwoPi * 7f * t))
                           + 0.35f * MathF.Sin(TwoPi * 1880f * t + 8f * MathF.Sin(TwoPi * 7f * t))
                           + 0.2f * MathF.Sin(TwoPi * 1310f * t + 3f * MathF.Sin(TwoPi * 5f * t));
            float grip = 0.7f + 0.3f * MathF.Sin(TwoPi * 3f * t);
            x[i] = 0.45f * squeal * grip + 0.6f * scrub[i];
        }
        NormalizeRms(x, 0.22f, 0.9f);
        return x;
    }

    /// <summary>A reversing beeper: 0.5 s on, 0.5 s off.</summary>
    public static float[] ReverseBeeper()
    {
        var x = new float[Rate];
        int on = Rate / 2, edge = (int)(0.006f * Rate);
        for (int i = 0; i < on; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, MathF.Min(i, on - i) / (float)edge);
            x[i] = env * (0.6f * MathF.Sin(TwoPi * 1150f * t) + 0.2f * MathF.Sin(TwoPi * 3450f * t));
        }
        return x;
    }

    /// <summary>A gear change: the lever's click and the box's clunk. Variants differ in pitch and timing.</summary>
    public static float[] GearShift(int variant)
    {
        var x = Seconds(0.18f);
        var r = new Random(120 + variant);
        float tone = 1f + 0.08f * variant;
        AddRing(x, 0, 2600f * tone, 0.5f, 0.003f);
        AddRing(x, 0, 1150f * tone, 0.6f, 0.006f);
        AddRing(x, 20, 190f, 0.7f, 0.02f);
        int second = (int)((0.045f + 0.01f * variant) * Rate);
        AddRing(x, second, 2300f * tone, 0.3f, 0.003f);
        AddRing(x, second, 900f * tone, 0.35f, 0.006f);
        for (int i = 0; i < 300; i++) x[i] += 0.25f * Noise(r) * MathF.Exp(-i / 60f);
        RemoveDc(x);
        NormalizePeak(x, 0.8f);
        FadeEdges(x, 0.0005f, 0.03f);
        return x;
    }

    /// <summary>A crash: a body thump, a crunch of metal and plastic, and rattling panels. Variants differ in weight.</summary>
    public static float[] Crash(int variant)
    {
        var x = Seconds(1f);
        var r = new Random(130 + variant);
        float weight = 1f - 0.15f * variant;

        // Thump: a low note sliding down.
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 40f + 60f * weight * MathF.Exp(-t / 0.06f);
            phase += TwoPi * f / Rate;
            x[i] += 0.9f * MathF.Exp(-t / (0.09f + 0.04f * weight)) * (float)Math.Sin(phase);
        }

        // Crunch: a burst of noise, duller for the heavier hits.
        var crunch = WhiteNoise(x.Length, 140 + variant);
        LowPass(crunch, 1800f + 900f * variant);
        HighPass(crunch, 120f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            x[i] += 0.8f * crunch[i] * MathF.Exp(-t / 0.05f) * MathF.Min(1f, t / 0.002f);
        }

        // Panels: inharmonic rings that die at different rates, a few struck again as they settle.
        for (int p = 0; p < 7; p++)
        {
            float hz = 350f + r.NextSingle() * 3200f;
            float amp = 0.12f + 0.1f * r.NextSingle();
            float decay = 0.06f + 0.25f * r.NextSingle();
            AddRing(x, (int)(r.NextSingle() * 0.01f * Rate), hz, amp, decay);
            if (p % 3 == 0) AddRing(x, (int)((0.12f + 0.3f * r.NextSingle()) * Rate), hz * 1.01f, amp * 0.4f, decay * 0.6f);
        }
        if (variant == 3)
            for (int p = 0; p < 6; p++)
                AddRing(x, (int)((0.01f + 0.15f * r.NextSingle()) * Rate), 4500f + 2500f * r.NextSingle(), 0.08f, 0.03f);

        RemoveDc(x);
        NormalizePeak(x, 0.9f);
        FadeEdges(x, 0.0005f, 0.15f);
        return x;
    }

    /// <summary>Nitrous: a bright, fizzing hiss (one-second loop).</summary>
    public static float[] NitrousHiss()
    {
        var x = WhiteNoise(Rate, 150);
        HighPass(x, 2200f, circular: true);
        HighPass(x, 2200f, circular: true);
        LowPass(x, 9000f, circular: true);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            x[i] *= 0.85f + 0.15f * MathF.Sin(TwoPi * 17f * t);
        }
        var roar = WhiteNoise(Rate, 151);
        BandPass(roar, 300f, 1200f, circular: true);
        NormalizeRms(x, 1f, 100f);
        NormalizeRms(roar, 0.3f, 100f);
        for (int i = 0; i < x.Length; i++) x[i] += roar[i];
        NormalizeRms(x, 0.22f, 0.9f);
        return x;
    }

    /// <summary>Turbo: a spinning whistle with a breath of air round it (one-second loop). It is played
    /// pitched up about twice through a high-pass filter, so it stays below 5.5 kHz here.</summary>
    public static float[] TurboWhistle()
    {
        var air = WhiteNoise(Rate, 160);
        BandPass(air, 3500f, 6500f, circular: true);
        NormalizeRms(air, 1f, 100f);
        var x = new float[Rate];
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float whistle = MathF.Sin(TwoPi * 5200f * t + 6f * MathF.Sin(TwoPi * 3f * t)) + 0.3f * MathF.Sin(TwoPi * 2600f * t);
            x[i] = 0.6f * whistle + 0.25f * air[i];
        }
        NormalizeRms(x, 0.3f, 0.9f);
        return x;
    }

    /// <summary>A blow-off valve venting: a sharp hiss falling in pitch; variant 2 chatters.</summary>
    public static float[] BlowOff(int variant)
    {
        var x = Seconds(0.7f);
        var noise = WhiteNoise(x.Length, 170 + variant);
        // Sweep a band downwards by filtering in short pieces with a falling centre.
        float lowState = 0f, highState = 0f, low2 = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float centre = 1100f + (3800f - 1100f) * MathF.Exp(-t / (0.12f + 0.04f * variant));
            float aLow = 1f - MathF.Exp(-TwoPi * centre * 1.6f / Rate);
            float aHigh = 1f - MathF.Exp(-TwoPi * centre * 0.6f / Rate);
            lowState += aLow * (noise[i] - lowState);
            low2 += aLow * (lowState - low2);
            highState += aHigh * (low2 - highState);
            float band = low2 - highState;
            float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t / (0.16f + 0.05f * variant));
            if (variant == 2) env *= 0.55f + 0.45f * MathF.Cos(TwoPi * 26f * t);
            x[i] = band * env;
        }
        RemoveDc(x);
        NormalizePeak(x, 0.85f);
        FadeEdges(x, 0.001f, 0.1f);
        return x;
    }

    /// <summary>The interface click: short and bright.</summary>
    public static float[] Click()
    {
        var x = Seconds(0.05f);
        AddRing(x, 0, 1800f, 0.6f, 0.004f);
        AddRing(x, 0, 3600f, 0.3f, 0.002f);
        AddRing(x, 0, 600f, 0.25f, 0.006f);
        NormalizePeak(x, 0.7f);
        FadeEdges(x, 0.0003f, 0.01f);
        return x;
    }

    /// <summary>The garage's upgrade sound: a wrench ratchet, then a rising chime.</summary>
    public static float[] Garage()
    {
        var x = Seconds(1.6f);
        var r = new Random(180);
        for (int k = 0; k < 7; k++)
        {
            int at = (int)(k / 16f * Rate);
            AddRing(x, at, 3100f + 200f * r.NextSingle(), 0.35f, 0.003f);
            AddRing(x, at, 1250f, 0.25f, 0.005f);
        }
        // C, E, G, C: a bell-like note each (partials of a struck bar).
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int n = 0; n < notes.Length; n++)
        {
            int at = (int)((0.5f + n * 0.09f) * Rate);
            AddRing(x, at, notes[n], 0.45f, 0.35f);
            AddRing(x, at, notes[n] * 2.76f, 0.12f, 0.12f);
            AddRing(x, at, notes[n] * 5.4f, 0.05f, 0.05f);
        }
        RemoveDc(x);
        NormalizePeak(x, 0.8f);
        FadeEdges(x, 0.0005f, 0.2f);
        return x;
    }
}
