namespace Pitlane.Game.Kit;

using System.Numerics;
using Pitlane.Engine.Mathematics;

/// <summary>
/// The closed line a computer driver follows: a smooth curve through the waypoint nodes, with the
/// curvature at every node and the speed a car may carry into each point from what lies ahead.
/// Plain data, so the driving maths can be checked without a car.
/// </summary>
public sealed class VornAIDrivingLine
{
    public const float Gravity = 9.81f;

    private readonly Vector3[] _nodes;
    private readonly float[] _start;   // distance along the line at each node
    private readonly float[] _length;  // length of the stretch from each node to the next
    private readonly float[] _curvature; // 1/m at each node, positive turning right
    private readonly Vector3[] _eighths; // the curve at each eighth of every stretch (1/8 .. 8/8), as Project walks it
    public readonly float totalLength;

    public int nodeCount => _nodes.Length;

    public VornAIDrivingLine(IReadOnlyList<Vector3> nodes)
    {
        if (nodes.Count < 3) throw new ArgumentException("A driving line needs at least three nodes.", nameof(nodes));
        int n = nodes.Count;
        _nodes = new Vector3[n];
        for (int i = 0; i < n; i++) _nodes[i] = nodes[i];
        _start = new float[n];
        _length = new float[n];
        _eighths = new Vector3[n * 8];
        float s = 0f;
        for (int i = 0; i < n; i++)
        {
            _start[i] = s;
            // Arc length of the curve piece, summed over a few chords.
            float len = 0f;
            var prev = _nodes[i];
            for (int k = 1; k <= 8; k++)
            {
                var p = Curve(i, k / 8f);
                _eighths[i * 8 + k - 1] = p;
                len += Vector3.Distance(prev, p);
                prev = p;
            }
            _length[i] = MathF.Max(len, 1e-3f);
            s += _length[i];
        }
        totalLength = s;
        var raw = new float[n];
        for (int i = 0; i < n; i++)
        {
            var d1 = VectorMath.Flat(_nodes[i] - _nodes[(i - 1 + n) % n]);
            var d2 = VectorMath.Flat(_nodes[(i + 1) % n] - _nodes[i]);
            float turn = MathF.Atan2(d1.X * d2.Z - d1.Z * d2.X, d1.X * d2.X + d1.Z * d2.Z);
            float span = 0.5f * (d1.Length() + d2.Length());
            raw[i] = span > 1e-3f ? -turn / span : 0f;
        }
        // A light smoothing: one sharp node between gentle ones is a short kink, not a hairpin.
        _curvature = new float[n];
        for (int i = 0; i < n; i++)
            _curvature[i] = 0.25f * raw[(i - 1 + n) % n] + 0.5f * raw[i] + 0.25f * raw[(i + 1) % n];
    }


    /// <summary>The point a fraction <paramref name="t"/> of the way from node i to node i + 1 (Catmull-Rom through the nodes).</summary>
    private Vector3 Curve(int i, float t)
    {
        int n = _nodes.Length;
        var p0 = _nodes[(i - 1 + n) % n];
        var p1 = _nodes[i];
        var p2 = _nodes[(i + 1) % n];
        var p3 = _nodes[(i + 2) % n];
        return Spline.CatmullRom(p0, p1, p2, p3, t);
    }

    public float Wrap(float s) => Spline.Wrap(s, totalLength);

    /// <summary>Index of the stretch that distance <paramref name="s"/> lies on.</summary>
    public int StretchAt(float s)
    {
        return Spline.IndexAtOrBefore(_start, Wrap(s));
    }

    public Vector3 PointAt(float s)
    {
        s = Wrap(s);
        int i = StretchAt(s);
        return Curve(i, Math.Clamp((s - _start[i]) / _length[i], 0f, 1f));
    }

    /// <summary>Unit direction of travel at <paramref name="s"/>, level with the ground.</summary>
    public Vector3 TangentAt(float s)
    {
        var d = VectorMath.Flat(PointAt(s + 1f) - PointAt(s - 1f));
        return VectorMath.NormalizedOrZero(d);
    }

    /// <summary>Curvature at <paramref name="s"/>, blended between the nodes either side.</summary>
    public float CurvatureAt(float s)
    {
        s = Wrap(s);
        int i = StretchAt(s);
        float t = Math.Clamp((s - _start[i]) / _length[i], 0f, 1f);
        return _curvature[i] + (_curvature[(i + 1) % _nodes.Length] - _curvature[i]) * t;
    }

    /// <summary>
    /// Distance along the line of the point nearest <paramref name="p"/>. With a stretch hint from the
    /// last call only the stretches around it are searched, so a car on a lap never jumps across
    /// the infield to a nearby part of the circuit.
    /// </summary>
    public float Project(Vector3 p, ref int hint)
    {
        int n = _nodes.Length;
        int from = 0, count = n;
        if (hint >= 0 && hint < n) { from = hint - 2; count = 6; }
        float best = float.MaxValue, bestS = 0f;
        int bestI = 0;
        for (int o = 0; o < count; o++)
        {
            int i = ((from + o) % n + n) % n;
            // Search the curve piece in eighths, then refine on the closest chord.
            var prev = _nodes[i];
            for (int k = 1; k <= 8; k++)
            {
                var q = _eighths[i * 8 + k - 1];
                var ab = VectorMath.Flat(q - prev);
                float len2 = ab.LengthSquared();
                float u = len2 > 1e-9f ? Math.Clamp(Vector3.Dot(VectorMath.Flat(p - prev), ab) / len2, 0f, 1f) : 0f;
                float d2 = VectorMath.Flat(p - (prev + ab * u)).LengthSquared();
                if (d2 < best)
                {
                    best = d2;
                    bestI = i;
                    bestS = _start[i] + _length[i] * ((k - 1) + u) / 8f;
                }
                prev = q;
            }
        }
        hint = bestI;
        return Wrap(bestS);
    }

    /// <summary>Fastest speed (m/s) through a corner of curvature <paramref name="k"/> with sideways grip <paramref name="grip"/> (in g).</summary>
    public static float CornerSpeed(float k, float grip)
    {
        float ak = MathF.Abs(k);
        return ak < 1e-5f ? float.PositiveInfinity : MathF.Sqrt(grip * Gravity / ak);
    }

    /// <summary>Speed (m/s) a car may have now so that, braking at <paramref name="decel"/>, it meets a limit <paramref name="limit"/> <paramref name="distance"/> metres ahead.</summary>
    public static float ApproachSpeed(float limit, float distance, float decel) =>
        float.IsPositiveInfinity(limit) ? limit : MathF.Sqrt(limit * limit + 2f * decel * MathF.Max(distance, 0f));

    /// <summary>
    /// The speed (m/s) a car at <paramref name="s"/> may carry, judged from the curvature over the
    /// stretch it could need to brake for: the limit of every corner ahead, reached by braking in time.
    /// </summary>
    public float SpeedLimit(float s, float grip, float decel, float topSpeed)
    {
        float horizon = MathF.Min(topSpeed * topSpeed / (2f * decel) + 20f, 600f);
        float limit = topSpeed;
        int stretch = 0;
        for (float d = 0f; d <= horizon; d += 5f)
        {
            // No corner this far on can ask for less: braking from here alone allows sqrt(2·decel·d)
            // (squared in doubles, which hold the product exactly).
            if ((double)(2f * decel * d) >= (double)limit * limit) break;
            float v = ApproachSpeed(CornerSpeed(CurvatureAt(s + d, ref stretch), grip), d, decel);
            if (v < limit) limit = v;
        }
        return limit;
    }

    /// <summary>
    /// <see cref="CurvatureAt(float)"/> with the stretch found by walking on from <paramref name="stretch"/>
    /// (the last one found): samples that run forward mostly stay on it or move one on.
    /// </summary>
    private float CurvatureAt(float s, ref int stretch)
    {
        s = Wrap(s);
        float at = Wrap(s);
        int i = stretch;
        if (!(_start[i] <= at)) i = 0;
        while (i + 1 < _start.Length && _start[i + 1] <= at) i++;
        stretch = i;
        float t = Math.Clamp((s - _start[i]) / _length[i], 0f, 1f);
        return _curvature[i] + (_curvature[(i + 1) % _nodes.Length] - _curvature[i]) * t;
    }

    /// <summary>How far ahead (m) of <paramref name="from"/> the point <paramref name="to"/> lies along the line, 0..length.</summary>
    public float Ahead(float from, float to) => Wrap(to - from);
}
