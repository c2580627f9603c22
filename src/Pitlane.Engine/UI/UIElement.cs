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

    /// <summary>Where the widget holds on to its parent when the window is wider or taller than the
    /// 16:9 reference (see <see cref="UILayout"/>); centred by default.</summary>
    public UIAnchor anchorX, anchorY;

    /// <summary>Shown for a moment over the rest (an announcement, a pop-up): it keeps its laid-out
    /// size, and the growth of the pieces held to the edges never waits on it, so they keep one
    /// size while it comes and goes.</summary>
    public bool floatsOver;

    /// <summary>Holds the widget to a side, a corner or an edge to stretch along: a shorthand for setting both anchors.</summary>
    public void Anchor(UIAnchor x, UIAnchor y)
    {
        anchorX = x;
        anchorY = y;
    }

    /// <summary>The rectangle in reference pixels on the screen, parents' places and the anchors worked out.</summary>
    public Rect screenRect
    {
        get
        {
            var f = UILayout.Resolve(this);
            return new Rect(f.x, f.y, f.width, f.height);
        }
    }

    /// <summary>Whether the widget is shown: its object active and the widget enabled.</summary>
    public bool visible => isActiveAndEnabled;
}
