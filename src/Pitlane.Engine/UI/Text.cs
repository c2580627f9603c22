namespace Pitlane.Engine;

/// <summary>A text label. The string appears on screen exactly as set.</summary>
public sealed class Text : UIElement
{
    public string text = "";
    /// <summary>Font size in reference pixels.</summary>
    public float fontSize = 24f;
    public Color color = Color.white;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>A dark copy drawn slightly offset behind the text, for legibility over the 3D view.</summary>
    public bool shadow = true;
}
