namespace Pitlane.Engine.Tests.Audio;

using System.Numerics;
using System.Text;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;

/// <summary>
/// With nobody listening the mixer makes no samples and only moves the voices on. The game reads
/// back whether a sound still plays and where it is, so that must come out exactly as mixing does.
/// </summary>
public class UnheardMixTests
{
    private static AudioClip Tone(string name, float seconds, int frequency = AudioMixer.SampleRate)
    {
        var s = new float[(int)(seconds * frequency)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.4f * MathF.Sin(i * 0.05f);
        return new AudioClip(name, s, frequency);
    }

    /// <summary>Runs the same scripted scene and writes every source's state after each frame.</summary>
    private static string Script(bool mixSamples, out AudioMixer mixer)
    {
        var trace = new StringBuilder();
        mixer = new AudioMixer { alwaysMix = mixSamples };
        using var host = new GameHost(() => SceneManager.Register(0, "empty", _ => { }));
        host.LoadScene(0);
        host.AddSystem(mixer);
        try
        {
            var listener = new GameObject("listener");
            listener.AddComponent<AudioListener>();

            var engine = Tone("engine loop", 0.137f);
            var half = Tone("half-rate loop", 0.05f, 22050);
            var shift = Tone("shift", 0.21f);
            var crash = Tone("crash", 0.33f, 22050);
            var sources = new AudioSource[5];
            for (int i = 0; i < sources.Length; i++)
            {
                var go = new GameObject($"source {i}", null, false);
                go.transform.position = new Vector3(i * 4f - 8f, 0f, 3f + i);
                var s = go.AddComponent<AudioSource>();
                s.clip = i == 1 ? half : i == 4 ? crash : engine;
                s.loop = i != 4;
                s.spatialBlend = i == 3 ? 0f : 1f;
                if (i == 2) go.AddComponent<AudioLowPassFilter>().cutoffFrequency = 2000f;
                go.SetActive(true);
                sources[i] = s;
            }

            for (int f = 0; f < 420; f++)
            {
                // Pitch swept through odd rates, out of range and to silence now and then.
                sources[0].pitch = 0.7f + 0.013f * (f % 170);
                sources[1].pitch = f % 97 < 10 ? 0f : 1.31f + 0.002f * f;
                sources[2].pitch = f % 150 < 20 ? 3.7f : 0.93f;
                sources[2].volume = f % 60 < 15 ? 0f : 0.8f;
                sources[3].mute = f % 113 < 7;
                if (f % 41 == 0) sources[3].PlayOneShot(shift, 0.6f);
                if (f % 77 == 5) sources[0].PlayOneShot(crash, f % 2 == 0 ? 0f : 1f);
                if (f % 90 == 30) sources[4].Play();
                if (f == 120) sources[1].Stop();
                if (f == 150) sources[1].Play();
                if (f == 200) sources[0].Pause();
                if (f == 230) sources[0].UnPause();
                if (f == 260) sources[2].gameObject.SetActive(false);
                if (f == 280) sources[2].gameObject.SetActive(true);
                if (f == 300) sources[3].time = 0.1f;
                // A place split too finely for one jump to be sure of exact sums: moved on step by step.
                if (f == 310) sources[3].playhead = 4.0 + Math.ScaleB(1.0, -48);
                AudioListener.pause = f is >= 330 and < 345;
                listener.transform.position = new Vector3(MathF.Sin(f * 0.03f) * 6f, 0f, 0f);
                // Frame times that leave remainders of a sample.
                host.Frame(f % 3 == 0 ? 1f / 61f : f % 3 == 1 ? 0.0137f : 1f / 60f);

                trace.Append(f);
                foreach (var s in sources)
                    trace.Append($" {s.isPlaying}:{s.playhead:R}:{s.time:R}:{s.oneShotCount}");
                trace.AppendLine();
            }
            return trace.ToString();
        }
        finally { AudioListener.pause = false; }
    }

    [Fact]
    public void VoicesMoveOnExactlyAsWhenMixed()
    {
        string mixed = Script(true, out var loud);
        string unheard = Script(false, out var quiet);

        Assert.False(quiet.samplesWanted);
        Assert.Equal(loud.framesMixed, quiet.framesMixed);
        Assert.True(loud.lastFrameRms > 0f);
        Assert.Equal(0f, quiet.lastFrameRms);
        // The script reaches what it is for: a one-off clip ends, one-shots end, a silent stretch.
        Assert.Contains(" False:0:0:", mixed);
        Assert.Contains(":1 ", mixed);
        Assert.Equal(mixed, unheard);
    }

    [Fact]
    public void UnheardFramesAllocateNothing()
    {
        var mixer = new AudioMixer();
        using var host = new GameHost(() => SceneManager.Register(0, "empty", _ => { }));
        host.LoadScene(0);
        host.AddSystem(mixer);
        new GameObject("listener").AddComponent<AudioListener>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("source", null, false);
            var s = go.AddComponent<AudioSource>();
            s.clip = Tone("loop", 0.1f);
            s.loop = true;
            s.pitch = 0.8f + 0.1f * i;
            go.SetActive(true);
        }
        host.RunFrames(30);
        long least = long.MaxValue;
        for (int stretch = 0; stretch < 3 && least > 0; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Equal(8, mixer.lastVoiceCount);
    }
}
