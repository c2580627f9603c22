/*
 * Plays races from loading to result and checks what they leave behind: place, gold, stars,
 * unlocked level and time left. DrivenRace puts a computer driver on the player's car, and
 * RunUntil steps the host until the results report the end or the time limit passes. The other
 * tests leave the car idle to lose on the clock, or use the pause menu's buttons to change scenes.
 * Progress is read from PlayerPrefs, which the race itself writes.
 */
namespace Pitlane.Game.Tests.Race;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Storage;
using Pitlane.Engine.Timing;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;

/// <summary>Whole races headless, with a computer driver on the player's car.</summary>
public class RaceFlowTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The driver is added after the scene is built, since the player's car exists only from then
    /// on.
    /// </summary>
    private RaceSceneBuilder.Parts DrivenRace(int mode, int level)
    {
        var parts = RaceFixture.Race(_host, mode, level);
        parts.player.gameObject.AddComponent<VornAIController>();
        return parts;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void RaceWithOpponentsEndsAtTheFinishLineWithARankedPlace(int level, int track)
    {
        var parts = DrivenRace(1, level);
        Assert.Equal(track, RaceCatalogue.RaceLevels[level - 1].track);
        var finish = parts.tracks[track - 1].finishLines[0].transform.position;
        Assert.True(_host.RunUntil(() => parts.results.isGameOver, 90f));
        // It ended where the finish line is, not somewhere on the way.
        Assert.True(System.Numerics.Vector3.Distance(parts.player.transform.position, finish) < 20f);
        int place = parts.results.playerPlace;
        Assert.Equal(parts.ranking.Playerpos, place);
        Assert.InRange(place, 1, 5);
        // Indexed by place, so entry 0 is a filler. Gold grows with the level: second place on
        // level 3 earns 72 * 3 = 216, and a place below third earns 13 * 3 = 39.
        int[] gold = { 0, 103, 72, 51 };
        Assert.Equal(place <= 3 ? gold[place] * level : 13 * level, PlayerPrefs.GetInt(DataFile.GoldCoin));
        // First place gives 3 stars, second 2 and third 1. Below that both the stars and the
        // unlocked level stay at 0, as only the top three open the next level.
        Assert.Equal(place <= 3 ? 4 - place : 0, PlayerPrefs.GetInt(DataFile.StarFace1 + level));
        Assert.Equal(place <= 3 ? level : 0, PlayerPrefs.GetInt(DataFile.Unlockedface1));
        Assert.True(parts.results.FinishingPanel.activeSelf);
        Assert.True(parts.results.lastposition1Parameter.activeSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void CheckpointModesEndByDistanceBeforeTheClockRunsOut(int mode)
    {
        var parts = DrivenRace(mode, 1);
        Assert.True(_host.RunUntil(() => parts.results.isGameOver, 90f));
        Assert.False(parts.results.isLoss);
        // Level 1 asks for 1000 m, so the end must come from the distance. With isLoss false and
        // at least 6 s left, the clock cannot have caused it.
        Assert.True(parts.distance.travelled > 1000f);
        int left = parts.clock.min * 60 + parts.clock.sec;
        Assert.True(left >= 6, $"{left} s left");
        Assert.True(parts.results.playerPlace >= 1);
        string face = mode == 2 ? DataFile.StarFace2 : mode == 3 ? DataFile.StarFace3 : DataFile.StarFace4;
        Assert.Equal(4 - parts.results.playerPlace, PlayerPrefs.GetInt(face + 1));
        Assert.False(parts.results.lastposition1Parameter.activeSelf);
    }

    /// <summary>Six kilometres on track 3 take the player into a second lap, past checkpoints re-armed at its start, with the chaser on its tail.</summary>
    [Fact]
    public void ChasingRaceOverMoreThanALapIsWonOnReArmedCheckpoints()
    {
        var parts = DrivenRace(4, 6);
        var tracker = parts.player.GetComponent<PlayerLocation>();
        Assert.True(_host.RunUntil(() => parts.results.isGameOver, 300f));
        Assert.Equal(1, tracker.lapCount);
        Assert.False(parts.results.isLoss);
        // The countdown starts at 35 s, far too little for six kilometres, so time left at the end
        // shows that checkpoints kept extending it. One counted lap means the second was under
        // way.
        Assert.True(parts.clock.min * 60 + parts.clock.sec >= 16);
    }

    [Fact]
    public void IdlePlayerLosesWhenTheCountdownRunsOut()
    {
        var parts = RaceFixture.Race(_host, 2, 1);
        // The clock starts after 6 s of countdown and then has 35 s. At 40.9 s the race is still
        // open, and at 41.1 s it is lost.
        _host.RunSeconds(6f + 34.9f);
        Assert.False(parts.results.isGameOver);
        _host.RunSeconds(0.2f);
        Assert.True(parts.results.isGameOver);
        Assert.True(parts.results.isLoss);
        Assert.Equal(GameManager.LossText, parts.results.WinOrlossText.text);
        Assert.Equal(13, PlayerPrefs.GetInt(DataFile.GoldCoin));
        Assert.Equal(15, PlayerPrefs.GetInt(DataFile.exprience));
        // Some time after the loss the results stop game time, which has to have happened within
        // these 15.1 s.
        _host.RunSeconds(15.1f);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void RestartReloadsTheRaceAndQuitReachesTheMenu()
    {
        var parts = RaceFixture.Race(_host, 2, 1);
        _host.RunSeconds(8f);
        parts.clock.PauseButton();
        parts.clock.RestartButton();
        // The pause set both values to 0. The restart has to put them back, or the new race would
        // start frozen and silent.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        _host.Frame(RaceFixture.Frame);
        Assert.Equal(GameScenes.Race, SceneManager.GetActiveScene().buildIndex);
        // The build index is the same before and after a restart, so a different setup object is
        // what proves the scene was rebuilt.
        Assert.NotSame(parts.setup, RaceSceneBuilder.last.setup);
        // The parts from before the restart belong to the old scene, so the quit button is taken
        // from the new ones.
        var again = RaceSceneBuilder.last;
        _host.RunSeconds(2f);
        again.clock.QuitButton();
        _host.RunSeconds(1f);
        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().buildIndex);
    }
}
