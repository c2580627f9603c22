namespace Pitlane.Engine.Storage;

using System.Globalization;
using System.Text;
using Pitlane.Engine.Diagnostics;

/// <summary>
/// A small file of "key=value" lines. Writes go to a temporary file that is flushed to disk and
/// renamed over the old one, so a crash leaves the old or the new file, never a torn one. The
/// previous good file is kept beside it as ".bak"; a damaged file is set aside as ".damaged", the
/// backup loaded with whatever complete lines the damaged file still holds, and the log says so.
/// </summary>
public sealed class IntStore
{
    private readonly string _header;
    /// <summary>What the file holds, in the words of the log ("progress", "personal bests").</summary>
    private readonly string _contents;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private bool _saveFailing;

    /// <summary>Opens (or creates on first write) the progress store at <paramref name="path"/>; null keeps values in memory.</summary>
    public IntStore(string path) : this(path, "progress", "progress") { }

    /// <summary>A store of another kind beside the progress file: its own header, so one kind of file
    /// is never read as another, and its own name in the log.</summary>
    public IntStore(string path, string kind, string contents)
    {
        _header = $"# pitlane {kind} v1";
        _contents = contents;
        _path = path;
        if (path != null) Load();
    }

    public string path => _path;

    public IReadOnlyDictionary<string, int> values => _values;

    public int Get(string key, int defaultValue = 0) => key != null && _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool Contains(string key) => key != null && _values.ContainsKey(key);

    public void Set(string key, int value)
    {
        if (string.IsNullOrEmpty(key) || key.IndexOfAny(['=', '\n', '\r']) >= 0)
        {
            Log.Error($"Refused to store a value under the key \"{key}\"");
            return;
        }
        if (_values.TryGetValue(key, out var old) && old == value && _path != null && File.Exists(_path)) return;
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

    private void Load()
    {
        if (TryRead(_path, out var loaded, out var problem))
        {
            foreach (var (k, v) in loaded) _values[k] = v;
            return;
        }

        string backup = _path + ".bak";
        string temp = _path + ".tmp";
        if (problem == null)
        {
            // No progress file. Normally a fresh installation, but a crash while a damaged file was
            // being replaced leaves only the copies beside it: take the newest readable one.
            if (TryRead(backup, out var orphan, out _) || TryRead(temp, out orphan, out _))
            {
                foreach (var (k, v) in orphan) _values[k] = v;
                Log.Error($"The {_contents} file {_path} is missing; loaded the copy left beside it");
                Save();
            }
            return;
        }

        // Set the damaged file aside (moved, not copied, so the next save cannot back it up over
        // the good copy), then rebuild from the backup plus every complete line the damaged file
        // still holds: those are newer than the backup.
        string damaged = _path + ".damaged";
        bool setAside = false;
        try { File.Move(_path, damaged, true); setAside = true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        string kept = setAside ? damaged : _path;

        bool fromBackup = TryRead(backup, out var previous, out _);
        if (!fromBackup && TryRead(temp, out previous, out _)) fromBackup = true;
        if (fromBackup) foreach (var (k, v) in previous) _values[k] = v;
        int salvaged = Salvage(kept, _values);

        if (fromBackup)
            Log.Error($"The {_contents} file {_path} is damaged ({problem}); loaded the previous copy and {salvaged} readable values of the damaged file, which is kept as {kept}");
        else if (salvaged > 0)
            Log.Error($"The {_contents} file {_path} is damaged ({problem}) and no previous copy could be read; kept its {salvaged} readable values, the damaged file is kept as {kept}");
        else
            Log.Error($"The {_contents} file {_path} is damaged ({problem}) and no previous copy could be read; starting fresh, the damaged file is kept as {kept}");
        if (fromBackup || salvaged > 0) Save();
    }

    private bool TryRead(string file, out List<(string, int)> entries, out string problem)
    {
        entries = new List<(string, int)>();
        problem = null;
        if (!File.Exists(file)) return false;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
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

    private static bool TryParseLine(string line, out string key, out int value)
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
        if (_path == null) return;
        try
        {
            var sb = new StringBuilder();
            sb.Append(_header).Append('\n');
            foreach (var (k, v) in _values) sb.Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
            sb.Append("# end\n");
            DurableFile.Replace(_path, Encoding.UTF8.GetBytes(sb.ToString()), keepBackup: true);
            if (_saveFailing) Log.Info($"{char.ToUpperInvariant(_contents[0])}{_contents[1..]} is being saved to {_path} again");
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Values stay in memory so the game goes on; say it once, not on every write.
            if (!_saveFailing) Log.Error($"Could not save {_contents} to {_path}: {e.Message}; {_contents} is kept in memory until a save succeeds");
            _saveFailing = true;
        }
    }

    /// <summary>The folder progress is kept in: PITLANE_DATA_DIR, else $XDG_DATA_HOME/pitlane, else ~/.local/share/pitlane.</summary>
    public static string DefaultFolder()
    {
        var dir = Environment.GetEnvironmentVariable("PITLANE_DATA_DIR");
        if (!string.IsNullOrEmpty(dir)) return dir;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "pitlane");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "pitlane");
    }

    public const string FileName = "progress.txt";
}
