namespace Pitlane.Game.Tests.Window;

using Pitlane.Engine.UI;

/// <summary>The lists of the driving controls in the real window: no caption runs into its keys.</summary>
public class ControlsListWindowTests
{
    // Small text is soft: its faintest edge pixels count too, against the box's dark blue.
    private static bool Caption((byte r, byte g, byte b) p) => p.r > 40 && p.r - p.b > 20;

    private static bool Keys((byte r, byte g, byte b) p) =>
        Math.Min(p.r, Math.Min(p.g, p.b)) > 45 && Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b)) < 20;

    /// <summary>
    /// Across every pixel row of the list's reference rectangle, the clear pixels between the
    /// caption's last orange pixel and the first white key pixel after the caption began (negative
    /// when the keys start inside the caption); the smallest, and the row it is on.
    /// </summary>
    private static (int gap, int row) NarrowestGap(PngImage shot, Rect list, float interfaceScale)
    {
        UILayout.Compute(shot.width, shot.height, interfaceScale, out float pixels, out var screen, out _);
        int x0 = (int)((list.x - screen.x) * pixels), x1 = (int)((list.x + list.width - screen.x) * pixels);
        int y0 = (int)((list.y - screen.y) * pixels), y1 = (int)((list.y + list.height - screen.y) * pixels);
        var narrowest = (gap: int.MaxValue, row: -1);
        for (int y = y0; y < y1; y++)
        {
            int first = -1, last = -1, key = -1;
            for (int x = x0; x < x1; x++)
                if (Caption(shot.Pixel(x, y))) { if (first < 0) first = x; last = x; }
            if (first < 0) continue;
            for (int x = first; x < x1 && key < 0; x++)
                if (Keys(shot.Pixel(x, y))) key = x;
            if (key >= 0 && key - last - 1 < narrowest.gap) narrowest = (key - last - 1, y);
        }
        return narrowest;
    }

    public static TheoryData<string, int, int, int> Cases => new()
    {
        // The pause panel's list, paused two seconds into a race.
        { "pause", 800, 600, 75 },
        { "pause", 640, 360, 75 },
        { "pause", 1280, 720, 75 },
        { "pause", 1920, 1080, 100 },
        // The control page's list: the home panel's third button.
        { "control", 800, 600, 75 },
        { "control", 1280, 720, 100 },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void EveryCaptionStandsClearOfItsKeys(string panel, int width, int height, int interfaceScale)
    {
        string data = Path.Combine(Path.GetTempPath(), "pitlane-controls-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.txt"), $"# pitlane settings v1\ndisplay.interface-scale={interfaceScale}\n# end\n");
        bool pause = panel == "pause";
        var run = WindowRun.Run(scene: pause ? 2 : 1, frames: 100000, fixedDt: 0.05f, dataDir: data, screenshot: false, timeoutSeconds: 120,
            extraArgs: pause ? ["--window-size", $"{width}x{height}", "--race", "1:1"] : ["--window-size", $"{width}x{height}"],
            script: pause ? $"""
                at 2 key Escape
                at 2.5 screenshot {data}/shot.png
                at 2.6 quit
                """ : $"""
                at 1 key Down
                at 1.2 key Down
                at 1.4 key Return
                at 2 screenshot {data}/shot.png
                at 2.1 quit
                """);
        string shot = Path.Combine(data, "shot.png");
        Assert.True(run.exitCode == 0 && File.Exists(shot), run.ToString());
        var image = PngImage.Load(shot);
        // Where the list stands on the reference screen: the pause box is centred, the control card too.
        var list = pause ? new Rect(200 + 325, 140 + 100, 545, 300) : new Rect(190 + 50, 100 + 280, 800, 190);
        var (gap, row) = NarrowestGap(image, list, interfaceScale / 100f);
        // At least half a letter's height: as wide as a space between words.
        UILayout.Compute(width, height, interfaceScale / 100f, out float pixels, out _, out _);
        int wanted = Math.Max(3, (int)MathF.Ceiling((pause ? 15 : 18) * pixels * 0.5f));
        Directory.Delete(data, true);
        Assert.True(row >= 0, "no caption found beside its keys");
        Assert.True(gap >= wanted, $"{panel} at {width}x{height}, {interfaceScale} %: only {gap} clear pixels between a caption and its keys on row {row}, {wanted} wanted");
    }
}
