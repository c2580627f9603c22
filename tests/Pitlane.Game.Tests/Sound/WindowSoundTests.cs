namespace Pitlane.Game.Tests.Sound;

using Pitlane.Engine.Audio;
using Pitlane.Game.Tests.Window;

/// <summary>The real program's sound path: muted runs stay silent on the device but still mix, and --record-audio writes what was mixed.</summary>
public class WindowSoundTests
{
    [WindowFact]
    public void MutedMenuRunRecordsItsMusicToAWavFile()
    {
        string wav = Path.Combine(Path.GetTempPath(), "pitlane-sound-" + Guid.NewGuid().ToString("N")[..8] + ".wav");
        try
        {
            var run = WindowRun.Run(scene: 1, frames: 90, screenshot: false, extraArgs: new[] { "--record-audio", wav, "--record-audio-from", "0.25" });
            Assert.True(run.exitCode == 0, run.ToString());
            Assert.Contains("Sound muted", run.stdout);
            Assert.Contains("Recorded ", run.stdout);
            var samples = WavFile.Read(wav, out int channels, out int rate);
            Assert.Equal((2, 44100), (channels, rate));
            // 90 frames of 1/60 s, less the first quarter second.
            Assert.InRange(samples.Length / 2, (int)(1.2f * rate), (int)(1.3f * rate));
            Assert.True(AudioAnalysis.Rms(samples) > 0.02f, "the menu music is not in the recording");
        }
        finally { File.Delete(wav); }
    }

    [WindowFact]
    public void ABadRecordingStartIsRefused()
    {
        var run = WindowRun.Run(scene: 1, frames: 5, screenshot: false, extraArgs: new[] { "--record-audio", "x.wav", "--record-audio-from", "-1" });
        Assert.Equal(2, run.exitCode);
        Assert.Contains("--record-audio-from", run.stderr);
    }
}
