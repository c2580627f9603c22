namespace Pitlane.Game.Race;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Game.Kit;

/// <summary>
/// Counts the track nodes a car reaches: the ranking compares these counts. On the player car it
/// also re-arms the checkpoints whenever a new lap begins.
/// </summary>
public sealed class PlayerLocation : Behaviour
{
    /// <summary>Within this distance of a node the car has reached it.</summary>
    public const float ReachRadius = 20f;

    public List<Transform> Nodes = new();
    private readonly List<Transform> note = new();
    public int number;
    public int lapCount;
    public float distance;
    public int positionCount;
    private readonly List<CheckPointTrigger> checkpoints = new();

    protected override void Start()
    {
        if (CompareTag(RaceTags.Player)) FindObjectsOfType(checkpoints);
        note.Clear();
        var container = FindObjectOfType<VornAIWaypointsContainer>();
        if (container != null) container.gameObject.GetComponentsInChildren(note);
        Nodes.Clear();
        for (int i = 1; i < note.Count; i++) Nodes.Add(note[i]);
    }

    protected override void Update() => Destinationfortheplayer();

    // Every physics step as well: the nodes lie a few metres apart, and at a low frame rate a fast
    // car would otherwise get more than the reach radius past the node it heads for and never count again.
    protected override void FixedUpdate() => Destinationfortheplayer();

    /// <summary>One progress step.</summary>
    public void Destinationfortheplayer()
    {
        if (Nodes.Count == 0) return;
        distance = NodeProgress.Step(transform.position, Nodes, ReachRadius, ref number, ref lapCount, ref positionCount);
        if (number == 0 && CompareTag(RaceTags.Player))
            for (int i = 0; i < checkpoints.Count; i++)
                if (checkpoints[i] != null) checkpoints[i].gameObject.SetActive(true);
    }
}
