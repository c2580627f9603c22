namespace Pitlane.Engine.UI;

using System.Numerics;

/// <summary>A rectangle in reference pixels (1280×720, origin top left, y down).</summary>
public struct Rect
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public Rect Offset(float dx, float dy) => new(x + dx, y + dy, width, height);

    /// <summary>A rectangle of the given size centred on a point.</summary>
    public static Rect Centered(float cx, float cy, float width, float height) => new(cx - width / 2f, cy - height / 2f, width, height);

    public override string ToString() => $"({x}, {y}, {width}×{height})";
}
