namespace Pitlane.Engine.Rendering;

/// <summary>
/// Four quality levels, 0 low to 3 ultra. Each changes real drawing settings: the scale the 3D view
/// is rendered at, anti-aliasing (an edge filter), shadows, draw distance and how much detail scenery
/// is drawn.
/// </summary>
public static class QualitySettings
{
    public readonly record struct Level(string name, float renderScale, bool antiAliasing, bool shadows, float drawDistance, float detailDensity);

    public static readonly Level[] Levels =
    {
        new("Low", 0.5f, false, false, 350f, 0.25f),
        new("Medium", 0.8f, false, false, 600f, 0.5f),
        new("High", 1f, true, true, 900f, 0.8f),
        new("Ultra", 1f, true, true, 1500f, 1f),
    };

    private static int _level = 2;

    public static int GetQualityLevel() => _level;

    /// <summary>Out-of-range levels are clamped to 0..3.</summary>
    public static void SetQualityLevel(int level) => _level = Math.Clamp(level, 0, Levels.Length - 1);

    public static void SetQualityLevel(int level, bool applyExpensiveChanges) => SetQualityLevel(level);

    public static Level current => Levels[_level];

    public static string[] names => Levels.Select(l => l.name).ToArray();
}
