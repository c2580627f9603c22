namespace Pitlane.Game.Cars;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Race;

/// <summary>
/// The simplest opponent: no physics, moved straight from node to node of the live track, speeding
/// up towards a cruising speed drawn at creation and braking inside "Brake" zones. It counts nodes
/// and laps whether or not it drives. It cannot steer round anything, so it slows behind a car
/// standing or slow in its way and waits until the way is clear; touching a car in front, it drops
/// to that car's speed instead of pushing it along.
/// </summary>
public sealed class CarRunning : Behaviour
{
    /// <summary>Within this distance (exclusive) a node counts as reached.</summary>
    public const float ReachRadius = 25f;

    public List<Transform> Nodes = new();
    public float TopSpeed = 100f;
    public float normalspeed = 0f;
    public float CurrentSpeed = 0f;
    public float SpeedAcc = 0f;
    public bool IsAi = false;
    public bool Isbrake = false;
    private int number = 0;
    public List<Transform> wheels = new();
    public int lapcount = 0;
    public int positionCount = 0;
    private bool ischancing = false;
    public AudioSource CarSoundvfx;
    private float CarSpeedkmh = 0f;
    public float maximumspeed = 100f;
    public float minimumSpeed = 150f;

    /// <summary>Braking planned for a car ahead, and the hardest braking when one comes closer than planned (m/s²).</summary>
    public const float GapBraking = 6f, HardBraking = 12f;
    /// <summary>Touching a car in front, this car keeps this much under its speed (m/s).</summary>
    private const float BackOff = 1f;

    private readonly List<Transform> _hierarchy = new();
    private CarsAhead _ahead;

    /// <summary>The node being headed for.</summary>
    internal int currentNode => number;
    internal bool chasing => ischancing;

    protected override void Awake()
    {
        Setinitialization();
        _ahead = new CarsAhead(gameObject);
    }

    private void Setinitialization()
    {
        TopSpeed = GameRandom.Range(maximumspeed, minimumSpeed);
        SpeedAcc = GameRandom.Range(0.02f, 0.05f);
        normalspeed = TopSpeed * 5 / 18;
        Nodes = TrackNodes.Collect(_hierarchy);
        CarSoundvfx = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        PlayerPosition();
        if (!IsAi) return;
        WheelRotate();
        Drive();
        CarSound();
    }

    private void PlayerPosition()
    {
        if (Nodes.Count == 0) return;
        NodeProgress.Step(transform.position, Nodes, ReachRadius, ref number, ref lapcount, ref positionCount);
    }

    private void WheelRotate()
    {
        float degrees = CurrentSpeed * 50 * Time.deltaTime;
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i] != null) wheels[i].Rotate(new Vector3(degrees, 0f, 0f));
    }

    private void Drive()
    {
        // Steps per frame, not scaled by the frame time.
        if (Isbrake)
        {
            if (CurrentSpeed > normalspeed / 3) CurrentSpeed -= 2 * SpeedAcc;
        }
        else if (normalspeed > CurrentSpeed)
        {
            CurrentSpeed += SpeedAcc;
        }

        if (Nodes.Count == 0) return;
        KeepGap();
        var target = Nodes[number].position;
        var position = transform.position;
        var toward = target - position;
        if (toward.LengthSquared() > 1e-10f)
        {
            var look = QuaternionMath.LookRotation(toward, Vector3.UnitY);
            float maxDegrees = Isbrake ? 60 * Time.deltaTime : CurrentSpeed * 18 / 5 * 0.5f * Time.deltaTime;
            transform.rotation = QuaternionMath.RotateTowards(transform.rotation, look, maxDegrees);
        }
        transform.position = VectorMath.MoveTowards(position, target, CurrentSpeed * Time.deltaTime);
    }

    /// <summary>Slows for the nearest car on the way to the next two nodes, so as to stop short of it if it stands.</summary>
    private void KeepGap()
    {
        var next = Nodes[number].position;
        var after = Nodes[number == Nodes.Count - 1 ? 0 : number + 1].position;
        float range = 20f + CurrentSpeed * CurrentSpeed / (2f * GapBraking);
        if (!_ahead.Nearest(transform.position, next, after, range, out float gap, out float theirs)) return;
        float safe = CarsAhead.SafeSpeed(gap, theirs, GapBraking);
        if (CurrentSpeed > safe) CurrentSpeed = MathF.Max(safe, CurrentSpeed - HardBraking * Time.deltaTime);
    }

    protected override void OnCollisionEnter(Collision collision) => GiveWay(collision);

    protected override void OnCollisionStay(Collision collision) => GiveWay(collision);

    /// <summary>Running into a car in front, this car drops back to a little under that car's speed: it is heavy, but no bulldozer.</summary>
    private void GiveWay(Collision collision)
    {
        var other = collision.rigidbody;
        if (other == null || other.isKinematic || collision.contactCount == 0 || Nodes.Count == 0) return;
        var way = Nodes[number].position - transform.position;
        way.Y = 0f;
        if (way.LengthSquared() < 1e-6f) return;
        way = Vector3.Normalize(way);
        // The normal points at this car: against the way it goes when it is the one pushing.
        if (Vector3.Dot(collision.contacts[0].normal, way) > -0.3f) return;
        CurrentSpeed = MathF.Min(CurrentSpeed, MathF.Max(0f, Vector3.Dot(other.velocity, way) - BackOff));
    }

    private void CarSound()
    {
        CarSpeedkmh = CurrentSpeed * 18 / 5;
        if (CarSoundvfx == null) return;
        float k;
        if (CarSpeedkmh < TopSpeed / 5) k = 8;
        else if (CarSpeedkmh < TopSpeed * 0.25f) k = 7;
        else if (CarSpeedkmh < TopSpeed / 3) k = 6;
        else if (CarSpeedkmh < TopSpeed * 0.5f) k = 5;
        else k = 4;
        CarSoundvfx.pitch = 1 + CurrentSpeed / k;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (ischancing || other == null || !other.CompareTag(TrackNodes.BrakeTag)) return;
        Isbrake = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (ischancing || other == null || !other.CompareTag(TrackNodes.BrakeTag)) return;
        Isbrake = false;
    }

    /// <summary>Switches chasing mode, in which brake zones are ignored.</summary>
    public void Speedvariation()
    {
        Isbrake = false;
        normalspeed = TopSpeed * 5 / 18;
        ischancing = !ischancing;
    }
}
