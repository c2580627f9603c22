namespace Pitlane.Engine.UI;

/// <summary>Shapes an image can be drawn as when it has no texture.</summary>
public enum ImageShape
{
    Rectangle, RoundedRectangle, Circle, Star,
    /// <summary>An arrowhead pointing up, turned by the image's rotation (markers, ahead/behind arrows).</summary>
    Triangle,
}
