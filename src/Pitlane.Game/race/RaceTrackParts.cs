namespace Pitlane.Game.Race;

using Pitlane.Engine.Core;

/// <summary>The designer-set parts of one track that the race set-up switches on and off together.</summary>
public sealed class RaceTrackParts
{
    public GameObject waypoints, brakePoints, spawnPoints, opponents;
    /// <summary>The opponent cars, in the order a level switches them on.</summary>
    public List<GameObject> opponentCars = new();
    /// <summary>One finish line per level of the race with opponents on this track.</summary>
    public List<GameObject> finishLines = new();
    public GameObject finishGroup;
    public GameObject checkpoints;

    /// <summary>The four groups that make the track live: its nodes, brake zones, spawn points and opponents.</summary>
    public void SetLive(bool on, bool withOpponents)
    {
        Show(waypoints, on);
        Show(brakePoints, on);
        Show(spawnPoints, on);
        Show(opponents, on && withOpponents);
    }

    private static void Show(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
