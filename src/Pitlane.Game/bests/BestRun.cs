namespace Pitlane.Game.Bests;

/// <summary>The player's best run of one level: its race time, its best lap (races with laps) and
/// the time at each split point of that run. Times are whole milliseconds; a split point the run
/// never reached (an opponent took the checkpoint) is <see cref="NotReached"/>.</summary>
public sealed class BestRun
{
    public const int NotReached = -1;
    /// <summary>Split points kept per run: laps in the race with opponents, checkpoints in the others.</summary>
    public const int MaxSplits = 16;

    public int timeMs;
    public int bestLapMs;
    public readonly int[] splitMs = NewSplits();

    public static int[] NewSplits()
    {
        var splits = new int[MaxSplits];
        Array.Fill(splits, NotReached);
        return splits;
    }
}
