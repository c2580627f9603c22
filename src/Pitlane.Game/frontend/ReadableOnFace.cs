namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>
/// Keeps a choice card's labels readable whatever its face: the menu paints the chosen card
/// orange and the others dark, and light text on the orange reads poorly. On a light face the
/// labels take dark ink, without their shadow; on a dark one their own colours.
/// </summary>
public sealed class ReadableOnFace : Behaviour
{
    public Image face;
    public Text[] labels = Array.Empty<Text>();
    /// <summary>Each label's colour on a dark face and on a light one.</summary>
    public Color[] onDark = Array.Empty<Color>(), onLight = Array.Empty<Color>();

    /// <summary>Relative luminance, from which a face counts as light (the chosen orange is 0.61, black 0).</summary>
    public const float LightFrom = 0.4f;

    public static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    protected override void LateUpdate()
    {
        if (face == null) return;
        bool light = Luminance(face.color) >= LightFrom;
        for (int i = 0; i < labels.Length; i++)
        {
            if (labels[i] == null) continue;
            labels[i].color = light ? onLight[i] : onDark[i];
            labels[i].shadow = !light;
        }
    }
}
