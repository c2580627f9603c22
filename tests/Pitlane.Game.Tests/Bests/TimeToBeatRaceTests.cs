/*
 * Checks the stopwatch, stored bests, ghost, split display, retry key and minimap against one
 * another in running races. Most tests build a race with DrivenRace and step the host until the
 * stopwatch meets a condition, since it starts only after the countdown. Tests that need an
 * earlier best call SeedGhost first, so that the race finds it when it is built. Bests and ghosts
 * share one temporary folder through static stores, which the constructor opens and Dispose
 * releases.
 */
namespace Pitlane.Game.Tests.Bests;

using System.Diagnostics;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Timing;
using Pitlane.Game.Bests;
using Pitlane.Game.Hud;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;
using Pitlane.Game.Settings;
using Pitlane.Game.Tests.Race;

/// <summary>Whole races headless with a computer driver on the player's car, timed for the personal bests.</summary>
public class TimeToBeatRaceTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();
    private readonly string _dir = Directory.CreateTempSubdirectory("pitlane-ghost").FullName;

    public TimeToBeatRaceTests()
    {
        // The field initialisers have already built the host, so these calls decide last which
        // folder the stores use.
        PersonalBests.Open(_dir);
        GhostFiles.Open(_dir);
    }

    public void Dispose()
    {
        // The host goes first, so no running race still uses the stores when they are closed and
        // their folder is deleted.
        _host.Dispose();
        PersonalBests.Open(null);
        GhostFiles.Open(null);
        Directory.Delete(_dir, true);
    }

    private RaceSceneBuilder.Parts DrivenRace(int mode, int level)
    {
        var parts = RaceFixture.Race(_host, mode, level);
        // The added controller steers the player's car, so it reaches checkpoints and the finish
        // without key input.
        parts.player.gameObject.AddComponent<VornAIController>();
        return parts;
    }

    /// <summary>Runs the race to its end, noting where the player car stood, at the end of the frame,
    /// each time it took a checkpoint.</summary>
    private List<(float time, Vector3 at)> RunToTheEnd(RaceSceneBuilder.Parts parts, Action<RaceStopwatch> everyFrame = null)
    {
        var taken = new List<(float, Vector3)>();
        bool justTaken = false;
        // The event comes in the middle of a frame, so it only raises a flag; the condition below
        // then reads time and position together. Two checkpoints taken in one frame would give one
        // entry.
        Action<CheckPointTrigger> note = _ => justTaken = true;
        // The event is static, so a handler left attached would also be called by later races;
        // hence the removal in finally.
        CheckPointTrigger.PlayerTook += note;
        try
        {
            Assert.True(_host.RunUntil(() =>
            {
                if (justTaken) taken.Add((parts.stopwatch.elapsed, parts.player.transform.position));
                justTaken = false;
                // Countdown frames are skipped, because the stopwatch is not active yet.
                if (parts.stopwatch.isActiveAndEnabled) everyFrame?.Invoke(parts.stopwatch);
                // Callers read both the results and the stopwatch afterwards, so both have to be
                // done. A race that takes more than 120 s fails the assertion.
                return parts.results.isGameOver && parts.stopwatch.finished;
            }, 120f));
        }
        finally { CheckPointTrigger.PlayerTook -= note; }
        return taken;
    }

    [Fact]
    public void TheBestRunIsKeptWithItsSplitsAndItsGhostDrivesTheSamePath()
    {
        var first = DrivenRace(2, 1);
        var checkpoints = RunToTheEnd(first);
        Assert.False(first.results.isLoss);
        Assert.NotEmpty(checkpoints);
        var best = PersonalBests.Get(2, 1);
        Assert.NotNull(best);
        Assert.True(first.stopwatch.isNewBest);
        // The folder was empty, so the first run is a new best with nothing before it.
        Assert.Null(first.stopwatch.previousBest);
        Assert.Equal(RaceStopwatch.Milliseconds(first.stopwatch.elapsed), best.timeMs);
        Assert.InRange(best.timeMs, 20_000, 35_000);
        Assert.Contains(best.splitMs, s => s != BestRun.NotReached);
        var ghostFile = new FileInfo(GhostFiles.PathOf(2, 1));
        Assert.True(ghostFile.Exists && ghostFile.Length < 50 * 1024);

        // The second race of the level has the ghost, hidden until "GO!" and then on the first run's path.
        var second = DrivenRace(2, 1);
        // Two seconds still fall within the countdown, when no ghost may be found.
        _host.RunSeconds(2f);
        Assert.Null(EngineObject.FindObjectOfType<GhostCar>());
        int next = 0;
        float worst = 0f;
        RunToTheEnd(second, watch =>
        {
            // At zero the ghost need not be out yet; from the first counted time on it must exist.
            if (watch.elapsed <= 0f) return;
            var ghost = EngineObject.FindObjectOfType<GhostCar>();
            Assert.NotNull(ghost);
            // The checkpoints are in order of time, so one index that only moves forward is
            // enough; the loop catches up when a frame passes several.
            while (next < checkpoints.Count && checkpoints[next].time <= watch.elapsed)
            {
                // The first run's recording is read at the time a checkpoint was taken and
                // compared with where the car really stood. The 5 cm allowance below leaves room
                // for encoding and for blending between samples.
                ghost.recording.Sample(checkpoints[next].time, out var p, out _);
                worst = MathF.Max(worst, Vector3.Distance(p, checkpoints[next].at));
                next++;
            }
        });
        // Without this check, a loop that compared nothing would pass with worst still at 0.
        Assert.Equal(checkpoints.Count, next);
        Assert.True(worst < 0.05f, $"ghost {worst:F3} m off the recorded path at a checkpoint");
        Assert.Equal(best.timeMs, second.stopwatch.previousBest.timeMs);
        // The second run may turn out faster or slower, so the expected outcome is worked out from
        // its time; an equal time is not a new best.
        Assert.Equal(second.stopwatch.run.timeMs < best.timeMs, second.stopwatch.isNewBest);
        Assert.Equal(Math.Min(best.timeMs, second.stopwatch.run.timeMs), PersonalBests.Get(2, 1).timeMs);
    }

    [Fact]
    public void TheGhostAndTheStopwatchHoldStillWhileThePauseHoldsTheClock()
    {
        SeedGhost();
        var parts = DrivenRace(2, 1);
        Assert.True(_host.RunUntil(() => parts.stopwatch.isActiveAndEnabled && parts.stopwatch.elapsed > 5f, 20f));
        var ghost = EngineObject.FindObjectOfType<GhostCar>();
        Assert.True(ghost.model.activeSelf);
        parts.clock.PauseButton();
        // Both values are read after the pause and must be exactly equal two seconds later, with
        // no tolerance for a frame that slips through.
        float watch = parts.stopwatch.elapsed;
        var at = ghost.transform.position;
        _host.RunSeconds(2f);
        Assert.Equal(watch, parts.stopwatch.elapsed);
        Assert.Equal(at, ghost.transform.position);
        parts.clock.ResumeButton();
        _host.RunSeconds(1f);
        // One second was run; the tenth taken off leaves room for the frames around the resume.
        Assert.True(parts.stopwatch.elapsed > watch + 0.9f);
        Assert.NotEqual(at, ghost.transform.position);
    }

    [Fact]
    public void WithTheGhostSwitchedOffNoGhostDrives()
    {
        // A ghost is stored for this level, so its absence below comes from the switch and not
        // from a missing recording.
        SeedGhost();
        PlayerSettings.ghost = false;
        var parts = DrivenRace(2, 1);
        Assert.True(_host.RunUntil(() => parts.stopwatch.isActiveAndEnabled && parts.stopwatch.elapsed > 2f, 20f));
        Assert.Null(EngineObject.FindObjectOfType<GhostCar>());
    }

    /// <summary>A ghost of a car parked at the first grid slot, and a best that the drive will miss by seconds.</summary>
    private void SeedGhost()
    {
        var recording = new GhostRecording(2000);
        // Each sample lies half a metre further along X, so sample 100 is at x = 50. The pause
        // test needs this movement to see the ghost set off again.
        for (int i = 0; i < 2000; i++) recording.Add(new Vector3(i * 0.5f, 1f, 0f), Quaternion.Identity);
        GhostFiles.Save(2, 1, recording);
        var best = new BestRun { timeMs = 99_000 };
        // Split i is 3 + i seconds, so index 2 holds 5,000 ms. Splits this early put the drive
        // behind at its first checkpoint, although it can still beat the 99 s total.
        for (int i = 0; i < BestRun.MaxSplits; i++) best.splitMs[i] = 3_000 + i * 1000;
        PersonalBests.Record(2, 1, best);
    }

    [Fact]
    public void ASplitSaysHowFarBehindTheBestTheRunIsInSignArrowAndColour()
    {
        SeedGhost();
        var parts = DrivenRace(2, 1);
        var display = EngineObject.FindObjectOfType<SplitDisplay>();
        Assert.True(_host.RunUntil(() => parts.stopwatch.isActiveAndEnabled && parts.stopwatch.hasSplit, 60f));
        _host.RunFrames(1);
        // The wait ended at the first split, so the first entry that is not NotReached is the one
        // on display.
        int point = Array.FindIndex(parts.stopwatch.run.splitMs, s => s != BestRun.NotReached);
        // Run minus best, in seconds: a split of 7,250 ms at index 0 gives (7250 - 3000) / 1000 =
        // 4.25, shown as +4.25.
        float expected = (parts.stopwatch.run.splitMs[point] - (3_000 + point * 1000)) / 1000f;
        Assert.Equal(expected, parts.stopwatch.lastSplitDelta, 3);
        Assert.True(display.panel.activeSelf);
        Assert.StartsWith("+", display.label.text);
        // The label is rounded to hundredths, so it is compared to two places, while the raw delta
        // above is compared to three.
        Assert.Equal(expected, float.Parse(display.label.text, System.Globalization.CultureInfo.InvariantCulture), 2);
        Assert.Equal(SplitDisplay.Behind, display.label.color);
        Assert.Equal(180f, display.arrow.rotation);
        _host.RunSeconds(RaceStopwatch.SplitShowSeconds + 0.2f);
        Assert.False(display.panel.activeSelf);
    }

    /// <summary>
    /// The sign follows the rounded value: 0.004 rounds to 0.00 and takes the minus of a level
    /// time, where the raw delta would have given +0.00.
    /// </summary>
    [Theory]
    [InlineData(-0.84f, "-0.84")]
    [InlineData(1.2f, "+1.20")]
    [InlineData(0f, "-0.00")]
    [InlineData(0.004f, "-0.00")]
    [InlineData(-65.5f, "-65.50")]
    public void SplitTextsCarryTheirSign(float delta, string text)
    {
        // Format writes into the caller's buffer and returns the length used, so only that part is
        // turned into a string.
        Span<char> buffer = stackalloc char[16];
        Assert.Equal(text, new string(buffer[..SplitDisplay.Format(delta, buffer)]));
    }

    [Fact]
    public void RetryStartsTheSameLevelAgainAtOnce()
    {
        var parts = DrivenRace(1, 3);
        Assert.True(_host.RunUntil(() => parts.stopwatch.isActiveAndEnabled && parts.stopwatch.elapsed > 3f, 20f));
        var watch = Stopwatch.StartNew();
        // The key is down for one frame, and the frame after its release leaves time for the new
        // race to be built before it is looked up.
        _host.input.SetKey(RetryKey.Key, true);
        _host.RunFrames(1);
        _host.input.SetKey(RetryKey.Key, false);
        _host.RunFrames(1);
        var retried = RaceSceneBuilder.last;
        Assert.NotSame(parts, retried);
        // The new race is on its countdown, on the same level.
        Assert.False(retried.clock.gameObject.activeInHierarchy);
        // For mode 1 the level is held in this pref, so a retry must leave it at 3.
        Assert.Equal(3, Pitlane.Engine.Storage.PlayerPrefs.GetInt(DataFile.Face1));
        Assert.True(retried.setup.isActiveAndEnabled);
        watch.Stop();
        // The time is printed but not asserted, so a slow machine cannot fail the test.
        Console.WriteLine($"retry to countdown: {watch.ElapsedMilliseconds} ms");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMinimapPutsEveryCarWhereItIsOnTheTrack(bool turning)
    {
        PlayerSettings.minimapTurns = turning;
        var parts = DrivenRace(1, 1);
        Assert.True(_host.RunUntil(() => parts.stopwatch.isActiveAndEnabled && parts.stopwatch.elapsed > 8f, 20f));
        var map = EngineObject.FindObjectOfType<Minimap>();
        Assert.Equal(turning, map.turnWithPlayer);
        var half = new Vector2(map.outline.rect.width, map.outline.rect.height) * 0.5f;
        var player = parts.player.transform;
        // Compares midpoints, so markers of different sizes can be measured against each other.
        Vector2 Centre(Pitlane.Engine.UI.Image i) => new(i.rect.x + i.rect.width / 2, i.rect.y + i.rect.height / 2);

        if (turning) Assert.Equal(half, Centre(map.playerMarker));
        var cars = EngineObject.FindObjectsOfType<Pitlane.Game.Vehicle.CarController_Manager>().Where(c => c != parts.player).ToList();
        // Dot i is matched with car i, so the dots must follow the order in which the cars are
        // found, without the player. Spare dots are allowed.
        var dots = map.dotLayer.children.Select(t => t.gameObject.GetComponent<Pitlane.Engine.UI.Image>()).ToList();
        Assert.True(dots.Count >= cars.Count);
        // Distances on the map keep the track's proportions and the side each car is on.
        var p = new Vector2(player.position.X, player.position.Z);
        for (int i = 0; i < cars.Count; i++)
        {
            var c = new Vector2(cars[i].transform.position.X, cars[i].transform.position.Z);
            Vector2 onMap = Centre(dots[i]) - Centre(map.playerMarker);
            Vector2 world = c - p;
            // Turning the map does not change distances, so this check holds in both modes.
            Assert.Equal(world.Length() * Scale(map, turning), onMap.Length(), 1);
            // Map Y runs against world Z, hence the minus sign. A dot product that is not negative
            // means the dot lies on the car's side; a turned map would need its rotation undone
            // first, so it is left out.
            if (!turning) Assert.True(Vector2.Dot(new Vector2(world.X, -world.Y), onMap) >= -0.01f);
        }
    }

    /// <summary>
    /// Gives map units per world unit: a map 200 wide that spans 400 has a scale of 0.5.
    /// </summary>
    private static float Scale(Minimap map, bool turning) => turning ? map.outline.rect.width / map.turningSpan : map.northScale;
}
