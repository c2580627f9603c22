namespace Pitlane.Game.Content.Sound;

using System.Runtime.InteropServices;
using System.Text;
using Pitlane.Engine.Diagnostics;

/// <summary>
/// Sound made by code, kept on disk for the next run: the music alone takes most of a second to
/// synthesise, which every menu and race build would otherwise pay again. One file per clip in
/// <see cref="Folder"/>, written to a temporary name and renamed into place, so a reader never sees
/// half a file. Each file carries the format version, the build of the game that made it (a new
/// build, which may sound different, makes its clips again), the clip's name, its length and a
/// checksum; a file that does not match in every point is made again and rewritten. Nothing here
/// can stop the game: when the folder cannot be read or written the clip is simply synthesised.
/// </summary>
public static class SampleCache
{
    private const uint Magic = 0x4C43504C; // "PLCL"
    private const int FormatVersion = 1;

    private static readonly Guid Build = typeof(SampleCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>
    /// Where the files go: PITLANE_CACHE_DIR, else $XDG_CACHE_HOME/pitlane, else ~/.cache/pitlane.
    /// An empty PITLANE_CACHE_DIR keeps nothing on disk.
    /// </summary>
    public static string Folder
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable("PITLANE_CACHE_DIR");
            if (dir != null) return dir;
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "pitlane");
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "pitlane");
        }
    }

    /// <summary>The samples of clip <paramref name="name"/>: from the cache when it holds a sound file for this build, else made and stored.</summary>
    public static float[] Get(string name, Func<float[]> make) => Get(name, make, Folder);

    /// <summary>As <see cref="Get(string, Func{float[]})"/>, keeping the files in <paramref name="folder"/> (none when empty).</summary>
    public static float[] Get(string name, Func<float[]> make, string folder)
    {
        string path = PathFor(name, folder);
        if (path == null) return make();
        var cached = TryRead(path, name);
        if (cached != null) return cached;
        var samples = make();
        TryWrite(path, name, samples);
        return samples;
    }

    public static string PathFor(string name, string folder)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        var file = new StringBuilder(name.Length + 8);
        foreach (char c in name) file.Append(char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-');
        return Path.Combine(folder, "sound", file + ".clip");
    }

    /// <summary>The samples in <paramref name="path"/> if it is a whole, valid file for this build and clip; otherwise null.</summary>
    public static float[] TryRead(string path, string name)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var stream = File.OpenRead(path);
            using var reader = new BinaryReader(stream);
            if (reader.ReadUInt32() != Magic || reader.ReadInt32() != FormatVersion) return null;
            if (new Guid(reader.ReadBytes(16)) != Build || reader.ReadString() != name) return null;
            int count = reader.ReadInt32();
            ulong checksum = reader.ReadUInt64();
            if (count < 0 || stream.Length - stream.Position != (long)count * sizeof(float)) return null;
            var samples = new float[count];
            stream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            return Checksum(samples) == checksum ? samples : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }

    private static void TryWrite(string path, string name, float[] samples)
    {
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = File.Create(temp))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write(Build.ToByteArray());
                writer.Write(name);
                writer.Write(samples.Length);
                writer.Write(Checksum(samples));
                writer.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Could not keep the sound {name} for the next run: {e.Message}");
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>FNV-1a over the samples' bytes, eight at a time.</summary>
    private static ulong Checksum(float[] samples)
    {
        var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
        ulong h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) h = (h ^ w) * 1099511628211UL;
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * 1099511628211UL;
        return h;
    }
}
