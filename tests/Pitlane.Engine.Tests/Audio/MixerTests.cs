/*
 * Runs the mixer inside a real GameHost and measures the sound it produces: pitch, distance, pan,
 * filters, fades, pausing and allocation. Tests of the mix build sources with Source, often from a
 * Sine clip, advance frames, and compare the interleaved stereo recording with levels or
 * frequencies worked out by hand. Only what is mixed between starting and ending a recording is
 * captured, so a test that wants steady sound runs a frame first. The ring and the WAV file are
 * tested directly, without the host.
 */
namespace Pitlane.Engine.Tests.Audio;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;

public class MixerTests : IDisposable
{
    private readonly GameHost _host;
    // These tests read the mix between recordings too.
    private readonly AudioMixer _mixer = new() { alwaysMix = true };
    private readonly GameObject _listener;

    public MixerTests()
    {
        _host = new GameHost(() => SceneManager.Register(0, "empty", _ => { }));
        _host.LoadScene(0);
        _host.AddSystem(_mixer);
        _listener = new GameObject("listener");
        _listener.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Volume and pause are static, so a test that leaves the volume at 0 or the pause on would
    /// silence the tests after it.
    /// </summary>
    public void Dispose()
    {
        AudioListener.volume = 1f;
        AudioListener.pause = false;
        _host.Dispose();
    }

    /// <summary>
    /// The sine starts at phase zero, and its length is cut to whole samples: 0.1 s gives 4410. At
    /// the default amplitude its RMS is 0.5 / sqrt(2) = 0.3536, the figure behind the 0.35 to 0.36
    /// ranges in these tests.
    /// </summary>
    private static AudioClip Sine(float hz, float seconds = 1f, float amplitude = 0.5f)
    {
        var s = new float[(int)(seconds * AudioMixer.SampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / AudioMixer.SampleRate);
        return new AudioClip($"sine {hz}", s);
    }

    private static AudioSource Source(AudioClip clip, Vector3 position, float spatialBlend = 1f, bool loop = true)
    {
        // The object is created inactive so that clip, loop and blend are in place when SetActive
        // starts the sound. Tests that need a silent source call Stop afterwards.
        var go = new GameObject("source", null, false);
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.spatialBlend = spatialBlend;
        go.SetActive(true);
        return s;
    }

    private float[] Record(float seconds, float dt = 1f / 60f)
    {
        // Asks for a second more than the run, which leaves room for a last frame that goes past
        // the requested time.
        _mixer.StartRecording(seconds + 1f);
        _host.RunSeconds(seconds, dt);
        return _mixer.StopRecording();
    }

    /// <summary>Drops the first frame so ramps and fade-ins do not colour a measurement.</summary>
    private float[] SteadyRecord(float seconds)
    {
        _host.Frame(1f / 60f);
        return Record(seconds);
    }

    [Theory]
    [InlineData(1f, 440f)]
    [InlineData(2f, 880f)]
    [InlineData(0.5f, 220f)]
    [InlineData(1.5f, 660f)]
    [InlineData(5f, 1320f)]   // limited to 3
    [InlineData(-2f, 880f)]   // magnitude used
    public void PitchScalesThePlayedFrequency(float pitch, float expectedHz)
    {
        var s = Source(Sine(440f), Vector3.Zero, spatialBlend: 0f);
        s.pitch = pitch;
        var rec = SteadyRecord(1f);
        // Two independent measures must agree within 1%: the crossings give the average rate, the
        // spectrum the strongest tone. For pitch 5 the factor is held at 3, so 440 Hz becomes 1320
        // Hz.
        Assert.InRange(AudioAnalysis.ZeroCrossingFrequency(rec), expectedHz * 0.99f, expectedHz * 1.01f);
        Assert.InRange(AudioAnalysis.SpectrumPeak(rec), expectedHz * 0.99f, expectedHz * 1.01f);
    }

    [Fact]
    public void PitchNearZeroIsSilentAndHoldsItsPlace()
    {
        var s = Source(Sine(440f), Vector3.Zero, spatialBlend: 0f);
        s.pitch = 0f;
        _host.Frame(1f / 60f);
        // Read after a frame at pitch 0, so the comparison covers just the recorded half second.
        // Both checks below are exact: the smallest creep of the playhead or trace of sound fails.
        double held = s.playhead;
        var rec = Record(0.5f);
        Assert.Equal(0f, AudioAnalysis.Rms(rec));
        Assert.Equal(held, s.playhead);
    }

    [Fact]
    public void ClipOfAnotherSampleRateKeepsItsPitch()
    {
        // One second at 22050 Hz holds 300 whole periods, so the loop is seamless. Stepping one
        // clip sample per output frame, without regard to the clip's rate, would sound at 600 Hz.
        var samples = new float[22050];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 300f * i / 22050f);
        Source(new AudioClip("half rate", samples, 22050), Vector3.Zero, spatialBlend: 0f);
        Assert.InRange(AudioAnalysis.ZeroCrossingFrequency(SteadyRecord(0.5f)), 297f, 303f);
    }

    [Theory]
    // min 2, max 20: full up to 2 m, min/d between, held beyond 20 m.
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 0.5f)]
    [InlineData(10f, 0.2f)]
    [InlineData(20f, 0.1f)]
    [InlineData(80f, 0.1f)]
    public void DistanceAttenuatesBetweenMinimumAndMaximum(float distance, float expectedGain)
    {
        var flat = Source(Sine(440f), Vector3.Zero, spatialBlend: 0f);
        float reference = AudioAnalysis.Rms(SteadyRecord(0.25f));
        // The reference has to go before the second recording, or its flat tone would add to the
        // level being measured.
        EngineObject.DestroyImmediate(flat.gameObject);

        // Straight ahead, so both ears get the same.
        var s = Source(Sine(440f), new Vector3(0f, 0f, distance));
        s.minDistance = 2f;
        s.maxDistance = 20f;
        var rec = SteadyRecord(0.25f);
        // Dividing by the flat level leaves the distance gain alone: at 10 m it is 2 / 10 = 0.2,
        // and at 80 m the distance counts as 20, giving 2 / 20 = 0.1.
        Assert.InRange(AudioAnalysis.Rms(rec) / reference, expectedGain * 0.98f, expectedGain * 1.02f);
    }

    [Fact]
    public void SpatialBlendZeroIgnoresDistance()
    {
        // Far past maxDistance and wholly to one side, so any distance gain or pan that got
        // through would show as a low level or as unequal ears.
        var s = Source(Sine(440f), new Vector3(300f, 0f, 0f), spatialBlend: 0f);
        s.minDistance = 1f;
        s.maxDistance = 10f;
        var rec = SteadyRecord(0.25f);
        Assert.InRange(AudioAnalysis.Rms(rec, 0) / AudioAnalysis.Rms(rec, 1), 0.99f, 1.01f);
        Assert.InRange(AudioAnalysis.Rms(rec), 0.35f * 0.98f, 0.36f);
    }

    [Theory]
    [InlineData(5f, 0f, 1)]     // to the right: right ear louder
    [InlineData(-5f, 0f, 0)]    // to the left
    [InlineData(5f, 180f, 0)]   // listener turned round: the same source is now on its left
    public void PanFollowsTheListenersFrame(float x, float listenerYaw, int louderChannel)
    {
        _listener.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYaw * MathF.PI / 180f);
        var s = Source(Sine(440f), new Vector3(x, 0f, 0f));
        // Keeps the source, 5 m away, inside the full-level range, so that the difference between
        // the ears comes from pan alone.
        s.minDistance = 10f;
        var rec = SteadyRecord(0.25f);
        float loud = AudioAnalysis.Rms(rec, louderChannel), quiet = AudioAnalysis.Rms(rec, 1 - louderChannel);
        Assert.InRange(quiet / loud, AudioMixer.FarEarGain * 0.98f, AudioMixer.FarEarGain * 1.02f);
    }

    [Fact]
    public void NoListenerPlaysEverythingFlat()
    {
        EngineObject.DestroyImmediate(_listener);
        // A fully spatial source, 100 m to the right with a maximum of 5 m, must still reach both
        // ears at the plain sine level of 0.3536.
        var s = Source(Sine(440f), new Vector3(100f, 0f, 0f));
        s.maxDistance = 5f;
        var rec = SteadyRecord(0.25f);
        Assert.InRange(AudioAnalysis.Rms(rec, 0), 0.35f, 0.36f);
        Assert.InRange(AudioAnalysis.Rms(rec, 1), 0.35f, 0.36f);
    }

    [Theory]
    // filter, cutoff, tone that must pass, tone that must be cut
    [InlineData(false, 1000f, 100f, 8000f)]
    [InlineData(true, 5000f, 12000f, 200f)]
    public void FiltersCutTheirSideOfTheCutoff(bool highPass, float cutoff, float passHz, float cutHz)
    {
        // Returns the gain for one tone: the recorded RMS over that of the unfiltered sine, so 1
        // means untouched. The source is destroyed and a frame run before returning, which keeps
        // the first tone out of the second measurement.
        float Through(float hz)
        {
            var s = Source(Sine(hz), Vector3.Zero, spatialBlend: 0f);
            if (highPass) s.gameObject.AddComponent<AudioHighPassFilter>().cutoffFrequency = cutoff;
            else s.gameObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = cutoff;
            float rms = AudioAnalysis.Rms(SteadyRecord(0.25f));
            EngineObject.DestroyImmediate(s.gameObject);
            _host.Frame(1f / 60f);
            return rms / 0.3536f;
        }
        Assert.InRange(Through(passHz), 0.9f, 1.1f);
        Assert.True(Through(cutHz) < 0.1f, "the far side of the cutoff is at least 20 dB down");
    }

    [Fact]
    public void DisabledFilterLetsEverythingThrough()
    {
        var s = Source(Sine(8000f), Vector3.Zero, spatialBlend: 0f);
        var lp = s.gameObject.AddComponent<AudioLowPassFilter>();
        // An 8000 Hz tone lies four octaves above this cutoff, so the level would drop far below
        // the range if the disabled filter still worked.
        lp.cutoffFrequency = 500f;
        lp.enabled = false;
        Assert.InRange(AudioAnalysis.Rms(SteadyRecord(0.25f)), 0.34f, 0.36f);
    }

    [Fact]
    public void GlobalVolumeScalesAndZeroSilencesButTimeGoesOn()
    {
        var s = Source(Sine(440f), Vector3.Zero, spatialBlend: 0f);
        AudioListener.volume = 0.5f;
        // Half of 0.3536 is 0.1768, in the middle of the range.
        Assert.InRange(AudioAnalysis.Rms(SteadyRecord(0.25f)), 0.174f, 0.180f);
        AudioListener.volume = 0f;
        // This frame takes up the ramp down to zero volume, so the recording after it can be
        // required to be exactly silent.
        _host.Frame(1f / 60f);
        double before = s.playhead;
        Assert.Equal(0f, AudioAnalysis.Rms(Record(0.25f)));
        // A quarter of a second moves the playhead by a quarter of the one-second loop, so it
        // cannot have wrapped back to the same place.
        Assert.NotEqual(before, s.playhead);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void ListenerPauseHoldsSourcesExceptThoseThatIgnoreIt()
    {
        var held = Source(Sine(440f), Vector3.Zero, spatialBlend: 0f);
        var music = Source(Sine(660f), Vector3.Zero, spatialBlend: 0f);
        music.ignoreListenerPause = true;
        AudioListener.pause = true;
        // Lets the paused source fade out before its position is noted and the recording starts;
        // after that only the 660 Hz tone should be heard.
        _host.Frame(1f / 60f);
        double heldAt = held.playhead;
        var rec = Record(0.5f);
        Assert.Equal(heldAt, held.playhead);
        Assert.InRange(AudioAnalysis.ZeroCrossingFrequency(rec), 653f, 667f);
        AudioListener.pause = false;
        _host.Frame(1f / 60f);
        Assert.NotEqual(heldAt, held.playhead);
    }

    [Fact]
    public void VaryingFrameTimesGiveExactlyTheSamplesOfTheTimePassedWithNoGap()
    {
        Source(Sine(441f), Vector3.Zero, spatialBlend: 0f);
        _host.Frame(1f / 60f);
        _mixer.StartRecording(3f);
        long start = _mixer.framesMixed;
        var rnd = new Random(7);
        double total = 0;
        for (int i = 0; i < 200; i++)
        {
            // Frames last from about 4 to 54 ms, so they seldom hold a whole number of samples.
            float dt = 1f / 240f + (float)rnd.NextDouble() * (1f / 20f);
            total += dt;
            _host.Frame(dt);
        }
        var rec = _mixer.StopRecording();
        // The count may be off by one over all 200 frames together, so the fraction of a sample
        // left by each frame must carry over. Dropping it would lose about half a sample a frame,
        // some 100 in all.
        Assert.InRange(_mixer.framesMixed - start, (long)(total * 44100) - 1, (long)(total * 44100) + 1);
        // A continuous 441 Hz sine of amplitude 0.5 never steps by more than 2*pi*441/44100*0.5.
        float maxStep = 0f;
        // Compares each left sample with the one a stereo frame earlier. The sine's own limit is
        // 0.0314, so the bound leaves about 1% for rounding, and a skipped or repeated sample at a
        // steep place exceeds it.
        for (int i = 2; i < rec.Length; i += 2) maxStep = MathF.Max(maxStep, MathF.Abs(rec[i] - rec[i - 2]));
        Assert.True(maxStep < 0.0318f, $"largest step {maxStep}");
    }

    [Theory]
    [InlineData("start")]
    [InlineData("stop")]
    [InlineData("restart")]
    [InlineData("volume jump")]
    [InlineData("disable")]
    public void StartsStopsAndVolumeJumpsDoNotClick(string change)
    {
        // A full-scale DC clip shows any jump directly.
        var dc = new float[44100];
        Array.Fill(dc, 1f);
        var s = Source(new AudioClip("dc", dc), Vector3.Zero, spatialBlend: 0f);
        s.volume = 0.8f;
        // A start can only be heard from silence, so this case is stopped before recording; the
        // others begin at full level.
        if (change == "start") s.Stop();
        _host.Frame(1f / 60f);
        _mixer.StartRecording(1f);
        // One unchanged frame is recorded first, so the step from the old state into the change is
        // part of what is measured.
        _host.Frame(1f / 60f);
        switch (change)
        {
            case "start": s.Play(); break;
            case "stop": s.Stop(); break;
            case "restart": s.playhead = 30000; s.Play(); break;
            case "volume jump": s.volume = 0f; break;
            case "disable": s.enabled = false; break;
        }
        _host.RunFrames(3);
        var rec = _mixer.StopRecording();
        float maxStep = 0f;
        for (int i = 2; i < rec.Length; i += 2) maxStep = MathF.Max(maxStep, MathF.Abs(rec[i] - rec[i - 2]));
        // A start from the beginning fades in quickly to keep the clip's attack; everything else ramps slowly.
        int ramp = change == "start" ? AudioMixer.StartRampFrames : AudioMixer.RampFrames;
        // A change of 0.8 spread evenly over the ramp moves 0.8 / ramp per sample; half as much
        // again is allowed. An unramped change would show as a single step of 0.8.
        Assert.True(maxStep <= 0.8f / ramp * 1.5f, $"largest step {maxStep}");
    }

    [Fact]
    public void AStartFromTheBeginningKeepsItsAttack()
    {
        var dc = new float[4410];
        Array.Fill(dc, 1f);
        var s = Source(new AudioClip("dc", dc), Vector3.Zero, spatialBlend: 0f, loop: false);
        s.Stop();
        _host.Frame(1f / 60f);
        s.Play();
        var rec = Record(1f / 60f);
        // The first sample already carries the first step of the fade instead of a zero. Indexes
        // count floats, so 2 * StartRampFrames is the left sample of the first frame after the
        // fade, where the knee turns 1 into about 0.952.
        Assert.Equal(1f / AudioMixer.StartRampFrames, rec[0], 4);
        Assert.Equal(0.8f + 0.2f * MathF.Tanh(1f), rec[2 * AudioMixer.StartRampFrames], 3);   // full level (through the soft knee) after the quick fade
    }

    [Fact]
    public void ManyLoudSourcesAreHeldBelowFullScale()
    {
        // The eight sines start together and are in phase, so they add up to a peak of 8 before
        // the limiting.
        for (int i = 0; i < 8; i++) Source(Sine(220f, amplitude: 1f), Vector3.Zero, spatialBlend: 0f);
        var rec = SteadyRecord(0.2f);
        Assert.True(rec.Max(MathF.Abs) <= 1f);
        // The knee bends the peaks towards full scale rather than flattening them.
        Assert.Contains(rec, x => MathF.Abs(x) > 0.95f);
    }

    [Fact]
    public void OneOffClipEndsAndStopsPlaying()
    {
        var s = Source(Sine(440f, seconds: 0.1f), Vector3.Zero, spatialBlend: 0f, loop: false);
        // Three frames leave the 0.1 s clip unfinished; the six after them carry it past its end,
        // and the last one must hold no sound at all.
        _host.RunFrames(3);
        Assert.True(s.isPlaying);
        _host.RunFrames(6);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, _mixer.lastFrameRms);
    }

    [Fact]
    public void LoopWrapsWithoutAGap()
    {
        // 441 Hz fits 100 whole periods into 0.1 s, so the loop is seamless and keeps the pitch.
        var s = Source(Sine(441f, seconds: 0.1f), Vector3.Zero, spatialBlend: 0f);
        var rec = SteadyRecord(1f);
        Assert.True(s.isPlaying);
        // The clip wraps about ten times in this second. A gap at each wrap would pull the level
        // under 0.35 or shift the crossing count.
        Assert.InRange(AudioAnalysis.ZeroCrossingFrequency(rec), 439f, 443f);
        Assert.InRange(AudioAnalysis.Rms(rec), 0.35f, 0.36f);
    }

    [Fact]
    public void OneShotsPlayOverTheSourceAndEnd()
    {
        var s = Source(Sine(440f), Vector3.Zero, spatialBlend: 0f);
        // Silences the source's own clip, so the level is the one-shot's alone: amplitude 0.5 at
        // volume scale 0.5 gives an RMS of 0.1768. It also shows that a stopped source can still
        // play one-shots.
        s.Stop();
        s.PlayOneShot(Sine(440f, seconds: 0.2f), 0.5f);
        var rec = Record(0.1f);
        Assert.InRange(AudioAnalysis.Rms(rec), 0.17f, 0.18f);
        _host.RunFrames(10);
        Assert.Equal(0f, _mixer.lastFrameRms);
    }

    [Fact]
    public void DeviceRingHoldsTheNewestFramesAndReadsInOrder()
    {
        var ring = new AudioRing(4);
        ring.Write(new float[] { 1, 1, 2, 2, 3, 3 });
        // Five frames go into room for four, so frame 1 gives way. Read counts floats, not frames:
        // 6 floats are frames 2 to 4, and frame 5 stays behind.
        ring.Write(new float[] { 4, 4, 5, 5 });
        Assert.Equal(4, ring.availableFrames);
        var dest = new float[6];
        Assert.Equal(6, ring.Read(dest));
        Assert.Equal(new float[] { 2, 2, 3, 3, 4, 4 }, dest);
        Assert.Equal(1, ring.availableFrames);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        for (int i = 0; i < 8; i++)
        {
            var s = Source(Sine(100f + 50f * i), new Vector3(i * 3f, 0f, 4f));
            s.gameObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = 3000f;
            s.gameObject.AddComponent<AudioHighPassFilter>();
            s.pitch = 0.8f + 0.1f * i;
        }
        // Lets the sources start and one-off allocations happen before anything is counted.
        _host.RunFrames(30);
        // Three stretches of a second: a steady allocation shows in every one. A busy machine can book
        // a few stray bytes to this thread in one of them (a collection run elsewhere), never in all.
        long least = long.MaxValue;
        for (int stretch = 0; stretch < 3 && least > 0; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                _host.Frame(1f / 60f);
                // Changing the volume on each frame makes the gain ramps part of the measured
                // work.
                AudioListener.volume = i % 2 == 0 ? 1f : 0.7f;
            }
            // Keeps the smallest stretch, and the loop ends early once one stretch has allocated
            // nothing.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void WavFileRoundTrips()
    {
        // The unique name keeps runs side by side from sharing a file, and the finally block
        // deletes it even when an assertion fails.
        string path = Path.Combine(Path.GetTempPath(), $"pitlane-{Guid.NewGuid():N}.wav");
        try
        {
            var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
            WavFile.Write(path, samples);
            var back = WavFile.Read(path, out int channels, out int rate);
            Assert.Equal(2, channels);
            Assert.Equal(44100, rate);
            // Length counts interleaved values: the six samples are three stereo frames. They are
            // compared to three decimals, which allows for rounding in the file.
            Assert.Equal(samples.Length, back.Length);
            for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back[i], 3);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void ATakenRecordingIsLeftAloneByTheNextOne()
    {
        Source(Sine(440f), Vector3.Zero, spatialBlend: 0f);
        _mixer.StartRecording(1f);
        _host.RunSeconds(0.5f);
        var taken = _mixer.TakeRecording();
        Assert.False(_mixer.isRecording);
        // framesMixed counts from the mixer's creation, so this equality needs the recording to
        // start before the first frame. Each frame is two floats.
        Assert.Equal(_mixer.framesMixed * 2, taken.Count);
        // A separate copy to compare with later: if the next recording wrote into the memory
        // behind taken, the two would differ. The level check after it rules out a match between
        // two silent buffers.
        var kept = taken.ToArray();
        Assert.True(AudioAnalysis.Rms(kept) > 0.1f);

        _mixer.StartRecording(1f);
        _host.RunSeconds(0.5f);
        Assert.Equal(kept, taken.ToArray());
        Assert.Equal(kept.Length, _mixer.StopRecording().Length);
    }
}
