namespace Pitlane.Game.Race;

/// <summary>
/// The four race modes, which are also the menu's four level groups (faces). The store keeps the
/// number, so the values never change.
/// </summary>
public enum RaceMode
{
    /// <summary>Opponents on the track; a place in the first three wins.</summary>
    Race = 1,
    /// <summary>Alone against the count-down clock.</summary>
    SoloTime = 2,
    /// <summary>Count-down clock with checkpoints and opponents.</summary>
    CheckpointRace = 3,
    /// <summary>Count-down clock with the opponents chasing the player.</summary>
    Chasing = 4,
}
