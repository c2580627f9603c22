namespace Pitlane.Game.Tests.Vehicle;

using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Input;
using Pitlane.Engine.Physics;
using Pitlane.Game.Race;
using Xunit.Abstractions;

/// <summary>Each level of the garage's control upgrade makes the car corner harder and settle sooner, measured on flat ground.</summary>
public class ControlUpgradeTests(ITestOutputHelper output)
{
    /// <summary>What one level gives: the best lateral acceleration at full lock, and how long a swerve takes to die out.</summary>
    public readonly record struct Handling(float lateralGrip, float settleSeconds);

    private const float Dt = VehicleTestBed.Dt;

    public static Handling Measure(int level)
    {
        return new Handling(LateralGrip(level), LaneChangeSettle(level));
    }

    private static VehicleTestBed UpToSpeed(int level, float kmh)
    {
        var bed = new VehicleTestBed();
        // As in a race: after the car has woken with its behaviour preset.
        PlayerSpawing.ApplyControlUpgrade(bed.car, level);
        bed.Seconds(1.5f);
        bed.Key(KeyCode.UpArrow, true);
        bed.Until(() => bed.car.speed >= kmh, 20f);
        return bed;
    }

    /// <summary>Full lock at 70 km/h with the throttle held: the highest speed × yaw rate over half-second windows, in m/s².</summary>
    private static float LateralGrip(int level)
    {
        using var bed = UpToSpeed(level, 70f);
        var body = bed.car.GetComponent<Rigidbody>();
        bed.Key(KeyCode.RightArrow, true);
        var samples = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            bed.Frames(1);
            samples.Add(body.velocity.Length() * MathF.Abs(body.angularVelocity.Y));
        }
        float best = 0f;
        for (int i = 0; i + 30 <= samples.Count; i++) best = MathF.Max(best, samples.Skip(i).Take(30).Average());
        return best;
    }

    /// <summary>At 80 km/h: half a second of left, half a second of right, then hands off; seconds until yaw and side slip stay calm for 0.3 s.</summary>
    private static float LaneChangeSettle(int level)
    {
        using var bed = UpToSpeed(level, 80f);
        var body = bed.car.GetComponent<Rigidbody>();
        bed.Key(KeyCode.LeftArrow, true);
        bed.Seconds(0.5f);
        bed.Key(KeyCode.LeftArrow, false);
        bed.Key(KeyCode.RightArrow, true);
        bed.Seconds(0.5f);
        bed.Key(KeyCode.RightArrow, false);
        int calm = 0;
        for (int frame = 1; frame <= 600; frame++)
        {
            bed.Frames(1);
            var local = Vector3.Transform(body.velocity, Quaternion.Inverse(bed.car.transform.rotation));
            bool still = MathF.Abs(body.angularVelocity.Y) < 0.05f && MathF.Abs(local.X) < 0.3f;
            calm = still ? calm + 1 : 0;
            if (calm * Dt >= 0.3f) return (frame - calm) * Dt;
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void EveryLevelCornersHarderAndSettlesNoLater()
    {
        var levels = Enumerable.Range(0, PlayerSpawing.MaxControlLevel + 1).ToArray();
        var figures = levels.Select(Measure).ToArray();
        for (int i = 0; i < levels.Length; i++)
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "level {0,2}: lateral grip {1:F2} m/s², lane change settles in {2:F2} s",
                levels[i], figures[i].lateralGrip, figures[i].settleSeconds));
        for (int i = 1; i < levels.Length; i++)
        {
            Assert.True(figures[i].lateralGrip > figures[i - 1].lateralGrip, $"level {levels[i]} should grip harder than level {levels[i - 1]}");
            Assert.True(figures[i].settleSeconds <= figures[i - 1].settleSeconds, $"level {levels[i]} should settle no later than level {levels[i - 1]}");
        }
        Assert.True(figures[^1].lateralGrip > figures[0].lateralGrip * 1.15f, "the top level is a clear step up");
        Assert.True(figures[^1].settleSeconds < figures[0].settleSeconds * 0.85f, "the top level settles clearly sooner");
    }
}
