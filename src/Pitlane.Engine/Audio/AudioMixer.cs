namespace Pitlane.Engine.Audio;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Timing;

/// <summary>
/// The software mixer. After LateUpdate it mixes every playing source of the scene, heard from the
/// active listener, into stereo at 44100 Hz. Without a sound device it mixes exactly as many
/// samples as the frame's unscaled time (a running remainder keeps the count exact over any mix of
/// frame times); with one (<see cref="StartFeed"/>) it mixes what tops the device's queue back up
/// to its lead, so the device's clock sets the pace. The samples go to <see cref="output"/> for
/// the device and, while a recording runs, into it for tests. With no device and no recording
/// (a headless run) nobody hears them, so a frame makes none: every voice only moves on through its
/// clip exactly as mixing would move it, so what the game sees (playing or not, time, one-shots
/// ended) is the same.
/// Volume and pan changes ramp over the first few milliseconds of a frame, and starts and stops
/// fade briefly, so nothing clicks.
/// </summary>
public sealed class AudioMixer : IEngineSystem
{
    public const int SampleRate = 44100;
    /// <summary>Frames over which a gain change, a start or a stop is ramped (about 6 ms).</summary>
    public const int RampFrames = 256;
    /// <summary>A clip started from its beginning fades in over this many frames only, so a crash or a click keeps its attack.</summary>
    public const int StartRampFrames = 32;
    /// <summary>A source exactly beside the listener keeps this share in the far ear.</summary>
    public const float FarEarGain = 0.3f;

    /// <summary>A gain on the whole mix before the soft knee, for a game whose sources together
    /// would press against it; 1 leaves every source at its own level.</summary>
    public float headroom = 1f;

    /// <summary>Makes samples every frame even with no device and no recording, for a caller that
    /// reads <see cref="output"/> or <see cref="lastFrameRms"/> on its own.</summary>
    public bool alwaysMix;

    /// <summary>Whether the engine's frame makes samples now, or only moves the voices on.</summary>
    public bool samplesWanted => feed != null || isRecording || alwaysMix;

    private readonly float[] _mix;
    private double _owedFrames;
    private float[]? _recording;
    private int _recordedFrames;

    /// <summary>What the device plays: about half a second of the newest mixed frames.</summary>
    public readonly AudioRing output = new(SampleRate / 2);

    /// <summary>The sound device's side of <see cref="output"/>, while one is attached.</summary>
    public AudioFeed? feed { get; private set; }

    /// <summary>Stereo frames mixed since the host started.</summary>
    public long framesMixed { get; private set; }

    /// <summary>Frames mixed in the last frame, and their loudness (RMS over both channels; 0 when
    /// the frame only moved the voices on).</summary>
    public int lastFrameCount { get; private set; }
    public float lastFrameRms { get; private set; }

    /// <summary>Playing sources mixed in the last frame (audible or not).</summary>
    public int lastVoiceCount { get; private set; }

    public AudioMixer()
    {
        _mix = new float[((int)(Time.MaximumDeltaTime * SampleRate) + 2) * 2];
        AudioListener.pause = false;
    }

    /// <summary>Starts keeping every mixed frame, up to <paramref name="maxSeconds"/>; a running recording starts over.</summary>
    public void StartRecording(float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds * SampleRate);
        if (_recording == null || _recording.Length < frames * 2) _recording = new float[frames * 2];
        _recordedFrames = 0;
        isRecording = true;
    }

    public bool isRecording { get; private set; }

    /// <summary>The frames recorded so far (interleaved left, right).</summary>
    public ReadOnlySpan<float> recording => _recording == null ? default : _recording.AsSpan(0, _recordedFrames * 2);

    /// <summary>Ends the recording and returns a copy of it (interleaved left, right).</summary>
    public float[] StopRecording()
    {
        isRecording = false;
        return recording.ToArray();
    }

    /// <summary>
    /// Ends the recording and hands over the buffer it was kept in (interleaved left, right), with
    /// no copy: the mixer lets go of it, so another thread may read it while the game goes on.
    /// </summary>
    public ArraySegment<float> TakeRecording()
    {
        isRecording = false;
        if (_recording == null) return ArraySegment<float>.Empty;
        var taken = new ArraySegment<float>(_recording, 0, _recordedFrames * 2);
        _recording = null;
        _recordedFrames = 0;
        return taken;
    }

    /// <summary>
    /// Attaches a sound device that pulls from <see cref="output"/>, kept at least
    /// <paramref name="baseLeadFrames"/> (by default <see cref="AudioFeed.LeadSeconds"/>) ahead of
    /// it; from now on the mixer mixes what the device has taken. What was mixed before is dropped.
    /// </summary>
    public AudioFeed StartFeed(int baseLeadFrames = (int)(AudioFeed.LeadSeconds * SampleRate))
    {
        output.Clear();
        feed = new AudioFeed(output, baseLeadFrames);
        return feed;
    }

    /// <summary>Detaches the device; the mixer goes back to mixing by the frame's time.</summary>
    public void StopFeed()
    {
        feed = null;
        _owedFrames = 0;
    }

    void IEngineSystem.AfterLateUpdate(Scene scene)
    {
        if (feed is { } device) Run(scene, device.FramesToMix(Time.unscaledDeltaTime), true);
        else Run(scene, OwedFrames(Time.unscaledDeltaTime), samplesWanted);
    }

    /// <summary>Mixes <paramref name="seconds"/> of sound from <paramref name="scene"/>.</summary>
    public void Mix(Scene scene, float seconds) => Run(scene, OwedFrames(seconds), true);

    /// <summary>Mixes <paramref name="frames"/> stereo frames of sound from <paramref name="scene"/>.</summary>
    public void MixFrames(Scene scene, int frames) => Run(scene, frames, true);

    /// <summary>Moves every voice of <paramref name="scene"/> on by <paramref name="frames"/> frames as
    /// mixing them would, without making a sample.</summary>
    public void AdvanceFrames(Scene scene, int frames) => Run(scene, frames, false);

    private int OwedFrames(float seconds)
    {
        _owedFrames += Math.Max(0f, seconds) * (double)SampleRate;
        int frames = (int)_owedFrames;
        _owedFrames -= frames;
        return frames;
    }

    private void Run(Scene scene, int frames, bool produce)
    {
        int maxFrames = _mix.Length / 2;
        frames = Math.Clamp(frames, 0, maxFrames);
        lastFrameCount = frames;
        if (frames == 0) return;
        var mix = _mix.AsSpan(0, frames * 2);
        if (produce) mix.Clear();

        var registry = AudioRegistry.For(scene);
        int voices = 0;
        if (registry != null)
        {
            var listener = registry.ActiveListener();
            bool haveListener = listener != null;
            Vector3 listenerPos = default;
            Quaternion listenerRotInv = Quaternion.Identity;
            if (listener != null)
            {
                listenerPos = listener.transform.position;
                listenerRotInv = Quaternion.Inverse(listener.transform.rotation);
            }
            float global = Math.Clamp(float.IsNaN(AudioListener.volume) ? 0f : AudioListener.volume, 0f, 1f) * headroom;
            var sources = registry.sources;
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                if (s.tailPending)
                {
                    if (produce) MixTail(s, mix, frames);
                    else { s.tailPending = false; s.tailClip = null; }
                }
                bool live = !s.IsDestroyed && s.isActiveAndEnabled;
                if (!live || (!s.isPlaying && s.oneShotCount == 0))
                {
                    if (!live || !s.isPlaying) s.mixGainL = s.mixGainR = 0f;
                    if (!live && !s.tailPending)
                    {
                        s.registered = false;
                        sources.RemoveAt(i--);
                    }
                    continue;
                }
                voices++;
                MixSource(s, mix, frames, produce, global, haveListener, listenerPos, listenerRotInv);
            }
        }
        lastVoiceCount = voices;
        framesMixed += frames;
        if (!produce)
        {
            lastFrameRms = 0f;
            return;
        }

        double sum = 0;
        for (int i = 0; i < mix.Length; i++)
        {
            float x = mix[i];
            float a = MathF.Abs(x);
            // A soft knee above 0.8 keeps eight cars and a crash from clipping harshly.
            if (a > 0.8f) mix[i] = x = MathF.CopySign(0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f), x);
            sum += x * x;
        }
        lastFrameRms = (float)Math.Sqrt(sum / mix.Length);
        output.Write(mix);
        if (isRecording && _recording != null)
        {
            int room = _recording.Length / 2 - _recordedFrames;
            int n = Math.Min(room, frames);
            mix[..(n * 2)].CopyTo(_recording.AsSpan(_recordedFrames * 2));
            _recordedFrames += n;
        }
    }

    private static float PlayerVolume(AudioClip? clip)
    {
        float part = clip != null && clip.music ? AudioListener.musicVolume : AudioListener.effectsVolume;
        return Math.Clamp(AudioListener.masterVolume * part, 0f, 1f);
    }

    private static void MixSource(AudioSource s, Span<float> mix, int frames, bool produce, float global,
        bool haveListener, Vector3 listenerPos, Quaternion listenerRotInv)
    {
        bool held = AudioListener.pause && !s.ignoreListenerPause;
        float gainL = 0f, gainR = 0f;
        if (!held && !s.mute)
        {
            float v = Math.Clamp(float.IsNaN(s.volume) ? 0f : s.volume, 0f, 1f) * global * PlayerVolume(s.clip);
            float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
            float pan = 0f, attenuation = 1f;
            if (haveListener && blend > 0f)
            {
                var offset = s.transform.position - listenerPos;
                float d = offset.Length();
                attenuation = 1f + (Attenuation(d, s.minDistance, s.maxDistance) - 1f) * blend;
                if (d > 1e-4f) pan = Math.Clamp(Vector3.Transform(offset, listenerRotInv).X / d, -1f, 1f) * blend;
            }
            v *= attenuation;
            gainL = v * (1f - (1f - FarEarGain) * MathF.Max(pan, 0f));
            gainR = v * (1f - (1f - FarEarGain) * MathF.Max(-pan, 0f));
        }

        if (held && s.mixGainL == 0f && s.mixGainR == 0f) return;

        bool useLp = false, useHp = false;
        if (produce)
        {
            var lp = s.GetComponent<AudioLowPassFilter>();
            var hp = s.GetComponent<AudioHighPassFilter>();
            if (lp != null && lp.isActiveAndEnabled)
            {
                useLp = true;
                s.lowPassState.Configure(false, lp.cutoffFrequency, lp.lowpassResonanceQ);
            }
            if (hp != null && hp.isActiveAndEnabled)
            {
                useHp = true;
                s.highPassState.Configure(true, hp.cutoffFrequency, hp.highpassResonanceQ);
            }
        }

        if (s.isPlaying && s.clip != null && s.clip.sampleCount > 0)
        {
            float rate = AudioSource.PlaybackRate(s.pitch, s.clip);
            if (rate == 0f) { gainL = gainR = 0f; }
            int ramp = s.freshStart ? StartRampFrames : RampFrames;
            if (gainL != 0f || gainR != 0f) s.freshStart = false;
            bool playing = Render(s.clip, ref s.playhead, rate, s.loop, s.mixGainL, s.mixGainR, gainL, gainR,
                mix, frames, produce, ramp, useLp, ref s.lowPassState, useHp, ref s.highPassState);
            s.mixGainL = gainL;
            s.mixGainR = gainR;
            if (!playing)
            {
                s.isPlaying = false;
                s.playhead = 0;
                s.mixGainL = s.mixGainR = 0f;
            }
        }
        else
        {
            s.mixGainL = gainL;
            s.mixGainR = gainR;
        }

        if (s.oneShotCount > 0 && !held && s.oneShots is { } shots)
        {
            for (int k = 0; k < s.oneShotCount; k++)
            {
                ref var shot = ref shots[k];
                float rate = AudioSource.PlaybackRate(s.pitch, shot.clip);
                float gl = gainL * shot.volumeScale, gr = gainR * shot.volumeScale;
                BiquadState none = default;
                if (!Render(shot.clip, ref shot.playhead, rate, false, gl, gr, gl, gr, mix, frames, produce, frames, false, ref none, false, ref none))
                {
                    shots[k] = shots[--s.oneShotCount];
                    k--;
                }
            }
        }
    }

    private static void MixTail(AudioSource s, Span<float> mix, int frames)
    {
        s.tailPending = false;
        var clip = s.tailClip;
        s.tailClip = null;
        if (clip == null || clip.sampleCount == 0) return;
        // The fade-out of the old position gets its own copy of the filter memory.
        var lpState = s.lowPassState;
        var hpState = s.highPassState;
        var lp = s.IsDestroyed ? null : s.GetComponent<AudioLowPassFilter>();
        var hp = s.IsDestroyed ? null : s.GetComponent<AudioHighPassFilter>();
        int n = Math.Min(frames, s.tailFrames > 0 ? s.tailFrames : RampFrames);
        Render(clip, ref s.tailPlayhead, s.tailRate, s.loop, s.tailGainL, s.tailGainR, 0f, 0f, mix, n, true, n,
            lp != null && lp.isActiveAndEnabled, ref lpState, hp != null && hp.isActiveAndEnabled, ref hpState);
    }

    /// <summary>
    /// Adds <paramref name="frames"/> frames of a clip to the mix, stepping <paramref name="rate"/>
    /// clip samples per frame with linear interpolation, ramping the gains over the first
    /// <see cref="RampFrames"/> (or <paramref name="rampOver"/>) frames. Returns false when a
    /// one-off clip has run out. Unless <paramref name="produce"/>, only the place in the clip moves on,
    /// step by step as the samples would have been taken, so it lands on the very same value.
    /// </summary>
    private static bool Render(AudioClip clip, ref double playhead, float rate, bool loop,
        float fromL, float fromR, float toL, float toR, Span<float> mix, int frames, bool produce, int rampOver,
        bool useLp, ref BiquadState lp, bool useHp, ref BiquadState hp)
    {
        var samples = clip.samples;
        int len = samples.Length;
        double pos = playhead;
        if (loop && (pos >= len || pos < 0)) pos = PositiveModulo(pos, len);

        if (fromL == 0f && fromR == 0f && toL == 0f && toR == 0f)
        {
            // Silent: only the place in the clip moves on.
            pos += rate * (double)frames;
            if (loop) { playhead = PositiveModulo(pos, len); return true; }
            playhead = pos;
            return pos < len;
        }

        if (!produce) return Step(ref playhead, pos, rate, loop, len, frames);

        int ramp = Math.Min(Math.Min(rampOver, RampFrames), frames);
        float stepL = ramp > 0 ? (toL - fromL) / ramp : 0f;
        float stepR = ramp > 0 ? (toR - fromR) / ramp : 0f;
        float gl = fromL, gr = fromR;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= len)
            {
                if (!loop) { playhead = pos; return false; }
                pos -= len;
                if (pos >= len) pos = PositiveModulo(pos, len);
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            float here = samples[i0] * AudioClip.Step;
            float next = (i1 < len ? samples[i1] : loop ? samples[0] : 0) * AudioClip.Step;
            float x = here + (next - here) * frac;
            if (useLp) x = lp.Process(x);
            if (useHp) x = hp.Process(x);
            if (i < ramp) { gl += stepL; gr += stepR; }
            else { gl = toL; gr = toR; }
            mix[2 * i] += x * gl;
            mix[2 * i + 1] += x * gr;
            pos += rate;
        }
        if (loop && pos >= len) pos = PositiveModulo(pos, len);
        playhead = pos;
        return loop || pos < len;
    }

    /// <summary>
    /// The place-keeping of <see cref="Render"/>'s sample loop alone. When every sum the loop would
    /// make is exact (the place and the rate share a grid fine enough for the furthest sum, which
    /// holds for any clip and pitch the game uses) it jumps there in one sum, which lands on the
    /// same value; otherwise it makes the loop's sums one by one, in the same order.
    /// </summary>
    private static bool Step(ref double playhead, double pos, float rate, bool loop, int len, int frames)
    {
        double far = rate * (double)frames;
        if (double.IsFinite(pos) && SumsAreExact(pos, rate, Math.Abs(pos) + far))
        {
            pos += far;
            // A one-off clip that runs out is rewound by its caller, so where past the end it stops does not matter.
            if (!loop) { playhead = pos; return pos < len; }
            playhead = pos >= len ? PositiveModulo(pos, len) : pos;
            return true;
        }
        for (int i = 0; i < frames; i++)
        {
            if (pos >= len)
            {
                if (!loop) { playhead = pos; return false; }
                pos -= len;
                if (pos >= len) pos = PositiveModulo(pos, len);
            }
            pos += rate;
        }
        if (loop && pos >= len) pos = PositiveModulo(pos, len);
        playhead = pos;
        return loop || pos < len;
    }

    /// <summary>Whether sums of <paramref name="pos"/>, whole clip lengths and multiples of
    /// <paramref name="rate"/> up to <paramref name="largest"/> in size are all exact in a double.</summary>
    private static bool SumsAreExact(double pos, float rate, double largest)
    {
        // Everything is a multiple of the lowest bit of either; the sums need no more than a double's 53 bits above it.
        int grid = Math.Min(Math.Min(LowestBit(pos), LowestBit(rate)), 0);
        return largest == 0 || Math.ILogB(largest) < grid + 52;
    }

    /// <summary>The exponent of the lowest set bit of a finite double (a large number for 0).</summary>
    private static int LowestBit(double x)
    {
        long bits = BitConverter.DoubleToInt64Bits(x);
        int exponent = (int)((bits >> 52) & 0x7FF);
        long mantissa = bits & ((1L << 52) - 1);
        if (exponent != 0) mantissa |= 1L << 52; else exponent = 1;
        if (mantissa == 0) return int.MaxValue / 2;
        return exponent - 1075 + System.Numerics.BitOperations.TrailingZeroCount(mantissa);
    }

    private static double PositiveModulo(double x, int len)
    {
        double m = x % len;
        return m < 0 ? m + len : m;
    }

    /// <summary>
    /// Gain of a positional source at distance <paramref name="d"/>: full up to the minimum
    /// distance, then falling as min/d (6 dB per doubling) and held at its value at the maximum
    /// distance beyond it. A minimum distance below 0.1 m is read as 0.1 m, so a source set up
    /// with 0 is quiet rather than mute.
    /// </summary>
    public static float Attenuation(float d, float minDistance, float maxDistance)
    {
        float min = MathF.Max(minDistance, 0.1f);
        float max = MathF.Max(maxDistance, min);
        if (!(d > min)) return 1f;
        return min / MathF.Min(d, max);
    }
}
