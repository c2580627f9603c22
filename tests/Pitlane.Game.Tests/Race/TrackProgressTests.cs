/*
 * Drives node counting, ranking and the distance goal in a bare scene, with objects placed by hand
 * and the host stepped one 0.02 s frame at a time. The constructor gives each test its own host,
 * and Dispose ends it. Nodes and Car lay out a straight course and its trackers; Ranking builds on
 * both and runs the first frame itself, so its callers get places already worked out. A test then
 * moves a car or sets its counter and reads the result after the next frame. Progress scores count
 * downwards: the lower number is ahead.
 */
namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Vehicle;

/// <summary>Node counting, the ranking with its chasing boost, and the distance display.</summary>
public class TrackProgressTests : IDisposable
{
    private readonly GameHost _host;

    public TrackProgressTests()
    {
        _host = RaceFixture.Host();
        // Registered with an empty builder, so the tests start without the tracks, cars and gates
        // of the race scene.
        SceneManager.Register(9, "progress", _ => { });
        _host.LoadScene(9);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A waypoint container with nodes every 50 m along +z.</summary>
    private static VornAIWaypointsContainer Nodes(int count)
    {
        var container = new GameObject("Waypoints").AddComponent<VornAIWaypointsContainer>();
        // Three nodes lie at z = 50, 100 and 150, so a car at the origin starts outside the 20 m
        // reach of the first.
        for (int i = 0; i < count; i++) container.AddWaypoint(new Vector3(0, 0, 50 * (i + 1)));
        return container;
    }

    private static PlayerLocation Car(string tag, Vector3 at)
    {
        var go = new GameObject(tag + " car") { tag = tag };
        // Placed before PlayerLocation is added, so the tracker starts with the car already in
        // position.
        go.transform.position = at;
        return go.AddComponent<PlayerLocation>();
    }

    [Fact]
    public void OneLapOverTenNodesCountsNineAndALap()
    {
        Nodes(10);
        var car = Car("Enemy", Vector3.Zero);
        _host.Frame(0.02f);
        Assert.Equal(10, car.Nodes.Count);
        // Each pass puts the car on its current target, and one frame counts it. The tenth wraps
        // number to 0 and adds the lap, so ten nodes lower positionCount by only 9.
        for (int i = 0; i < 10; i++)
        {
            car.transform.position = car.Nodes[car.number].position;
            _host.Frame(0.02f);
        }
        Assert.Equal(-9, car.positionCount);
        Assert.Equal(1, car.lapCount);
        Assert.Equal(0, car.number);
    }

    [Theory]
    [InlineData(19.99f, 1)]
    [InlineData(20f, 0)]
    public void NodeIsReachedOnlyInsideTwentyMetres(float away, int expectedNumber)
    {
        Nodes(3);
        // The first node is at z = 50. From 19.99 m away number moves on to 1; from exactly 20 m
        // it stays 0, so the limit itself is out of reach.
        var car = Car("Enemy", new Vector3(0, 0, 50 - away));
        _host.Frame(0.02f);
        Assert.Equal(expectedNumber, car.number);
    }

    [Fact]
    public void PlayerHeadingForTheFirstNodeReArmsTheCheckpoints()
    {
        Nodes(4);
        var gate = new GameObject("Gate").AddComponent<CheckPointTrigger>();
        // Some 500 m to the side no node is in reach, so number stays 0 until the test sets it.
        var player = Car("Player", new Vector3(500, 0, 0));
        _host.Frame(0.02f);
        gate.gameObject.SetActive(false);
        _host.Frame(0.02f);
        Assert.True(gate.gameObject.activeSelf);
        player.number = 2;
        gate.gameObject.SetActive(false);
        _host.Frame(0.02f);
        Assert.False(gate.gameObject.activeSelf);
    }

    /// <summary>
    /// Builds the field in the order given, 900 m beside the nodes so that running frames leaves
    /// the scores as set. The player is a bare tracker; the opponents are factory-built cars,
    /// because the boost changes their controller's values.
    /// </summary>
    private PositionGame Ranking(params (string tag, int score)[] cars)
    {
        Nodes(3);
        var trackers = new List<PlayerLocation>();
        foreach (var (tag, score) in cars)
        {
            PlayerLocation tracker;
            if (tag == "Player")
            {
                tracker = Car(tag, new Vector3(900, 0, 0));
                tracker.gameObject.AddComponent<PlayerSpawing>();
            }
            else
            {
                var car = CarFactory.Build(1, new Vector3(900, 0, trackers.Count * 10), Quaternion.Identity, true,
                    c => { c.tag = tag; c.externalController = true; c.gameObject.AddComponent<PlayerLocation>(); });
                tracker = car.GetComponent<PlayerLocation>();
            }
            tracker.positionCount = score;
            trackers.Add(tracker);
        }
        var ranking = new GameObject("Ranking").AddComponent<PositionGame>();
        ranking.PositionUIText = new GameObject("Place").AddComponent<Text>();
        ranking.TotalPLayerUIText = new GameObject("Total").AddComponent<Text>();
        // Must exist before the frame: the ranking is not handed it, yet the boost test reads it
        // through brakezone.
        new GameObject("Brake zones").AddComponent<VornAIBrakeZonesContainer>();
        _host.Frame(0.02f);
        return ranking;
    }

    [Fact]
    public void TiedPlayerTakesTheWorseOfTheTiedPlaces()
    {
        // The two cars on -8 share places 2 and 3 behind the one on -10, and the player is given
        // 3.
        var ranking = Ranking(("Enemy", -10), ("Player", -8), ("Enemy", -8), ("Enemy", -5));
        _host.Frame(0.02f);
        Assert.Equal(3, ranking.Playerpos);
        Assert.Equal("3", ranking.PositionUIText.text);
        Assert.Equal("/ 4", ranking.TotalPLayerUIText.text);
    }

    [Fact]
    public void LeadAboveEightBoostsTheChasersOnceAndEightTakesItBack()
    {
        // The player leads the nearest chaser by -11 - (-20) = 9, just over the limit of 8.
        var ranking = Ranking(("Enemy", -11), ("Player", -20), ("Enemy", -5));
        var chaser = ranking.EnemyCarSelectForChase;
        // The last entry of the list is never examined for chasing.
        Assert.Single(chaser);
        var car = chaser[0].GetComponent<CarController_Manager>();
        // The first ranked frame already found a lead of 9.
        Assert.True(ranking.boosting);
        Assert.False(ranking.brakezone.gameObject.activeSelf);
        // Read with the boost already applied, so taking it back shows as a drop below these
        // values.
        float torque = car.engineTorque, top = car.maxspeed, rpm = car.maxEngineRPM;
        _host.Frame(0.02f);
        Assert.Equal(torque, car.engineTorque); // given once, not every frame

        chaser[0].positionCount = -12; // lead 8
        _host.Frame(0.02f);
        Assert.False(ranking.boosting);
        Assert.Equal(torque - 5000f, car.engineTorque);
        Assert.Equal(top - 500f, car.maxspeed);
        Assert.Equal(rpm - 5000f, car.maxEngineRPM);
        Assert.True(ranking.brakezone.gameObject.activeSelf);

        chaser[0].positionCount = -11; // lead 9 again
        _host.Frame(0.02f);
        Assert.True(ranking.boosting);
        Assert.Equal(torque, car.engineTorque);
    }

    [Fact]
    public void SingleRankedCarIsFirstOfOneWithoutBoost()
    {
        // The only entry is also the last, so there is no chaser to boost, however low the score.
        var ranking = Ranking(("Player", -30));
        Assert.Equal(1, ranking.Playerpos);
        Assert.Equal("/ 1", ranking.TotalPLayerUIText.text);
        Assert.False(ranking.boosting);
    }

    /// <summary>
    /// The unit follows the unrounded distance: 999.6 rounds to 1000 but stays in metres, while
    /// 1000.4 is already in kilometres.
    /// </summary>
    [Theory]
    [InlineData(999.6f, "1000mtr")]
    [InlineData(1000.4f, "1.0km")]
    [InlineData(1234f, "1.2km")]
    [InlineData(0f, "0mtr")]
    [InlineData(12345f, "12.3km")]
    public void DistanceShowsMetresUpToAKilometre(float metres, string shown) =>
        Assert.Equal(shown, PlayerDistance.DistanceText(metres));

    [Fact]
    public void DistanceWinsInTheFirstFramePastTheTarget()
    {
        var clock = new GameObject("Clock").AddComponent<TimeManager>();
        var results = new GameObject("Results").AddComponent<GameManager>();
        results.timemanager = clock;
        var player = new GameObject("Player") { tag = "Player" };
        var distance = new GameObject("Distance").AddComponent<PlayerDistance>();
        distance.distancestring = new GameObject("Text").AddComponent<Text>();
        distance.Dis = 1000f;
        _host.Frame(0.02f);
        // Ten steps of 100 m reach exactly 1000, which neither ends the race nor leaves metres;
        // the next 0.5 m wins it.
        for (int i = 1; i <= 10; i++)
        {
            player.transform.position = new Vector3(0, 0, 100f * i);
            _host.Frame(0.02f);
            Assert.False(results.isGameOver);
        }
        Assert.Equal("1000mtr", distance.distancestring.text);
        player.transform.position = new Vector3(0, 0, 1000.5f);
        _host.Frame(0.02f);
        Assert.True(results.isGameOver);
        Assert.False(results.isLoss);
    }
}
