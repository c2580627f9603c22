namespace Pitlane.Game.Tests.Window;

/// <summary>A mode's details open over the mode cards in the real window, shading the whole window behind them.</summary>
public class RaceDetailWindowTests
{
    private static int Brightness((byte r, byte g, byte b) p) => p.r + p.g + p.b;

    [WindowTheory]
    [InlineData(800, 600, 75)]
    [InlineData(1280, 720, 75)]
    [InlineData(1024, 768, 100)]
    public void TheShadeCoversTheWindowBelowTheTitleBar(int width, int height, int interfaceScale)
    {
        string data = Path.Combine(Path.GetTempPath(), "pitlane-detail-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.txt"), $"# pitlane settings v1\ndisplay.interface-scale={interfaceScale}\n# end\n");
        // Play, then the first mode's ABOUT (under its PLAY).
        var run = WindowRun.Run(scene: 1, frames: 100000, fixedDt: 0.05f, dataDir: data, screenshot: false, timeoutSeconds: 120,
            extraArgs: ["--window-size", $"{width}x{height}"], script: $"""
            at 1 key Return
            at 1.8 screenshot {data}/cards.png
            at 1.9 key Down
            at 2.0 key Return
            at 2.6 screenshot {data}/detail.png
            at 2.7 quit
            """);
        Assert.True(run.exitCode == 0 && File.Exists(Path.Combine(data, "detail.png")), run.ToString());
        var cards = PngImage.Load(Path.Combine(data, "cards.png"));
        var detail = PngImage.Load(Path.Combine(data, "detail.png"));
        Directory.Delete(data, true);
        // The window's lower corners and middle, and the left edge under the back button: beyond the reference screen in a wider or taller window.
        (int x, int y)[] points = [(4, height - 4), (width - 5, height - 4), (width / 2, height - 4), (4, height / 2), (width - 5, height / 2)];
        foreach (var (x, y) in points)
        {
            int before = Brightness(cards.Pixel(x, y)), after = Brightness(detail.Pixel(x, y));
            Assert.True(after <= before * 0.6f + 3, $"{width}x{height} at {interfaceScale} %: ({x}, {y}) went from {before} to {after}, not shaded");
        }
    }
}
