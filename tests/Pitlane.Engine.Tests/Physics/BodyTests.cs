/*
 * Drops, pushes, spins and teleports rigid bodies and compares the outcome with simple mechanics.
 * The PhysicsScene base class supplies the helpers: Box makes a box collider, with a Rigidbody
 * when a mass is given, while Step and Seconds advance the simulation in fixed steps of 0.02 s.
 * Forces, flags and transform changes are set between steps, so a test has to step before it reads
 * their effect. Tests that check one effect switch off gravity or drag first, so that nothing else
 * changes the motion.
 */
namespace Pitlane.Engine.Tests.Physics;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;

public class BodyTests : PhysicsScene
{
    [Fact]
    public void BodyFallsAndRestsOnStaticBox()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Box("crate", new Vector3(0, 5, 0), Vector3.One, mass: 10f);
        var rb = crate.GetComponent<Rigidbody>();

        // Half a second of fall is ½ · 9.81 · 0.25 ≈ 1.2 m, down to about 3.8, at roughly 4.9 m/s.
        Seconds(0.5f);
        Assert.True(crate.transform.position.Y < 4f, "falls under gravity");
        Assert.True(rb.velocity.Y < -3f);

        Seconds(3f);
        // The floor's top is at y = 0, so a 1 m crate at rest has its centre at 0.5.
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    [Fact]
    public void FreeFallMatchesGravity()
    {
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>();
        var rb = ball.AddComponent<Rigidbody>();
        // The body is already falling when the starting values are read, so the check covers one
        // clean second and not how the body enters the simulation.
        Step(3);
        var v0 = rb.velocity;
        var y0 = ball.transform.position.Y;
        Seconds(1f);
        Assert.Equal(v0.Y - 9.81f, rb.velocity.Y, 2);
        // 4.905 is ½ · 9.81 · 1². Moving by the speed at the end of a step instead of its middle
        // adds about 0.1 m over 50 steps, which the wider lower side takes in.
        Assert.InRange(ball.transform.position.Y - (y0 + v0.Y - 4.905f), -0.15f, 0.05f); // one step of integration lag at most
    }

    [Fact]
    public void KinematicAndGravityFlagsHoldTheBody()
    {
        var a = Box("kinematic", new Vector3(0, 5, 0), Vector3.One, mass: 1f);
        a.GetComponent<Rigidbody>().isKinematic = true;
        var b = Box("floating", new Vector3(3, 5, 0), Vector3.One, mass: 1f);
        b.GetComponent<Rigidbody>().useGravity = false;
        Seconds(1f);
        Assert.Equal(5f, a.transform.position.Y, 3);
        Assert.Equal(5f, b.transform.position.Y, 3);

        // Clearing the flag on a live body must let it fall, without making the body again.
        a.GetComponent<Rigidbody>().isKinematic = false;
        Seconds(0.5f);
        Assert.True(a.transform.position.Y < 4f);
    }

    /// <summary>
    /// The four modes differ in two factors: Force and Acceleration are multiplied by the step
    /// time, Force and Impulse are divided by the mass. The expected speeds are thus 0.1, 0.2, 5
    /// and 10 m/s.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // 10 N (or 10 of the mode's unit) on a 2 kg body for one 0.02 s step, then the speed.
        { ForceMode.Force, 10f * 0.02f / 2f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float expectedSpeed)
    {
        var go = Box("body", Vector3.Zero, Vector3.One, mass: 2f);
        var rb = go.GetComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 0f;
        rb.AddForce(new Vector3(10f, 0, 0), mode);
        Step();
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
    }

    [Fact]
    public void ForceAtOffsetPointSpinsTheBodyAndPointVelocityFollows()
    {
        var go = Box("bar", Vector3.Zero, new Vector3(2, 0.2f, 0.2f), mass: 1f);
        var rb = go.GetComponent<Rigidbody>();
        rb.useGravity = false;
        rb.angularDrag = 0f;
        // The torque is (1, 0, 0) × (0, 0, 1) = (0, -1, 0). With an inertia of about 0.34 about y
        // the bar spins at nearly -3 rad/s while its centre moves at 1 m/s.
        rb.AddForceAtPosition(new Vector3(0, 0, 1f), new Vector3(1f, 0, 0), ForceMode.Impulse);
        Step();
        // A push forward at the right end turns the bar to the left (negative yaw).
        Assert.True(rb.angularVelocity.Y < -0.5f);
        // The ends are converted after the step, so they follow the bar's new pose. Centre speed
        // plus spin gives about +4 m/s at the tip and -2 at the tail.
        var tip = rb.GetPointVelocity(go.transform.TransformPoint(new Vector3(1f, 0, 0)));
        var tail = rb.GetPointVelocity(go.transform.TransformPoint(new Vector3(-1f, 0, 0)));
        Assert.True(tip.Z > tail.Z + 0.5f);
    }

    [Fact]
    public void YawedBodyKeepsItsRotationThroughTheSolver()
    {
        var go = Box("car", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 2), mass: 100f);
        // The yaw is written to the transform after the body was added, so the simulation has to
        // take it over and still return it after a second of floor contact.
        go.transform.rotation = QuaternionMath.AngleAxis(90f, Vector3.UnitY);
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Seconds(1f);
        var f = go.transform.forward;
        Assert.InRange(f.X, 0.99f, 1.01f);
        var rb = go.GetComponent<Rigidbody>();
        rb.AddRelativeForce(new Vector3(0, 0, 100f), ForceMode.VelocityChange);
        Step();
        Assert.True(rb.velocity.X > 50f, "relative forward is world +x after a yaw of +90");
    }

    [Fact]
    public void CompoundChildCollidersSitWhereTheirTransformsAre()
    {
        // Created inactive so that the wing is attached before the body goes live.
        var root = new GameObject("car", null, false);
        root.transform.position = new Vector3(0, 3, 0);
        root.AddComponent<Rigidbody>().useGravity = false;
        var wing = Box("wing", new Vector3(2f, 0, 0), new Vector3(1, 1, 1), parent: root.transform);
        root.SetActive(true);
        Step();

        Assert.True(host.activeScene.physics != null);
        Assert.True(Physics.Raycast(new Vector3(2f, 10f, 0), -Vector3.UnitY, out var hit, 20f));
        // The hit names the child's own collider but the body on the root. The wing's centre is at
        // (2, 3, 0) in the world, which puts its top at 3.5, and it spans x from 1.5 to 2.5, so
        // the second ray at x = 0 misses it.
        Assert.Same(wing.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(root.GetComponent<Rigidbody>(), hit.rigidbody);
        Assert.Equal(3.5f, hit.point.Y, 2);
        Assert.False(Physics.Raycast(new Vector3(0, 10f, 0), -Vector3.UnitY, 20f), "nothing at the body's own origin");
    }

    /// <summary>
    /// The plank's foot reaches 0.2 m to either side. A mass centre at 0.3 lies outside it and tips
    /// the plank, one at 0 leaves it standing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(-0.3f, -1)]
    public void CentreOfMassDecidesWhichWayABodyTips(float comX, int side)
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // A plank standing on end, 0.4 m wide: a mass centre past its edge tips it that way.
        var plank = Box("plank", new Vector3(0, 1.01f, 0), new Vector3(0.4f, 2f, 1f), mass: 5f);
        plank.GetComponent<Rigidbody>().centerOfMass = new Vector3(comX, 0f, 0f);
        Seconds(3f);
        float x = plank.transform.position.X;
        if (side == 0) Assert.InRange(x, -0.02f, 0.02f);
        else Assert.True(x * side > 0.4f, $"tipped to {side}, x = {x}");
    }

    [Fact]
    public void CentreOfMassDefaultsToTheMiddleOfTheColliders()
    {
        var go = new GameObject("dumbbell", null, false);
        go.transform.position = new Vector3(0, 10, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        Box("big", new Vector3(2, 0, 0), new Vector3(2, 2, 2), parent: go.transform);   // volume 8
        Box("small", new Vector3(-2, 0, 0), new Vector3(1, 1, 1), parent: go.transform); // volume 1
        go.SetActive(true);
        Step();
        // The boxes count by volume: (2 · 8 - 2 · 1) / 9 ≈ 1.56, nearer to the big one.
        Assert.Equal(2f * 8f / 9f - 2f / 9f, rb.centerOfMass.X, 3);
        // The object stands at x = 0 unrotated, so the local and the world value agree.
        Assert.Equal(rb.centerOfMass.X, rb.worldCenterOfMass.X, 3);

        // A value set by hand replaces the computed one until ResetCenterOfMass brings that back.
        rb.centerOfMass = Vector3.Zero;
        Step();
        Assert.Equal(0f, rb.worldCenterOfMass.X, 3);
        rb.ResetCenterOfMass();
        Step();
        Assert.Equal(2f * 8f / 9f - 2f / 9f, rb.worldCenterOfMass.X, 3);
        Assert.Equal(10f, go.transform.position.Y, 3); // rebuilding the body does not move the object
    }

    [Fact]
    public void MovingTheTransformTeleportsADynamicBody()
    {
        var go = Box("crate", new Vector3(0, 10, 0), Vector3.One, mass: 1f);
        Step(5);
        go.transform.position = new Vector3(50, 20, 0);
        Step();
        Assert.InRange(go.transform.position.X, 49.99f, 50.01f);
        // The body goes on falling from its new place, so the height may be slightly under 20.
        Assert.InRange(go.transform.position.Y, 19.5f, 20f);
    }

    [Fact]
    public void DisabledBodyLeavesItsColliderStatic()
    {
        var go = Box("crate", new Vector3(0, 10, 0), Vector3.One, mass: 1f);
        var rb = go.GetComponent<Rigidbody>();
        rb.enabled = false;
        Step(10);
        Assert.Equal(10f, go.transform.position.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        // The collider can still be hit, but it no longer belongs to a body.
        Assert.Null(hit.rigidbody);
    }

    [Fact]
    public void InterpolationSmoothsDrawingWithoutChangingTheSimulation()
    {
        var plain = Box("plain", new Vector3(-2, 0, 0), Vector3.One, mass: 1f);
        var smooth = Box("smooth", new Vector3(2, 0, 0), Vector3.One, mass: 1f);
        var a = plain.GetComponent<Rigidbody>();
        var b = smooth.GetComponent<Rigidbody>();
        b.interpolation = RigidbodyInterpolation.Interpolate;
        foreach (var rb in new[] { a, b }) { rb.useGravity = false; rb.drag = 0f; rb.velocity = new Vector3(0, 0, 10f); }
        // Frames of 1/60 s do not line up with steps of 0.02 s: about one frame in six has no
        // step. The first five frames pass before measuring, so that smoothing has poses to work
        // between.
        for (int i = 0; i < 5; i++) host.Frame(1f / 60f);

        var plainSteps = new List<float>();
        var smoothSteps = new List<float>();
        float lastPlain = plain.transform.position.Z, lastSmooth = smooth.transform.position.Z;
        for (int i = 0; i < 60; i++)
        {
            host.Frame(1f / 60f);
            plainSteps.Add(plain.transform.position.Z - lastPlain);
            smoothSteps.Add(smooth.transform.position.Z - lastSmooth);
            lastPlain = plain.transform.position.Z;
            lastSmooth = smooth.transform.position.Z;
        }
        Assert.Contains(0f, plainSteps); // frames without a fixed step stand still
        // At 10 m/s an even frame moves 0.167 m. Without smoothing a frame shows either 0 or a
        // whole step of 0.2 m.
        foreach (var d in smoothSteps) Assert.InRange(d, 10f / 60f * 0.7f, 10f / 60f * 1.3f);
        // The centre of mass comes from the simulation and not from the drawn pose, so it is the
        // same for both bodies.
        Assert.Equal(a.worldCenterOfMass.Z, b.worldCenterOfMass.Z, 4);

        // Moving an interpolated body by hand still teleports it.
        smooth.transform.position = new Vector3(2, 0, 100f);
        // Two frames at 10 m/s add at most about 0.4 m. A blend from the old place, some 11 m
        // along, would still show a value well below 100.
        host.Frame(1f / 60f);
        host.Frame(1f / 60f);
        Assert.InRange(smooth.transform.position.Z, 100f, 101f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(150f)]
    public void FastBodyDoesNotPassThroughAThinMeshWall(float speed)
    {
        var wall = new GameObject("wall", null, false);
        wall.transform.position = new Vector3(0, 0, 20);
        wall.transform.rotation = QuaternionMath.AngleAxis(-90f, Vector3.UnitX); // faces -z
        wall.AddComponent<MeshCollider>().sharedMesh = FlatMesh(10f, 2);
        wall.SetActive(true);
        // A 4.2 × 0.9 × 1.8 box travelling sideways: 3 m a step at 150 m/s.
        var slab = Box("slab", new Vector3(0, 2, 0), new Vector3(4.2f, 0.9f, 1.8f), mass: 1200f);
        var rb = slab.GetComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, speed);
        Seconds(1f);
        // The slab is 1.8 m deep, so touching the wall at z = 20 puts its centre at 19.1. At 150
        // m/s a step is longer than the slab is deep, so testing for overlap only at the end of
        // steps could miss the wall.
        Assert.InRange(slab.transform.position.Z, 18f, 19.2f);
    }

    [Fact]
    public void ConstraintsFreezeAxes()
    {
        var go = Box("rail car", new Vector3(0, 5, 0), new Vector3(2, 0.2f, 0.2f), mass: 1f);
        var rb = go.GetComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        Assert.True(rb.freezeRotation);
        // The push is off centre and would spin a free body. With rotation frozen just the 2 / 1 =
        // 2 m/s forward remains.
        rb.AddForceAtPosition(new Vector3(0, 0, 2f), go.transform.TransformPoint(new Vector3(1f, 0, 0)), ForceMode.Impulse);
        Seconds(1f);
        Assert.Equal(5f, go.transform.position.Y, 3);      // no fall
        Assert.True(go.transform.position.Z > 1f);          // pushed along
        Assert.True(QuaternionMath.Angle(Quaternion.Identity, go.transform.rotation) < 0.1f, "no spin");
    }

    /// <summary>
    /// The distance is v² / (2 · μ · g): 25 / (2 · 0.3 · 9.81) ≈ 4.25 m, and half that at 0.6. At
    /// 0.3 the crate stops after about 1.7 s, inside the 2 s run.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]     // ice on ice: slides on at 5 m/s for the 2 s
    [InlineData(0f, 0.6f, 4.25f)] // surfaces meet with the average friction, 0.3
    [InlineData(0.3f, 0.3f, 4.25f)]
    [InlineData(0.6f, 0.6f, 2.12f)]
    public void SlidingDistanceFollowsTheSurfacesFriction(float floorFriction, float crateFriction, float expected)
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        floor.GetComponent<BoxCollider>().friction = floorFriction;
        var crate = new GameObject("crate", null, false);
        crate.transform.position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<BoxCollider>().friction = crateFriction;
        var rb = crate.AddComponent<Rigidbody>();
        crate.SetActive(true);
        // Ten steps let the crate settle on the floor, so friction acts from the start of the
        // slide.
        Step(10);
        rb.velocity = new Vector3(0, 0, 5f);
        Seconds(2f);
        Assert.InRange(crate.transform.position.Z, expected * 0.85f, expected * 1.1f);
    }

    /// <summary>
    /// Here the inertia takes the place of mass, and dividing by 1/6 is multiplying by 6. The
    /// expected spins are 0.24, 0.04, 12 and 2 rad/s.
    /// </summary>
    public static TheoryData<ForceMode, float> TorqueModes => new()
    {
        // 2 N·m (or 2 of the mode's unit) about y on a 1 kg 1 m cube (inertia 1/6) for one step, then the spin.
        { ForceMode.Force, 2f * 0.02f * 6f },
        { ForceMode.Acceleration, 2f * 0.02f },
        { ForceMode.Impulse, 2f * 6f },
        { ForceMode.VelocityChange, 2f },
    };

    [Theory]
    [MemberData(nameof(TorqueModes))]
    public void TorqueModesChangeSpinByTheirRule(ForceMode mode, float expectedSpin)
    {
        var go = Box("cube", Vector3.Zero, Vector3.One, mass: 1f);
        var rb = go.GetComponent<Rigidbody>();
        rb.useGravity = false;
        rb.angularDrag = 0f;
        // The default limit of 7 rad/s would cut off the 12 that the impulse gives.
        rb.maxAngularVelocity = 100f;
        rb.AddTorque(new Vector3(0, 2f, 0), mode);
        Step();
        Assert.Equal(expectedSpin, rb.angularVelocity.Y, 2);
    }

    [Fact]
    public void DragAndSpinLimitSlowTheBody()
    {
        var go = Box("puck", Vector3.Zero, Vector3.One, mass: 1f);
        var rb = go.GetComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 1f;
        rb.velocity = new Vector3(10f, 0, 0);
        rb.angularVelocity = new Vector3(0, 50f, 0);
        Step();
        Assert.InRange(rb.angularVelocity.Length(), 6.9f, 7.01f); // the default limit, 7 rad/s
        Seconds(1f);
        // Losing 2 % in each of 51 steps leaves about 0.36 of the speed.
        Assert.InRange(rb.velocity.X, 10f * 0.33f, 10f * 0.4f); // about e^-1 of it after a second at drag 1
    }
}
