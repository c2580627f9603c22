namespace Pitlane.Engine.Rendering;

using Pitlane.Engine.Core;

public enum LightType { Directional, Point }

/// <summary>The sun (directional, shining along the object's forward) or a small point light.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public bool shadows = true;
}
