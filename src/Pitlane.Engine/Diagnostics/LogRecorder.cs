/*
 * Registers a sink with the log on construction and removes it on Dispose; the queries filter what
 * arrived between.
 */
namespace Pitlane.Engine.Diagnostics;

/// <summary>Collects log lines while it lives; for tests.</summary>
public sealed class LogRecorder : IDisposable
{
    /// <summary>
    /// Kept so that Dispose removes the same delegate that was added.
    /// </summary>
    private readonly Action<Log.Line> _sink;
    public List<Log.Line> lines { get; } = new();

    public LogRecorder()
    {
        _sink = l => { lock (lines) lines.Add(l); };
        Log.AddSink(_sink);
    }

    /// <summary>
    /// Lazy: each enumeration filters the list afresh, so lines logged later appear.
    /// </summary>
    public IEnumerable<string> Infos => lines.Where(l => l.level == Log.Level.Info).Select(l => l.text);
    public IEnumerable<string> Errors => lines.Where(l => l.level == Log.Level.Error).Select(l => l.text);

    public bool Contains(string text) => lines.Any(l => l.text == text);

    public void Dispose() => Log.RemoveSink(_sink);
}
