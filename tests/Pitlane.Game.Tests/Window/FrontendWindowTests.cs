/*
 * Drives the game window through WindowRun with timed input scripts and judges the outcome by
 * sampling pixel colours in screenshots taken along the way. Each test hands a script to Play,
 * which rewrites the shot marks into screenshot commands, runs the program until an appended quit
 * line and returns the decoded pictures keyed by name. The tests then probe points given in
 * 1280×720 reference coordinates with the colour predicates, and some also read the program's
 * output or its saved progress. Shots are timed against the program's own delays, so a moved click
 * usually means moving the shots that follow it.
 */
namespace Pitlane.Game.Tests.Window;

using System.Globalization;

/// <summary>The splash, the loading page and the adverts in the real window, driven by an input script.</summary>
public class FrontendWindowTests
{
    private static bool Red((byte r, byte g, byte b) c) => c.r > 170 && c.g < 120 && c.b < 110;
    /// <summary>
    /// The predicates are loose ranges and they overlap: (220, 180, 80) passes both Orange and
    /// Yellow, and (200, 110, 50) passes both Red and Orange.
    /// </summary>
    private static bool Orange((byte r, byte g, byte b) c) => c.r > 190 && c.g is > 100 and < 200 && c.b < 90;
    private static bool Yellow((byte r, byte g, byte b) c) => c.r > 200 && c.g > 160 && c.b < 130;

    /// <summary>Runs <paramref name="scene"/> with a script whose "{shot:NAME}" marks become screenshot paths; returns the run and the shots.</summary>
    private static (WindowRunResult run, Dictionary<string, PngImage> shots) Play(int scene, string script, float quitAt)
    {
        // The random suffix keeps runs that overlap in time from sharing a folder.
        string dir = Path.Combine(Path.GetTempPath(), "pitlane-frontend-shots-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var names = new List<string>();
        // The lambda also fills names, so the ToList at the end matters: without it names would
        // still be empty until the lines were joined.
        var lines = script.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(line =>
        {
            int at = line.IndexOf("{shot:", StringComparison.Ordinal);
            if (at < 0) return line;
            // The offset of 6 skips the mark's opening text, so "at 1 {shot:splash}" becomes "at 1
            // screenshot" plus the path of splash.png. Text after the closing brace is dropped.
            string name = line[(at + 6)..line.IndexOf('}', at)];
            names.Add(name);
            return line[..at] + "screenshot " + Path.Combine(dir, name + ".png");
        }).ToList();
        // The invariant culture keeps 10.6 from being written as "10,6" on some machines. The quit
        // time must be later than the last shot, or that shot's file is missing below.
        lines.Add("at " + quitAt.ToString(CultureInfo.InvariantCulture) + " quit");
        var run = WindowRun.Run(scene: scene, frames: 100000, screenshot: false, script: string.Join('\n', lines) + "\n", timeoutSeconds: 180);
        Assert.False(run.timedOut, run.ToString());
        Assert.True(run.exitCode == 0, run.ToString());
        var shots = new Dictionary<string, PngImage>();
        foreach (var name in names)
        {
            string path = Path.Combine(dir, name + ".png");
            Assert.True(File.Exists(path), $"no screenshot {name}\n{run}");
            shots[name] = PngImage.Load(path);
        }
        // Load has already decoded each picture into memory, so the files are no longer needed.
        // After a failed assertion the folder stays on disk.
        Directory.Delete(dir, true);
        return (run, shots);
    }

    [WindowFact]
    public void SplashShowsItsTitleAndLogoThenOpensTheMenu()
    {
        var (run, shots) = Play(0, """
            at 1 {shot:splash}
            at 10.5 {shot:menu}
            """, 10.6f);
        var splash = shots["splash"];
        Assert.True(splash.LooksDrawn);
        Assert.True(Red(splash.PixelAtReference(638, 287)), "the logo's red hub");
        // One second into the splash the bar's edge must lie between x 394 and x 880, which the
        // two checks pin from either side.
        Assert.True(Orange(splash.PixelAtReference(394, 626)), "the splash bar has started to fill");
        Assert.False(Orange(splash.PixelAtReference(880, 626)), "and is far from full");
        // The same point that was red on the splash no longer is, which shows that the splash has
        // gone.
        Assert.False(Red(shots["menu"].PixelAtReference(638, 287)));
        Assert.Contains("Advertising started", run.stdout);
    }

    [WindowFact]
    public void LevelButtonShowsTheLoadingPageWithARisingBar()
    {
        // Play, the first mode, level 1 of face 1.
        var (_, shots) = Play(1, """
            at 1.0 click 240 254
            at 1.5 click 196 480
            at 2.0 click 118 257
            at 2.25 {shot:early}
            at 2.45 {shot:later}
            at 4.0 {shot:race}
            """, 4.1f);
        var early = shots["early"];
        Assert.True(early.LooksDrawn);
        Assert.True(Orange(early.PixelAtReference(250, 651)), "bar started");
        Assert.False(Orange(early.PixelAtReference(700, 651)));
        // The point at x 700 was not orange 0.2 s earlier, so orange here proves movement and not
        // just a bar that is present.
        Assert.True(Orange(shots["later"].PixelAtReference(700, 651)), "bar rose");
        Assert.False(Orange(shots["race"].PixelAtReference(700, 651)), "the race replaced the loading screen");
        Assert.True(shots["race"].LooksDrawn);
    }

    [WindowFact]
    public void FourthPanelChangeShowsAnInterstitialThatClosesAfterItsDelay()
    {
        // Home is change 1; garage, back and control are 2, 3 and 4.
        var (_, shots) = Play(1, """
            at 2.0 click 240 334
            at 2.5 click 94 108
            at 3.0 click 240 398
            at 3.5 {shot:advert}
            at 6.2 {shot:closable}
            at 6.3 click 1176 40
            at 6.6 {shot:closed}
            """, 6.7f);
        var advert = shots["advert"];
        Assert.True(advert.LooksDrawn);
        Assert.True(Orange(advert.PixelAtReference(515, 612)), "the advert's play button");
        // This shot comes 0.5 s after the fourth change and the next one 3.2 s after it; the close
        // control has to appear between the two.
        Assert.False(Red(advert.PixelAtReference(1120, 40)), "no close control yet");
        Assert.True(Red(shots["closable"].PixelAtReference(1120, 40)), "close control after the delay");
        Assert.False(Orange(shots["closed"].PixelAtReference(515, 612)), "the advert is gone");
        Assert.True(shots["closed"].LooksDrawn);
    }

    [WindowFact]
    public void RewardControlPlaysAVideoAndTheCoinsRiseByAHundredAtItsEnd()
    {
        // The video starts at 2.0, so the shots at 4.0 and 10.3 catch its bar part way and past x
        // 1100. The last shot waits until 13.0 for the coin label.
        var (run, shots) = Play(1, """
            at 1.9 {shot:before}
            at 2.0 click 1128 572
            at 4.0 {shot:playing}
            at 10.3 {shot:ended}
            at 13.0 {shot:after}
            """, 13.1f);
        var playing = shots["playing"];
        Assert.True(Yellow(playing.PixelAtReference(170, 625)), "the video's progress bar");
        Assert.False(Yellow(playing.PixelAtReference(1100, 625)));
        Assert.True(Yellow(shots["ended"].PixelAtReference(1100, 625)), "watched to the end");
        Assert.Contains("You have been rewarded with  100 coins", run.stdout);
        Assert.Contains("Rewarded video has closed", run.stdout);

        // The coin label reads differently, and the store holds 100 more than the first-start 250.
        var before = shots["before"];
        var after = shots["after"];
        // The grid has 59 columns and 18 rows, 1062 points in all, and more than 10 of them must
        // differ in colour.
        int changed = 0;
        for (int x = 1140; x < 1258; x += 2)
            for (int y = 14; y < 50; y += 2)
                if (before.PixelAtReference(x, y) != after.PixelAtReference(x, y)) changed++;
        Assert.True(changed > 10, "coin label unchanged");
        // The collection overload compares whole lines, so "GoldCoin=3500" would not pass.
        Assert.Contains("GoldCoin=350", File.ReadAllLines(Path.Combine(run.dataDir, "progress.txt")));
    }

    [WindowFact]
    public void EscapeStartsTheMenuOverOnItsHomePanel()
    {
        var (_, shots) = Play(1, """
            at 1.0 click 240 334
            at 1.4 {shot:garage}
            at 1.5 key Escape
            at 2.0 {shot:home}
            """, 2.1f);
        // The home panel's orange play button, left of its caption.
        Assert.False(Orange(shots["garage"].PixelAtReference(110, 230)));
        Assert.True(Orange(shots["home"].PixelAtReference(110, 230)));
    }
}
