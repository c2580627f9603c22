/*
 * Creates the car's audio sources and steers their volume and pitch from the live drivetrain
 * state. SoundsInitialize fills the source fields once, and the later steps only adjust what it
 * made. EngineSoundsStep, reached from FixedUpdate through EngineSounds, turns engine speed into
 * band weights and one shared pitch, then splits each band between its on-throttle and
 * off-throttle loops. Sounds and OtherVisuals run from Update and follow road speed, braking and
 * steer angle. A source field may be null, depending on the audio type and the nitrous and turbo
 * flags, so each step checks before writing.
 */
namespace Pitlane.Game.Vehicle;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Kit;

/// <summary>
/// The car's voice: engine loops cross-faded by engine speed and throttle, the idle loop, wind and
/// brake noise, and the steering-wheel model turning with the front wheels.
/// </summary>
public partial class CarController_Manager
{
    /// <summary>Engine speed at which the engine loops reach their highest pitch, whatever the car's limit.</summary>
    internal const float EngineSoundPitchRpm = 7000f;

    /// <summary>
    /// The audio type and the feature flags are read here once, so changing them later creates no
    /// sources. EngineSoundsStep switches on the current audioType, though: going from OneSource to
    /// ThreeSource at run time leaves the medium and low fields null, and their bands are skipped.
    /// </summary>
    partial void SoundsInitialize()
    {
        bool autoOff = autoCreateEngineOffSounds;
        // AudioType.Off has no case, so all six band fields stay null; the idle loop below is
        // created whatever the type.
        switch (audioType)
        {
            case AudioType.OneSource:
                engineSoundHigh = EngineLoop("Engine Sound High AudioSource", engineClipHigh, 50f);
                engineSoundHighOff = EngineLoop("Engine Sound High Off AudioSource", autoOff ? engineClipHigh : engineClipHighOff, 50f);
                break;
            case AudioType.TwoSource:
                engineSoundHigh = EngineLoop("Engine Sound High AudioSource", engineClipHigh, 50f);
                engineSoundLow = EngineLoop("Engine Sound Low AudioSource", engineClipLow, 25f);
                engineSoundHighOff = EngineLoop("Engine Sound High Off AudioSource", autoOff ? engineClipHigh : engineClipHighOff, 50f);
                engineSoundLowOff = EngineLoop("Engine Sound Low Off AudioSource", autoOff ? engineClipLow : engineClipLowOff, 25f);
                break;
            case AudioType.ThreeSource:
                engineSoundHigh = EngineLoop("Engine Sound High AudioSource", engineClipHigh, 50f);
                engineSoundMed = EngineLoop("Engine Sound Medium AudioSource", engineClipMed, 50f);
                engineSoundLow = EngineLoop("Engine Sound Low AudioSource", engineClipLow, 25f);
                engineSoundHighOff = EngineLoop("Engine Sound High Off AudioSource", autoOff ? engineClipHigh : engineClipHighOff, 50f);
                engineSoundMedOff = EngineLoop("Engine Sound Medium Off AudioSource", autoOff ? engineClipMed : engineClipMedOff, 50f);
                engineSoundLowOff = EngineLoop("Engine Sound Low Off AudioSource", autoOff ? engineClipLow : engineClipLowOff, 25f);
                break;
        }
        // The null checks cover the layouts with fewer bands: OneSource leaves the medium and low
        // off-throttle loops unset, TwoSource the medium one.
        if (autoOff)
        {
            // Off throttle the same engine sounds muffled.
            if (engineSoundHighOff != null) VornCreateAudioSource.NewLowPassFilter(engineSoundHighOff, 3000f);
            if (engineSoundMedOff != null) VornCreateAudioSource.NewLowPassFilter(engineSoundMedOff, 3000f);
            if (engineSoundLowOff != null) VornCreateAudioSource.NewLowPassFilter(engineSoundLowOff, 3000f);
        }

        engineSoundIdle = VornCreateAudioSource.NewAudioSource(gameObject, "Engine Sound Idle AudioSource", 5f, 25f, 0f, engineClipIdle, true, true, false);
        reversingSound = VornCreateAudioSource.NewAudioSource(gameObject, "Reverse Sound AudioSource", 1f, 10f, 0f, reversingClip, true, false, false);
        windSound = VornCreateAudioSource.NewAudioSource(gameObject, "Wind Sound AudioSource", 1f, 10f, 0f, windClip, true, true, false);
        brakeSound = VornCreateAudioSource.NewAudioSource(gameObject, "Brake Sound AudioSource", 1f, 10f, 0f, brakeClip, true, true, false);
        if (useNOS)
            NOSSound = VornCreateAudioSource.NewAudioSource(gameObject, "NOS Sound AudioSource", 5f, 10f, 1f, NOSClip, true, false, false);
        // Nitrous and turbo share this one source, so either flag is enough to create it. It
        // starts with no clip.
        if (useNOS || useTurbo)
            blowSound = VornCreateAudioSource.NewAudioSource(gameObject, "NOS Blow", 1f, 10f, 1f, null, false, false, false);
        if (useTurbo)
        {
            turboSound = VornCreateAudioSource.NewAudioSource(gameObject, "Turbo Sound AudioSource", 0.1f, 0.5f, 0f, turboClip, true, true, false);
            VornCreateAudioSource.NewHighPassFilter(turboSound, 10000f, 10);
        }
    }

    /// <summary>
    /// The bands differ only in name, clip and reach: the low ones carry to 25, the others to 50.
    /// </summary>
    private AudioSource EngineLoop(string name, AudioClip clip, float maxDistance) =>
        VornCreateAudioSource.NewAudioSource(gameObject, name, 5f, maxDistance, 0f, clip, true, true, false);

    /// <summary>How much of each engine band sounds at engine speed <paramref name="rpm"/> (before the volume scale).</summary>
    internal static (float low, float medium, float high) EngineBandWeights(float rpm, float maxRpm)
    {
        // Must be above zero, since it and maxRpm are divisors. With a limit of 7000, 1750 rpm
        // gives low 0.5, medium 0.25, high 0; 3500 gives 0.625, 0.75, 0; 7000 gives 0.25, 0.5, 1.
        float half = maxRpm * 0.5f;
        float low = rpm < half ? Mathf.Lerp(0f, 1f, rpm / half) : Mathf.Lerp(1f, 0.25f, rpm / maxRpm);
        // The negative start delays the band's entry, because the final clamp turns anything below
        // zero into silence: medium is first heard above a sixth of maxRpm, and high, which starts
        // at -1, above half.
        float medium = rpm < half ? Mathf.Lerp(-0.5f, 1f, rpm / half) : Mathf.Lerp(1f, 0.5f, rpm / maxRpm);
        float high = Mathf.Lerp(-1f, 1f, rpm / maxRpm);
        return (Mathf.Clamp01(low), Mathf.Clamp01(medium), Mathf.Clamp01(high));
    }

    /// <summary>The pitch the engine loops head for at <paramref name="rpm"/>.</summary>
    internal static float EnginePitchTarget(float rpm, float minPitch, float maxPitch) =>
        Mathf.Lerp(minPitch, maxPitch, rpm / EngineSoundPitchRpm);

    partial void EngineSoundsStep()
    {
        float r = engineRPM, m = maxEngineRPM, volumeScale = maxEngineSoundVolume;
        var (low, medium, high) = EngineBandWeights(r, m);
        low *= volumeScale;
        medium *= volumeScale;
        high *= volumeScale;
        // Reading _gasInput can change state: with an empty tank it clears engineRunning, so this
        // read must stay ahead of the idle volume below, which then falls silent in the same step.
        // It is also zero during a gear change or a limiter cut, which hands the sound to the
        // off-throttle loops.
        float g = Mathf.Clamp01(_gasInput);

        // Without a high loop (engine sound off) the idle loop carries the pitch.
        var pitchSource = engineSoundHigh ?? engineSoundIdle;
        float target = EnginePitchTarget(r, minEngineSoundPitch, maxEngineSoundPitch);
        // The source's present pitch is the only memory of the smoothing. A fixed step of 0.02 s
        // gives a factor of 1 and lands on the target at once; 0.01 s closes half the gap.
        float p = Mathf.Lerp(pitchSource != null ? pitchSource.pitch : target, target, Time.fixedDeltaTime * 50f);

        switch (audioType)
        {
            case AudioType.ThreeSource:
                Band(engineSoundHigh, engineSoundHighOff, high, g, p);
                Band(engineSoundMed, engineSoundMedOff, medium, g, p);
                Band(engineSoundLow, engineSoundLowOff, low, g, p);
                StartIfStopped(engineSoundLow);
                StartIfStopped(engineSoundMed);
                StartIfStopped(engineSoundHigh);
                break;
            case AudioType.TwoSource:
                Band(engineSoundHigh, engineSoundHighOff, high, g, p);
                Band(engineSoundLow, engineSoundLowOff, low, g, p);
                StartIfStopped(engineSoundLow);
                StartIfStopped(engineSoundHigh);
                break;
            case AudioType.OneSource:
                // A single band has nothing to cross-fade with, so engine speed alters only its
                // pitch and the throttle alone sets its volume.
                Band(engineSoundHigh, engineSoundHighOff, volumeScale, g, p);
                StartIfStopped(engineSoundHigh);
                break;
        }

        if (engineSoundIdle != null)
        {
            // Idle fades out as the revs rise: running at 3500 of 7000 gives 0.5. It is not scaled
            // by maxEngineSoundVolume.
            engineSoundIdle.volume = Mathf.Lerp(engineRunning ? 1f : 0f, 0f, r / m);
            engineSoundIdle.pitch = p;
        }
    }

    /// <summary>
    /// The two volumes add up to the band's weight: weight 0.8 at gas 0.75 gives 0.6 on and 0.2
    /// off. Either source may be null.
    /// </summary>
    private static void Band(AudioSource on, AudioSource off, float weight, float gas, float pitch)
    {
        if (on != null)
        {
            on.volume = weight * gas;
            on.pitch = pitch;
        }
        if (off != null)
        {
            off.volume = weight * (1f - gas);
            off.pitch = pitch;
        }
    }

    /// <summary>
    /// Called each fixed step for the on-throttle loops; the isPlaying test keeps Play from being
    /// called on one already running.
    /// </summary>
    private static void StartIfStopped(AudioSource source)
    {
        if (source != null && !source.isPlaying) source.Play();
    }

    /// <summary>Wind volume at a speed in km/h: full at 300.</summary>
    internal static float WindVolume(float speed, float maxVolume) => Mathf.Lerp(0f, maxVolume, speed / 300f);

    /// <summary>Brake noise: the front brakes' share of their full torque, faded in as the front-left wheel turns up to 50 rpm; none unless going forward.</summary>
    internal static float BrakeVolume(int direction, float frontLeftBrake, float frontRightBrake, float brakeTorque, float frontLeftRpm, float maxVolume)
    {
        if (direction != 1) return 0f;
        // brakeTorque is one wheel's full torque, hence the doubling, and must not be zero. Wheels
        // at 1000 and 500 against 2000 give 0.375; at 25 rpm the fade halves that to 0.1875 of
        // maxVolume. The clamp holds torque beyond full at 1.
        float b = Mathf.Clamp01((frontLeftBrake + frontRightBrake) / (brakeTorque * 2f));
        float w = Mathf.Lerp(0f, 1f, frontLeftRpm / 50f);
        return Mathf.Lerp(0f, maxVolume, b * w);
    }

    internal partial void Sounds()
    {
        var settings = VornSettings;
        if (windSound != null)
        {
            windSound.volume = WindVolume(speed, settings.maxWindSoundVolume);
            // A new random pitch each frame keeps the wind loop from sounding steady.
            windSound.pitch = GameRandom.Range(0.9f, 1f);
        }
        if (brakeSound != null)
        {
            // Both the kit's wheel component and the collider it holds can be missing; if either
            // side lacks one, the brake noise is silent.
            var left = FrontLeftWheelCollider != null ? FrontLeftWheelCollider.wheelCollider : null;
            var right = FrontRightWheelCollider != null ? FrontRightWheelCollider.wheelCollider : null;
            brakeSound.volume = left == null || right == null ? 0f
                : BrakeVolume(direction, left.brakeTorque, right.brakeTorque, brakeTorque, left.rpm, settings.maxBrakeSoundVolume);
        }
    }

    /// <summary>The axis of the steering-wheel model, in its own frame.</summary>
    internal static Vector3 SteeringWheelAxis(SteeringWheelRotateAround around) => around switch
    {
        SteeringWheelRotateAround.YAxis => Vector3.UnitY,
        SteeringWheelRotateAround.ZAxis => Vector3.UnitZ,
        _ => Vector3.UnitX,
    };

    internal partial void OtherVisuals()
    {
        if (SteeringWheel == null) return;
        if (IsZeroRotation(orgSteeringWheelRot)) orgSteeringWheelRot = SteeringWheel.localRotation;
        float steer = FrontLeftWheelCollider != null && FrontLeftWheelCollider.wheelCollider != null ? FrontLeftWheelCollider.wheelCollider.steerAngle : 0f;
        // The turn is the right-hand factor, so it happens about the model's own axis before the
        // rest rotation tilts it into place. A steer angle of 20 with the multiplier at 3 turns
        // the model by 60.
        SteeringWheel.localRotation = orgSteeringWheelRot * QuaternionMath.AngleAxis(steer * steeringWheelAngleMultiplier, SteeringWheelAxis(steeringWheelRotateAround));
    }

    /// <summary>True for a rotation that reads as Euler (0, 0, 0), including the unset all-zero value.</summary>
    private static bool IsZeroRotation(Quaternion q) =>
        q.LengthSquared() < 1e-12f || EulerMath.ToEuler(q) == Vector3.Zero;
}
