/*
 * Checks ray queries against meshes, boxes and spheres whose hit distances can be worked out by
 * hand. The tests build colliders with the helpers of PhysicsScene, then cast through the static
 * Physics methods, mostly without a step in between, so queries must see new or changed colliders
 * at once. The last test instead fires many random rays through the scene's physics world as well,
 * and checks where the hits lie rather than exact values.
 */
namespace Pitlane.Engine.Tests.Physics;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;

public class RaycastTests : PhysicsScene
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // wound the other way round: the vertex normals still say which side is up
    public void RayHitsMeshGroundFromAbove(bool flipWinding)
    {
        var ground = Ground(100f, 10, flipWinding);
        // 10 × 10 cells of two triangles.
        Assert.Equal(200, ground.triangleCount);
        Assert.True(Physics.Raycast(new Vector3(3.3f, 10f, -7.1f), -Vector3.UnitY, out var hit, 50f));
        Assert.Same(ground, hit.collider);
        Assert.Null(hit.rigidbody);
        Assert.Equal(10f, hit.distance, 3);
        // Compared without tolerance, unlike the distance above.
        Assert.Equal(new Vector3(3.3f, 0f, -7.1f), hit.point);
        Assert.True(hit.normal.Y > 0.999f);
        Assert.Same(ground.transform, hit.transform);

        // A car dropped onto it lands rather than falling through.
        var crate = Box("crate", new Vector3(0, 2, 0), Vector3.One, mass: 1f);
        // Long enough to fall 1.5 m and settle; a unit cube at rest has its centre at 0.5 m.
        Seconds(2f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(0f, 0.5f)]   // on an edge between cells
    [InlineData(3f, 0f)]     // on an edge the other way
    [InlineData(25f, 25f)]   // on a vertex shared by six triangles
    [InlineData(12.5f, 12.5f)] // on a cell's diagonal
    public void RaysDownSharedEdgesStillHit(float x, float z)
    {
        // Cell borders lie at -50, -25, 0, 25 and 50. In the cell from 0 to 25 the diagonal is x +
        // z = 25, which is why (12.5, 12.5) falls on it.
        Ground(100f, 4); // 25 m cells
        Assert.True(Physics.Raycast(new Vector3(x, 1f, z), -Vector3.UnitY, out var hit, 2f));
        Assert.Equal(1f, hit.distance, 4);
        // Starts 1 m back and slopes down at 45°, so it meets the same ground point after about
        // 1.41 m, inside the 2 m range.
        Assert.True(Physics.Raycast(new Vector3(x, 1f, z - 1f), new Vector3(0, -1, 1), out hit, 2f), "slanted too");
    }

    [Fact]
    public void RaysStopAtTheNearestHitWithinRangeAndMask()
    {
        Ground(100f, 4);
        var wall = Box("wall", new Vector3(0, 1, 10), new Vector3(10, 2, 1));
        // Set while the wall is already active, so the mask checks below also rely on a live layer
        // change being noticed.
        wall.layer = 3;
        var origin = new Vector3(0, 1, 0);

        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit));
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.collider);
        // The wall is 1 m thick around z = 10, so its near face is at 9.5, just beyond the 9 m
        // range tried below.
        Assert.Equal(9.5f, hit.distance, 3);
        Assert.True(hit.normal.Z < -0.999f);

        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, 9f), "out of range");
        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, 50f, ~(1 << 3)), "masked out");
        Assert.True(Physics.Raycast(origin, new Vector3(0, -1, 1), out hit, 50f, ~(1 << 3)));
        Assert.Equal(0f, hit.point.Y, 3); // down onto the ground instead
        Assert.True(Physics.Raycast(origin, new Vector3(0, 0, 2), out hit, 50f, 1 << 3), "direction need not be unit length");
        // Still metres: measured in lengths of the given direction it would be 4.75.
        Assert.Equal(9.5f, hit.distance, 3);
    }

    [Fact]
    public void RaysIgnoreTriggersAndShapesTheyStartIn()
    {
        var gate = new GameObject("gate", null, false);
        gate.AddComponent<BoxCollider>().isTrigger = true;
        gate.transform.position = new Vector3(0, 0, 5);
        gate.SetActive(true);
        // A 2 m cube centred on the ray's origin, so the ray only ever leaves it. With the trigger
        // ahead ignored too, nothing is left to hit.
        Box("around", Vector3.Zero, new Vector3(2, 2, 2));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
    }

    [Fact]
    public void MovedStaticColliderIsHitWhereItNowIs()
    {
        var post = Box("post", new Vector3(0, 0, 5), Vector3.One);
        // Lets physics run with the post at its first place; a stale position would then give 4.5
        // instead of 7.5.
        Step();
        post.transform.position = new Vector3(0, 0, 8);
        Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.distance, 3);
    }

    [Fact]
    public void ResizedColliderIsRebuilt()
    {
        var post = Box("post", new Vector3(0, 0, 5), Vector3.One);
        // No step follows, so the query itself must see the new size. The near face moves from 4.5
        // to 5 - 1.5 = 3.5.
        post.GetComponent<BoxCollider>().size = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(3.5f, hit.distance, 3);
    }

    [Fact]
    public void RaycastAllFindsEveryColliderNearestFirst()
    {
        Ground(100f, 4);
        Box("near", new Vector3(0, 1, 5), Vector3.One);
        Box("far", new Vector3(0, 1, 10), Vector3.One);
        // The ray drops 0.05 m per metre: it enters the far box at z = 9.5 at a height of 0.525,
        // barely above its underside at 0.5, and reaches the ground at z = 20. Lowering the
        // slope's start or moving the boxes can make it miss.
        var hits = Physics.RaycastAll(new Vector3(0, 1, 0), new Vector3(0, -0.05f, 1), 100f);
        Assert.Equal(new[] { "near", "far", "ground" }, hits.Select(h => h.collider.name).ToArray());
        var buffer = new RaycastHit[2];
        // Three colliders lie on the ray but the buffer holds two: the count is capped at its
        // length and the nearest two are kept.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Vector3(0, 1, 0), new Vector3(0, -0.05f, 1), buffer, 100f));
        Assert.Equal("far", buffer[1].collider.name);
    }

    /// <summary>
    /// Unlimited rays past turned boxes and a ball (the shapes that walk and tree both cast exactly)
    /// report only points on the collider: the library's ray now and then takes a ray that passes
    /// by for a hit kilometres beyond it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnlimitedRaysPastShapesHitNothingFarAway(bool walkShapes)
    {
        // A fixed seed keeps the turned boxes and the rays the same from run to run.
        var random = new Random(3);
        var colliders = new List<Collider>();
        for (int i = 0; i < 8; i++)
        {
            var box = Box($"box{i}", new Vector3(-20f + 6f * i, 1f, -3f), new Vector3(1.8f, 1.2f, 4f));
            box.transform.rotation = Quaternion.CreateFromYawPitchRoll(6f * random.NextSingle(), 6f * random.NextSingle(), 6f * random.NextSingle());
            colliders.Add(box.GetComponent<Collider>());
        }
        var ball = new GameObject("ball", null, false);
        ball.transform.position = new Vector3(0f, 6f, 4f);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 1.2f;
        ball.SetActive(true);
        colliders.Add(sphere);
        var world = SceneManager.ActiveScene.physics;
        world.walkShapes = walkShapes;
        // Nine shapes are few enough to walk, so this confirms that the run uses the intended path
        // and not the other one twice.
        Assert.Equal(walkShapes, world.walking.rays);

        int hits = 0;
        var all = new List<RaycastHit>();
        for (int i = 0; i < 20000; i++)
        {
            var target = colliders[i % colliders.Count].transform.position;
            // Starts up to 7.5 m per axis from a collider's centre and aims up to 3 m per axis off
            // it, so that many rays hit and many pass close by.
            var origin = target + 15f * new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            var dir = target - origin + 6f * new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            all.Clear();
            world.RaycastAll(origin, dir, float.PositiveInfinity, Physics.AllLayers, all);
            foreach (var h in all) Assert.True(Near(h), $"RaycastAll from {origin:R} along {dir:R}: {h.collider.name} at {h.distance}");
            if (!Physics.Raycast(origin, dir, out var hit)) continue;
            hits++;
            Assert.True(Near(hit), $"ray from {origin:R} along {dir:R}: {hit.collider.name} at {hit.distance}");
        }
        // Both hits and near misses must be common, or the checks above would prove little.
        Assert.InRange(hits, 2000, 18000);

        // Every point of these colliders is within 2.5 m of its centre.
        static bool Near(RaycastHit h) => Vector3.Distance(h.point, h.collider.transform.position) < 2.5f;
    }
}
