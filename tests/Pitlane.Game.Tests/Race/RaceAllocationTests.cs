namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;
using Xunit.Abstractions;

/// <summary>
/// A race allocates nothing once under way, pile-ups included: the contact and trigger tables,
/// the solver's own, the crash and shift voices are all made before the start.
/// </summary>
public class RaceAllocationTests
{
    private readonly ITestOutputHelper _out;

    public RaceAllocationTests(ITestOutputHelper output) => _out = output;

    /// <summary>The race on track 1 with all seven opponents and a computer driver in the player's car, the finish lines off.</summary>
    private static List<CarController_Manager> Field(GameHost host)
    {
        var parts = RaceFixture.Race(host, 1, 5);
        foreach (var line in parts.tracks[0].finishLines) line.SetActive(false);
        parts.player.gameObject.AddComponent<VornAIController>();
        var cars = new List<CarController_Manager> { parts.player };
        foreach (var enemy in parts.tracks[0].enemyCollection) cars.Add(enemy.GetComponent<CarController_Manager>()!);
        Assert.Equal(8, cars.Count);
        return cars;
    }

    /// <summary>Puts the cars nose to tail and side by side on the first, the ones behind faster, so they pile into each other.</summary>
    private static void PileUp(List<CarController_Manager> cars)
    {
        var lead = cars[0].transform;
        var velocity = cars[0].GetComponent<Rigidbody>()!.velocity;
        for (int i = 1; i < cars.Count; i++)
        {
            var at = lead.position + lead.right * ((i % 2) * 1.6f - 0.8f) - lead.forward * (i / 2 * 3.6f) + Vector3.UnitY * 0.2f;
            cars[i].transform.SetPositionAndRotation(at, lead.rotation);
            cars[i].GetComponent<Rigidbody>()!.velocity = velocity * (1f + 0.1f * i);
        }
    }

    [Fact]
    public void EightCarsRacingAndPilingUpAgainAndAgainAllocateNothing()
    {
        // A first race, so what the process makes once (the first of each kind of call) is made.
        using (var first = RaceFixture.Host())
        {
            var cars = Field(first);
            first.RunSeconds(12f, RaceFixture.Frame);
            PileUp(cars);
            first.RunSeconds(8f, RaceFixture.Frame);
        }

        using var host = RaceFixture.Host();
        var field = Field(host);
        host.RunSeconds(12f, RaceFixture.Frame); // the start and the first corners
        long total = 0;
        int allocating = 0;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            if (frame % 300 == 0) PileUp(field);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(RaceFixture.Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) { allocating++; total += bytes; _out.WriteLine($"frame {frame}: {bytes} B"); }
        }

        int crashVoices = 0, most = 0;
        foreach (var car in field)
        {
            int voices = 0;
            for (int i = 0; i < car.transform.childCount; i++)
                if (car.transform.GetChild(i).gameObject.name == "Crash Sound AudioSource") voices++;
            crashVoices += voices;
            most = Math.Max(most, voices);
        }
        _out.WriteLine($"{total} B in {allocating} frames; {crashVoices} crash voices in use, {most} on one car");
        Assert.True(crashVoices > 16, $"only {crashVoices} crash voices: the pile-ups did not happen");
        Assert.Equal(0, total);
    }
}
