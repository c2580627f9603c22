namespace Pitlane.Game.Tests.Sound;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Game.Content.Sound;

public class SoundClipTests
{
    public static TheoryData<string> Loops => new()
    {
        "EngineLow", "EngineMedium", "EngineHigh", "EngineIdle", "Wind", "Brake", "Reversing",
        "Nitrous", "Turbo", "RaceMusic", "MenuMusic",
    };

    public static TheoryData<string> OneOffs => new() { "EngineStart", "Click", "Garage", "GearShifts", "Crashes", "BlowOffs" };

    private static AudioClip[] Get(string property)
    {
        var value = typeof(SoundClips).GetProperty(property)!.GetValue(null);
        return value as AudioClip[] ?? new[] { (AudioClip)value };
    }

    private static float RmsStep(float[] s)
    {
        double sum = 0;
        for (int i = 1; i < s.Length; i++) sum += (s[i] - s[i - 1]) * (double)(s[i] - s[i - 1]);
        return (float)Math.Sqrt(sum / (s.Length - 1));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsAreAudibleInRangeAndSeamless(string property)
    {
        var clip = Get(property)[0];
        var s = clip.ToFloats();
        Assert.Equal(44100, clip.frequency);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 1f);
        // The step from the last sample back to the first is no bigger than the clip's own steps.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= 4f * RmsStep(s), $"seam {MathF.Abs(s[0] - s[^1])} vs typical step {RmsStep(s)}");
    }

    [Theory]
    [MemberData(nameof(OneOffs))]
    public void OneOffsStartAndEndInSilence(string property)
    {
        foreach (var clip in Get(property))
        {
            var s = clip.ToFloats();
            Assert.InRange(s.Max(MathF.Abs), 0.3f, 1f);
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, clip.name);
        }
    }

    [Fact]
    public void VariantsDiffer()
    {
        foreach (var set in new[] { SoundClips.GearShifts, SoundClips.Crashes, SoundClips.BlowOffs })
        {
            Assert.True(set.Length >= 3);
            for (int i = 1; i < set.Length; i++) Assert.NotEqual(set[0].samples, set[i].samples);
        }
    }

    [Fact]
    public void ClipsAreBuiltOnce()
    {
        Assert.Same(SoundClips.EngineHigh, SoundClips.EngineHigh);
        Assert.Same(SoundClips.Crashes, SoundClips.Crashes);
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.75f)]
    public void EngineBandsFireAtTheirFrequencyTimesThePitch(float pitch)
    {
        using var host = new GameHost(() => SceneManager.Register(0, "empty", _ => { }));
        host.LoadScene(0);
        var mixer = new AudioMixer();
        host.AddSystem(mixer);
        foreach (var clip in new[] { SoundClips.EngineLow, SoundClips.EngineMedium, SoundClips.EngineHigh })
        {
            var go = new GameObject("engine", null, false);
            var s = go.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            s.pitch = pitch;
            s.spatialBlend = 0f;
            go.SetActive(true);
            host.Frame(1f / 60f);
            mixer.StartRecording(1f);
            host.RunSeconds(0.5f);
            float peak = AudioAnalysis.SpectrumPeak(mixer.StopRecording(), 40f, 400f);
            float expected = 88f * pitch;
            Assert.InRange(peak, expected * 0.97f, expected * 1.03f);
            EngineObject.DestroyImmediate(go);
        }
    }
}
