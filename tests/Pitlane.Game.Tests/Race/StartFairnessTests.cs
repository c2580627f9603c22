namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Vehicle;
using Xunit.Abstractions;

/// <summary>
/// Starts as a new player makes them: standing still at "GO!", on the handbrake, flat out, late, or
/// stopping again. The computer drivers go round or wait; nobody is shoved, tipped or run off the road.
/// </summary>
public class StartFairnessTests
{
    private readonly ITestOutputHelper _out;
    public StartFairnessTests(ITestOutputHelper output) { _out = output; }

    public enum Player { StandStill, Handbrake, FlatOut, LateStart, StopAgain }

    /// <summary>Mode 1 levels on each track, with one to seven opponents.</summary>
    public static readonly int[][] LevelsByTrack =
    {
        new[] { 1, 2, 5, 10, 12, 15, 17 },
        new[] { 3, 6, 9, 14, 19, 24, 28 },
        new[] { 4, 8, 11, 13, 16, 21, 27 },
    };

    public const float Frame = 1f / 30f;

    /// <summary>What the player does in the starts that are checked: 7 levels × 3 = 21 starts per track.</summary>
    private static readonly Player[] Checked = { Player.StandStill, Player.Handbrake, Player.FlatOut };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TwentyOneStartsShoveNobodyTipNobodyAndKeepEveryoneOnTheRoad(int track)
    {
        var failures = new List<string>();
        foreach (int level in LevelsByTrack[track])
            foreach (Player player in Checked)
            {
                var r = Start(level, player);
                _out.WriteLine($"level {level} {player}: shoved {r.shoved:F2} m ({r.shovedCar}), tilt {r.tilt:F0} deg, computer drivers off the road {r.off:F1} m, player moved {r.playerMoved:F1} m, last driver {r.lastDriverAhead:F0} m ahead of the player");
                if (r.shoved > 1f) failures.Add($"level {level} {player}: {r.shovedCar} moved {r.shoved:F2} m by another car");
                if (r.tilt > 45f) failures.Add($"level {level} {player}: a car tipped {r.tilt:F0} degrees");
                // Waiting for ever behind the player would shove nobody either: they must go round.
                bool stops = player is Player.StandStill or Player.Handbrake or Player.StopAgain;
                if (stops && r.lastDriverAhead < 0f) failures.Add($"level {level} {player}: a computer driver is still {-r.lastDriverAhead:F0} m behind the player");
                if (r.off > 0f) failures.Add($"level {level} {player}: a car left the road by {r.off:F1} m");
            }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    public sealed class Outcome
    {
        public float shoved, tilt, off, playerMoved, lastDriverAhead = float.MaxValue;
        public string shovedCar = "";
    }

    /// <summary>One start: the countdown, then 10 s of race with the player doing <paramref name="player"/>.</summary>
    public static Outcome Start(int level, Player player)
    {
        using var host = RaceFixture.Host();
        var parts = RaceFixture.Race(host, 1, level);
        var layout = parts.tracks.Find(t => t != null && t.root.activeInHierarchy && t.enemyGroup.activeInHierarchy).layout;
        var cars = UnityLike.FindAll<CarController_Manager>();
        var meters = new List<ContactMeter>();
        foreach (var c in cars) meters.Add(c.gameObject.AddComponent<ContactMeter>());
        host.RunSeconds(6.05f, Frame);
        var outcome = new Outcome();
        var playerStart = parts.player.transform.position;
        var last = new Vector3[cars.Count];
        var shoved = new float[cars.Count];
        for (int i = 0; i < cars.Count; i++) last[i] = cars[i].transform.position;
        for (float t = 0f; t < 10f; t += Frame)
        {
            Drive(host.input, player, t);
            host.Frame(Frame);
            for (int i = 0; i < cars.Count; i++)
            {
                var p = cars[i].transform.position;
                if (meters[i].touchedCar) shoved[i] += Vector3.Distance(p, last[i]);
                meters[i].touchedCar = false;
                last[i] = p;
                if (shoved[i] > outcome.shoved) { outcome.shoved = shoved[i]; outcome.shovedCar = cars[i].gameObject.name; }
                float tilt = MathF.Acos(Math.Clamp(cars[i].transform.up.Y, -1f, 1f)) * 180f / MathF.PI;
                outcome.tilt = MathF.Max(outcome.tilt, tilt);
                // The player's car drives no line here: only the computer drivers must keep to the road.
                if (cars[i] == parts.player) continue;
                layout.Project(p, out float away);
                outcome.off = MathF.Max(outcome.off, away - layout.halfWidth);
            }
        }
        host.input.ReleaseAll();
        outcome.playerMoved = Vector3.Distance(playerStart, parts.player.transform.position);
        // How far the last computer driver is ahead of the player along the road.
        float playerS = layout.Project(parts.player.transform.position, out _);
        for (int i = 0; i < cars.Count; i++)
        {
            if (cars[i] == parts.player) continue;
            float ahead = layout.Wrap(layout.Project(cars[i].transform.position, out _) - playerS);
            if (ahead > layout.length * 0.5f) ahead -= layout.length;
            outcome.lastDriverAhead = MathF.Min(outcome.lastDriverAhead, ahead);
        }
        return outcome;
    }

    private static void Drive(InputState input, Player player, float t)
    {
        bool gas = player switch
        {
            Player.FlatOut => true,
            Player.LateStart => t > 2f,
            Player.StopAgain => t < 3f,
            _ => false,
        };
        input.SetKey(KeyCode.UpArrow, gas);
        // Stopping on the handbrake: the brake key would go on into reverse once the car stands.
        input.SetKey(KeyCode.Space, player == Player.Handbrake || player == Player.StopAgain && t >= 3f);
    }

    /// <summary>Notes when its car touches another car.</summary>
    public sealed class ContactMeter : Behaviour
    {
        public bool touchedCar;

        protected internal override void OnCollisionEnter(Collision collision) => Note(collision);
        protected internal override void OnCollisionStay(Collision collision) => Note(collision);

        private void Note(Collision collision)
        {
            if (collision.gameObject != null && collision.gameObject != gameObject && collision.gameObject.GetComponent<CarController_Manager>() != null)
                touchedCar = true;
        }
    }
}
