namespace Pitlane.Game.Tests.Window;

/// <summary>Small interface text in the real window: every letter stands apart from its neighbours.</summary>
public class SmallTextWindowTests
{
    /// <summary>How many runs of inked columns the light text makes inside a window rectangle: one a letter when none touch.</summary>
    private static int InkRuns(PngImage shot, int x0, int y0, int x1, int y1)
    {
        int runs = 0;
        bool previous = false;
        for (int x = x0; x < x1; x++)
        {
            bool ink = false;
            for (int y = y0; y < y1 && !ink; y++)
            {
                var (r, g, _) = shot.Pixel(x, y);
                ink = r > 140 && g > 140;
            }
            if (ink && !previous) runs++;
            previous = ink;
        }
        return runs;
    }

    // The keys page's "Right" on the steer-right key button: the i's one-pixel stem used to join the R.
    [WindowTheory]
    [InlineData(1280, 720, 242, 212, 362, 234)]
    [InlineData(800, 600, 152, 203, 226, 225)]
    public void KeyButtonLabelKeepsEveryLetterApart(int width, int height, int x0, int y0, int x1, int y1)
    {
        string shot = Path.Combine(Path.GetTempPath(), "pitlane-smalltext-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        var run = WindowRun.Run(scene: 1, frames: 100000, fixedDt: 0.05f, screenshot: false,
            extraArgs: ["--window-size", $"{width}x{height}"], timeoutSeconds: 120, script: $"""
            at 1 click 240 398
            at 1.5 click 640 618
            at 2.3 screenshot {shot}
            at 2.4 quit
            """);
        Assert.True(run.exitCode == 0 && File.Exists(shot), run.ToString());
        var image = PngImage.Load(shot);
        File.Delete(shot);
        Assert.Equal(5, InkRuns(image, x0, y0, x1, y1));
    }

    /// <summary>The most runs of light ink along one pixel row inside a window rectangle: a letter's stems, when they stand apart.</summary>
    private static int StemsAcross(PngImage shot, int x0, int y0, int x1, int y1)
    {
        int most = 0;
        for (int y = y0; y < y1; y++)
        {
            int runs = 0;
            bool previous = false;
            for (int x = x0; x < x1; x++)
            {
                var (r, g, _) = shot.Pixel(x, y);
                bool ink = r > 140 && g > 140;
                if (ink && !previous) runs++;
                previous = ink;
            }
            most = Math.Max(most, runs);
        }
        return most;
    }

    // The "m" of "view 900 m" on the graphics page's HIGH card at 800x600 and 75 %: squeezed into
    // three pixels, its three stems made two and it read "n".
    [WindowFact]
    public void ASmallMKeepsItsThreeStems()
    {
        string data = Path.Combine(Path.GetTempPath(), "pitlane-smalltext-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.txt"), "# pitlane settings v1\ndisplay.interface-scale=75\n# end\n");
        string shot = Path.Combine(data, "graphics.png");
        var run = WindowRun.Run(scene: 1, frames: 100000, fixedDt: 0.05f, screenshot: false, dataDir: data,
            extraArgs: ["--window-size", "800x600"], timeoutSeconds: 120, script: $"""
            at 1 key Down
            at 1.1 key Down
            at 1.2 key Down
            at 1.3 key Return
            at 2 screenshot {shot}
            at 2.1 quit
            """);
        Assert.True(run.exitCode == 0 && File.Exists(shot), run.ToString());
        var image = PngImage.Load(shot);
        Directory.Delete(data, true);
        Assert.Equal(3, StemsAcross(image, 471, 317, 480, 322));
    }
}
