/*
 * Builds canvases, images, texts, display bars and buttons in code, each as a new GameObject with
 * its components configured on the spot. A method returns the main component, not the object, so
 * the caller nests further widgets through that component's transform. NewButton makes its caption
 * through NewText; nothing is kept between calls.
 */
namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>Small constructors for the front end's widgets, so scene builders read as layouts.</summary>
public static class FrontendWidgets
{
    /// <summary>
    /// The canvas gets no parent, so it is a root of its own. With active false the object is
    /// hidden from its construction on, before the Canvas is added.
    /// </summary>
    public static Canvas NewCanvas(string name, int sortingOrder, bool active = true)
    {
        var go = new GameObject(name, null, active);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static Image NewImage(Transform parent, string name, Rect rect, Color color, Texture2D texture = null, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        var image = go.AddComponent<Image>();
        image.rect = rect;
        image.color = color;
        image.texture = texture;
        return image;
    }

    public static Text NewText(Transform parent, string name, Rect rect, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name, parent);
        var label = go.AddComponent<Text>();
        label.rect = rect;
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    public static Slider NewBar(Transform parent, string name, Rect rect, Color fill)
    {
        var go = new GameObject(name, parent);
        var bar = go.AddComponent<Slider>();
        bar.rect = rect;
        bar.fillColor = fill;
        // The bar only displays: its value comes from code, not from the player. Its range is left
        // as the Slider has it.
        bar.interactable = false;
        return bar;
    }

    /// <summary>A button with a rounded background and a centred label; <paramref name="onClick"/> is bound once here.</summary>
    public static Button NewButton(Transform parent, string name, Rect rect, string label, Color background, Color textColor, Action onClick, float fontSize = 26f)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.rect = rect;
        image.color = background;
        image.shape = ImageShape.RoundedRectangle;
        var button = go.AddComponent<Button>();
        button.rect = rect;
        button.targetGraphic = image;
        // A null action is allowed: the button is then built without a listener, and the caller
        // can add one to the returned button.
        if (onClick != null) button.onClick.AddListener(onClick);
        NewText(go.transform, name + " Label", new Rect(0, 0, rect.width, rect.height), label, fontSize, textColor);
        return button;
    }
}
