namespace Pitlane.Game.Kit;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;

/// <summary>
/// A body the computer drivers look out for: every car that can be run into carries one. While it
/// is enabled it sits in <see cref="All"/>, with its footprint and its velocity, so a driver can
/// keep its distance from it or go round it without knowing what kind of car it is. A body that is
/// moved by code (kinematic) has its velocity measured from its motion over the fixed steps.
/// </summary>
public sealed class VornAIObstacle : Behaviour
{
    /// <summary>Half the body's length along its forward axis (m).</summary>
    public float halfLength = 2.2f;
    /// <summary>Half the body's width (m).</summary>
    public float halfWidth = 0.9f;

    private static readonly List<VornAIObstacle> Registered = new();
    /// <summary>Every live obstacle of the scene.</summary>
    public static IReadOnlyList<VornAIObstacle> All => Registered;

    /// <summary>Whether a computer driver steers this car: such a car keeps its own lane and never squeezes another.</summary>
    public bool keepsClear { get; private set; }

    private Rigidbody _body;
    private Vector3 _lastPosition, _measured;
    private bool _havePosition;

    /// <summary>World velocity (m/s): the body's own while physics moves it, else as measured.</summary>
    public Vector3 velocity => _body != null && !_body.isKinematic ? _body.velocity : _measured;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Start() => keepsClear = GetComponent<VornAIController>() != null;

    protected override void OnEnable()
    {
        Registered.Add(this);
        _havePosition = false;
        _measured = Vector3.Zero;
    }

    protected override void OnDisable() => Registered.Remove(this);

    protected override void FixedUpdate()
    {
        var p = transform.position;
        float dt = Time.fixedDeltaTime;
        // A jump of tens of metres in one step is a reset, not speed.
        _measured = _havePosition && dt > 0f && Vector3.DistanceSquared(p, _lastPosition) < 400f ? (p - _lastPosition) / dt : Vector3.Zero;
        _lastPosition = p;
        _havePosition = true;
    }
}
