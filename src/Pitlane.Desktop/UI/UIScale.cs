namespace Pitlane.Desktop.UI;

using System.Numerics;
using Pitlane.Engine.UI;

/// <summary>The uniform scale and offset that put the reference screen into the window (see <see cref="UILayout"/>).</summary>
public readonly struct UIScale
{
    public readonly float scale, offsetX, offsetY;

    /// <summary>The window's scale at the interface scale <paramref name="interfaceScale"/> (1 for 100 %).</summary>
    public UIScale(int windowWidth, int windowHeight, float interfaceScale = 1f)
    {
        UILayout.Compute(windowWidth, windowHeight, interfaceScale, out scale, out var screen, out _);
        offsetX = -screen.x * scale;
        offsetY = -screen.y * scale;
    }

    public Vector2 ToReference(Vector2 window) => new((window.X - offsetX) / scale, (window.Y - offsetY) / scale);

    public Vector2 ToWindow(Vector2 reference) => new(offsetX + reference.X * scale, offsetY + reference.Y * scale);

    public Raylib_cs.Rectangle ToWindow(Rect r) => new(offsetX + r.x * scale, offsetY + r.y * scale, r.width * scale, r.height * scale);
}
