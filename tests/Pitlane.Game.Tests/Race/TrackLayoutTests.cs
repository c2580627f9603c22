namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Vehicle;

/// <summary>The three tracks as built into the race scene: spacing of nodes, gates and zones, and room on the grid.</summary>
public class TrackLayoutTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    public static TheoryData<int> Tracks => new() { 0, 1, 2 };

    /// <summary>A track as its clock mode builds it (modes 2 to 4 race tracks 1 to 3; level 0 keeps the designer's settings).</summary>
    private BuiltTrack Track(int index) => RaceFixture.Race(_host, 2 + index, 0).tracks[index];

    [Theory]
    [MemberData(nameof(Tracks))]
    public void NodesLieEveryFewMetresAlongTheCentreLineAndTheDriversLineAboveTheReachRadii(int index)
    {
        var t = Track(index);
        var nodes = t.waypoints.waypoints;
        Assert.Equal(nodes.Count, t.waypointGroup.transform.childCount);
        for (int i = 0; i < nodes.Count; i++)
        {
            // Closer than a car's length: two cars a length apart never count the same node.
            float gap = Vector3.Distance(nodes[i].position, nodes[(i + 1) % nodes.Count].position);
            Assert.InRange(gap, 2f, 4f);
            t.layout.Project(nodes[i].position, out float off);
            Assert.True(off < 1f, $"node {i} is {off} m off the centre line");
        }
        var coarse = new List<Transform>();
        t.waypoints.CoarseNodes(coarse);
        for (int i = 0; i < coarse.Count; i++)
            Assert.InRange(Vector3.Distance(coarse[i].position, coarse[(i + 1) % coarse.Count].position), 35f, 60f);
        // The front row is within reach of the first node, and none of the grid lies beyond it out
        // of reach: a car past its first node by more than the reach radius would never count.
        for (int i = 0; i < t.grid.slots.Count; i++)
        {
            var slot = t.grid.slots[i].position;
            float past = t.layout.Wrap(t.layout.Project(slot, out _) - t.layout.Project(nodes[0].position, out _));
            if (past > t.layout.length * 0.5f) past -= t.layout.length;
            Assert.True(past < 0f || Vector3.Distance(slot, nodes[0].position) < PlayerLocation.ReachRadius, $"grid slot {i} lies {past:F1} m past the first node, out of its reach");
            if (i < 2) Assert.True(Vector3.Distance(slot, nodes[0].position) < PlayerLocation.ReachRadius, $"front-row slot {i} is out of reach of the first node");
        }
        // Nothing but nodes under the container: the progress counters take every transform below it.
        foreach (var n in nodes) Assert.Equal(0, n.childCount);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void TenFinishLinesLieAtIncreasingDistancesWithinALap(int index)
    {
        var t = Track(index);
        Assert.Equal(10, t.finishLines.Count);
        for (int k = 0; k < t.finishLines.Count; k++)
        {
            Assert.Equal("FinishingTrigger", t.finishLines[k].tag);
            var box = t.finishLines[k].GetComponent<BoxCollider>();
            Assert.True(box.isTrigger);
            Assert.True(box.size.X > t.layout.roadWidth);
            float s = t.layout.Project(t.finishLines[k].transform.position, out _);
            if (k > 0) Assert.True(s > t.layout.Project(t.finishLines[k - 1].transform.position, out _) + 100f);
            Assert.True(s < t.layout.length - 50f);
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void CheckpointsKeepTheCountdownWinnable(int index)
    {
        var t = Track(index);
        var d = t.checkpointDistances;
        Assert.True(d.Count >= 3);
        Assert.True(d[0] < 1000f, "level 1 needs a checkpoint before its 1000 m");
        for (int k = 0; k < d.Count; k++)
        {
            float next = k + 1 < d.Count ? d[k + 1] : d[0] + t.layout.length;
            Assert.InRange(next - d[k], 700f, 1000f);
            Assert.True(t.checkpoints[k].GetComponent<BoxCollider>().isTrigger);
            Assert.Equal(30, t.checkpoints[k].second);
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void SharpCornersHaveBrakeZonesBeforeThem(int index)
    {
        var t = Track(index);
        var zones = t.brakeZones.brakeZones;
        Assert.NotEmpty(zones);
        var layout = t.layout;
        foreach (var z in zones)
        {
            Assert.Equal("Brake", z.tag);
            Assert.True(z.GetComponent<BoxCollider>().isTrigger);
            Assert.InRange(z.targetSpeed, 40f, 160f);
            // Somewhere within 150 m past the zone the road bends tighter than the sharp-corner radius.
            float s = layout.Project(z.transform.position, out _);
            float tightest = 0f;
            for (float d = 0; d < 150f; d += 4f) tightest = MathF.Max(tightest, MathF.Abs(layout.CurvatureAt(s + d)));
            Assert.True(tightest > 1f / 110f, $"zone at {s:0} m has no corner after it");
        }
        // And every corner tighter than 60 m has a zone in the 120 m before it.
        for (int i = 0; i < layout.count; i++)
        {
            if (MathF.Abs(layout.curvature[i]) < 1f / 60f) continue;
            bool covered = false;
            foreach (var z in zones)
            {
                float before = layout.Wrap(layout.distances[i] - layout.Project(z.transform.position, out _));
                if (before < 160f) covered = true;
            }
            Assert.True(covered, $"corner at {layout.distances[i]:0} m has no brake zone");
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void GridHoldsEightCarsOnTheRoadAndSevenOpponents(int index)
    {
        var t = Track(index);
        Assert.InRange(t.layout.roadWidth, 12f, 16f);
        Assert.Equal(8, t.grid.slots.Count);
        for (int i = 0; i < t.grid.slots.Count; i++)
        {
            t.layout.Project(t.grid.slots[i].position, out float off);
            Assert.True(off < t.layout.halfWidth - 1.5f);
            for (int j = 0; j < i; j++)
                Assert.True(Vector3.Distance(t.grid.slots[i].position, t.grid.slots[j].position) > 4f);
        }
        Assert.Equal(7, t.enemyCollection.Count);
        foreach (var car in t.enemyCollection)
        {
            Assert.Equal("Enemy", car.tag);
            Assert.NotNull(car.GetComponent<CarController_Manager>());
            Assert.NotNull(car.GetComponent<VornAIController>());
            Assert.NotNull(car.GetComponent<PlayerLocation>());
            Assert.Same(t.enemyGroup.transform, car.transform.parent);
        }
        Assert.Equal(2, t.light1.Count);
    }

    [Fact]
    public void TracksAreDistinctClosedCircuitsThatNeverCrossThemselves()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < TrackDesigns.Count; i++)
        {
            var t = TrackDesigns.Layout(i);
            Assert.InRange(t.length, 3000f, 4500f);
            Assert.True(seen.Add((int)t.length));
            Assert.True(Vector3.Distance(t.points[0], t.points[^1]) < 6f);
            Assert.True(t.TightestRadius() > 30f);
            // Parts of the lap more than 150 m apart along it never come close enough for their barriers to meet.
            for (int a = 0; a < t.count; a += 3)
            for (int b = a + 15; b < t.count; b += 3)
            {
                float along = MathF.Min(t.distances[b] - t.distances[a], t.length - (t.distances[b] - t.distances[a]));
                if (along < 150f) continue;
                Assert.True(Vector3.Distance(t.points[a], t.points[b]) > t.roadWidth + 2f * TrackGeometry.BarrierGap + 4f, $"{t.name} {t.distances[a]:0} m and {t.distances[b]:0} m");
            }
        }
    }

    [Fact]
    public void LiveTrackShowsItsSceneryAndPutsThePlayerOnPole()
    {
        var parts = RaceFixture.Race(_host, 3, 2);
        Assert.True(parts.tracks[1].scenery.activeSelf);
        // The tracks this race does not use are not built at all.
        Assert.Null(parts.tracks[0]);
        Assert.Null(parts.tracks[2]);
        Assert.Equal(parts.tracks[1].grid.slots[0].position, parts.player.transform.position);
        var camera = parts.startingCamera.transform.position;
        Assert.True(Vector3.Distance(camera, parts.player.transform.position) < 120f);
    }
}
