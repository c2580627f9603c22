namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;

/// <summary>The rescue key: back on the road at the last node passed, upright, facing the way of the race, at rest.</summary>
public class RescueTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    private void Press(KeyCode key)
    {
        _host.input.SetKey(key, true);
        _host.Frame(RaceFixture.Frame);
        _host.input.SetKey(key, false);
        _host.Frame(RaceFixture.Frame); // the release, so that the next press is a new one
    }

    [Theory]
    [InlineData(1, RescueKey.Key)]
    [InlineData(2, RescueKey.Key)]
    [InlineData(3, RescueKey.PadButton)]
    [InlineData(4, RescueKey.Key)]
    public void ACarLyingOffTheRoadIsSetBackAtTheLastNodeItPassed(int mode, KeyCode key)
    {
        var parts = RaceFixture.Race(_host, mode, 1);
        var car = parts.player;
        var body = car.GetComponent<Rigidbody>();
        var progress = car.GetComponent<PlayerLocation>();
        // A computer driver takes the player's car some way round, then lets go.
        var driver = car.gameObject.AddComponent<VornAIController>();
        var grid = car.transform.position;
        Assert.True(_host.RunUntil(() => Vector3.Distance(grid, car.transform.position) > 200f, 60f), "the car never got going");
        driver.enabled = false;
        car.externalController = false;
        car.gasInput = car.brakeInput = car.steerInput = 0f;
        // Thrown off the road and on its side, still sliding.
        var lost = car.transform.position + car.transform.right * 9f + Vector3.UnitY * 1.5f;
        car.transform.SetPositionAndRotation(lost, car.transform.rotation * EulerMath.FromEuler(0f, 0f, 90f));
        body.velocity = new Vector3(3f, 0f, 3f);
        _host.Frame(RaceFixture.Frame);
        int heading = progress.number;
        int lap = progress.lapCount;
        int expected = parts.rescue.LastNodeBehind();
        float distanceBefore = parts.distance.travelled;

        Press(key);
        Assert.True(parts.rescue.rescuing);
        Assert.True(_host.RunUntil(() => parts.rescue.placed, 3f, RaceFixture.Frame), "never set down");
        // Set down clear of every other car.
        foreach (var other in VornAIObstacle.All)
            if (other.gameObject != car.gameObject) Assert.True(Vector3.Distance(other.transform.position, car.transform.position) > 5f, $"set down on top of {other.gameObject.name}");
        _host.RunSeconds(0.8f, RaceFixture.Frame);
        Assert.True(parts.rescue.rescuing);

        // On the last node passed; beside it or a node further back when another car stood there.
        var nodes = progress.Nodes;
        var p = car.transform.position;
        int at = -1;
        for (int k = 0; k <= RescueKey.MostNodesBack && at < 0; k++)
        {
            int i = (expected - k + nodes.Count) % nodes.Count;
            if (Vector3.Distance(Flat(p), Flat(nodes[i].position)) < 4f) at = i;
        }
        Assert.True(at >= 0, $"set down at {p}, not at node {expected} ({nodes[expected].position}) nor one just behind it");
        var node = nodes[at].position;
        var along = Vector3.Normalize(nodes[(at + 1) % nodes.Count].position - node);
        Assert.True(Vector3.Dot(Flat(p - node), Flat(along)) < 0.5f, "set down ahead of the node");
        // Upright: not rolled, and pitched only as the road climbs or falls.
        Assert.True(MathF.Abs(car.transform.right.Y) < 0.02f, $"rolled: right {car.transform.right}");
        Assert.True(Vector3.Dot(car.transform.forward, along) > 0.995f, $"not facing along the track: {car.transform.forward} against {along}");
        Assert.True(body.velocity.Length() < 0.1f, $"not at rest: {body.velocity.Length():F2} m/s");
        Assert.True(_host.RunUntil(() => !parts.rescue.rescuing, 2f, RaceFixture.Frame), "the rescue never ended");
        _host.RunSeconds(1f, RaceFixture.Frame);
        Assert.True(car.transform.up.Y > 0.9f, $"fell over after the rescue: up {car.transform.up}");
        Assert.True(body.velocity.Length() < 2f, $"moving off by itself: {body.velocity.Length():F2} m/s");
        // No node it had not reached is counted: the one it heads for and the count stay.
        Assert.Equal(heading, progress.number);
        Assert.Equal(lap, progress.lapCount);
        // The jump back is not distance driven (modes 2 to 4 count distance).
        if (mode != 1) Assert.True(parts.distance.travelled - distanceBefore < 3f, $"the rescue added {parts.distance.travelled - distanceBefore:F1} m");
    }

    [Fact]
    public void TheNodeChosenIsBehindTheCarNeverAheadOfIt()
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        var car = parts.player;
        var progress = car.GetComponent<PlayerLocation>();
        car.gameObject.AddComponent<VornAIController>();
        for (int k = 0; k < 6; k++)
        {
            _host.RunSeconds(2.5f, RaceFixture.Frame);
            if (k < 2) continue;
            var nodes = progress.Nodes;
            int i = parts.rescue.LastNodeBehind();
            var along = Flat(nodes[(i + 1) % nodes.Count].position - nodes[i].position);
            Assert.True(Vector3.Dot(Flat(car.transform.position - nodes[i].position), along) >= 0f, $"node {i} lies ahead of the car");
            // And it is the last such node: the next one is not behind the car as well.
            int j = (i + 1) % nodes.Count;
            var next = Flat(nodes[(j + 1) % nodes.Count].position - nodes[j].position);
            Assert.True(Vector3.Dot(Flat(car.transform.position - nodes[j].position), next) < 0f || j == progress.number, $"node {j} was passed too");
        }
    }

    [Fact]
    public void NothingHappensDuringTheCountdownWhilePausedOrOnceTheResultsAreUp()
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        var car = parts.player.transform;
        _host.RunSeconds(3.5f, RaceFixture.Frame); // "3" is showing
        var grid = car.position;
        Press(RescueKey.Key);
        Assert.False(parts.rescue.rescuing);
        _host.RunSeconds(3f, RaceFixture.Frame); // past "GO!"
        Assert.True(Vector3.Distance(grid, car.position) < 0.5f);

        parts.clock.PauseButton();
        Press(RescueKey.Key);
        Assert.False(parts.rescue.rescuing);
        parts.clock.ResumeButton();

        Press(RescueKey.Key);
        Assert.True(parts.rescue.rescuing, $"a rescue in the race was refused: clock {parts.clock.gameObject.activeInHierarchy}, kinematic {parts.player.GetComponent<Rigidbody>().isKinematic}, scale {Time.timeScale}");
        _host.RunSeconds(RescueKey.HeldSeconds + 0.1f, RaceFixture.Frame);

        parts.results.Winning();
        _host.Frame(RaceFixture.Frame);
        Press(RescueKey.Key);
        Assert.False(parts.rescue.rescuing);
        Assert.Equal(1, parts.rescue.rescues);
    }

    /// <summary>A car sunk through the ground falls for ever: the rescue starts without the key.</summary>
    [Fact]
    public void ACarFallenOutOfTheWorldIsRescuedWithoutTheKey()
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        var car = parts.player.transform;
        var body = parts.player.GetComponent<Rigidbody>();
        _host.RunSeconds(6.5f, RaceFixture.Frame);
        var grid = car.position;
        // Just under the terrain beside the road, dropping.
        car.position = grid + car.right * 11f - Vector3.UnitY * 2f;
        body.velocity = new Vector3(0f, -5f, 0f);
        _host.RunSeconds(0.2f, RaceFixture.Frame);
        Assert.False(parts.rescue.rescuing); // not yet far enough down to be lost
        Assert.True(_host.RunUntil(() => parts.rescue.placed, 3f, RaceFixture.Frame), $"still falling at {car.position}");
        Assert.True(Vector3.Distance(Flat(car.position), Flat(grid)) < 40f, $"set down at {car.position}, away from where it fell");
        Assert.InRange(car.position.Y, -0.5f, 1.5f);
        Assert.True(_host.RunUntil(() => !parts.rescue.rescuing, 3f, RaceFixture.Frame));
        Assert.Equal(1, parts.rescue.rescues);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
