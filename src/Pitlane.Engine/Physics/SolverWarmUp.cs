namespace Pitlane.Engine.Physics;

using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

/// <summary>
/// Puts the physics library through a first touch and a first sweep on the thread that steps,
/// in a little world of its own, thrown away before any scene's world is made. The library makes
/// its solver's working memory per thread (some 36 KB) at the first touch between two bodies,
/// and the runtime its lookups for each kind of shape at the first sweep that meets one: without
/// this both would come in the middle of the first race. The shapes are the kinds a scene uses
/// (a mesh triangle, a placed box) on no collider; the race's world shares nothing with this one.
/// </summary>
internal static class SolverWarmUp
{
    [ThreadStatic] private static bool _done;

    public static void OnThisThread()
    {
        if (_done) return;
        _done = true;
        var world = new World();
        try
        {
            world.Gravity = JVector.Zero;
            // Shapes on no collider (never reported: this world has no contact tracker).
            var ground = world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            JVector[] corners = { new(-10f, 0f, -10f), new(10f, 0f, -10f), new(0f, 0f, 10f) };
            int[] triangle = { 0, 2, 1 };
            ground.AddShape(new MeshTriangleShape(new ColliderTriangleMesh(null!, corners, triangle, true), 0), MassInertiaUpdateMode.Preserve);
            ground.AddShape(new PlacedShape(null!, new BoxShape(1f), new JVector(5f, 0.5f, 0f), JMatrix.Identity), MassInertiaUpdateMode.Preserve);

            var body = world.CreateRigidBody();
            body.AddShape(new PlacedShape(null!, new BoxShape(1f), JVector.Zero, JMatrix.Identity));
            body.Position = new JVector(0f, 0.4f, 0f); // sunk into the triangle
            body.Velocity = new JVector(0f, -1f, 0f);
            for (int i = 0; i < 3; i++) world.Step(0.02f, false);

            var from = new JVector(0f, 3f, 0f);
            var down = new JVector(0f, -5f, 0f);
            var half = new JVector(0.5f, 0.5f, 0.5f);
            var q = JQuaternion.Identity;
            world.DynamicTree.SweepCastBox(in half, in q, in from, in down, 1f, null, null, out _, out _, out _, out _, out _);
            world.DynamicTree.SweepCastSphere(0.5f, in from, in down, 1f, null, null, out _, out _, out _, out _, out _);
            var side = new JVector(5f, 3f, 0f);
            world.DynamicTree.SweepCastBox(in half, in q, in side, in down, 1f, null, null, out _, out _, out _, out _, out _);
            world.DynamicTree.SweepCastSphere(0.5f, in side, in down, 1f, null, null, out _, out _, out _, out _, out _);
        }
        finally { world.Dispose(); }
    }
}
