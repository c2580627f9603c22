namespace Pitlane.Game.Content.Tracks;

using System.Numerics;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Rendering;

/// <summary>
/// The centre line of one closed track, sampled evenly, with its road width and the road mesh.
/// Everything that needs to know where the road is (scenery, waypoints, traffic, navigation) reads
/// it from here. Positions are in world space (the track's origin already added).
/// </summary>
public sealed class TrackLayout
{
    public readonly string name;
    /// <summary>Centre-line samples in driving order; the last joins back to the first.</summary>
    public readonly Vector3[] points;
    /// <summary>Distance along the centre line at each sample.</summary>
    public readonly float[] distances;
    /// <summary>Signed curvature (1/m) at each sample, averaged over 20 m: positive turns right.</summary>
    public readonly float[] curvature;
    public readonly float length;
    public readonly float roadWidth;
    public readonly Vector3 origin;

    /// <summary>The drivable surface (filled by the track builder).</summary>
    public Mesh roadMesh;

    public float halfWidth => roadWidth * 0.5f;
    public int count => points.Length;

    public TrackLayout(string name, Vector3[] points, float roadWidth, Vector3 origin)
    {
        if (points.Length < 4) throw new ArgumentException("A track needs at least four centre-line points.", nameof(points));
        this.name = name;
        this.points = points;
        this.roadWidth = roadWidth;
        this.origin = origin;
        int n = points.Length;
        distances = new float[n];
        for (int i = 1; i < n; i++) distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        length = distances[n - 1] + Vector3.Distance(points[n - 1], points[0]);
        var raw = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = points[(i - 1 + n) % n];
            var b = points[i];
            var c = points[(i + 1) % n];
            var d1 = VectorMath.Flat(b - a);
            var d2 = VectorMath.Flat(c - b);
            float turn = MathF.Atan2(d1.X * d2.Z - d1.Z * d2.X, d1.X * d2.X + d1.Z * d2.Z);
            float span = 0.5f * (d1.Length() + d2.Length());
            // Atan2(cross, dot) with x right, z forward is positive for a left turn.
            raw[i] = span > 1e-4f ? -turn / span : 0f;
        }
        // Averaged over 20 m: the resampled spline wobbles from sample to sample.
        curvature = new float[n];
        for (int i = 0; i < n; i++)
        {
            float sum = 0f;
            for (int o = -2; o <= 2; o++) sum += raw[((i + o) % n + n) % n];
            curvature[i] = sum / 5f;
        }
    }

    /// <summary>Builds a track from control points through a closed Catmull-Rom spline sampled every <paramref name="spacing"/> metres.</summary>
    public static TrackLayout FromControlPoints(string name, Vector2[] control, float roadWidth, Vector3 origin, float spacing = 4f)
    {
        // Dense pass first, then resample evenly by arc length.
        int m = control.Length;
        var dense = new List<Vector3>(m * 40);
        for (int i = 0; i < m; i++)
        {
            var p0 = control[(i - 1 + m) % m]; var p1 = control[i];
            var p2 = control[(i + 1) % m]; var p3 = control[(i + 2) % m];
            for (int k = 0; k < 40; k++)
            {
                float t = k / 40f;
                var p = Spline.CatmullRom(p0, p1, p2, p3, t);
                dense.Add(new Vector3(p.X, 0f, p.Y));
            }
        }
        float total = 0f;
        var cum = new float[dense.Count + 1];
        for (int i = 1; i <= dense.Count; i++)
        {
            total += Vector3.Distance(dense[i - 1], dense[i % dense.Count]);
            cum[i] = total;
        }
        int samples = Math.Max(4, (int)MathF.Round(total / spacing));
        var pts = new Vector3[samples];
        int seg = 0;
        for (int s = 0; s < samples; s++)
        {
            float d = total * s / samples;
            while (seg < dense.Count - 1 && cum[seg + 1] < d) seg++;
            float segLen = cum[seg + 1] - cum[seg];
            float t = segLen > 1e-6f ? (d - cum[seg]) / segLen : 0f;
            pts[s] = Vector3.Lerp(dense[seg], dense[(seg + 1) % dense.Count], t) + origin;
        }
        return new TrackLayout(name, pts, roadWidth, origin);
    }


    /// <summary>Wraps a distance into 0..length.</summary>
    public float Wrap(float s) => Spline.Wrap(s, length);

    /// <summary>Index of the sample at or before distance <paramref name="s"/>.</summary>
    public int IndexAt(float s)
    {
        return Spline.IndexAtOrBefore(distances, Wrap(s));
    }

    public Vector3 PointAt(float s)
    {
        s = Wrap(s);
        int i = IndexAt(s);
        int j = (i + 1) % points.Length;
        float segEnd = j == 0 ? length : distances[j];
        float segLen = segEnd - distances[i];
        float t = segLen > 1e-6f ? (s - distances[i]) / segLen : 0f;
        return Vector3.Lerp(points[i], points[j], t);
    }

    /// <summary>Unit driving direction at distance <paramref name="s"/>.</summary>
    public Vector3 TangentAt(float s)
    {
        int i = IndexAt(s);
        var d = points[(i + 1) % points.Length] - points[i];
        return VectorMath.NormalizedOrZero(d);
    }

    /// <summary>Unit vector to the right of the driving direction.</summary>
    public Vector3 RightAt(float s)
    {
        var t = TangentAt(s);
        return new Vector3(t.Z, 0f, -t.X);
    }

    public float CurvatureAt(float s) => curvature[IndexAt(s)];

    /// <summary>Yaw in degrees of the driving direction (0 along +z, positive to the right).</summary>
    public float YawAt(float s)
    {
        var t = TangentAt(s);
        return MathF.Atan2(t.X, t.Z) * Mathf.Rad2Deg;
    }

    /// <summary>Distance along the centre line of the point nearest <paramref name="p"/>, and how far off the line it is.</summary>
    public float Project(Vector3 p, out float offset)
    {
        int n = points.Length;
        float best = float.MaxValue, bestS = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var ab = VectorMath.Flat(b - a);
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector3.Dot(VectorMath.Flat(p - a), ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d2 = VectorMath.Flat(p - q).LengthSquared();
            if (d2 < best)
            {
                best = d2;
                float segLen = MathF.Sqrt(len2);
                bestS = distances[i] + segLen * t;
            }
        }
        offset = MathF.Sqrt(best);
        return Wrap(bestS);
    }

    /// <summary>Smallest corner radius on the lap, in metres.</summary>
    public float TightestRadius()
    {
        float k = 0f;
        for (int i = 0; i < curvature.Length; i++) k = MathF.Max(k, MathF.Abs(curvature[i]));
        return k > 1e-6f ? 1f / k : float.PositiveInfinity;
    }
}
