namespace Pitlane.Desktop.UI;

using System.Numerics;
using Pitlane.Engine.UI;

/// <summary>The uniform scale and centring offset that fit the 1280×720 reference screen into the window.</summary>
public readonly struct UIScale
{
    public readonly float scale, offsetX, offsetY;

    public UIScale(int windowWidth, int windowHeight)
    {
        scale = MathF.Max(0.01f, MathF.Min(windowWidth / Canvas.ReferenceWidth, windowHeight / Canvas.ReferenceHeight));
        offsetX = (windowWidth - Canvas.ReferenceWidth * scale) * 0.5f;
        offsetY = (windowHeight - Canvas.ReferenceHeight * scale) * 0.5f;
    }

    public Vector2 ToReference(Vector2 window) => new((window.X - offsetX) / scale, (window.Y - offsetY) / scale);

    public Vector2 ToWindow(Vector2 reference) => new(offsetX + reference.X * scale, offsetY + reference.Y * scale);

    public Raylib_cs.Rectangle ToWindow(Rect r) => new(offsetX + r.x * scale, offsetY + r.y * scale, r.width * scale, r.height * scale);
}
