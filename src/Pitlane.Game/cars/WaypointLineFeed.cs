namespace Pitlane.Game.Cars;

using Pitlane.Engine.Core;

/// <summary>
/// Hands a waypoint car or an agent car its own node line in place of the track's nodes, which it
/// collects when it wakes; runs before the car's first frame. The line is either the children of
/// <see cref="line"/> or the transforms listed in <see cref="nodes"/>.
/// </summary>
public sealed class WaypointLineFeed : Behaviour
{
    public Transform line;
    public List<Transform> nodes = new();

    private readonly List<Transform> _nodes = new();

    protected override void Start()
    {
        _nodes.Clear();
        if (line != null)
            for (int i = 0; i < line.childCount; i++) _nodes.Add(line.GetChild(i));
        else _nodes.AddRange(nodes);
        if (_nodes.Count == 0) return;
        var runner = GetComponent<CarRunning>();
        if (runner != null) runner.Nodes = _nodes;
        var agent = GetComponent<Playermovement>();
        if (agent != null)
        {
            agent.Nodes = _nodes;
            agent.StartEngine();
        }
    }
}
