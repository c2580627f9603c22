namespace Pitlane.Game.Race;

using System.Numerics;
using Pitlane.Engine.Core;

/// <summary>The one step every progress counter takes round the track's nodes; the ranking compares what it counts.</summary>
public static class NodeProgress
{
    /// <summary>
    /// Returns the distance to the current node. Closer than <paramref name="reachRadius"/> the node
    /// is reached: the last one wraps to the first and counts a lap, any other moves on and counts
    /// <paramref name="positionCount"/> down. <paramref name="nodes"/> must not be empty.
    /// </summary>
    public static float Step(Vector3 position, List<Transform> nodes, float reachRadius, ref int number, ref int lapCount, ref int positionCount)
    {
        float distance = Vector3.Distance(position, nodes[number].position);
        if (distance >= reachRadius) return distance;
        if (number == nodes.Count - 1)
        {
            number = 0;
            lapCount++;
        }
        else
        {
            number++;
            positionCount--;
        }
        return distance;
    }
}
