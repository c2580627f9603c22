/*
 * Opens the race scene with a stored mode and level and checks what the set-up made of it: the
 * track, the opponents, finish lines or checkpoints, the clock, the ranking or distance display,
 * and the drivers' behaviour. Mode 1 is checked against RaceLevels, modes 2 to 4 against
 * DistanceTable. LiveTrack, Built and ActiveOpponents read the tracks for these tests and allow
 * for the empty slots of tracks that were not built. Further tests cover modes and levels outside
 * the tables, and the stored control and sound settings.
 */
namespace Pitlane.Game.Tests.Race;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Storage;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;

/// <summary>The race set-up turns the one scene into the stored mode and level.</summary>
public class RaceSetupTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>Level, track, opponents switched on, finish line (from 0).</summary>
    public static TheoryData<int, int, int, int> RaceLevels() => new()
    {
        { 1, 1, 4, 0 }, { 2, 1, 5, 1 }, { 3, 2, 4, 0 }, { 4, 3, 4, 0 }, { 5, 1, 7, 2 },
        { 6, 2, 4, 1 }, { 7, 1, 5, 3 }, { 8, 3, 3, 1 }, { 9, 2, 3, 2 }, { 10, 1, 3, 4 },
        { 11, 3, 3, 2 }, { 12, 1, 1, 5 }, { 13, 3, 5, 3 }, { 14, 2, 4, 3 }, { 15, 1, 4, 6 },
        { 16, 3, 1, 4 }, { 17, 1, 7, 7 }, { 18, 2, 4, 4 }, { 19, 2, 1, 5 }, { 20, 1, 7, 8 },
        { 21, 3, 4, 5 }, { 22, 2, 1, 6 }, { 23, 3, 4, 6 }, { 24, 2, 4, 7 }, { 25, 3, 4, 7 },
        { 26, 1, 7, 9 }, { 27, 3, 7, 8 }, { 28, 2, 7, 8 }, { 29, 3, 7, 9 }, { 30, 2, 7, 9 },
    };

    /// <summary>Level, target distance in metres, opponents switched on; the same table for modes 2 to 4.</summary>
    private static readonly (int level, float distance, int opponents)[] DistanceTable =
    {
        (1, 1000f, 1), (2, 2000f, 1), (3, 3000f, 2), (4, 4000f, 2),
        (5, 5000f, 4), (6, 6000f, 1), (7, 7000f, 2), (8, 8000f, 2),
        (9, 9000f, 4), (10, 10000f, 4), (11, 50000f, 4),
    };

    /// <summary>
    /// Crosses the eleven rows of the table with the three modes, which gives 33 cases.
    /// </summary>
    public static TheoryData<int, int, float, int> DistanceLevels()
    {
        var data = new TheoryData<int, int, float, int>();
        for (int mode = 2; mode <= 4; mode++)
            foreach (var (level, distance, opponents) in DistanceTable) data.Add(mode, level, distance, opponents);
        return data;
    }

    /// <summary>The one track built, live (a race builds only the track it runs on), numbered from 1.</summary>
    private static int LiveTrack(RaceSceneBuilder.Parts parts)
    {
        int live = 0, count = 0;
        for (int i = 0; i < parts.tracks.Count; i++)
        {
            // A track that was not built leaves a null in its slot, so the index still gives the
            // track number.
            if (parts.tracks[i] == null) continue;
            Assert.True(parts.tracks[i].waypointGroup.activeSelf, $"track {i + 1} built but not live");
            live = i + 1;
            count++;
        }
        // The number returned means something only when a single track was built; none or several
        // fail here.
        Assert.Equal(1, count);
        return live;
    }

    /// <summary>
    /// Dropping the empty slots shifts the rest, so an index into this list is not a track number.
    /// </summary>
    private static List<BuiltTrack> Built(RaceSceneBuilder.Parts parts) => parts.tracks.FindAll(t => t != null);

    /// <summary>
    /// Counts the cars' own switches, so cars inside a group that is off still count. The cars must
    /// be on without a gap: with entries 0 and 2 on, n is 1 when i reaches 2 and the check fails.
    /// </summary>
    private static int ActiveOpponents(BuiltTrack track)
    {
        int n = 0;
        for (int i = 0; i < track.enemyCollection.Count; i++)
        {
            if (track.enemyCollection[i].activeSelf)
            {
                Assert.Equal(n, i); // entries are switched on from the first
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Tracks in the table count from 1 and finish lines from 0. Level 5, for example, runs on
    /// track 1 with seven opponents and only its third finish line (index 2) on.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaceLevels))]
    public void RaceWithOpponentsConfiguresTrackOpponentsAndFinishLine(int level, int track, int opponents, int finish)
    {
        var parts = RaceFixture.Race(_host, 1, level);
        Assert.Equal(track, LiveTrack(parts));
        var live = parts.tracks[track - 1];
        Assert.True(live.spawnGroup.activeSelf && live.brakeGroup.activeSelf && live.enemyGroup.activeSelf);
        foreach (var t in Built(parts)) Assert.Equal(opponents, ActiveOpponents(t));
        for (int k = 0; k < live.finishLines.Count; k++) Assert.Equal(k == finish, live.finishLines[k].activeSelf);
        Assert.All(Built(parts), t => Assert.True(t.finishGroup.activeSelf));
        Assert.All(Built(parts), t => Assert.False(t.checkpointGroup.activeSelf));
        Assert.False(parts.clock.ischeckpoint);
        // This clock starts from zero, while the checkpoint modes start with 35 seconds.
        Assert.Equal(0, parts.clock.sec);
        Assert.True(parts.ranking.isActiveAndEnabled);
        Assert.False(parts.distance.gameObject.activeSelf);
        Assert.True(parts.setup.positionText.gameObject.activeSelf);
        Assert.False(parts.setup.DistanceCoverText.gameObject.activeSelf);
    }

    [Theory]
    [MemberData(nameof(DistanceLevels))]
    public void CheckpointModesConfigureDistanceClockAndOpponents(int mode, int level, float distance, int opponents)
    {
        var parts = RaceFixture.Race(_host, mode, level);
        // The mode alone picks the track: mode 2 runs on track 1, mode 3 on track 2 and mode 4 on
        // track 3. The list index is therefore mode - 2.
        Assert.Equal(mode - 1, LiveTrack(parts));
        var live = parts.tracks[mode - 2];
        Assert.Equal(distance, parts.distance.Dis);
        Assert.Same(parts.distance, PlayerDistance.Instnace);
        foreach (var t in Built(parts)) Assert.Equal(opponents, ActiveOpponents(t));
        // The solo time race switches the cars on but keeps their group off.
        Assert.Equal(mode != 2, live.enemyGroup.activeSelf);
        Assert.True(parts.clock.ischeckpoint);
        Assert.Equal(35, parts.clock.sec);
        Assert.Equal(0, parts.clock.min);
        Assert.All(Built(parts), t => Assert.True(t.checkpointGroup.activeSelf));
        Assert.All(Built(parts), t => Assert.False(t.finishGroup.activeSelf));
        Assert.False(parts.ranking.enabled);
        Assert.True(parts.distance.gameObject.activeSelf);
        Assert.False(parts.setup.positionText.gameObject.activeSelf);
        Assert.True(parts.setup.DistanceCoverText.gameObject.activeSelf);
        var drivers = UnityLike.FindAll<VornAIController>();
        // Mode 2 expects no drivers although its cars are switched on, because the group that
        // holds them is off.
        Assert.Equal(mode == 4 ? opponents : mode == 2 ? 0 : opponents, drivers.Count);
        foreach (var d in drivers)
        {
            // Only mode 4 has the drivers hunt a target, with a detection radius of 2000; in mode
            // 3 they follow the waypoints.
            Assert.Equal(mode == 4 ? VornAIController.BehaviourType.ChaseTarget : VornAIController.BehaviourType.FollowWaypoints, d.behaviourType);
            if (mode == 4) Assert.Equal(2000f, d.detectorRadius);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-3)]
    public void ModeOutsideOneToThreeIsTheChasingRaceWithTheFaceFourLevel(int mode)
    {
        // These modes take their level from Face4, so it is stored before the race opens. Level 3
        // then gives the table's 3000 m and two opponents, on track 3 as in mode 4.
        PlayerPrefs.SetInt(DataFile.Face4, 3);
        var parts = RaceFixture.Race(_host, mode, 3);
        Assert.Equal(3, LiveTrack(parts));
        Assert.Equal(3000f, parts.distance.Dis);
        Assert.Equal(2, ActiveOpponents(parts.tracks[2]));
        Assert.All(UnityLike.FindAll<VornAIController>(), d => Assert.Equal(VornAIController.BehaviourType.ChaseTarget, d.behaviourType));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public void RaceLevelOutsideTheTableLeavesTheDesignersScene(int level)
    {
        // 0 and 31 lie just outside the thirty levels. No track is picked, so all are built and
        // live, with every finish line on and no opponents. LiveTrack would fail on such a scene.
        var parts = RaceFixture.Race(_host, 1, level);
        foreach (var t in parts.tracks)
        {
            Assert.True(t.waypointGroup.activeSelf);
            Assert.Equal(0, ActiveOpponents(t));
            Assert.All(t.finishLines, f => Assert.True(f.activeSelf));
        }
        Assert.False(parts.clock.ischeckpoint);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void CheckpointLevelOutsideTheTableKeepsTheDesignerDistance(int level)
    {
        // The table ends at level 11. The track and the 35 seconds depend on the mode and are
        // still set; only the distance and the opponents, which come from the level's row, are
        // left as they were.
        var parts = RaceFixture.Race(_host, 3, level);
        Assert.Equal(10f, parts.distance.Dis);
        Assert.Equal(2, LiveTrack(parts));
        foreach (var t in Built(parts)) Assert.Equal(0, ActiveOpponents(t));
        Assert.Equal(35, parts.clock.sec);
    }

    [Theory]
    [InlineData(0, VornSettings.MobileController.TouchScreen)]
    [InlineData(1, VornSettings.MobileController.Gyro)]
    [InlineData(2, VornSettings.MobileController.SteeringWheel)]
    [InlineData(5, VornSettings.MobileController.Gyro)]
    public void StoredControlSettingReachesTheKit(int stored, VornSettings.MobileController expected)
    {
        // The settings object is shared and keeps its value between tests. Starting from Gyro
        // gives a known value for the stored 5, which matches no control type and must end as
        // Gyro.
        VornSettings.Instance.mobileController = VornSettings.MobileController.Gyro;
        RaceFixture.Race(_host, 1, 1, (DataFile.ControlSetting, stored));
        Assert.Equal(expected, VornSettings.Instance.mobileController);
    }

    /// <summary>
    /// A stored 1 silences; 0 and 2 leave the sound on. Music 1 with effects 0 therefore stops the
    /// music and keeps the effects.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 0, false, true)]
    [InlineData(1, 1, false, false)]
    [InlineData(2, 0, true, true)]
    public void SoundSettingsSilenceEffectsAndMusicSeparately(int music, int vfx, bool musicOn, bool effectsOn)
    {
        var parts = RaceFixture.Race(_host, 1, 1, (DataFile.Music, music), (DataFile.Vfx, vfx));
        var music1 = parts.setup.Musicsound;
        Assert.Equal(musicOn, music1.enabled);
        // The music source is left out because its own setting governs it; all other sources found
        // count as effects.
        foreach (var source in UnityLike.FindAll<AudioSource>())
            if (source != music1) Assert.Equal(effectsOn, source.enabled);
    }
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void SourcesMadeDuringTheRaceFollowTheSoundEffectSwitch(int vfx, bool effectsOn)
    {
        var parts = RaceFixture.Race(_host, 1, 1, (DataFile.Vfx, vfx));
        _host.RunSeconds(1f, RaceFixture.Frame);
        // Sources that exist after the first second are set aside, so that only those made later
        // are judged.
        var atSetup = new HashSet<AudioSource>(UnityLike.FindAll<AudioSource>());
        int madeLater = 0;
        // Past "GO!" the cars pull away and shift; each shift makes a short-lived source.
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            _host.Frame(RaceFixture.Frame);
            // Looked up again after each frame, because a short-lived source could be gone before
            // a single check at the end.
            foreach (var source in UnityLike.FindAll<AudioSource>())
            {
                if (source == parts.setup.Musicsound || atSetup.Contains(source)) continue;
                // A source seen in several frames is counted each time; the total only has to be
                // above zero.
                madeLater++;
                Assert.Equal(effectsOn, source.enabled);
            }
        }
        // Without this the test would pass even if no source had appeared and nothing had been
        // compared.
        Assert.True(madeLater > 0, "no source was made during the race");
    }
}
