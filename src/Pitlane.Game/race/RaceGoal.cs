namespace Pitlane.Game.Race;

using System.Globalization;
using Pitlane.Engine.Storage;

/// <summary>What a level asks of the player, in one line for the level list and the race start.</summary>
public static class RaceGoal
{
    private static readonly Dictionary<(RaceMode, int), string> Texts = new();

    /// <summary>"Drive 1000 m in 35 s", "Finish in the top three of 5"; empty for a level outside the tables.</summary>
    public static string Of(RaceMode mode, int level)
    {
        if (!RaceCatalogue.IsMode((int)mode)) mode = RaceMode.Chasing;
        if (level < 1 || level > RaceCatalogue.LevelCount(mode)) return "";
        if (Texts.TryGetValue((mode, level), out var text)) return text;
        if (mode == RaceMode.Race)
        {
            int cars = RaceCatalogue.RaceLevels[level - 1].opponents + 1;
            text = cars > RaceCatalogue.LastWinningPlace
                ? "Finish in the top three of " + cars.ToString(CultureInfo.InvariantCulture)
                : "Reach the finish: every place of " + cars.ToString(CultureInfo.InvariantCulture) + " wins";
        }
        else
        {
            float metres = RaceCatalogue.DistanceLevels[level - 1].distance;
            text = "Drive " + metres.ToString("0", CultureInfo.InvariantCulture) + " m in " +
                   OnstartAwake.CountdownStartSeconds.ToString(CultureInfo.InvariantCulture) + " s";
            if (mode == RaceMode.CheckpointRace) text += ", checkpoints before the rivals";
            else if (mode == RaceMode.Chasing) text += " with the rivals chasing";
        }
        Texts[(mode, level)] = text;
        return text;
    }

    /// <summary>The goal of the stored mode and level, as the race scene sets itself up from them.</summary>
    public static string OfStored()
    {
        var mode = RaceCatalogue.StoredMode;
        if (!RaceCatalogue.IsMode((int)mode)) mode = RaceMode.Chasing;
        return Of(mode, PlayerPrefs.GetInt(RaceCatalogue.KeysOf(mode).Level));
    }
}
