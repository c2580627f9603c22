namespace Pitlane.Bench;

using System.Diagnostics;
using Pitlane.Desktop.Rendering;
using Pitlane.Desktop;

/// <summary>
/// Frames in a real window: the frame rate and the bytes allocated per steady-state frame, for the
/// test pattern and for the game's menu and race scenes, at each quality level asked for.
/// Needs a display; without one it says so and measures nothing. PITLANE_BENCH_SHOTS names a folder
/// to save the last frame of each run in.
/// </summary>
public sealed class WindowFrameBench : IBenchmark
{
    public string Name => "window-frames";

    private const int WarmupFrames = 90;
    private const int MeasuredFrames = 300;

    public void Run(BenchReport report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window-frames: skipped, no display (DISPLAY unset)");
            return;
        }
        string shots = Environment.GetEnvironmentVariable("PITLANE_BENCH_SHOTS");
        // One window for every run, as the game has: scenes are loaded into it in turn.
        var options = new DesktopOptions { dataDir = "", testPattern = true, fixedDt = 1f / 60f, quality = 3, mute = true, seed = 1 };
        using var desktop = new DesktopHost(options);
        if (!desktop.OpenWindow()) return;
        foreach (var (label, scene, quality) in new[] { ("test scene", TestPatternScene.BuildIndex, 3), ("test scene", TestPatternScene.BuildIndex, 0), ("menu", 1, 3), ("menu", 1, 0), ("race", 2, 3) })
        {
            desktop.renderer.forcedQuality = quality;
            desktop.host.LoadScene(scene);
            for (int i = 0; i < WarmupFrames; i++) desktop.Step();

            int uploadsBefore = desktop.renderer.meshes.uploadsTotal, texturesBefore = desktop.renderer.textures.uploadsTotal;
            var times = new double[MeasuredFrames];
            long allocated = 0, drawAllocated = 0;
            double update = 0, draw = 0, ui = 0, present = 0;
            var sw = new Stopwatch();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                desktop.Step();
                times[i] = sw.Elapsed.TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                draw += desktop.renderer.drawMilliseconds;
                drawAllocated += desktop.renderer.drawAllocatedBytes;
                ui += desktop.renderer.uiMilliseconds;
                update += desktop.frameMilliseconds - desktop.renderer.drawMilliseconds;
                present += desktop.presentMilliseconds;
            }
            if (shots != null) DesktopHost.SaveScreenshot(Path.Combine(shots, $"{label.Replace(' ', '-')}-q{quality}.png"));
            Array.Sort(times);
            double mean = times.Average();
            var r = desktop.renderer;
            string name = $"{label} q{quality}";
            report.Add($"{name}: frame time mean", mean, "ms");
            report.Add($"{name}: frame time 95th percentile", times[(int)(MeasuredFrames * 0.95)], "ms");
            report.Add($"{name}: frames per second", 1000.0 / mean, "fps");
            report.Add($"{name}: game code / 3D drawing / interface / swap", update / MeasuredFrames, $"/ {(draw - ui) / MeasuredFrames:0.00} / {ui / MeasuredFrames:0.00} / {present / MeasuredFrames:0.00} ms");
            report.Add($"{name}: bytes allocated per frame (all / drawing)", allocated / (double)MeasuredFrames, $"/ {drawAllocated / (double)MeasuredFrames:0.###} B");
            report.Add($"{name}: mesh / texture uploads per frame", (r.meshes.uploadsTotal - uploadsBefore) / (double)MeasuredFrames,
                $"/ {(r.textures.uploadsTotal - texturesBefore) / (double)MeasuredFrames:0.###}");
            report.Add($"{name}: renderers drawn / culled", r.drawnRenderers, $"/ {r.culledRenderers}");
            report.Add($"{name}: draw calls / triangles", r.drawCalls, $"/ {r.drawnTriangles}");
        }
    }
}
