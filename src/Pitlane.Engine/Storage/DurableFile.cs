namespace Pitlane.Engine.Storage;

using Pitlane.Engine.Diagnostics;

/// <summary>
/// Replaces a file so that a crash or a full disk at any moment leaves either the old or the new
/// contents, never a torn file: the bytes go to a temporary file beside it, are flushed to disk,
/// and the temporary file is renamed over the old one. Each write has a temporary name of its own
/// (process id and a count), so two copies of the game saving into one folder never truncate or
/// rename each other's temporary file; whichever renames last wins.
/// </summary>
public static class DurableFile
{
    /// <summary>Temporary files older than this are left over from a copy of the game that stopped mid-write.</summary>
    public static readonly TimeSpan LeftOverAge = TimeSpan.FromMinutes(10);

    private static int _writes;

    /// <param name="keepBackup">Keep the previous contents as "<paramref name="path"/>.bak", for a
    /// store that can rebuild itself from its last good copy.</param>
    /// <exception cref="IOException">The folder cannot be made or written; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission; the old file is untouched.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> contents, bool keepBackup)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = TempName(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(contents);
                fs.Flush(true);
            }
            if (keepBackup && File.Exists(path)) Backup(path);
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The previous contents go to ".bak" through a temporary copy of their own, so a
    /// second copy of the game backing up at the same moment cannot leave a half-copied backup.</summary>
    private static void Backup(string path)
    {
        string copy = TempName(path + ".bak");
        try
        {
            File.Copy(path, copy, false);
            File.Move(copy, path + ".bak", true);
        }
        catch (FileNotFoundException)
        {
            // The other copy of the game renamed its file over ours meanwhile: there is nothing older to keep.
            try { File.Delete(copy); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string TempName(string path) =>
        $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _writes)}.tmp";

    /// <summary>Temporary files a write to <paramref name="path"/> may have left behind (also the plain
    /// ".tmp" of earlier versions), newest first.</summary>
    public static List<FileInfo> LeftOvers(string path)
    {
        var found = new List<FileInfo>();
        string full = Path.GetFullPath(path);
        var folder = new DirectoryInfo(Path.GetDirectoryName(full)!);
        if (!folder.Exists) return found;
        string name = Path.GetFileName(full);
        try
        {
            foreach (var f in folder.EnumerateFiles(name + ".*tmp"))
                if (f.Name == name + ".tmp" || IsTempName(f.Name, name)) found.Add(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        found.Sort((a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        return found;
    }

    // name.<digits>-<digits>.tmp
    private static bool IsTempName(string file, string name)
    {
        if (!file.StartsWith(name + ".", StringComparison.Ordinal) || !file.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var middle = file.AsSpan(name.Length + 1, file.Length - name.Length - 5);
        int dash = middle.IndexOf('-');
        return dash > 0 && dash < middle.Length - 1 && AllDigits(middle[..dash]) && AllDigits(middle[(dash + 1)..]);
    }

    private static bool AllDigits(ReadOnlySpan<char> s)
    {
        foreach (char c in s) if (c < '0' || c > '9') return false;
        return true;
    }

    /// <summary>Deletes the temporary files of <paramref name="path"/> (and of its backup) older than
    /// <see cref="LeftOverAge"/>: a copy of the game that stopped mid-write leaves one each time, and a
    /// younger one may be another running copy's write in progress.</summary>
    public static void RemoveLeftOvers(string path)
    {
        var cutoff = DateTime.UtcNow - LeftOverAge;
        foreach (var list in new[] { LeftOvers(path), LeftOvers(path + ".bak") })
            foreach (var f in list)
            {
                if (f.LastWriteTimeUtc >= cutoff) continue;
                try
                {
                    f.Delete();
                    Log.Info($"Removed {f.FullName}, left over from a save that did not finish");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
    }
}
