namespace Pitlane.Engine.Storage;

using System.Text;
using Pitlane.Engine.Diagnostics;

/// <summary>
/// The player's settings that are not progress (keys, window, frame cap, volumes): "key=value"
/// text lines in a file of their own, written as safely as the progress file. A damaged file is
/// set aside as ".damaged" and the settings come from the previous copy (".bak"), or from their
/// defaults when that is no better, with a message; the progress file is never read or written here.
/// </summary>
public sealed class SettingsStore
{
    private const string Header = "# pitlane settings v1";
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _saveFailing;

    public const string FileName = "settings.txt";

    /// <summary>Opens the file at <paramref name="path"/> (created on the first save); null keeps settings in memory.</summary>
    public SettingsStore(string? path)
    {
        _path = path;
        if (path != null) Load(path);
    }

    public string? path => _path;

    /// <summary>Why the file could not be used when it was opened (the defaults are in force), else null.</summary>
    public string? problem { get; private set; }

    public IReadOnlyDictionary<string, string> values => _values;

    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;

    /// <summary>Changes a value in memory; <see cref="Save"/> writes them all.</summary>
    public void Set(string key, string? value)
    {
        if (string.IsNullOrEmpty(key) || key.IndexOfAny(['=', '\n', '\r']) >= 0 || (value != null && value.IndexOfAny(['\n', '\r']) >= 0))
        {
            Log.Error($"Refused to keep the setting \"{key}\"");
            return;
        }
        if (value == null) _values.Remove(key);
        else _values[key] = value;
    }

    public void Clear() => _values.Clear();

    /// <summary>Writes every value to disk; false (said once in the log) when it cannot.</summary>
    public bool Save()
    {
        if (_path == null) return true;
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var (k, v) in _values) sb.Append(k).Append('=').Append(v).Append('\n');
        sb.Append("# end\n");
        try
        {
            DurableFile.Replace(_path, Encoding.UTF8.GetBytes(sb.ToString()), keepBackup: true);
            _saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing) Log.Error($"Could not save the settings to {_path}: {e.Message}; they are kept until the game closes");
            _saveFailing = true;
            return false;
        }
    }

    private void Load(string path)
    {
        DurableFile.RemoveLeftOvers(path);
        if (!File.Exists(path)) return;
        string? damage;
        try
        {
            var lines = File.ReadAllLines(path, Encoding.UTF8);
            damage = Parse(lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            damage = e.Message;
        }
        if (damage == null) return;

        _values.Clear();
        string kept = path + ".damaged";
        try { File.Move(path, kept, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = path; }
        // Every save keeps the one before as ".bak": a file torn by a crash costs one change, not every setting.
        fromBackup = TryLoadBackup(path + ".bak");
        problem = fromBackup
            ? $"The settings file {path} is damaged ({damage}); loaded the previous copy, the damaged file is kept as {kept}"
            : $"The settings file {path} is damaged ({damage}); using the default settings, the damaged file is kept as {kept}";
        Log.Error(problem);
    }

    /// <summary>Whether the settings came from the copy kept beside a damaged file.</summary>
    public bool fromBackup { get; private set; }

    private bool TryLoadBackup(string backup)
    {
        try
        {
            if (File.Exists(backup) && Parse(File.ReadAllLines(backup, Encoding.UTF8)) == null) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _values.Clear();
        return false;
    }

    private string? Parse(string[] lines)
    {
        if (lines.Length == 0 || lines[0] != Header) return "unknown header";
        bool sawEnd = false;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            if (line == "# end") { sawEnd = true; continue; }
            int eq = line.IndexOf('=');
            if (eq <= 0) return $"line {i + 1} is not key=value";
            _values[line[..eq]] = line[(eq + 1)..];
        }
        return sawEnd ? null : "the file is cut short";
    }
}
