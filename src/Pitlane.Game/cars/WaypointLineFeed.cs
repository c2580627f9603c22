namespace Pitlane.Game.Cars;

using Pitlane.Engine.Core;

/// <summary>
/// Hands a waypoint car its own node line in place of the track's nodes, which it collects when it
/// wakes; runs before the car's first frame.
/// </summary>
public sealed class WaypointLineFeed : Behaviour
{
    public Transform line;

    private readonly List<Transform> _nodes = new();

    protected override void Start()
    {
        var car = GetComponent<CarRunning>();
        if (car == null || line == null) return;
        _nodes.Clear();
        for (int i = 0; i < line.childCount; i++) _nodes.Add(line.GetChild(i));
        car.Nodes = _nodes;
    }
}
