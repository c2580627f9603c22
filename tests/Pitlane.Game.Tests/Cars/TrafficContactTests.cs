namespace Pitlane.Game.Tests.Cars;

using System.Numerics;
using Xunit.Abstractions;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Cars;
using Pitlane.Game.Scenes;
using Pitlane.Game.Vehicle;

/// <summary>Traffic cars are solid: cars that hit them crash as into any car and come off them, and traffic does not run into cars in its way.</summary>
public class TrafficContactTests
{
    private const string CrashName = "Crash Sound AudioSource";

    private readonly ITestOutputHelper _out;

    public TrafficContactTests(ITestOutputHelper output) { _out = output; }

    private static Behaviour Traffic(TrafficRoad road, bool waypoint, float z, float kmh) =>
        waypoint ? road.WaypointCar(z, kmh) : road.AgentCar(z, kmh);

    public static TheoryData<bool, float, float> Hits => new()
    {
        // waypoint car (else agent car), the traffic car's speed (km/h), the heading of the car that hits it
        { true, 0f, 0f },   // into the back of one standing
        { false, 0f, 0f },
        { true, 0f, 90f },  // into the side of one standing
        { false, 0f, 90f },
        { true, 40f, 90f }, // into the side of one on the move (an agent car brakes or swerves for that)
        { true, 40f, 180f }, // head on into one on the move
        { false, 40f, 180f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void ACarDrivenIntoTrafficAtSixtyCrashesAndComesOff(bool waypoint, float trafficKmh, float yaw)
    {
        // A road too narrow for an agent car to dodge the car.
        using var road = new TrafficRoad(roadWidth: 4f);
        var traffic = Traffic(road, waypoint, -1850f, trafficKmh);
        road.host.RunSeconds(8f, TrafficRoad.Dt); // up to speed
        var t = traffic.transform;
        float v = 60f / 3.6f;
        const float meet = 2f;
        var heading = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
        var meetPoint = t.position + Vector3.UnitZ * (trafficKmh / 3.6f * meet);
        var start = meetPoint - heading * (v * meet + 3f);
        start.Y = 0.05f;
        var car = road.Car(start, yaw);
        road.host.Frame(TrafficRoad.Dt);
        car.GetComponent<Rigidbody>().velocity = heading * v;
        var sparks = car.contactSparkeList;

        bool crashed = false, sparked = false;
        float highest = 0f, lowestUp = 1f, widest = 0f;
        var contacts = car.gameObject.AddComponent<ContactDepth>();
        for (int f = 0; f < 60 * 5; f++)
        {
            car.gasInput = car.speed < 60f ? 1f : 0f;
            road.host.Frame(TrafficRoad.Dt);
            highest = MathF.Max(highest, car.transform.position.Y);
            lowestUp = MathF.Min(lowestUp, car.transform.up.Y);
            widest = MathF.Max(widest, MathF.Abs(t.position.X));
            crashed |= car.transform.Find(CrashName) != null;
            sparked |= sparks.Count > 0 && sparks[0].isPlaying;
        }
        _out.WriteLine($"highest {highest:F2} m, lowest up {lowestUp:F3}, deepest {contacts.deepest:F2} m, traffic off its line {widest:F2} m, car at {car.transform.position}, traffic at {t.position}");
        Assert.True(sparked, "no sparks");
        Assert.True(crashed, "no crash sound");
        Assert.False(car.repaired, "not marked damaged");
        // Driven through, the boxes would sink into each other by a metre and more.
        Assert.InRange(contacts.deepest, 0.001f, 0.5f);
        Assert.True(lowestUp > 0.8f, $"tipped to up.y {lowestUp:F2}");
        Assert.True(highest < 1f, $"launched to {highest:F2} m");
        Assert.True(widest < (waypoint ? 0.01f : 1f), $"the traffic car was knocked {widest:F2} m off its line");
    }

    public static TheoryData<bool, float, bool> Blocked => new()
    {
        // waypoint car (else agent car), road width, whether it goes round (else it waits)
        { true, 14f, false },
        { false, 4f, false },
        { false, 14f, true },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void TrafficMeetingAStoppedCarWaitsBehindItOrGoesRound(bool waypoint, float roadWidth, bool goesRound)
    {
        using var road = new TrafficRoad(roadWidth);
        var car = road.Car(new Vector3(0f, 0.05f, -1500f), 0f);
        var traffic = Traffic(road, waypoint, -1850f, 100f);
        var contacts = car.gameObject.AddComponent<ContactDepth>();
        var t = traffic.transform;
        car.brakeInput = 1f;
        road.host.RunSeconds(1f, TrafficRoad.Dt); // settled on its springs
        var parked = car.transform.position;
        float Gap() => car.transform.position.Z - t.position.Z - 4.4f; // bumper to bumper
        float Speed() => waypoint ? ((CarRunning)traffic).CurrentSpeed : ((Playermovement)traffic).Playerai.velocity.Length();

        bool passed = false;
        float stoodFor = 0f;
        for (float s = 0f; s < 40f && stoodFor < 3f && !passed; s += TrafficRoad.Dt)
        {
            car.brakeInput = 1f;
            road.host.Frame(TrafficRoad.Dt);
            passed = t.position.Z > car.transform.position.Z;
            stoodFor = Speed() < 0.1f && Gap() < 15f ? stoodFor + TrafficRoad.Dt : 0f;
        }
        _out.WriteLine($"passed {passed}, stood {stoodFor:F1} s with {Gap():F1} m to spare, traffic at {t.position}, car moved {Vector3.Distance(parked, car.transform.position):F3} m");
        Assert.Equal(0f, contacts.deepest);
        Assert.True(Vector3.Distance(parked, car.transform.position) < 0.05f, "the parked car was pushed");
        if (goesRound)
        {
            Assert.True(passed, "the agent car never went round");
            return;
        }
        Assert.False(passed);
        Assert.True(stoodFor >= 3f, "it never stopped");
        Assert.InRange(Gap(), 0.5f, 6f);

        // The way clears: the car drives off, and the traffic car follows without touching it.
        float before = t.position.Z;
        for (float s = 0f; s < 6f; s += TrafficRoad.Dt)
        {
            car.brakeInput = 0f;
            car.gasInput = 1f;
            road.host.Frame(TrafficRoad.Dt);
        }
        _out.WriteLine($"after the car left: traffic moved {t.position.Z - before:F1} m at {Speed() * 3.6f:F0} km/h, gap {Gap():F1} m");
        Assert.True(t.position.Z - before > 10f, "the traffic car stayed put");
        Assert.Equal(0f, contacts.deepest);
    }

    /// <summary>The deepest the car's colliders sank into a traffic car.</summary>
    private sealed class ContactDepth : Behaviour
    {
        public float deepest;

        protected internal override void OnCollisionEnter(Collision collision) => Note(collision);
        protected internal override void OnCollisionStay(Collision collision) => Note(collision);

        private void Note(Collision collision)
        {
            if (!collision.gameObject.CompareTag(RaceSceneBuilder.Traffic.TrafficTag)) return;
            for (int i = 0; i < collision.contactCount; i++) deepest = MathF.Max(deepest, -collision.contacts[i].separation);
        }
    }
}
