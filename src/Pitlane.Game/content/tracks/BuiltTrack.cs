namespace Pitlane.Game.Content.Tracks;

using Pitlane.Engine.Core;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;

/// <summary>The objects of one track in the race scene, for the set-up and the other builders to wire up.</summary>
public sealed class BuiltTrack
{
    public int index;
    public TrackLayout layout;
    public TrackGeometry geometry;
    public GameObject root, scenery;
    public GameObject waypointGroup, brakeGroup, spawnGroup, enemyGroup, finishGroup, checkpointGroup;
    public VornAIWaypointsContainer waypoints;
    public VornAIBrakeZonesContainer brakeZones;
    public StartGrid grid;
    public readonly List<GameObject> enemyCollection = new();
    public readonly List<GameObject> finishLines = new();
    public readonly List<CheckPointTrigger> checkpoints = new();
    public readonly List<GameObject> light1 = new(), light2 = new(), light3 = new();
    /// <summary>Distance along the lap of each finish line, in list order.</summary>
    public readonly List<float> finishDistances = new();
    public readonly List<float> checkpointDistances = new();
}
