namespace Pitlane.Game.Kit;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;

/// <summary>
/// What a computer driver sees of the cars round it. Every registered <see cref="VornAIObstacle"/>
/// near the car is placed on the driving line (how far ahead, how far to the side, how fast along
/// the road); from that the driver gets the lane it should hold (its own side of the road, or
/// beside a slower car it is going round) and the speed that keeps it a safe gap behind the car in
/// front when it cannot go round. It never plans to touch another car: it brakes first.
/// Plain data apart from the obstacles it reads, so it allocates nothing once its buffers have grown.
/// </summary>
public sealed class VornAITrafficSense
{
    /// <summary>Half the road's width (m): lanes stay inside it with room for the car.</summary>
    public float roadHalfWidth = 7f;
    public float ownHalfLength = 2.2f, ownHalfWidth = 0.9f;
    /// <summary>Sideways room kept to a car beside (m), on top of both half-widths.</summary>
    public float sideMargin = 0.6f;
    /// <summary>Gap (m) kept to the car in front at a standstill, and seconds of travel added to it.</summary>
    public float standstillGap = 2.5f, headwaySeconds = 0.45f;
    /// <summary>How fast (m/s) the driver moves across the road when it changes lane.</summary>
    public float laneChangeRate = 2.6f;
    /// <summary>The lane the driver keeps when nothing is in the way (m to the right of the line).</summary>
    public float preferredLane;

    /// <summary>The lane aimed at now (m to the right of the line).</summary>
    public float lane { get; private set; }
    /// <summary>The car's own place across the road (m to the right of the line).</summary>
    public float ownLateral { get; private set; }
    /// <summary>The car the driver follows, or null when the road ahead is clear.</summary>
    public VornAIObstacle blocker { get; private set; }
    /// <summary>Bumper-to-bumper gap to <see cref="blocker"/> (m).</summary>
    public float gap { get; private set; }
    /// <summary>The car being gone round, while the driver holds a passing lane.</summary>
    public VornAIObstacle passing { get; private set; }

    /// <summary>With this much room (m) a car can still turn out from behind one that stands in front.</summary>
    public const float TurnOutGap = 3.5f;
    private const float CreepGap = 0.7f, CreepSpeed = 3f;

    /// <summary>Whether the driver is going round a car close in front and should steer out sharply.</summary>
    public bool passingClose => passing != null && passing == blocker && gap < 10f;

    private bool _placed;
    private float _passLane, _crossing;
    private VornAIObstacle[] _seen = new VornAIObstacle[16];
    private float[] _ahead = new float[16], _side = new float[16], _along = new float[16];
    private int _count;

    /// <summary>Forgets the lane (after the car was set down somewhere else).</summary>
    public void Reset()
    {
        _placed = false;
        passing = null;
        blocker = null;
    }

    /// <summary>
    /// One look round for a car at <paramref name="s"/> on <paramref name="line"/> moving at
    /// <paramref name="speed"/> m/s: updates the lane and returns the highest speed (m/s) that keeps
    /// the gap to the car in front, braking at <paramref name="decel"/>. Infinity when nothing is in the way.
    /// </summary>
    public float Step(VornAIDrivingLine line, Vector3 position, Vector3 forward, VornAIObstacle self, float s, float speed, float decel, float dt)
    {
        var onLine = line.PointAt(s);
        var tangent = line.TangentAt(s);
        ownLateral = Vector3.Dot(VectorMath.Flat(position - onLine), Right(tangent));
        // How the car points across the road: sideways metres gained per metre travelled.
        float across = Vector3.Dot(VectorMath.Flat(forward), Right(tangent));
        float onward = MathF.Max(0.2f, Vector3.Dot(VectorMath.Flat(forward), tangent));
        _crossing = across / onward;
        if (!_placed)
        {
            // Start from where the car stands, so a grid slot is not left across the others' path.
            lane = ownLateral;
            _placed = true;
        }
        float range = MathF.Max(40f, speed * 3f);
        Gather(line, position, self, s, range);

        float limit = float.PositiveInfinity;
        blocker = null;
        gap = float.PositiveInfinity;
        int front = -1;
        for (int i = 0; i < _count; i++)
        {
            var o = _seen[i];
            float length = ownHalfLength + o.halfLength;
            float ahead = _ahead[i];
            if (ahead < length * 0.5f || ahead > range) continue;
            // In the way where the car is now (bodies would touch), or where it is heading (with room to spare).
            bool inTheWay = MathF.Abs(_side[i] - ownLateral) < ownHalfWidth + o.halfWidth + 0.25f || MathF.Abs(_side[i] - lane) < Width(o);
            if (!inTheWay) continue;
            float g = ahead - length;
            if (g < gap) { gap = g; front = i; }
        }
        if (front >= 0)
        {
            blocker = _seen[front];
            limit = FollowSpeed(gap, MathF.Max(0f, _along[front]), speed, decel);
            if (passing == null && _along[front] < speed + 3f) TryPass(front, range);
        }
        if (passing != null && !StillPassing()) passing = null;
        // Going round a car that stands close in front: creep on while steering out, or the car
        // could never get its nose clear; it still stops short if the way does not open.
        if (passing != null && passing == blocker && (gap > TurnOutGap || gap > CreepGap && ClearsOnCreep(front)))
            limit = MathF.Max(limit, MathF.Min(CreepSpeed, MathF.Sqrt(2f * decel * 0.5f * (gap - CreepGap))));
        MoveLane(passing != null ? _passLane : preferredLane, dt);
        return MathF.Min(limit, GiveRoom(speed));
    }

    /// <summary>
    /// A car alongside that no computer driver steers (the player's, traffic) and that comes too
    /// close, drifting across: move away from it; with no road left on that side, the one behind
    /// drops back and lets it by. Returns the speed limit for that, infinity when nobody squeezes.
    /// </summary>
    private float GiveRoom(float speed)
    {
        float limit = float.PositiveInfinity;
        for (int i = 0; i < _count; i++)
        {
            var o = _seen[i];
            if (o.keepsClear || MathF.Abs(_ahead[i]) > ownHalfLength + o.halfLength + 1f) continue;
            float rel = _side[i] - ownLateral;
            float room = MathF.Abs(rel) - ownHalfWidth - o.halfWidth;
            if (room >= SqueezeRoom) continue;
            float away = rel >= 0f ? -1f : 1f;
            float wanted = Math.Clamp(ownLateral + away * (SqueezeRoom - room + 0.3f), -MaxLane, MaxLane);
            if ((wanted - lane) * away > 0f) lane = wanted;
            if (MathF.Abs(wanted - ownLateral) < 0.2f && _ahead[i] > -ownHalfLength)
                limit = MathF.Min(limit, MathF.Max(0f, speed - 4f));
        }
        return limit;
    }

    /// <summary>Sideways room (m) between bodies below which a car alongside is squeezing.</summary>
    private const float SqueezeRoom = 0.5f;

    /// <summary>Speed (m/s) that closes on the car in front down to the gap for that speed, and can always stop short of it.</summary>
    public float FollowSpeed(float gapNow, float frontSpeed, float speed, float decel)
    {
        float wanted = standstillGap + headwaySeconds * speed;
        float follow = frontSpeed + 0.8f * (gapNow - wanted);
        float stop = MathF.Sqrt(frontSpeed * frontSpeed + 2f * decel * 0.8f * MathF.Max(0f, gapNow - 1.2f));
        return MathF.Max(0f, MathF.Min(follow, stop));
    }

    /// <summary>Whether, pointing as it does, the car gets its side clear of the car in front before it reaches it.</summary>
    private bool ClearsOnCreep(int front)
    {
        float needed = ownHalfWidth + _seen[front].halfWidth + 0.2f - MathF.Abs(ownLateral - _side[front]);
        if (needed <= 0f) return true;
        float away = MathF.Sign(_passLane - _side[front]);
        return _crossing * away * (gap - CreepGap) >= needed;
    }

    /// <summary>Metres free behind the car on its own part of the road (for backing out).</summary>
    public float RoomBehind()
    {
        float room = float.PositiveInfinity;
        for (int i = 0; i < _count; i++)
        {
            var o = _seen[i];
            if (_ahead[i] >= 0f || MathF.Abs(_side[i] - ownLateral) >= ownHalfWidth + o.halfWidth + 0.4f) continue;
            room = MathF.Min(room, -_ahead[i] - ownHalfLength - o.halfLength);
        }
        return room;
    }

    /// <summary>Which way (+1 right, -1 left) the driver is moving over to go round, 0 when it is not.</summary>
    public float passSide => passing == null ? 0f : MathF.Sign(_passLane - ownLateral);

    private float Width(VornAIObstacle o) => ownHalfWidth + o.halfWidth + sideMargin;

    private float MaxLane => MathF.Max(0f, roadHalfWidth - ownHalfWidth - 0.7f);

    private void Gather(VornAIDrivingLine line, Vector3 position, VornAIObstacle self, float s, float range)
    {
        _count = 0;
        var all = VornAIObstacle.All;
        float reach2 = (range + 10f) * (range + 10f);
        var tangent = line.TangentAt(s);
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o == null || o == self) continue;
            var p = o.transform.position;
            var d = p - position;
            if (MathF.Abs(d.Y) > 4f || d.X * d.X + d.Z * d.Z > reach2) continue;
            // Place it on the line: step along the tangent, then once more from where that lands.
            float so = s + Vector3.Dot(VectorMath.Flat(d), tangent);
            var t = line.TangentAt(so);
            so += Vector3.Dot(VectorMath.Flat(p - line.PointAt(so)), t);
            t = line.TangentAt(so);
            float side = Vector3.Dot(VectorMath.Flat(p - line.PointAt(so)), Right(t));
            // Off the road here: another part of the circuit that happens to pass close by.
            if (MathF.Abs(side) > roadHalfWidth + 3f) continue;
            if (_count == _seen.Length) Grow();
            _seen[_count] = o;
            _ahead[_count] = so - s;
            _side[_count] = side;
            _along[_count] = Vector3.Dot(o.velocity, t);
            _count++;
        }
    }

    /// <summary>Picks a free lane beside the car in front, on the side the car is nearer, if there is one.</summary>
    private void TryPass(int front, float range)
    {
        var o = _seen[front];
        float w = Width(o) + 0.3f;
        float best = float.NaN;
        for (int k = 0; k < 2; k++)
        {
            float x = _side[front] + (k == 0 ? w : -w);
            if (MathF.Abs(x) > MaxLane) continue;
            if (!LaneFree(x, _ahead[front] + 40f, range, front)) continue;
            // The nearer side: the car may already be half way out.
            if (float.IsNaN(best) || MathF.Abs(x - ownLateral) < MathF.Abs(best - ownLateral)) best = x;
        }
        if (float.IsNaN(best)) return;
        passing = o;
        _passLane = best;
    }

    private bool LaneFree(float x, float until, float range, int skip)
    {
        for (int i = 0; i < _count; i++)
        {
            if (i == skip) continue;
            var o = _seen[i];
            float length = ownHalfLength + o.halfLength;
            float ahead = _ahead[i];
            if (ahead < -(length + 2f) || ahead > MathF.Min(until, range)) continue;
            if (MathF.Abs(_side[i] - x) < Width(o)) return false;
            // A car alongside between here and the lane closes the way across.
            if (MathF.Abs(ahead) < length + 1f && Between(_side[i], ownLateral, x, Width(o))) return false;
        }
        return true;
    }

    /// <summary>A pass lasts until the car gone round is behind; a car in the passing lane ahead is simply followed.</summary>
    private bool StillPassing()
    {
        for (int i = 0; i < _count; i++)
            if (_seen[i] == passing) return _ahead[i] >= -(ownHalfLength + passing.halfLength + 3f);
        return false;
    }

    /// <summary>Moves the lane towards <paramref name="target"/>, never across a car alongside.</summary>
    private void MoveLane(float target, float dt)
    {
        target = Math.Clamp(target, -MaxLane, MaxLane);
        float step = laneChangeRate * dt;
        float next = MathF.Abs(target - lane) <= step ? target : lane + MathF.Sign(target - lane) * step;
        float dir = MathF.Sign(next - lane);
        if (dir == 0f) return;
        for (int i = 0; i < _count; i++)
        {
            var o = _seen[i];
            if (MathF.Abs(_ahead[i]) > ownHalfLength + o.halfLength + 1.5f) continue;
            float rel = _side[i] - ownLateral;
            if (MathF.Sign(rel) == dir && MathF.Abs(_side[i] - next) < Width(o)) return;
        }
        lane = next;
    }

    /// <summary>Whether <paramref name="v"/> lies on the way from <paramref name="a"/> across to <paramref name="b"/>.</summary>
    private static bool Between(float v, float a, float b, float pad)
    {
        float dir = MathF.Sign(b - a);
        float rel = (v - a) * dir;
        return rel > 0f && rel < MathF.Abs(b - a) + pad;
    }

    private void Grow()
    {
        int n = _seen.Length * 2;
        Array.Resize(ref _seen, n);
        Array.Resize(ref _ahead, n);
        Array.Resize(ref _side, n);
        Array.Resize(ref _along, n);
    }


    private static Vector3 Right(Vector3 tangent) => new(tangent.Z, 0f, -tangent.X);
}
