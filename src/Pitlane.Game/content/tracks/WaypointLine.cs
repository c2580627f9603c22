namespace Pitlane.Game.Content.Tracks;

using System.Numerics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Pitlane.Game.Cars;

/// <summary>
/// The node line waypoint cars drive by. Such a car runs straight at its node and turns for the next
/// one 25 m short of it, so on a line laid on the centre it cuts the inside of every bend. Here the
/// nodes sit at the track's node distances but are shifted sideways: the car's path is simulated from
/// the line (a point running straight at the current node, switching inside the reach radius) and each
/// node is pushed against the widest miss of the path near it until the whole path keeps
/// <see cref="Margin"/> inside the road edge.
/// </summary>
public sealed class WaypointLine
{
    /// <summary>The simulated path keeps at least this far inside the road edge.</summary>
    public const float Margin = 1.5f;
    private const float Step = 0.5f;
    private const int MaxRounds = 200;

    /// <summary>Node positions, node height above the road included.</summary>
    public readonly Vector3[] nodes;
    /// <summary>Sideways shift of each node from the centre line, positive to the right.</summary>
    public readonly float[] offsets;
    /// <summary>Widest distance of the simulated path from the centre line.</summary>
    public readonly float widest;

    private WaypointLine(Vector3[] nodes, float[] offsets, float widest)
    {
        this.nodes = nodes;
        this.offsets = offsets;
        this.widest = widest;
    }

    /// <summary>
    /// A line of <paramref name="count"/> nodes from <paramref name="firstNode"/> on, evenly spread over the
    /// lap, for cars that start on the centre line at <paramref name="startDistance"/>.
    /// </summary>
    public static WaypointLine For(TrackLayout t, int count, float firstNode, float height, float startDistance)
    {
        if (count < 3) throw new ArgumentOutOfRangeException(nameof(count), "a node line needs at least three nodes");
        // Layouts live for the whole run; each race scene asks again for the same lines.
        var key = (count, firstNode, height, startDistance);
        var known = Cache.GetOrCreateValue(t);
        lock (known)
        {
            if (known.TryGetValue(key, out var line)) return line;
            line = Kept(t, count, firstNode, height, startDistance);
            known[key] = line;
            return line;
        }
    }

    private static readonly ConditionalWeakTable<TrackLayout, Dictionary<(int, float, float, float), WaypointLine>> Cache = new();

    /// <summary>
    /// The line from the content cache of an earlier run when there is one for this layout (its name,
    /// length and shape sampled at a few points, so a changed layout is not taken for the old one).
    /// </summary>
    private static WaypointLine Kept(TrackLayout t, int count, float firstNode, float height, float startDistance)
    {
        string name = string.Create(CultureInfo.InvariantCulture,
            $"Waypoint line {t.name} {t.length:R} {t.halfWidth:R} {ShapeKey(t)} {count} {firstNode:R} {height:R} {startDistance:R}");
        WaypointLine built = null;
        var kept = ContentCache.Get(name, () =>
        {
            built = Build(t, count, firstNode, height, startDistance);
            var data = new float[count + 1];
            Array.Copy(built.offsets, data, count);
            data[count] = built.widest;
            return data;
        });
        if (built != null) return built;
        if (kept.Length != count + 1) return Build(t, count, firstNode, height, startDistance);
        var offsets = kept[..count];
        var nodes = new Vector3[count];
        Place(t, Distances(t, count, firstNode), offsets, height, nodes);
        return new WaypointLine(nodes, offsets, kept[count]);
    }

    /// <summary>A fingerprint of the layout's shape that stays the same from run to run (unlike HashCode).</summary>
    private static string ShapeKey(TrackLayout t)
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < 32; i++)
        {
            var p = t.PointAt(i * t.length / 32f);
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.X)) * 1099511628211UL;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.Y)) * 1099511628211UL;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.Z)) * 1099511628211UL;
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static float[] Distances(TrackLayout t, int count, float firstNode)
    {
        var s = new float[count];
        for (int i = 0; i < count; i++) s[i] = t.Wrap(firstNode + i * t.length / count);
        return s;
    }

    private static WaypointLine Build(TrackLayout t, int count, float firstNode, float height, float startDistance)
    {
        var s = Distances(t, count, firstNode);
        var offsets = new float[count];
        var best = new float[count];
        var errors = new float[count];
        var nodes = new Vector3[count];
        float limit = t.halfWidth - Margin;
        float bestWidest = float.MaxValue;
        for (int round = 0; round < MaxRounds; round++)
        {
            Place(t, s, offsets, height, nodes);
            float widest = Simulate(t, nodes, s, startDistance, errors);
            if (widest < bestWidest)
            {
                bestWidest = widest;
                Array.Copy(offsets, best, count);
            }
            if (widest < limit) break;
            // The path misses to one side near a node: move the node the other way.
            for (int i = 0; i < count; i++) offsets[i] -= 0.5f * errors[i];
        }
        Place(t, s, best, height, nodes);
        return new WaypointLine(nodes, best, bestWidest);
    }

    private static void Place(TrackLayout t, float[] s, float[] offsets, float height, Vector3[] nodes)
    {
        for (int i = 0; i < s.Length; i++)
            nodes[i] = t.PointAt(s[i]) + t.RightAt(s[i]) * offsets[i] + Vector3.UnitY * height;
    }

    /// <summary>
    /// Runs a car from the start over two laps of the line; returns the widest miss and, per node, the
    /// signed miss (positive right) of largest size along the stretch nearest that node.
    /// </summary>
    public static float Simulate(TrackLayout t, Vector3[] nodes, float[] s, float startDistance, float[] errors)
    {
        Array.Clear(errors);
        int n = nodes.Length;
        var p = t.PointAt(startDistance) + Vector3.UnitY * (nodes[0].Y - t.PointAt(s[0]).Y);
        int target = 0, laps = 0;
        int hint = t.IndexAt(startDistance);
        float widest = 0f;
        for (int guard = 0; guard < 1_000_000 && laps < 2; guard++)
        {
            if (Vector3.Distance(p, nodes[target]) < CarRunning.ReachRadius)
            {
                if (++target == n) { target = 0; laps++; }
                continue;
            }
            p = MoveTowards(p, nodes[target], Step);
            float along = Nearest(t, p, ref hint, out float miss);
            widest = MathF.Max(widest, MathF.Abs(miss));
            int near = NearestNode(t, s, along);
            if (MathF.Abs(miss) > MathF.Abs(errors[near])) errors[near] = miss;
        }
        return widest;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step ? to : from + d * (step / len);
    }

    private static int NearestNode(TrackLayout t, float[] s, float along)
    {
        int found = 0;
        float best = float.MaxValue;
        for (int i = 0; i < s.Length; i++)
        {
            float d = MathF.Abs(t.Wrap(along - s[i] + t.length * 0.5f) - t.length * 0.5f);
            if (d < best) { best = d; found = i; }
        }
        return found;
    }

    /// <summary>Nearest centre-line point within a few samples of the last one: distance along, signed offset (right positive).</summary>
    private static float Nearest(TrackLayout t, Vector3 p, ref int hint, out float miss)
    {
        int count = t.count;
        float best = float.MaxValue, bestAlong = 0f, bestMiss = 0f;
        int bestIndex = hint;
        for (int k = -20; k <= 20; k++)
        {
            int i = ((hint + k) % count + count) % count;
            var a = t.points[i];
            var b = t.points[(i + 1) % count];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float len2 = ab.LengthSquared();
            float u = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            var q = ap - ab * u;
            float d2 = q.LengthSquared();
            if (d2 < best)
            {
                best = d2;
                bestIndex = i;
                bestAlong = t.distances[i] + MathF.Sqrt(len2) * u;
                // Right of the driving direction (x, z) is (z, -x).
                float side = ab.Y * q.X - ab.X * q.Y;
                bestMiss = side >= 0f ? MathF.Sqrt(d2) : -MathF.Sqrt(d2);
            }
        }
        hint = bestIndex;
        miss = bestMiss;
        return t.Wrap(bestAlong);
    }
}
