/*
 * Runs the same random query twice, with walkShapes off and then on, and demands the same answer.
 * The constructor builds the mixed scene and steps it until the bodies have moved; after that no
 * test steps again, so both queries of a pair see the same state. Rays and sweeps each have a test
 * with a fixed seed, and hit counts guard against a scene in which nearly all queries miss. A last
 * test adds enough boxes to switch walking off.
 */
namespace Pitlane.Engine.Tests.Physics;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;

/// <summary>
/// Rays and sweeps that walk the few solid shapes and each mesh's own triangles find exactly what
/// the physics tree finds: the same collider, distance and normal, on a scene of turned and
/// bumpy meshes, boxes, spheres, moving bodies and layers that ignore each other.
/// </summary>
public class ShapeWalkTests : PhysicsScene
{
    private const int Ignoring = 4, Ignored = 5;
    private readonly List<Rigidbody> _bodies = new();

    public ShapeWalkTests()
    {
        Physics.IgnoreLayerCollision(Ignoring, Ignored);
        Bumpy("hills", new Vector3(3f, -1f, -2f), EulerMath.FromEuler(4f, 30f, -3f), 0);
        var wall = Bumpy("wall", new Vector3(0f, 5f, 18f), EulerMath.FromEuler(-90f, 10f, 0f), Ignored);
        // Scaled after activation, so the walk must handle a mesh that is turned, unevenly scaled
        // and changed while live.
        wall.transform.localScale = new Vector3(1f, 1f, 0.5f);
        Box("block", new Vector3(-8f, 1f, 4f), new Vector3(3f, 2f, 1.5f)).transform.rotation = EulerMath.FromEuler(0f, 35f, 10f);
        Box("ledge", new Vector3(6f, 2f, -6f), new Vector3(6f, 0.5f, 2f)).layer = Ignored;
        var ball = new GameObject("ball", null, false);
        ball.transform.position = new Vector3(2f, 1.5f, 8f);
        ball.AddComponent<SphereCollider>().radius = 1.2f;
        ball.SetActive(true);
        for (int i = 0; i < 6; i++)
        {
            // Spread 4 m apart along X at heights of 3 to 5 m, so that they fall onto the hills.
            var body = Box($"body{i}", new Vector3(-10f + 4f * i, 3f + i % 3, -3f + 2f * (i % 2)), new Vector3(1.8f, 1.2f, 4f), mass: 900f);
            body.transform.rotation = EulerMath.FromEuler(0f, 25f * i, 3f * i);
            if (i == 2) body.layer = Ignored;
            // Has no mass and so no Rigidbody of its own: it is a second collider of body 4. Its
            // underside, at 0.8 - 0.2 = 0.6, lies on the body's top.
            if (i == 4) Box("roof", new Vector3(0f, 0.8f, 0f), new Vector3(1.4f, 0.4f, 2f), parent: body.transform);
            _bodies.Add(body.GetComponent<Rigidbody>());
        }
        Step(40); // bodies fall, land and some roll: boxes in the tree move and sleep
    }

    /// <summary>A 24 m square of 12² cells with hills, as a mesh collider on its own object.</summary>
    private static GameObject Bumpy(string name, Vector3 position, Quaternion rotation, int layer)
    {
        var mesh = FlatMesh(24f, 12);
        var v = mesh.vertices;
        // Bends the flat grid by height only. The normals passed on below remain those of the flat
        // mesh, straight up.
        for (int i = 0; i < v.Length; i++) v[i].Y = 0.8f * MathF.Sin(v[i].X * 0.7f) * MathF.Cos(v[i].Z * 0.45f);
        var bumpy = new Mesh { name = name };
        bumpy.SetData(v, mesh.normals, null, mesh.triangles);
        var go = new GameObject(name, null, false) { layer = layer };
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<MeshCollider>().sharedMesh = bumpy;
        go.SetActive(true);
        return go;
    }

    private PhysicsWorld World => SceneManager.ActiveScene.physics;

    [Fact]
    public void RaysFindWhatTheTreeFinds()
    {
        // Without this, a scene with too many shapes would compare the tree with itself and pass.
        Assert.True(World.walking.rays);
        var random = new Random(7);
        int hits = 0, bodyHits = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Draws follow a fixed order, so adding or removing one changes the queries after it.
            var origin = new Vector3(Next(random, -14f, 14f), Next(random, -2f, 9f), Next(random, -14f, 22f));
            var dir = new Vector3(Next(random, -1f, 1f), Next(random, -1f, 0.4f), Next(random, -1f, 1f));
            // The ledge is 0.5 m thick around y = 2, so its top is at 2.25 and the ray grazes the
            // face, where the slightest difference in arithmetic would show.
            if (i % 7 == 0) { origin.Y = 2.25f; dir.Y = 0f; } // along the ledge's top face
            float max = i % 5 == 0 ? float.PositiveInfinity : Next(random, 0.5f, 30f);
            int mask = i % 3 == 0 ? Physics.CollisionMask(Ignoring) : Physics.AllLayers;
            // Every fourth ray skips one body, taking them in turn: ray 8 skips body 2, ray 28
            // body 1 (7 % 6).
            var ignore = i % 4 == 0 ? _bodies[i / 4 % _bodies.Count].body : null;

            World.walkShapes = false;
            bool treeFound = World.Raycast(origin, dir, out var tree, max, mask, ignore);
            World.walkShapes = true;
            bool walkFound = World.Raycast(origin, dir, out var walk, max, mask, ignore);

            string Describe() => $"ray {i} from {origin:R} along {dir:R}, max {max:R}, mask {mask}, ignore {ignore != null}: "
                + $"tree {treeFound} {tree.collider?.name} {tree.distance:R} {tree.normal:R}, walk {walkFound} {walk.collider?.name} {walk.distance:R} {walk.normal:R}";
            Assert.True(treeFound == walkFound, Describe());
            if (!treeFound) continue;
            hits++;
            if (tree.rigidbody != null) bodyHits++;
            // Exact equality is intended: even a rounding difference between the two paths counts
            // as a failure.
            Assert.True(ReferenceEquals(tree.collider, walk.collider) && tree.distance == walk.distance && tree.normal == walk.normal, Describe());
        }
        Assert.InRange(hits, 500, 2900);
        Assert.True(bodyHits > 100, $"only {bodyHits} rays met a moving body");
    }

    [Fact]
    public void SweepsFindWhatTheTreeFinds()
    {
        Assert.True(World.walking.sweeps);
        var random = new Random(11);
        int hits = 0;
        for (int i = 0; i < 1500; i++)
        {
            var centre = new Vector3(Next(random, -14f, 14f), Next(random, 0.5f, 8f), Next(random, -14f, 20f));
            // One volume in three is a sphere, given by its radius; the others are boxes turned to
            // any heading and tilted by up to 20°.
            var volume = i % 3 == 0
                ? new ColliderVolume { center = centre, rotation = Quaternion.Identity, radius = Next(random, 0.2f, 1.5f), isSphere = true }
                : new ColliderVolume
                {
                    center = centre,
                    rotation = EulerMath.FromEuler(Next(random, -20f, 20f), Next(random, 0f, 360f), Next(random, -20f, 20f)),
                    halfExtents = new Vector3(Next(random, 0.2f, 1.2f), Next(random, 0.2f, 0.8f), Next(random, 0.5f, 2.5f)),
                };
            var move = new Vector3(Next(random, -4f, 4f), Next(random, -4f, 1f), Next(random, -4f, 4f));
            int layer = i % 4 == 0 ? Ignoring : 0;

            World.walkShapes = false;
            bool treeHit = World.SweepStatic(in volume, move, layer, out var treeProxy, out var treeNormal, out float treeLambda);
            World.walkShapes = true;
            bool walkHit = World.SweepStatic(in volume, move, layer, out var walkProxy, out var walkNormal, out float walkLambda);

            Assert.Equal(treeHit, walkHit);
            // Checked before the miss is skipped, so both paths must also report the same lambda
            // when nothing is hit.
            Assert.Equal(treeLambda, walkLambda);
            if (!treeHit) continue;
            hits++;
            // Compares colliders rather than proxies, because a mesh has a proxy per triangle.
            Assert.Same(((IColliderShape)treeProxy).Collider, ((IColliderShape)walkProxy).Collider);
            // Two triangles of one mesh met at the very same moment may be taken in either order.
            if (!ReferenceEquals(treeProxy, walkProxy)) Assert.IsType<MeshTriangleShape>(walkProxy);
            else Assert.Equal(treeNormal, walkNormal);
        }
        Assert.InRange(hits, 300, 1400);
    }

    [Fact]
    public void ManyShapesGoBackToTheTree()
    {
        // Seven rows of ten, as i / 10 is a whole-number division: crate 13 is at x = -4.5, z =
        // -9. At 12 m they hang clear of the rest of the scene.
        for (int i = 0; i < 70; i++) Box($"crate{i}", new Vector3(-12f + i % 10 * 2.5f, 12f, -12f + i / 10 * 3f), Vector3.One);
        var walking = World.walking;
        Assert.False(walking.rays);
        Assert.False(walking.sweeps);
        Assert.True(Physics.Raycast(new Vector3(-12f, 20f, -12f), -Vector3.UnitY, out var hit, 30f));
        // The answer must still be right through the tree: crate0 is at (-12, 12, -12), straight
        // below the ray's start.
        Assert.Equal("crate0", hit.collider.name);
    }

    /// <summary>
    /// Uses one draw per call, spread evenly from lo to hi.
    /// </summary>
    private static float Next(Random random, float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
}
