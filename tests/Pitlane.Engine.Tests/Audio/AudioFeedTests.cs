namespace Pitlane.Engine.Tests.Audio;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;

/// <summary>
/// The sound device's side of the mixer: a fake device that pulls one 10 ms period every 10 ms of a
/// simulated clock, beside game frames of chosen lengths, must get the mix whole and on time.
/// </summary>
public class AudioFeedTests : IDisposable
{
    private const int Rate = AudioMixer.SampleRate;
    private const int PeriodFrames = Rate / 100;
    private const float Amplitude = 0.5f;

    private readonly GameHost _host;
    private readonly AudioMixer _mixer = new();
    private readonly AudioSource _tone;
    private readonly AllocationProbe _beforeMix = new(), _afterMix = new();

    /// <summary>Notes this thread's allocated bytes at its place among the engine's systems.</summary>
    private sealed class AllocationProbe : IEngineSystem
    {
        public long bytes;
        public int collections;

        void IEngineSystem.AfterLateUpdate(Scene scene)
        {
            bytes = GC.GetAllocatedBytesForCurrentThread();
            collections = GC.CollectionCount(0);
        }
    }

    // A collection started by another thread can book the unused rest of this thread's allocation
    // block as allocated, so a stretch with a collection in it says nothing and is not counted.
    private static void Book(DeviceRun run, long bytes)
    {
        run.allocatedInSecondHalf += bytes;
        if (bytes != 0) run.allocatingStretches++;
    }

    private static long Allocated(long bytesBefore, int collectionsBefore, long bytesAfter, int collectionsAfter) =>
        collectionsAfter == collectionsBefore ? bytesAfter - bytesBefore : 0;

    public AudioFeedTests()
    {
        _host = new GameHost(() => SceneManager.Register(0, "empty", _ => { }));
        _host.LoadScene(0);
        _host.AddSystem(_beforeMix);
        _host.AddSystem(_mixer);
        _host.AddSystem(_afterMix);
        new GameObject("listener").AddComponent<AudioListener>();
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++) samples[i] = Amplitude * MathF.Sin(2f * MathF.PI * 440f * i / Rate);
        var go = new GameObject("tone", null, false);
        _tone = go.AddComponent<AudioSource>();
        _tone.clip = new AudioClip("tone", samples);
        _tone.loop = true;
        _tone.spatialBlend = 0f;
        go.SetActive(true);
        _tone.Stop();
    }

    public void Dispose()
    {
        AudioListener.volume = 1f;
        _host.Dispose();
    }

    private sealed class DeviceRun
    {
        public float[] played;          // interleaved, device frame i plays at i / Rate seconds
        public float[] mixed;           // everything the mixer mixed, in order
        public double[] starts;         // game times of the frames that started the tone
        public int startCount;
        public long allocatedInSecondHalf; // by the pulls and the mixing
        public int allocatingStretches;    // pulls and mixes of the second half that allocated at all
    }

    /// <summary>
    /// Runs the game and the device side by side for <paramref name="seconds"/>; frame i lasts
    /// <paramref name="frameMicros"/>(i). The tone is started every 0.5 s from 0.5 s on and
    /// stopped 0.3 s after each start.
    /// </summary>
    private DeviceRun Run(Func<int, long> frameMicros, double seconds, int leadFrames = 0)
    {
        var feed = leadFrames > 0 ? _mixer.StartFeed(leadFrames) : _mixer.StartFeed();
        _mixer.StartRecording((float)seconds + 1f);
        long end = (long)(seconds * 1e6);
        var run = new DeviceRun { played = new float[(int)(seconds * Rate + PeriodFrames) * 2], starts = new double[64] };
        var period = new float[PeriodFrames * 2];
        int playedFrames = 0, frame = 0;
        long now = 0, nextPull = 0, frameStart = 0, frameEnd = frameMicros(0);
        double nextStart = 0.5, stopAt = double.MaxValue;
        while (nextPull < end)
        {
            // The device's pulls and the frames' mixing count, not this loop or the rest of the engine.
            long before = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            if (nextPull <= frameEnd)
            {
                now = nextPull;
                feed.Pull(period);
                if (now >= end / 2)
                    Book(run, Allocated(before, collections, GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0)));
                period.CopyTo(run.played.AsSpan(playedFrames * 2));
                playedFrames += PeriodFrames;
                nextPull += 10_000;
                continue;
            }
            now = frameEnd;
            double start = frameStart / 1e6;
            if (start >= nextStart)
            {
                _tone.Play();
                run.starts[run.startCount++] = start;
                nextStart += 0.5;
                stopAt = start + 0.3;
            }
            else if (start >= stopAt)
            {
                _tone.Stop();
                stopAt = double.MaxValue;
            }
            _host.Frame((frameEnd - frameStart) / 1e6f);
            if (now >= end / 2)
                Book(run, Allocated(_beforeMix.bytes, _beforeMix.collections, _afterMix.bytes, _afterMix.collections));
            frame++;
            frameStart = frameEnd;
            frameEnd += frameMicros(frame);
        }
        run.played = run.played[..(playedFrames * 2)];
        run.mixed = _mixer.StopRecording();
        return run;
    }

    private static int FirstSound(float[] interleaved, int fromFrame)
    {
        for (int i = fromFrame; i < interleaved.Length / 2; i++)
            if (interleaved[2 * i] != 0f) return i;
        return -1;
    }

    private static float MaxStep(ReadOnlySpan<float> interleaved)
    {
        float most = 0f;
        for (int i = 2; i < interleaved.Length; i++) most = MathF.Max(most, MathF.Abs(interleaved[i] - interleaved[i - 2]));
        return most;
    }

    [Theory]
    [InlineData(16)]
    [InlineData(50)]
    [InlineData(100)]
    public void SteadyFramesReachTheDeviceWholeAndWithinTheLatencyBound(int frameMs)
    {
        var run = Run(_ => frameMs * 1000L, 6.2);
        var feed = _mixer.feed;

        Assert.Equal(0, feed.dryRuns);
        // Once it starts, the device plays exactly what was mixed, sample for sample: no gap, no skip, no jump.
        int lead = (int)(feed.silentFrames * 2);
        int n = Math.Min(run.played.Length - lead, run.mixed.Length);
        Assert.True(n > 5 * Rate * 2, $"only {n / 2} frames compared");
        for (int i = 0; i < n; i++)
            if (run.played[lead + i] != run.mixed[i]) Assert.Fail($"device frame {(lead + i) / 2} differs from mixed frame {i / 2}");
        Assert.Equal(_mixer.framesMixed, feed.framesPulled + feed.ring.availableFrames);

        Assert.True(run.startCount >= 10);
        // From the start of the frame that starts the sound to the device playing it.
        int worst = 0;
        for (int k = 0; k < run.startCount; k++)
        {
            int from = (int)Math.Round(run.starts[k] * Rate);
            int heard = FirstSound(run.played, from);
            Assert.True(heard > 0, $"start {k} never reached the device");
            worst = Math.Max(worst, heard - from);
        }
        Assert.InRange(worst, 0, (int)(0.120 * Rate));
        // Hundreds of pulls and mixes: a steady allocation shows in most of them. A busy machine can book
        // a few stray bytes to this thread once (a collection run elsewhere), never again and again.
        Assert.True(run.allocatingStretches <= 1, $"{run.allocatingStretches} pulls or mixes allocated, {run.allocatedInSecondHalf} bytes");
    }

    [Theory]
    [InlineData(0)]                 // the game's lead: the ring runs dry part way through a period
    [InlineData(6 * PeriodFrames)]  // the ring runs dry right at the end of a period
    public void AStallOfTwoSecondsFadesOutAndBackInAndSkipsNothing(int leadFrames)
    {
        const long stallAt = 1_600_000; // while the tone started at 1.5 s plays
        long t = 0;
        var run = Run(_ =>
        {
            long length = t < stallAt && t + 16_000 >= stallAt ? 2_000_000 : 16_000;
            t += length;
            return length;
        }, 5.0, leadFrames);
        var feed = _mixer.feed;

        Assert.Equal(1, feed.dryRuns);
        // No step anywhere steeper than the mix's own, give or take the device's fades.
        Assert.True(MaxStep(run.played) <= MaxStep(run.mixed) + Amplitude / AudioFeed.FadeFrames,
            $"step {MaxStep(run.played)} against the mix's {MaxStep(run.mixed)}");

        // The device went quiet in the stall and came back soon after it.
        double stallEnd = (stallAt + 2_000_000) / 1e6;
        int quietFrom = (int)(stallAt / 1e6 * Rate) + feed.baseLeadFrames + PeriodFrames;
        Assert.Equal(0f, run.played[2 * quietFrom]);
        int back = FirstSound(run.played, quietFrom);
        Assert.InRange(back / (double)Rate, stallEnd, stallEnd + 0.15);

        // Nothing was dropped: every mixed frame reached the device or still waits, and after the
        // fade back in the device plays the mix exactly where it left off.
        Assert.Equal(_mixer.framesMixed, feed.framesPulled + feed.ring.availableFrames);
        int tail = run.played.Length - 2 * (back + AudioFeed.FadeFrames);
        int mixedEnd = (int)feed.framesPulled * 2;
        for (int i = 1; i <= tail; i++)
            if (run.played[^i] != run.mixed[mixedEnd - i]) Assert.Fail($"{i / 2} frames from the end the device is not playing the mix");
    }

    [Fact]
    public void LongFramesInABurstRaiseTheLeadAfterTheFirstAndItFallsBackLater()
    {
        // 150 ms frames once a second from 1 s to 4 s between frames of 16 ms.
        long t = 0, nextSpike = 1_000_000;
        var run = Run(_ =>
        {
            long length = t >= nextSpike && nextSpike <= 4_000_000 ? 150_000 : 16_000;
            if (length > 16_000) nextSpike += 1_000_000;
            t += length;
            return length;
        }, 12.0);
        var feed = _mixer.feed;

        Assert.Equal(1, feed.dryRuns);
        Assert.True(MaxStep(run.played) <= MaxStep(run.mixed) + Amplitude / AudioFeed.FadeFrames);
        Assert.Equal(_mixer.framesMixed, feed.framesPulled + feed.ring.availableFrames);
        Assert.Equal(feed.baseLeadFrames, feed.leadFrames);
        Assert.InRange(feed.ring.availableFrames, feed.baseLeadFrames - 2 * PeriodFrames, feed.baseLeadFrames);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RingHandsFramesBetweenThreadsInOrderAndWhole(bool writerWaits)
    {
        var ring = new AudioRing(1024);
        const int total = 1_000_000;
        string fault = null;
        float last = -1f;
        var reader = new Thread(() =>
        {
            var buf = new float[PeriodFrames * 2];
            while (last < total - 1 && fault == null)
            {
                int got = ring.Read(buf);
                for (int i = 0; i < got; i += 2)
                {
                    float v = buf[i];
                    if (buf[i + 1] != v) fault = $"a torn frame {v}/{buf[i + 1]}";
                    else if (v <= last || (writerWaits && v != last + 1f)) fault = $"{v} after {last}";
                    last = v;
                }
            }
        });
        reader.Start();
        var chunk = new float[800 * 2];
        var random = new Random(7);
        for (int next = 0; next < total && fault == null;)
        {
            int frames = Math.Min(random.Next(1, 800), total - next);
            if (writerWaits && ring.availableFrames + frames > ring.capacityFrames) { Thread.Yield(); continue; }
            for (int i = 0; i < frames; i++) chunk[2 * i] = chunk[2 * i + 1] = next + i;
            ring.Write(chunk.AsSpan(0, frames * 2));
            next += frames;
        }
        Assert.True(reader.Join(TimeSpan.FromSeconds(30)), "the reader never saw the last frame");
        Assert.Null(fault);
        Assert.Equal(total - 1, last);
    }
}
