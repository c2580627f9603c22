/*
 * Creates menu widgets as GameObjects under a given parent and returns them ready for use, keeping
 * no state beyond the shared palette. Group and Box are the base pieces, from which Coin and Lock
 * are assembled, and MakeButton takes its caption from Label. Child rectangles are written
 * relative to the parent widget, so a part that fills its parent starts at 0, 0.
 */
namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>Builds the menu's widgets in one look: rounded dark cards, orange accents, white type.</summary>
public static class MenuWidgets
{
    /// <summary>
    /// MainMenuPanel.Colorselection starts with the same three numbers but is a separate value;
    /// change both to keep the highlight matching.
    /// </summary>
    public static readonly Color Accent = new(1f, 0.55f, 0.1f);
    public static readonly Color Card = new(0.05f, 0.07f, 0.12f, 0.9f);
    public static readonly Color CardLight = new(0.12f, 0.16f, 0.26f, 0.92f);
    public static readonly Color ButtonFace = new(0.18f, 0.25f, 0.4f);
    public static readonly Color Gold = new(1f, 0.8f, 0.18f);
    public static readonly Color DimStar = new(0.3f, 0.32f, 0.38f);
    public static readonly Color Ink = new(0.08f, 0.09f, 0.12f);

    /// <summary>A group of widgets; created hidden when <paramref name="active"/> is false so navigation never sees it.</summary>
    public static GameObject Group(Transform parent, string name, Rect rect, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        var image = go.AddComponent<Image>();
        image.rect = rect;
        // The image is there to give the group its rectangle: it is fully transparent and lets
        // clicks through.
        image.color = Color.clear;
        image.raycastTarget = false;
        return go;
    }

    /// <summary>
    /// Boxes ignore the pointer unless catchesClicks is true, so decoration does not take clicks
    /// meant for a button; a shade that must block what lies beneath needs true.
    /// </summary>
    public static Image Box(Transform parent, string name, Rect rect, Color color, ImageShape shape = ImageShape.RoundedRectangle, bool catchesClicks = false)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.rect = rect;
        image.color = color;
        image.shape = shape;
        image.raycastTarget = catchesClicks;
        return image;
    }

    public static Text Label(Transform parent, string name, Rect rect, string text, float size = 24f, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = new GameObject(name, parent);
        var label = go.AddComponent<Text>();
        label.rect = rect;
        label.text = text;
        label.fontSize = size;
        label.alignment = align;
        // A Color cannot be a constant default value, so null stands for white.
        label.color = color ?? Color.white;
        return label;
    }

    public static Button MakeButton(Transform parent, string name, Rect rect, string caption, Action onClick,
        Color? face = null, Color? ink = null, float fontSize = 26f, ImageShape shape = ImageShape.RoundedRectangle)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.rect = rect;
        image.color = face ?? ButtonFace;
        image.shape = shape;
        var button = go.AddComponent<Button>();
        // The button's own rectangle is what keyboard navigation measures; it must match its face.
        button.rect = rect;
        button.targetGraphic = image;
        if (onClick != null) button.onClick.AddListener(onClick);
        // An empty caption creates no label object, which suits a button that gets its own content
        // from the caller.
        if (!string.IsNullOrEmpty(caption))
        {
            var label = Label(go.transform, name + " Label", new Rect(0, 0, rect.width, rect.height), caption, fontSize, TextAnchor.MiddleCenter, ink ?? Color.white);
            // The shadow belongs to the default white caption; passing any ink, even white, turns
            // it off.
            label.shadow = ink == null;
        }
        return button;
    }

    public static Slider Bar(Transform parent, string name, Rect rect, float max, Color? fill = null)
    {
        var go = new GameObject(name, parent);
        var slider = go.AddComponent<Slider>();
        slider.rect = rect;
        slider.minValue = 0f;
        slider.maxValue = max;
        // The bar moves in whole steps from 0 to max and is for display only. Without a fill the
        // Slider keeps its own colour.
        slider.wholeNumbers = true;
        slider.interactable = false;
        if (fill.HasValue) slider.fillColor = fill.Value;
        return slider;
    }

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    public static void Coin(Transform parent, string name, float x, float y, float size)
    {
        Box(parent, name, new Rect(x, y, size, size), new Color(0.8f, 0.55f, 0.05f), ImageShape.Circle);
        // The inset of 0.15 on each side and the width of 0.7 add up to 1, which centres the face:
        // a coin of 40 has a face of 28 with a rim of 6. It is added after the rim to lie on top
        // of it.
        Box(parent, name + " Face", new Rect(x + size * 0.15f, y + size * 0.15f, size * 0.7f, size * 0.7f), Gold, ImageShape.Circle);
    }

    /// <summary>A padlock drawn from shapes: a ring for the shackle over a rounded body.</summary>
    public static GameObject Lock(Transform parent, string name, Rect rect)
    {
        var go = Group(parent, name, rect);
        // Shackle and body overlap so that no gap shows: in a lock 50 high the shackle spans 0 to
        // 30 and the body 19 to 50. The body is added later and covers the ring's lower part.
        var ring = Box(go.transform, name + " Shackle", new Rect(rect.width * 0.25f, 0, rect.width * 0.5f, rect.height * 0.6f), new Color(0.85f, 0.87f, 0.9f), ImageShape.Circle);
        // The outline turns the disc into a ring. Its width is fixed and does not grow with the
        // rectangle.
        ring.outline = 4f;
        Box(go.transform, name + " Body", new Rect(0, rect.height * 0.38f, rect.width, rect.height * 0.62f), new Color(0.85f, 0.87f, 0.9f));
        Box(go.transform, name + " Keyhole", new Rect(rect.width * 0.42f, rect.height * 0.55f, rect.width * 0.16f, rect.height * 0.22f), Ink, ImageShape.Circle);
        // Returning the group lets a caller show or hide the whole padlock with one SetActive.
        return go;
    }
}
