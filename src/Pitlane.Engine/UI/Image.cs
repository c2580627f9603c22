namespace Pitlane.Engine.UI;

using Pitlane.Engine.Rendering;

/// <summary>A coloured shape or a texture stretched over the rectangle.</summary>
public sealed class Image : UIElement
{
    public Color color = Color.white;
    public Texture2D? texture;
    public ImageShape shape = ImageShape.Rectangle;
    /// <summary>Draws only the outline, this many reference pixels wide (0 = filled).</summary>
    public float outline;
    /// <summary>Catches clicks so buttons behind it do not get them (panels do).</summary>
    public bool raycastTarget = true;
    /// <summary>Turns a <see cref="ImageShape.Triangle"/> about its centre, degrees clockwise on screen.</summary>
    public float rotation;
}
