namespace Pitlane.Engine.Rendering;

using Pitlane.Engine.Core;

/// <summary>A perspective camera; the enabled one with the highest depth draws the scene.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1500f;
    public float depth;
    public Color backgroundColor = new(0.55f, 0.72f, 0.92f);

    private static readonly List<Camera> Live = new();

    /// <summary>The enabled camera with the highest depth, or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Live.Count; i++)
                if (best == null || Live[i].depth > best.depth) best = Live[i];
            return best;
        }
    }

    public static int allCamerasCount => Live.Count;

    protected override void OnEnable() => Live.Add(this);
    protected override void OnDisable() => Live.Remove(this);
}
