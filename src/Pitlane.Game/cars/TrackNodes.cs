namespace Pitlane.Game.Cars;

using Pitlane.Engine.Core;
using Pitlane.Game.Kit;

/// <summary>How the simple opponents read the live track's nodes.</summary>
internal static class TrackNodes
{
    public const string BrakeTag = "Brake";

    /// <summary>
    /// A new list of every live transform of the first live waypoint container's hierarchy, in
    /// hierarchy order, without the container's own transform. No container gives an empty list.
    /// </summary>
    public static List<Transform> Collect(List<Transform> scratch)
    {
        scratch.Clear();
        var container = EngineObject.FindObjectOfType<VornAIWaypointsContainer>();
        if (container != null) container.gameObject.GetComponentsInChildren(scratch);
        var list = new List<Transform>(Math.Max(0, scratch.Count - 1));
        for (int i = 1; i < scratch.Count; i++) list.Add(scratch[i]);
        scratch.Clear();
        return list;
    }
}
