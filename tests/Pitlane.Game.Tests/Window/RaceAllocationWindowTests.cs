namespace Pitlane.Game.Tests.Window;

using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>A race in the real window allocates nothing on the main thread once the field is racing.</summary>
public partial class RaceAllocationWindowTests
{
    [GeneratedRegex(@"^slow frame (\d+) at .*\((\d+) B here\)", RegexOptions.Multiline)]
    private static partial Regex FrameLine();

    [WindowFact]
    public void RacingFramesAllocateNothing()
    {
        // From 10 s to 24 s the cars brake and speed up again, so their brake lamps leave their
        // merged batch and go back into it many times; the frame log (every frame over 1 µs)
        // tells what each frame allocated on the main thread.
        const int first = 600, last = 1440;
        var run = WindowRun.Run(scene: 2, frames: last + 1, screenshot: false, timeoutSeconds: 240,
            extraArgs: ["--autopilot", "--quality", "2"], environment: new Dictionary<string, string> { ["PITLANE_SLOW_FRAMES"] = "0.001" });
        Assert.True(run.exitCode == 0, run.ToString());
        int frames = 0;
        var allocating = new List<string>();
        foreach (Match m in FrameLine().Matches(run.stderr))
        {
            int frame = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (frame < first || frame > last) continue;
            frames++;
            if (m.Groups[2].Value != "0") allocating.Add($"frame {frame}: {m.Groups[2].Value} B");
        }
        Assert.True(frames > (last - first) * 9 / 10, $"only {frames} racing frames logged\n{run}");
        Assert.True(allocating.Count == 0, string.Join("\n", allocating));
    }
}
