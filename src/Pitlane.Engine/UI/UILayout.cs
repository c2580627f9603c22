namespace Pitlane.Engine.UI;

/// <summary>
/// How the 1280×720 reference layout meets a window of any shape. The reference screen is scaled
/// uniformly to fit and centred; the window's extra width or height becomes margins that widgets
/// anchored to an edge move into and stretched widgets fill. The player's interface scale below
/// 100 % shrinks everything; above it, widgets held to a side or a corner (the HUD) grow about their
/// anchor while panels and stretched bars stay the largest size that fits, so nothing is ever cut off.
/// </summary>
public static class UILayout
{
    /// <summary>The whole window in reference pixels; (0, 0, 1280, 720) until a host says otherwise.</summary>
    public static Rect screen { get; private set; } = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Window pixels per reference pixel that an interface scale below 100 % shrinks the screen to at the least.</summary>
    public const float MinShrunkScale = 0.5f;

    /// <summary>Window pixels per reference pixel.</summary>
    public static float pixelScale { get; private set; } = 1f;

    /// <summary>The extra growth the interface scale asks of widgets held to an edge (1 unless it is above 100 %).</summary>
    public static float edgeScale { get; private set; } = 1f;

    /// <summary>The growth they get: as much of <see cref="edgeScale"/> as leaves every piece clear of the others (see <see cref="UIDrawList"/>).</summary>
    public static float grownScale { get; private set; } = 1f;

    /// <summary>Limits the growth so the screen's pieces keep clear of one another.</summary>
    public static void LimitGrowth(float k) => grownScale = Math.Clamp(k, 1f, edgeScale);

    /// <summary>The player's interface scale the layout was made for (1 for 100 %).</summary>
    public static float interfaceScale { get; private set; } = 1f;

    public static void Reset() => SetWindow(Canvas.ReferenceWidth, Canvas.ReferenceHeight, 1f);

    /// <summary>Lays the reference screen into a window of <paramref name="width"/>×<paramref name="height"/> pixels at an interface scale (0.75..1.5).</summary>
    public static void SetWindow(float width, float height, float interfaceScale)
    {
        Compute(width, height, interfaceScale, out float pc, out var r, out float k);
        pixelScale = pc;
        screen = r;
        edgeScale = k;
        grownScale = k;
        UILayout.interfaceScale = interfaceScale;
    }

    public static void Compute(float width, float height, float interfaceScale, out float pixels, out Rect visible, out float edge)
    {
        float s = Math.Clamp(float.IsNaN(interfaceScale) ? 1f : interfaceScale, 0.75f, 1.5f);
        float fit = MathF.Max(0.01f, MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight));
        // Shrinking stops at half size: below it the smallest labels (14 reference pixels) fall
        // under one window pixel to each pixel of the font and cannot be read. A window that small
        // already fits at half size and ignores a scale below 100 %.
        pixels = MathF.Max(fit * MathF.Min(s, 1f), MathF.Min(fit, MinShrunkScale));
        edge = MathF.Max(s, 1f);
        float w = MathF.Max(1f, width) / pixels, h = MathF.Max(1f, height) / pixels;
        visible = new Rect((Canvas.ReferenceWidth - w) * 0.5f, (Canvas.ReferenceHeight - h) * 0.5f, w, h);
    }

    /// <summary>A parent's place on the screen: where it is, its size now and the size it was laid out at, and the scale its children take.</summary>
    public struct Frame
    {
        public float x, y, width, height, designWidth, designHeight, scale;
    }

    /// <summary>The frame of a canvas: the whole screen, against the reference size.</summary>
    public static Frame CanvasFrame()
    {
        var s = screen;
        return new Frame { x = s.x, y = s.y, width = s.width, height = s.height, designWidth = Canvas.ReferenceWidth, designHeight = Canvas.ReferenceHeight, scale = 1f };
    }

    /// <summary>Where <paramref name="e"/> goes inside <paramref name="parent"/>; a widget right under its canvas that holds an edge takes the edge scale.</summary>
    public static Frame Place(in Frame parent, UIElement e, bool underCanvas)
    {
        var r = e.rect;
        float k = parent.scale;
        if (underCanvas && HoldsAnEdge(e) && !e.floatsOver) k = grownScale;
        Axis(e.anchorX, parent.x, parent.width, parent.designWidth, r.x, r.width, k, out float x, out float w);
        Axis(e.anchorY, parent.y, parent.height, parent.designHeight, r.y, r.height, k, out float y, out float h);
        return new Frame { x = x, y = y, width = w, height = h, designWidth = r.width, designHeight = r.height, scale = k };
    }

    /// <summary>Held to a side or a corner without stretching: the HUD's pieces, which the interface scale grows. Stretched bars and full-screen groups keep their size.</summary>
    public static bool HoldsAnEdge(UIElement e) =>
        e.anchorX != UIAnchor.Stretch && e.anchorY != UIAnchor.Stretch && (e.anchorX != UIAnchor.Center || e.anchorY != UIAnchor.Center);

    private static void Axis(UIAnchor anchor, float origin, float size, float designSize, float pos, float length, float k, out float at, out float extent)
    {
        extent = length * k;
        switch (anchor)
        {
            case UIAnchor.Start:
                at = origin + pos * k;
                break;
            case UIAnchor.End:
                at = origin + size - (designSize - pos - length) * k - extent;
                break;
            case UIAnchor.Stretch:
                at = origin + pos * k;
                extent = MathF.Max(0f, size - pos * k - (designSize - pos - length) * k);
                break;
            default:
                at = origin + size * 0.5f + (pos + length * 0.5f - designSize * 0.5f) * k - extent * 0.5f;
                break;
        }
    }

    /// <summary>The frame of <paramref name="e"/> on the screen, its parents' frames worked out on the way up (the first widget on an object places its children).</summary>
    public static Frame Resolve(UIElement e)
    {
        UIElement? parent = null;
        for (var t = e.transform.parent; t != null && parent == null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() != null) break;
            parent = t.gameObject.GetComponent<UIElement>();
        }
        var frame = parent == null ? CanvasFrame() : Resolve(parent);
        return Place(frame, e, parent == null);
    }
}
