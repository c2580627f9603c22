namespace Pitlane.Game.Tests.Sound;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Vehicle;

/// <summary>Contacts, sparks, crash sounds, damage marking and the reset of an overturned car.</summary>
public class CollisionTests
{
    private const string CrashName = "Crash Sound AudioSource";

    private static Collision Hit(CarSoundBed b, Vector3 relativeVelocity, Vector3 normal, int layer = 0)
    {
        var wall = new GameObject("Wall") { layer = layer };
        var collision = new Collision { gameObject = wall, relativeVelocity = relativeVelocity };
        collision.contacts.Add(new ContactPoint
        {
            point = b.car.transform.position + new Vector3(1f, 0.5f, 0f),
            normal = normal,
            thisCollider = b.car.GetComponentInChildren<BoxCollider>(),
        });
        return collision;
    }

    private static void Contact(CarSoundBed b, Collision collision) => b.car.CollisionEnter(collision);

    private static int Crashes(CarSoundBed b)
    {
        int n = 0;
        for (int i = 0; i < b.car.transform.childCount; i++)
            if (b.car.transform.GetChild(i).gameObject.name == CrashName) n++;
        return n;
    }

    private static List<ParticleSystem> Sparks(CarSoundBed b) => b.car.contactSparkeList;

    private sealed class EventLog : IDisposable
    {
        public int count;
        private readonly CarController_Manager.onVornPlayerCollision _handler;
        public EventLog() { _handler = (_, _) => count++; CarController_Manager.OnVornPlayerCollision += _handler; }
        public void Dispose() => CarController_Manager.OnVornPlayerCollision -= _handler;
    }

    [Theory]
    // speed of a side hit, event raised, sparks and crash sound, marked damaged
    [InlineData(4.99f, false, false, false)]
    [InlineData(5f, true, true, true)]
    [InlineData(10f, true, true, true)]
    public void ImpactsCountFromFiveMetresASecond(float speed, bool raised, bool effects, bool damaged)
    {
        using var b = new CarSoundBed();
        using var events = new EventLog();
        VornSceneManager.RegisterPlayerVehicle(b.car);
        // Hitting a wall on the right: the normal points back at the car, against the velocity.
        Contact(b, Hit(b, new Vector3(speed, 0f, 0f), new Vector3(-1f, 0f, 0f)));
        Assert.Equal(raised ? 1 : 0, events.count);
        Assert.Equal(effects, Sparks(b).TrueForAll(s => s.isPlaying));
        Assert.Equal(effects ? 1 : 0, Crashes(b));
        Assert.Equal(!damaged, b.car.repaired);
    }

    [Theory]
    // sound effects switched off, seconds between the crashes, crash objects left
    [InlineData(false, 3f, 1)]   // the first crash has finished: its object plays the second
    [InlineData(false, 0f, 2)]   // still playing: a second object
    [InlineData(true, 0f, 1)]    // switched off: never heard, so always free to take again
    public void CrashSoundObjectsAreTakenAgainOnceFinished(bool effectsOff, float gap, int objects)
    {
        using var b = new CarSoundBed();
        PlayerPrefs.SetInt(DataFile.Vfx, effectsOff ? 1 : 0);
        try
        {
            Contact(b, Hit(b, new Vector3(8f, 0f, 0f), -Vector3.UnitX));
            if (gap > 0f) b.bed.Seconds(gap);
            Contact(b, Hit(b, new Vector3(8f, 0f, 0f), -Vector3.UnitX));
            Assert.Equal(objects, Crashes(b));
            var playing = b.Source(CrashName);
            Assert.Equal(!effectsOff, playing.enabled && playing.isPlaying);
        }
        finally { PlayerPrefs.SetInt(DataFile.Vfx, 0); }
    }

    [Fact]
    public void CrashesOnTopOfEachOtherPlayOnSpareVoicesFirstThenOnNewOnes()
    {
        using var b = new CarSoundBed();
        var car = b.car.transform;
        int children = car.childCount, spares = 0;
        for (int i = 0; i < children; i++)
            if (car.GetChild(i).gameObject.name == VornCreateAudioSource.SpareVoiceName) spares++;
        Assert.True(spares >= 16, $"{spares} spare voices");

        for (int i = 0; i < spares + 2; i++) Contact(b, Hit(b, new Vector3(8f, 0f, 0f), -Vector3.UnitX));
        // Every crash sounds at once on a voice of its own, as before; only the two past the spares made objects.
        Assert.Equal(spares + 2, Crashes(b));
        Assert.Equal(children + 2, car.childCount);
        for (int i = 0; i < car.childCount; i++)
        {
            var child = car.GetChild(i).gameObject;
            Assert.NotEqual(VornCreateAudioSource.SpareVoiceName, child.name);
            if (child.name == CrashName) Assert.True(child.activeSelf && child.GetComponent<AudioSource>()!.isPlaying);
        }
    }

    [Fact]
    public void LandingOnTheWheelsSparksAndSoundsButDoesNoDamage()
    {
        using var b = new CarSoundBed();
        Contact(b, Hit(b, new Vector3(0f, -8f, 0f), Vector3.UnitY));
        Assert.True(Sparks(b)[0].isPlaying);
        Assert.Equal(1, Crashes(b));
        Assert.True(b.car.repaired);
    }

    [Fact]
    public void OnlyThePlayersCarRaisesTheEventAndItDoesSoWithoutDamage()
    {
        using var b = new CarSoundBed(c => c.useDamage = false);
        using var events = new EventLog();
        VornSceneManager.RegisterPlayerVehicle(b.car);
        Contact(b, Hit(b, new Vector3(8f, 0f, 0f), -Vector3.UnitX));
        Assert.Equal(1, events.count);
        Assert.Equal(0, Crashes(b));
        Assert.True(b.car.repaired);

        VornSceneManager.Instance.activePlayerVehicle = null;
        Contact(b, Hit(b, new Vector3(8f, 0f, 0f), -Vector3.UnitX));
        Assert.Equal(1, events.count);
    }

    [Fact]
    public void LayersOutsideTheDamageFilterRaiseTheEventOnly()
    {
        using var b = new CarSoundBed(c => c.damageFilter = ~(1 << 5));
        using var events = new EventLog();
        VornSceneManager.RegisterPlayerVehicle(b.car);
        Contact(b, Hit(b, new Vector3(8f, 0f, 0f), -Vector3.UnitX, layer: 5));
        Assert.Equal(1, events.count);
        Assert.False(Sparks(b)[0].isPlaying);
        Assert.Equal(0, Crashes(b));
        Assert.True(b.car.repaired);
    }

    [Fact]
    public void AContactWithoutPointsDoesNothing()
    {
        using var b = new CarSoundBed();
        using var events = new EventLog();
        VornSceneManager.RegisterPlayerVehicle(b.car);
        var collision = Hit(b, new Vector3(20f, 0f, 0f), -Vector3.UnitX);
        collision.contacts.Clear();
        Contact(b, collision);
        Assert.Equal(0, events.count);
        Assert.True(b.car.repaired);
    }

    [Fact]
    public void SparksFlyAtTheContactFromEveryIdleEmitterAndWaitWhileTheFirstPlays()
    {
        using var b = new CarSoundBed();
        var sparks = Sparks(b);
        Assert.Equal(5, sparks.Count);
        Assert.All(sparks, s => Assert.False(s.emission.enabled));
        Assert.All(sparks, s => Assert.Same(b.car.transform.Find("All Contact Particles"), s.transform.parent));

        var first = new Vector3(3f, 1f, 2f);
        b.car.CollisionParticles(first);
        Assert.All(sparks, s => { Assert.True(s.isPlaying && s.emission.enabled); Assert.Equal(first, s.transform.position); });
        Assert.True(sparks[0].particleCount > 0);

        b.car.CollisionParticles(new Vector3(9f, 9f, 9f));
        Assert.All(sparks, s => Assert.Equal(first, s.transform.position));
    }

    [Fact]
    public void WithoutASparkTemplateNoEmittersArePrepared()
    {
        using var b = new CarSoundBed(settings: s => s.contactParticles = null);
        Assert.Empty(Sparks(b));
        Contact(b, Hit(b, new Vector3(8f, 0f, 0f), -Vector3.UnitX));
        Assert.False(b.car.repaired);
    }

    [Fact]
    public void AnEmptyCrashListPlaysNoCrash()
    {
        using var b = new CarSoundBed(settings: s => s.crashClips = Array.Empty<AudioClip>());
        Contact(b, Hit(b, new Vector3(8f, 0f, 0f), -Vector3.UnitX));
        Assert.Equal(0, Crashes(b));
        Assert.True(Sparks(b)[0].isPlaying);
    }

    [Fact]
    public void DeformableMeshesSkipTheWheelsUnlessTheDesignerListedThem()
    {
        using (var b = new CarSoundBed())
        {
            var meshes = b.car.deformableMeshFilters;
            Assert.NotEmpty(meshes);
            Assert.DoesNotContain(meshes, m => m.gameObject.name.Contains("Wheel"));
            Assert.Contains(meshes, m => m.gameObject.name == "Body");
        }
        MeshFilter wheel = null;
        using (var b = new CarSoundBed(c =>
        {
            wheel = c.FrontLeftWheelTransform.GetComponent<MeshFilter>();
            c.deformableMeshFilters = new[] { wheel };
        }))
        {
            Assert.Equal(new[] { wheel }, b.car.deformableMeshFilters);
        }
    }

    [Fact]
    public void RepairFinishesAtOnceAndLeavesTheBodyUnchanged()
    {
        using var b = new CarSoundBed();
        var body = b.car.deformableMeshFilters[0].mesh;
        var before = body.vertices;
        Contact(b, Hit(b, new Vector3(12f, 0f, 0f), -Vector3.UnitX));
        Assert.False(b.car.repaired);
        Assert.Equal(before, body.vertices);

        b.Step(b.car.Damage);
        Assert.False(b.car.repaired);   // nobody asked yet
        b.car.repairNow = true;
        b.Step(b.car.Damage);
        Assert.True(b.car.repaired);
        Assert.False(b.car.repairNow);
        Assert.Equal(before, body.vertices);
    }

    private static void Overturn(CarSoundBed b, float roll, float speed)
    {
        b.car.GetComponent<Rigidbody>().isKinematic = false;
        b.car.transform.rotation = EulerMath.FromEuler(0f, 40f, roll);
        b.car.speed = speed;
    }

    [Theory]
    // roll, speed km/h, reset after 3 s
    [InlineData(90f, 3f, true)]
    [InlineData(180f, 0f, true)]
    [InlineData(270f, 4.9f, true)]
    [InlineData(60f, 3f, false)]
    [InlineData(300f, 3f, false)]
    [InlineData(90f, 5f, false)]
    [InlineData(10f, 0f, false)]
    public void AnOverturnedSlowCarIsSetUprightAfterThreeSeconds(float roll, float speed, bool reset)
    {
        using var b = new CarSoundBed();
        Overturn(b, roll, speed);
        var start = b.car.transform.position;
        // Frames of 1/60 s: 2.9 s, then 0.2 s more.
        b.Step(b.car.ResetCar, 174);
        Assert.Equal(start, b.car.transform.position);
        b.Step(b.car.ResetCar, 12);
        if (reset)
        {
            Assert.Equal(start + new Vector3(0f, 3f, 0f), b.car.transform.position);
            var euler = b.car.transform.eulerAngles;
            Assert.Equal(0f, euler.X, 2);
            Assert.Equal(0f, euler.Z, 2);
            Assert.Equal(40f, euler.Y, 2);
            Assert.True(b.car.resetTime < 0.1f);
        }
        else Assert.Equal(start, b.car.transform.position);
    }

    [Fact]
    public void TimeOnTheSideAddsUpOverSeparateEpisodes()
    {
        using var b = new CarSoundBed();
        Overturn(b, 90f, 0f);
        var start = b.car.transform.position;
        b.Step(b.car.ResetCar, 120);                  // 2 s on its side
        b.car.transform.rotation = Quaternion.Identity;
        b.Step(b.car.ResetCar, 60);                   // back on its wheels for a while: time is kept
        Assert.Equal(2f, b.car.resetTime, 2);
        Overturn(b, 90f, 0f);
        b.Step(b.car.ResetCar, 59);
        Assert.Equal(start, b.car.transform.position);
        b.Step(b.car.ResetCar, 3);                    // just over 3 s in all
        Assert.Equal(start.Y + 3f, b.car.transform.position.Y, 3);
    }

    [Fact]
    public void ACarLandedOnItsRoofIsPutBackOnItsWheelsInTheLiveScene()
    {
        using var bed = new Pitlane.Game.Tests.Vehicle.VehicleTestBed(
            configure: c => c.transform.position += new Vector3(0f, 2f, 0f), rotation: EulerMath.FromEuler(0f, 30f, 180f));
        float highest = 0f;
        bool stillUpsideDownAt2s = false;
        for (int frame = 0; frame < 300; frame++)
        {
            bed.Frames(1);
            if (frame == 120) stillUpsideDownAt2s = MathF.Abs(bed.car.transform.eulerAngles.Z - 180f) < 5f;
            if (frame > 120) highest = MathF.Max(highest, bed.car.transform.position.Y);
        }
        Assert.True(stillUpsideDownAt2s);
        Assert.True(highest > 3.5f, $"never lifted (highest {highest})");
        var euler = bed.car.transform.eulerAngles;
        Assert.True(MathF.Abs(Mathf.DeltaAngle(euler.Z, 0f)) < 5f && MathF.Abs(Mathf.DeltaAngle(euler.Y, 30f)) < 5f, $"ended at {euler}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // off the throttle before the wall: nothing pushes the car into it after the hit
    public void DrivingIntoAWallThrowsSparksPlaysACrashAndMarksDamage(bool coasting)
    {
        using var bed = new Pitlane.Game.Tests.Vehicle.VehicleTestBed(c => c.externalController = true);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 1f, 30f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 2f, 1f);
        var car = bed.car;
        var sparks = new CarSoundBedless(car);
        car.gasInput = 1f;
        if (coasting)
        {
            Assert.True(bed.Until(() => car.transform.position.Z > 20f, 10f));
            car.gasInput = 0f;
        }
        bool crashed = bed.Until(() => car.transform.Find(CrashName) != null, 10f);
        Assert.True(crashed, $"no crash sound; the car is at {car.transform.position}, {car.speed} km/h");
        Assert.True(sparks.list[0].isPlaying);
        Assert.True(MathF.Abs(sparks.list[0].transform.position.Z - 29.5f) < 1.5f, $"sparks at {sparks.list[0].transform.position}");
        Assert.False(car.repaired);
    }

    /// <summary>Reads the spark emitters of a live car.</summary>
    private sealed class CarSoundBedless
    {
        public readonly List<ParticleSystem> list;
        public CarSoundBedless(CarController_Manager car) =>
            list = car.contactSparkeList;
    }

    [Fact]
    public void NoResetWhileKinematicOrWithAutoResetOff()
    {
        using (var b = new CarSoundBed())
        {
            Overturn(b, 90f, 0f);
            b.car.GetComponent<Rigidbody>().isKinematic = true;
            b.Step(b.car.ResetCar, 240);
            Assert.Equal(0f, b.car.resetTime);
        }
        using (var b = new CarSoundBed(settings: s => s.autoReset = false))
        {
            Overturn(b, 90f, 0f);
            b.Step(b.car.ResetCar, 240);
            Assert.Equal(0f, b.car.resetTime);
        }
    }
}
