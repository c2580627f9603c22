namespace Pitlane.Game.Bests;

using System.Globalization;
using Pitlane.Engine.Storage;
using Pitlane.Game.Race;

/// <summary>
/// Personal bests per race mode and level, kept in their own file beside the progress file and
/// written just as safely. They sit beside the progress keys and never touch them: a damaged bests
/// file is set aside by its store and the game goes on with what could be read.
/// Keys: "best{mode}_{level}" (race time), "lap{mode}_{level}" (best lap of that run) and
/// "split{mode}_{level}_{point}" (time at each split point of that run), all in milliseconds.
/// </summary>
public static class PersonalBests
{
    public const string FileName = "bests.txt";

    private static IntStore _store = new(null, "bests", "personal bests");
    // Keys and their numbers are built once per level, so reading a best in a frame costs nothing.
    private static readonly Dictionary<(int, int), string[]> _keys = new();

    /// <summary>Opens the bests file in <paramref name="folder"/>; null or "" keeps bests in memory only.</summary>
    public static void Open(string folder)
    {
        _store = new IntStore(string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName), "bests", "personal bests");
    }

    /// <summary>Levels the race set-up knows for a mode; bests of any other level are neither kept nor read.</summary>
    public static bool IsKnownLevel(int mode, int level) =>
        RaceCatalogue.IsMode(mode) && level >= 1 && level <= RaceCatalogue.LevelCount((RaceMode)mode);

    /// <summary>The best run of a level, or null when there is none yet (or the level is unknown).</summary>
    public static BestRun Get(int mode, int level)
    {
        if (!IsKnownLevel(mode, level)) return null;
        var keys = KeysOf(mode, level);
        int time = _store.Get(keys[0]);
        if (time <= 0) return null;
        var run = new BestRun { timeMs = time, bestLapMs = Math.Max(0, _store.Get(keys[1])) };
        for (int i = 0; i < BestRun.MaxSplits; i++)
            run.splitMs[i] = _store.Contains(keys[2 + i]) ? _store.Get(keys[2 + i]) : BestRun.NotReached;
        return run;
    }

    /// <summary>Keeps <paramref name="run"/> when it beats the stored best (a tie keeps the older run);
    /// returns whether it did. An unknown level or a time that is not positive is refused.</summary>
    public static bool Record(int mode, int level, BestRun run)
    {
        if (run == null || run.timeMs <= 0 || !IsKnownLevel(mode, level)) return false;
        var previous = Get(mode, level);
        if (previous != null && previous.timeMs <= run.timeMs) return false;
        var keys = KeysOf(mode, level);
        var entries = new (string, int)[keys.Length];
        entries[0] = (keys[0], run.timeMs);
        entries[1] = (keys[1], Math.Max(0, run.bestLapMs));
        for (int i = 0; i < BestRun.MaxSplits; i++) entries[2 + i] = (keys[2 + i], run.splitMs[i]);
        _store.SetMany(entries);
        return true;
    }

    private static string[] KeysOf(int mode, int level)
    {
        if (_keys.TryGetValue((mode, level), out var keys)) return keys;
        string id = mode.ToString(CultureInfo.InvariantCulture) + "_" + level.ToString(CultureInfo.InvariantCulture);
        keys = new string[2 + BestRun.MaxSplits];
        keys[0] = "best" + id;
        keys[1] = "lap" + id;
        for (int i = 0; i < BestRun.MaxSplits; i++) keys[2 + i] = "split" + id + "_" + i.ToString(CultureInfo.InvariantCulture);
        _keys[(mode, level)] = keys;
        return keys;
    }
}
