/*
 * Fires a 1 m box at a thin static wall and checks the relative velocity in its first collision
 * report. A probe component on the box records that report: CoastingContact only listens, while
 * FirstContact also pushes the box and tracks its top speed before contact. Each test runs two
 * seconds and then compares the probe's record with the approach speed, within 5 %.
 */
namespace Pitlane.Engine.Tests.Physics;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;

/// <summary>A driven body that a sweep slows short of a static wall still reports the speed it hit with.</summary>
public class SweptImpactTests : PhysicsScene
{
    private sealed class FirstContact : Behaviour
    {
        public Vector3? relativeVelocity;
        public float fastest;
        /// <summary>
        /// Keeps the first report only; null means that nothing has been touched yet.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision c) => relativeVelocity ??= c.relativeVelocity;

        // Pushed on like a car under throttle, so it meets the wall after the sweep has stopped it short.
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>();
            // Stops at the first contact, so speeds after the impact don't count.
            if (relativeVelocity == null) fastest = MathF.Max(fastest, rb.velocity.Z);
            rb.AddForce(new Vector3(0, 0, 200f));
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(45f)]
    public void ACoastingBodyStillTouchesTheWallItIsStoppedAt(float speed)
    {
        Box("wall", new Vector3(0, 0, 10), new Vector3(10, 4, 0.2f));
        var box = Box("box", Vector3.Zero, Vector3.One, mass: 100f);
        var rb = box.GetComponent<Rigidbody>();
        // With neither gravity nor drag the box keeps its speed until contact, so the expected
        // value is simply the start speed.
        rb.useGravity = false;
        rb.drag = 0f;
        rb.velocity = new Vector3(0, 0, speed);
        var probe = box.AddComponent<CoastingContact>();
        Seconds(2f);
        Assert.NotNull(probe.relativeVelocity);
        // The recorded velocity points back along -Z, hence the minus sign: at 20 m/s, 19 to 21
        // passes.
        Assert.InRange(-probe.relativeVelocity.Value.Z, speed * 0.95f, speed * 1.05f);
        Assert.True(box.transform.position.Z < 10f, "went through the wall");
    }

    private sealed class CoastingContact : Behaviour
    {
        public Vector3? relativeVelocity;
        protected internal override void OnCollisionEnter(Collision c) => relativeVelocity ??= c.relativeVelocity;
    }

    [Theory]
    [InlineData(6f)]    // slow enough that no sweep is needed
    [InlineData(20f)]
    [InlineData(45f)]
    public void ContactWithAWallReportsTheApproachSpeed(float speed)
    {
        Box("wall", new Vector3(0, 0, 10), new Vector3(10, 4, 0.2f));
        var box = Box("box", Vector3.Zero, Vector3.One, mass: 100f);
        var rb = box.GetComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 0f;
        rb.velocity = new Vector3(0, 0, speed);
        var probe = box.AddComponent<FirstContact>();
        // Contact comes when the box's centre reaches 9.4 m (9.9 - 0.5). Even the 6 m/s case,
        // gaining 2 m/s² from 200 N on 100 kg, gets there in about 1.3 s.
        Seconds(2f);
        Assert.NotNull(probe.relativeVelocity);
        // Compared with the probe's top speed and not the start speed, since the push adds to it:
        // 6 m/s grows to about 8.6.
        Assert.InRange(-probe.relativeVelocity.Value.Z, probe.fastest * 0.95f, probe.fastest * 1.05f);
    }
}
