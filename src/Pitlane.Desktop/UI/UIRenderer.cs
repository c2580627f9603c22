namespace Pitlane.Desktop.UI;

using Raylib_cs;
using System.Numerics;
using Pitlane.Desktop.Rendering;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Color = Pitlane.Engine.Rendering.Color;
using Image = Pitlane.Engine.UI.Image;

/// <summary>
/// Draws every shown canvas over the 3D view, lowest sorting order first, widgets in hierarchy
/// order, scaled uniformly from the 1280×720 reference and centred in the window. Buttons tint
/// their background by state and grey out when not interactable; the keyboard selection gets a
/// bright outline.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    private static readonly Color SelectionColor = new(1f, 0.85f, 0.2f);
    private static readonly Color DefaultButtonColor = new(0.22f, 0.24f, 0.3f, 0.92f);

    private readonly GpuTextureCache _textures;
    private readonly UIEventSystem _events;
    private readonly UIDrawList _list = new();
    private readonly UITextDrawer _text;
    private readonly UIFont _font;
    private readonly Vector2[] _star = new Vector2[10];
    private UIScale _scale;

    public UIRenderer(GpuTextureCache textures, UIEventSystem events)
    {
        _textures = textures;
        _events = events;
        _font = new UIFont();
        _text = new UITextDrawer(_font);
    }

    public UIScale scale => _scale;

    public void Draw(Scene scene, int windowWidth, int windowHeight, int frame)
    {
        _scale = new UIScale(windowWidth, windowHeight, UILayout.interfaceScale);
        _list.Collect(scene);
        var selected = _events?.selected;
        for (int i = 0; i < _list.count; i++)
        {
            var e = _list[i];
            var rect = _scale.ToWindow(e.rect);
            switch (e.element)
            {
                case Image img:
                    DrawImage(img, rect, TintFor(img, e.handler), frame);
                    break;
                case Button b:
                    if (b.targetGraphic == null || b.targetGraphic.destroyed || !b.targetGraphic.isActiveAndEnabled)
                        DrawShape(ImageShape.RoundedRectangle, rect, 0f, Multiply(DefaultButtonColor, b.currentTint));
                    if (ReferenceEquals(b, selected)) DrawShape(ImageShape.RoundedRectangle, Grow(rect, 4f * _scale.scale), 3f, SelectionColor);
                    break;
                case Slider s:
                    DrawSlider(s, rect);
                    break;
                case UIPolyline line:
                    DrawPolyline(line, rect, e.scale);
                    break;
                case Text t:
                    var c = t.color;
                    if (e.handler is Button owner && !owner.interactable) c = c.WithAlpha(c.a * 0.55f);
                    _text.Draw(t.characters, rect, t.fontSize * e.scale * _scale.scale, t.alignment, SceneRenderer.ToRaylib(c), t.shadow);
                    break;
            }
        }
    }

    private static Color TintFor(Image img, UIElement handler) =>
        handler is Button b && ReferenceEquals(b.targetGraphic, img) ? Multiply(img.color, b.currentTint) : img.color;

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private void DrawImage(Image img, Rectangle rect, Color color, int frame)
    {
        if (color.a <= 0.002f) return;
        if (img.texture != null)
        {
            var tex = _textures.Get(img.texture, frame);
            // The engine keeps rows bottom first; read the texture upside down so the picture stands upright.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), rect, Vector2.Zero, 0f, SceneRenderer.ToRaylib(color));
            if (img.outline > 0f) DrawShape(ImageShape.Rectangle, rect, img.outline, color);
            return;
        }
        DrawShape(img.shape, rect, img.outline, color, img.rotation);
    }

    private void DrawShape(ImageShape shape, Rectangle r, float outline, Color color, float rotation = 0f)
    {
        var c = SceneRenderer.ToRaylib(color);
        float thick = MathF.Max(1f, outline * _scale.scale);
        switch (shape)
        {
            case ImageShape.RoundedRectangle:
            {
                float radius = MathF.Min(12f * _scale.scale, MathF.Min(r.Width, r.Height) * 0.5f);
                float roundness = MathF.Min(r.Width, r.Height) > 0 ? radius * 2f / MathF.Min(r.Width, r.Height) : 0f;
                if (outline > 0f) Raylib.DrawRectangleRoundedLinesEx(r, roundness, CornerSegments(radius), thick, c);
                else Raylib.DrawRectangleRounded(r, roundness, CornerSegments(radius), c);
                break;
            }
            case ImageShape.Circle:
            {
                var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
                float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
                if (outline > 0f)
                {
                    float radius = MathF.Min(rx, ry);
                    Raylib.DrawRing(centre, MathF.Max(0f, radius - thick), radius, 0f, 360f, 48, c);
                }
                else Raylib.DrawEllipse((int)centre.X, (int)centre.Y, rx, ry, c);
                break;
            }
            case ImageShape.Star:
                DrawStar(r, outline > 0f ? thick : 0f, c);
                break;
            case ImageShape.Triangle:
                DrawTriangle(r, rotation, c);
                break;
            default:
                if (outline > 0f) Raylib.DrawRectangleLinesEx(r, thick, c);
                else Raylib.DrawRectangleRec(r, c);
                break;
        }
    }

    /// <summary>
    /// Pieces per rounded corner: one per 3 pixels of radius keeps the corner within a third of a
    /// pixel of a true arc, and a small corner gets no more triangles than it can show (software
    /// GL sets up every one of them on the main thread).
    /// </summary>
    private static int CornerSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 3f), 3, 8);

    /// <summary>An arrowhead filling the rectangle, pointing up before it is turned.</summary>
    private static void DrawTriangle(Rectangle r, float rotationDegrees, Raylib_cs.Color c)
    {
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float angle = rotationDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        Vector2 Turn(float x, float y) => centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // Raylib fills triangles wound anticlockwise on screen.
        Raylib.DrawTriangle(Turn(0f, -hh), Turn(-hw, hh), Turn(hw, hh), c);
    }

    /// <param name="grown">How much larger than laid out the widget is drawn: the points are laid
    /// out in its own units, like its children, so they grow with the HUD as its box does.</param>
    private void DrawPolyline(UIPolyline line, Rectangle r, float grown)
    {
        var points = line.points;
        if (points.Length < 2 || line.color.a <= 0.002f) return;
        var c = SceneRenderer.ToRaylib(line.color);
        float s = _scale.scale * grown;
        float thick = MathF.Max(1f, line.thickness * s);
        var origin = new Vector2(r.X, r.Y);
        // A map's outline has a point every few metres, far closer than pixels on screen: segments
        // shorter than the line is wide are merged, as each one costs the driver two triangles.
        float minStep = MathF.Max(3f, thick * 1.5f);
        // A clipped line keeps its whole width inside the box.
        var boxMin = new Vector2(r.X + thick * 0.5f, r.Y + thick * 0.5f);
        var boxMax = new Vector2(r.X + r.Width - thick * 0.5f, r.Y + r.Height - thick * 0.5f);
        var first = origin + points[0] * s;
        var last = first;
        for (int i = 1; i < points.Length; i++)
        {
            var p = origin + points[i] * s;
            if (i < points.Length - 1 && Vector2.DistanceSquared(p, last) < minStep * minStep) continue;
            DrawSegment(last, p, thick, c, line.clipped, boxMin, boxMax);
            last = p;
        }
        if (line.closed) DrawSegment(last, first, thick, c, line.clipped, boxMin, boxMax);
    }

    private static void DrawSegment(Vector2 a, Vector2 b, float thick, Raylib_cs.Color c, bool clipped, Vector2 boxMin, Vector2 boxMax)
    {
        if (clipped && !UIPolyline.ClipToBox(ref a, ref b, boxMin, boxMax)) return;
        Raylib.DrawLineEx(a, b, thick, c);
    }

    private void DrawStar(Rectangle r, float outline, Raylib_cs.Color c)
    {
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.52f);
        float outer = MathF.Min(r.Width, r.Height) * 0.5f, inner = outer * 0.45f;
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rad = (i & 1) == 0 ? outer : inner;
            _star[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        if (outline > 0f)
        {
            for (int i = 0; i < 10; i++) Raylib.DrawLineEx(_star[i], _star[(i + 1) % 10], outline, c);
            return;
        }
        // Screen y points down, so going round by increasing angle is clockwise: list each triangle the other way.
        for (int i = 0; i < 10; i++) Raylib.DrawTriangle(centre, _star[(i + 1) % 10], _star[i], c);
    }

    private void DrawSlider(Slider s, Rectangle r)
    {
        float radius = MathF.Min(r.Height * 0.5f, 10f * _scale.scale);
        float roundness = MathF.Min(r.Width, r.Height) > 0 ? radius * 2f / MathF.Min(r.Width, r.Height) : 0f;
        Raylib.DrawRectangleRounded(r, roundness, CornerSegments(radius), SceneRenderer.ToRaylib(s.backgroundColor));
        float t = Math.Clamp(s.normalizedValue, 0f, 1f);
        if (t > 0f)
        {
            var fill = new Rectangle(r.X, r.Y, r.Width * t, r.Height);
            Raylib.DrawRectangleRounded(fill, MathF.Min(1f, roundness * r.Width / MathF.Max(1f, fill.Width)), CornerSegments(radius), SceneRenderer.ToRaylib(s.fillColor));
        }
        if (s.interactable)
        {
            var knob = new Vector2(r.X + r.Width * t, r.Y + r.Height * 0.5f);
            float kr = MathF.Max(r.Height * 0.7f, 6f * _scale.scale);
            Raylib.DrawCircleV(knob, kr, new Raylib_cs.Color((byte)245, (byte)245, (byte)245, (byte)255));
            Raylib.DrawRing(knob, kr - MathF.Max(1f, 2f * _scale.scale), kr, 0f, 360f, 32, new Raylib_cs.Color((byte)40, (byte)40, (byte)48, (byte)255));
        }
    }

    public void Dispose() => _font.Dispose();
}
