namespace Pitlane.Game.Cars;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Navigation;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Race;

/// <summary>
/// An opponent driven by a navigation agent: every frame the agent is sent to the next node of the
/// live track and its speed is raised step by step to the car's own top speed; "Brake" zones drop
/// it to a brake speed that is held until a few seconds after the zone. Counts nodes and laps
/// whether or not it drives.
/// </summary>
public sealed class Playermovement : Behaviour
{
    /// <summary>Within this distance (exclusive) a node counts as reached.</summary>
    public const float ReachRadius = 25f;

    public NavAgent Playerai;
    public List<Transform> Nodes = new();
    public int number = 0;
    public int lapCount = 0;
    public float distance = 0f;
    public int positionCount = 0;
    public List<Transform> wheels = new();
    public float Speed;
    public float accerlationRate = 0.1f;
    private float agentspeed = 0f;
    public float CurrentSpeed = 0f;
    public bool IsSmartAi = false;
    private bool onBrake = false;
    public AudioSource CarEngineSound;

    private readonly List<Transform> _hierarchy = new();

    internal bool braking => onBrake;
    internal float commandedAgentSpeed => agentspeed;

    protected override void Awake()
    {
        Speed = GameRandom.Range(150, 400);
        accerlationRate = GameRandom.Range(0.15f, 0.3f);
        PrepareInvoke(nameof(BrakingDisable)); // first met leaving a brake zone, mid-race
        Nodes = TrackNodes.Collect(_hierarchy);
        CarEngineSound = GetComponent<AudioSource>();
        StartEngine();
    }

    /// <summary>Takes the car's navigation agent and sends it to the current node.</summary>
    public void StartEngine()
    {
        if (!IsSmartAi) return;
        Playerai = GetComponent<NavAgent>();
        if (Playerai != null && Nodes.Count > 0) Playerai.SetDestination(Nodes[number].position);
    }

    /// <summary>Hands the commanded speed to the agent.</summary>
    public void CalculateSpeed()
    {
        agentspeed = CurrentSpeed * 5 / 18;
        if (Playerai != null) Playerai.speed = Mathf.Lerp(0, agentspeed, Time.deltaTime * 100);
    }

    protected override void Update()
    {
        Destinationfortheplayer();
        if (!IsSmartAi) return;
        WheelMotion();
        SoundSystem();
        if (CurrentSpeed < Speed && !onBrake && Time.timeScale != 0)
        {
            CurrentSpeed += accerlationRate;
            CalculateSpeed();
        }
    }

    private void Destinationfortheplayer()
    {
        if (Nodes.Count == 0) return;
        distance = NodeProgress.Step(transform.position, Nodes, ReachRadius, ref number, ref lapCount, ref positionCount);
        if (!IsSmartAi) return;
        var node = Nodes[number].position;
        var toward = node - transform.position;
        if (toward.LengthSquared() > 1e-10f)
        {
            var look = QuaternionMath.LookRotation(toward, Vector3.UnitY);
            transform.rotation = Quaternion.Slerp(transform.rotation, look, MathF.Min(1f, Time.deltaTime * 200));
        }
        if (Playerai != null) Playerai.SetDestination(node);
    }

    private void WheelMotion()
    {
        float degrees = CurrentSpeed * 50 * Time.deltaTime;
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i] != null) wheels[i].Rotate(new Vector3(degrees, 0f, 0f));
    }

    private void SoundSystem()
    {
        if (CarEngineSound == null || Playerai == null) return;
        float s = Playerai.velocity.Length();
        float d;
        if (s < 10) d = -3;
        else if (s < 15) d = -5;
        else if (s < 20) d = -7;
        else d = -10;
        CarEngineSound.pitch = s + d;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (CompareTag("Player") || other == null || !other.CompareTag(TrackNodes.BrakeTag)) return;
        onBrake = true;
        CurrentSpeed = GameRandom.Range(60f, 70f);
        if (Playerai == null) return;
        Playerai.velocity /= 1 + CurrentSpeed / 200;
        agentspeed = CurrentSpeed * 5 / 18;
        Playerai.speed = Mathf.Lerp(0, agentspeed, Time.deltaTime * 100);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (CompareTag("Player") || other == null || !other.CompareTag(TrackNodes.BrakeTag)) return;
        Invoke(nameof(BrakingDisable), GameRandom.Range(2f, 4f));
        Log.Info("Follow");
    }

    private void BrakingDisable() => onBrake = false;
}
