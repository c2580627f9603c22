/*
 * Tests the race's traffic in whole scenes: which cars appear for a mode and level, which nodes
 * they follow, and whether they can lap each track without leaving the road. Smaller tests cover
 * the player's look-back view and the balloons over the stands. Most tests build a full race
 * through RaceFixture, while the three-lap test registers a scene with just a track and its
 * traffic. All of them step one GameHost, which the constructor makes and Dispose ends; xUnit
 * creates the class anew for each test case, so no host is carried over.
 */
namespace Pitlane.Game.Tests.Cars;

using System.Numerics;
using Xunit.Abstractions;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Cars;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Race;

public class TrafficTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly GameHost _host;

    public TrafficTests(ITestOutputHelper output)
    {
        _out = output;
        _host = RaceFixture.Host();
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<int, int, int> Chosen => new()
    {
        // mode, level, the track whose traffic runs (0: none)
        { 1, 1, 1 },
        { 1, 3, 2 },
        { 1, 4, 3 },
        { 2, 1, 0 }, // the solo time race has no other cars
        { 3, 1, 2 },
        { 4, 1, 3 },
    };

    [Theory]
    [MemberData(nameof(Chosen))]
    public void TrafficRunsOnlyOnTheChosenTrackWithThatTracksNodes(int mode, int level, int track)
    {
        var parts = RaceFixture.Race(_host, mode, level);
        // One frame runs before the cars are looked up, so what they set up on their first frame
        // is in place when their nodes are compared.
        _host.Frame(RaceFixture.Frame);
        var waypointCars = EngineObject.FindObjectsOfType<CarRunning>();
        var agentCars = EngineObject.FindObjectsOfType<Playermovement>();
        if (track == 0)
        {
            Assert.Empty(waypointCars);
            Assert.Empty(agentCars);
            return;
        }
        // Track numbers in the table start at 1 because 0 means no traffic, so the list index is
        // one lower.
        var built = parts.tracks[track - 1];
        Assert.Equal(2, waypointCars.Length);
        Assert.Equal(track == 1 ? 2 : 3, agentCars.Length);
        var coarse = new List<Transform>();
        built.waypoints.CoarseNodes(coarse);
        // Waypoint cars drive their own line of the chosen track, one node for each of the coarse line's.
        var line = built.enemyGroup.transform.Find("Traffic" + track + "/Waypoint Line");
        Assert.NotNull(line);
        foreach (var car in waypointCars)
        {
            // The same count is not enough: each node must be the very transform under this
            // track's line, which rules out nodes taken from another track or from the coarse
            // line.
            Assert.Equal(coarse.Count, car.Nodes.Count);
            for (int i = 0; i < car.Nodes.Count; i++) Assert.Same(line.GetChild(i), car.Nodes[i]);
        }
        // Agent cars drive the drivers' coarse line of the track's nodes.
        foreach (var car in agentCars)
        {
            Assert.Equal(coarse, car.Nodes);
            // The agent must stand on a navigation surface, and that surface must belong to the
            // chosen track's scenery, not to another track's.
            Assert.True(car.Playerai.isOnSurface);
            Assert.Same(built.scenery, car.Playerai.surface.transform.parent.gameObject);
        }
    }

    [Fact]
    public void ThePlayersCarLooksBackOnT()
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        Assert.NotNull(parts.player.GetComponent<PlayerCarSound>());
        var view = parts.vehicleCamera.GetComponentInChildren<Camera>(true).transform;
        _host.RunSeconds(7f, RaceFixture.Frame); // past "GO!", the chase camera is live
        _host.input.SetKey(KeyCode.T, true);
        _host.Frame(RaceFixture.Frame);
        Assert.Equal(180f, view.localEulerAngles.Y, 2);
        var rig = parts.vehicleCamera.transform;
        // The local angle only shows a turn within the rig. Comparing with the car's own forward
        // direction shows that the view really faces backwards; -0.9 leaves about 25 degrees for
        // the camera not being exactly in line with the car.
        Assert.True(Vector3.Dot(view.forward, parts.player.transform.forward) < -0.9f, "the view faces backwards");
        // The key has to be up for a frame before it can count as pressed again.
        _host.input.SetKey(KeyCode.T, false);
        _host.Frame(RaceFixture.Frame);
        _host.input.SetKey(KeyCode.T, true);
        _host.Frame(RaceFixture.Frame);
        Assert.Equal(rig.rotation, view.rotation);
    }

    [Fact]
    public void BalloonsRiseOverTheStandsAndStayUprightWhileTheySpin()
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        _host.Frame(RaceFixture.Frame);
        var balloons = parts.tracks[0].scenery.GetComponentsInChildren<BallonMoving>();
        Assert.Equal(6, balloons.Length); // three over each of the two stands
        var start = balloons.Select(b => b.transform.position.Y).ToArray();
        _host.RunSeconds(5f, RaceFixture.Frame);
        for (int i = 0; i < balloons.Length; i++)
        {
            // More than 9 m in 5 seconds means an average climb above 1.8 m/s.
            Assert.True(balloons[i].transform.position.Y > start[i] + 9f, "climbing");
            var envelope = balloons[i].GetComponentInChildren<MeshRenderer>().transform;
            Assert.True(Vector3.Dot(envelope.up, Vector3.UnitY) > 0.999f, "the envelope tips over as it spins");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TrafficDrivesThreeLapsWithoutLeavingTheRoad(int index)
    {
        // The scene callback fills this in while LoadScene runs, so the layout can be read only
        // after that call.
        BuiltTrack built = null;
        SceneManager.Register(40, "traffic", _ =>
        {
            built = TrackBuilder.Build(index, null);
            RaceSceneBuilder.Traffic.Build(new List<BuiltTrack> { built });
        });
        _host.LoadScene(40);
        var t = built.layout;
        var waypointCars = EngineObject.FindObjectsOfType<CarRunning>();
        var agentCars = EngineObject.FindObjectsOfType<Playermovement>();
        // Puts both kinds of car behind one shape, so a single loop can check them although their
        // lap counters have different names. The limit is the largest allowed distance from the
        // centre line, in metres.
        var cars = new List<(Behaviour car, Func<int> laps, float limit, List<float> lapTimes)>();
        foreach (var c in waypointCars) cars.Add((c, () => c.lapcount, t.halfWidth - 1f, new List<float>())); // their own line keeps them a car's half-width inside the edge
        // Agent cars may come nearer the edge than waypoint cars: the limit is the half-width less
        // nine tenths of the agent radius, with 5 cm of tolerance.
        foreach (var a in agentCars) cars.Add((a, () => a.lapCount, t.halfWidth - 0.9f * RaceSceneBuilder.Traffic.AgentRadius + 0.05f, new List<float>()));
        var lastLaps = new int[cars.Count];
        var worst = new float[cars.Count];
        bool braked = false;
        const float dt = 1f / 60f;
        float time = 0f;
        // At 60 frames a second this allows ten simulated minutes. The loop ends early once the
        // slowest car has three laps, and a car that gets stuck shows up in the lap check below.
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            _host.Frame(dt);
            time += dt;
            bool all = true;
            for (int i = 0; i < cars.Count; i++)
            {
                var (car, laps, limit, times) = cars[i];
                t.Project(car.transform.position, out float off);
                worst[i] = MathF.Max(worst[i], MathF.Abs(off));
                // Checked on every frame, so the test stops at the first departure and reports
                // where it happened.
                Assert.True(MathF.Abs(off) <= limit, $"{car.name} is {off:F1} m off the centre line at {car.transform.position}");
                int l = laps();
                // Notes the time only when the counter changes, so the list holds the end time of
                // each lap.
                if (l != lastLaps[i]) { times.Add(time); lastLaps[i] = l; }
                if (l < 3) all = false;
                braked |= car is CarRunning { Isbrake: true } || car is Playermovement { braking: true };
            }
            if (all) break;
        }
        for (int i = 0; i < cars.Count; i++)
        {
            var (car, laps, _, times) = cars[i];
            Assert.True(laps() >= 3, $"{car.name} did {laps()} laps");
            var flying = new List<string>();
            // Starts at 1 because the first lap includes the standing start. Laps ending at 70,
            // 130 and 188 s would give flying laps of 60 and 58 s.
            for (int k = 1; k < times.Count; k++) flying.Add((times[k] - times[k - 1]).ToString("F1"));
            _out.WriteLine($"{t.name} {car.name}: laps end at {string.Join(", ", times.Select(x => x.ToString("F1")))} s; flying laps {string.Join(", ", flying)} s; widest {worst[i]:F1} m of {t.halfWidth} m");
        }
        Assert.True(braked, "no car ever braked in a brake zone");
    }
}
