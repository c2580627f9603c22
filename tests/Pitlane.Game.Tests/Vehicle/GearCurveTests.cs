/*
 * Checks the speed tables and torque curves that SetTorqueCurves builds from maxspeed and
 * totalGears. Most tests call it directly on a car whose object is inactive, so nothing else has
 * set the car up first. The test that raises maxspeed uses a running test bed instead, because
 * there the car itself has to notice the change during a frame. The remaining tests cover what is
 * kept when generation is switched off and what happens with a gear count of zero or less.
 */
namespace Pitlane.Game.Tests.Vehicle;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Mathematics;
using Pitlane.Game.Vehicle;
using Pitlane.Game;

public class GearCurveTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case, so the host exists before a
    /// test makes its car and is disposed after it.
    /// </summary>
    private readonly GameHost _host = GameBootstrap.CreateHost("");

    public void Dispose() => _host.Dispose();

    /// <summary>A controller that has not woken: SetTorqueCurves can be called on it directly.</summary>
    private static CarController_Manager Unwoken() => new GameObject("car", null, false).AddComponent<CarController_Manager>();

    /// <summary>
    /// The figures fit a maxspeed of 220. Gear limits are equal steps up to 1.1 times that: 242 / 6
    /// = 40.33 for gear 0, 80.67 for gear 1. Targets are 0.85 of 220 in the same steps: 187 / 6 =
    /// 31.17. From gear 1 up, the third key sits at 220 * (gear + 1) / 6 and the last at twice that
    /// time.
    /// </summary>
    public static TheoryData<int, float, float, float[]> DefaultGears => new()
    {
        // gear, maxSpeedForGear, targetSpeedForGear (NaN for the top gear), curve keys as time, value pairs
        { 0, 40.33f, 31.17f, new[] { 0f, 2f, 8.07f, 2.5f, 40.33f, 0f } },
        { 1, 80.67f, 62.33f, new[] { 0f, 0.683f, 18.33f, 0.917f, 73.33f, 0.15f, 146.67f, -3f } },
        { 2, 121f, 93.5f, new[] { 0f, 0.525f, 36.67f, 0.833f, 110f, 0.15f, 220f, -3f } },
        { 3, 161.33f, 124.67f, new[] { 0f, 0.367f, 55f, 0.75f, 146.67f, 0.15f, 293.33f, -3f } },
        { 4, 201.67f, 155.83f, new[] { 0f, 0.208f, 73.33f, 0.667f, 183.33f, 0.15f, 366.67f, -3f } },
        { 5, 242f, float.NaN, new[] { 0f, 0.05f, 91.67f, 0.583f, 220f, 0.15f, 440f, -3f } },
    };

    [Theory]
    [MemberData(nameof(DefaultGears))]
    public void DefaultCarGetsTheStockTablesAndCurveKeys(int gear, float maxSpeed, float target, float[] keys)
    {
        var car = Unwoken();
        car.SetTorqueCurves();

        Assert.Equal(6, car.maxSpeedForGear.Length);
        Assert.Equal(5, car.targetSpeedForGear.Length);
        Assert.Equal(maxSpeed, car.maxSpeedForGear[gear], 0.01f);
        // There is one target fewer than there are gears, so index 5 would be out of range for the
        // top gear; its NaN row skips the lookup.
        if (!float.IsNaN(target)) Assert.Equal(target, car.targetSpeedForGear[gear], 0.01f);

        var curve = car.engineTorqueCurve[gear];
        // The keys are flattened pairs, so six numbers mean three keys; key k has its time at 2k
        // and its value at 2k + 1.
        Assert.Equal(keys.Length / 2, curve.length);
        for (int k = 0; k < curve.length; k++)
        {
            Assert.Equal(keys[2 * k], curve[k].time, 0.01f);
            Assert.Equal(keys[2 * k + 1], curve[k].value, 0.001f);
        }
    }

    [Fact]
    public void CurvesAreClampedAtBothEndsAndDoNotOvershootTheirPeak()
    {
        var car = Unwoken();
        car.SetTorqueCurves();
        var first = car.engineTorqueCurve[0];
        var top = car.engineTorqueCurve[5];

        // Outside its keys a curve holds its end value: 2 before time 0, 0 past 40.33, and -3 for
        // the top gear past 440.
        Assert.Equal(2f, first.Evaluate(-30f), 0.0001f);
        Assert.Equal(0f, first.Evaluate(500f), 0.0001f);
        Assert.Equal(-3f, top.Evaluate(1000f), 0.0001f);
        // The replaced first key is flat: the curve leaves it level.
        Assert.Equal(0f, first[0].outTangent);

        float highest = float.MinValue;
        for (float s = 0f; s <= 40.33f; s += 0.25f) highest = MathF.Max(highest, first.Evaluate(s));
        // The peak key is 2.5 at 8.07, and the nearest sample is at 8.0, so the lower bound allows
        // for narrowly missing it. The upper bound leaves room only for rounding, so a bulge above
        // the key fails.
        Assert.InRange(highest, 2.49f, 2.5001f);
        // Smooth: no jump between neighbouring speeds anywhere on a curve.
        for (float s = 0f; s < 440f; s += 0.5f)
            Assert.True(MathF.Abs(top.Evaluate(s + 0.5f) - top.Evaluate(s)) < 0.05f, $"jump at {s} km/h");
    }

    [Fact]
    public void RaisingMaxspeedDuringPlayRebuildsTheCurvesAndDropsToFirstGear()
    {
        using var bed = new VehicleTestBed(holdStill: true);
        var car = bed.car;
        bed.Frames(3);
        var first = car.engineTorqueCurve[0];
        float oldEnd = first[first.length - 1].time;
        // Gear and direction are both moved off their starting values so that the rebuild can be
        // seen to reset the first and leave the second alone.
        car.currentGear = 3;
        car.direction = -1;

        car.maxspeed = 720f;
        // The test does not call SetTorqueCurves here; one frame must be enough for the car to
        // pick up the new maxspeed.
        bed.Frames(1);

        // First gear's curve now runs out at the new first-gear top speed.
        first = car.engineTorqueCurve[0];
        Assert.NotEqual(oldEnd, first[first.length - 1].time);
        Assert.Equal(car.maxSpeedForGear[0], first[first.length - 1].time);
        Assert.Equal(0, car.currentGear);
        Assert.Equal(-1, car.direction);
        // 720 * 1.1 = 792, split over six gears, gives steps of 132.
        Assert.Equal(new[] { 132f, 264f, 396f, 528f, 660f, 792f }, car.maxSpeedForGear.Select(v => MathF.Round(v, 2)));
    }

    [Fact]
    public void DesignerCurvesAndTargetsSurviveWhenGenerationIsOff()
    {
        var car = Unwoken();
        var designed = new[] { new AnimationCurve(new Keyframe(0, 1)), new AnimationCurve(new Keyframe(0, 1)), new AnimationCurve(new Keyframe(0, 1)) };
        car.autoGenerateGearCurves = false;
        car.autoGenerateTargetSpeedsForChangingGear = false;
        car.totalGears = 3;
        car.engineTorqueCurve = designed;
        car.targetSpeedForGear = new[] { 50f, 100f };
        car.currentGear = 2;

        car.SetTorqueCurves();
        car.maxspeed = 300f;
        // The second call follows a changed maxspeed, which with generation on would replace the
        // curves and drop to gear 0; here both must stay.
        car.SetTorqueCurves();

        Assert.Same(designed, car.engineTorqueCurve);
        Assert.Equal(2, car.currentGear);
        Assert.Equal(new[] { 50f, 100f }, car.targetSpeedForGear);
        // The speed limits are still recalculated with generation off: 300 * 1.1 = 330 for the
        // last of three gears.
        Assert.Equal(330f, car.maxSpeedForGear[2], 0.01f);

        // A new gear count resizes the targets, zeroed.
        car.totalGears = 4;
        car.SetTorqueCurves();
        // Four gears need three targets; the old array held two, so its 50 and 100 are not carried
        // over.
        Assert.Equal(new[] { 0f, 0f, 0f }, car.targetSpeedForGear);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void NoGearsIsAnErrorAndLeavesOneGear(int gears)
    {
        var car = Unwoken();
        car.totalGears = gears;
        // Has to exist before the call below, or the error would be logged with nothing recording
        // it.
        using var log = new LogRecorder();

        car.SetTorqueCurves();

        Assert.Contains("You are trying to set your vehicle gear to 0 or below! Why you trying to do this???", log.Errors);
        Assert.Equal(1, car.totalGears);
        Assert.Single(car.maxSpeedForGear);
        Assert.Empty(car.targetSpeedForGear);
        // The single remaining gear takes the whole range, 242, and with no gear to change up to
        // the target list is empty.
        Assert.Equal(242f, car.maxSpeedForGear[0], 0.01f);
    }
}
