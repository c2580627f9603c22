/*
 * Finds the benchmarks by reflection, runs the chosen ones in name order into one shared report,
 * and prints it after the last has finished, so an exception in one loses the figures of all. A
 * first argument equal to WindowRun.Flag hands the whole process to WindowRun instead.
 */
namespace Pitlane.Bench;

using System.Reflection;

/// <summary>Runs the benchmarks: `dotnet run -c Release --project bench/Pitlane.Bench [name ...]`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == WindowRun.Flag) return WindowRun.Run(args[1..]);
        // Creating an instance needs a public parameterless constructor on each benchmark.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        if (args.Contains("--list"))
        {
            foreach (var b in all) Console.WriteLine(b.Name);
            return 0;
        }
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        // Checked before anything runs: one unknown name stops the valid ones too.
        var unknown = args.Where(a => all.All(b => b.Name != a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"Unknown benchmark(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", all.Select(b => b.Name))}");
            return 2;
        }
        var report = new BenchReport();
        foreach (var b in chosen)
        {
            report.current = b.Name;
            b.Run(report);
        }
        report.Print(Console.Out);
        return 0;
    }
}
