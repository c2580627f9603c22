namespace Pitlane.Game.Vehicle;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Timing;
using Pitlane.Game.Kit;

/// <summary>
/// The physics car controller of the player's car and of every kit-driven opponent: tuning, live
/// drivetrain state, gear tables and torque curves. The kit's wheel components read its fields every
/// fixed step and turn them into wheel torques and steer angles.
///
/// This file holds the record, the properties, the events and the frame and step orders. The work is
/// split by subject: .Drivetrain (inputs, engine, clutch, gearbox), .Aids (anti-roll, drift values,
/// helpers, stability check), .Creation (presets, gear tables, wheel-collider builder), and .Boost,
/// .Damage and .Sounds, which implement the partial hooks declared at the end of this file.
///
/// External input: a component that drives the car itself (the computer driver) sets
/// <see cref="externalController"/> (or <see cref="AIController"/>) and then writes
/// <see cref="gasInput"/>, <see cref="brakeInput"/>, <see cref="steerInput"/> (and, if it wants,
/// <see cref="handbrakeInput"/> and <see cref="boostInput"/>) every frame; the controller then reads
/// no keys of its own.
/// </summary>
public partial class CarController_Manager : Behaviour
{
    public enum SteeringWheelRotateAround { XAxis = 0, YAxis = 1, ZAxis = 2 }

    public enum WheelType { FWD = 0, RWD = 1, AWD = 2, BIASED = 3 }

    public enum AudioType { OneSource = 0, TwoSource = 1, ThreeSource = 2, Off = 3 }

    public enum IndicatorsOn { Off = 0, Right = 1, Left = 2, All = 3 }

    /// <summary>The undamaged vertices of one deformable mesh.</summary>
    public struct originalMeshVerts
    {
        public Vector3[] meshVerts;
    }

    public delegate void onVornPlayerSpawned(CarController_Manager RCC);
    public delegate void onVornPlayerDestroyed(CarController_Manager RCC);
    public delegate void onVornPlayerCollision(CarController_Manager RCC, Collision collision);

    public static event onVornPlayerSpawned OnVornPlayerSpawned;
    public static event onVornPlayerDestroyed OnVornPlayerDestroyed;
    public static event onVornPlayerCollision OnVornPlayerCollision;

    // ---- settings, body and driver ----------------------------------------------------------

    private VornSettings VornSettingsInstance;
    internal Rigidbody rigid;
    internal bool isSleeping = false;
    public bool externalController = false;

    // ---- wheels -----------------------------------------------------------------------------

    public Transform FrontLeftWheelTransform;
    public Transform FrontRightWheelTransform;
    public Transform RearLeftWheelTransform;
    public Transform RearRightWheelTransform;

    public VornWheelCollider FrontLeftWheelCollider;
    public VornWheelCollider FrontRightWheelCollider;
    public VornWheelCollider RearLeftWheelCollider;
    public VornWheelCollider RearRightWheelCollider;

    internal VornWheelCollider[] allWheelColliders = Array.Empty<VornWheelCollider>();

    public Transform[] ExtraRearWheelsTransform = Array.Empty<Transform>();
    public VornWheelCollider[] ExtraRearWheelsCollider = Array.Empty<VornWheelCollider>();
    public bool applyEngineTorqueToExtraRearWheelColliders = true;

    // ---- steering-wheel model, drive layout, centre of mass ---------------------------------

    public Transform SteeringWheel;
    private Quaternion orgSteeringWheelRot = new(0f, 0f, 0f, 0f);
    public SteeringWheelRotateAround steeringWheelRotateAround = SteeringWheelRotateAround.XAxis;
    public float steeringWheelAngleMultiplier = 3f;
    public WheelType _wheelTypeChoise = WheelType.RWD;
    public float biasedWheelTorque = 100f;
    public Transform COM;

    // ---- control state ----------------------------------------------------------------------

    public bool canControl = true;
    public bool engineRunning = false;
    internal bool semiAutomaticGear = false;
    internal bool canGoReverseNow = false;

    // ---- engine, gear tables and steering limits --------------------------------------------

    public AnimationCurve[] engineTorqueCurve = Array.Empty<AnimationCurve>();
    public float[] targetSpeedForGear = Array.Empty<float>();
    public float[] maxSpeedForGear = Array.Empty<float>();
    public float engineTorque = 2000f;
    public float brakeTorque = 2000f;
    public float minEngineRPM = 1000f;
    public float maxEngineRPM = 7000f;
    public float engineInertia = 1f;
    public bool useRevLimiter = true;
    public bool useExhaustFlame = true;
    public bool useClutchMarginAtFirstGear = true;
    public bool steerAngleSensitivityAdjuster = false;
    public float steerAngle = 40f;
    public float highspeedsteerAngle = 15f;
    public float highspeedsteerAngleAtspeed = 100f;
    public float antiRollFrontHorizontal = 5000f;
    public float antiRollRearHorizontal = 5000f;
    public float antiRollVertical = 0f;
    public float downForce = 25f;
    public float speed = 0f;
    public float orgMaxSpeed = 0f;
    public float maxspeed = 220f;
    internal float resetTime = 0f;
    private float orgSteerAngle = 0f;

    // ---- fuel and heat ----------------------------------------------------------------------

    public bool useFuelConsumption = false;
    public float fuelTankCapacity = 62f;
    public float fuelTank = 62f;
    public float fuelConsumptionRate = 0.1f;
    public bool useEngineHeat = false;
    public float engineHeat = 15f;
    public float engineCoolingWaterThreshold = 60f;
    public float engineHeatRate = 1f;
    public float engineCoolRate = 1f;

    // ---- gearbox ----------------------------------------------------------------------------

    public int currentGear = 0;
    public int totalGears = 6;
    public float gearShiftingDelay = 0.35f;
    public float gearShiftingThreshold = 0.85f;
    public float clutchInertia = 0.25f;
    private float orgGearShiftingThreshold = 0f;
    public bool changingGear = false;
    public bool NGear = false;
    public int direction = 1;
    public float launched = 0f;
    public bool autoGenerateGearCurves = true;
    public bool autoGenerateTargetSpeedsForChangingGear = true;

    // ---- sound configuration and sources ----------------------------------------------------

    public AudioType audioType = AudioType.OneSource;
    public bool autoCreateEngineOffSounds = true;
    private AudioSource engineStartSound;
    public AudioClip engineStartClip;
    internal AudioSource engineSoundHigh;
    public AudioClip engineClipHigh;
    private AudioSource engineSoundMed;
    public AudioClip engineClipMed;
    private AudioSource engineSoundLow;
    public AudioClip engineClipLow;
    private AudioSource engineSoundIdle;
    public AudioClip engineClipIdle;
    private AudioSource gearShiftingSound;
    internal AudioSource engineSoundHighOff;
    public AudioClip engineClipHighOff;
    internal AudioSource engineSoundMedOff;
    public AudioClip engineClipMedOff;
    internal AudioSource engineSoundLowOff;
    public AudioClip engineClipLowOff;
    private AudioSource crashSound;
    private AudioSource reversingSound;
    private AudioSource windSound;
    private AudioSource brakeSound;
    private AudioSource NOSSound;
    private AudioSource turboSound;
    private AudioSource blowSound;
    public float minEngineSoundPitch = 0.75f;
    public float maxEngineSoundPitch = 1.75f;
    public float minEngineSoundVolume = 0.05f;
    public float maxEngineSoundVolume = 0.85f;
    private GameObject allContactParticles;

    // ---- inputs and engine speed ------------------------------------------------------------

    public float gasInput = 0f;
    public float brakeInput = 0f;
    public float steerInput = 0f;
    public float clutchInput = 0f;
    public float handbrakeInput = 0f;
    public float boostInput = 1f;
    public bool cutGas = false;
    public float idleInput = 0f;
    public float fuelInput = 0f;
    public bool permanentGas = false;
    internal float rawEngineRPM = 0f;
    internal float engineRPM = 0f;

    // ---- chassis and lights -----------------------------------------------------------------

    public GameObject chassis;
    public float chassisVerticalLean = 4f;
    public float chassisHorizontalLean = 4f;
    public bool lowBeamHeadLightsOn = false;
    public bool highBeamHeadLightsOn = false;
    public IndicatorsOn indicatorsOn = IndicatorsOn.Off;
    public float indicatorTimer = 0f;

    // ---- damage -----------------------------------------------------------------------------

    public bool useDamage = true;
    private originalMeshVerts[] originalMeshData;
    public MeshFilter[] deformableMeshFilters = Array.Empty<MeshFilter>();
    /// <summary>Layer mask; all layers by default.</summary>
    public int damageFilter = -1;
    public float randomizeVertices = 1f;
    public float damageRadius = 0.5f;
    private float minimumVertDistanceForDamagedMesh = 0.002f;
    public bool repairNow = false;
    public bool repaired = true;
    public float maximumDamage = 0.5f;
    private float minimumCollisionForce = 5f;
    public float damageMultiplier = 1f;
    public int maximumContactSparkle = 5;
    internal List<ParticleSystem> contactSparkeList = new();
    private Vector3 localVector;
    private Quaternion rot = Quaternion.Identity;

    // ---- driving aids -----------------------------------------------------------------------

    private float oldRotation = 0f;
    public Transform velocityDirection;
    public Transform steeringDirection;
    public float velocityAngle = 0f;
    private float angle = 0f;
    private float angularVelo = 0f;
    public bool ABS = true;
    public bool TCS = true;
    public bool ESP = true;
    public bool steeringHelper = true;
    public bool tractionHelper = true;
    public float ABSThreshold = 0.35f;
    public float TCSThreshold = 0.5f;
    public float TCSStrength = 1f;
    public float ESPThreshold = 0.25f;
    public float ESPStrength = 0.5f;
    public float steerHelperLinearVelStrength = 0.1f;
    public float steerHelperAngularVelStrength = 0.1f;
    public float tractionHelperStrength = 0.1f;
    public bool ABSAct = false;
    public bool TCSAct = false;
    public bool ESPAct = false;
    public bool underSteering = false;
    public bool overSteering = false;
    internal bool driftingNow = false;
    internal float driftAngle = 0f;
    public bool applyCounterSteering = true;
    public float counterSteeringFactor = 1f;
    public float frontSlip = 0f;
    public float rearSlip = 0f;

    // ---- turbo and nitrous ------------------------------------------------------------------

    public float turboBoost = 0f;
    public float NoS = 100f;
    private float NoSConsumption = 25f;
    internal float NoSRegenerateTime = 10f;
    public bool useNOS = false;
    public bool useTurbo = false;

    // ---- properties -------------------------------------------------------------------------

    private VornSettings VornSettings
    {
        get
        {
            if (VornSettingsInstance == null) VornSettingsInstance = Kit.VornSettings.Instance;
            return VornSettingsInstance;
        }
    }

    public bool AIController
    {
        get => externalController;
        set => externalController = value;
    }

    public bool runEngineAtAwake => VornSettings.runEngineAtAwake;
    public bool autoReverse => VornSettings.autoReverse;
    public bool automaticGear => VornSettings.useAutomaticGear;

    private AudioClip[] gearShiftingClips => VornSettings.gearShiftingClips;
    private AudioClip[] crashClips => VornSettings.crashClips;
    private AudioClip reversingClip => VornSettings.reversingClip;
    private AudioClip windClip => VornSettings.windClip;
    private AudioClip brakeClip => VornSettings.brakeClip;
    private AudioClip NOSClip => VornSettings.NOSClip;
    internal AudioClip turboClip => VornSettings.turboClip;
    internal AudioClip blowClip => VornSettings.turboClip;
    public GameObject contactSparkle => VornSettings.contactParticles;

    /// <summary>The throttle that reaches the engine: none without fuel, while shifting or cut by the limiter; in reverse and neutral the brake pedal is the throttle.</summary>
    internal float _gasInput
    {
        get
        {
            if (fuelTank <= 0f)
            {
                if (engineRunning) { fuelInput = 0f; engineRunning = false; }
                return 0f;
            }
            if (fuelInput <= 0f) return 0f;
            if (changingGear || cutGas) return 0f;
            if (automaticGear && !semiAutomaticGear && direction != 1) return Mathf.Clamp01(brakeInput);
            return Mathf.Clamp01(gasInput);
        }
        set => gasInput = value;
    }

    /// <summary>The brake that reaches the wheels; in reverse and neutral the throttle pedal brakes.</summary>
    internal float _brakeInput
    {
        get
        {
            if (automaticGear && !semiAutomaticGear)
            {
                if (cutGas) return 0f;
                if (direction != 1) return Mathf.Clamp01(gasInput);
                return Mathf.Clamp01(brakeInput);
            }
            return Mathf.Clamp01(brakeInput);
        }
        set => brakeInput = value;
    }

    internal float _boostInput
    {
        get => useNOS && NoS > 5f && _gasInput >= 0.5f ? boostInput : 1f;
        set => boostInput = value;
    }

    internal float _steerInput => steerInput + _counterSteerInput;

    internal float _counterSteerInput => applyCounterSteering ? driftAngle * counterSteeringFactor : 0f;

    internal float _fuelInput
    {
        get
        {
            if (fuelTank > 0f) return fuelInput;
            if (engineRunning) { fuelInput = 0f; engineRunning = false; }
            return 0f;
        }
        set => fuelInput = value;
    }

    // ---- lifecycle --------------------------------------------------------------------------

    protected override void Awake()
    {
        CreateVehicle();
        ReserveGearChanges();
        VornCreateAudioSource.ReserveOneShotVoices(gameObject, OneShotVoices);
    }

    /// <summary>One-shot voices a car keeps spare: the whole field piling up again and again sounded
    /// up to twenty crashes (a second each) on one car at once, with a shift and the engine start besides.</summary>
    private const int OneShotVoices = 24;

    protected override void OnEnable()
    {
        StartCoroutine(VornPlayerSpawned());
        currentGear = 0;
        changingGear = false;
    }

    protected override void OnDestroy() => DestroyVehicle();

    /// <summary>Every frame: inputs, sounds, reset, repair, visuals, indicator clock, launch progress.</summary>
    protected override void Update()
    {
        if (canControl)
        {
            if (!externalController) Inputs();
        }
        else if (!externalController)
        {
            gasInput = 0f;
            brakeInput = 0f;
            handbrakeInput = 1f;
            boostInput = 1f;
        }

        Sounds();
        ResetCar();
        if (useDamage) Damage();
        OtherVisuals();

        indicatorTimer += Time.deltaTime;

        float gas = _gasInput;
        if (gas >= 0.1f) launched += gas * Time.deltaTime;
        else launched -= Time.deltaTime;
        launched = Mathf.Clamp01(launched);
    }

    /// <summary>Every fixed step, in the drivetrain's order.</summary>
    protected override void FixedUpdate()
    {
        isSleeping = rigid != null
            && rigid.velocity.Length() < 0.01f
            && MathF.Abs(_steerInput) < 0.01f
            && MathF.Abs(_gasInput) < 0.01f
            && rigid.angularVelocity.Length() < 0.01f;

        SetTorqueCurves();
        Engine();
        EngineSounds();

        if (canControl)
        {
            GearBox();
            Clutch();
        }

        AntiRollBars();
        DriftVariables();
        RevLimiter();

        Turbo();
        NOS();
        if (useFuelConsumption) Fuel();
        if (useEngineHeat) EngineHeat();

        if (steeringHelper) SteerHelper();
        if (tractionHelper) TractionHelper();
        if (ESP) ESPCheck(FrontLeftWheelCollider != null ? FrontLeftWheelCollider.wheelCollider.steerAngle : 0f);

        if (VornSettings.behaviorType == VornSettings.BehaviorType.Drift && RearLeftWheelCollider != null && RearLeftWheelCollider.isGrounded)
            rigid.AddRelativeTorque(Vector3.UnitY * (steerInput * _gasInput * direction), ForceMode.Acceleration);

        if (COM != null && rigid != null)
        {
            // A marker right under the car gives its local place exactly; far from the origin the
            // world round trip would jitter by rounding and make the body rebuild its mass every step.
            var local = COM.parent == transform ? COM.localPosition : transform.InverseTransformPoint(COM.position);
            if (Vector3.DistanceSquared(local, rigid.centerOfMass) > 1e-8f) rigid.centerOfMass = local;
        }
    }

    protected override void OnCollisionEnter(Collision collision) => CollisionEnter(collision);

    /// <summary>Engine loops, every fixed step right after the engine step.</summary>
    public void EngineSounds() => EngineSoundsStep();

    /// <summary>Shows the car revving in place (customisation preview): held at full throttle, body frozen.</summary>
    public void PreviewSmokeParticle(bool state)
    {
        canControl = state;
        permanentGas = state;
        if (rigid != null) rigid.isKinematic = state;
    }

    // ---- hooks implemented in .Boost, .Damage and .Sounds ----------------------------------
    // A hook without an implementation compiles away, so the car drives before those parts exist.

    /// <summary>Turbo pressure and whistle, every fixed step (returns at once unless useTurbo).</summary>
    internal partial void Turbo();

    /// <summary>Nitrous reserve and hiss, every fixed step (returns at once unless useNOS).</summary>
    internal partial void NOS();

    /// <summary>Fuel use, every fixed step while useFuelConsumption.</summary>
    internal partial void Fuel();

    /// <summary>Engine temperature, every fixed step while useEngineHeat.</summary>
    internal partial void EngineHeat();

    /// <summary>Creates the car's audio sources once, at creation after the torque curves.</summary>
    partial void SoundsInitialize();

    /// <summary>Cross-fades and pitches the engine loops; called through the public EngineSounds.</summary>
    partial void EngineSoundsStep();

    /// <summary>Wind and brake sounds, every frame after the inputs.</summary>
    internal partial void Sounds();

    /// <summary>Steering-wheel model, every frame after reset and repair.</summary>
    internal partial void OtherVisuals();

    /// <summary>Damage set-up at creation, when useDamage.</summary>
    partial void DamageInit();

    /// <summary>The repair step, every frame while useDamage.</summary>
    internal partial void Damage();

    /// <summary>Sets an overturned, slow car back on its wheels; every frame.</summary>
    internal partial void ResetCar();

    /// <summary>The contact handler: collision event, sparks, damage marking, crash sound.</summary>
    internal partial void CollisionEnter(Collision collision);
}
