/*
 * Runs the game in a real window with a prepared progress file and a timed input script, then
 * judges four screenshots by counting yellow and dark samples in fixed areas. The script's order
 * matters: the race is paused and resumed before the results are shot, and the restart is clicked
 * after that. The restart itself is proved from the program's output.
 */
namespace Pitlane.Game.Tests.Race;

using System.Globalization;
using Pitlane.Game.Tests.Window;

/// <summary>The race scene in the real window: countdown, racing display, pause, restart and results.</summary>
public class RaceWindowTests
{
    private static bool Yellow((byte r, byte g, byte b) c) => c.r > 200 && c.g > 140 && c.b < 110;
    private static bool Dark((byte r, byte g, byte b) c) => c.r < 60 && c.g < 60 && c.b < 70;

    /// <summary>
    /// Steps two units each way in reference coordinates, so the result counts samples and not
    /// pixels. An area of 400 by 140 gives 200 x 70 = 14000 samples, and the limits in the test are
    /// to be read against such totals.
    /// </summary>
    private static int Count(PngImage img, float x0, float y0, float x1, float y1, Func<(byte r, byte g, byte b), bool> test)
    {
        int n = 0;
        for (float y = y0; y < y1; y += 2)
            for (float x = x0; x < x1; x += 2)
                if (test(img.PixelAtReference(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void CountdownRacingPauseRestartAndResultsAreOnScreen()
    {
        // The random part keeps runs at the same time out of each other's folders.
        string work = Path.Combine(Path.GetTempPath(), "pitlane-race-window-" + Guid.NewGuid().ToString("N")[..8]);
        string data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        // Starts in mode 2 on level 1, so the checkpoint clock is in play.
        File.WriteAllText(Path.Combine(data, "progress.txt"), "# pitlane progress v1\nFaceselection=2\nFace2=1\n");
        string Shot(string name) => Path.Combine(work, name + ".png");
        var script = string.Join('\n',
            "at 3.5 screenshot " + Shot("countdown"),
            "at 6.1 hold Up 40",
            "at 12 screenshot " + Shot("racing"),
            "at 13 click 1228 48",
            "at 13.5 screenshot " + Shot("pause"),
            "at 14 click 370 292",          // RESUME
            "at 49 screenshot " + Shot("results"),
            "at 50 click 500 612",
            "at 51 quit") + "\n";
        // Coarse frames: the physics keeps its own fixed step, and the software-drawn window is slow.
        var run = WindowRun.Run(scene: 2, frames: 100000, fixedDt: 0.05f, screenshot: false, script: script, dataDir: data, timeoutSeconds: 240);
        Assert.False(run.timedOut, run.ToString());
        Assert.Equal(0, run.exitCode);

        var countdown = PngImage.Load(Shot("countdown"));
        Assert.True(countdown.LooksDrawn);
        // In the upper third, clear of the car and left of the start gantry's lamp boards.
        Assert.True(Count(countdown, 130, 96, 530, 236, Yellow) > 40, "the big \"3\" is shown");
        Assert.True(Count(countdown, 660, 140, 840, 236, Yellow) < 5, "the lamp boards are clear");

        var racing = PngImage.Load(Shot("racing"));
        Assert.True(racing.LooksDrawn);
        Assert.True(Count(racing, 20, 16, 320, 100, Dark) > 200, "the clock panel is shown");
        Assert.True(Count(racing, 130, 96, 530, 236, Yellow) < 20, "the countdown text is gone");

        var pause = PngImage.Load(Shot("pause"));
        Assert.True(Count(pause, 540, 190, 740, 240, Yellow) > 30, "\"PAUSED\" is shown");

        var results = PngImage.Load(Shot("results"));
        // Either outcome passes, since only the presence of the large yellow text is measured.
        Assert.True(Count(results, 260, 60, 1020, 120, Yellow) > 60, "the win or loss text is shown");
        Assert.True(Count(results, 250, 500, 1030, 670, Dark) > 500, "the results panel is up");

        // The race set-up ran again after the restart button.
        int setups = 0;
        foreach (var line in run.stdout.Split('\n'))
            if (line.Trim() == "Console2") setups++;
        // The marker line is expected once for the first start and once for the restart, so a
        // click that missed the button would leave the count at 1.
        Assert.Equal(2, setups);
        // Reached only when all checks pass, so a failed run keeps its screenshots for inspection.
        Directory.Delete(work, true);
    }
}
