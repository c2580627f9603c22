namespace Pitlane.Game.Tests.Window;

/// <summary>The minimap's track outline in the real program.</summary>
public class MinimapWindowTests
{
    /// <summary>The outline's colour drawn over the map's box.</summary>
    private static bool IsOutline((byte r, byte g, byte b) p) =>
        Math.Abs(p.r - 196) <= 8 && Math.Abs(p.g - 204) <= 8 && Math.Abs(p.b - 222) <= 8;

    /// <summary>Width in pixels of the outline in the map's corner: below the pause button, above the barriers.</summary>
    private static int OutlineWidth(int interfaceScale)
    {
        string data = Path.Combine(Path.GetTempPath(), "pitlane-minimap-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.txt"),
            $"# pitlane settings v1\ndisplay.interface-scale={interfaceScale}\n# end\n");
        // Twenty seconds in, the chase camera has open sky behind the map.
        var run = WindowRun.Run(scene: 2, frames: 400, fixedDt: 0.05f, dataDir: data,
            extraArgs: new[] { "--race", "1:1", "--autopilot", "--quality", "0" }, timeoutSeconds: 120);
        Assert.True(run.exitCode == 0 && run.screenshotSaved, run.ToString());
        var png = PngImage.Load(run.screenshotPath);
        int left = int.MaxValue, right = -1;
        for (int y = png.height * 17 / 100; y < png.height * 40 / 100; y++)
            for (int x = png.width * 70 / 100; x < png.width; x++)
                if (IsOutline(png.Pixel(x, y))) { left = Math.Min(left, x); right = Math.Max(right, x); }
        Assert.True(right > left, $"no outline at interface {interfaceScale} %");
        return right - left;
    }

    /// <summary>
    /// Light pixels of the outline's colour in bands just outside the map's box: left and right of
    /// it, and under it down to the horizon (the barriers beyond are as light).
    /// </summary>
    private static int OutlinePixelsOutsideTheBox(PngImage png, int boxLeft, int boxTop, int boxRight, int boxBottom)
    {
        int found = 0;
        void Band(int x0, int y0, int x1, int y1)
        {
            for (int y = y0; y < Math.Min(y1, png.height); y++)
                for (int x = x0; x < Math.Min(x1, png.width); x++)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    // The outline's light blue-grey at 85 % over the sky: lighter and less blue than the haze, bluer than the barriers.
                    if (r >= 206 && g >= 212 && b - r >= 12 && b - r <= 32) found++;
                }
        }
        Band(boxLeft - 30, boxTop, boxLeft, boxBottom);
        Band(boxRight, boxTop, png.width, boxBottom + 4);
        Band(boxLeft, boxBottom, boxRight, boxBottom + 8);
        return found;
    }

    [WindowTheory]
    // Each track of the race mode (levels 1, 3 and 4), and the clock modes.
    [InlineData("1:1")]
    [InlineData("1:3")]
    [InlineData("1:4")]
    [InlineData("2:4")]
    [InlineData("3:2")]
    [InlineData("4:5")]
    public void TheTurningMapKeepsTheTrackInsideItsBox(string race)
    {
        string data = Path.Combine(Path.GetTempPath(), "pitlane-minimap-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.txt"), "# pitlane settings v1\nrace.minimap-turns=1\n# end\n");
        var run = WindowRun.Run(scene: 2, frames: 400, fixedDt: 0.05f, dataDir: data,
            extraArgs: new[] { "--race", race, "--autopilot", "--quality", "0" }, timeoutSeconds: 120);
        Assert.True(run.exitCode == 0 && run.screenshotSaved, run.ToString());
        var png = PngImage.Load(run.screenshotPath);
        Assert.Equal(1280, png.width);
        // The map's box at 1280x720: 200 pixels square, 20 from the right, 96 from the top.
        int outside = OutlinePixelsOutsideTheBox(png, 1060, 96, 1260, 296);
        Assert.True(outside < 8, $"race {race}: {outside} outline pixels outside the map's box");
    }

    [WindowFact]
    public void TheOutlineGrowsWithTheMapWhenTheInterfaceIsLarger()
    {
        int normal = OutlineWidth(100), large = OutlineWidth(150);
        // The map's box and its car dots grow past 100 %; the outline has to grow with them.
        Assert.True(large >= normal * 1.3f, $"outline {normal} px at 100 %, {large} px at 150 %");
    }
}
