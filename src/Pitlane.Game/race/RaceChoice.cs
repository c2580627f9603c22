namespace Pitlane.Game.Race;

using Pitlane.Engine.Storage;

/// <summary>
/// The race the race scene will set itself up for: the stored mode and that mode's stored level.
/// The command line chooses one the way the menu does, by storing it; a store that names no race
/// of the tables (a fresh one says mode 0, level 0) is given the first race.
/// </summary>
public static class RaceChoice
{
    public static int Modes => RaceCatalogue.Modes.Length;

    /// <summary>How many levels mode <paramref name="mode"/> has; 0 for a mode that does not exist.</summary>
    public static int LevelsOf(int mode) => RaceCatalogue.IsMode(mode) ? RaceCatalogue.LevelCount((RaceMode)mode) : 0;

    public static bool IsRace(int mode, int level) => level >= 1 && level <= LevelsOf(mode);

    /// <summary>The store key of a mode's chosen level.</summary>
    public static string LevelKey(int mode) => RaceCatalogue.KeysOf((RaceMode)mode).Level;

    /// <summary>Stores <paramref name="mode"/> and its <paramref name="level"/> as the menu would; false, storing nothing, for a race outside the tables.</summary>
    public static bool Store(int mode, int level)
    {
        if (!IsRace(mode, level)) return false;
        RaceCatalogue.StoreMode((RaceMode)mode);
        PlayerPrefs.SetInt(LevelKey(mode), level);
        return true;
    }

    /// <summary>Whether the store names a race of the tables.</summary>
    public static bool StoredIsRace()
    {
        int mode = (int)RaceCatalogue.StoredMode;
        return IsRace(mode, PlayerPrefs.GetInt(LevelKey(mode)));
    }

    /// <summary>Opening the race scene straight away: a store that names no race gets mode 1, level 1.</summary>
    public static void EnsureStored()
    {
        if (!StoredIsRace()) Store(1, 1);
    }

    /// <summary>Reads "MODE:LEVEL" (like "1:3"); null when it is one of the tables' races, else what is allowed.</summary>
    public static string TryParse(string text, out int mode, out int level)
    {
        mode = level = 0;
        var parts = (text ?? "").Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, null, out mode) ||
            !int.TryParse(parts[1], System.Globalization.NumberStyles.None, null, out level))
            return $"'{text}' is not a race; give MODE:LEVEL, like 1:3";
        if (mode < 1 || mode > Modes) return $"there is no mode {mode}; modes are 1 to {Modes}";
        if (!IsRace(mode, level)) return $"mode {mode} has levels 1 to {LevelsOf(mode)}, not {level}";
        return null;
    }
}
