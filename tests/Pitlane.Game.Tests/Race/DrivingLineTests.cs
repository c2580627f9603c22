/*
 * Checks the geometry and speed planning of VornAIDrivingLine without a scene or a host. Circle
 * and Hairpins build closed laps whose lengths, curvatures and turns are known beforehand, and the
 * tests compare the line's answers with those values. Two tests instead compare with a plain
 * calculation written out here, and demand equal results with no tolerance, so a faster method may
 * not change even the last bit.
 */
namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Game.Kit;

/// <summary>The computer driver's line maths on plain node lists.</summary>
public class DrivingLineTests
{
    /// <summary>
    /// Nodes start at +Z and move towards +X, which is clockwise seen from above. The first node is
    /// not repeated at the end, as the line closes the lap itself.
    /// </summary>
    private static VornAIDrivingLine Circle(float radius, int nodes, bool clockwise = true)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < nodes; i++)
        {
            float a = MathF.Tau * i / nodes * (clockwise ? 1 : -1);
            list.Add(new Vector3(radius * MathF.Sin(a), 0, radius * MathF.Cos(a)));
        }
        return new VornAIDrivingLine(list);
    }

    /// <summary>A 600 m straight, a 40 m hairpin, and back.</summary>
    private static VornAIDrivingLine Hairpins()
    {
        var list = new List<Vector3>();
        for (int i = 0; i <= 12; i++) list.Add(new Vector3(0, 0, i * 50));
        // The arc leaves out its two ends, which the straights already supply, so no node is
        // doubled. The middle one, i = 2, lies at (40, 0, 640).
        for (int i = 1; i < 4; i++) { float a = MathF.PI * i / 4; list.Add(new Vector3(40 - 40 * MathF.Cos(a), 0, 600 + 40 * MathF.Sin(a))); }
        for (int i = 12; i >= 0; i--) list.Add(new Vector3(80, 0, i * 50));
        for (int i = 1; i < 4; i++) { float a = MathF.PI * i / 4; list.Add(new Vector3(40 + 40 * MathF.Cos(a), 0, -40 * MathF.Sin(a))); }
        return new VornAIDrivingLine(list);
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(150f, false)]
    public void CurvatureOfACircleIsOneOverItsRadiusSignedByTheTurn(float radius, bool clockwise)
    {
        // Nodes about 45 m apart: a radius of 60 m has a circumference of 377 m and gets 8 nodes.
        var line = Circle(radius, (int)(MathF.Tau * radius / 45f), clockwise);
        Assert.InRange(line.totalLength, MathF.Tau * radius * 0.98f, MathF.Tau * radius * 1.02f);
        // A step of 37 m does not match the node spacing, so samples fall on and between nodes at
        // varying places.
        for (float s = 0; s < line.totalLength; s += 37f)
        {
            float k = line.CurvatureAt(s);
            Assert.InRange(MathF.Abs(k) * radius, 0.93f, 1.07f);
            Assert.Equal(clockwise ? 1 : -1, MathF.Sign(k)); // clockwise seen from above is a right turn
        }
    }

    [Fact]
    public void SpeedLimitFallsBeforeTheHairpinNotInIt()
    {
        var line = Hairpins();
        const float grip = 1f, decel = 7f, top = 70f;
        float corner = VornAIDrivingLine.CornerSpeed(1f / 40f, grip);
        // Braking from 70 m/s at 7 m/s² takes 4900 / 14 = 350 m, and the hairpin is still 400 m
        // away, so the limit is exactly the top speed. At 560 m only 40 m are left.
        float early = line.SpeedLimit(200f, grip, decel, top);
        float late = line.SpeedLimit(560f, grip, decel, top);
        float inside = line.SpeedLimit(640f, grip, decel, top);
        Assert.Equal(top, early);
        Assert.True(late < 0.75f * top && late > corner);
        Assert.InRange(inside, corner * 0.85f, corner * 1.25f);
        // Braking at the planned rate from the limit at 500 m reaches the slowest point no faster than its limit.
        float slowestAt = 500f, slowest = top;
        // The bend is about 126 m long from 600 m on, so the scan covers all of it and some road
        // on both sides.
        for (float d = 500f; d < 760f; d += 2f)
        {
            float v = line.SpeedLimit(d, grip, decel, top);
            if (v < slowest) { slowest = v; slowestAt = d; }
        }
        Assert.InRange(slowest, corner * 0.85f, corner * 1.15f);
        float at = line.SpeedLimit(500f, grip, decel, top);
        // Speed squared falls by 2 * decel for each metre braked; the 5 percent of slack is on the
        // squared speed.
        Assert.True(at * at - 2 * decel * (slowestAt - 500f) <= slowest * slowest * 1.05f);
    }

    [Fact]
    public void ProjectionWithAHintStaysOnTheNearbyStretch()
    {
        var line = Hairpins();
        int hint = -1;
        float s = line.Project(new Vector3(3, 0, 300), ref hint);
        Assert.InRange(s, 295f, 305f);
        // The return straight is 80 m away: a car on the outward straight keeps its own part of the lap.
        float s2 = line.Project(new Vector3(30, 0, 350), ref hint);
        Assert.InRange(s2, 340f, 360f);
        // Ahead measures forwards only, so from 1 m to the start line is a lap less one metre.
        Assert.Equal(line.totalLength - 1f, line.Ahead(1f, 0f), 3);
    }

    [Fact]
    public void ApproachSpeedMeetsTheLimitWithConstantBraking()
    {
        Assert.Equal(20f, VornAIDrivingLine.ApproachSpeed(20f, 0f, 8f));
        // sqrt(20² + 2 * 8 * 50) = sqrt(1200), about 34.6 m/s.
        Assert.Equal(MathF.Sqrt(400f + 2 * 8f * 50f), VornAIDrivingLine.ApproachSpeed(20f, 50f, 8f), 3);
        Assert.True(float.IsPositiveInfinity(VornAIDrivingLine.CornerSpeed(0f, 1f)));
    }

    /// <summary>The speed plan read node by node, as it was first written: every sample looked up afresh.</summary>
    private static float SpeedLimitBySamples(VornAIDrivingLine line, float s, float grip, float decel, float top)
    {
        // Braking distance from top speed plus 20 m, capped at 600 m: 70 m/s at 7 m/s² gives 370
        // m. SpeedLimit must use the same horizon and the same 5 m steps to match.
        float horizon = MathF.Min(top * top / (2f * decel) + 20f, 600f);
        float limit = top;
        for (float d = 0f; d <= horizon; d += 5f)
        {
            float v = VornAIDrivingLine.ApproachSpeed(VornAIDrivingLine.CornerSpeed(line.CurvatureAt(s + d), grip), d, decel);
            if (v < limit) limit = v;
        }
        return limit;
    }

    [Theory]
    [InlineData(false)] // a 1.4 km lap: the horizon crosses the line's start
    [InlineData(true)]  // a 250 m lap: the horizon runs more than two laps ahead
    public void SpeedLimitWalkingTheStretchesMatchesLookingEachOneUp(bool shortLap)
    {
        var line = shortLap ? Circle(40f, 7) : Hairpins();
        // The fixed seed repeats the same 400 cases on each run, so a failure can be reproduced.
        var random = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            // Every fiftieth case sits on the start line, from -2 to 5 whole laps, where wrapping
            // is most delicate; the others spread from one lap before the start to two laps after
            // it.
            float s = i % 50 == 0 ? line.totalLength * (i / 50 - 2) : (float)(random.NextDouble() * 3 - 1) * line.totalLength;
            float grip = 0.6f + (float)random.NextDouble();
            float decel = 4f + 6f * (float)random.NextDouble();
            float top = 20f + 60f * (float)random.NextDouble();
            Assert.Equal(SpeedLimitBySamples(line, s, grip, decel, top), line.SpeedLimit(s, grip, decel, top));
        }
    }

    [Fact]
    public void WrapGivesTheRemainderOfALap()
    {
        var line = Hairpins();
        float lap = line.totalLength;
        // Includes both zeros, the largest float below a full lap, whole laps and negative
        // distances, where rounding or a sign could slip.
        float[] at = { 0f, -0f, 1e-7f, lap * 0.5f, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(lap) - 1), lap, lap + 3.7f, 2f * lap - 0.01f, 2f * lap, 5.5f * lap, -3f, -lap, -2.25f * lap };
        foreach (float s in at)
        {
            float r = s % lap;
            if (r < 0f) r += lap;
            // Comparing bits tells -0 from 0, which an ordinary comparison treats as equal. For
            // -lap the remainder is -0, which is not below zero, so no lap is added and -0 is
            // expected.
            Assert.Equal(BitConverter.SingleToInt32Bits(r), BitConverter.SingleToInt32Bits(line.Wrap(s)));
        }
    }
}
