/*
 * Checks AnimationCurve's key handling and its evaluation: insertion order, end values, automatic
 * and given tangents, and the empty curve. Each test builds a small curve and compares sampled
 * values or the stored keys.
 */
namespace Pitlane.Engine.Tests.Mathematics;

using Pitlane.Engine.Mathematics;

public class AnimationCurveTests
{
    [Fact]
    public void KeysStayInTimeOrderAndATakenTimeIsRefused()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(5f, 1f));
        // `AddKey` returns the index at which the key landed, so time 1 goes in front of 5 at
        // index 0. A time already taken gives -1 and leaves the old value in place.
        Assert.Equal(0, curve.AddKey(1f, 3f));
        Assert.Equal(1, curve.AddKey(3f, 2f));
        Assert.Equal(-1, curve.AddKey(3f, 9f));
        Assert.Equal(new[] { 1f, 3f, 5f }, curve.keys.Select(k => k.time));
        Assert.Equal(2f, curve.Evaluate(3f));
    }

    [Theory]
    [InlineData(-10f, 4f)]
    [InlineData(0f, 4f)]
    [InlineData(10f, -1f)]
    [InlineData(1000f, -1f)]
    public void OutsideItsKeysTheCurveHoldsTheEndValues(float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 4f));
        curve.AddKey(4f, 6f);
        curve.AddKey(10f, -1f);
        Assert.Equal(expected, curve.Evaluate(time));
    }

    [Fact]
    public void AutomaticTangentsAreSmoothAndDoNotOvershootAPeak()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f));
        curve.AddKey(10f, 5f);
        curve.AddKey(20f, 0f);
        float highest = float.MinValue, lastSlope = float.NaN;
        // Stopping short of 20 keeps the sample at t + 0.01 inside the last key. Straight lines
        // between these keys would turn from slope 0.5 to -0.5 at the peak, a jump of 1 that the
        // 0.2 limit catches.
        for (float t = 0f; t < 19.95f; t += 0.05f)
        {
            highest = MathF.Max(highest, curve.Evaluate(t));
            float slope = (curve.Evaluate(t + 0.01f) - curve.Evaluate(t)) / 0.01f;
            if (!float.IsNaN(lastSlope)) Assert.True(MathF.Abs(slope - lastSlope) < 0.2f, $"kink at {t}");
            lastSlope = slope;
        }
        Assert.Equal(5f, highest, 0.001f);
        Assert.Equal(0f, curve[1].inTangent);
    }

    [Fact]
    public void MovingAKeyKeepsItsGivenTangentsAndEmptyCurvesReadZero()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f));
        curve.AddKey(10f, 0f);
        // This key brings its own flat tangents, and moving it must not replace them with
        // automatic ones, which could slope towards the key at 10.
        curve.MoveKey(0, new Keyframe(0f, 2f, 0f, 0f));
        Assert.Equal((2f, 0f), (curve[0].value, curve[0].outTangent));
        Assert.Equal(2f, curve.Evaluate(0f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }
}
