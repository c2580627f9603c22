namespace Pitlane.Engine.UI;

/// <summary>Shapes an image can be drawn as when it has no texture.</summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle, Star }
