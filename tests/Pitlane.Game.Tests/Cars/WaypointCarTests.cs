/*
 * Tests the simple opponents on hand-placed nodes: CarRunning in detail, and Playermovement where
 * the two share the counting of nodes, laps and score. Nodes are laid first and the car is made
 * after them; a test then runs frames, moves the car or sends it into zones, and compares the
 * result with exact figures. IsAi decides whether a CarRunning drives itself, so it is set where
 * movement, speed or pitch matters and left alone where only the counting does. Speeds are held in
 * m/s, but top speeds are in km/h, hence the factor 5 / 18.
 */
namespace Pitlane.Game.Tests.Cars;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Game.Cars;

public class WaypointCarTests : CarsScene
{
    public static TheoryData<string, float, bool> ReachCases => new()
    {
        { nameof(CarRunning), 25f, false },
        { nameof(CarRunning), 24.99f, true },
        { nameof(Playermovement), 25f, false },
        { nameof(Playermovement), 24.99f, true },
    };

    /// <summary>Node index and progress score of either kind of simple opponent.</summary>
    private static (int number, int lap, int score) Progress(Behaviour car) => car switch
    {
        CarRunning c => (c.currentNode, c.lapcount, c.positionCount),
        Playermovement p => (p.number, p.lapCount, p.positionCount),
        _ => throw new ArgumentException(car.GetType().Name),
    };

    /// <summary>
    /// Any name other than CarRunning gives a Playermovement, so a misspelt kind in the test data
    /// would not fail here.
    /// </summary>
    private static Behaviour Parked(string kind, Vector3 at) => kind == nameof(CarRunning)
        ? Car<CarRunning>(at)
        : Car<Playermovement>(at);

    [Theory]
    [MemberData(nameof(ReachCases))]
    public void ANodeCountsAsReachedOnlyInsideTwentyFiveMetres(string kind, float distance, bool reached)
    {
        Nodes(new Vector3(0, 0, distance), new Vector3(0, 0, 300), new Vector3(0, 0, 600));
        var car = Parked(kind, Vector3.Zero);
        host.Frame(Dt);
        // The limit is strict: at exactly 25 m nothing changes. A reached node moves the index on
        // by one and lowers the score by one, so progress counts downwards.
        Assert.Equal(reached ? (1, 0, -1) : (0, 0, 0), Progress(car));
    }

    [Theory]
    [InlineData(nameof(CarRunning))]
    [InlineData(nameof(Playermovement))]
    public void ALapOverNNodesScoresNMinusOneAndWrapsWithoutScoring(string kind)
    {
        var square = new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 100), new Vector3(0, 0, 100) };
        Nodes(square);
        // Not driving itself: carried past the nodes, it still counts them.
        var car = Parked(kind, new Vector3(0, 0, -50));
        // The sides are 100 m and the start is 50 m short of the first node, so each placement
        // reaches just the node it stands on. Each lap scores three nodes, and the fourth arrival
        // sets the index back to 0 and adds a lap instead. Two laps therefore give 2 * -3 = -6.
        for (int lap = 0; lap < 2; lap++)
            foreach (var node in square)
            {
                car.transform.position = node;
                host.Frame(Dt);
            }
        Assert.Equal((0, 2, -6), Progress(car));
    }

    [Fact]
    public void WithoutAWaypointContainerItNeitherMovesNorCounts()
    {
        // The car is set to drive itself, so it stands still for want of nodes and not because
        // driving is off.
        var car = Car<CarRunning>(Vector3.Zero, c => c.IsAi = true);
        host.RunFrames(30, Dt);
        Assert.Empty(car.Nodes);
        Assert.Equal(Vector3.Zero, car.transform.position);
        Assert.Equal(0, car.positionCount);
    }

    [Fact]
    public void NodesAreTheLiveTransformsBelowTheFirstLiveContainerInHierarchyOrder()
    {
        var hidden = Nodes(new Vector3(5, 0, 0));
        hidden.gameObject.SetActive(false);
        var live = Nodes(new Vector3(0, 0, 50), new Vector3(0, 0, 100));
        var nested = new GameObject("sub node", live.transform.GetChild(0));
        var off = new GameObject("switched off", live.transform);
        off.SetActive(false);
        var car = Car<CarRunning>(Vector3.Zero);
        // A nested node comes straight after its parent and before the parent's next sibling. The
        // hidden container is passed over although it was made first, and the switched-off child
        // is left out.
        Assert.Equal(new[] { live.transform.GetChild(0), nested.transform, live.transform.GetChild(1) }, car.Nodes);
    }

    [Fact]
    public void DrawsItsTopSpeedAndStepWithinTheirRanges()
    {
        Nodes(new Vector3(0, 0, 500));
        // The values are drawn at random, so many cars are made to give an out-of-range draw a
        // chance to show.
        for (int i = 0; i < 300; i++)
        {
            var car = Car<CarRunning>(Vector3.Zero);
            Assert.InRange(car.TopSpeed, 100f, 150f);
            Assert.InRange(car.SpeedAcc, 0.02f, 0.05f);
            Assert.Equal(car.TopSpeed * 5 / 18, car.normalspeed, 4);
        }
    }

    [Fact]
    public void RunsStraightAtItsNodeWhileItsBodyTurnsAtHalfItsSpeedInKmhPerSecond()
    {
        // The node is off to the right; the car faces straight ahead.
        Nodes(new Vector3(300, 0, 300), new Vector3(0, 0, 900));
        var car = Car<CarRunning>(Vector3.Zero, c => c.IsAi = true);
        car.CurrentSpeed = car.normalspeed = 20f; // 72 km/h: turns 36 degrees a second
        host.Frame(Dt);
        var p = car.transform.position;
        // The node lies at 45 degrees, so equal X and Z show that the car heads straight for it,
        // even though the body has barely begun to turn. Movement does not wait for the facing.
        Assert.Equal(p.X, p.Z, 4);
        Assert.Equal(20f * Dt, p.Length(), 3);
        Assert.Equal(36f * Dt, car.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void SpeedsUpBySpeedAccPerFrameToItsCruisingSpeed()
    {
        Nodes(new Vector3(0, 0, 5000));
        var car = Car<CarRunning>(Vector3.Zero, c => c.IsAi = true);
        host.Frame(Dt);
        Assert.Equal(car.SpeedAcc, car.CurrentSpeed, 5);
        host.Frame(0.1f); // not scaled by frame time
        Assert.Equal(2 * car.SpeedAcc, car.CurrentSpeed, 5);
        // The slowest case is a top speed of 150 km/h, about 41.7 m/s, with steps of 0.02: some
        // 2,084 frames, so 3,000 are enough.
        host.RunFrames(3000, Dt);
        // A step is added whenever the speed is below cruising speed, so the last one may
        // overshoot by up to one SpeedAcc.
        Assert.InRange(car.CurrentSpeed, car.normalspeed, car.normalspeed + car.SpeedAcc);
    }

    [Fact]
    public void BrakeZonesSlowItToAThirdOfItsCruisingSpeedAndItRecoversOnLeaving()
    {
        Nodes(new Vector3(0, 0, 5000));
        var car = Car<CarRunning>(Vector3.Zero, c => c.IsAi = true);
        host.Frame(Dt);
        float third = car.normalspeed / 3;
        // Braking takes off two SpeedAcc a frame while the speed is above the third. From three
        // steps over it, the first frame leaves one over and the second one under, where the speed
        // holds. After the zone, one normal step brings it to exactly the third.
        car.CurrentSpeed = third + 3 * car.SpeedAcc;
        var zone = Zone();
        Enters(car, zone);
        Assert.True(car.Isbrake);

        host.Frame(Dt);
        Assert.Equal(third + car.SpeedAcc, car.CurrentSpeed, 4);
        host.Frame(Dt);
        Assert.Equal(third - car.SpeedAcc, car.CurrentSpeed, 4);
        host.RunFrames(10, Dt); // at or below the third it holds
        Assert.Equal(third - car.SpeedAcc, car.CurrentSpeed, 4);

        Leaves(car, zone);
        host.Frame(Dt);
        Assert.Equal(third, car.CurrentSpeed, 4);
    }

    [Fact]
    public void LeavingEitherOfTwoOverlappingZonesEndsBraking()
    {
        Nodes(new Vector3(0, 0, 5000));
        var car = Car<CarRunning>(Vector3.Zero, c => c.IsAi = true);
        // Braking is a single flag and not a count of zones, so leaving the first ends it while
        // the car is still inside the second.
        Collider a = Zone(), b = Zone();
        Enters(car, a);
        Enters(car, b);
        Leaves(car, a);
        Assert.False(car.Isbrake);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("FinalTrigger")]
    public void VolumesWithOtherTagsDoNotBrake(string tag)
    {
        Nodes(new Vector3(0, 0, 5000));
        var car = Car<CarRunning>(Vector3.Zero, c => c.IsAi = true);
        Enters(car, Zone(tag));
        Assert.False(car.Isbrake);
    }

    [Fact]
    public void ChasingModeEndsBrakingAtOnceAndIgnoresZonesUntilSwitchedOff()
    {
        Nodes(new Vector3(0, 0, 5000));
        var car = Car<CarRunning>(Vector3.Zero, c => c.IsAi = true);
        var zone = Zone();
        Enters(car, zone);
        // A wrong cruising speed is planted so that the restored value can be told apart from one
        // that was never touched.
        car.normalspeed = 1f;
        car.Speedvariation();
        Assert.False(car.Isbrake);
        Assert.Equal(car.TopSpeed * 5 / 18, car.normalspeed, 4);

        Enters(car, zone);
        Assert.False(car.Isbrake);
        // Speedvariation is a toggle: this second call switches chasing off, so zones work again,
        // and the third call below switches it back on.
        car.Speedvariation();
        Assert.False(car.chasing);
        Enters(car, zone);
        Assert.True(car.Isbrake);
        car.Speedvariation();
        Enters(car, zone); // ignored again
        Leaves(car, zone);
        Assert.False(car.Isbrake);
    }

    /// <summary>
    /// The pitch is 1 + speed in m/s / k, where k shrinks as the speed nears the top speed. At 45
    /// of 100 km/h the speed is 12.5 m/s and k is 5, giving 12.5 / 5 + 1 = 3.5.
    /// </summary>
    [Theory]
    [InlineData(120f, 20f, 1.694f)]   // k 8: below a fifth of top speed
    [InlineData(100f, 22f, 1.873f)]   // k 7: below a quarter
    [InlineData(100f, 30f, 2.389f)]   // k 6: below a third
    [InlineData(100f, 45f, 3.5f)]     // k 5: below a half
    [InlineData(100f, 60f, 5.167f)]   // k 4: half and above
    [InlineData(120f, 120f, 9.333f)]  // well past what a device plays; the audio source limits it
    public void EnginePitchFollowsSpeedInStepsOfTopSpeed(float topSpeed, float kmh, float pitch)
    {
        Nodes(new Vector3(0, 0, 5000));
        var car = Car<CarRunning>(Vector3.Zero, c => c.IsAi = true);
        car.TopSpeed = topSpeed;
        car.CurrentSpeed = car.normalspeed = kmh * 5 / 18; // no speed step this frame
        host.Frame(Dt);
        Assert.Equal(pitch, car.CarSoundvfx.pitch, 3);
    }

    [Fact]
    public void ACarThatIsNotAiOnlyCounts()
    {
        Nodes(new Vector3(0, 0, 500));
        var wheel = new GameObject("wheel").transform;
        var car = Car<CarRunning>(Vector3.Zero, c => c.wheels.Add(wheel));
        // Given a speed, a driving car would move, change speed, turn its wheels and set its
        // pitch. With IsAi left unset, none of these may happen.
        car.CurrentSpeed = 10f;
        float pitch = car.CarSoundvfx.pitch;
        host.RunFrames(10, Dt);
        Assert.Equal(Vector3.Zero, car.transform.position);
        Assert.Equal(10f, car.CurrentSpeed);
        Assert.Equal(pitch, car.CarSoundvfx.pitch);
        Assert.Equal(Quaternion.Identity, wheel.localRotation);
    }
}
