namespace Pitlane.Engine.UI;

using Pitlane.Engine.Core;

/// <summary>
/// The root of a tree of interface widgets, drawn over the 3D view in a 1280×720 reference
/// resolution scaled to the window. Canvases with a higher sorting order draw on top and take
/// clicks first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public int sortingOrder;

    /// <summary>Whether the arrow keys, WASD and the D-pad walk this canvas's buttons. Driving
    /// screens switch it off, so steering never moves a highlight and Space never clicks.</summary>
    public bool keyboardNavigation = true;
}
