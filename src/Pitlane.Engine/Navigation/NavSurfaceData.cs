namespace Pitlane.Engine.Navigation;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Rendering;

/// <summary>
/// The walkable triangles of a surface in world space: welded vertices, triangles wound
/// counter-clockwise seen from above (in x/z), the neighbour across each edge, and a grid over x/z
/// for point location. Queries work in x/z and take heights from the triangle planes, so ramps
/// and banking carry agents up and down.
/// </summary>
public sealed class NavSurfaceData
{
    private const float WeldTolerance = 0.01f;

    private readonly Vector3[] _verts;
    private readonly int[] _tris;      // 3 vertex indices per triangle
    private readonly int[] _links;     // 3 per triangle: neighbour across edge (v[k], v[k+1]), or -1
    private readonly bool[] _boundaryVertex;
    private readonly Vector3[] _centroid;

    private readonly float _cell;
    private readonly float _minX, _minZ;
    private readonly int _cols, _rows;
    private readonly int[] _cellStart; // CSR: triangles of cell c are _cellTris[_cellStart[c].._cellStart[c+1]]
    private readonly int[] _cellTris;

    public int triangleCount => _tris.Length / 3;
    public int vertexCount => _verts.Length;
    public Bounds bounds { get; }

    /// <summary>Builds from world-space triangles; triangles steeper than <paramref name="maxSlopeDegrees"/> are left out.</summary>
    public NavSurfaceData(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, float maxSlopeDegrees = 45f, float cellSize = 8f)
    {
        // Weld vertices by position, so seams of a mesh (split for texture coordinates) still link up.
        var weld = new Dictionary<(int, int, int), int>();
        var remap = new int[vertices.Length];
        var welded = new List<Vector3>(vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var key = ((int)MathF.Round(v.X / WeldTolerance), (int)MathF.Round(v.Y / WeldTolerance), (int)MathF.Round(v.Z / WeldTolerance));
            if (!weld.TryGetValue(key, out int index))
            {
                index = welded.Count;
                welded.Add(v);
                weld[key] = index;
            }
            remap[i] = index;
        }
        _verts = welded.ToArray();

        float minUp = MathF.Cos(Math.Clamp(maxSlopeDegrees, 0f, 89.9f) * Mathf.Deg2Rad);
        var tris = new List<int>(triangles.Length);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = remap[triangles[t]], b = remap[triangles[t + 1]], c = remap[triangles[t + 2]];
            if (a == b || b == c || a == c) continue;
            var n = Vector3.Cross(_verts[b] - _verts[a], _verts[c] - _verts[a]);
            float len = n.Length();
            if (len < 1e-8f || MathF.Abs(n.Y) / len < minUp) continue; // walls, kerb faces, slivers
            if (Cross2(_verts[b] - _verts[a], _verts[c] - _verts[a]) < 0f) (b, c) = (c, b);
            tris.Add(a); tris.Add(b); tris.Add(c);
        }
        _tris = tris.ToArray();
        int count = _tris.Length / 3;

        _links = new int[_tris.Length];
        Array.Fill(_links, -1);
        var edges = new Dictionary<(int, int), int>(count * 2);
        for (int t = 0; t < count; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = _tris[t * 3 + k], b = _tris[t * 3 + (k + 1) % 3];
                // A neighbour walks the shared edge the other way round.
                if (edges.TryGetValue((b, a), out int other))
                {
                    int ot = other / 3;
                    if (_links[other] < 0 && ot != t)
                    {
                        _links[t * 3 + k] = ot;
                        _links[other] = t;
                        edges.Remove((b, a));
                        continue;
                    }
                }
                edges[(a, b)] = t * 3 + k;
            }
        }

        _boundaryVertex = new bool[_verts.Length];
        _centroid = new Vector3[count];
        for (int t = 0; t < count; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                if (_links[t * 3 + k] >= 0) continue;
                _boundaryVertex[_tris[t * 3 + k]] = true;
                _boundaryVertex[_tris[t * 3 + (k + 1) % 3]] = true;
            }
            _centroid[t] = (_verts[_tris[t * 3]] + _verts[_tris[t * 3 + 1]] + _verts[_tris[t * 3 + 2]]) / 3f;
        }

        if (count == 0)
        {
            _cell = 1f; _cols = _rows = 1;
            _cellStart = new int[2];
            _cellTris = Array.Empty<int>();
            bounds = default;
        }
        else
        {
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int i = 0; i < _tris.Length; i++) { lo = Vector3.Min(lo, _verts[_tris[i]]); hi = Vector3.Max(hi, _verts[_tris[i]]); }
            bounds = new Bounds((lo + hi) * 0.5f, hi - lo);
            _cell = MathF.Max(0.5f, cellSize);
            _minX = lo.X; _minZ = lo.Z;
            _cols = Math.Max(1, (int)((hi.X - lo.X) / _cell) + 1);
            _rows = Math.Max(1, (int)((hi.Z - lo.Z) / _cell) + 1);
            // Two passes over the same cells: count each cell's triangles, then place them.
            var perCell = new int[_cols * _rows + 1];
            int[] fill = Array.Empty<int>();
            int[] list = Array.Empty<int>();
            for (int pass = 0; pass < 2; pass++)
            {
                if (pass == 1)
                {
                    for (int i = 1; i < perCell.Length; i++) perCell[i] += perCell[i - 1];
                    fill = (int[])perCell.Clone();
                    list = new int[perCell[^1]];
                }
                for (int t = 0; t < count; t++)
                {
                    TriangleCells(t, out int c0, out int c1, out int r0, out int r1);
                    for (int r = r0; r <= r1; r++)
                        for (int c = c0; c <= c1; c++)
                        {
                            int cell = r * _cols + c;
                            if (pass == 0) perCell[cell + 1]++;
                            else list[fill[cell]++] = t;
                        }
                }
            }
            _cellTris = list;
            _cellStart = perCell;
        }

        _g = new float[count];
        _parent = new int[count];
        _stamp = new int[count];
        _closedStamp = new int[count];
        _heapIndex = new int[count];
        _heap = new int[count];
        _f = new float[count];
    }

    /// <summary>Builds from a mesh placed by <paramref name="localToWorld"/>.</summary>
    public static NavSurfaceData FromMesh(Mesh mesh, Matrix4x4 localToWorld, float maxSlopeDegrees = 45f)
    {
        var src = mesh.VertexSpan;
        var world = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++) world[i] = Vector3.Transform(src[i], localToWorld);
        return new NavSurfaceData(world, mesh.TriangleSpan, maxSlopeDegrees);
    }

    // ---- geometry ---------------------------------------------------------------------------

    /// <summary>The z component of the cross product in the x/z plane: positive when b lies to the left of a.</summary>
    public static float Cross2(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    public Vector3 Vertex(int triangle, int corner) => _verts[_tris[triangle * 3 + corner]];

    public int VertexIndex(int triangle, int corner) => _tris[triangle * 3 + corner];

    public Vector3 VertexPosition(int vertexIndex) => _verts[vertexIndex];

    public bool IsBoundaryVertex(int vertexIndex) => _boundaryVertex[vertexIndex];

    /// <summary>The triangle across edge <paramref name="edge"/> (from corner edge to corner edge+1), or -1 at the surface's rim.</summary>
    public int Neighbour(int triangle, int edge) => _links[triangle * 3 + edge];

    public Vector3 Centroid(int triangle) => _centroid[triangle];

    public bool ContainsXZ(int t, Vector3 p, float eps = 1e-4f)
    {
        var a = Vertex(t, 0); var b = Vertex(t, 1); var c = Vertex(t, 2);
        return Cross2(b - a, p - a) >= -eps && Cross2(c - b, p - b) >= -eps && Cross2(a - c, p - c) >= -eps;
    }

    /// <summary>Height of triangle <paramref name="t"/>'s plane below (or above) x/z of <paramref name="p"/>.</summary>
    public float HeightOn(int t, Vector3 p)
    {
        var a = Vertex(t, 0); var b = Vertex(t, 1); var c = Vertex(t, 2);
        var n = Vector3.Cross(b - a, c - a);
        if (MathF.Abs(n.Y) < 1e-9f) return a.Y;
        return a.Y - (n.X * (p.X - a.X) + n.Z * (p.Z - a.Z)) / n.Y;
    }

    /// <summary>Upward unit normal of triangle <paramref name="t"/>.</summary>
    public Vector3 Normal(int t)
    {
        var a = Vertex(t, 0);
        var n = Vector3.Cross(Vertex(t, 2) - a, Vertex(t, 1) - a);
        n = Vector3.Normalize(n);
        return n.Y < 0f ? -n : n;
    }

    // ---- point location ---------------------------------------------------------------------

    /// <summary>
    /// The triangle under <paramref name="p"/> in x/z whose height is nearest to p's (so a bridge
    /// and the road below it stay apart), or -1 when p is not over the surface.
    /// </summary>
    public int FindTriangle(Vector3 p, float maxHeightGap = 50f)
    {
        if (_cellTris.Length == 0) return -1;
        int c = (int)MathF.Floor((p.X - _minX) / _cell);
        int r = (int)MathF.Floor((p.Z - _minZ) / _cell);
        if (c < 0 || r < 0 || c >= _cols || r >= _rows) return -1;
        int cell = r * _cols + c;
        int best = -1;
        float bestGap = maxHeightGap;
        for (int i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
        {
            int t = _cellTris[i];
            if (!ContainsXZ(t, p)) continue;
            float gap = MathF.Abs(HeightOn(t, p) - p.Y);
            if (gap <= bestGap) { bestGap = gap; best = t; }
        }
        return best;
    }

    /// <summary>
    /// The nearest point of the surface to <paramref name="p"/> (in x/z, heights as a tie-break)
    /// within <paramref name="searchRadius"/>; false when nothing is that close.
    /// </summary>
    public bool FindNearest(Vector3 p, float searchRadius, out Vector3 nearest, out int triangle)
    {
        triangle = FindTriangle(p);
        if (triangle >= 0)
        {
            nearest = new Vector3(p.X, HeightOn(triangle, p), p.Z);
            return true;
        }
        nearest = p;
        if (_cellTris.Length == 0) return false;
        int c0 = Math.Max(0, (int)MathF.Floor((p.X - searchRadius - _minX) / _cell));
        int c1 = Math.Min(_cols - 1, (int)MathF.Floor((p.X + searchRadius - _minX) / _cell));
        int r0 = Math.Max(0, (int)MathF.Floor((p.Z - searchRadius - _minZ) / _cell));
        int r1 = Math.Min(_rows - 1, (int)MathF.Floor((p.Z + searchRadius - _minZ) / _cell));
        float best = searchRadius * searchRadius;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                int cell = r * _cols + c;
                for (int i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                {
                    int t = _cellTris[i];
                    var q = ClosestPointXZ(t, p);
                    var d = q - p;
                    float sq = d.X * d.X + d.Z * d.Z + 0.01f * d.Y * d.Y;
                    if (sq < best) { best = sq; nearest = q; triangle = t; }
                }
            }
        return triangle >= 0;
    }

    /// <summary>The point of triangle t nearest to p in x/z, lifted onto the triangle.</summary>
    public Vector3 ClosestPointXZ(int t, Vector3 p)
    {
        if (ContainsXZ(t, p, 0f)) return new Vector3(p.X, HeightOn(t, p), p.Z);
        Vector3 best = default;
        float bestSq = float.MaxValue;
        for (int k = 0; k < 3; k++)
        {
            var q = ClosestOnSegmentXZ(Vertex(t, k), Vertex(t, (k + 1) % 3), p);
            float dx = q.X - p.X, dz = q.Z - p.Z;
            float sq = dx * dx + dz * dz;
            if (sq < bestSq) { bestSq = sq; best = q; }
        }
        return best;
    }

    /// <summary>Closest point to p on segment a-b in x/z; the height is interpolated along the segment.</summary>
    public static Vector3 ClosestOnSegmentXZ(Vector3 a, Vector3 b, Vector3 p)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = dx * dx + dz * dz;
        float s = len < 1e-12f ? 0f : Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len, 0f, 1f);
        return a + (b - a) * s;
    }

    private void TriangleCells(int t, out int c0, out int c1, out int r0, out int r1)
    {
        var a = Vertex(t, 0); var b = Vertex(t, 1); var c = Vertex(t, 2);
        float loX = MathF.Min(a.X, MathF.Min(b.X, c.X)), hiX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float loZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), hiZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        c0 = Math.Clamp((int)MathF.Floor((loX - _minX) / _cell), 0, _cols - 1);
        c1 = Math.Clamp((int)MathF.Floor((hiX - _minX) / _cell), 0, _cols - 1);
        r0 = Math.Clamp((int)MathF.Floor((loZ - _minZ) / _cell), 0, _rows - 1);
        r1 = Math.Clamp((int)MathF.Floor((hiZ - _minZ) / _cell), 0, _rows - 1);
    }

    /// <summary>
    /// Distance in x/z from <paramref name="p"/> to the nearest rim edge of triangle
    /// <paramref name="t"/> and the triangles up to two steps from it, with that edge's inward
    /// normal; float.MaxValue when none of them touches the rim.
    /// </summary>
    public float RimDistance(int t, Vector3 p, out Vector3 inward)
    {
        inward = Vector3.Zero;
        Span<int> ring = stackalloc int[16];
        int count = 0;
        ring[count++] = t;
        for (int hop = 0, from = 0; hop < 2; hop++)
        {
            int to = count;
            for (int i = from; i < to; i++)
                for (int k = 0; k < 3; k++)
                {
                    int n = _links[ring[i] * 3 + k];
                    if (n < 0 || count >= ring.Length || ring[..count].Contains(n)) continue;
                    ring[count++] = n;
                }
            from = to;
        }
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int tri = ring[i];
            for (int k = 0; k < 3; k++)
            {
                if (_links[tri * 3 + k] >= 0) continue;
                var a = Vertex(tri, k); var b = Vertex(tri, (k + 1) % 3);
                float d = DistXZ(ClosestOnSegmentXZ(a, b, p), p);
                if (d >= best) continue;
                best = d;
                var e = b - a;
                var n = new Vector3(-e.Z, 0f, e.X);
                float len = n.Length();
                inward = len > 1e-9f ? n / len : Vector3.Zero;
            }
        }
        return best;
    }

    // ---- moving along the surface -------------------------------------------------------------

    /// <summary>
    /// Moves from <paramref name="from"/> (on triangle <paramref name="triangle"/>) towards
    /// <paramref name="to"/> without leaving the surface: the move crosses shared edges and slides
    /// along the rim where it meets it. Returns the point reached (on the surface) and updates the triangle.
    /// </summary>
    public Vector3 MoveAlong(Vector3 from, Vector3 to, ref int triangle)
    {
        int t = triangle;
        var p = from;
        var target = to;
        for (int guard = 0; guard < 256; guard++)
        {
            if (ContainsXZ(t, target))
            {
                triangle = t;
                return new Vector3(target.X, HeightOn(t, target), target.Z);
            }
            // The edge the segment leaves through: the first edge line it crosses going outwards.
            var d = target - p;
            int exit = -1;
            float exitT = float.MaxValue;
            for (int k = 0; k < 3; k++)
            {
                var a = Vertex(t, k); var b = Vertex(t, (k + 1) % 3);
                var e = b - a;
                if (Cross2(e, target - a) >= 0f) continue; // target on the inner side of this edge
                float denom = Cross2(e, d);
                // For an outward edge denom < 0; s is where p + d*s meets its line.
                float s = denom < -1e-12f ? -Cross2(e, p - a) / denom : 0f;
                if (s < exitT) { exitT = s; exit = k; }
            }
            if (exit < 0)
            {
                triangle = t;
                return new Vector3(target.X, HeightOn(t, target), target.Z);
            }
            exitT = Math.Clamp(exitT, 0f, 1f);
            var crossing = p + d * exitT;
            int next = Neighbour(t, exit);
            if (next >= 0)
            {
                p = crossing;
                t = next;
                continue;
            }
            // At the rim: drop the outward part of the rest of the move, so it slides along the
            // edge's line, and keep it a hair inside.
            var ea = Vertex(t, exit); var eb = Vertex(t, (exit + 1) % 3);
            var edge = eb - ea;
            var inward = new Vector3(-edge.Z, 0f, edge.X);
            float il = inward.Length();
            if (il < 1e-9f) break;
            inward /= il;
            float outside = Vector3.Dot(target - ea, inward);
            var slid = target - inward * (outside - 1e-4f);
            slid.Y = target.Y;
            if (guard > 128)
            {
                var q = ClosestOnSegmentXZ(ea, eb, target) + inward * 1e-4f;
                triangle = t;
                return new Vector3(q.X, HeightOn(t, q), q.Z);
            }
            p = crossing;
            target = slid;
        }
        triangle = t;
        return new Vector3(p.X, HeightOn(t, p), p.Z);
    }

    // ---- paths --------------------------------------------------------------------------------

    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly int[] _closedStamp;
    private readonly int[] _heapIndex;
    private readonly int[] _heap;
    private int _heapCount;
    private int _search;
    private readonly float[] _f;

    /// <summary>
    /// A* over triangles from <paramref name="start"/> to <paramref name="goal"/>; fills
    /// <paramref name="corridor"/> with the triangles in order (start first). False when the goal
    /// cannot be reached; the corridor then ends at the triangle nearest the goal.
    /// </summary>
    public bool FindCorridor(int start, int goal, Vector3 goalPoint, List<int> corridor, int maxVisited = 20000)
    {
        corridor.Clear();
        if (start < 0 || goal < 0) return false;
        if (start == goal) { corridor.Add(start); return true; }
        _search++;
        if (_search == int.MaxValue) { Array.Clear(_stamp); Array.Clear(_closedStamp); _search = 1; }
        _heapCount = 0;

        Open(start, 0f, Vector3.Distance(_centroid[start], goalPoint), -1);
        int closest = start;
        float closestH = float.MaxValue;
        int visited = 0;
        bool found = false;
        while (_heapCount > 0 && visited++ < maxVisited)
        {
            int t = PopMin();
            _closedStamp[t] = _search;
            if (t == goal) { found = true; closest = t; break; }
            float h = Vector3.Distance(_centroid[t], goalPoint);
            if (h < closestH) { closestH = h; closest = t; }
            for (int k = 0; k < 3; k++)
            {
                int n = _links[t * 3 + k];
                if (n < 0 || _closedStamp[n] == _search) continue;
                float g = _g[t] + Vector3.Distance(_centroid[t], _centroid[n]);
                if (_stamp[n] == _search && g >= _g[n]) continue;
                Open(n, g, g + Vector3.Distance(_centroid[n], goalPoint), t);
            }
        }

        for (int t = closest; t >= 0; t = _parent[t]) corridor.Add(t);
        corridor.Reverse();
        return found;
    }

    private void Open(int t, float g, float f, int parent)
    {
        bool inHeap = _stamp[t] == _search;
        _stamp[t] = _search;
        _g[t] = g;
        _f[t] = f;
        _parent[t] = parent;
        if (!inHeap)
        {
            _heap[_heapCount] = t;
            _heapIndex[t] = _heapCount;
            _heapCount++;
        }
        SiftUp(_heapIndex[t]);
    }

    private int PopMin()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (_f[_heap[parent]] <= _f[_heap[i]]) break;
            Swap(i, parent);
            i = parent;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int l = i * 2 + 1, r = l + 1, m = i;
            if (l < _heapCount && _f[_heap[l]] < _f[_heap[m]]) m = l;
            if (r < _heapCount && _f[_heap[r]] < _f[_heap[m]]) m = r;
            if (m == i) return;
            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heapIndex[_heap[a]] = a;
        _heapIndex[_heap[b]] = b;
    }

    /// <summary>The edge of triangle <paramref name="from"/> shared with <paramref name="to"/>, or -1.</summary>
    public int SharedEdge(int from, int to)
    {
        for (int k = 0; k < 3; k++)
            if (_links[from * 3 + k] == to) return k;
        return -1;
    }

    /// <summary>
    /// String-pulls a path through <paramref name="corridor"/> from <paramref name="start"/> to
    /// <paramref name="end"/>, keeping <paramref name="clearance"/> from the rim; fills
    /// <paramref name="corners"/> with the turning points after the start, the end last.
    /// </summary>
    public void StringPull(List<int> corridor, int firstIndex, Vector3 start, Vector3 end, float clearance, List<Vector3> corners)
    {
        corners.Clear();
        int portals = corridor.Count - firstIndex - 1;
        Vector3 apex = start, left = start, right = start;
        int apexIndex = -1, leftIndex = -1, rightIndex = -1;
        for (int i = 0; i <= portals; i++)
        {
            Vector3 pl, pr;
            if (i < portals) Portal(corridor[firstIndex + i], corridor[firstIndex + i + 1], clearance, out pl, out pr);
            else { pl = end; pr = end; }

            // Right leg: tighten when the new right point lies left of it (or on it).
            if (Cross2(right - apex, pr - apex) >= 0f)
            {
                if (SameXZ(apex, right) || Cross2(left - apex, pr - apex) < 0f)
                {
                    right = pr; rightIndex = i;
                }
                else
                {
                    // The right leg crossed the left one: the left point is a corner.
                    AddCorner(corners, left);
                    apex = left; apexIndex = leftIndex;
                    right = left = apex; rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            // Left leg: tighten when the new left point lies right of it (or on it).
            if (Cross2(left - apex, pl - apex) <= 0f)
            {
                if (SameXZ(apex, left) || Cross2(right - apex, pl - apex) > 0f)
                {
                    left = pl; leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = right; apexIndex = rightIndex;
                    right = left = apex; rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, end);
        Shortcut(start, clearance, corners);
    }

    /// <summary>
    /// A corridor through a finely cut mesh bends round inner vertices that are not in the way;
    /// drop every corner that the previous kept point can see past, keeping clear of the rim.
    /// </summary>
    private void Shortcut(Vector3 start, float clearance, List<Vector3> corners)
    {
        if (corners.Count < 2) return;
        int fromTri = FindNearestTriangle(start);
        var from = start;
        int write = 0;
        int i = 0;
        while (i < corners.Count)
        {
            int j = i;
            if (fromTri >= 0)
                while (j + 1 < corners.Count && Visible(from, fromTri, corners[j + 1], clearance)) j++;
            var kept = corners[j];
            corners[write++] = kept;
            from = kept;
            fromTri = FindNearestTriangle(kept);
            i = j + 1;
        }
        corners.RemoveRange(write, corners.Count - write);
    }

    private int FindNearestTriangle(Vector3 p)
    {
        int t = FindTriangle(p);
        if (t >= 0) return t;
        return FindNearest(p, 2f, out _, out t) ? t : -1;
    }

    /// <summary>
    /// Whether the straight line from <paramref name="from"/> (on triangle <paramref name="fromTri"/>)
    /// to <paramref name="to"/> stays on the surface and at least (nearly) <paramref name="clearance"/> from its rim.
    /// </summary>
    public bool Visible(Vector3 from, int fromTri, Vector3 to, float clearance)
    {
        int t = fromTri;
        int came = -1;
        var d = to - from;
        float keep = clearance * 0.9f;
        for (int guard = 0; guard < 4096; guard++)
        {
            for (int k = 0; k < 3; k++)
            {
                if (_links[t * 3 + k] >= 0) continue;
                if (SegmentDistanceXZ(from, to, Vertex(t, k), Vertex(t, (k + 1) % 3)) < keep) return false;
            }
            if (ContainsXZ(t, to)) return true;
            int exit = -1;
            float exitT = float.MaxValue;
            for (int k = 0; k < 3; k++)
            {
                var a = Vertex(t, k); var b = Vertex(t, (k + 1) % 3);
                var e = b - a;
                if (Cross2(e, to - a) >= 0f) continue;
                float denom = Cross2(e, d);
                float s = denom < -1e-12f ? -Cross2(e, from - a) / denom : 0f;
                if (_links[t * 3 + k] == came && came >= 0) continue;
                if (s < exitT) { exitT = s; exit = k; }
            }
            if (exit < 0) return true;
            int next = _links[t * 3 + exit];
            if (next < 0) return false;
            came = t;
            t = next;
        }
        return false;
    }

    private static float SegmentDistanceXZ(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1)
    {
        var da = a1 - a0; var db = b1 - b0;
        float c1 = Cross2(da, b0 - a0), c2 = Cross2(da, b1 - a0);
        float c3 = Cross2(db, a0 - b0), c4 = Cross2(db, a1 - b0);
        if (((c1 > 0f && c2 < 0f) || (c1 < 0f && c2 > 0f)) && ((c3 > 0f && c4 < 0f) || (c3 < 0f && c4 > 0f))) return 0f;
        float best = DistXZ(ClosestOnSegmentXZ(a0, a1, b0), b0);
        best = MathF.Min(best, DistXZ(ClosestOnSegmentXZ(a0, a1, b1), b1));
        best = MathF.Min(best, DistXZ(ClosestOnSegmentXZ(b0, b1, a0), a0));
        return MathF.Min(best, DistXZ(ClosestOnSegmentXZ(b0, b1, a1), a1));
    }

    private static float DistXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count > 0 && SameXZ(corners[^1], p)) return;
        corners.Add(p);
    }

    private static bool SameXZ(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    /// <summary>The edge from triangle a into b as seen travelling across it: its left and right ends, pulled in from the rim.</summary>
    public void Portal(int a, int b, float clearance, out Vector3 left, out Vector3 right)
    {
        int k = SharedEdge(a, b);
        if (k < 0)
        {
            left = right = _centroid[b];
            return;
        }
        int ri = _tris[a * 3 + k], li = _tris[a * 3 + (k + 1) % 3];
        right = _verts[ri];
        left = _verts[li];
        if (clearance <= 0f) return;
        var span = left - right;
        float width = MathF.Sqrt(span.X * span.X + span.Z * span.Z);
        if (width < 1e-6f) return;
        var dir = span / width;
        float room = width * 0.5f;
        bool lb = _boundaryVertex[li], rb = _boundaryVertex[ri];
        if (lb && rb)
        {
            float pull = MathF.Min(clearance, room);
            right += dir * pull;
            left -= dir * pull;
        }
        else if (rb) right += dir * MathF.Min(clearance, width * 0.9f);
        else if (lb) left -= dir * MathF.Min(clearance, width * 0.9f);
    }
}
