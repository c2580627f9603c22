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

    protected override void Awake()
    {
        if (waypoints.Count == 0)
            for (int i = 0; i < transform.childCount; i++) waypoints.Add(transform.GetChild(i));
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
