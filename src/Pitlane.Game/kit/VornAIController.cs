namespace Pitlane.Game.Kit;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Vehicle;

/// <summary>
/// The kit's computer driver. It steers at a point ahead on the waypoint line (further ahead the
/// faster it goes), picks its speed from the corners ahead and the live brake zones, brakes before
/// a corner rather than in it, backs out with opposite lock when stuck, and in chasing behaviour
/// hunts the player's predicted position once the player is inside its detection radius.
/// </summary>
public sealed class VornAIController : Behaviour
{
    public enum BehaviourType { FollowWaypoints = 0, ChaseTarget = 1 }

    public BehaviourType behaviourType = BehaviourType.FollowWaypoints;
    /// <summary>How far away (m) a chaser notices its target.</summary>
    public float detectorRadius = 200f;
    /// <summary>The chased car; the object tagged "Player" when left empty.</summary>
    public Transform targetChase;

    /// <summary>0.8 .. 1: how close to the grip limit this driver dares to go, and how late it brakes.</summary>
    public float skill = 1f;
    /// <summary>Sideways grip the driver counts on in corners, in g, at full skill.</summary>
    public float corneringGrip = 1.05f;
    /// <summary>Deceleration (m/s²) the driver plans its braking with.</summary>
    public float brakingDeceleration = 7.5f;
    /// <summary>Metres to the side of the line this driver prefers, so the field does not run nose to tail.</summary>
    public float lineOffset;
    /// <summary>Brake zones ask for this factor of their target speed.</summary>
    public float brakeZoneFactor = 1.15f;
    public float lookAheadMinimum = 9f;
    /// <summary>Seconds of travel the steering point lies ahead.</summary>
    public float lookAheadTime = 0.5f;
    /// <summary>Further than this from the line (m) the car is off the circuit (beyond the barriers).</summary>
    public float offTrackDistance = 15f;
    /// <summary>Off the circuit this long, or backing out this often, and the car is set back on the line.</summary>
    public const float OffTrackSeconds = 3f;
    public const int RecoveriesBeforeReset = 3;
    /// <summary>Further than this (m) below the line the car has fallen out of the world.</summary>
    public const float FallenDepth = 5f;
    /// <summary>Half the road's width (m): the driver's lanes stay inside it.</summary>
    public float roadHalfWidth = 7f;
    /// <summary>Seconds the driver waits on the grid for a start freeze before setting off by itself.</summary>
    public float startDelay = 1.5f;

    public VornAIWaypointsContainer waypointsContainer;
    public VornAIBrakeZonesContainer brakeZonesContainer;

    /// <summary>Below 1 m/s for this long with the throttle open, the driver backs out.</summary>
    public const float StuckSeconds = 2f;
    public const float ReverseSeconds = 1.6f;

    // What the driver decided in the last step (read by tests and the dashboard).
    public float targetSpeed { get; private set; }
    public float lineDistance { get; private set; }
    /// <summary>The point the driver steered at in the last step.</summary>
    public Vector3 aimPoint { get; private set; }
    /// <summary>Whether the last step aimed at the chased car rather than at the line.</summary>
    public bool huntingTarget { get; private set; }
    public bool reversing => _reverseTimer > 0f;
    public int recoveries { get; private set; }
    public int resets { get; private set; }
    public VornAIDrivingLine line => _line;
    /// <summary>What the driver sees of the cars round it.</summary>
    public VornAITrafficSense traffic => _traffic;

    private CarController_Manager _car;
    private Rigidbody _body;
    private VornAIObstacle _ownObstacle;
    private readonly VornAITrafficSense _traffic = new();
    private VornAIDrivingLine _line;
    private int _hint = -1;
    private float _stuckTimer, _reverseTimer, _reverseSteer, _boxedTimer;
    private bool _started, _seenFreeze;
    private float _waited;
    private float _offTimer, _recoveryWindow;
    private int _windowRecoveries;
    private readonly List<Vector3> _nodeBuffer = new();
    private readonly List<Transform> _coarse = new();
    private float[] _zoneEnd = Array.Empty<float>();
    private VornAIBrakeZone[] _zones = Array.Empty<VornAIBrakeZone>();

    protected override void Start()
    {
        _car = GetComponent<CarController_Manager>();
        _body = GetComponent<Rigidbody>();
        if (_car != null) _car.externalController = true;
        _ownObstacle = GetComponent<VornAIObstacle>();
        BuildLine();
    }

    /// <summary>Reads the live waypoint container (and brake zones) into the driving line.</summary>
    public void BuildLine()
    {
        if (waypointsContainer == null || !waypointsContainer.gameObject.activeInHierarchy)
            waypointsContainer = FindObjectOfType<VornAIWaypointsContainer>();
        if (brakeZonesContainer == null) brakeZonesContainer = FindObjectOfType<VornAIBrakeZonesContainer>();
        _line = null;
        if (waypointsContainer == null) return;
        _nodeBuffer.Clear();
        // The coarse line: its curvature from node to node is what the speed plan reads.
        waypointsContainer.CoarseNodes(_coarse);
        for (int i = 0; i < _coarse.Count; i++)
            if (_coarse[i] != null) _nodeBuffer.Add(_coarse[i].position);
        if (_nodeBuffer.Count < 3) return;
        _line = new VornAIDrivingLine(_nodeBuffer);
        _hint = -1;
        if (brakeZonesContainer != null)
        {
            _zones = brakeZonesContainer.brakeZones.ToArray();
            _zoneEnd = new float[_zones.Length];
            for (int i = 0; i < _zones.Length; i++)
            {
                var z = _zones[i].transform;
                int h = -1;
                _zoneEnd[i] = _line.Project(z.position + z.forward * (_zones[i].distance * 0.5f), ref h);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (_car == null || _line == null) return;
        Drive(Time.fixedDeltaTime);
    }

    private void Drive(float dt)
    {
        if (HoldForStart(dt)) return;
        var pos = transform.position;
        float speed = _body != null ? _body.velocity.Length() : _car.speed / 3.6f;
        float forwardSpeed = _body != null ? Vector3.Dot(_body.velocity, transform.forward) : speed;
        float s = _line.Project(pos, ref _hint);
        lineDistance = s;
        if (OffTheCircuit(pos, s, dt)) return;
        float clear = KeepClear(pos, s, speed, dt);

        if (_reverseTimer > 0f)
        {
            Reverse(dt);
            return;
        }
        if (BoxedIn(speed, dt)) return;

        float top = MathF.Max(10f, _car.maxspeed / 3.6f);
        float k = Mathf.Clamp01(skill);
        float grip = corneringGrip * (0.6f + 0.4f * k);
        float decel = brakingDeceleration * (0.8f + 0.2f * k);
        float limit = _line.SpeedLimit(s, grip, decel, top);
        // Chasers keep to the brake zones too: one that out-brakes its prey at every corner
        // passes it and takes its checkpoints, and the chase turns into a race it cannot win.
        bool chasing = behaviourType == BehaviourType.ChaseTarget;
        limit = MathF.Min(limit, BrakeZoneLimit(s, decel));

        // Steering point: ahead on the line, further at speed; a chaser swaps it for the target's future position.
        limit = MathF.Min(limit, clear);
        // Pulling out from behind a car close in front needs a sharp turn: aim at a nearer point.
        float ahead = _traffic.passingClose ? 4.5f : MathF.Max(lookAheadMinimum, speed * lookAheadTime);
        var aim = _line.PointAt(s + ahead);
        var tangent = _line.TangentAt(s + ahead);
        var right = new Vector3(tangent.Z, 0f, -tangent.X);
        targetSpeed = limit;
        aim += right * _traffic.lane;
        Vector3 chaseAim = default;
        huntingTarget = chasing && TryChaseAim(pos, s, speed, out chaseAim);
        if (huntingTarget) aim = chaseAim;
        aimPoint = aim;

        var local = transform.InverseTransformPoint(aim);
        float angle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        float maxSteer = MathF.Max(_car.steerAngle, 5f);
        float steer = Mathf.Clamp(angle / maxSteer, -1f, 1f);

        float gas, brake;
        float error = limit - speed;
        if (limit < 0.3f && speed < 2f) { gas = 0f; brake = 1f; } // waiting behind a car: stand on the brake, do not creep into it
        else if (forwardSpeed < -0.5f) { gas = 1f; brake = 0f; } // rolling backwards: drive out of it
        else if (error > 1f) { gas = Mathf.Clamp(error / 4f, 0.35f, 1f); brake = 0f; }
        else if (error < -1.5f) { gas = 0f; brake = Mathf.Clamp(-error / 6f, 0.25f, 1f); }
        else { gas = 0.35f; brake = 0f; }
        // Full lock at speed scrubs the tyres: ease off the throttle while turning hard. Less skilled drivers are softer on it throughout.
        gas *= (1f - 0.4f * MathF.Abs(steer) * Mathf.Clamp01(speed / 25f)) * (0.2f + 0.8f * k);

        _car.steerInput = steer;
        _car.gasInput = gas;
        _car.brakeInput = brake;
        _car.handbrakeInput = 0f;

        if (gas > 0.5f && speed < 1f && !_car.changingGear)
        {
            _stuckTimer += dt;
            if (_stuckTimer >= StuckSeconds) BeginReverse(steer);
        }
        else _stuckTimer = 0f;
    }

    /// <summary>
    /// A car knocked over the barriers or fallen through the ground, or one that keeps backing out of the same spot, cannot find
    /// its way back by itself: it is put back on the line a little behind where it left it.
    /// </summary>
    private bool OffTheCircuit(Vector3 pos, float s, float dt)
    {
        var onLine = _line.PointAt(s);
        float away = MathF.Sqrt((pos.X - onLine.X) * (pos.X - onLine.X) + (pos.Z - onLine.Z) * (pos.Z - onLine.Z));
        // Sunk through the ground or gone over the edge of the world: seen from above it may still be on the line.
        bool fallen = pos.Y < onLine.Y - FallenDepth;
        _offTimer = away > offTrackDistance || fallen ? _offTimer + dt : 0f;
        _recoveryWindow += dt;
        if (_recoveryWindow > 30f) { _recoveryWindow = 0f; _windowRecoveries = 0; }
        if (_offTimer < OffTrackSeconds && _windowRecoveries < RecoveriesBeforeReset) return false;
        ResetOntoLine(s - 10f);
        return true;
    }

    /// <summary>Sets the car down at rest on the line at <paramref name="s"/>, facing the way of the race.</summary>
    public void ResetOntoLine(float s)
    {
        var tangent = _line.TangentAt(s);
        var right = new Vector3(tangent.Z, 0f, -tangent.X);
        var at = _line.PointAt(s) + right * lineOffset + Vector3.UnitY * 0.6f;
        transform.SetPositionAndRotation(at, QuaternionMath.LookRotation(tangent, Vector3.UnitY));
        if (_body != null)
        {
            _body.velocity = Vector3.Zero;
            _body.angularVelocity = Vector3.Zero;
        }
        _offTimer = 0f;
        _windowRecoveries = 0;
        _recoveryWindow = 0f;
        _reverseTimer = 0f;
        _stuckTimer = 0f;
        _hint = -1;
        _traffic.Reset();
        resets++;
        if (_car.direction == -1) _car.ShiftTo(0);
    }

    /// <summary>
    /// Waits on the grid: while the start freezes the car, and before it, the driver stands on the
    /// brake. Without a freeze in the first moments it sets off anyway.
    /// </summary>
    private bool HoldForStart(float dt)
    {
        if (_started) return false;
        bool frozen = _body != null && _body.isKinematic;
        if (frozen) _seenFreeze = true;
        _waited += dt;
        if (!frozen && (_seenFreeze || _waited > startDelay))
        {
            _started = true;
            return false;
        }
        _car.gasInput = 0f;
        _car.brakeInput = 1f;
        _car.steerInput = 0f;
        return true;
    }

    private float BrakeZoneLimit(float s, float decel)
    {
        float limit = float.PositiveInfinity;
        for (int i = 0; i < _zones.Length; i++)
        {
            var zone = _zones[i];
            if (zone == null || !zone.gameObject.activeInHierarchy) continue;
            float d = _line.Ahead(s, _zoneEnd[i]);
            if (d > 400f) continue;
            float v = VornAIDrivingLine.ApproachSpeed(zone.targetSpeed * brakeZoneFactor / 3.6f, MathF.Max(0f, d - zone.distance * 0.5f), decel);
            if (v < limit) limit = v;
        }
        return limit;
    }

    /// <summary>Holds a lane clear of the cars round it and the speed that keeps a gap to the one in front.</summary>
    private float KeepClear(Vector3 pos, float s, float speed, float dt)
    {
        _traffic.roadHalfWidth = roadHalfWidth;
        _traffic.preferredLane = lineOffset;
        _traffic.ownHalfLength = _ownObstacle != null ? _ownObstacle.halfLength : 2.2f;
        _traffic.ownHalfWidth = _ownObstacle != null ? _ownObstacle.halfWidth : 0.9f;
        return _traffic.Step(_line, pos, transform.forward, _ownObstacle, s, speed, brakingDeceleration, dt);
    }

    private bool TryChaseAim(Vector3 pos, float s, float speed, out Vector3 aim)
    {
        aim = default;
        if (targetChase == null)
        {
            var player = GameObject.FindWithTag("Player");
            if (player == null || player.transform == transform) return false;
            targetChase = player.transform;
        }
        var target = targetChase.position;
        float dist = Vector3.Distance(target, pos);
        if (dist > detectorRadius) return false;
        var targetBody = targetChase.GetComponent<Rigidbody>();
        var velocity = targetBody != null ? targetBody.velocity : Vector3.Zero;
        float lead = Mathf.Clamp(dist / MathF.Max(speed, 10f), 0f, 1.5f);
        var predicted = target + velocity * lead;
        // Only hunt what is close ahead on the road; otherwise keep racing the line to catch up.
        int h = _hint;
        float targetS = _line.Project(predicted, ref h);
        float ahead = _line.Ahead(s, targetS);
        if (ahead > 60f || ahead < 4f) return false;
        aim = predicted;
        return true;
    }

    /// <summary>
    /// Stopped nose to tail behind a car it wants to go round but cannot turn out from: back off a
    /// little, turning so that the nose points out, when there is room behind.
    /// </summary>
    private bool BoxedIn(float speed, float dt)
    {
        bool boxed = _traffic.passSide != 0f && _traffic.gap < BoxedGap && speed < 0.5f;
        _boxedTimer = boxed ? _boxedTimer + dt : 0f;
        if (_boxedTimer < BoxedSeconds || _traffic.RoomBehind() < 2f) return false;
        _boxedTimer = 0f;
        // Reversing with the wheels turned away from the pass side swings the nose towards it.
        BeginReverse(_traffic.passSide, BackOffSeconds, false);
        return true;
    }

    private const float BoxedGap = VornAITrafficSense.TurnOutGap + 0.3f, BoxedSeconds = 1f, BackOffSeconds = 1.2f;

    /// <summary>Backs out for <paramref name="seconds"/>; a recovery from being stuck counts towards the reset.</summary>
    private void BeginReverse(float steer, float seconds = ReverseSeconds, bool recovery = true)
    {
        _stuckTimer = 0f;
        _reverseTimer = seconds;
        _reverseSteer = steer >= 0f ? -1f : 1f;
        if (recovery)
        {
            recoveries++;
            _windowRecoveries++;
        }
        if (_car.direction != -1) _car.ShiftTo(-1);
    }

    private void Reverse(float dt)
    {
        _reverseTimer -= dt;
        // Reversing with the automatic box: the brake pedal is the throttle.
        _car.steerInput = _reverseSteer;
        _car.gasInput = 0f;
        _car.brakeInput = _car.direction == -1 ? 0.8f : 0f;
        // Never back into the car behind.
        if (_traffic.RoomBehind() < 1f) _reverseTimer = 0f;
        if (_reverseTimer <= 0f)
        {
            _reverseTimer = 0f;
            _car.brakeInput = 0f;
            if (_car.direction == -1) _car.ShiftTo(0);
        }
    }
}
