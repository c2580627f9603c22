namespace Pitlane.Game.Content.Sound;

using static Pitlane.Game.Content.Sound.SoundShaping;

/// <summary>
/// The two music loops, written as notes and rendered by a tiny additive synthesiser. Notes that
/// ring past the end of the loop wrap round to its start, so the loops repeat seamlessly.
/// </summary>
internal static class MusicSynth
{
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Driving loop: 128 beats a minute, eight bars of A minor, F, C, G (15 s).</summary>
    public static float[] Race()
    {
        const float bpm = 128f;
        float beat = 60f / bpm;
        var x = new float[(int)MathF.Round(32 * beat * Rate)];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        var noise = WhiteNoise(x.Length, 200);
        var r = new Random(201);

        for (int b = 0; b < 32; b++)
        {
            int[] chord = chords[b / 8];
            float t = b * beat;
            Kick(x, t);
            if (b % 2 == 1) Snare(x, t, noise);
            for (int e = 0; e < 2; e++) Hat(x, t + (e + 0.5f) * beat / 2f, noise, 0.07f);
            // Bass: eighth notes on the root, up an octave on the offbeat of the fourth beat.
            for (int e = 0; e < 2; e++)
            {
                int note = chord[0] - 24 + (b % 4 == 3 && e == 1 ? 12 : 0);
                Tone(x, t + e * beat / 2f, Hz(note), beat / 2f * 0.9f, 0.22f, harmonics: 10, odd: false, attack: 0.004f, decay: 0.25f);
            }
            // Arpeggio in sixteenths over the chord.
            for (int s = 0; s < 4; s++)
            {
                int step = (b * 4 + s) % 8;
                int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
                int note = chord[pattern[step]] + 12 + (step == 5 ? 12 : 0);
                Tone(x, t + s * beat / 4f, Hz(note), beat / 4f * 0.8f, 0.07f, harmonics: 7, odd: true, attack: 0.002f, decay: 0.09f);
            }
        }
        // Pad: each chord held over its two bars, two slightly detuned voices per note.
        for (int c = 0; c < 4; c++)
            foreach (int note in chords[c])
                for (int d = -1; d <= 1; d += 2)
                    Tone(x, c * 8 * beat, Hz(note) * (1f + d * 0.003f), 8 * beat, 0.03f, harmonics: 6, odd: false, attack: 0.4f, decay: 0f, release: 0.5f);
        // A short lead figure in the second half of each chord.
        int[] lead = [76, 74, 72, 71, 72, 74, 76, 79];
        for (int c = 0; c < 4; c++)
            for (int n = 0; n < 4; n++)
            {
                int note = lead[(c * 2 + n) % lead.Length] - (c == 1 ? 4 : c == 2 ? 5 : 0);
                Tone(x, (c * 8 + 4 + n) * beat, Hz(note), beat * 0.9f, 0.05f + 0.01f * r.NextSingle(), harmonics: 4, odd: true, attack: 0.01f, decay: 0.6f, vibrato: 5f);
            }
        LowPass(x, 9000f, circular: true);
        RemoveDc(x);
        NormalizePeak(x, 0.7f);
        return x;
    }

    /// <summary>Relaxed loop: 96 beats a minute, eight bars of C major 7, A minor 7, F major 7, G (20 s).</summary>
    public static float[] Menu()
    {
        const float bpm = 96f;
        float beat = 60f / bpm;
        var x = new float[(int)MathF.Round(32 * beat * Rate)];
        int[][] chords = [[48, 52, 55, 59], [45, 48, 52, 55], [41, 45, 48, 52], [43, 47, 50, 55]];
        var noise = WhiteNoise(x.Length, 210);
        var r = new Random(211);

        for (int bar = 0; bar < 8; bar++)
        {
            int[] chord = chords[bar / 2];
            float t = bar * 4 * beat;
            // Soft electric-piano chords on the first beat and the offbeat of the second.
            foreach (float at in new[] { 0f, 1.5f })
                foreach (int note in chord)
                    Bell(x, t + at * beat, Hz(note + 12), 0.06f, 1.6f);
            // Bass on beats one and three.
            Tone(x, t, Hz(chord[0] - 12), beat * 1.8f, 0.2f, harmonics: 3, odd: false, attack: 0.01f, decay: 0.8f);
            Tone(x, t + 2 * beat, Hz(chord[(bar % 2) * 2] - 12), beat * 1.8f, 0.16f, harmonics: 3, odd: false, attack: 0.01f, decay: 0.8f);
            for (int e = 0; e < 8; e++) Hat(x, t + e * beat / 2f, noise, e % 2 == 1 ? 0.035f : 0.02f);
            // Melody: chord tones an octave up, a note per beat with the odd eighth.
            for (int b = 0; b < 4; b++)
            {
                if (r.NextSingle() < 0.15f) continue;
                int note = chord[r.Next(chord.Length)] + 24;
                bool split = r.NextSingle() < 0.3f;
                Tone(x, t + b * beat, Hz(note), split ? beat * 0.45f : beat * 0.9f, 0.07f, harmonics: 2, odd: false, attack: 0.015f, decay: 0.5f, vibrato: 4.5f);
                if (split)
                    Tone(x, t + (b + 0.5f) * beat, Hz(chord[r.Next(chord.Length)] + 24), beat * 0.45f, 0.06f, harmonics: 2, odd: false, attack: 0.015f, decay: 0.4f, vibrato: 4.5f);
            }
        }
        for (int c = 0; c < 4; c++)
            foreach (int note in chords[c])
                Tone(x, c * 8 * beat, Hz(note), 8 * beat, 0.025f, harmonics: 3, odd: false, attack: 0.8f, decay: 0f, release: 0.8f);
        LowPass(x, 7000f, circular: true);
        RemoveDc(x);
        NormalizePeak(x, 0.65f);
        return x;
    }

    /// <summary>Adds a note of <paramref name="harmonics"/> partials (all, or odd only) with an attack,
    /// an exponential decay (0 holds) and a release at its end, wrapping round the loop.</summary>
    private static void Tone(float[] x, float start, float hz, float duration, float amp, int harmonics, bool odd,
        float attack, float decay, float release = 0.02f, float vibrato = 0f)
    {
        int s0 = (int)(start * Rate), n = (int)((duration + release) * Rate);
        int hold = (int)(duration * Rate), att = Math.Max(1, (int)(attack * Rate)), rel = Math.Max(1, (int)(release * Rate));
        float k = decay > 0f ? MathF.Exp(-1f / (decay * Rate)) : 1f;
        for (int h = 1, count = 0; count < harmonics; h += odd ? 2 : 1, count++)
        {
            float f = hz * h;
            if (f > 12000f) break;
            float a = amp / h;
            float w = TwoPi * f / Rate;
            float phase = h * 0.7f;
            float env = 1f;
            for (int i = 0; i < n; i++)
            {
                float shape = i < att ? i / (float)att : 1f;
                if (i >= hold) shape *= 1f - (i - hold) / (float)rel;
                float wobble = vibrato > 0f && i > att ? 1f + 0.004f * MathF.Sin(TwoPi * vibrato * i / Rate) : 1f;
                phase += w * wobble;
                if (phase > TwoPi) phase -= TwoPi;
                x[(s0 + i) % x.Length] += a * env * shape * MathF.Sin(phase);
                env *= k;
            }
        }
    }

    /// <summary>An electric-piano-like note: a sine with a quickly fading bright partial.</summary>
    private static void Bell(float[] x, float start, float hz, float amp, float decay)
    {
        int s0 = (int)(start * Rate), n = (int)(decay * 3f * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t / decay) * MathF.Min(1f, t / 0.003f);
            float v = MathF.Sin(TwoPi * hz * t + 1.2f * MathF.Exp(-t / 0.15f) * MathF.Sin(TwoPi * hz * 2f * t));
            x[(s0 + i) % x.Length] += amp * env * v;
        }
    }

    private static void Kick(float[] x, float start)
    {
        int s0 = (int)(start * Rate), n = (int)(0.35f * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += TwoPi * (45f + 110f * MathF.Exp(-t / 0.03f)) / Rate;
            x[(s0 + i) % x.Length] += 0.55f * MathF.Exp(-t / 0.12f) * (float)Math.Sin(phase);
        }
    }

    private static void Snare(float[] x, float start, float[] noise)
    {
        int s0 = (int)(start * Rate), n = (int)(0.25f * Rate);
        float hp = 0f, a = 1f - MathF.Exp(-TwoPi * 1200f / Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float nz = noise[(s0 + i) % noise.Length];
            hp += a * (nz - hp);
            float body = MathF.Sin(TwoPi * 190f * t) * MathF.Exp(-t / 0.04f);
            x[(s0 + i) % x.Length] += 0.25f * (nz - hp) * MathF.Exp(-t / 0.07f) + 0.2f * body;
        }
    }

    private static void Hat(float[] x, float start, float[] noise, float amp)
    {
        int s0 = (int)(start * Rate), n = (int)(0.06f * Rate);
        float lp = 0f, a = 1f - MathF.Exp(-TwoPi * 7000f / Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float nz = noise[(s0 + i + 7919) % noise.Length];
            lp += a * (nz - lp);
            x[(s0 + i) % x.Length] += amp * (nz - lp) * MathF.Exp(-t / 0.015f);
        }
    }
}
