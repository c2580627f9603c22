namespace Pitlane.Engine.Core;

/// <summary>
/// Counts changes to the shape of every scene: objects made or destroyed, parents changed, objects
/// switched on or off, components added, removed, enabled or disabled. Whatever walks a whole scene
/// each frame can keep what it found while the count stays the same.
/// </summary>
public static class HierarchyVersion
{
    public static int current { get; private set; }

    internal static void Changed() => current++;
}
