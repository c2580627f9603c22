namespace Pitlane.Engine.Navigation;

using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;

/// <summary>
/// Moves its object over a <see cref="NavSurface"/> towards <see cref="destination"/>: a path
/// through the surface's triangles, string-pulled to keep <see cref="radius"/> from the rim, is
/// followed at no more than <see cref="speed"/>, changing speed by at most
/// <see cref="acceleration"/> and heading by at most <see cref="angularSpeed"/>. It slows for
/// the corners it can see, steers round other agents and rigid bodies, never leaves the surface
/// and takes its height from it. Game code sets destination and speed in Update; the agent moves
/// in LateUpdate.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top speed in metres per second.</summary>
    public float speed = 3.5f;

    /// <summary>Greatest change of speed, metres per second per second (speeding up and braking).</summary>
    public float acceleration = 8f;

    /// <summary>Greatest turning rate of the heading, degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>Greatest sideways acceleration in corners, m/s²; 0 leaves corner speed to the turning rate alone.</summary>
    public float lateralGrip;

    /// <summary>The agent stops this far from its destination.</summary>
    public float stoppingDistance;

    /// <summary>Slow down so as to stop at the destination. Off for agents that are given a new
    /// destination before they reach the old one (cars chasing the next node).</summary>
    public bool autoBraking = true;

    /// <summary>Half the agent's width: clearance from the rim and from others.</summary>
    public float radius = 0.5f;

    /// <summary>How far the agent's front reaches ahead of its centre; 0 takes <see cref="radius"/>.
    /// A car is longer than it is wide: behind another it keeps this much room ahead of its centre.</summary>
    public float halfLength;

    /// <summary>Height of the object's origin above the surface.</summary>
    public float baseOffset;

    /// <summary>0..99; an agent gives way more to agents with a lower number.</summary>
    public int avoidancePriority = 50;

    /// <summary>Steer round other agents and rigid bodies.</summary>
    public bool obstacleAvoidance = true;

    /// <summary>How far ahead in time others are watched for, seconds.</summary>
    public float avoidanceHorizon = 2f;

    public bool updatePosition = true;
    public bool updateRotation = true;

    /// <summary>While true the agent brakes to a stop but keeps its path.</summary>
    public bool isStopped;

    // Sharp corners: the stretch of road taken as the room to turn in.
    private const float CornerSpan = 8f;
    private const float ReplanDistance = 0.25f;
    // Following another, the agent stays this many seconds of its speed behind it.
    private const float FollowSeconds = 0.5f;
    // Touching a body ahead: this much under its speed, m/s.
    private const float BackOff = 1f;

    private readonly List<int> _corridor = new(128);
    private readonly List<Vector3> _corners = new(32);
    private NavSurface? _surface;
    private NavRegistry? _registry;
    private int _triangle = -1;
    private int _corridorStart;
    private Vector3 _position;          // on the surface, without the base offset
    private Vector3 _written;           // what the transform was last given
    private bool _haveWritten;
    private Vector3 _velocity;
    private Vector3 _desiredVelocity;
    private Vector3 _heading;
    private Vector3 _up = Vector3.UnitY;
    private Vector3 _destination;
    private Vector3 _pathEnd;
    private bool _hasDestination;
    private bool _pathDirty;
    private bool _hasPath;
    private bool _pathComplete;
    private float _remaining;
    private bool _arriving;

    public NavSurface? surface => _surface;

    public bool isOnSurface => _surface != null && _triangle >= 0;

    public bool hasPath => _hasPath;

    /// <summary>Paths are found at once; nothing is ever pending between frames beyond the one being set.</summary>
    public bool pathPending => _hasDestination && _pathDirty;

    /// <summary>Whether the path reaches the destination (false when it ends at the nearest reachable point).</summary>
    public bool pathComplete => _pathComplete;

    /// <summary>Where the agent is heading; setting it asks for a new path.</summary>
    public Vector3 destination
    {
        get => _hasDestination ? _destination : _position;
        set => SetDestination(value);
    }

    /// <summary>The agent's velocity in metres per second. Written velocity takes effect at once
    /// (its direction becomes the heading); the agent then carries on from it.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            var flat = new Vector3(value.X, 0f, value.Z);
            float len = flat.Length();
            if (len > 1e-4f) _heading = flat / len;
        }
    }

    /// <summary>The velocity the agent wants this frame, before its limits.</summary>
    public Vector3 desiredVelocity => _desiredVelocity;

    /// <summary>Distance along the path still to go; infinity while a destination has no path.</summary>
    public float remainingDistance => _hasDestination ? (_hasPath ? _remaining : float.PositiveInfinity) : 0f;

    /// <summary>The next corner of the path.</summary>
    public Vector3 steeringTarget => _corners.Count > 0 ? _corners[0] : _position;

    /// <summary>The agent's simulated position on the surface (the transform follows when <see cref="updatePosition"/>).</summary>
    public Vector3 nextPosition => _position + Vector3.UnitY * baseOffset;

    /// <summary>The corners of the current path, next one first, the destination last.</summary>
    public IReadOnlyList<Vector3> pathCorners => _corners;

    public bool SetDestination(Vector3 target)
    {
        if (!_hasDestination || Vector3.DistanceSquared(target, _destination) > ReplanDistance * ReplanDistance) _pathDirty = true;
        _destination = target;
        _hasDestination = true;
        return _surface == null || _surface.data.FindNearest(target, 200f, out _, out _);
    }

    public void ResetPath()
    {
        _hasDestination = false;
        _hasPath = false;
        _corridor.Clear();
        _corners.Clear();
    }

    /// <summary>Places the agent on the surface at once, keeping its destination.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        _haveWritten = false;
        _velocity = Vector3.Zero;
        _pathDirty = true;
        return Locate(position - Vector3.UnitY * baseOffset);
    }

    protected override void OnEnable()
    {
        _registry = NavRegistry.For(gameObject.scene);
        _registry?.Add(this);
        if (_heading == Vector3.Zero)
        {
            var f = transform.forward;
            f.Y = 0f;
            _heading = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        }
    }

    protected override void OnDisable() => _registry?.Remove(this);

    protected override void LateUpdate() => Step(Time.deltaTime);

    /// <summary>One movement step of <paramref name="dt"/> seconds (LateUpdate runs it with the frame time).</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        if (!TrackSurface()) return;
        var data = _surface.data;

        if (_hasDestination)
        {
            if (_pathDirty || !FollowCorridor()) Replan(data);
            if (_hasPath) RefreshCorners(data);
        }

        _arriving = false;
        Steer(dt);

        var move = _velocity * dt;
        var target = _position + new Vector3(move.X, 0f, move.Z);
        int tri = _triangle;
        var reached = data.MoveAlong(_position, target, ref tri);
        var actual = reached - _position;
        _velocity = _arriving ? Vector3.Zero : actual / dt;
        _position = reached;
        _triangle = tri;
        KeepOffRim(data, dt);
        tri = _triangle;

        _up = Vector3.Normalize(Vector3.Lerp(_up, data.Normal(tri), MathF.Min(1f, 10f * dt)));
        if (updatePosition)
        {
            _written = _position + Vector3.UnitY * baseOffset;
            transform.position = _written;
            _haveWritten = true;
        }
        if (updateRotation)
        {
            var fwd = VectorMath.ProjectOnPlane(_heading, _up);
            if (fwd.LengthSquared() > 1e-8f) transform.rotation = QuaternionMath.LookRotation(fwd, _up);
        }
    }

    /// <summary>
    /// Holds the agent's centre (nearly) its radius away from the rim, as if the surface were shrunk
    /// by it, and takes out the part of its velocity that presses outwards. Paths keep the full radius,
    /// so an agent on its path is never pushed.
    /// </summary>
    private void KeepOffRim(NavSurfaceData data, float dt)
    {
        float keep = radius * 0.9f;
        float clear = data.RimDistance(_triangle, _position, out var inward);
        if (clear >= keep || inward == Vector3.Zero) return;
        int tri = _triangle;
        _position = data.MoveAlong(_position, _position + inward * (keep - clear), ref tri);
        _triangle = tri;
        float outward = Vector3.Dot(_velocity, inward);
        if (outward < 0f) _velocity -= inward * outward;
    }

    // ---- surface and path -------------------------------------------------------------------

    /// <summary>Keeps the agent on a live surface; picks it up again after a teleport.</summary>
    [MemberNotNullWhen(true, nameof(_surface))]
    private bool TrackSurface()
    {
        // An agent that does not place its object keeps its own position; one that does follows a teleport.
        bool moved = updatePosition && (!_haveWritten || Vector3.DistanceSquared(transform.position, _written) > 1e-4f);
        if (_surface != null && _surface.isActiveAndEnabled && _triangle >= 0 && !moved) return true;
        return Locate(transform.position - Vector3.UnitY * baseOffset);
    }

    private bool Locate(Vector3 p)
    {
        _registry ??= NavRegistry.For(gameObject.scene);
        _surface = _registry?.SurfaceAt(p, 20f, out _triangle, out _position);
        if (_surface == null) { _triangle = -1; return false; }
        _pathDirty = true;
        _haveWritten = false;
        return true;
    }

    /// <summary>Moves the start of the corridor up to the agent's triangle; false when the agent has left it.</summary>
    private bool FollowCorridor()
    {
        if (_corridor.Count == 0) return false;
        for (int i = _corridorStart; i < _corridor.Count; i++)
            if (_corridor[i] == _triangle) { _corridorStart = i; return true; }
        for (int i = _corridorStart - 1; i >= 0 && i >= _corridorStart - 4; i--)
            if (_corridor[i] == _triangle) { _corridorStart = i; return true; }
        return false;
    }

    private void Replan(NavSurfaceData data)
    {
        _pathDirty = false;
        _corridorStart = 0;
        if (!data.FindNearest(_destination, 200f, out var goalPoint, out int goal))
        {
            _hasPath = false;
            _corridor.Clear();
            _corners.Clear();
            return;
        }
        _pathComplete = data.FindCorridor(_triangle, goal, goalPoint, _corridor);
        _pathEnd = _pathComplete ? goalPoint : data.ClosestPointXZ(_corridor[^1], _destination);
        _hasPath = _corridor.Count > 0;
    }

    private void RefreshCorners(NavSurfaceData data)
    {
        data.StringPull(_corridor, _corridorStart, _position, _pathEnd, radius, _corners);
        float sum = 0f;
        var from = _position;
        for (int i = 0; i < _corners.Count; i++)
        {
            sum += Vector3.Distance(from, _corners[i]);
            from = _corners[i];
        }
        _remaining = sum;
    }

    // ---- steering ---------------------------------------------------------------------------

    private void Steer(float dt)
    {
        float current = new Vector3(_velocity.X, 0f, _velocity.Z).Length();
        float wanted = 0f;
        var want = _heading;
        if (_hasDestination && _hasPath && !isStopped && _corners.Count > 0 && _remaining > stoppingDistance + 1e-3f)
        {
            wanted = MathF.Max(0f, speed);
            var to = _corners[0] - _position;
            to.Y = 0f;
            float toLen = to.Length();
            if (toLen > 1e-4f) want = to / toLen;
            if (lateralGrip > 0f && toLen > 0.5f)
            {
                // The arc that reaches the next corner from the present heading asks v²/r of the tyres.
                float bend = 2f * MathF.Abs(NavSurfaceData.Cross2(_heading, want)) / toLen;
                if (bend > 1e-5f) wanted = MathF.Min(wanted, MathF.Max(3f, MathF.Sqrt(lateralGrip / bend)));
            }
            if (autoBraking)
                wanted = MathF.Min(wanted, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * (_remaining - stoppingDistance)));
            wanted = MathF.Min(wanted, CornerLimit());
        }

        if (obstacleAvoidance && wanted > 0f) Avoid(ref want, ref wanted, current);

        // Ask for less speed while the nose points well away from where it should go.
        // On the last leg it may stop to turn, or it would circle a goal inside its turning circle.
        bool lastLeg = _corners.Count == 1;
        float cos = Vector3.Dot(_heading, want);
        if (cos < 0.94f) wanted *= Math.Clamp(cos, lastLeg ? 0f : 0.25f, 1f);
        _desiredVelocity = want * wanted;

        float turnRate = MathF.Max(0f, angularSpeed) * Mathf.Deg2Rad;
        // Fast, the tyres rather than the steering set how quickly the heading can swing.
        if (lateralGrip > 0f && current > 1f) turnRate = MathF.Min(turnRate, lateralGrip / current);
        float maxTurn = turnRate * dt;
        _heading = TurnTowards(_heading, want, maxTurn);
        float next = Mathf.MoveTowards(current, wanted, MathF.Max(0f, acceleration) * dt);
        _velocity = _heading * next;

        // Arriving this frame: stop on the spot rather than overshoot and come back.
        if (lastLeg && autoBraking && _hasPath && _remaining - stoppingDistance <= next * dt && cos > 0.7f)
        {
            var rest = _corners[0] - _position;
            rest.Y = 0f;
            float restLen = rest.Length();
            float go = MathF.Max(0f, restLen - stoppingDistance);
            _velocity = restLen > 1e-5f ? rest / restLen * (go / dt) : Vector3.Zero;
            _arriving = true;
        }
    }

    /// <summary>The fastest speed now from which every corner in braking range can still be taken.</summary>
    private float CornerLimit()
    {
        float omega = MathF.Max(1e-3f, angularSpeed * Mathf.Deg2Rad);
        float acc = MathF.Max(0.01f, acceleration);
        float limit = float.MaxValue;
        float reach = speed * speed / (2f * acc) + CornerSpan;
        float along = 0f;
        var prev = _position;
        for (int i = 0; i + 1 < _corners.Count; i++)
        {
            var c = _corners[i];
            var inDir = c - prev; inDir.Y = 0f;
            var outDir = _corners[i + 1] - c; outDir.Y = 0f;
            float inLen = inDir.Length(), outLen = outDir.Length();
            along += inLen;
            if (along > reach) break;
            prev = c;
            if (inLen < 1e-4f || outLen < 1e-4f) continue;
            float turn = VectorMath.Angle(inDir, outDir) * Mathf.Deg2Rad;
            if (turn < 0.01f) continue;
            // The first corner's incoming leg shrinks as the agent nears it; only its outgoing leg says how tight it is.
            float span = MathF.Min(CornerSpan, i == 0 ? outLen : MathF.Min(inLen, outLen));
            float cornerRadius = span / turn;
            float cornerSpeed = omega * cornerRadius;
            if (lateralGrip > 0f) cornerSpeed = MathF.Min(cornerSpeed, MathF.Sqrt(lateralGrip * cornerRadius));
            limit = MathF.Min(limit, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * acc * along));
        }
        return limit;
    }

    private void Avoid(ref Vector3 want, ref float wanted, float current)
    {
        var registry = _registry;
        if (registry == null) return;
        var left = new Vector3(-_heading.Z, 0f, _heading.X);
        var mine = _heading * current;
        float lateral = 0f;
        float range = 2f * radius + 6f + current * avoidanceHorizon;

        var agents = registry.agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a == this || a == null || a._surface != _surface) continue;
            float share = a.avoidancePriority < avoidancePriority ? 1f : a.avoidancePriority == avoidancePriority ? 0.5f : 0.25f;
            Consider(a._position, a._velocity, a.radius, share, range, mine, left, ref lateral, ref wanted);
        }
        var bodies = registry.Bodies();
        for (int i = 0; i < bodies.Count; i++)
        {
            var o = bodies[i];
            if (o.body == null || !o.body.isActiveAndEnabled) continue;
            Consider(o.body.transform.position, o.body.velocity, o.radius, 1f, range, mine, left, ref lateral, ref wanted);
        }

        if (lateral != 0f)
        {
            var steered = want + left * Math.Clamp(lateral, -1.5f, 1.5f);
            steered.Y = 0f;
            float len = steered.Length();
            if (len > 1e-4f) want = steered / len;
        }
    }

    private void Consider(Vector3 otherPos, Vector3 otherVel, float otherRadius, float share, float range,
        Vector3 mine, Vector3 left, ref float lateral, ref float wanted)
    {
        var dp = otherPos - _position; dp.Y = 0f;
        float dist = dp.Length();
        if (dist > range + otherRadius) return;
        float reach = radius + otherRadius + 0.5f;

        // Behind a slower one in the same line: hold back to its speed until there is room to pass,
        // never faster than lets the agent stop short of it with most of its braking, and half a
        // second of its speed behind it. This holds when the two are not closing too (one standing,
        // the other waiting behind it); held back, the agent moves out to pass.
        float ahead = Vector3.Dot(dp, _heading);
        float offLine = MathF.Abs(NavSurfaceData.Cross2(_heading, dp));
        bool heldBack = false;
        if (ahead > 0f && offLine < reach)
        {
            float theirs = MathF.Max(0f, Vector3.Dot(otherVel, _heading));
            float gap = ahead - reach - MathF.Max(0f, halfLength - radius) - theirs * FollowSeconds;
            float braking = 0.75f * MathF.Max(acceleration, 0.01f);
            // Closer than that, it drops back.
            float room = gap > 0f ? MathF.Min(gap * 1.5f, MathF.Sqrt(2f * braking * gap)) : gap * 1.5f;
            float held = MathF.Max(0f, theirs + room);
            heldBack = held < wanted;
            wanted = MathF.Min(wanted, held);
        }

        var dv = otherVel - mine; dv.Y = 0f;
        float dvSq = dv.LengthSquared();
        float t = dvSq > 1e-6f ? Math.Clamp(-Vector3.Dot(dp, dv) / dvSq, 0f, avoidanceHorizon) : 0f;
        var closest = dp + dv * t;
        float miss = closest.Length();
        if (miss >= reach)
        {
            if (heldBack) lateral += AwayFrom(dp, reach) * share * 0.5f;
            return;
        }

        float urgency = (1f - t / avoidanceHorizon) * (reach - miss) / reach;
        lateral += AwayFrom(closest, reach) * share * (0.5f + 2f * urgency);
    }

    /// <summary>Which way to steer from something at <paramref name="offset"/>: 1 left, −1 right.</summary>
    private float AwayFrom(Vector3 offset, float reach)
    {
        float side = NavSurfaceData.Cross2(_heading, offset);
        // Straight ahead or behind: everyone keeps to the right, so two agents meeting head on part.
        return MathF.Abs(side) < 0.05f * reach ? -1f : -MathF.Sign(side);
    }

    protected internal override void OnCollisionEnter(Collision collision) => GiveWay(collision);

    protected internal override void OnCollisionStay(Collision collision) => GiveWay(collision);

    /// <summary>
    /// An agent whose object runs into a body in front of it cannot drive on through it: it drops
    /// back to a little under that body's speed along its heading, so it parts from it rather than
    /// pushing it along (nothing pushes the agent, being moved by code).
    /// </summary>
    private void GiveWay(Collision collision)
    {
        var other = collision.rigidbody;
        if (other == null || other.isKinematic || collision.contactCount == 0) return;
        // The normal points at this agent: against its heading when it is the one pushing.
        var n = collision.contacts[0].normal;
        if (n.X * _heading.X + n.Z * _heading.Z > -0.3f) return;
        float theirs = MathF.Max(0f, Vector3.Dot(other.velocity, _heading));
        float mine = Vector3.Dot(_velocity, _heading);
        float keep = MathF.Max(0f, theirs - BackOff);
        if (mine > keep) _velocity -= _heading * (mine - keep);
    }

    private static Vector3 TurnTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        if (angle <= maxRadians || angle < 1e-5f) return to;
        float sign = NavSurfaceData.Cross2(from, to) >= 0f ? 1f : -1f;
        // A positive x/z cross turns towards the left (counter-clockwise seen from above).
        float a = maxRadians * sign;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var turned = new Vector3(from.X * cos - from.Z * sin, 0f, from.X * sin + from.Z * cos);
        return Vector3.Normalize(turned);
    }
}
