namespace Pitlane.Engine.Storage;

using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Pitlane.Engine.Diagnostics;

/// <summary>
/// A small file of "key=value" lines. Writes go to a temporary file that is flushed to disk and
/// renamed over the old one, so a crash leaves the old or the new file, never a torn one. The
/// previous good file is kept beside it as ".bak"; a damaged file is set aside as ".damaged", the
/// backup loaded with whatever complete lines the damaged file still holds, and the log says so.
/// A progress file that cannot be read at all (a folder in its place, no permission) is never
/// touched: the game plays on from memory. Whatever the player should know about this is kept
/// in <see cref="notice"/>, in plain words, for the game to put on screen.
/// </summary>
public sealed class IntStore
{
    private readonly string _header;
    /// <summary>What the file holds, in the words of the log ("progress", "personal bests").</summary>
    private readonly string _contents;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Func<string, string[]> _readLines;
    private bool _saveFailing;
    /// <summary>What is at the path cannot be used; nothing is written there.</summary>
    private bool _blocked;

    /// <summary>Opens (or creates on first write) the progress store at <paramref name="path"/>; null keeps values in memory.</summary>
    public IntStore(string? path) : this(path, ReadAllLines) { }

    /// <summary>A store of another kind beside the progress file (personal bests, settings), written
    /// just as safely: its own header, so one kind of file is never read as another, and its own
    /// name in the log.</summary>
    public IntStore(string? path, string kind, string contents) : this(path, ReadAllLines, kind, contents) { }

    /// <summary>With a reader of its own, for faults the test machine cannot cause (root reads any file).</summary>
    internal IntStore(string? path, Func<string, string[]> readLines, string kind = "progress", string contents = "progress")
    {
        _header = $"# pitlane {kind} v1";
        _contents = contents;
        _path = path;
        _readLines = readLines;
        if (path != null) Load(path);
    }

    private static string[] ReadAllLines(string file) => File.ReadAllLines(file, Encoding.UTF8);

    /// <summary>A store in memory only because progress has nowhere to go; <paramref name="notice"/> says why.</summary>
    public static IntStore Unkept(string notice)
    {
        var store = new IntStore(null);
        store._blocked = true;
        store.Tell(notice);
        return store;
    }

    /// <summary>The latest thing the player should be told about their progress, or null.</summary>
    public string? notice { get; private set; }

    /// <summary>Goes up by one with every new <see cref="notice"/>, so a screen can tell a new one from one it has shown.</summary>
    public int notices { get; private set; }

    /// <summary>Progress meant for a file is only in memory now: it will be lost when the game closes.</summary>
    public bool notKept => _blocked || _saveFailing;

    private void Tell(string text)
    {
        notice = text;
        notices++;
    }

    public string? path => _path;

    public IReadOnlyDictionary<string, int> values => _values;

    /// <summary>Times the file has been written since the store was opened.</summary>
    public int saves { get; private set; }

    public int Get(string? key, int defaultValue = 0) => key != null && _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool Contains(string? key) => key != null && _values.ContainsKey(key);

    public void Set(string key, int value)
    {
        if (string.IsNullOrEmpty(key) || key.IndexOfAny(['=', '\n', '\r']) >= 0)
        {
            Log.Error($"Refused to store a value under the key \"{key}\"");
            return;
        }
        if (_values.TryGetValue(key, out var old) && old == value && (_path == null || _blocked || File.Exists(_path))) return;
        _values[key] = value;
        Save();
    }

    /// <summary>Sets several values with one write to disk, so a record of many values is kept
    /// whole or not at all.</summary>
    public void SetMany(ReadOnlySpan<(string key, int value)> entries)
    {
        foreach (var (key, _) in entries)
            if (string.IsNullOrEmpty(key) || key.IndexOfAny(['=', '\n', '\r']) >= 0)
            {
                Log.Error($"Refused to store a value under the key \"{key}\"");
                return;
            }
        foreach (var (key, value) in entries) _values[key] = value;
        Save();
    }

    private void Load(string path)
    {
        if (Directory.Exists(path))
        {
            Block($"The {_contents} file {path} is a folder, not a file; {_contents} is kept in memory only and the folder is left alone",
                $"Progress is not being kept: there is a folder where the save file should be.\nYou can play, but nothing will be saved.\n{path}");
            return;
        }
        if (TryRead(path, out var loaded, out var problem, out var unreadable))
        {
            foreach (var (k, v) in loaded) _values[k] = v;
            DurableFile.RemoveLeftOvers(path);
            return;
        }
        if (unreadable != null)
        {
            Block($"The {_contents} file {path} cannot be read ({unreadable.Message}); {_contents} is kept in memory only and the file is left as it is",
                $"Progress is not being kept: the save file cannot be read ({InPlainWords(unreadable)}).\nYou can play, but nothing will be saved.\n{path}");
            return;
        }

        string backup = path + ".bak";
        if (problem == null)
        {
            // No progress file. Normally a fresh installation, but a crash while a damaged file was
            // being replaced leaves only the copies beside it: take the newest readable one.
            if (TryRead(backup, out var orphan, out _, out _) || TryReadLeftOver(path, out orphan))
            {
                foreach (var (k, v) in orphan) _values[k] = v;
                Log.Error($"The {_contents} file {path} is missing; loaded the copy left beside it");
                Tell("Your save file was missing, so the copy kept beside it was loaded.");
                Save();
            }
            DurableFile.RemoveLeftOvers(path);
            return;
        }

        // Set the damaged file aside (moved, not copied, so the next save cannot back it up over
        // the good copy), then rebuild from the backup plus every complete line the damaged file
        // still holds: those are newer than the backup.
        string damaged = path + ".damaged";
        bool setAside = false;
        try { File.Move(path, damaged, true); setAside = true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        string kept = setAside ? damaged : path;

        bool fromBackup = TryRead(backup, out var previous, out _, out _);
        if (!fromBackup && TryReadLeftOver(path, out previous)) fromBackup = true;
        if (fromBackup) foreach (var (k, v) in previous) _values[k] = v;
        int salvaged = Salvage(kept, _values);

        if (fromBackup)
        {
            Log.Error($"The {_contents} file {_path} is damaged ({problem}); loaded the previous copy and {salvaged} readable values of the damaged file, which is kept as {kept}");
            Tell("Your save was damaged, so it was replaced by the last good copy.");
        }
        else if (salvaged > 0)
        {
            Log.Error($"The {_contents} file {_path} is damaged ({problem}) and no previous copy could be read; kept its {salvaged} readable values, the damaged file is kept as {kept}");
            Tell("Your save was damaged and no good copy was found.\nEverything that could still be read was kept.");
        }
        else
        {
            Log.Error($"The {_contents} file {_path} is damaged ({problem}) and no previous copy could be read; starting fresh, the damaged file is kept as {kept}");
            Tell($"Your save and its copy were both damaged, so the game started fresh.\nThe old file is kept as {Path.GetFileName(kept)}.");
        }
        if (fromBackup || salvaged > 0) Save();
        DurableFile.RemoveLeftOvers(path);
    }

    /// <summary>The newest complete temporary file a save left beside the file.</summary>
    private bool TryReadLeftOver(string path, out List<(string, int)> entries)
    {
        foreach (var f in DurableFile.LeftOvers(path))
            if (TryRead(f.FullName, out entries, out _, out _)) return true;
        entries = new List<(string, int)>();
        return false;
    }

    private void Block(string logLine, string playerNotice)
    {
        _blocked = true;
        Log.Error(logLine);
        Tell(playerNotice);
    }

    /// <summary>False with a <paramref name="problem"/> for damaged contents; false with <paramref name="unreadable"/>
    /// when the file is there but cannot be read at all; false with neither when there is no file.</summary>
    private bool TryRead(string file, out List<(string, int)> entries, out string? problem, out Exception? unreadable)
    {
        entries = new List<(string, int)>();
        problem = null;
        unreadable = null;
        if (!File.Exists(file)) return false;
        string[] lines;
        try
        {
            lines = _readLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = e;
            return false;
        }
        if (lines.Length == 0 || lines[0] != _header) { problem = "unknown header"; return false; }
        bool sawEnd = false;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            if (line == "# end") { sawEnd = true; continue; }
            if (!TryParseLine(line, out var key, out int value))
            {
                problem = $"line {i + 1} is not key=value";
                return false;
            }
            entries.Add((key, value));
        }
        if (!sawEnd) { problem = "the file is cut short"; return false; }
        return true;
    }

    private static bool TryParseLine(string line, [NotNullWhen(true)] out string? key, out int value)
    {
        int eq = line.LastIndexOf('=');
        key = eq > 0 ? line[..eq] : null;
        value = 0;
        return eq > 0 && int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Adds every well-formed line that ends in a line break (a line cut short by a torn
    /// write could carry half a number) from a damaged file; returns how many were taken.</summary>
    private static int Salvage(string file, Dictionary<string, int> into)
    {
        string text;
        try { text = File.ReadAllText(file, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        int taken = 0, start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            if (nl < 0) break;
            string line = text[start..nl].TrimEnd('\r');
            start = nl + 1;
            if (line.Length > 0 && TryParseLine(line, out var key, out int value)) { into[key] = value; taken++; }
        }
        return taken;
    }

    private void Save()
    {
        if (_path == null || _blocked) return;
        try
        {
            var sb = new StringBuilder();
            sb.Append(_header).Append('\n');
            foreach (var (k, v) in _values) sb.Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
            sb.Append("# end\n");
            DurableFile.Replace(_path, Encoding.UTF8.GetBytes(sb.ToString()), keepBackup: true);
            saves++;
            if (_saveFailing)
            {
                Log.Info($"{char.ToUpperInvariant(_contents[0])}{_contents[1..]} is being saved to {_path} again");
                Tell("Progress is being saved again.");
            }
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Values stay in memory so the game goes on; say it once, not on every write.
            if (!_saveFailing)
            {
                Log.Error($"Could not save {_contents} to {_path}: {e.Message}; {_contents} is kept in memory until a save succeeds");
                string folder = Path.GetDirectoryName(Path.GetFullPath(_path)) ?? "";
                // The system's words for these ("already exists") would mislead: name what is in the way.
                string why = File.Exists(folder) ? "a file is in the way of the data folder"
                    : Directory.Exists(_path) ? "a folder is in the way of the save file" : InPlainWords(e);
                Tell($"Progress could not be saved ({why}).\nIt is kept until you close the game.\n{folder}");
            }
            _saveFailing = true;
        }
    }

    // The system's error numbers, which IOException carries on this platform.
    private const int NotAFolder = 20, IsAFolder = 21, DiskFull = 28, ReadOnlyDisk = 30;

    /// <summary>What went wrong with the file, the way a player would put it.</summary>
    internal static string InPlainWords(Exception e) => e switch
    {
        UnauthorizedAccessException => "no permission",
        IOException io => (io.HResult & 0xFFFF) switch
        {
            NotAFolder => "a file is in the way of the data folder",
            IsAFolder => "a folder is in the way of the save file",
            DiskFull => "the disk is full",
            ReadOnlyDisk => "the disk is read-only",
            _ => "the disk reported an error",
        },
        _ => "an unexpected error",
    };

    /// <summary>The folder progress is kept in: PITLANE_DATA_DIR, else $XDG_DATA_HOME/pitlane, else ~/.local/share/pitlane;
    /// null when none of them names a folder (no home folder is known), rather than one under the current folder.</summary>
    public static string? DefaultFolder() =>
        DefaultFolder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string? DefaultFolder(Func<string, string?> variable, string? home)
    {
        var dir = variable("PITLANE_DATA_DIR");
        if (!string.IsNullOrEmpty(dir)) return dir;
        // A relative XDG_DATA_HOME is to be ignored, like an unset one.
        var xdg = variable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pitlane");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
        return Path.Combine(home, ".local", "share", "pitlane");
    }

    public const string FileName = "progress.txt";
}
