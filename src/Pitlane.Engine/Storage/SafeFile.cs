namespace Pitlane.Engine.Storage;

using System.Text;

/// <summary>
/// Writes a small file so that a crash leaves the old or the new one, never a torn one: the text
/// goes to a temporary file that is flushed to disk and renamed over the old file, and the old
/// file is kept beside it as ".bak". Every file the game keeps is written this way.
/// </summary>
public static class SafeFile
{
    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>; throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(Encoding.UTF8.GetBytes(text));
            fs.Flush(true);
        }
        if (File.Exists(path)) File.Copy(path, path + ".bak", true);
        File.Move(tmp, path, true);
    }
}
