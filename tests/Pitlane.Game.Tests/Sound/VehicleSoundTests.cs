/*
 * Checks the car's audio sources, its steering wheel and its preview mode against worked figures.
 * A test builds a CarSoundBed, passing a callback where a setting must be in place before the
 * sources are made, and disposes it at the end. It then writes raw fields such as engineRPM,
 * gasInput or speed, calls EngineSounds, Sounds or OtherVisuals, and reads volume, pitch or
 * rotation back. Sources are looked up by name, and one that the configuration leaves out comes
 * back as null.
 */
namespace Pitlane.Game.Tests.Sound;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Kit;
using static Pitlane.Game.Vehicle.CarController_Manager;

public class VehicleSoundTests
{
    /// <summary>
    /// The on and off loops reach this volume at full weight, so expected weights are multiplied by
    /// it: a weight of 0.5 must read 0.425. The idle loop is not scaled by it.
    /// </summary>
    private const float V = 0.85f;
    private const string High = "Engine Sound High AudioSource", Medium = "Engine Sound Medium AudioSource", Low = "Engine Sound Low AudioSource";
    private const string HighOff = "Engine Sound High Off AudioSource", MediumOff = "Engine Sound Medium Off AudioSource", LowOff = "Engine Sound Low Off AudioSource";
    private const string Idle = "Engine Sound Idle AudioSource";

    /// <summary>
    /// Low and medium each follow two straight lines, split at half the maximum speed. At 1750 rpm
    /// low is 1750 / 3500 = 0.5; at 5250 rpm, three quarters of 7000, it is 1 - 0.75 × 0.75 =
    /// 0.4375. High stays at 0 up to 3500 rpm and then climbs to 1.
    /// </summary>
    [Theory]
    // rpm of a 7000 rpm engine, expected low, medium, high (before the volume scale)
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1166.67f, 0.3333f, 0f, 0f)]     // m/6: medium still 0
    [InlineData(1750f, 0.5f, 0.25f, 0f)]
    [InlineData(3499f, 0.9997f, 0.9996f, 0f)]
    [InlineData(3500f, 0.625f, 0.75f, 0f)]      // exactly half: the second branches
    [InlineData(5250f, 0.4375f, 0.625f, 0.5f)]
    [InlineData(7000f, 0.25f, 0.5f, 1f)]
    [InlineData(9000f, 0.25f, 0.5f, 1f)]
    public void BandWeightsFollowEngineSpeed(float rpm, float low, float medium, float high)
    {
        using var b = new CarSoundBed();
        b.car.engineRPM = rpm;
        b.car.gasInput = 1f;
        b.car.EngineSounds();
        Assert.Equal(low * V, b.Source(Low).volume, 3);
        Assert.Equal(medium * V, b.Source(Medium).volume, 3);
        Assert.Equal(high * V, b.Source(High).volume, 3);
        // Full throttle: the off-throttle loops are silent.
        Assert.Equal(0f, b.Source(LowOff).volume + b.Source(MediumOff).volume + b.Source(HighOff).volume);
    }

    /// <summary>
    /// The throttle splits a band's weight between its two loops: gas for the on loop, 1 - gas for
    /// the off loop. At 7000 rpm the high band weighs 1 and the medium band 0.5, so gas 0.25 gives
    /// 0.2125 and 0.6375 for high, and half of those for medium.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0.25f)]
    public void ThrottleCrossFadesOnAndOffLoops(float gas, float offShare, float onShare)
    {
        using var b = new CarSoundBed();
        b.car.engineRPM = 7000f;
        b.car.gasInput = gas;
        b.car.EngineSounds();
        Assert.Equal(onShare * V, b.Source(High).volume, 4);
        Assert.Equal(offShare * V, b.Source(HighOff).volume, 4);
        Assert.Equal(onShare * 0.5f * V, b.Source(Medium).volume, 4);
        Assert.Equal(offShare * 0.5f * V, b.Source(MediumOff).volume, 4);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void AtRestOnlyTheIdleLoopSoundsAndOnlyWhileTheEngineRuns(bool running, float idleVolume)
    {
        using var b = new CarSoundBed();
        b.car.engineRPM = 0f;
        // Half throttle would give both the on and the off loops a share, so their silence has to
        // come from the engine speed of 0.
        b.car.gasInput = 0.5f;
        b.car.engineRunning = running;
        b.car.EngineSounds();
        foreach (var name in new[] { High, Medium, Low, HighOff, MediumOff, LowOff }) Assert.Equal(0f, b.Source(name).volume);
        Assert.Equal(idleVolume, b.Source(Idle).volume, 4);

        b.car.engineRPM = b.car.maxEngineRPM;
        b.car.EngineSounds();
        Assert.Equal(0f, b.Source(Idle).volume);
    }

    /// <summary>
    /// The pitch is 0.75 plus the engine speed as a share of the maximum, capped at 1.75: 3500 of
    /// 7000 gives 1.25. One call must land on it, which takes a fixed step of at least 0.02 s, as
    /// 50 × 0.02 = 1 covers the whole distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.75f)]
    [InlineData(3500f, 1.25f)]
    [InlineData(7000f, 1.75f)]
    [InlineData(9500f, 1.75f)]
    public void EveryEngineLoopTakesThePitchOfEngineSpeed(float rpm, float pitch)
    {
        using var b = new CarSoundBed();
        b.car.engineRPM = rpm;
        b.car.EngineSounds();
        foreach (var name in new[] { High, Medium, Low, HighOff, MediumOff, LowOff, Idle }) Assert.Equal(pitch, b.Source(name).pitch, 4);
    }

    [Fact]
    public void PitchMovesTowardsItsTargetByFiftyTimesTheStep()
    {
        using var b = new CarSoundBed();
        // At 0.01 s a call covers 50 × 0.01 = 0.5 of the distance left, so the movement itself can
        // be seen.
        Time.fixedDeltaTime = 0.01f;
        b.Source(High).pitch = 1f;
        b.car.engineRPM = 0f;
        b.car.EngineSounds();
        Assert.Equal(0.875f, b.Source(High).pitch, 4);   // half way from 1 to 0.75
        b.car.engineRPM = 7000f;
        // This call starts from 0.875, and half way from there to 1.75 is 1.3125.
        b.car.EngineSounds();
        Assert.Equal(1.3125f, b.Source(High).pitch, 4);
    }

    /// <summary>
    /// Each row gives a layout, the engine loops it must make and those it must not; the two lists
    /// together name the six on and off loops. Idle is left out because it is expected in every
    /// layout, Off included.
    /// </summary>
    public static TheoryData<AudioType, string[], string[]> Layouts => new()
    {
        { AudioType.OneSource, new[] { High, HighOff }, new[] { Medium, Low, MediumOff, LowOff } },
        { AudioType.TwoSource, new[] { High, Low, HighOff, LowOff }, new[] { Medium, MediumOff } },
        { AudioType.ThreeSource, new[] { High, Medium, Low, HighOff, MediumOff, LowOff }, Array.Empty<string>() },
        { AudioType.Off, Array.Empty<string>(), new[] { High, Medium, Low, HighOff, MediumOff, LowOff } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AudioTypeDecidesWhichEngineLoopsExist(AudioType type, string[] made, string[] absent)
    {
        using var b = new CarSoundBed(c => c.audioType = type);
        foreach (var name in made)
        {
            var s = b.Source(name);
            Assert.True(s != null, name);
            Assert.True(s.loop && s.isPlaying && s.minDistance == 5f, name);
            // The name test catches both Low loops, on and off throttle, which carry half as far
            // as the others.
            Assert.Equal(name.Contains("Low") ? 25f : 50f, s.maxDistance);
        }
        foreach (var name in absent) Assert.Null(b.Source(name));
        foreach (var name in new[] { Idle, "Reverse Sound AudioSource", "Wind Sound AudioSource", "Brake Sound AudioSource" }) Assert.NotNull(b.Source(name));
        Assert.False(b.Source("Reverse Sound AudioSource").isPlaying);

        // Stepping the engine sounds touches only what exists, and the idle loop still follows the engine.
        b.car.engineRPM = 3500f;
        b.car.EngineSounds();
        Assert.Equal(1.25f, b.Source(Idle).pitch, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OffThrottleLoopsAreMuffledCopiesOrTheirOwnClips(bool autoCreate)
    {
        // The off clip is supplied in both cases, so the true case also proves that
        // autoCreateEngineOffSounds wins over it.
        var own = new AudioClip("own off", new float[100]);
        using var b = new CarSoundBed(c =>
        {
            c.audioType = AudioType.TwoSource;
            c.autoCreateEngineOffSounds = autoCreate;
            c.engineClipHighOff = own;
            c.engineClipLowOff = own;
        });
        foreach (var (off, on) in new[] { (HighOff, High), (LowOff, Low) })
        {
            var source = b.Source(off);
            var filter = source.GetComponent<AudioLowPassFilter>();
            if (autoCreate)
            {
                Assert.Same(b.Source(on).clip, source.clip);
                Assert.Equal(3000f, filter.cutoffFrequency);
            }
            else
            {
                Assert.Same(own, source.clip);
                Assert.Null(filter);
            }
        }
    }

    /// <summary>
    /// Nitrous brings the hiss and turbo the whistle, while either one brings the blow-off source,
    /// so blow equals nos || turbo in each row.
    /// </summary>
    [Theory]
    // nitrous, turbo: which of the nitrous, blow-off and turbo sources exist
    [InlineData(false, false, false, false, false)]
    [InlineData(true, false, true, true, false)]
    [InlineData(false, true, false, true, true)]
    [InlineData(true, true, true, true, true)]
    public void BoostSourcesExistOnlyForTheBoostsFitted(bool nos, bool turbo, bool hiss, bool blow, bool whistle)
    {
        using var b = new CarSoundBed(c => { c.useNOS = nos; c.useTurbo = turbo; });
        Assert.Equal(hiss, b.Source("NOS Sound AudioSource") != null);
        Assert.Equal(blow, b.Source("NOS Blow") != null);
        Assert.Equal(whistle, b.Source("Turbo Sound AudioSource") != null);
        if (whistle)
        {
            var filter = b.Source("Turbo Sound AudioSource").GetComponent<AudioHighPassFilter>();
            Assert.Equal((10000f, 10f), (filter.cutoffFrequency, filter.highpassResonanceQ));
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(150f, 0.5f)]
    [InlineData(300f, 1f)]
    [InlineData(420f, 1f)]
    public void WindRisesWithSpeedToItsMaximumAt300(float speed, float share)
    {
        using var b = new CarSoundBed();
        b.car.speed = speed;
        b.Step(b.car.Sounds);
        var wind = b.Source("Wind Sound AudioSource");
        Assert.Equal(share * VornSettings.Instance.maxWindSoundVolume, wind.volume, 4);
        Assert.InRange(wind.pitch, 0.9f, 1f);
    }

    /// <summary>
    /// The share is the brake torque ratio times wheel rpm / 50, with the rpm part capped at 1:
    /// full torque at 25 rpm gives 0.5, and so does half torque at 50 rpm.
    /// </summary>
    [Theory]
    // direction, front brake torque (share of brakeTorque), front-left wheel rpm, share of the maximum brake volume
    [InlineData(1, 1f, 25f, 0.5f)]
    [InlineData(1, 1f, 80f, 1f)]
    [InlineData(1, 0.5f, 50f, 0.5f)]
    [InlineData(1, 0f, 80f, 0f)]
    [InlineData(-1, 1f, 80f, 0f)]   // braking in reverse is silent
    [InlineData(0, 1f, 80f, 0f)]
    public void BrakeNoiseFollowsTheFrontBrakesAndWheelSpeed(int direction, float brakeShare, float rpm, float share)
    {
        using var b = new CarSoundBed();
        b.car.direction = direction;
        var left = b.car.FrontLeftWheelCollider.wheelCollider;
        var right = b.car.FrontRightWheelCollider.wheelCollider;
        left.brakeTorque = right.brakeTorque = b.car.brakeTorque * brakeShare;
        SetRpm(left, rpm);
        b.Step(b.car.Sounds);
        Assert.Equal(share * VornSettings.Instance.maxBrakeSoundVolume, b.Source("Brake Sound AudioSource").volume, 4);
    }

    private static void SetRpm(WheelCollider wheel, float rpm) => wheel.rpm = rpm;

    /// <summary>
    /// The wheel turns by three times the front-left collider's steer angle, so 10 degrees at the
    /// road gives 30 in the cabin.
    /// </summary>
    [Theory]
    [InlineData(SteeringWheelRotateAround.XAxis, 1f, 0f, 0f)]
    [InlineData(SteeringWheelRotateAround.YAxis, 0f, 1f, 0f)]
    [InlineData(SteeringWheelRotateAround.ZAxis, 0f, 0f, 1f)]
    public void SteeringWheelTurnsAboutItsAxisByTheMultipliedSteerAngle(SteeringWheelRotateAround axis, float x, float y, float z)
    {
        var rest = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f);
        using var b = new CarSoundBed(c =>
        {
            var wheel = new GameObject("Steering Wheel", c.transform);
            wheel.transform.localRotation = rest;
            c.SteeringWheel = wheel.transform;
            c.steeringWheelRotateAround = axis;
        });
        b.car.FrontLeftWheelCollider.wheelCollider.steerAngle = 10f;
        b.Step(b.car.OtherVisuals);
        // With the rest rotation on the left, the turn is about the wheel's own tilted axis;
        // swapping the factors would turn it about its parent's axis.
        var expected = rest * Quaternion.CreateFromAxisAngle(new Vector3(x, y, z), 30f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value; the limit
        // allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, b.car.SteeringWheel.localRotation)) > 0.99999f);
        // The rest rotation was taken once: turning back returns to it.
        b.car.FrontLeftWheelCollider.wheelCollider.steerAngle = 0f;
        b.Step(b.car.OtherVisuals);
        Assert.True(MathF.Abs(Quaternion.Dot(rest, b.car.SteeringWheel.localRotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PreviewRevsTheCarInPlace(bool state)
    {
        using var b = new CarSoundBed();
        // These two start out opposite to the expected values, so they match only if
        // PreviewSmokeParticle writes them.
        b.car.GetComponent<Rigidbody>().isKinematic = !state;
        b.car.canControl = !state;
        b.car.PreviewSmokeParticle(state);
        Assert.Equal((state, state, state), (b.car.canControl, b.car.permanentGas, b.car.GetComponent<Rigidbody>().isKinematic));
    }
}
