/*
 * Tests the choice of a race at three depths: parsing the text, storing the choice in the host's
 * store, and running the whole program with command line arguments. The parser reports a problem
 * as text and success as null. The program turns a problem into exit code 2 with a message on
 * stderr, and a good choice into lines of progress.txt.
 */
namespace Pitlane.Game.Tests.Race;

using Pitlane.Engine.Storage;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Window;

/// <summary>Choosing the race from the command line: --race MODE:LEVEL, and --scene 2 on a fresh store.</summary>
public class RaceChoiceTests
{
    [Theory]
    [InlineData("1:3", null)]
    [InlineData("1:30", null)]
    [InlineData("4:11", null)]
    [InlineData("1:31", "levels 1 to 30")]
    [InlineData("2:12", "levels 1 to 11")]
    [InlineData("3:0", "levels 1 to 11")]
    [InlineData("5:1", "modes are 1 to 4")]
    [InlineData("0:1", "modes are 1 to 4")]
    [InlineData("1", "MODE:LEVEL")]
    [InlineData("1:2:3", "MODE:LEVEL")]
    [InlineData("-1:2", "MODE:LEVEL")]
    [InlineData("a:b", "MODE:LEVEL")]
    public void OnlyRacesOfTheTablesAreAccepted(string text, string problem)
    {
        // A null answer means the text was accepted. The upper limit depends on the mode: 30 is
        // good in mode 1, while mode 2 refuses 12 because it ends at 11.
        string said = RaceChoice.TryParse(text, out _, out _);
        if (problem == null) Assert.Null(said);
        else Assert.Contains(problem, said);
    }

    [Fact]
    public void AFreshStoreRacesModeOneLevelOneAndAChosenRaceIsKept()
    {
        using var host = RaceFixture.Host();
        RaceChoice.EnsureStored();
        Assert.Equal(1, PlayerPrefs.GetInt(DataFile.RacingFaceselect));
        Assert.Equal(1, PlayerPrefs.GetInt(DataFile.Face1));
        host.LoadScene(GameScenes.Race);
        var parts = RaceSceneBuilder.last;
        // Level 1: the first track with four opponents and the first finish line, no 10 m race.
        Assert.True(parts.tracks[0].enemyGroup.activeSelf);
        Assert.Equal(4, parts.tracks[0].enemyCollection.Count(c => c.activeSelf));
        Assert.True(parts.tracks[0].finishLines[0].activeSelf);

        // EnsureStored may fill in defaults but must not overwrite a choice already made, so 3:2
        // has to survive the second call.
        Assert.True(RaceChoice.Store(3, 2));
        RaceChoice.EnsureStored();
        Assert.Equal(3, PlayerPrefs.GetInt(DataFile.RacingFaceselect));
        Assert.Equal(2, PlayerPrefs.GetInt(DataFile.Face3));
        // Level 12 is past the end of mode 2. The refusal has to come before the mode is written,
        // or the stored mode would now be 2 instead of 3.
        Assert.False(RaceChoice.Store(2, 12));
        Assert.Equal(3, PlayerPrefs.GetInt(DataFile.RacingFaceselect));
    }

    [Theory]
    [InlineData(new[] { "--race", "1:31" }, "levels 1 to 30")]
    [InlineData(new[] { "--race", "9:1" }, "modes are 1 to 4")]
    [InlineData(new[] { "--race", "fast" }, "MODE:LEVEL")]
    [InlineData(new[] { "--race", "1:2", "--scene", "1" }, "leave out --scene")]
    public void ARaceOutsideTheTablesExitsWithTwo(string[] args, string mentioned)
    {
        // The last case names a valid race and is refused only because --scene is given with it.
        // The message has to name the flag as well as the reason.
        var (code, _, stderr, timedOut) = WindowRun.RunProgram(new[] { "--data-dir", Path.GetTempPath() }.Concat(args), 30);
        Assert.False(timedOut);
        Assert.Equal(2, code);
        Assert.Contains("--race", stderr);
        Assert.Contains(mentioned, stderr);
    }

    [WindowFact]
    public void RaceFlagStoresTheChoiceAndSceneTwoOnAFreshStoreRacesTheFirstLevel()
    {
        var run = WindowRun.Run(scene: 2, frames: 20, screenshot: false, extraArgs: new[] { "--race", "3:2" });
        Assert.True(run.exitCode == 0, run.ToString());
        var stored = File.ReadAllLines(Path.Combine(run.dataDir, "progress.txt"));
        Assert.Contains("Faceselection=3", stored);
        Assert.Contains("Face3=2", stored);

        // This run depends on starting from an empty store: with the first run's progress in
        // place, mode 3 would be kept and the defaults would not appear.
        var fresh = WindowRun.Run(scene: 2, frames: 20, screenshot: false);
        Assert.True(fresh.exitCode == 0, fresh.ToString());
        stored = File.ReadAllLines(Path.Combine(fresh.dataDir, "progress.txt"));
        Assert.Contains("Faceselection=1", stored);
        Assert.Contains("Face1=1", stored);
    }
}
