/*
 * Checks a balloon's flight: the ranges its climb speed and height are drawn from, its turns
 * between climbing and sinking, and its spin. The tests use the bare scene from CarsScene and step
 * it in frames of a sixtieth of a second. Speed and height differ per balloon, so expected
 * positions are worked out from the values read after a first frame.
 */
namespace Pitlane.Game.Tests.Cars;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Game.Cars;

public class DecorationTests : CarsScene
{
    /// <summary>
    /// The flag is set in the setup callback, which Car calls before it activates the object, so
    /// the balloon starts with it.
    /// </summary>
    private static BallonMoving Balloon(Vector3 at, bool sinking = false) =>
        Car<BallonMoving>(at, b => b.apnijaghapepahucha = sinking, withSound: false);

    [Fact]
    public void DrawsItsClimbSpeedAndHeightWithinTheirRanges()
    {
        // The values are random, so many balloons are drawn; each is destroyed before the next is
        // made.
        for (int i = 0; i < 300; i++)
        {
            var b = Balloon(Vector3.Zero);
            host.Frame(Dt);
            Assert.InRange(b.climbSpeed, 2f, 3.5f);
            Assert.InRange(b.flyRange, 30f, 70f);
            EngineObject.DestroyImmediate(b.gameObject);
        }
    }

    [Fact]
    public void ClimbsAlongASlantToItsHeightThenSinksBackAndClimbsAgain()
    {
        var start = new Vector3(7, 20, 50);
        var b = Balloon(start);
        host.Frame(Dt);
        float step = b.climbSpeed * Dt, top = start.Y + b.flyRange;
        float highest = float.MinValue, lowest = float.MaxValue;
        bool wentDown = false, cameBackUp = false;
        float last = b.transform.position.Y;
        // Ninety seconds are enough for the slowest case: 70 m at 2 m/s takes 35 s up and 35 s
        // down.
        for (int i = 0; i < 60 * 90; i++)
        {
            host.Frame(Dt);
            var p = b.transform.position;
            Assert.Equal(7f, p.X);
            // Height and Z grow by the same amount, a slant of 45 degrees, while X stays fixed.
            Assert.Equal(p.Y - start.Y, p.Z - start.Z, 1e-3);
            highest = MathF.Max(highest, p.Y);
            if (p.Y < last) wentDown = true;
            // The lowest point counts only once the descent has begun, or the start of the climb
            // would be taken for it.
            if (wentDown) lowest = MathF.Min(lowest, p.Y);
            if (wentDown && p.Y > last) cameBackUp = true;
            if (cameBackUp) break;
            last = p.Y;
        }
        Assert.True(cameBackUp);
        // The turning points are tested on the height before each move.
        Assert.InRange(highest, top, top + step + 1e-3f);
        Assert.InRange(lowest, start.Y - 2 * step - 1e-3f, start.Y);
    }

    [Fact]
    public void StartingAsSinkingItGoesDownTwoStepsThenClimbs()
    {
        var start = new Vector3(0, 30, 0);
        var b = Balloon(start, sinking: true);
        var heights = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            host.Frame(Dt);
            heights.Add(b.transform.position.Y);
        }
        float step = b.climbSpeed * Dt;
        // At a speed of 3 the step is 0.05, so the heights are 29.95, 29.90, 29.95 and 30.
        Assert.Equal(new[] { 30 - step, 30 - 2 * step, 30 - step, 30f }, heights, new Near(1e-3f));
        Assert.False(b.apnijaghapepahucha);
    }

    [Fact]
    public void SpinsAboutItsOwnZAxis()
    {
        var b = Balloon(Vector3.Zero);
        b.transform.eulerAngles = new Vector3(0, 90, 0);
        host.RunFrames(60, Dt);
        var e = b.transform.localEulerAngles;
        Assert.Equal(90f, e.Y, 2);
        // Sixty frames make one second, so the spin is 10 degrees per second, and the yaw of 90
        // stays as set.
        Assert.Equal(10f, e.Z, 1);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, so a constant is
        /// returned.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
