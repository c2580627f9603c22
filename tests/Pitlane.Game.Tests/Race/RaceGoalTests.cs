/*
 * Checks the texts and bars that tell the player the aim of a race, first as plain strings from
 * RaceGoal.Of and then on the screen of a loaded race. The tests run the host past the countdown,
 * set up a situation by moving the car, setting the clock or entering a checkpoint, and read the
 * labels after a frame or more. Objects not handed out in the race's parts are found by name, so
 * renaming them in the scene breaks these tests.
 */
namespace Pitlane.Game.Tests.Race;

using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.UI;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;

/// <summary>The race says what it asks: the goal line, the distance against the target, the clock's last seconds, the finish, a rival's checkpoint and the results.</summary>
public class RaceGoalTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The text depends on the mode and the level's figures: with two cars every place wins, so the
    /// wording changes. A level outside the table, such as 0 or 12 in SoloTime, gives an empty
    /// string rather than an error.
    /// </summary>
    [Theory]
    [InlineData(RaceMode.Race, 1, "Finish in the top three of 5")]
    [InlineData(RaceMode.Race, 12, "Reach the finish: every place of 2 wins")]
    [InlineData(RaceMode.SoloTime, 1, "Drive 1000 m in 35 s")]
    [InlineData(RaceMode.SoloTime, 11, "Drive 50000 m in 35 s")]
    [InlineData(RaceMode.CheckpointRace, 3, "Drive 3000 m in 35 s, checkpoints before the rivals")]
    [InlineData(RaceMode.Chasing, 2, "Drive 2000 m in 35 s with the rivals chasing")]
    [InlineData(RaceMode.SoloTime, 12, "")]
    [InlineData(RaceMode.Race, 0, "")]
    public void EachLevelNamesItsGoalInOneLine(RaceMode mode, int level, string goal) => Assert.Equal(goal, RaceGoal.Of(mode, level));

    /// <summary>
    /// Gives null both when no object has the name and when the object carries no Text.
    /// </summary>
    private static Text Label(string name) => GameObject.Find(name)?.GetComponent<Text>();

    [Fact]
    public void ClockModesShowTheDistanceAgainstTheTargetAndTheClockRedInItsLastTenSeconds()
    {
        var parts = RaceFixture.Race(_host, 2, 2);
        _host.RunSeconds(4f, RaceFixture.Frame);
        Assert.Equal("Drive 2000 m in 35 s", Label("Goal Text").text);
        Assert.True(Label("Goal Text").isActiveAndEnabled, "the goal stands during the countdown");
        Assert.Equal("/ 2000 m", parts.goals.targetText.text);
        Assert.False(parts.goals.distanceGoal.activeSelf, "the bar waits for GO, clear of the countdown digits");
        Assert.False(parts.goals.finishGoal.activeSelf);

        _host.RunSeconds(6f, RaceFixture.Frame);
        Assert.True(parts.goals.distanceGoal.activeSelf);
        Assert.False(parts.goals.goalText.gameObject.activeSelf, "and goes once the race is under way");
        // Half the target covered fills half the bar.
        parts.player.GetComponent<Pitlane.Engine.Physics.Rigidbody>().isKinematic = true;
        // The distance still missing to 1000 m is added along z, and the body is kinematic so that
        // physics does not move it further. With a target of 2000 m the bar should stand at 0.5.
        parts.player.transform.position += new System.Numerics.Vector3(0f, 0f, 1000f - parts.distance.travelled);
        _host.Frame(RaceFixture.Frame);
        Assert.InRange(parts.goals.distanceBar.value, 0.49f, 0.51f);

        Assert.Equal(RaceGoalHud.ClockColour, parts.clock.TimeText.color);
        // Ten seconds is the first value that counts as the last stretch. Setting 40 afterwards,
        // as a checkpoint bonus could, must bring the normal colour back.
        parts.clock.sec = 10;
        _host.Frame(RaceFixture.Frame);
        Assert.Equal(RaceGoalHud.RedClock, parts.clock.TimeText.color);
        parts.clock.sec = 40;
        _host.Frame(RaceFixture.Frame);
        Assert.Equal(RaceGoalHud.ClockColour, parts.clock.TimeText.color);
    }

    [Fact]
    public void TheRaceWithOpponentsShowsTheDistanceToTheFinishGoingDown()
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        parts.player.gameObject.AddComponent<VornAIController>();
        _host.RunSeconds(10f, RaceFixture.Frame);
        // The named object may be a group without a Text of its own, so the object itself is
        // looked up when Label finds nothing.
        var finish = Label("Finish Goal")?.gameObject ?? GameObject.Find("Finish Goal");
        Assert.True(finish.activeInHierarchy);
        Assert.False(GameObject.Find("Distance Goal")?.activeInHierarchy ?? false);
        float Left() => float.Parse(parts.goals.finishText.text.Replace("mtr", ""), System.Globalization.CultureInfo.InvariantCulture);
        float first = Left();
        Assert.InRange(first, 100f, 700f);
        _host.RunSeconds(3f, RaceFixture.Frame);
        // More than 30 m in 3 s asks for an average above 10 m/s towards the finish, so a standing
        // or wrongly measured car fails.
        Assert.True(Left() < first - 30f, $"{Left()} m left after {first}");
    }

    [Fact]
    public void ARivalTakingACheckpointFirstIsAnnouncedAtOnce()
    {
        var parts = RaceFixture.Race(_host, 3, 1);
        _host.RunSeconds(7f, RaceFixture.Frame);
        var notice = parts.goals.noticeText;
        Assert.False(notice.gameObject.activeSelf);
        // Mode 3 level 1 runs on the second track, hence index 1.
        var checkpoint = parts.tracks[1].checkpoints[0];
        RaceFixture.Enter(checkpoint, RaceFixture.Body(RaceTags.Enemy));
        Assert.True(notice.gameObject.activeSelf);
        Assert.Equal(RaceGoalHud.RivalNotice, notice.text);
        _host.RunSeconds(RaceGoalHud.NoticeSeconds + 0.1f, RaceFixture.Frame);
        Assert.False(notice.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClockModeResultsShowTheDistanceAndTheTimeLeft(bool loss)
    {
        var parts = RaceFixture.Race(_host, 2, 1);
        _host.RunSeconds(10f, RaceFixture.Frame);
        // The loss is declared directly instead of waiting for the clock. The result line must
        // then read 0 s left, although the countdown had hardly begun.
        if (loss) parts.results.Lossing();
        else
        {
            parts.player.GetComponent<Pitlane.Engine.Physics.Rigidbody>().isKinematic = true;
            // Moving 1001 m ahead passes the 1000 m target at once. The result line still has to
            // show 1000, not the distance actually covered.
            parts.player.transform.position += new System.Numerics.Vector3(0f, 0f, 1001f);
        }
        _host.RunFrames(2, RaceFixture.Frame);
        // Read just after the end and compared two seconds later, so the time shown must be that
        // of the finish and not keep running.
        int left = RaceGoalHud.SecondsLeft(parts.clock);
        _host.RunSeconds(2f, RaceFixture.Frame);
        var line = Label("Goal Result").text;
        if (loss) Assert.EndsWith("/ 1000 m driven, 0 s left", line);
        else Assert.Equal($"1000 / 1000 m driven, {left} s left", line);

        // The line stands clear of every other text the results panel shows (the run time, the best).
        var goal = Label("Goal Result").screenRect;
        foreach (var other in EngineObject.FindObjectsOfType<Text>())
        {
            if (other.gameObject.name == "Goal Result" || string.IsNullOrEmpty(other.text)) continue;
            var r = other.screenRect;
            // Two rectangles overlap when each begins before the other ends on both axes. The
            // comparisons are strict, so touching edges are allowed.
            bool overlaps = goal.x < r.xMax && r.x < goal.xMax && goal.y < r.yMax && r.y < goal.yMax;
            Assert.False(overlaps, $"the goal line {goal} is drawn over '{other.text}' {r}");
        }
    }

    [Fact]
    public void CountdownDigitsStandInTheUpperThirdOfTheScreen()
    {
        RaceFixture.Race(_host, 1, 1);
        _host.RunSeconds(3.5f, RaceFixture.Frame);
        var digits = EngineObject.FindObjectOfType<OnstartAwake>().StartingText;
        Assert.Equal("3", digits.text);
        // Screen y grows downwards from the top, so the lower edge of the digits must lie within
        // the first third of the reference height.
        Assert.True(digits.screenRect.y + digits.screenRect.height <= Canvas.ReferenceHeight / 3f, $"{digits.screenRect}");
    }
}
