/*
 * Drives navigation agents over small generated roads and checks position, speed and turning as
 * they go. xUnit makes a new instance for each test, so the constructor starts a fresh host with
 * an empty scene and Dispose ends it. A test lays the surface with Road, places agents with Agent,
 * sets a destination and then advances the host in steps of Dt. Limits that must hold on the way
 * are checked inside the loop or the RunUntil predicate, the end state after it.
 */
namespace Pitlane.Engine.Tests.Navigation;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Navigation;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Timing;

public class NavAgentTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GameHost _host;
    /// <summary>
    /// Null until Road has run; kept so that a test can switch the surface off under an agent.
    /// </summary>
    private NavSurface _road;

    public NavAgentTests()
    {
        _host = new GameHost(() => SceneManager.Register(0, "road", _ => { }));
        _host.LoadScene(0);
    }

    public void Dispose() => _host.Dispose();

    private void Road(Mesh mesh)
    {
        var go = new GameObject("road");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        _road = go.AddComponent<NavSurface>();
    }

    /// <summary>
    /// Yaw is in degrees: 0 faces +z, up the north leg, and 90 faces +x. With the default values
    /// full speed takes 20 / 8 = 2.5 s and 25 m to reach.
    /// </summary>
    private NavAgent Agent(Vector3 at, float yaw, float speed = 20f, float acceleration = 8f, float radius = 1.5f)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        var a = go.AddComponent<NavAgent>();
        a.speed = speed;
        a.acceleration = acceleration;
        a.angularSpeed = 120f;
        a.radius = radius;
        return a;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void ReachesADestinationRoundTheCornerOnTheRoadAtTheRoadsHeight()
    {
        Road(RoadMeshes.L(ramp: true));
        var agent = Agent(new Vector3(0, RoadMeshes.Height(0, 5), 5), 0f);
        var goal = new Vector3(90, RoadMeshes.Height(90, 94), 94);
        agent.SetDestination(goal);

        // The asserts run each time the predicate does, so one cut corner or a dip below the slope
        // fails the test even if the agent arrives later. The goal's height is 0.1 · min(94, 88) =
        // 8.8 m.
        bool arrived = _host.RunUntil(() =>
        {
            var p = agent.transform.position;
            Assert.True(RoadMeshes.InL(p.X, p.Z), $"left the road at {p}");
            Assert.Equal(RoadMeshes.Height(p.X, p.Z), p.Y, 2);
            // Nearness alone would also accept an agent rushing through the goal.
            return Vector3.Distance(p, goal) < 0.5f && Flat(agent.velocity) < 0.1f;
        }, 40f, Dt);

        Assert.True(arrived, $"ended at {agent.transform.position}");
        Assert.True(agent.remainingDistance < 0.5f);
    }

    [Fact]
    public void KeepsToItsSpeedAndAcceleration()
    {
        Road(RoadMeshes.L());
        var agent = Agent(new Vector3(0, 0, 2), 0f, speed: 12f, acceleration: 5f);
        agent.autoBraking = false;
        agent.SetDestination(new Vector3(95, 0, 94));
        float last = 0f, top = 0f;
        for (int i = 0; i < 60 * 20; i++)
        {
            _host.Frame(Dt);
            float now = Flat(agent.velocity);
            Assert.InRange(now, 0f, 12f + 1e-3f);
            // Only speeding up is limited, to 5 / 60 ≈ 0.083 m/s a frame; slowing down may be
            // sharper.
            Assert.True(now - last <= 5f * Dt + 1e-3f, $"sped up by {(now - last) / Dt} m/s² at frame {i}");
            top = MathF.Max(top, now);
            last = now;
        }
        Assert.True(top > 11.9f);
        // 12 m/s takes 2.4 s to reach at 5 m/s²; by then it has gone about 14 m, not more.
        var fresh = Agent(new Vector3(0, 0, 2), 0f, speed: 12f, acceleration: 5f);
        fresh.autoBraking = false;
        fresh.SetDestination(new Vector3(0, 0, 80));
        _host.RunSeconds(2.4f, Dt);
        Assert.InRange(fresh.transform.position.Z - 2f, 13f, 15f);
    }

    [Fact]
    public void TurnsNoFasterThanItsAngularSpeed()
    {
        Road(RoadMeshes.L());
        // Facing away from the goal, it swings round at 120 degrees a second.
        var agent = Agent(new Vector3(0, 0, 50), 180f, speed: 5f);
        agent.SetDestination(new Vector3(0, 0, 90));
        _host.RunSeconds(0.5f, Dt);
        float yaw = agent.transform.eulerAngles.Y;
        // The goal lies straight behind, so either way round is right: DeltaAngle gives the
        // shorter signed angle and Abs drops its sign. Half a second should turn it 60 degrees,
        // less a little for starting.
        float turned = MathF.Abs(Mathf.DeltaAngle(180f, yaw));
        Assert.InRange(turned, 55f, 61f);
    }

    [Fact]
    public void TwoAgentsHeadOnPassEachOther()
    {
        Road(RoadMeshes.L());
        var a = Agent(new Vector3(0, 0, 5), 0f, speed: 15f);
        var b = Agent(new Vector3(0, 0, 85), 180f, speed: 15f);
        a.SetDestination(new Vector3(0, 0, 85));
        b.SetDestination(new Vector3(0, 0, 5));
        float closest = float.MaxValue;
        bool done = _host.RunUntil(() =>
        {
            // Taken before the finish test, so the moment of passing is included. Both agents
            // start on x = 0, and their radii add up to 3 m.
            closest = MathF.Min(closest, Flat(a.transform.position - b.transform.position));
            return a.transform.position.Z > 84f && b.transform.position.Z < 6f;
        }, 30f, Dt);
        Assert.True(done);
        Assert.True(closest > a.radius + b.radius, $"came within {closest} m");
    }

    [Fact]
    public void AFastAgentGetsPastASlowOneAhead()
    {
        Road(RoadMeshes.L());
        var slow = Agent(new Vector3(0, 0, 20), 0f, speed: 4f);
        var fast = Agent(new Vector3(0, 0, 5), 0f, speed: 14f);
        slow.SetDestination(new Vector3(0, 0, 80));
        fast.SetDestination(new Vector3(0, 0, 80));
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 8; i++)
        {
            _host.Frame(Dt);
            closest = MathF.Min(closest, Flat(slow.transform.position - fast.transform.position));
        }
        Assert.True(closest > slow.radius + fast.radius, $"came within {closest} m");
        // In 8 s the slow agent covers at most 32 m, to z = 52, while the fast one has time to get
        // near the shared goal at 80.
        Assert.True(fast.transform.position.Z > slow.transform.position.Z + 5f, "the fast agent is still stuck behind");
    }

    [Fact]
    public void SteersRoundAParkedRigidBody()
    {
        Road(RoadMeshes.L());
        var parked = new GameObject("parked car");
        parked.transform.position = new Vector3(0, 0, 40);
        var body = parked.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        parked.AddComponent<BoxCollider>().size = new Vector3(2f, 1.4f, 4.4f);
        var agent = Agent(new Vector3(0, 0, 5), 0f, speed: 15f);
        agent.SetDestination(new Vector3(0, 0, 80));
        float closest = float.MaxValue;
        Assert.True(_host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Flat(agent.transform.position - parked.transform.position));
            return agent.transform.position.Z > 79f;
        }, 20f, Dt));
        // Side by side, the car's half width of 1 m and the agent's radius of 1.5 m would touch at
        // 2.5 m between centres; 3.1 m asks for 0.6 m of air.
        Assert.True(closest > agent.radius + 1.6f, $"came within {closest} m of the parked car");
    }

    [Fact]
    public void WrittenVelocityTakesEffectAtOnce()
    {
        Road(RoadMeshes.L());
        var agent = Agent(new Vector3(0, 0, 5), 0f, speed: 20f);
        agent.autoBraking = false;
        agent.SetDestination(new Vector3(0, 0, 95));
        _host.RunSeconds(3f, Dt);
        float before = Flat(agent.velocity);
        agent.velocity /= 1.3f;
        var z = agent.transform.position.Z;
        _host.Frame(Dt);
        float moved = (agent.transform.position.Z - z) / Dt;
        // From 20 m/s the write leaves about 15.38, and one frame of acceleration adds at most 8 /
        // 60 ≈ 0.13. An agent that put its old speed back would move at nearly 20.
        Assert.InRange(moved, before / 1.3f - 0.01f, before / 1.3f + 8f * Dt + 0.01f);
    }

    [Fact]
    public void StandsStillOffAnyLiveSurfaceAndWhileTheGameIsPaused()
    {
        Road(RoadMeshes.L());
        var agent = Agent(new Vector3(0, 0, 5), 0f);
        agent.SetDestination(new Vector3(0, 0, 90));
        Time.timeScale = 0f;
        _host.RunSeconds(1f, Dt);
        Assert.Equal(5f, agent.transform.position.Z, 3);

        // Time must run again before the surface goes, or the pause alone would hold the agent and
        // the second check would prove nothing.
        Time.timeScale = 1f;
        _road.enabled = false; // a switched-off track
        _host.RunSeconds(1f, Dt);
        Assert.Equal(5f, agent.transform.position.Z, 3);
        Assert.False(agent.isOnSurface);
    }

    [Fact]
    public void LapsARingRoadWithoutTouchingTheWall()
    {
        Road(RoadMeshes.Ring());
        var agent = Agent(new Vector3(0, 0, 46), 90f, speed: 25f, acceleration: 10f);
        agent.autoBraking = false;
        // Chase points a quarter of the ring ahead, as a car chasing track nodes does.
        float travelled = 0f;
        var last = agent.transform.position;
        for (int i = 0; i < 60 * 30; i++)
        {
            var p = agent.transform.position;
            // The angle runs from +z towards +x, hence X before Z in Atan2. At the start it is 0,
            // and a quarter turn on gives the point (46, 0, 0).
            float angle = MathF.Atan2(p.X, p.Z) + MathF.PI / 2f;
            agent.SetDestination(new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 46f);
            _host.Frame(Dt);
            var q = agent.transform.position;
            float r = Flat(q);
            // The centre must keep nine tenths of a radius, 1.35 m, off both rims: between 41.3
            // and 50.7 m from the origin with the tolerance.
            Assert.InRange(r, 40f + agent.radius * 0.9f - 0.05f, 52f - agent.radius * 0.9f + 0.05f);
            Assert.Equal(0f, q.Y, 3);
            travelled += Flat(q - last);
            last = q;
        }
        // Two laps of the middle line are about 578 m; 30 s at a steady 25 m/s would give 750.
        Assert.True(travelled > 2f * MathF.Tau * 46f, $"only {travelled} m in 30 s");
    }

    [Fact]
    public void RoundABendItKeepsItsSidewaysAccelerationWithinItsGrip()
    {
        Road(RoadMeshes.Ring());
        var agent = Agent(new Vector3(0, 0, 46), 90f, speed: 40f, acceleration: 10f);
        agent.autoBraking = false;
        agent.lateralGrip = 8f;
        var lastHeading = Vector3.UnitX;
        float top = 0f;
        for (int i = 0; i < 60 * 20; i++)
        {
            var p = agent.transform.position;
            float angle = MathF.Atan2(p.X, p.Z) + MathF.PI / 4f;
            agent.SetDestination(new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 46f);
            _host.Frame(Dt);
            var v = agent.velocity;
            float speed = Flat(v);
            // A near-zero velocity has no useful direction, and normalising a zero vector gives
            // NaN.
            if (speed < 1f) continue;
            var heading = Vector3.Normalize(new Vector3(v.X, 0, v.Z));
            // Sideways acceleration is speed times turn rate in radians a second, the rate being
            // the angle between two headings divided by the frame time.
            float turnRate = VectorMath.Angle(lastHeading, heading) * Mathf.Deg2Rad / Dt;
            // The first 61 frames are left out while the agent gets going.
            if (i > 60) Assert.True(speed * turnRate <= 8f * 1.05f, $"{speed * turnRate} m/s² sideways at {speed} m/s");
            lastHeading = heading;
            top = MathF.Max(top, speed);
        }
        // A 40-odd metre bend at 8 m/s² is taken at about 18 m/s, far below the agent's top speed.
        Assert.InRange(top, 14f, 21f);
    }

    [Fact]
    public void MovedByHandItCarriesOnFromWhereItWasPut()
    {
        Road(RoadMeshes.L());
        var agent = Agent(new Vector3(0, 0, 5), 0f, speed: 10f);
        var goal = new Vector3(90, 0, 94);
        agent.SetDestination(goal);
        _host.RunSeconds(2f, Dt);
        agent.transform.position = new Vector3(60, 0, 94); // a reset puts the car further on
        _host.Frame(Dt);
        // The new place is 30 m from the goal in a straight line. Along the old path, from near
        // the start and round the corner, well over 100 m would remain, so this fails if the path
        // is not renewed.
        Assert.True(agent.remainingDistance < 31f, $"still {agent.remainingDistance} m to go");
        Assert.True(_host.RunUntil(() => Vector3.Distance(agent.transform.position, goal) < 0.5f, 10f, Dt));
    }
}
