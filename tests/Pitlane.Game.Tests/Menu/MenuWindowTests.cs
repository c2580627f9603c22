/*
 * Drives the whole program through timed scripts of clicks and keys, then judges each run from
 * outside by its exit code, its screenshots and, after the walks to a race, the progress file. A
 * test prepares a data folder, builds a script, starts the program on it and reads the results
 * once the run is over. Clicks are fixed screen points, so moving a widget means changing both the
 * script and the colour checks that look for it.
 */
namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.Storage;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Window;

/// <summary>The menu in the real window: the player's road clicked with the mouse and walked with keys and pad.</summary>
public class MenuWindowTests
{
    /// <summary>A data folder with some progress already made.</summary>
    private static string PreparedDataDir(params (string key, int value)[] values)
    {
        // The random part gives each run a folder of its own, so saved progress from one test
        // cannot reach another.
        string dir = Path.Combine(Path.GetTempPath(), "pitlane-menu-window-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var store = new IntStore(Path.Combine(dir, IntStore.FileName));
        // Written before the given values, so a caller that passes the same key replaces it.
        store.Set("firstaccess", 1);
        foreach (var (key, value) in values) store.Set(key, value);
        return dir;
    }

    /// <summary>
    /// Checks that the file exists before loading it, so a screenshot that was never taken is
    /// reported as that and not as a load error.
    /// </summary>
    private static void AssertDrawn(string path, string what)
    {
        Assert.True(File.Exists(path), what + ": no screenshot");
        var png = PngImage.Load(path);
        Assert.True(png.LooksDrawn, $"{what}: blank screenshot ({png.DistinctColours()} colours, spread {png.BrightnessSpread():0.0})");
    }

    /// <summary>Runs the program with adverts that never load, so none covers the screen mid-walk.</summary>
    private static WindowRunResult RunWithoutAdverts(string script, string data, int frames)
    {
        // The setting travels through the environment of the test process, so it is put back in
        // the finally block even if the run throws. If it was not set before, the old value is
        // null, and setting null removes the variable again.
        const string failChance = "PITLANE_AD_FAIL_CHANCE";
        string before = Environment.GetEnvironmentVariable(failChance);
        Environment.SetEnvironmentVariable(failChance, "1");
        try
        {
            return WindowRun.Run(scene: 1, frames: frames, script: script, dataDir: data, timeoutSeconds: 180);
        }
        finally { Environment.SetEnvironmentVariable(failChance, before); }
    }

    /// <summary>
    /// The bounds are strict and leave room for shading: (230, 150, 40) passes, while (200, 150,
    /// 40) fails because red must be above 200.
    /// </summary>
    private static bool IsOrange((byte r, byte g, byte b) p) => p.r > 200 && p.g > 100 && p.g < 190 && p.b < 80;

    [WindowFact]
    public void MouseWalkThroughGarageToARace()
    {
        string data = PreparedDataDir((DataFile.GoldCoin, 1000));
        string shots = Path.Combine(data, "shots");
        Directory.CreateDirectory(shots);
        string[] names = { "home", "garage-for-sale", "upgrade", "garage-chosen", "race-type", "face1", "loading" };
        // The index ties a script line to its entry in names, so the two must be kept in the same
        // order.
        string Shot(int i) => Path.Combine(shots, names[i] + ".png");
        // Each step relies on the panel opened by the one before. Screenshots follow the last
        // click by 0.4 s, except the final one: it comes after only 0.05 s, to catch the loading
        // screen before the race replaces it.
        string script = string.Join("\n",
            $"at 0.5 screenshot {Shot(0)}",
            "at 0.7 click 240 334",          // GARAGE
            "at 1.1 click 1178 372",         // next car
            $"at 1.5 screenshot {Shot(1)}",
            "at 1.7 click 780 653",          // BUY
            "at 1.9 click 530 391",          // YES, BUY
            "at 2.1 click 495 653",          // UPGRADE
            $"at 2.5 screenshot {Shot(2)}",
            "at 2.7 click 1146 224",         // speed +
            "at 3.1 click 94 108",           // back to the garage
            "at 3.5 click 785 653",          // SELECT
            $"at 3.9 screenshot {Shot(3)}",
            "at 4.1 click 94 108",           // home
            "at 4.5 click 240 254",          // PLAY
            $"at 4.9 screenshot {Shot(4)}",
            "at 5.1 click 196 480",          // race with opponents
            $"at 5.5 screenshot {Shot(5)}",
            "at 5.7 click 118 257",          // level 1
            $"at 5.75 screenshot {Shot(6)}",
            "");
        var run = RunWithoutAdverts(script, data, 480);
        Assert.True(run.exitCode == 0, run.ToString());

        for (int i = 0; i < names.Length; i++) AssertDrawn(Shot(i), names[i]);
        // A picture can look drawn and still show the wrong panel, so these points must also have
        // the colour of a button that belongs there.
        Assert.True(IsOrange(PngImage.Load(Shot(0)).PixelAtReference(100, 230)), "home: PLAY button missing");
        Assert.True(IsOrange(PngImage.Load(Shot(1)).PixelAtReference(660, 640)), "garage: BUY button missing");
        Assert.True(IsOrange(PngImage.Load(Shot(2)).PixelAtReference(1200, 244)), "upgrade: speed button missing");

        var saved = new IntStore(Path.Combine(data, IntStore.FileName));
        // The car number is joined to the key as text, so each car has its own entry for ownership
        // and for each upgrade.
        Assert.Equal(1, saved.Get(DataFile.UnlockedCar + 1));
        Assert.Equal(1, saved.Get(DataFile.UpgradeSpeed + 1));
        Assert.Equal(1, saved.Get(DataFile.selectplayerCar));
        Assert.Equal(1, saved.Get(DataFile.RacingFaceselect));
        Assert.Equal(1, saved.Get(DataFile.Face1));
        // The 1000 coins pay for two things: car 1 at its listed price and its first speed upgrade
        // at 65.
        Assert.Equal(1000 - MenuSceneBuilder.CarPrices[1] - 65, saved.Get(DataFile.GoldCoin));
        Assert.True(run.screenshotSaved, run.ToString());
        // This is the run's own screenshot, separate from the scripted ones, and shows that the
        // walk got past the loading screen.
        AssertDrawn(run.screenshotPath, "race scene");
    }

    [WindowFact]
    public void KeysAndPadWalkFromHomeToALevel()
    {
        string data = PreparedDataDir();
        // PLAY is highlighted from the start and Return opens the race types; Up picks BACK, the pad's
        // D-pad the first card's PLAY again, and A opens face 1, on level 1; Space starts it.
        string script = string.Join("\n",
            "at 0.5 key Return",
            "at 1.1 key Up", "at 1.3 key PadDown", "at 1.5 key PadA",
            "at 2.3 key Space",
            "");
        var run = RunWithoutAdverts(script, data, 240);
        Assert.True(run.exitCode == 0, run.ToString());
        var saved = new IntStore(Path.Combine(data, IntStore.FileName));
        // The stored face and level prove that the keys reached the intended buttons; a drawn
        // picture alone would not.
        Assert.Equal(1, saved.Get(DataFile.RacingFaceselect));
        Assert.Equal(1, saved.Get(DataFile.Face1));
        AssertDrawn(run.screenshotPath, "after the walk");
    }

    [WindowFact]
    public void EveryOtherPanelDraws()
    {
        string data = PreparedDataDir();
        string shots = Path.Combine(data, "shots");
        Directory.CreateDirectory(shots);
        // panel, the clicks that open it from where the walk stands, and a point that is orange (or blue)
        // there but not on the screen the walk came from
        var stops = new (string name, string clicks, float x, float y, bool orange)[]
        {
            ("control", "240 398", 260, 230, true),
            ("graphics", "94 108|240 462", 300, 440, true),
            ("more-games", "94 108|240 526", 780, 440, true),
            ("race-detail", "94 108|240 254|196 542", 550, 430, true),
            ("face2", "640 454|492 480", 305, 275, false),
            ("face3", "94 108|788 480", 305, 275, false),
            ("face4", "94 108|1084 480", 305, 275, false),
        };
        var lines = new List<string>();
        // The clock moves on 0.3 s after each line. The control panel is clicked at 0.5 and shot
        // at 0.8; the graphics stop then clicks at 1.1 and 1.4 and is shot at 1.7.
        float t = 0.5f;
        // Stops form one continuous walk, so removing or reordering one changes the panel from
        // which the next one's clicks start.
        foreach (var stop in stops)
        {
            foreach (var click in stop.clicks.Split('|'))
            {
                // Invariant formatting keeps the decimal point in the script on machines whose
                // culture writes a comma.
                lines.Add(FormattableString.Invariant($"at {t:0.0} click {click}"));
                t += 0.3f;
            }
            lines.Add(FormattableString.Invariant($"at {t:0.0} screenshot {Path.Combine(shots, stop.name + ".png")}"));
            t += 0.3f;
        }
        // The script ends the run itself; the frame limit passed below is set high so that it does
        // not cut the walk short.
        lines.Add(FormattableString.Invariant($"at {t:0.0} quit"));
        var run = RunWithoutAdverts(string.Join("\n", lines) + "\n", data, 100_000);
        Assert.True(run.exitCode == 0, run.ToString());

        foreach (var stop in stops)
        {
            string shot = Path.Combine(shots, stop.name + ".png");
            AssertDrawn(shot, stop.name);
            var p = PngImage.Load(shot).PixelAtReference(stop.x, stop.y);
            // Where orange is not expected, blue has to beat red by more than 40: (60, 90, 200)
            // passes because 200 is above 100.
            Assert.True(stop.orange ? IsOrange(p) : p.b > p.r + 40, $"{stop.name}: expected widget missing at ({stop.x}, {stop.y}), saw {p}");
        }
    }

    [WindowFact]
    public void ExitClosesTheProgram()
    {
        // No frame limit worth speaking of: only the EXIT button can end this run in time.
        var run = WindowRun.Run(scene: 1, frames: 1_000_000, script: "at 0.5 click 240 590\n", screenshot: false, timeoutSeconds: 90);
        // Looked at before the exit code, so a run that never closed is reported as a timeout.
        Assert.False(run.timedOut, run.ToString());
        Assert.Equal(0, run.exitCode);
    }
}
