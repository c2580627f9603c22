/*
 * Tests WaypointLine, which shifts a track's nodes off the centre line so that a car steering from
 * node to node stays on the road. The tests build the line for real track layouts with the same
 * node count and first-node distance, then check how far the simulated path strays and to which
 * side the nodes were moved. Simulate serves as the measure both for the finished line and for
 * plain centre-line nodes.
 */
namespace Pitlane.Game.Tests.Cars;

using System.Numerics;
using Xunit.Abstractions;
using Pitlane.Game.Content.Tracks;

public class WaypointLineTests
{
    private readonly ITestOutputHelper _out;

    public WaypointLineTests(ITestOutputHelper output) => _out = output;

    private static int NodeCount(TrackLayout t) => Math.Max(8, (int)MathF.Round(t.length / TrackBuilder.NodeSpacing));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheSimulatedPathKeepsItsMarginInsideTheRoad(int index)
    {
        var t = TrackDesigns.Layout(index);
        int n = NodeCount(t);
        var line = WaypointLine.For(t, n, TrackBuilder.FirstNodeDistance, 0.5f, 8f);
        Assert.Equal(n, line.nodes.Length);
        Assert.True(line.widest < t.halfWidth - WaypointLine.Margin, $"{t.name}: widest {line.widest:F1} m");

        // Re-run on the returned nodes: the figure is the line's own, not a better round's.
        var s = new float[n];
        // Nodes are spread evenly round the lap from the first node's distance; Wrap brings those
        // past the end of the lap back to its start.
        for (int i = 0; i < n; i++) s[i] = t.Wrap(TrackBuilder.FirstNodeDistance + i * t.length / n);
        Assert.Equal(line.widest, WaypointLine.Simulate(t, line.nodes, s, 8f, new float[n]), 3);

        // The same nodes on the centre line cut the bends, by more on the twisty tracks than the road allows.
        var centre = new Vector3[n];
        for (int i = 0; i < n; i++) centre[i] = t.PointAt(s[i]) + Vector3.UnitY * 0.5f;
        float cut = WaypointLine.Simulate(t, centre, s, 8f, new float[n]);
        _out.WriteLine($"{t.name}: centre-line nodes miss by {cut:F1} m, the line's by {line.widest:F1} m of {t.halfWidth} m");
        if (index > 0) Assert.True(cut > t.halfWidth, $"{t.name}: centre-line nodes only miss by {cut:F1} m");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void NodesInTheTightBendsMoveToTheOutside(int index)
    {
        var t = TrackDesigns.Layout(index);
        int n = NodeCount(t);
        var line = WaypointLine.For(t, n, TrackBuilder.FirstNodeDistance, 0.5f, 8f);
        int checkedNodes = 0;
        for (int i = 0; i < n; i++)
        {
            float s = t.Wrap(TrackBuilder.FirstNodeDistance + i * t.length / n);
            var before = t.TangentAt(s - 15f);
            var after = t.TangentAt(s + 15f);
            // For unit tangents this is the sine of the angle turned over the 30 m around the
            // node. Heading +Z and then +X gives 1, a right-angle turn to the right, and the 0.5
            // limit below means 30 degrees.
            float turnRight = before.Z * after.X - before.X * after.Z; // positive when the road bends right
            if (MathF.Abs(turnRight) < 0.5f) continue; // only the sharp ones
            checkedNodes++;
            // Offsets are positive to the right, so the outside of a right-hand bend is a negative
            // offset.
            Assert.True(MathF.Sign(line.offsets[i]) == -MathF.Sign(turnRight), $"{t.name} node {i}: offset {line.offsets[i]:F1} m in a bend turning {(turnRight > 0 ? "right" : "left")}");
        }
        // Without a sharp bend the loop would check nothing and the test would pass emptily.
        Assert.True(checkedNodes > 0, "no sharp bend found");
    }

    [Fact]
    public void FewerThanThreeNodesAreRefused()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => WaypointLine.For(TrackDesigns.Layout(0), 2, 20f, 0.5f, 8f));
        Assert.Contains("at least three nodes", e.Message);
    }
}
