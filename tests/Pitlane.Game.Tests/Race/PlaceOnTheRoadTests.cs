/*
 * Moves five cars along the track by arithmetic, with the player passing a pack of four, and
 * compares the shown place with the order of the distances. Drivers and physics are switched off,
 * so the array s is the truth and Place copies it to the cars on each frame. The node counters are
 * set once to suit the new positions and must then keep up by themselves, since the ranking is
 * judged on what they count.
 */
namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Xunit.Abstractions;

/// <summary>The place shown follows the order of the cars on the road, through a scripted pass of a close pack.</summary>
public class PlaceOnTheRoadTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();
    private readonly ITestOutputHelper _out;

    public PlaceOnTheRoadTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _host.Dispose();

    public const float CarLength = 4.5f;

    [Theory]
    [InlineData(1, 0f)]    // track 1
    [InlineData(3, 1.5f)]  // track 2, the pack a little off the centre line
    [InlineData(4, -2f)]   // track 3
    public void ThePlaceShownAgreesWithTheRoadOrderThroughAPass(int level, float packLane)
    {
        var parts = RaceFixture.Race(_host, 1, level);
        // Just past GO: the release at 6 s would otherwise undo the kinematic flags set below.
        _host.RunSeconds(6.1f, RaceFixture.Frame);
        // The list may hold empty entries; the track in use is the one whose opponents are active.
        var track = parts.tracks.Find(t => t != null && t.enemyGroup.activeInHierarchy);
        var t = track.layout;
        var opponents = track.enemyCollection.FindAll(g => g.activeSelf);
        Assert.Equal(4, opponents.Count);
        var player = parts.player.transform;
        // The player is entry 0 here and in the arrays below; the opponents follow from 1.
        var all = new List<Pitlane.Engine.Core.Transform> { player };
        foreach (var o in opponents)
        {
            o.GetComponent<VornAIController>().enabled = false;
            all.Add(o.transform);
        }
        foreach (var c in all) c.GetComponent<Rigidbody>().isKinematic = true;

        // A close pack at 30 m/s, a car every 7 m in alternate lanes; the player 30 m behind at 34 m/s.
        float start = 300f;
        var s = new float[all.Count];
        var lane = new float[all.Count];
        var speed = new float[all.Count];
        s[0] = start - 30f; lane[0] = 0f; speed[0] = 34f;
        // The pack stands at 300, 307, 314 and 321 m, with odd entries 2.5 m left of packLane and
        // even ones 2.5 m right. Closing at 4 m/s, the player draws level with the last car after
        // 7.5 s and with the leader after 12.75 s, well within the 16 s run.
        for (int i = 1; i < all.Count; i++) { s[i] = start + 7f * (i - 1); lane[i] = packLane + (i % 2 == 0 ? 2.5f : -2.5f); speed[i] = 30f; }
        void Place()
        {
            for (int i = 0; i < all.Count; i++)
                all[i].SetPositionAndRotation(t.PointAt(s[i]) + t.RightAt(s[i]) * lane[i] + Vector3.UnitY * 0.6f, EulerMath.FromEuler(0f, t.YawAt(s[i]), 0f));
        }
        Place();
        // As if they had driven there: each counter heads for the node nearest its car, with every
        // node before it counted; it then counts on by itself as the cars move.
        foreach (var c in all)
        {
            var tracker = c.GetComponent<PlayerLocation>();
            int nearest = 0;
            for (int k = 1; k < tracker.Nodes.Count; k++)
                if (Vector3.Distance(tracker.Nodes[k].position, c.position) < Vector3.Distance(tracker.Nodes[nearest].position, c.position)) nearest = k;
            tracker.number = nearest;
            // The count goes down by one for each node passed, hence the minus sign.
            tracker.positionCount = -nearest;
        }
        // The cars stand still for this second, so the ranking can settle on the new positions
        // before any frame is judged.
        _host.RunSeconds(1f, RaceFixture.Frame);

        float sinceChange = 0f;
        int lastOrder = -1, checkedFrames = 0, wrong = 0;
        string firstWrong = null;
        for (float time = 0f; time < 16f; time += RaceFixture.Frame)
        {
            for (int i = 0; i < all.Count; i++) s[i] += speed[i] * RaceFixture.Frame;
            Place();
            _host.Frame(RaceFixture.Frame);
            int ahead = 0;
            float nearest = float.MaxValue;
            for (int i = 1; i < all.Count; i++)
            {
                if (s[i] > s[0]) ahead++;
                nearest = MathF.Min(nearest, MathF.Abs(s[i] - s[0]));
            }
            int order = ahead + 1;
            if (order != lastOrder) { lastOrder = order; sinceChange = 0f; }
            else sinceChange += RaceFixture.Frame;
            // Cars closer than one length overlap along the road, and a new order gets half a
            // second to show; neither case is judged.
            if (nearest <= CarLength || sinceChange < 0.5f) continue;
            checkedFrames++;
            if (parts.ranking.Playerpos != order)
            {
                wrong++;
                firstWrong ??= $"at {time:F2} s the road order is {order} but {parts.ranking.Playerpos} is shown (nearest car {nearest:F1} m)";
            }
        }
        _out.WriteLine($"level {level}: {checkedFrames} frames checked, {wrong} wrong; {firstWrong}");
        // Guards against a pass in which the skips above left hardly anything to compare.
        Assert.True(checkedFrames > 300, "the pass was too short to judge");
        Assert.True(wrong == 0, firstWrong);
        Assert.Equal("/ 5", parts.ranking.TotalPLayerUIText.text);
        // By the end the player has gained 64 m on a gap of 51 m, so it leads by 13 m.
        Assert.Equal(1, parts.ranking.Playerpos);
    }
}
