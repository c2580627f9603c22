namespace Pitlane.Game.Content;

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Pitlane.Engine.Diagnostics;

/// <summary>
/// Content made by code (sound clips, painted textures), kept on disk for the next run: the music
/// alone takes most of a second to synthesise and the car paints a quarter of one to paint, which
/// every menu and race build would otherwise pay again. One file per item in <see cref="Folder"/>
/// (under a folder of the build that made it; only the newest few builds' folders are kept, and
/// never one that a running copy of the game is using),
/// written to a temporary name and renamed into place, so a reader never sees half a file. Each
/// file carries the format version, the build of the game that made it (a new build, which may
/// make things differently, makes them again), the item's name, its element size and count and a
/// checksum; a file that does not match in every point is made again and rewritten. Nothing here
/// can stop the game: when the folder cannot be read or written the item is simply made.
/// </summary>
public static class ContentCache
{
    private const uint Magic = 0x4C43504C; // "PLCL"
    private const int FormatVersion = 2;

    private static readonly Guid Build = typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId;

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

    /// <summary>The elements of item <paramref name="name"/>: from the cache when it holds a whole file of them for this build, else made and stored.</summary>
    public static T[] Get<T>(string name, Func<T[]> make) where T : unmanaged => Get(name, make, Folder);

    /// <summary>As <see cref="Get{T}(string, Func{T[]})"/>, keeping the files in <paramref name="folder"/> (none when empty).</summary>
    public static T[] Get<T>(string name, Func<T[]> make, string folder) where T : unmanaged
    {
        string path = PathFor(name, folder);
        if (path == null) return make();
        HoldOwnFolder(Path.GetDirectoryName(path)!);
        var cached = TryRead<T>(path, name);
        if (cached != null) return cached;
        var made = make();
        TryWrite(path, name, made);
        return made;
    }

    public static string PathFor(string name, string folder)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        var file = new StringBuilder(name.Length + 8);
        foreach (char c in name) file.Append(char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-');
        return Path.Combine(folder, "content", BuildFolder, file + ".bin");
    }

    // Each build keeps its own folder, so two builds run side by side (tests of two branches, an
    // old and a new copy) do not keep overwriting each other's files.
    private static readonly string BuildFolder = Build.ToString("N")[..12];

    /// <summary>Folders of builds other than the newest few are deleted when a build makes its folder, unless in use.</summary>
    public const int BuildsKept = 3;

    /// <summary>
    /// Held open by every running game for its own build's folder. While any copy holds it the
    /// folder is in use and no other build deletes it; its time is the folder's last use, which
    /// decides which folders are the newest.
    /// </summary>
    public const string InUseFile = "in-use.lock";

    private static readonly Dictionary<string, FileStream> Held = new();

    private static void HoldOwnFolder(string buildDir)
    {
        lock (Held)
        {
            // Held already, unless something (an older build that knows no locks) took the folder away.
            bool made = !Directory.Exists(buildDir);
            if (Held.TryGetValue(buildDir, out var before))
            {
                if (!made) return;
                before?.Dispose();
            }
            var held = HoldInUse(buildDir);
            Held[buildDir] = held;
            if (made && held != null) PruneOtherBuilds(Path.GetFullPath(buildDir));
        }
    }

    /// <summary>
    /// Marks <paramref name="buildDir"/> in use (made when missing) and stamps its use now, until
    /// the stream is closed or the process ends; null when the folder cannot be written, or while
    /// another build is deleting it.
    /// </summary>
    public static FileStream HoldInUse(string buildDir)
    {
        try
        {
            Directory.CreateDirectory(buildDir);
            // Shared: every copy of the same build holds it at once; a pruner asks for it alone.
            var stream = new FileStream(Path.Combine(buildDir, InUseFile), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            stream.SetLength(0);
            stream.Write(BitConverter.GetBytes(DateTime.UtcNow.Ticks));
            stream.Flush();
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static DateTime LastUse(DirectoryInfo d)
    {
        var stamp = new FileInfo(Path.Combine(d.FullName, InUseFile));
        return stamp.Exists && stamp.LastWriteTimeUtc > d.LastWriteTimeUtc ? stamp.LastWriteTimeUtc : d.LastWriteTimeUtc;
    }

    private static void PruneOtherBuilds(string buildDir)
    {
        var parent = Directory.GetParent(buildDir);
        if (parent == null) return;
        DirectoryInfo[] others;
        try { others = parent.GetDirectories().Where(d => d.FullName != buildDir).OrderByDescending(LastUse).Skip(BuildsKept - 1).ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var old in others) TryDelete(old);
    }

    /// <summary>Deletes a build's folder unless a running game holds it (it then stays until a later build makes its folder).</summary>
    private static void TryDelete(DirectoryInfo old)
    {
        string stamp = Path.Combine(old.FullName, InUseFile);
        FileStream alone = null;
        try
        {
            // Taken alone while its files go, so a game that starts with this build meanwhile
            // cannot take it up half deleted.
            if (File.Exists(stamp)) alone = new FileStream(stamp, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            foreach (var file in old.GetFiles("*", SearchOption.AllDirectories))
                if (file.FullName != stamp) file.Delete();
            alone?.Dispose();
            alone = null;
            old.Delete(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // in use: next time
        finally { alone?.Dispose(); }
    }

    /// <summary>The elements in <paramref name="path"/> if it is a whole, valid file for this build and item; otherwise null.</summary>
    public static T[] TryRead<T>(string path, string name) where T : unmanaged
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var stream = File.OpenRead(path);
            using var reader = new BinaryReader(stream);
            if (reader.ReadUInt32() != Magic || reader.ReadInt32() != FormatVersion) return null;
            if (new Guid(reader.ReadBytes(16)) != Build || reader.ReadString() != name || reader.ReadInt32() != Unsafe.SizeOf<T>()) return null;
            int count = reader.ReadInt32();
            ulong checksum = reader.ReadUInt64();
            if (count < 0 || stream.Length - stream.Position != (long)count * Unsafe.SizeOf<T>()) return null;
            var items = new T[count];
            stream.ReadExactly(MemoryMarshal.AsBytes(items.AsSpan()));
            return Checksum<T>(items) == checksum ? items : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }

    private static void TryWrite<T>(string path, string name, T[] items) where T : unmanaged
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
                writer.Write(Unsafe.SizeOf<T>());
                writer.Write(items.Length);
                writer.Write(Checksum<T>(items));
                writer.Write(MemoryMarshal.AsBytes(items.AsSpan()));
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Could not keep {name} for the next run: {e.Message}");
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    private static ulong Checksum<T>(T[] items) where T : unmanaged => Checksum(MemoryMarshal.AsBytes(items.AsSpan()));

    /// <summary>FNV-1a over the bytes, eight at a time: the check kept beside every file of the cache.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) h = (h ^ w) * 1099511628211UL;
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * 1099511628211UL;
        return h;
    }
}
