namespace Pitlane.Game.Kit;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Game.Controls;
using Pitlane.Game.Content.Effects;
using Pitlane.Game.Content.Sound;

/// <summary>
/// The vehicle kit's one shared settings object: scene-wide defaults every car controller reads.
/// Fetched through <see cref="Instance"/>; the host resets it with <see cref="ResetToDefaults"/> so a
/// test never sees another test's settings.
/// </summary>
public sealed class VornSettings
{
    public enum BehaviorType { Simulator = 0, Racing = 1, SemiArcade = 2, Drift = 3, Fun = 4, Custom = 5 }

    public enum ControllerType { Keyboard = 0, Mobile = 1, Custom = 2 }

    /// <summary>How the on-screen controls steer when the controller type is Mobile.</summary>
    public enum MobileController { TouchScreen = 0, Gyro = 1, SteeringWheel = 2 }

    private static VornSettings _instance;

    public static VornSettings Instance => _instance ??= new VornSettings();

    /// <summary>Back to the defaults below (a fresh host calls this).</summary>
    public static void ResetToDefaults() => _instance = new VornSettings();

    // Physics step. 50 Hz suits the wheel model and keeps eight cars cheap.
    public bool overrideFixedTimeStep = true;
    public float fixedTimeStep = 0.02f;

    /// <summary>Rad/s cap on the car body's spin: high enough for a spin-out, low enough that a kerb hit cannot flip the car wildly.</summary>
    public float maxAngularVelocity = 6f;

    /// <summary>Racing: steering and traction helpers on, stiff anti-roll bars, so the car is stable and slides only when pushed.</summary>
    public BehaviorType behaviorType = BehaviorType.Racing;

    /// <summary>Keyboard by default: the desktop game is driven with the keys and axes below.</summary>
    public ControllerType controllerType = ControllerType.Keyboard;

    /// <summary>Touch buttons by default; the race set-up writes the player's stored choice here.</summary>
    public MobileController mobileController = MobileController.TouchScreen;

    // Keyboard axes and the actions of the keys (GameControls: the player's bindings, by default arrows
    // and WASD, Space, I, L, K, E, Q, Z, Left Shift, Left Ctrl, N, F), chosen clear of Escape (reload;
    // pause in a race), P (video) and T (look back).
    public string verticalInput = "Vertical";
    public string horizontalInput = "Horizontal";
    public string handbrakeKB = GameControls.Handbrake;
    public string startEngineKB = GameControls.EngineStartStop;
    public string lowBeamHeadlightsKB = GameControls.LowBeam;
    public string highBeamHeadlightsKB = GameControls.HighBeam;
    public string rightIndicatorKB = GameControls.RightIndicator;
    public string leftIndicatorKB = GameControls.LeftIndicator;
    public string hazardIndicatorKB = GameControls.Hazard;
    public string shiftGearUp = GameControls.ShiftUp;
    public string shiftGearDown = GameControls.ShiftDown;
    public string NGear = GameControls.Neutral;
    public string boostKB = GameControls.Nitrous;

    /// <summary>Automatic box: the gear keys do nothing and the brake engages reverse at rest.</summary>
    public bool useAutomaticGear = true;

    /// <summary>Engines run from the start, so a car is drivable without pressing the start key.</summary>
    public bool runEngineAtAwake = true;

    /// <summary>Off: after braking to a stop the brake has to be released and pressed again to reverse, so a stop does not roll into reverse.</summary>
    public bool autoReverse;

    /// <summary>An overturned car is set back on its wheels after a few seconds.</summary>
    public bool autoReset = true;

    private GameObject _contactParticles;
    private bool _contactParticlesChosen;

    /// <summary>Spark effect copied for contacts: the game's own sparks unless set (null: no sparks).</summary>
    public GameObject contactParticles
    {
        get => _contactParticlesChosen ? _contactParticles : ContactSparkle.Template;
        set { _contactParticles = value; _contactParticlesChosen = true; }
    }

    /// <summary>Writes "Shifted to: n" on every gear change; off to keep the log quiet.</summary>
    public bool useTelemetry;

    // Sound clips, all made by code (built on first use and shared).
    public AudioClip[] gearShiftingClips = SoundClips.GearShifts;
    public AudioClip[] crashClips = SoundClips.Crashes;
    public AudioClip[] blowoutClip = SoundClips.BlowOffs;
    public AudioClip reversingClip = SoundClips.Reversing;
    public AudioClip windClip = SoundClips.Wind;
    public AudioClip brakeClip = SoundClips.Brake;
    public AudioClip NOSClip = SoundClips.Nitrous;
    public AudioClip turboClip = SoundClips.Turbo;

    // Loudest volumes of the one-off and background sounds, against a full engine at 0.85.
    public float maxGearShiftingSoundVolume = 0.25f;
    public float maxCrashSoundVolume = 1f;
    public float maxWindSoundVolume = 0.1f;
    public float maxBrakeSoundVolume = 0.1f;
}
