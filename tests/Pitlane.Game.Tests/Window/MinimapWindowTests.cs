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

    [WindowFact]
    public void TheOutlineGrowsWithTheMapWhenTheInterfaceIsLarger()
    {
        int normal = OutlineWidth(100), large = OutlineWidth(150);
        // The map's box and its car dots grow past 100 %; the outline has to grow with them.
        Assert.True(large >= normal * 1.3f, $"outline {normal} px at 100 %, {large} px at 150 %");
    }
}
