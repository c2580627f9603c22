namespace Pitlane.Engine.Physics;

using System.Numerics;

/// <summary>
/// A bounding-volume tree over a static mesh's triangles for ray casts. Edges count as inside
/// (with a small tolerance), so a ray down a shared edge of a road still finds the road.
/// </summary>
internal sealed class MeshBvh
{
    private const int LeafSize = 4;
    private const float EdgeTolerance = 1e-5f;

    private struct Node
    {
        public Vector3 min, max;
        public int left;  // first child (right is left + 1), or -1 for a leaf
        public int start, count;
    }

    private readonly Vector3[] _a, _e1, _e2;
    private readonly int[] _order;
    private Node[] _nodes;
    private int _nodeCount;

    public int triangleCount => _a.Length;
    public Vector3 min => _nodes[0].min;
    public Vector3 max => _nodes[0].max;

    public MeshBvh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        int n = indices.Length / 3;
        _a = new Vector3[n];
        _e1 = new Vector3[n];
        _e2 = new Vector3[n];
        _order = new int[n];
        var centre = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            var a = vertices[indices[3 * t]];
            var b = vertices[indices[3 * t + 1]];
            var c = vertices[indices[3 * t + 2]];
            _a[t] = a;
            _e1[t] = b - a;
            _e2[t] = c - a;
            centre[t] = (a + b + c) / 3f;
            _order[t] = t;
        }
        _nodes = new Node[Math.Max(1, 2 * n / LeafSize + 2)];
        _nodeCount = 1;
        Build(0, 0, n, centre);
        // The array doubles as it fills; a track's trees stay for the whole race, without the spare end.
        Array.Resize(ref _nodes, _nodeCount);
    }

    private void Build(int node, int start, int count, Vector3[] centre)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var clo = lo;
        var chi = hi;
        for (int i = start; i < start + count; i++)
        {
            int t = _order[i];
            var a = _a[t];
            var b = a + _e1[t];
            var c = a + _e2[t];
            lo = Vector3.Min(lo, Vector3.Min(a, Vector3.Min(b, c)));
            hi = Vector3.Max(hi, Vector3.Max(a, Vector3.Max(b, c)));
            clo = Vector3.Min(clo, centre[t]);
            chi = Vector3.Max(chi, centre[t]);
        }
        ref var nd = ref _nodes[node];
        nd.min = lo;
        nd.max = hi;
        nd.start = start;
        nd.count = count;
        nd.left = -1;
        if (count <= LeafSize) return;

        var ext = chi - clo;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float split = axis == 0 ? (clo.X + chi.X) * 0.5f : axis == 1 ? (clo.Y + chi.Y) * 0.5f : (clo.Z + chi.Z) * 0.5f;
        int mid = start;
        for (int i = start; i < start + count; i++)
        {
            var c = centre[_order[i]];
            float v = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
            if (v < split) { (_order[i], _order[mid]) = (_order[mid], _order[i]); mid++; }
        }
        if (mid == start || mid == start + count) mid = start + count / 2; // all centres equal on the axis

        if (_nodeCount + 2 > _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int left = _nodeCount;
        _nodeCount += 2;
        _nodes[node].left = left;
        Build(left, start, mid - start, centre);
        Build(left + 1, mid, start + count - mid, centre);
    }

    /// <summary>Nearest hit of the ray (local space, <paramref name="dir"/> unit length) closer than <paramref name="maxDistance"/>; both faces count.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        distance = maxDistance;
        normal = default;
        triangle = -1;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var nd = ref _nodes[stack[--sp]];
            if (!RayBox(origin, inv, nd.min, nd.max, distance)) continue;
            if (nd.left >= 0)
            {
                if (sp + 2 > stack.Length) continue;
                stack[sp++] = nd.left + 1;
                stack[sp++] = nd.left;
                continue;
            }
            for (int i = nd.start; i < nd.start + nd.count; i++)
            {
                int t = _order[i];
                if (RayTriangle(origin, dir, t, distance, out float d))
                {
                    distance = d;
                    triangle = t;
                }
            }
        }
        if (triangle < 0) return false;
        var n = Vector3.Normalize(Vector3.Cross(_e1[triangle], _e2[triangle]));
        normal = Vector3.Dot(n, dir) > 0f ? -n : n;
        return true;
    }

    /// <summary>Whether any triangle's bounding box meets the box [lo, hi] (local space); a tree too deep to walk whole counts as meeting it.</summary>
    public bool OverlapsBox(Vector3 lo, Vector3 hi) => WalkBox(lo, hi, null) != BoxWalk.Clear;

    /// <summary>
    /// Adds to <paramref name="into"/> every triangle whose bounding box meets the box [lo, hi]
    /// (local space), in the tree's order. False when the tree is too deep to walk whole.
    /// </summary>
    public bool CollectBox(Vector3 lo, Vector3 hi, List<int> into) => WalkBox(lo, hi, into) != BoxWalk.TooDeep;

    private enum BoxWalk { Clear, Met, TooDeep }

    /// <summary>Walks the triangles whose boxes meet [lo, hi], left child first: with no list it stops at the first.</summary>
    private BoxWalk WalkBox(Vector3 lo, Vector3 hi, List<int>? into)
    {
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        var result = BoxWalk.Clear;
        while (sp > 0)
        {
            ref var nd = ref _nodes[stack[--sp]];
            if (Disjoint(nd.min, nd.max, lo, hi)) continue;
            if (nd.left >= 0)
            {
                if (sp + 2 > stack.Length) return BoxWalk.TooDeep;
                stack[sp++] = nd.left + 1;
                stack[sp++] = nd.left;
                continue;
            }
            for (int i = nd.start; i < nd.start + nd.count; i++)
            {
                int t = _order[i];
                var a = _a[t];
                var b = a + _e1[t];
                var c = a + _e2[t];
                if (Disjoint(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)), lo, hi)) continue;
                if (into == null) return BoxWalk.Met;
                into.Add(t);
                result = BoxWalk.Met;
            }
        }
        return result;
    }

    private static bool Disjoint(Vector3 aLo, Vector3 aHi, Vector3 bLo, Vector3 bHi) =>
        aHi.X < bLo.X || aLo.X > bHi.X || aHi.Y < bLo.Y || aLo.Y > bHi.Y || aHi.Z < bLo.Z || aLo.Z > bHi.Z;

    private bool RayTriangle(Vector3 o, Vector3 d, int t, float maxDistance, out float distance)
    {
        distance = 0f;
        var e1 = _e1[t];
        var e2 = _e2[t];
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - _a[t];
        float u = Vector3.Dot(s, p) * invDet;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * invDet;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        float dist = Vector3.Dot(e2, q) * invDet;
        if (dist < 0f || dist >= maxDistance) return false;
        distance = dist;
        return true;
    }

    private static bool RayBox(Vector3 o, Vector3 inv, Vector3 lo, Vector3 hi, float maxDistance)
    {
        float t1 = (lo.X - o.X) * inv.X, t2 = (hi.X - o.X) * inv.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (lo.Y - o.Y) * inv.Y; t2 = (hi.Y - o.Y) * inv.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (lo.Z - o.Z) * inv.Z; t2 = (hi.Z - o.Z) * inv.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 · ∞ (a ray lying in a box face) counts as a hit.
        if (float.IsNaN(tmin) || float.IsNaN(tmax)) return true;
        return tmax >= MathF.Max(tmin, 0f) - 1e-4f && tmin <= maxDistance;
    }
}
