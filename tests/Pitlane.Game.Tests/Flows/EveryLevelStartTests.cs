/*
 * Starts the race scene once for each face and level and checks its setup, the countdown and the
 * first seconds of driving. The face and level are written to PlayerPrefs before the scene loads,
 * as the scene reads its choice from there, and the built objects are then taken from
 * RaceSceneBuilder.last. Time moves only through the host's fixed steps, so the checks before and
 * after "GO!" fall at known moments. The log recorder lives as long as the test and must hold no
 * error at the end.
 */
namespace Pitlane.Game.Tests.Flows;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Storage;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;
using Pitlane.Game;

/// <summary>
/// Every level of every face, started the way the menu starts it: the scene sets itself up without
/// errors, one track is live with the mode's own objects, and the player's car drives off after "GO!".
/// </summary>
public class EveryLevelStartTests : IDisposable
{
    private const float Dt = 1f / 50f;
    private readonly LogRecorder _log;
    private readonly GameHost _host;

    public EveryLevelStartTests()
    {
        // This switch is static and shared with other tests, so Dispose turns it back on.
        Log.writeToConsole = false;
        _log = new LogRecorder();
        _host = GameBootstrap.CreateHost("", 4242);
    }

    public void Dispose()
    {
        // The test ends with the up arrow still held, and the input state is static; without this
        // the key would stay down for the next test.
        Input.state.ReleaseAll();
        _log.Dispose();
        _host.Dispose();
        Log.writeToConsole = true;
    }

    /// <summary>
    /// Gives 30 levels for face 1 and 11 for each of faces 2 to 4, 63 cases in all.
    /// </summary>
    public static TheoryData<int, int> EveryLevel()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= 30; level++) data.Add(1, level);
        for (int face = 2; face <= 4; face++)
            for (int level = 1; level <= 11; level++) data.Add(face, level);
        return data;
    }

    /// <summary>The track of each level of the race with opponents; the clock modes use tracks 1 to 3 in turn.</summary>
    private static readonly int[] RaceLevelTracks = { 1, 1, 2, 3, 1, 2, 1, 3, 2, 1, 3, 1, 3, 2, 1, 3, 1, 2, 2, 1, 3, 2, 3, 2, 3, 1, 3, 2, 3, 2 };

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void LevelSetsUpCleanlyAndThePlayerDrivesOffAfterGo(int face, int level)
    {
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, face);
        // Each face keeps its chosen level under its own key; face 4 takes the default arm.
        PlayerPrefs.SetInt(face switch { 1 => DataFile.Face1, 2 => DataFile.Face2, 3 => DataFile.Face3, _ => DataFile.Face4 }, level);
        _host.LoadScene(GameScenes.Race);
        var parts = RaceSceneBuilder.last;

        // Face 1 looks its track up by level, so level 3 gives entry 2, which is track 2. The
        // other faces use one track for all their levels: face 2 gives track 1 and face 4 gives
        // track 3.
        int track = face == 1 ? RaceLevelTracks[level - 1] : face - 1;
        // Only the raced track is built, and it is live.
        for (int t = 0; t < parts.tracks.Count; t++)
            Assert.True(t == track - 1 ? parts.tracks[t].waypointGroup.activeInHierarchy : parts.tracks[t] == null, $"track {t + 1} live state");
        // Track numbers start at 1 and the list at 0. Tracks that were not built keep their slot
        // as null, so the index still fits.
        var live = parts.tracks[track - 1];

        // Face 1 is decided by ranking and a finish; the others by distance, checkpoints and the
        // clock. Each pair of objects must be on in one kind and off in the other.
        bool ranked = face == 1;
        Assert.Equal(ranked, parts.ranking.isActiveAndEnabled);
        Assert.Equal(!ranked, parts.distance.gameObject.activeInHierarchy);
        Assert.Equal(!ranked, live.checkpointGroup.activeInHierarchy);
        Assert.Equal(ranked, live.finishGroup.activeInHierarchy);
        Assert.Equal(!ranked, parts.clock.ischeckpoint);

        // Frozen for the countdown, on the live track's grid.
        _host.RunSeconds(5.8f, Dt);
        var player = parts.player;
        var tracker = player.GetComponent<PlayerLocation>();
        Assert.NotEmpty(tracker.Nodes);
        Assert.True(Under(tracker.Nodes[0], live.waypoints.transform), "the player follows another track's nodes");
        Assert.True(Vector3.Distance(player.transform.position, tracker.Nodes[0].position) < 150f, "player far from the live track's first node");
        Assert.True(player.rigid.isKinematic, "player not frozen during the countdown");
        var opponents = LiveOpponents(live);
        // Positions are copied by value before the cars move, in the same order as the opponents,
        // so the loop below can compare them by index.
        var startOpponents = opponents.ConvertAll(o => o.transform.position);
        var start = player.transform.position;

        Input.state.SetKey(KeyCode.UpArrow, true);
        // The first part of these 3.5 s is still countdown, which is why the message below speaks
        // of 3.3 s of throttle.
        _host.RunSeconds(3.5f, Dt);

        Assert.True(parts.clock.gameObject.activeSelf, "clock not running after GO");
        float moved = Vector3.Distance(start, player.transform.position);
        Assert.True(moved > 10f, $"player moved {moved:F1} m in 3.3 s of throttle");
        Assert.True(player.speed > 25f, $"player at {player.speed:F0} km/h");
        // Wider than the 150 m allowed on the grid, to leave room for the distance just driven.
        Assert.True(Vector3.Distance(player.transform.position, tracker.Nodes[0].position) < 200f, "player left the track");
        for (int i = 0; i < opponents.Count; i++)
            Assert.True(Vector3.Distance(startOpponents[i], opponents[i].transform.position) > 5f, $"opponent {opponents[i].name} did not start");

        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Walks up the parents from t, which itself counts, until it meets the root or runs out.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    /// <summary>The opponent cars that are actually racing on the live track.</summary>
    private static List<GameObject> LiveOpponents(BuiltTrack live)
    {
        var list = new List<GameObject>();
        // With the group switched off the list is empty, and the opponent checks in the test then
        // have nothing to compare.
        if (!live.enemyGroup.activeInHierarchy) return list;
        foreach (var car in live.enemyCollection)
            if (car.activeInHierarchy) list.Add(car);
        return list;
    }
}
