namespace Pitlane.Engine.UI;

using Pitlane.Engine.Core;

/// <summary>
/// A widget with a rectangle relative to its nearest parent widget (or its canvas): moving a panel
/// moves everything in it. Widgets draw in hierarchy order, children over parents.
/// </summary>
public abstract class UIElement : Behaviour
{
    /// <summary>Position and size in reference pixels, relative to the parent widget's top left corner.</summary>
    public Rect rect = new(0, 0, 100, 30);

    /// <summary>The rectangle in reference pixels on the screen, parents' offsets added.</summary>
    public Rect screenRect
    {
        get
        {
            float x = rect.x, y = rect.y;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var parentElement = t.gameObject.GetComponent<UIElement>();
                if (parentElement != null) { x += parentElement.rect.x; y += parentElement.rect.y; }
            }
            return new Rect(x, y, rect.width, rect.height);
        }
    }

    /// <summary>Whether the widget is shown: its object active and the widget enabled.</summary>
    public bool visible => isActiveAndEnabled;
}
