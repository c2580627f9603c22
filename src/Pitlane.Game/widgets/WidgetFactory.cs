namespace Pitlane.Game.Widgets;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>
/// The one set of widget constructors every screen is built from (menu, front end, adverts, race
/// display), so the scene builders read as layouts. Every constructor takes the parent, the name
/// and the rectangle first, then what the widget shows, then how it looks.
/// </summary>
public static class WidgetFactory
{
    public static Canvas Canvas(string name, int sortingOrder, bool active = true)
    {
        var go = new GameObject(name, null, active);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An invisible holder for widgets; created hidden when <paramref name="active"/> is false so navigation never sees it.</summary>
    public static GameObject Group(Transform parent, string name, Rect rect, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        var image = go.AddComponent<Image>();
        image.rect = rect;
        image.color = Color.clear;
        image.raycastTarget = false;
        return go;
    }

    /// <summary>A filled shape; only one that <paramref name="catchesClicks"/> stops a click reaching what lies under it.</summary>
    public static Image Box(Transform parent, string name, Rect rect, Color color, ImageShape shape = ImageShape.RoundedRectangle,
        bool catchesClicks = false, Texture2D texture = null, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        var image = go.AddComponent<Image>();
        image.rect = rect;
        image.color = color;
        image.shape = shape;
        image.texture = texture;
        image.raycastTarget = catchesClicks;
        return image;
    }

    /// <summary>A texture shown untinted in a plain rectangle.</summary>
    public static Image Picture(Transform parent, string name, Rect rect, Texture2D texture, bool active = true) =>
        Box(parent, name, rect, Color.white, ImageShape.Rectangle, catchesClicks: true, texture, active);

    public static Text Label(Transform parent, string name, Rect rect, string text, float size = 24f,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = new GameObject(name, parent);
        var label = go.AddComponent<Text>();
        label.rect = rect;
        label.text = text;
        label.fontSize = size;
        label.alignment = align;
        label.color = color ?? Color.white;
        return label;
    }

    /// <summary>
    /// A button with a centred caption; <paramref name="onClick"/> is bound once here. White type
    /// gets a shadow, dark type on a light face does not. No caption leaves the face for the caller to dress.
    /// </summary>
    public static Button Button(Transform parent, string name, Rect rect, string caption, Action onClick, Color face,
        Color? ink = null, float fontSize = 26f, ImageShape shape = ImageShape.RoundedRectangle)
    {
        var image = Box(parent, name, rect, face, shape, catchesClicks: true);
        var button = image.gameObject.AddComponent<Button>();
        // The button's own rectangle is what keyboard navigation measures; it must match its face.
        button.rect = rect;
        button.targetGraphic = image;
        if (onClick != null) button.onClick.AddListener(onClick);
        if (!string.IsNullOrEmpty(caption))
        {
            var label = Label(image.transform, name + " Label", new Rect(0, 0, rect.width, rect.height), caption, fontSize, TextAnchor.MiddleCenter, ink);
            label.shadow = ink == null;
        }
        return button;
    }

    /// <summary>A bar that shows a value and takes no input.</summary>
    public static Slider Bar(Transform parent, string name, Rect rect, Color? fill = null, float max = 1f, bool wholeNumbers = false)
    {
        var go = new GameObject(name, parent);
        var slider = go.AddComponent<Slider>();
        slider.rect = rect;
        slider.minValue = 0f;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        slider.interactable = false;
        if (fill.HasValue) slider.fillColor = fill.Value;
        return slider;
    }
}
