namespace Pitlane.Game.Tests.Flows;

using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Physics;
using Pitlane.Game.Race;
using Pitlane.Game.Tests.Race;
using Xunit.Abstractions;

/// <summary>
/// A new player who drives badly still gets to the end of the race: throttle held all the way,
/// steering only once more than 4 m off the line and then at full lock, and R after 3 s below 10 km/h.
/// </summary>
public class NoviceDriverTests
{
    private readonly ITestOutputHelper _out;
    public NoviceDriverTests(ITestOutputHelper output) { _out = output; }

    public const float Frame = 1f / 30f;
    public const float OffTheLine = 4f;
    public const float Crawl = 10f / 3.6f;
    public const float WaitBeforeRescue = 3f;

    public sealed record Outcome(bool finished, bool won, float raceSeconds, int rescues, float longestStuck, int place, float distance);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    public void ANoviceReachesTheEndWithoutBeingStuck(int mode, int level)
    {
        var r = Drive(mode, level, 150f);
        _out.WriteLine($"mode {mode} level {level}: {(r.finished ? r.won ? "won" : "lost" : "did not finish")} after {r.raceSeconds:F1} s, " +
            $"{r.rescues} rescues, longest stuck {r.longestStuck:F1} s, place {r.place}, {r.distance:F0} m");
        Assert.True(r.finished, $"the race never ended ({r.raceSeconds:F0} s)");
        Assert.True(r.longestStuck <= 5f, $"stuck for {r.longestStuck:F1} s");
    }

    public static Outcome Drive(int mode, int level, float limit)
    {
        using var host = RaceFixture.Host();
        var parts = RaceFixture.Race(host, mode, level);
        var track = parts.tracks.Find(t => t != null && t.waypointGroup.activeInHierarchy).layout;
        var car = parts.player;
        var body = car.GetComponent<Rigidbody>();
        var input = host.input;
        host.RunSeconds(6.05f, Frame);
        float slow = 0f, stuck = 0f, longest = 0f, time = 0f;
        bool pressed = false;
        for (; time < limit && !parts.results.isGameOver; time += Frame)
        {
            input.SetKey(KeyCode.UpArrow, true);
            // Off the line by more than 4 m: full lock back towards it; otherwise hands off the wheel.
            var p = car.transform.position;
            float s = track.Project(p, out float off);
            float side = Vector3.Dot(p - track.PointAt(s), track.RightAt(s));
            bool steer = off > OffTheLine;
            input.SetKey(KeyCode.LeftArrow, steer && side > 0f);
            input.SetKey(KeyCode.RightArrow, steer && side < 0f);
            // R after 3 s below 10 km/h; the key goes up again in the next frame.
            bool rescuing = parts.rescue.rescuing;
            float speed = body.velocity.Length();
            slow = speed < Crawl && !rescuing ? slow + Frame : 0f;
            stuck = speed < Crawl && !rescuing ? stuck + Frame : 0f;
            longest = MathF.Max(longest, stuck);
            bool press = !pressed && slow >= WaitBeforeRescue;
            input.SetKey(KeyCode.R, press);
            pressed = press;
            if (press) slow = 0f;
            host.Frame(Frame);
            if (parts.rescue.rescuing) stuck = 0f;
        }
        input.ReleaseAll();
        return new Outcome(parts.results.isGameOver, parts.results.isGameOver && !parts.results.isLoss, time, parts.rescue.rescues, longest,
            parts.ranking.Playerpos, parts.distance.travelled);
    }
}
