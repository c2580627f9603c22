/*
 * Makes the race screen's widgets from code, each as a new game object carrying one engine
 * component whose fields are filled in before it is returned. Button and Pad are built on Panel
 * and Label, so a change to either shows in them too. Nothing is kept here apart from the shared
 * colours; the caller holds on to what it gets back.
 */
namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>Widget helpers for the race screen: labels, panels and buttons in the 1280×720 reference layout.</summary>
internal static class RaceUIBuilder
{
    public static readonly Color PanelColour = new(0.06f, 0.07f, 0.1f, 0.86f);
    public static readonly Color Accent = new(0.98f, 0.72f, 0.12f);
    public static readonly Color ButtonColour = new(0.16f, 0.34f, 0.78f, 0.95f);

    public static Canvas Canvas(string name, int order, bool active = true)
    {
        var go = new GameObject(name, null, active);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        return canvas;
    }

    public static Text Label(Transform parent, string name, string text, Rect rect, float size, TextAnchor anchor = TextAnchor.MiddleCenter, Color? colour = null)
    {
        var go = new GameObject(name, parent);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.rect = rect;
        label.fontSize = size;
        label.alignment = anchor;
        // A Color cannot be a constant default argument, so null stands for white.
        label.color = colour ?? Color.white;
        return label;
    }

    public static Image Panel(Transform parent, string name, Rect rect, Color colour, ImageShape shape = ImageShape.RoundedRectangle, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        var image = go.AddComponent<Image>();
        image.rect = rect;
        image.color = colour;
        image.shape = shape;
        return image;
    }

    public static Button Button(Transform parent, string name, string caption, Rect rect, Action onClick, float size = 30f)
    {
        var image = Panel(parent, name, rect, ButtonColour);
        // The button sits on the same object as its panel image, so moving or hiding that one
        // object takes both along.
        var button = image.gameObject.AddComponent<Button>();
        // Keyboard navigation measures the button's own rectangle.
        button.rect = rect;
        button.targetGraphic = image;
        // A null handler gives a button without a listener, and the caller can add one later.
        if (onClick != null) button.onClick.AddListener(onClick);
        // The caption is a child of the panel, so its rectangle starts at 0,0 and covers the
        // panel's size.
        Label(image.transform, "Label", caption, new Rect(0, 0, rect.width, rect.height), size);
        return button;
    }

    /// <summary>A round on-screen driving control with a caption.</summary>
    public static Image Pad(Transform parent, string name, string caption, Rect rect, Color colour)
    {
        var image = Panel(parent, name, rect, colour, ImageShape.Circle);
        image.raycastTarget = false;
        // The caption takes 32% of the height up to 34: a pad 100 high gets 32, one 150 high gets
        // 34 rather than 48.
        Label(image.transform, "Label", caption, new Rect(0, 0, rect.width, rect.height), MathF.Min(34f, rect.height * 0.32f));
        return image;
    }

    public static Slider Gauge(Transform parent, string name, Rect rect, Color fill)
    {
        var go = new GameObject(name, parent);
        var slider = go.AddComponent<Slider>();
        slider.rect = rect;
        slider.fillColor = fill;
        return slider;
    }
}
