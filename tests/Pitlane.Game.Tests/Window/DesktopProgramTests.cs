namespace Pitlane.Game.Tests.Window;

/// <summary>The desktop program as a player starts it: its command line, its script input, and what it shows.</summary>
public class DesktopProgramTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--frames", "many" }, "many")]
    [InlineData(new[] { "--quality", "7" }, "--quality")]
    [InlineData(new[] { "--fixed-dt", "-1" }, "--fixed-dt")]
    [InlineData(new[] { "--scene", "9" }, "--scene")]
    [InlineData(new[] { "--scene", "9" }, "3 proving ground")]
    [InlineData(new[] { "--scene", "-1" }, "3 proving ground")]
    [InlineData(new[] { "--window-size", "big" }, "--window-size")]
    [InlineData(new[] { "--script", "/nonexistent/input.txt" }, "not found")]
    // The README's table of bad values, one row each: the message says what is allowed.
    [InlineData(new[] { "--scene", "x" }, "3 proving ground")]
    [InlineData(new[] { "--frames", "-5" }, "0 or more")]
    [InlineData(new[] { "--frames", "99999999999" }, "0 or more")]
    [InlineData(new[] { "--screenshot", "" }, "file name")]
    [InlineData(new[] { "--record-audio", "--mute" }, "file name")]
    [InlineData(new[] { "--mute", "yes" }, "yes")]
    [InlineData(new[] { "--autopilot", "on" }, "on")]
    [InlineData(new[] { "--record-audio-from", "x" }, "0 or more")]
    [InlineData(new[] { "--fixed-dt", "0" }, "0.001 to 1")]
    [InlineData(new[] { "--fixed-dt", "nan" }, "0.001 to 1")]
    [InlineData(new[] { "--quality", "-1" }, "0, 1, 2 or 3")]
    [InlineData(new[] { "--seed", "x" }, "whole number")]
    [InlineData(new[] { "--seed", "2147483648" }, "whole number")]
    [InlineData(new[] { "--window-size", "100x100" }, "640x360")]
    [InlineData(new[] { "--seed" }, "--seed")]
    public void BadCommandLinesSayWhatIsWrongAndExitWithTwo(string[] args, string mentioned)
    {
        // All of these are refused before a window would open, so no display is needed.
        var (code, _, stderr, timedOut) = WindowRun.RunProgram(new[] { "--data-dir", Path.GetTempPath() }.Concat(args), 30);
        Assert.False(timedOut);
        Assert.Equal(2, code);
        Assert.Contains(mentioned, stderr);
        Assert.DoesNotContain("System.", stderr);
    }

    [WindowFact]
    public void ARefusedCommandLineNeverCrashesOnItsWayOut()
    {
        // The GL driver starts loading on the program's first line; a refusal that ended the process
        // under it crashed (status 139) in a few runs out of a hundred.
        for (int run = 0; run < 40; run++)
        {
            var (code, _, stderr, timedOut) = WindowRun.RunProgram(new[] { "--data-dir", Path.GetTempPath(), "--mute", "yes" }, 30);
            Assert.False(timedOut);
            Assert.True(code == 2, $"run {run}: status {code}, {stderr}");
        }
    }

    [Theory]
    [InlineData("at 1 key Return\nat x key Return\n", "line 2", "time")]
    [InlineData("# warm up\n\nat 1 hold Up\n", "line 3", "hold NAME SECONDS")]
    [InlineData("at 1 key Flux\n", "line 1", "Flux")]
    [InlineData("at 1 click 640\n", "line 1", "click X Y")]
    [InlineData("at 1 dance\n", "line 1", "dance")]
    [InlineData("press Return\n", "line 1", "at SECONDS")]
    public void BadScriptLinesAreNamedByLineNumber(string script, string line, string mentioned)
    {
        string path = Path.Combine(Path.GetTempPath(), "pitlane-script-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(path, script);
        try
        {
            var (code, _, stderr, _) = WindowRun.RunProgram(new[] { "--script", path, "--data-dir", Path.GetTempPath() }, 30);
            Assert.Equal(2, code);
            Assert.Contains(line + ":", stderr);
            Assert.Contains(mentioned, stderr);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("", "no display")]
    [InlineData(":4321", "cannot connect to the display :4321")]
    public void NoDisplayIsReportedInsteadOfCrashing(string display, string mentioned)
    {
        var (code, _, stderr, timedOut) = WindowRun.RunProgram(new[] { "--frames", "1", "--data-dir", Path.GetTempPath() }, 30,
            new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });
        Assert.False(timedOut);
        Assert.Equal(1, code);
        Assert.Contains(mentioned, stderr);
    }

    [WindowTheory]
    [InlineData("2.1")]
    [InlineData("3.2")] // one short of the 3.3 core context the window asks for
    public void ADriverWithoutOpenGl33IsReportedInsteadOfCrashing(string offered)
    {
        // The display's driver (Mesa under a virtual display) offers only what the override says;
        // the window library crashed the process when it could not make its context.
        var (code, _, stderr, timedOut) = WindowRun.RunProgram(new[] { "--frames", "1", "--data-dir", Path.GetTempPath(), "--mute" }, 30,
            new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = offered });
        Assert.False(timedOut);
        Assert.True(code == 1, $"status {code}, {stderr}");
        Assert.Contains($"no OpenGL 3.3 context (the graphics driver offers {offered})", stderr);
    }

    // The driver check's answer is kept for the next start (the window then opens while the driver
    // loads); a damaged file is asked again and rewritten, and another driver setting is asked afresh,
    // so a driver without 3.3 is still reported even where a good answer is kept.
    [WindowFact]
    public void TheDriverCheckIsKeptForTheNextStartAndAskedAgainWhenTheDriverChanges()
    {
        string cache = Path.Combine(Path.GetTempPath(), "pitlane-cache-" + Guid.NewGuid().ToString("N")[..12]);
        string kept = Path.Combine(cache, "display-check.txt");
        (int code, string stderr) Start(string offered = null)
        {
            var environment = new Dictionary<string, string> { ["PITLANE_CACHE_DIR"] = cache };
            if (offered != null) environment["MESA_GL_VERSION_OVERRIDE"] = offered;
            var (code, _, stderr, timedOut) = WindowRun.RunProgram(new[] { "--frames", "1", "--data-dir", Path.GetTempPath(), "--mute" }, 30, environment);
            Assert.False(timedOut);
            return (code, stderr);
        }
        string Answer() => File.ReadAllLines(kept)[1];
        try
        {
            Assert.Equal(0, Start().code);
            Assert.Equal("passed", Answer());
            var written = File.GetLastWriteTimeUtc(kept);
            Assert.Equal(0, Start().code);
            Assert.Equal(written, File.GetLastWriteTimeUtc(kept)); // taken, not asked again

            File.WriteAllText(kept, File.ReadAllText(kept)[..^20]);
            Assert.Equal(0, Start().code);
            Assert.Equal("passed", Answer());
            written = File.GetLastWriteTimeUtc(kept);
            Assert.Equal(0, Start().code);
            Assert.Equal(written, File.GetLastWriteTimeUtc(kept));

            var (code, stderr) = Start("2.1");
            Assert.True(code == 1, $"status {code}, {stderr}");
            Assert.Contains("no OpenGL 3.3 context (the graphics driver offers 2.1)", stderr);
            Assert.Equal("failed", Answer());
            Assert.Equal(0, Start().code);
            Assert.Equal("passed", Answer());
        }
        finally
        {
            if (Directory.Exists(cache)) Directory.Delete(cache, true);
        }
    }

    [Fact]
    public void HelpListsEveryFlag()
    {
        var (code, stdout, _, _) = WindowRun.RunProgram(new[] { "--help" }, 30);
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--data-dir", "--scene", "--frames", "--screenshot", "--mute", "--fixed-dt", "--script", "--quality" })
            Assert.Contains(flag, stdout);
        Assert.Contains("3 proving ground", stdout);
    }

    [WindowFact]
    public void MenuSceneShowsAPicture()
    {
        var run = WindowRun.Run(scene: 1, frames: 30);
        Assert.True(run.exitCode == 0, run.ToString());
        Assert.True(run.screenshotSaved, run.ToString());
        var png = PngImage.Load(run.screenshotPath);
        Assert.Equal((1280, 720), (png.width, png.height));
        Assert.True(png.LooksDrawn, $"blank screenshot: {png.DistinctColours()} colours, spread {png.BrightnessSpread():0.0}");
    }

    [WindowFact]
    public void ScriptTakesScreenshotsAndQuitsBeforeTheFrameLimit()
    {
        string shot = Path.Combine(Path.GetTempPath(), "pitlane-scripted-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        var run = WindowRun.Run(scene: 1, frames: 100000, screenshot: false,
            script: $"# a short look at the menu\nat 0.25 screenshot {shot}\nat 0.3 quit\n", timeoutSeconds: 60);
        try
        {
            Assert.False(run.timedOut, run.ToString());
            Assert.Equal(0, run.exitCode);
            Assert.True(File.Exists(shot), run.ToString());
            Assert.True(PngImage.Load(shot).LooksDrawn);
        }
        finally { File.Delete(shot); }
    }

    [WindowFact]
    public void ClickingExitInTheMenuClosesTheProgram()
    {
        // The home panel's EXIT button; the click goes through the window's mouse mapping and the interface events.
        var run = WindowRun.Run(scene: 1, frames: 100000, screenshot: false, script: "at 0.5 click 240 590\n", timeoutSeconds: 60);
        Assert.False(run.timedOut, run.ToString());
        Assert.Equal(0, run.exitCode);
    }

    [WindowTheory]
    [InlineData(3)] // full size, anti-aliased
    [InlineData(0)] // drawn smaller and scaled up
    public void TestPatternIsNotMirroredAndCullsBackFaces(int quality)
    {
        var run = WindowRun.Run(frames: 10, extraArgs: new[] { "--test-pattern", "--quality", quality.ToString() });
        Assert.True(run.exitCode == 0 && run.screenshotSaved, run.ToString());
        CheckTestPattern(PngImage.Load(run.screenshotPath));
    }

    // The fallback font goes up on the card late, to spare the start: a first frame that needs its
    // letters (the test pattern's accented row) must still show them, as the third frame does.
    [WindowFact]
    public void FallbackLettersShowOnTheFirstFrame()
    {
        int BrightInLetterRow(int frames)
        {
            var run = WindowRun.Run(frames: frames, extraArgs: new[] { "--test-pattern", "--quality", "2" });
            Assert.True(run.exitCode == 0 && run.screenshotSaved, run.ToString());
            var png = PngImage.Load(run.screenshotPath);
            int bright = 0;
            for (int y = 70; y < 100; y++)
                for (int x = 16; x < 560; x++)
                    if (png.Pixel(x, y) is { r: > 230, g: > 230, b: > 230 }) bright++;
            return bright;
        }
        int first = BrightInLetterRow(1), third = BrightInLetterRow(3);
        Assert.True(third > 500, $"letter row has {third} bright pixels");
        Assert.True(Math.Abs(first - third) <= third / 50, $"first frame {first} bright pixels, third {third}");
    }

    // The pixel font's enlarged copies are kept on disk for the next start: copies read back, and a
    // damaged file (made again and rewritten), must draw the splash's text exactly as fresh ones.
    // Other builds' files beyond the newest few go when a build writes its own.
    [WindowFact]
    public void KeptInterfaceFontDrawsTheSameTextAsAFreshOne()
    {
        string cache = Path.Combine(Path.GetTempPath(), "pitlane-cache-" + Guid.NewGuid().ToString("N")[..12]);
        string fonts = Path.Combine(cache, "fonts");
        string[] Files() => Directory.GetFiles(fonts, "pixel-font-chain-*.bin");
        string Kept() => Files().OrderByDescending(File.GetLastWriteTimeUtc).First();
        byte[] Splash()
        {
            var run = WindowRun.Run(scene: 0, frames: 1, environment: new Dictionary<string, string> { ["PITLANE_CACHE_DIR"] = cache });
            Assert.True(run.exitCode == 0 && run.screenshotSaved, run.ToString());
            return PngImage.Load(run.screenshotPath).rgba;
        }
        try
        {
            Directory.CreateDirectory(fonts);
            for (int age = 1; age <= 3; age++)
            {
                string old = Path.Combine(fonts, $"pixel-font-chain-oldbuild{age}.bin");
                File.WriteAllText(old, "another build's");
                File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-age));
            }
            var fresh = Splash();
            Assert.Equal(new[] { "oldbuild1", "oldbuild2" }, Files().Select(f => Path.GetFileNameWithoutExtension(f)[17..]).Where(n => n.StartsWith("old")).Order());
            string kept = Kept();
            var file = File.ReadAllBytes(kept);
            var written = File.GetLastWriteTimeUtc(kept);

            Assert.Equal(fresh, Splash());
            Assert.Equal(written, File.GetLastWriteTimeUtc(kept)); // read, not made again

            // Its smaller copies (the back half of the file), all turned inside out.
            var damaged = (byte[])file.Clone();
            for (int i = damaged.Length / 2; i < damaged.Length; i++) damaged[i] ^= 0xFF;
            File.WriteAllBytes(kept, damaged);
            Assert.Equal(fresh, Splash());
            Assert.Equal(file, File.ReadAllBytes(Kept()));
        }
        finally
        {
            if (Directory.Exists(cache)) Directory.Delete(cache, true);
        }
    }

    [WindowTheory]
    [InlineData("1600x720")] // wider: the interface stays 1280 wide, centred
    [InlineData("960x720")]  // narrower: the interface shrinks to fit the width
    public void InterfaceScalesUniformlyAndCentredInOtherWindowSizes(string size)
    {
        var run = WindowRun.Run(frames: 10, extraArgs: new[] { "--test-pattern", "--quality", "2", "--window-size", size });
        Assert.True(run.exitCode == 0 && run.screenshotSaved, run.ToString());
        var png = PngImage.Load(run.screenshotPath);
        Assert.Equal(size, $"{png.width}x{png.height}");
        // The picture widget at the bottom left of the reference screen: red top row, blue left column, white rest.
        Assert.True(png.PixelAtReference(120, 570) is { r: > 200, g: < 60, b: < 60 }, $"{png.PixelAtReference(120, 570)}");
        Assert.True(png.PixelAtReference(30, 680) is { b: > 200, r: < 60, g: < 60 }, $"{png.PixelAtReference(30, 680)}");
        Assert.True(png.PixelAtReference(120, 660) is { r: > 230, g: > 230, b: > 230 }, $"{png.PixelAtReference(120, 660)}");
        // Just outside the widget is the 3D view, not more of the picture.
        Assert.False(png.PixelAtReference(175, 660) is { r: > 230, g: > 230, b: > 230 }, $"{png.PixelAtReference(175, 660)}");
    }

    private static void CheckTestPattern(PngImage png)
    {

        static bool Mostly(char channel, (byte r, byte g, byte b) p) => channel switch
        {
            'r' => p.r > 150 && p.g < 90 && p.b < 90,
            'g' => p.g > 120 && p.r < 110 && p.b < 110,
            'b' => p.b > 150 && p.r < 110 && p.g < 130,
            'y' => p.r > 200 && p.g > 180 && p.b < 90,
            _ => false,
        };
        // The red box stands right of the camera, the green one left, the blue one ahead.
        Assert.True(Mostly('r', png.PixelAtReference(860, 400)), $"no red box on the right: {png.PixelAtReference(860, 400)}");
        Assert.True(Mostly('g', png.PixelAtReference(385, 330)), $"no green box on the left: {png.PixelAtReference(385, 330)}");
        Assert.True(Mostly('b', png.PixelAtReference(640, 310)), $"no blue box ahead: {png.PixelAtReference(640, 310)}");
        // A panel facing the camera is drawn; the same panel turned away is not.
        Assert.True(Mostly('y', png.PixelAtReference(205, 305)), $"front face missing: {png.PixelAtReference(205, 305)}");
        var away = png.PixelAtReference(1075, 305);
        Assert.False(away.r > 200 && away.b > 200 && away.g < 80, $"back face drawn: {away}");
        // The interface picture stands upright: red top row, blue left column.
        Assert.True(Mostly('r', png.PixelAtReference(120, 570)), $"picture upside down: {png.PixelAtReference(120, 570)}");
        Assert.True(Mostly('b', png.PixelAtReference(30, 680)), $"picture mirrored: {png.PixelAtReference(30, 680)}");
    }
}
