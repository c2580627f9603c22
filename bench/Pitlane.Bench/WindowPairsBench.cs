namespace Pitlane.Bench;

using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Pitlane.Game.Frontend;
using Pitlane.Game.Scenes;

/// <summary>
/// The game's scenes side by side with an empty window opened with the same flags, each run in a
/// fresh process, alternated run by run (empty, game, empty, game ...) so that the shared machine's
/// noise falls on both. Prints the median and 99th percentile frame of each, their ratios (median
/// of the per-pair ratios), the frame breakdown, processor time per frame of the main thread and of
/// all threads, bytes per frame, scene build, process start to
/// first drawn frame and peak memory. Needs a display.
/// PITLANE_BENCH_PAIRS sets the number of pairs (default 5); PITLANE_BENCH_CASES a comma list of
/// cases (default all: race-q2, race-q1, race-q0, race-q3, menu-q2, proving-q2, startup, floor-filtered,
/// floor-plain, floor-text, floor-half, race-60s).
/// </summary>
public sealed class WindowPairsBench : IBenchmark
{
    public string Name => "window-pairs";

    private sealed record Case(string name, WindowRun.Settings settings, bool pairs = true);

    private static readonly Case[] Cases =
    {
        new("race-q2", new WindowRun.Settings { scene = GameScenes.Race, quality = 2, simulateSeconds = 10f }),
        new("race-q1", new WindowRun.Settings { scene = GameScenes.Race, quality = 1, simulateSeconds = 10f }),
        new("race-q0", new WindowRun.Settings { scene = GameScenes.Race, quality = 0, simulateSeconds = 10f }),
        new("race-q3", new WindowRun.Settings { scene = GameScenes.Race, quality = 3, simulateSeconds = 10f }),
        new("menu-q2", new WindowRun.Settings { scene = GameScenes.Menu, quality = 2 }),
        new("proving-q2", new WindowRun.Settings { scene = GameScenes.ProvingGround, quality = 2, simulateSeconds = 3f }),
        new("startup", new WindowRun.Settings { scene = GameScenes.Splash, quality = 2, frames = 30, warmupFrames = 0, breakdown = false, realStart = true }),
        // The cheapest frames the game could draw, against the same empty window: the floor the others stand on.
        new("floor-filtered", new WindowRun.Settings { floor = WindowRun.Floor.Filtered }),
        new("floor-plain", new WindowRun.Settings { floor = WindowRun.Floor.Plain }),
        new("floor-text", new WindowRun.Settings { floor = WindowRun.Floor.FilteredWithText }),
        new("floor-half", new WindowRun.Settings { floor = WindowRun.Floor.HalfSize }),
        new("race-60s", new WindowRun.Settings { scene = GameScenes.Race, quality = 2, simulateSeconds = 60f, frames = 120, breakdown = false, realStart = true }, pairs: false),
    };

    public void Run(BenchReport report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window-pairs: skipped, no display (DISPLAY unset)");
            return;
        }
        int pairs = int.TryParse(Environment.GetEnvironmentVariable("PITLANE_BENCH_PAIRS"), out int p) && p > 0 ? p : 5;
        var wanted = Environment.GetEnvironmentVariable("PITLANE_BENCH_CASES")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        report.Add("load average at start", LoadAverage(), "");
        foreach (var c in Cases)
        {
            if (wanted != null && !wanted.Contains(c.name)) continue;
            var empty = new List<Dictionary<string, double>>();
            var game = new List<Dictionary<string, double>>();
            int runs = c.pairs ? pairs : 1;
            for (int i = 0; i < runs; i++)
            {
                if (c.pairs) empty.Add(RunChild(c.settings, true));
                game.Add(RunChild(c.settings, false));
            }
            game.RemoveAll(r => r == null);
            empty.RemoveAll(r => r == null);
            if (game.Count == 0) { report.Add($"{c.name}: no run finished", 0, ""); continue; }
            string n = c.name;
            if (c.name == "startup")
            {
                report.Add($"{n}: process start to first frame, game / empty", Median(game, "firstFrameMs"), $"/ {Median(empty, "firstFrameMs"):0} ms = {Ratio(game, empty, "firstFrameMs"):0.00}x");
                report.Add($"{n}: splash scene build", Median(game, "buildMs"), "ms");
                // Milliseconds since the process started at each point: where the time before the first frame goes.
                report.Add($"{n}: game code starts / host made / window open, ms since start", Median(game, "mainMs"),
                    $"/ {Median(game, "hostMs"):0} / {Median(game, "windowMs"):0}; empty window open at {Median(empty, "windowMs"):0}");
                continue;
            }
            if (c.pairs)
            {
                report.Add($"{n}: median frame, game / empty", Median(game, "medianMs"), $"/ {Median(empty, "medianMs"):0.00} ms = {Ratio(game, empty, "medianMs"):0.00}x");
                report.Add($"{n}: p99 frame, game / empty", Median(game, "p99Ms"), $"/ {Median(empty, "p99Ms"):0.00} ms = {Ratio(game, empty, "p99Ms"):0.00}x");
            }
            else report.Add($"{n}: median / p99 frame", Median(game, "medianMs"), $"/ {Median(game, "p99Ms"):0.00} ms");
            if (game[0].ContainsKey("gameMs"))
                report.Add($"{n}: game code / 3D / UI / present", Median(game, "gameMs"),
                    $"/ {Median(game, "draw3dMs"):0.00} / {Median(game, "uiMs"):0.00} / {Median(game, "presentMs"):0.00} ms");
            if (game[0].ContainsKey("mainCpuMs"))
                report.Add($"{n}: CPU per frame, main thread / all threads (game)", Median(game, "mainCpuMs"), $"/ {Median(game, "cpuMs"):0.0} ms" +
                    (c.pairs ? $"; empty {Median(empty, "mainCpuMs"):0.00} / {Median(empty, "cpuMs"):0.0} ms" : ""));
            report.Add($"{n}: bytes allocated per frame", Median(game, "bytesPerFrame"), "B");
            if (game[0].ContainsKey("buildMs")) report.Add($"{n}: scene build", Median(game, "buildMs"), "ms");
            if (game[0].ContainsKey("drawCalls")) report.Add($"{n}: draw calls / triangles", Median(game, "drawCalls"), $"/ {Median(game, "triangles"):0}");
            report.Add($"{n}: peak memory, game" + (c.pairs ? " / empty" : ""), Median(game, "peakMB"), c.pairs ? $"/ {Median(empty, "peakMB"):0} MB" : "MB");
            report.Add($"{n}: managed heap committed at the end, game", Median(game, "managedMB"), "MB");
        }
        report.Add("load average at end", LoadAverage(), "");
    }

    private static Dictionary<string, double> RunChild(WindowRun.Settings settings, bool empty)
    {
        var s = new WindowRun.Settings
        {
            empty = empty, floor = empty ? WindowRun.Floor.None : settings.floor, scene = settings.scene, quality = settings.quality, frames = settings.frames,
            warmupFrames = settings.warmupFrames, simulateSeconds = empty ? 0f : settings.simulateSeconds, breakdown = settings.breakdown,
            realStart = settings.realStart,
        };
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in WindowRun.ToArgs(s)) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith("result ", StringComparison.Ordinal)) continue;
            var values = new Dictionary<string, double>();
            foreach (var pair in line[7..].Trim().Split(' '))
            {
                int eq = pair.IndexOf('=');
                values[pair[..eq]] = double.Parse(pair[(eq + 1)..], CultureInfo.InvariantCulture);
            }
            return values;
        }
        Console.Error.WriteLine($"window-pairs: a run ({(empty ? "empty" : "game")}, scene {s.scene}, quality {s.quality}) gave no result: {stderr.Result.Trim()}");
        return null;
    }

    private static double Median(List<Dictionary<string, double>> runs, string key)
    {
        var v = runs.Where(r => r.ContainsKey(key)).Select(r => r[key]).OrderBy(x => x).ToArray();
        return v.Length == 0 ? double.NaN : WindowRun.Percentile(v, 0.5);
    }

    /// <summary>Median of the per-pair ratios: each game run against the empty run just before it.</summary>
    private static double Ratio(List<Dictionary<string, double>> game, List<Dictionary<string, double>> empty, string key)
    {
        var ratios = new List<double>();
        for (int i = 0; i < Math.Min(game.Count, empty.Count); i++) ratios.Add(game[i][key] / empty[i][key]);
        ratios.Sort();
        return ratios.Count == 0 ? double.NaN : WindowRun.Percentile(ratios.ToArray(), 0.5);
    }

    private static double LoadAverage()
    {
        try { return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return double.NaN; }
    }
}
