/*
 * Stores each level's ghost as a file named from its mode and level, using GhostRecording to turn
 * poses into bytes and back. Open must set the folder first; until then Save does nothing and Load
 * returns null. Disk and access errors are logged rather than thrown, so a race goes on without
 * its ghost.
 */
namespace Pitlane.Game.Bests;

using System.Globalization;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;

/// <summary>The ghost of each level's best run, one small file per level in a "ghosts" folder beside the bests.</summary>
public static class GhostFiles
{
    private static string _folder;

    /// <summary>
    /// A null or empty data folder turns ghost storage off.
    /// </summary>
    public static void Open(string dataFolder) =>
        _folder = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, "ghosts");

    /// <summary>
    /// Mode 2, level 5 gives "ghost2_5.bin".
    /// </summary>
    public static string PathOf(int mode, int level) => _folder == null ? null :
        Path.Combine(_folder, "ghost" + mode.ToString(CultureInfo.InvariantCulture) + "_" + level.ToString(CultureInfo.InvariantCulture) + ".bin");

    public static void Save(int mode, int level, GhostRecording recording)
    {
        string path = PathOf(mode, level);
        // An empty recording leaves any existing file alone; Decode would reject a count below 1
        // anyway.
        if (path == null || recording.count == 0) return;
        try
        {
            DurableFile.RemoveLeftOvers(path);
            DurableFile.Replace(path, recording.Encode(), keepBackup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the ghost of this run to {path}: {e.Message}");
        }
    }

    /// <summary>The level's ghost, or null when there is none; a damaged one is reported and skipped.</summary>
    public static GhostRecording Load(int mode, int level)
    {
        string path = PathOf(mode, level);
        if (path == null || !File.Exists(path)) return null;
        byte[] bytes;
        // The file can still vanish or be locked after the Exists check, so a failed read also
        // counts as no ghost.
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the ghost in {path}: {e.Message}");
            return null;
        }
        var recording = GhostRecording.Decode(bytes);
        // The damaged file stays in place, so this is logged at each load until Save replaces it.
        if (recording == null) Log.Error($"The ghost in {path} is damaged; racing without it until a new best replaces it");
        return recording;
    }
}
