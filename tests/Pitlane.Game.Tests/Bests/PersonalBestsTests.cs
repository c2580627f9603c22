/*
 * Covers the best runs kept per mode and level, the level buttons that show them, and two switches
 * kept in the settings file. PersonalBests and PlayerSettings are static, so the tests open them
 * on a fresh temporary folder and finish with Open(null) before deleting it. Opening the same
 * folder or file a second time stands in for a restart of the game.
 */
namespace Pitlane.Game.Tests.Bests;

using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Bests;

public class PersonalBestsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and theory case, so each begins in an empty folder
    /// with no bests.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pitlane-bests").FullName;

    public PersonalBestsTests() => PersonalBests.Open(_dir);

    public void Dispose()
    {
        PersonalBests.Open(null);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Fills the splits from the first checkpoint on; those not given keep the value BestRun starts
    /// with, which the tests expect to be NotReached.
    /// </summary>
    private static BestRun Run(int timeMs, int lapMs = 0, params int[] splits)
    {
        var run = new BestRun { timeMs = timeMs, bestLapMs = lapMs };
        for (int i = 0; i < splits.Length; i++) run.splitMs[i] = splits[i];
        return run;
    }

    [Theory]
    [InlineData(0, 61000, true, 61000)]     // first run of the level
    [InlineData(61000, 59500, true, 59500)] // better
    [InlineData(61000, 62000, false, 61000)] // worse
    [InlineData(61000, 61000, false, 61000)] // a tie keeps the older run
    public void OnlyAFasterRunReplacesTheBest(int storedMs, int runMs, bool expectNew, int expectedBest)
    {
        // A storedMs of 0 means that no earlier run exists. The earlier run has a first split of
        // 9000 and the new one 8000, so the split tells which of them is held.
        if (storedMs > 0) Assert.True(PersonalBests.Record(2, 3, Run(storedMs, 0, 9000)));
        Assert.Equal(expectNew, PersonalBests.Record(2, 3, Run(runMs, 0, 8000)));
        var best = PersonalBests.Get(2, 3);
        Assert.Equal(expectedBest, best.timeMs);
        // In the tie both times are 61000, so only the 9000 split shows that the older run stayed.
        Assert.Equal(expectNew || storedMs == 0 ? 8000 : 9000, best.splitMs[0]);
        Assert.Equal(BestRun.NotReached, best.splitMs[1]);
    }

    [Fact]
    public void BestsSurviveARestartAndKeepTheirLapAndSplits()
    {
        PersonalBests.Record(1, 7, Run(95_250, 30_100, 31_000, 62_400, 95_000));
        PersonalBests.Open(_dir);
        var best = PersonalBests.Get(1, 7);
        Assert.Equal(95_250, best.timeMs);
        Assert.Equal(30_100, best.bestLapMs);
        // Three splits were given, so the fourth must come back from the file as NotReached and
        // not as a time of 0.
        Assert.Equal(new[] { 31_000, 62_400, 95_000, BestRun.NotReached }, best.splitMs[..4]);
        Assert.Null(PersonalBests.Get(1, 8));
    }

    /// <summary>
    /// The cases lie outside the edges: mode 1 ends at level 30 and mode 2 at 11, levels start at
    /// 1, and modes 0 and 5 have no table.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 31)]
    [InlineData(2, 12)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(4, -1)]
    public void LevelsOutsideTheTablesAreNeitherKeptNorRead(int mode, int level)
    {
        Assert.False(PersonalBests.Record(mode, level, Run(40_000)));
        Assert.Null(PersonalBests.Get(mode, level));
        // A refused run must not even create the file.
        Assert.False(File.Exists(Path.Combine(_dir, PersonalBests.FileName)));
    }

    [Fact]
    public void ADamagedBestsFileIsSetAsideWithAMessageAndProgressIsUntouched()
    {
        string progress = Path.Combine(_dir, IntStore.FileName);
        // The progress file lies in the same folder as the bests, so its text and value would show
        // it if handling the damage touched a neighbouring file.
        var store = new IntStore(progress);
        store.Set("GoldCoin", 1234);
        string progressBefore = File.ReadAllText(progress);
        // "4x" is not a number, which is enough for the file to count as damaged.
        File.WriteAllText(Path.Combine(_dir, PersonalBests.FileName), "# pitlane bests v1\nbest2_1=4x\n");

        var lines = new List<string>();
        Action<Log.Line> sink = l => lines.Add(l.text);
        Log.AddSink(sink);
        // The sink is attached only around Open, so the lines come from that call, and finally
        // detaches it from the static log even if Open throws.
        try { PersonalBests.Open(_dir); }
        finally { Log.RemoveSink(sink); }

        Assert.Contains(lines, l => l.Contains("personal bests file") && l.Contains("damaged"));
        Assert.True(File.Exists(Path.Combine(_dir, PersonalBests.FileName + ".damaged")));
        Assert.Null(PersonalBests.Get(2, 1));
        // Recording must work again straight after the damaged file has been moved away.
        Assert.True(PersonalBests.Record(2, 1, Run(30_000)));
        Assert.Equal(progressBefore, File.ReadAllText(progress));
        Assert.Equal(1234, new IntStore(progress).Get("GoldCoin"));
    }
}

public class LevelListBestTimeTests
{
    [Fact]
    public void EachLevelButtonShowsItsBestTimeUnderItsStars()
    {
        string dir = Directory.CreateTempSubdirectory("pitlane-levels").FullName;
        using var host = Pitlane.Game.Tests.Race.RaceFixture.Host();
        try
        {
            PersonalBests.Open(dir);
            PersonalBests.Record(2, 1, new BestRun { timeMs = 27_716 });
            PersonalBests.Record(1, 12, new BestRun { timeMs = 95_004 });
            host.LoadScene(Pitlane.Game.Frontend.GameScenes.Menu);
            host.RunFrames(2);
            // ToDictionary throws on a repeated key, so two labels for one mode and level would
            // fail the test here.
            var labels = Pitlane.Engine.Core.EngineObject.FindObjectsOfType<LevelBestTime>(true)
                .ToDictionary(b => (b.mode, b.level), b => b);
            // Mode 1 has 30 levels and the other three modes have 11 each, which makes 63 labels.
            Assert.Equal(30 + 3 * 11, labels.Count);
            foreach (var b in labels.Values) b.Refresh();
            // Times are rounded to hundredths: 27,716 ms becomes 27.72 s, and 95,004 ms becomes
            // 1:35.00. Levels without a best show empty text.
            Assert.Equal("0:27.72", labels[(2, 1)].label.text);
            Assert.Equal("1:35.00", labels[(1, 12)].label.text);
            Assert.Equal("", labels[(2, 2)].label.text);
            Assert.Equal("", labels[(3, 1)].label.text);
        }
        finally
        {
            PersonalBests.Open(null);
            Directory.Delete(dir, true);
        }
    }
}

public class TimeToBeatSwitchTests
{
    [Fact]
    public void TheGhostAndMinimapSwitchesAreKeptInTheSettingsFile()
    {
        string dir = Directory.CreateTempSubdirectory("pitlane-switches").FullName;
        string file = Path.Combine(dir, Pitlane.Engine.Storage.SettingsStore.FileName);
        try
        {
            Pitlane.Game.Settings.PlayerSettings.Open(file);
            Assert.True(Pitlane.Game.Settings.PlayerSettings.ghost);
            Assert.False(Pitlane.Game.Settings.PlayerSettings.minimapTurns);
            // Both switches are set against the defaults just checked, so falling back to defaults
            // after the reopen could not pass.
            Pitlane.Game.Settings.PlayerSettings.ghost = false;
            Pitlane.Game.Settings.PlayerSettings.minimapTurns = true;
            Assert.True(Pitlane.Game.Settings.PlayerSettings.Save());
            Pitlane.Game.Settings.PlayerSettings.Open(file);
            Assert.False(Pitlane.Game.Settings.PlayerSettings.ghost);
            Assert.True(Pitlane.Game.Settings.PlayerSettings.minimapTurns);
        }
        finally
        {
            Pitlane.Game.Settings.PlayerSettings.Open(null);
            Directory.Delete(dir, true);
        }
    }
}
