/*
 * Starts the game in a window with a timed script that takes three pictures around two presses of
 * T, then compares them. The process must end by itself and print "back" and then "Front" before
 * the pictures are looked at. The first press has to change the view far more than the time
 * between the first and last picture does.
 */
namespace Pitlane.Game.Tests.Cars;

using System.Globalization;
using Pitlane.Game.Tests.Window;

/// <summary>The look-back key in the real window: once the chase camera is on (3 s into the countdown), T turns its view round and T again turns it back.</summary>
public class LookBackWindowTests
{
    [WindowFact]
    public void TTurnsTheViewBehindTheCarAndBackAgain()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pitlane-lookback-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        // Each press comes 0.3 s before the next picture, which gives the view time to turn. The
        // quit at 4.5 ends the run long before the frame limit.
        string script = string.Join('\n',
            "at 3.4 screenshot " + Shot("ahead"),
            "at 3.6 key T",
            "at 3.9 screenshot " + Shot("behind"),
            "at 4.1 key T",
            "at 4.4 screenshot " + Shot("again"),
            "at 4.5 quit") + "\n";
        var run = WindowRun.Run(scene: 2, frames: 100000, screenshot: false, script: script, timeoutSeconds: 180);
        Assert.False(run.timedOut, run.ToString());
        Assert.Equal(0, run.exitCode);
        var lines = run.stdout.Split('\n', StringSplitOptions.TrimEntries);
        // Only whole lines count, and there must be exactly these two in this order, so a press
        // handled twice would fail.
        Assert.Equal(new[] { "back", "Front" }, lines.Where(l => l is "back" or "Front"));

        var ahead = PngImage.Load(Shot("ahead"));
        var behind = PngImage.Load(Shot("behind"));
        var again = PngImage.Load(Shot("again"));
        Assert.True(behind.LooksDrawn);
        // The scene moves on between pictures, so the first and last are not expected to be equal;
        // their difference is the yardstick.
        Assert.True(Difference(ahead, behind) > 3 * Difference(ahead, again),
            $"looking back should change the view far more than half a second ahead does ({Difference(ahead, behind).ToString("F1", CultureInfo.InvariantCulture)} against {Difference(ahead, again).ToString("F1", CultureInfo.InvariantCulture)})");
        // Reached only when the checks pass, so the pictures of a failed run stay on disk.
        Directory.Delete(dir, true);
    }

    /// <summary>Mean colour difference over a grid of points of the reference screen.</summary>
    private static double Difference(PngImage a, PngImage b)
    {
        double sum = 0;
        int n = 0;
        // The grid has 22 rows of 62 points, 1,364 in all, so n is never zero in the division.
        for (int y = 120; y < 560; y += 20)
            for (int x = 20; x < 1260; x += 20)
            {
                var p = a.PixelAtReference(x, y);
                var q = b.PixelAtReference(x, y);
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n++;
            }
        return sum / n;
    }
}
