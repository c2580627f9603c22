namespace Pitlane.Bench;

/// <summary>Collects figures and prints them as aligned lines.</summary>
public sealed class BenchReport
{
    private readonly List<(string bench, string metric, string value)> _rows = new();
    public string current = "";

    public void Add(string metric, double value, string unit) =>
        _rows.Add((current, metric, $"{value:0.###} {unit}"));

    public void Print(TextWriter w)
    {
        foreach (var (bench, metric, value) in _rows) w.WriteLine($"{bench,-22} {metric,-48} {value}");
    }

    /// <summary>Bytes allocated on this thread while <paramref name="action"/> runs.</summary>
    public static long AllocatedBytes(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
