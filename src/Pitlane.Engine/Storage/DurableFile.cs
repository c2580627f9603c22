namespace Pitlane.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or a full disk at any moment leaves either the old or the new
/// contents, never a torn file: the bytes go to a temporary file beside it, are flushed to disk,
/// and the temporary file is renamed over the old one.
/// </summary>
public static class DurableFile
{
    /// <param name="keepBackup">Keep the previous contents as "<paramref name="path"/>.bak", for a
    /// store that can rebuild itself from its last good copy.</param>
    /// <exception cref="IOException">The folder cannot be made or written; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission; the old file is untouched.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> contents, bool keepBackup)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(contents);
            fs.Flush(true);
        }
        if (keepBackup && File.Exists(path)) File.Copy(path, path + ".bak", true);
        File.Move(tmp, path, true);
    }
}
