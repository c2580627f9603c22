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
}
