namespace Pitlane.Engine.UI;

using System.Numerics;
using Pitlane.Engine.Rendering;

/// <summary>
/// A line through points given in reference pixels relative to the widget's rectangle (a map's
/// outline, a marker line). The points live in a buffer that grows but is never reallocated while
/// its count stays within it, so moving the line every frame allocates nothing.
/// </summary>
public sealed class UIPolyline : UIElement
{
    public Color color = Color.white;
    /// <summary>Line width in reference pixels.</summary>
    public float thickness = 2f;
    /// <summary>Joins the last point back to the first.</summary>
    public bool closed;
    /// <summary>Only the parts inside the widget's rectangle are drawn (a map that shows part of a track).</summary>
    public bool clipped;

    private Vector2[] _points = Array.Empty<Vector2>();
    private int _count;

    public int count => _count;
    public ReadOnlySpan<Vector2> points => _points.AsSpan(0, _count);

    /// <summary>Room for <paramref name="n"/> points; the points are then written with <see cref="SetPoint"/>.</summary>
    public void SetCount(int n)
    {
        if (n > _points.Length) Array.Resize(ref _points, n);
        _count = n;
    }

    public void SetPoint(int index, Vector2 point) => _points[index] = point;

    /// <summary>
    /// Cuts the segment from <paramref name="a"/> to <paramref name="b"/> to the box from
    /// <paramref name="min"/> to <paramref name="max"/>; false when none of it is inside.
    /// </summary>
    public static bool ClipToBox(ref Vector2 a, ref Vector2 b, Vector2 min, Vector2 max)
    {
        float t0 = 0f, t1 = 1f;
        Vector2 d = b - a;
        if (!Edge(-d.X, a.X - min.X, ref t0, ref t1) || !Edge(d.X, max.X - a.X, ref t0, ref t1) ||
            !Edge(-d.Y, a.Y - min.Y, ref t0, ref t1) || !Edge(d.Y, max.Y - a.Y, ref t0, ref t1))
            return false;
        var start = a;
        if (t1 < 1f) b = start + d * t1;
        if (t0 > 0f) a = start + d * t0;
        return true;
    }

    // One side of the box: p is how fast the segment heads out through it, q how far inside it starts.
    private static bool Edge(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f) return q >= 0f;
        float t = q / p;
        if (p < 0f) { if (t > t1) return false; if (t > t0) t0 = t; }
        else { if (t < t0) return false; if (t < t1) t1 = t; }
        return true;
    }
}
