namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;

/// <summary>Computer drivers racing whole laps and chasing the player.</summary>
public class ComputerDriverRaceTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>Level 5 fields all seven opponents on track 1, where the traffic also runs (the busiest road).</summary>
    [Theory]
    [InlineData(5, 0)]
    public void SevenDriversRunThreeLapsWithoutGettingStuckOrLeavingTheTrack(int level, int track)
    {
        var parts = RaceFixture.Race(_host, 1, level);
        foreach (var line in parts.tracks[track].finishLines) line.SetActive(false);
        // The player sits this one out, far from the road, where nothing brings it back when it falls.
        parts.player.transform.position = new Vector3(-3000f, 5f, -3000f);
        parts.rescue.enabled = false;
        var layout = parts.tracks[track].layout;
        var drivers = UnityLike.FindAll<VornAIController>();
        Assert.Equal(7, drivers.Count);
        var stuck = new float[7];
        var off = new float[7];
        const float dt = 1f / 30f;
        float limit = layout.length * 3f / 25f + 30f; // three laps at 90 km/h at the least
        for (float t = 0f; t < limit; t += dt)
        {
            _host.Frame(dt);
            bool done = true;
            for (int i = 0; i < 7; i++)
            {
                var d = drivers[i];
                if (t > 7f && d.GetComponent<Rigidbody>().velocity.Length() < 1f) stuck[i] += dt; else stuck[i] = 0f;
                Assert.True(stuck[i] <= 5f, $"{d.name} stuck for 5 s at {d.transform.position}");
                layout.Project(d.transform.position, out float away);
                if (away > layout.halfWidth + TrackGeometry.BarrierGap + 1f) off[i] += dt; else off[i] = 0f;
                Assert.True(off[i] <= 10f, $"{d.name} left the track at {d.transform.position}");
                if (d.GetComponent<PlayerLocation>().lapCount < 3) done = false;
            }
            if (done) return;
        }
        Assert.Fail("not every driver finished three laps in time");
    }

    [Fact]
    public void ChaserHuntsThePlayersPredictedPositionWhenCloseAhead()
    {
        var parts = RaceFixture.Race(_host, 4, 1);
        var chaser = parts.tracks[2].enemyCollection[0].GetComponent<VornAIController>();
        Assert.Equal(VornAIController.BehaviourType.ChaseTarget, chaser.behaviourType);
        parts.player.gameObject.AddComponent<VornAIController>();
        var body = parts.player.GetComponent<Rigidbody>();
        Assert.True(_host.RunUntil(() => chaser.huntingTarget && body.velocity.Length() > 15f, 30f), "the chaser never hunted the player");
        var player = parts.player.transform;
        var velocity = body.velocity;
        // The aim leads the player along its direction of travel.
        var lead = chaser.aimPoint - player.position;
        Assert.True(lead.Length() < 40f);
        Assert.True(Vector3.Dot(lead, velocity) >= 0f);
    }
}
