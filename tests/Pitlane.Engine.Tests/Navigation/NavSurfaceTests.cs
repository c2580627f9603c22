/*
 * Queries the navigation data directly, with no host or agent, on the test roads and on one mesh
 * given as raw vertices. The path tests follow the order a route is made in: FindTriangle places
 * both ends, FindCorridor lists the triangles between them, and StringPull turns that list into
 * corner points.
 */
namespace Pitlane.Engine.Tests.Navigation;

using System.Numerics;
using Pitlane.Engine.Navigation;
using Pitlane.Engine.Rendering;

public class NavSurfaceTests
{
    private static NavSurfaceData Build(Mesh mesh) => NavSurfaceData.FromMesh(mesh, Matrix4x4.Identity);

    [Fact]
    public void WallsAreLeftOutAndSeamsAreWelded()
    {
        var data = Build(RoadMeshes.Ring(segments: 36));
        Assert.Equal(36 * 2, data.triangleCount); // the outer wall is too steep to drive on
        // Every road triangle of a closed ring has neighbours all round except on the two rims.
        int links = 0;
        for (int t = 0; t < data.triangleCount; t++)
            for (int k = 0; k < 3; k++)
                if (data.Neighbour(t, k) >= 0) links++;
        // The 72 triangles have 216 edges, of which 36 on the inner rim and 36 on the outer have
        // no neighbour. That leaves 144, a shared edge counting once from either side.
        Assert.Equal(36 * 2 * 3 - 36 * 2, links);
    }

    [Theory]
    [InlineData(0f, 50f, true)]
    [InlineData(50f, 94f, true)]
    [InlineData(50f, 50f, false)]   // the grass inside the L
    [InlineData(-7f, 10f, false)]
    public void PointsAreFoundOnTheRoadOnly(float x, float z, bool onRoad)
    {
        var data = Build(RoadMeshes.L(ramp: true));
        int t = data.FindTriangle(new Vector3(x, RoadMeshes.Height(x, z), z));
        Assert.Equal(onRoad, t >= 0);
        if (onRoad) Assert.Equal(RoadMeshes.Height(x, z), data.HeightOn(t, new Vector3(x, 0, z)), 3);
    }

    [Fact]
    public void AMoveOffTheRoadSlidesAlongItsEdge()
    {
        var data = Build(RoadMeshes.L());
        var from = new Vector3(0, 0, 20);
        int t = data.FindTriangle(from);
        // The target is 14 m past the edge at x = 6. The move keeps its full progress in z, and t
        // is changed to the triangle it ends in.
        var reached = data.MoveAlong(from, new Vector3(20, 0, 30), ref t);
        Assert.Equal(6f, reached.X, 2);
        Assert.Equal(30f, reached.Z, 2);
        Assert.True(data.ContainsXZ(t, reached, 1e-3f));
    }

    [Fact]
    public void APathRoundTheCornerTurnsAtTheInnerCornerKeepingClearance()
    {
        var data = Build(RoadMeshes.L());
        var start = new Vector3(0, 0, 5);
        var end = new Vector3(90, 0, 94);
        var corridor = new List<int>();
        Assert.True(data.FindCorridor(data.FindTriangle(start), data.FindTriangle(end), end, corridor));
        var corners = new List<Vector3>();
        data.StringPull(corridor, 0, start, end, 1.5f, corners);

        Assert.Equal(end, corners[^1]);
        // It turns only at the inside of the bend (6, 88), held about the clearance off the rim.
        var inner = new Vector3(6, 0, 88);
        // The list ends with the goal and leaves out the start, so one or two points remain for
        // the bend. A clearance of 1.5 m on both axes puts a point 1.5 · √2 ≈ 2.1 m from the
        // corner.
        Assert.InRange(corners.Count, 2, 3);
        for (int i = 0; i < corners.Count - 1; i++)
            Assert.InRange(Vector3.Distance(corners[i], inner), 1.3f, 2.5f);
    }

    [Fact]
    public void AnUnreachableGoalGivesThePathToTheNearestPoint()
    {
        // Two separate squares: the agent's cannot reach the other.
        var verts = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10),
                            new Vector3(30, 0, 0), new Vector3(40, 0, 0), new Vector3(40, 0, 10), new Vector3(30, 0, 10) };
        var tris = new[] { 0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6 };
        var data = new NavSurfaceData(verts, tris);
        var corridor = new List<int>();
        var goal = new Vector3(35, 0, 5);
        // False means the goal was not reached, yet the corridor is still filled, here up to the
        // side of the first square that faces the goal across the 20 m gap.
        Assert.False(data.FindCorridor(data.FindTriangle(new Vector3(2, 0, 2)), data.FindTriangle(goal), goal, corridor));
        Assert.NotEmpty(corridor);
        Assert.True(data.ContainsXZ(corridor[^1], new Vector3(9.9f, 0, 5f)) || data.ContainsXZ(corridor[^1], new Vector3(9.9f, 0, 9.9f)));
    }
}
