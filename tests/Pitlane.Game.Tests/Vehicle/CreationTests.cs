/*
 * Checks what a car looks like once it has been set up: the values a behaviour preset writes over
 * the car's own, the wheel colliders made from the wheel models, and the events raised when cars
 * spawn or go away. Most tests build a VehicleTestBed, passing one delegate that sets fields on
 * the car and another that picks the settings, and then read bed.car back. The rest create a bare
 * host or read CarPaintTextures directly. The spawn and destroy events are static, so tests that
 * subscribe must unsubscribe in a finally block.
 */
namespace Pitlane.Game.Tests.Vehicle;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Content.Meshes;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;
using Pitlane.Game;

/// <summary>What a car does when it is created, enabled and destroyed: presets, wheels, announcements.</summary>
public class CreationTests
{
    [Fact]
    public void CustomPresetChangesNothing()
    {
        using var bed = new VehicleTestBed(c =>
        {
            c.steerHelperLinearVelStrength = 0.01f;
            c.antiRollFrontHorizontal = 12f;
            c.gearShiftingDelay = 2f;
            c.ABS = false;
        }, settings: s => s.behaviorType = VornSettings.BehaviorType.Custom);
        var car = bed.car;
        // TCS is not set above, so the expected true is the car's own default. The arcade presets
        // would have turned both ABS and TCS off.
        Assert.Equal((0.01f, 12f, 2f, false, true), (car.steerHelperLinearVelStrength, car.antiRollFrontHorizontal, car.gearShiftingDelay, car.ABS, car.TCS));
    }

    [Fact]
    public void RacingPresetTurnsTheHelpersOnAndStiffensTheBars()
    {
        // The starting values lie on both sides of the results: the angular strength has to come
        // down from 3 to 1, while the traction strength has to rise from 0 to 0.25 and the rear
        // bar from 500 to 10000.
        using var bed = new VehicleTestBed(c =>
        {
            c.steeringHelper = false;
            c.tractionHelper = false;
            c.steerHelperAngularVelStrength = 3f;
            c.tractionHelperStrength = 0f;
            c.antiRollRearHorizontal = 500f;
        }, settings: s => s.behaviorType = VornSettings.BehaviorType.Racing);
        var car = bed.car;
        Assert.True(car.steeringHelper && car.tractionHelper);
        Assert.Equal(0.25f, car.steerHelperLinearVelStrength);
        Assert.Equal(1f, car.steerHelperAngularVelStrength);
        Assert.Equal(0.25f, car.tractionHelperStrength);
        Assert.Equal(10000f, car.antiRollFrontHorizontal);
        Assert.Equal(10000f, car.antiRollRearHorizontal);
    }

    /// <summary>
    /// The three presets share their expectations except for the shift delay, which is 0.15 s for
    /// Drift and 0.1 s for the others.
    /// </summary>
    [Theory]
    [InlineData(VornSettings.BehaviorType.SemiArcade, 0.1f)]
    [InlineData(VornSettings.BehaviorType.Drift, 0.15f)]
    [InlineData(VornSettings.BehaviorType.Fun, 0.1f)]
    public void ArcadePresetsSwitchTheBrakeAidsOffAndShortenShifts(VornSettings.BehaviorType type, float shiftDelay)
    {
        using var bed = new VehicleTestBed(settings: s => s.behaviorType = type);
        var car = bed.car;
        // Joined with or, so a single aid left on is enough to fail.
        Assert.False(car.ABS || car.TCS || car.ESP);
        Assert.True(car.steeringHelper && car.tractionHelper);
        Assert.Equal(shiftDelay, car.gearShiftingDelay);
    }

    [Fact]
    public void DriftPresetOnASlowCarKeepsTheLowerBoundOfTheSteeringSpeed()
    {
        // Both figures start below what the preset is expected to leave: a top speed of 80 lies
        // under the steering speed of 100, and a torque of 500 under 2000. The results therefore
        // cannot be the car's own numbers carried over.
        using var bed = new VehicleTestBed(c => { c.maxspeed = 80f; c.engineTorque = 500f; },
            settings: s => s.behaviorType = VornSettings.BehaviorType.Drift);
        var car = bed.car;
        Assert.Equal(100f, car.highspeedsteerAngleAtspeed);
        Assert.Equal(40f, car.highspeedsteerAngle);
        Assert.Equal(2000f, car.engineTorque);
        Assert.Equal(0f, car.steerHelperLinearVelStrength);
        Assert.Equal((0.05f, 0.05f), (car.steerHelperAngularVelStrength, car.tractionHelperStrength));
        Assert.InRange(car.GetComponent<Rigidbody>().angularDrag, 0.5f, 1f);
    }

    [Fact]
    public void SimulatorPresetOnlyRaisesSoftBars()
    {
        // One bar is softer than 1000 and one is stiffer: 200 must rise to 1000 while 4000 stays
        // as it is. The helper is switched off first to show that this preset, unlike Racing, does
        // not turn it on.
        using var bed = new VehicleTestBed(c => { c.antiRollFrontHorizontal = 200f; c.antiRollRearHorizontal = 4000f; c.steeringHelper = false; },
            settings: s => s.behaviorType = VornSettings.BehaviorType.Simulator);
        var car = bed.car;
        Assert.Equal((1000f, 4000f, false), (car.antiRollFrontHorizontal, car.antiRollRearHorizontal, car.steeringHelper));
    }

    [Fact]
    public void FactoryCarHasItsWheelsBuiltFromTheModels()
    {
        using var bed = new VehicleTestBed();
        var car = bed.car;
        // The two arrays run in the same corner order, so index i pairs a collider with the model
        // it was built from.
        var corners = new[] { car.FrontLeftWheelCollider, car.FrontRightWheelCollider, car.RearLeftWheelCollider, car.RearRightWheelCollider };
        var models = new[] { car.FrontLeftWheelTransform, car.FrontRightWheelTransform, car.RearLeftWheelTransform, car.RearRightWheelTransform };
        for (int i = 0; i < 4; i++)
        {
            Assert.NotNull(corners[i]);
            Assert.Same(models[i], corners[i].wheelModel);
            // The collider's object carries its model's name but hangs under a separate "Wheel
            // Colliders" parent, so the two objects with equal names have to be told apart by
            // their place in the hierarchy.
            Assert.Equal(models[i].gameObject.name, corners[i].gameObject.name);
            Assert.Equal("Wheel Colliders", corners[i].transform.parent.gameObject.name);
            var wheel = corners[i].wheelCollider;
            Assert.Equal(CarMeshes.WheelRadius, wheel.radius, 0.001f);
            Assert.Equal((40000f, 1500f, 0.5f), (wheel.suspensionSpring.spring, wheel.suspensionSpring.damper, wheel.suspensionSpring.targetPosition));
            Assert.Equal((0.2f, 40f, 1f), (wheel.suspensionDistance, wheel.mass, wheel.wheelDampingRate));
            Assert.Equal((0.3f, 1f, 0.8f, 0.6f), (wheel.forwardFriction.extremumSlip, wheel.forwardFriction.extremumValue, wheel.forwardFriction.asymptoteSlip, wheel.forwardFriction.asymptoteValue));
            Assert.Equal((0.3f, 0.5f, 0.8f), (wheel.sidewaysFriction.extremumSlip, wheel.sidewaysFriction.asymptoteSlip, wheel.sidewaysFriction.asymptoteValue));
        }
        // With no extra rear wheels, the combined array holds just the four corners.
        Assert.Empty(car.ExtraRearWheelsCollider);
        Assert.Equal(4, car.allWheelColliders.Length);
    }

    [Fact]
    public void WheelCollidersAreBuiltAtTheModelsWhateverTheCarsHeadingAndTheHeadingIsKept()
    {
        // At 130 degrees the car's axes line up with no world axis, so a collider placed by an
        // unrotated offset would land somewhere else and fail the local check below.
        var heading = QuaternionMath.AngleAxis(130f, Vector3.UnitY);
        using var bed = new VehicleTestBed(rotation: heading);
        var car = bed.car;
        Assert.True(QuaternionMath.Angle(heading, car.transform.rotation) < 0.01f);
        // Brought back into the car's own space, the expected position no longer depends on the
        // heading.
        var local = car.transform.InverseTransformPoint(car.FrontRightWheelCollider.transform.position);
        Assert.Equal(new Vector3(CarMeshes.TrackHalfWidth, CarMeshes.WheelRadius + CarMeshes.WheelRestDrop, CarMeshes.FrontAxleZ), local, new Vector3Tolerance(0.001f));
    }

    [Fact]
    public void BuildingWheelCollidersWithoutModelsLogsAndBuildsNothing()
    {
        using var host = GameBootstrap.CreateHost("");
        var car = new GameObject("bare", null, false).AddComponent<CarController_Manager>();
        // Only one of the four models is assigned, which shows that a partial set is refused just
        // like an empty one.
        car.RearLeftWheelTransform = new GameObject("rl", car.transform).transform;
        using var log = new LogRecorder();

        car.CreateWheelColliders();

        Assert.Contains("You haven't choose your Wheel Models. Please select all of your Wheel Models before creating Wheel Colliders. Script needs to know their sizes and positions, aye?", log.Errors);
        // Not even the parent object is left behind, so the method gives up before it creates
        // anything.
        Assert.Null(car.transform.Find("Wheel Colliders"));
        Assert.Null(car.FrontLeftWheelCollider);
    }

    [Fact]
    public void PlayerCarIsAnnouncedAfterItsFirstFrameAndBecomesTheActiveVehicle()
    {
        var spawned = new List<CarController_Manager>();
        // Kept in a variable so that the finally block removes the same handler. The event is
        // static and outlives the test; a handler left on it would go on collecting the cars of
        // later tests.
        CarController_Manager.onVornPlayerSpawned handler = spawned.Add;
        CarController_Manager.OnVornPlayerSpawned += handler;
        try
        {
            using var bed = new VehicleTestBed();
            // Building the bed does not announce the car yet; the event comes only once a frame
            // has run.
            Assert.Empty(spawned);
            bed.Frames(1);
            Assert.Equal(new[] { bed.car }, spawned);
            Assert.Same(bed.car, VornSceneManager.Instance.activePlayerVehicle);
            Assert.Contains(bed.car, VornSceneManager.Instance.allVehicles);
            Assert.True(bed.car.engineRunning);

            // Re-enabling announces it again and puts it back in first gear.
            bed.car.currentGear = 3;
            bed.car.enabled = false;
            bed.car.enabled = true;
            // Read before another frame runs: enabling the car resets the gear at once, while the
            // second announcement again has to wait for a frame.
            Assert.Equal(0, bed.car.currentGear);
            bed.Frames(1);
            Assert.Equal(2, spawned.Count);
        }
        finally
        {
            CarController_Manager.OnVornPlayerSpawned -= handler;
        }
    }

    [Fact]
    public void ComputerDrivenCarIsNeverAnnouncedButItsDestructionIs()
    {
        var spawned = new List<CarController_Manager>();
        var destroyed = new List<CarController_Manager>();
        CarController_Manager.onVornPlayerSpawned onSpawn = spawned.Add;
        CarController_Manager.onVornPlayerDestroyed onDestroy = destroyed.Add;
        CarController_Manager.OnVornPlayerSpawned += onSpawn;
        CarController_Manager.OnVornPlayerDestroyed += onDestroy;
        try
        {
            // The setting asks for engines to stay off at the start, yet the engine is expected to
            // run below: an externally driven car is started regardless of it.
            using var bed = new VehicleTestBed(c => c.externalController = true, settings: s => s.runEngineAtAwake = false);
            bed.Frames(2);
            Assert.Empty(spawned);
            Assert.True(bed.car.engineRunning);
            Assert.Null(VornSceneManager.Instance.activePlayerVehicle);

            EngineObject.Destroy(bed.car.gameObject);
            // The destroy event is checked after a full frame, which gives the destruction time to
            // be carried out.
            bed.Frames(1);
            Assert.Equal(new[] { bed.car }, destroyed);
        }
        finally
        {
            CarController_Manager.OnVornPlayerSpawned -= onSpawn;
            CarController_Manager.OnVornPlayerDestroyed -= onDestroy;
        }
    }

    [Fact]
    public void CarsGetFasterWithTheirIndexAndCarryTheirOwnPaint()
    {
        using var host = GameBootstrap.CreateHost("");
        // Indices 0 and 10 are the two ends of the eleven paints. The cars are left inactive,
        // which is why the renderer lookups below pass true.
        var slow = CarFactory.Build(0, Vector3.Zero, Quaternion.Identity, activate: false);
        var fast = CarFactory.Build(10, Vector3.Zero, Quaternion.Identity, activate: false);

        Assert.Equal(220f, slow.maxspeed);
        Assert.True(fast.maxspeed > slow.maxspeed && fast.engineTorque > slow.engineTorque);
        // Paint changes take the first renderer of the car: it must be the painted body.
        Assert.Same(CarPaintTextures.Get(0), slow.GetComponentInChildren<MeshRenderer>(true).sharedMaterial.mainTexture);
        Assert.Same(CarPaintTextures.Get(10), fast.GetComponentInChildren<MeshRenderer>(true).sharedMaterial.mainTexture);
    }

    [Fact]
    public void ADisplayModelStandsOnItsWheelsAndADrivenCarSettlesOntoThem()
    {
        using var bed = new VehicleTestBed();
        // Gives the driven car time to sink onto its springs before its height is measured.
        bed.Seconds(2f);
        var model = CarFactory.BuildDisplayModel(3, null);
        // Finds the lowest wheel centre in the root's own space and takes off one wheel radius,
        // giving the height of the tyre's bottom above the root's origin. A centre exactly one
        // radius up gives 0.
        float Lowest(Transform root) => root.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name.EndsWith("Wheel"))
            .Min(r => root.InverseTransformPoint(r.transform.position).Y) - CarMeshes.WheelRadius;
        Assert.Equal(0f, Lowest(model.transform), 0.001f);
        // The driven car's wheels, placed by their colliders, touch the ground under its origin.
        Assert.InRange(Lowest(bed.car.transform), -0.03f, 0.03f);
        // Lowest measures relative to the car, so a car hovering together with its wheels would
        // still pass the check above. The world height rules that out.
        Assert.InRange(bed.car.transform.position.Y, -0.03f, 0.03f);
    }

    [Fact]
    public void ElevenPaintsAreAllDifferent()
    {
        var all = CarPaintTextures.All;
        Assert.Equal(11, all.Length);
        // Starting b at a + 1 compares each pair once and never a paint with itself: 55
        // comparisons for 11 paints.
        for (int a = 0; a < all.Length; a++)
            for (int b = a + 1; b < all.Length; b++)
            {
                // Views the pixels as raw bytes without copying them, so two paints count as equal
                // only if they match byte for byte.
                var pa = System.Runtime.InteropServices.MemoryMarshal.AsBytes(all[a].PixelSpan);
                var pb = System.Runtime.InteropServices.MemoryMarshal.AsBytes(all[b].PixelSpan);
                Assert.False(pa.SequenceEqual(pb), $"paints {a} and {b} are the same");
            }
        // Get hands out the very instance held in All, which the identity checks on car materials
        // elsewhere in this class depend on.
        Assert.Same(all[3], CarPaintTextures.Get(3));
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vector3Tolerance : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;
    public Vector3Tolerance(float tolerance) => _tolerance = tolerance;
    /// <summary>
    /// The limit is inclusive and applies to each axis alone, not to the distance: with 0.001,
    /// vectors that differ by 0.001 on all three axes are about 0.0017 apart and still count as
    /// equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= _tolerance && MathF.Abs(a.Y - b.Y) <= _tolerance && MathF.Abs(a.Z - b.Z) <= _tolerance;
    /// <summary>
    /// Equal vectors must have equal hashes, and vectors within the tolerance can differ in any
    /// component, so a constant is the simple value that keeps this rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
