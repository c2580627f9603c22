namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Xunit.Abstractions;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Game.Cars;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;

/// <summary>
/// Seven computer drivers race three laps among the solid traffic on each track: nobody is flipped
/// or stuck, the traffic keeps to the road, the drivers seldom touch it and on average lap within
/// 3 % of their pace on an empty road.
/// </summary>
public class TrafficRaceTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly GameHost _host = RaceFixture.Host();

    public TrafficRaceTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _host.Dispose();

    /// <summary>Counts first touches between a traffic car and a physics car.</summary>
    private sealed class ContactCount : Behaviour
    {
        public int count;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (collision.rigidbody != null && !collision.rigidbody.isKinematic) count++;
        }
    }

    public static TheoryData<int, int, float, float> Tracks => new()
    {
        // level with seven drivers, track, and the flying laps the drivers run on their own (s)
        { 5, 0, 87f, 91f },
        { 28, 1, 97f, 100f },
        { 27, 2, 95f, 99f },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void SevenDriversRaceThreeLapsAmongTheTraffic(int level, int track, float fastest, float slowest)
    {
        var parts = RaceFixture.Race(_host, 1, level);
        foreach (var line in parts.tracks[track].finishLines) line.SetActive(false);
        // The player sits this one out, far from the road, where nothing brings it back when it falls.
        parts.player.transform.position = new Vector3(-3000f, 5f, -3000f);
        parts.rescue.enabled = false;
        var layout = parts.tracks[track].layout;
        var drivers = UnityLike.FindAll<VornAIController>();
        Assert.Equal(7, drivers.Count);
        var traffic = new List<Behaviour>();
        traffic.AddRange(EngineObject.FindObjectsOfType<CarRunning>());
        traffic.AddRange(EngineObject.FindObjectsOfType<Playermovement>());
        Assert.NotEmpty(traffic);
        var counters = traffic.Select(t => t.gameObject.AddComponent<ContactCount>()).ToList();

        var bodies = drivers.Select(d => d.GetComponent<Rigidbody>()).ToArray();
        var trackers = drivers.Select(d => d.GetComponent<PlayerLocation>()).ToArray();
        var stuck = new float[7];
        var tipped = new float[7];
        var laps = new int[7];
        var lapStart = new float[7];
        var flying = new List<float>();
        int flipped = 0;
        float worstStuck = 0f, widestTraffic = 0f;
        const float dt = 1f / 30f;
        float limit = layout.length * 3f / 25f + 30f;
        float t = 0f;
        bool done = false;
        for (; t < limit && !done; t += dt)
        {
            _host.Frame(dt);
            done = true;
            for (int i = 0; i < 7; i++)
            {
                var d = drivers[i];
                if (t > 7f && bodies[i].velocity.Length() < 1f) stuck[i] += dt; else stuck[i] = 0f;
                worstStuck = MathF.Max(worstStuck, stuck[i]);
                // On its side or roof for more than a moment counts as flipped, once per episode.
                bool over = Vector3.Dot(d.transform.up, Vector3.UnitY) < 0.5f;
                if (over) { tipped[i] += dt; if (tipped[i] >= 0.5f && tipped[i] - dt < 0.5f) flipped++; } else tipped[i] = 0f;
                int l = trackers[i].lapCount;
                if (l != laps[i])
                {
                    if (laps[i] > 0) flying.Add(t - lapStart[i]);
                    lapStart[i] = t;
                    laps[i] = l;
                }
                if (l < 3) done = false;
            }
            foreach (var c in traffic)
            {
                layout.Project(c.transform.position, out float off);
                widestTraffic = MathF.Max(widestTraffic, MathF.Abs(off));
            }
        }
        int resets = drivers.Sum(d => d.resets);
        int contacts = counters.Sum(c => c.count);
        _out.WriteLine($"{layout.name}: {t:F0} s, flying laps {flying.Min():F1}-{flying.Max():F1} s (mean {flying.Average():F1}), " +
            $"flipped {flipped}, resets {resets}, longest stuck {worstStuck:F1} s, traffic widest {widestTraffic:F1} m of {layout.halfWidth} m, traffic contacts {contacts}");
        Assert.True(done, "not every driver finished three laps in time");
        Assert.Equal(0, flipped);
        Assert.True(worstStuck <= 5f, $"a driver stood for {worstStuck:F1} s");
        Assert.True(widestTraffic < layout.halfWidth, $"a traffic car went {widestTraffic:F1} m off the centre line");
        // Drivers blind to the traffic touch it some seventy times a race; seeing it, a handful.
        Assert.True(contacts <= 15, $"{contacts} contacts between traffic and the drivers");
        Assert.InRange(flying.Average(), fastest * 0.97f, slowest * 1.03f);
    }
}
