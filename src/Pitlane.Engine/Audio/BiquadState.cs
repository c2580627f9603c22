namespace Pitlane.Engine.Audio;

/// <summary>
/// One second-order filter section (low- or high-pass) with its coefficients cached for the last
/// cutoff and resonance, so a source's filter costs nothing to set up from frame to frame.
/// </summary>
internal struct BiquadState
{
    public float b0, b1, b2, a1, a2;
    public float x1, x2, y1, y2;
    private float _cutoff, _resonance;
    private bool _highPass, _ready;

    /// <summary>The filter components' resonance runs 1..10; it is mapped to a gentle Q (0.71..1.66)
    /// so a resonant filter colours the sound without screaming at its cutoff.</summary>
    public static float QFromResonance(float resonance) =>
        0.70710678f * (1f + 0.15f * (Math.Clamp(float.IsNaN(resonance) ? 1f : resonance, 1f, 10f) - 1f));

    public void Configure(bool highPass, float cutoff, float resonance)
    {
        if (_ready && _highPass == highPass && _cutoff == cutoff && _resonance == resonance) return;
        _ready = true;
        _highPass = highPass;
        _cutoff = cutoff;
        _resonance = resonance;
        float fc = Math.Clamp(float.IsNaN(cutoff) ? 20000f : cutoff, 10f, AudioMixer.SampleRate * 0.45f);
        float w0 = 2f * MathF.PI * fc / AudioMixer.SampleRate;
        float cos = MathF.Cos(w0), alpha = MathF.Sin(w0) / (2f * QFromResonance(resonance));
        float a0 = 1f + alpha;
        if (highPass)
        {
            b0 = (1f + cos) / 2f / a0;
            b1 = -(1f + cos) / a0;
        }
        else
        {
            b0 = (1f - cos) / 2f / a0;
            b1 = (1f - cos) / a0;
        }
        b2 = b0;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // Denormals cost dearly on some CPUs once a source falls silent.
        if (MathF.Abs(y) < 1e-15f) y = 0f;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}
