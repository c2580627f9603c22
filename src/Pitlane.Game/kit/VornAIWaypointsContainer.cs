namespace Pitlane.Game.Kit;

using System.Numerics;
using Pitlane.Engine.Core;

/// <summary>
/// The ordered nodes of one track, as child transforms. Progress counters walk every live
/// transform below it, so nothing but nodes may sit under it.
/// </summary>
public sealed class VornAIWaypointsContainer : Behaviour
{
    /// <summary>The nodes in driving order; filled from the children when left empty.</summary>
    public List<Transform> waypoints = new();
    /// <summary>
    /// Every this many nodes is one of the coarse line that drivers steer along; the nodes between
    /// are there for the progress counters, so that places follow the order on the road closely.
    /// </summary>
    public int coarseStride = 1;
    /// <summary>Index of the first node of the coarse line.</summary>
    public int coarseOffset;

    protected override void Awake()
    {
        if (waypoints.Count == 0)
            for (int i = 0; i < transform.childCount; i++) waypoints.Add(transform.GetChild(i));
    }

    /// <summary>Fills <paramref name="into"/> with the coarse line: every <see cref="coarseStride"/>-th node from <see cref="coarseOffset"/>.</summary>
    public void CoarseNodes(List<Transform> into)
    {
        into.Clear();
        int step = Math.Max(1, coarseStride);
        for (int i = coarseOffset % step; i < waypoints.Count; i += step) into.Add(waypoints[i]);
    }

    /// <summary>Adds a node at a world position as the next child.</summary>
    public Transform AddWaypoint(Vector3 position)
    {
        var node = new GameObject("Waypoint " + waypoints.Count, transform);
        node.transform.position = position;
        waypoints.Add(node.transform);
        return node.transform;
    }
}
