namespace Pitlane.Game.Progression;

using System.Globalization;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Race;

/// <summary>
/// Brings each stored value that has a range back into it when the progress file is opened. The
/// game never stores one outside, so only a hand-edited file holds "-500" coins or nine stars for
/// a level; such a value is put right in memory, named in the log and told to the player, and the
/// file keeps it until the game next saves. Keys whose other values already mean something (the
/// control and quality choices, music and sound toggles, the race mode, the chosen level, car
/// ownership, the first-start mark) are left as they are.
/// </summary>
public static class StoredRanges
{
    private readonly record struct Range(int min, int max, bool clamp, string words);

    private static readonly Range NotNegative = new(0, int.MaxValue, true, "0 or more");
    private static readonly Range Stars = new(0, 3, true, "0 to 3");
    private static readonly Range Upgrade = new(0, GarageSystem.MaxUpgradeLevel, true, $"0 to {GarageSystem.MaxUpgradeLevel}");
    private static readonly Range AdvertCount = new(0, 3, true, "0 to 3");
    // A car number beyond the list is no car at all: the first car, owned from the start, is used.
    private static readonly Range ChosenCar = new(0, CarPaintTextures.Count - 1, false, $"0 to {CarPaintTextures.Count - 1}");

    /// <summary>Puts right every value of <paramref name="store"/> outside its range; returns how many were.</summary>
    public static int Check(IntStore store)
    {
        List<(string key, int found, int used, string words)> wrong = null;
        foreach (var (key, value) in store.values)
        {
            if (RangeOf(key) is not { } r || (value >= r.min && value <= r.max)) continue;
            int used = r.clamp ? Math.Clamp(value, r.min, r.max) : r.min;
            (wrong ??= new()).Add((key, value, used, r.words));
        }
        if (wrong == null) return 0;

        string file = store.path ?? "in memory";
        foreach (var (key, found, used, words) in wrong)
        {
            store.Amend(key, used);
            Log.Error($"The progress file ({file}) holds {key}={N(found)}, outside {words}; using {N(used)}");
        }
        var first = wrong[0];
        store.Report(wrong.Count == 1
            ? $"Your save held {first.key} = {N(first.found)}, which is out of range; {N(first.used)} is used."
            : $"Your save held {wrong.Count} values out of range ({first.key} = {N(first.found)} and {N(wrong.Count - 1)} more); they were put in range.");
        return wrong.Count;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static Range? RangeOf(string key)
    {
        if (key == DataFile.GoldCoin || key == DataFile.exprience || key == DataFile.Playerlevel) return NotNegative;
        if (key == DataFile.selectplayerCar) return ChosenCar;
        if (key == "adscheck") return AdvertCount;
        if (HasNumberAfter(key, DataFile.UpgradeSpeed) || HasNumberAfter(key, DataFile.upgradeAcc) ||
            HasNumberAfter(key, DataFile.Upgradebrake) || HasNumberAfter(key, DataFile.UpgradeControlling)) return Upgrade;
        foreach (var mode in RaceCatalogue.Modes)
        {
            var keys = RaceCatalogue.KeysOf(mode);
            if (key == keys.Unlocked)
            {
                int levels = RaceCatalogue.LevelCount(mode);
                return new Range(0, levels, true, $"0 to {levels}");
            }
            if (HasNumberAfter(key, keys.Stars)) return Stars;
        }
        return null;
    }

    /// <summary>A composite key: the prefix, then a number without sign or leading zeros.</summary>
    private static bool HasNumberAfter(string key, string prefix)
    {
        if (key.Length <= prefix.Length || !key.StartsWith(prefix, StringComparison.Ordinal)) return false;
        if (key[prefix.Length] == '0' && key.Length > prefix.Length + 1) return false;
        for (int i = prefix.Length; i < key.Length; i++)
            if (key[i] < '0' || key[i] > '9') return false;
        return true;
    }
}
