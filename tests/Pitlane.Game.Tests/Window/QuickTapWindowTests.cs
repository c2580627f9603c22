namespace Pitlane.Game.Tests.Window;

/// <summary>
/// A click or key that goes down and up with no time between (real X events, not scripted ones)
/// still reaches the game: on the splash it opens the menu at once.
/// </summary>
public class QuickTapWindowTests
{
    private static bool Orange((byte r, byte g, byte b) c) => c.r > 190 && c.g is > 100 and < 200 && c.b < 90;

    [WindowTheory]
    [InlineData("click")]
    [InlineData("key")]
    public void AnInstantTapOnTheSplashOpensTheMenu(string tap)
    {
        using var x = XTestInput.Open();
        Assert.True(x != null, "the X display has no test extension (XTEST)");
        string dir = Path.Combine(Path.GetTempPath(), "pitlane-quicktap-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "after.png");
        // Short frames, so game time runs slower than the clock: the splash holds 10 s of it, and at
        // 3 s it is still up unless the tap got through.
        var run = Task.Run(() => WindowRun.Run(scene: 0, frames: 100000, fixedDt: 1f / 240f, screenshot: false,
            script: $"at 3 screenshot {shot}\nat 3.1 quit\n", timeoutSeconds: 120));

        var centre = x.WaitForWindow("Pitlane", TimeSpan.FromSeconds(60));
        Assert.True(centre != null, "the window did not open");
        Thread.Sleep(500);
        x.MoveTo(centre.Value.x, centre.Value.y);
        Thread.Sleep(200);
        if (tap == "click") x.InstantClick();
        else x.InstantKey(0xff0d);

        var result = run.GetAwaiter().GetResult();
        Assert.False(result.timedOut, result.ToString());
        Assert.True(File.Exists(shot), result.ToString());
        var after = PngImage.Load(shot);
        Assert.True(after.LooksDrawn);
        Assert.True(Orange(after.PixelAtReference(110, 230)), "the menu's PLAY button is not up: the tap was lost\n" + result);
        Directory.Delete(dir, true);
    }
}
