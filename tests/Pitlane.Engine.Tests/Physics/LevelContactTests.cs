/*
 * Tests how a kinematic box acts on a free 100 kg ball, with levelContacts on and, in two of the
 * tests, also off as a control. Pusher and Ball build the pair; a test then moves the box by its
 * transform or leaves it still, runs fixed steps and records the ball's peak velocity or height.
 * The off case must show the lift or drag, which proves that the setup can produce what the on
 * case must not.
 */
namespace Pitlane.Engine.Tests.Physics;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;

/// <summary>A kinematic body with level contacts pushes what it meets along the ground only, and drags nothing with it.</summary>
public class LevelContactTests : PhysicsScene
{
    private GameObject Pusher(Vector3 at, bool level)
    {
        // Built inactive, so that size, kinematic flag and levelContacts are all set before
        // SetActive brings the body to life.
        var go = new GameObject("pusher", null, false);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.levelContacts = level;
        go.SetActive(true);
        return go;
    }

    private static Rigidbody Ball(Vector3 at)
    {
        var go = new GameObject("ball");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 100f;
        // Without gravity, any vertical speed the ball gains comes from contact; the roof test
        // turns gravity back on.
        rb.useGravity = false;
        return rb;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUpperEdgePushesABallAlongTheGroundWithoutLiftingIt(bool level)
    {
        // The ball's middle is a little above the box's top: the box's front edge meets it from below.
        var ball = Ball(new Vector3(3f, 1.15f, 0f));
        // The box's top is at 1.0 m and the ball's centre at 1.15 m, so the front edge meets the
        // ball about 0.48 m from its middle, after some 8 of the 40 moves.
        var pusher = Pusher(new Vector3(0f, 0.5f, 0f), level);
        float rise = 0f;
        for (int i = 0; i < 40; i++)
        {
            pusher.transform.position += new Vector3(0.2f, 0f, 0f); // 10 m/s
            Step();
            rise = MathF.Max(rise, ball.velocity.Y);
        }
        if (!level)
        {
            Assert.True(rise > 2f, $"an ordinary kinematic body lifts the ball (at {rise:F2} m/s)");
            return;
        }
        Assert.True(rise < 0.05f, $"lifted at {rise:F2} m/s");
        Assert.True(ball.transform.position.X > pusher.transform.position.X + 1f, "the box went through the ball");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SlidingPastDragsNothingWithIt(bool level)
    {
        // Beside the box's side, which runs on at 8 m/s while closing in on it at 1 m/s.
        var ball = Ball(new Vector3(1.5f, 0.5f, 0f));
        // The box's side is at x = 1, just where the ball's surface begins (1.5 - 0.5).
        var pusher = Pusher(new Vector3(0f, 0.5f, -0.5f), level);
        Step();
        float dragged = 0f;
        for (int i = 0; i < 6; i++)
        {
            // Six moves add up to 0.96 m along Z, so the 2 m long side is still beside the ball at
            // the end.
            pusher.transform.position += new Vector3(0.02f, 0f, 0.16f);
            Step();
            dragged = MathF.Max(dragged, ball.velocity.Z);
        }
        Assert.True(ball.velocity.X > 0f, "the ball was not pushed aside");
        if (level) Assert.True(dragged < 0.05f, $"dragged at {dragged:F2} m/s");
        else Assert.True(dragged > 0.3f, $"an ordinary kinematic body drags the ball along (at {dragged:F2} m/s)");
    }

    [Fact]
    public void ABallDroppedOnTheRoofRestsThereWithoutBeingThrown()
    {
        var ball = Ball(new Vector3(0f, 3f, 0f));
        ball.useGravity = true;
        Pusher(new Vector3(0f, 0.5f, 0f), level: true);
        float highest = 0f;
        for (int i = 0; i < 100; i++)
        {
            Step();
            // The early steps are left out because the ball starts at 3 m, above the limit checked
            // below.
            if (i > 40) highest = MathF.Max(highest, ball.transform.position.Y);
        }
        // Resting on the box's top at 1 m, radius 0.5.
        Assert.InRange(ball.transform.position.Y, 1.4f, 1.55f);
        Assert.True(highest < 1.6f, $"thrown up to {highest:F2} m");
        Assert.InRange(ball.transform.position.X, -0.05f, 0.05f);
    }
}
