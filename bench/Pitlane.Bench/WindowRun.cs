namespace Pitlane.Bench;

using System.Diagnostics;
using System.Globalization;
using Pitlane.Desktop;
using Pitlane.Desktop.Rendering;
using Raylib_cs;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;
using Pitlane.Game;

/// <summary>
/// One measured run in a window of its own process, started by <see cref="WindowPairsBench"/>:
/// either the game in one scene at one quality level, or an empty window opened with the same
/// flags, or the cheapest frame the game could draw (see <see cref="Floor"/>). Prints one "result"
/// line of key=value figures for the parent to read.
/// </summary>
public static class WindowRun
{
    public const string Flag = "--window-run";

    /// <summary>
    /// The least a frame of the game can be on this driver, drawn in the empty window's process:
    /// one full-screen textured quad into the off-screen 3D view, laid on the window through the
    /// edge filter (as quality 2 does); the same quad straight into the window; the filtered quad
    /// with a few lines of text over it; or the quad into a view of half the size, stretched onto
    /// the window (as quality 0 does).
    /// </summary>
    public enum Floor { None, Filtered, Plain, FilteredWithText, HalfSize }

    public sealed class Settings
    {
        public bool empty;
        public Floor floor;
        public int scene = GameScenes.Race, quality = 2, frames = 240, warmupFrames = 60;
        public float simulateSeconds;
        public bool breakdown = true;
        /// <summary>Starts as the game's own start does, with the method warm-up (the other cases leave it out, so it does not fall on their frames).</summary>
        public bool realStart;
    }

    public static string[] ToArgs(Settings s) => new[]
    {
        Flag, s.floor != Floor.None ? "floor-" + (int)s.floor : s.empty ? "empty" : "game", s.scene.ToString(CultureInfo.InvariantCulture), s.quality.ToString(CultureInfo.InvariantCulture),
        s.frames.ToString(CultureInfo.InvariantCulture), s.warmupFrames.ToString(CultureInfo.InvariantCulture),
        s.simulateSeconds.ToString(CultureInfo.InvariantCulture), s.breakdown ? "1" : "0", s.realStart ? "1" : "0",
    };

    public static int Run(string[] args)
    {
        var s = new Settings
        {
            empty = args[0] == "empty",
            floor = args[0].StartsWith("floor-", StringComparison.Ordinal) ? (Floor)int.Parse(args[0][6..], CultureInfo.InvariantCulture) : Floor.None,
            scene = int.Parse(args[1], CultureInfo.InvariantCulture),
            quality = int.Parse(args[2], CultureInfo.InvariantCulture),
            frames = int.Parse(args[3], CultureInfo.InvariantCulture),
            warmupFrames = int.Parse(args[4], CultureInfo.InvariantCulture),
            simulateSeconds = float.Parse(args[5], CultureInfo.InvariantCulture),
            breakdown = args[6] == "1",
            realStart = args[7] == "1",
        };
        Log.writeToConsole = false;
        var result = s.empty || s.floor != Floor.None ? RunEmpty(s) : RunGame(s);
        if (result == null) return 1;
        using var process = Process.GetCurrentProcess();
        result["peakMB"] = process.PeakWorkingSet64 / 1048576.0;
        result["managedMB"] = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
        Console.WriteLine("result " + string.Join(' ', result.Select(kv => $"{kv.Key}={kv.Value.ToString("R", CultureInfo.InvariantCulture)}")));
        return 0;
    }

    private static readonly bool MemTraceOn = Environment.GetEnvironmentVariable("PITLANE_BENCH_MEMTRACE") == "1";

    /// <summary>
    /// With PITLANE_BENCH_MEMTRACE=1, prints resident and peak memory and the managed heap at a point of
    /// the run; PITLANE_BENCH_SMAPS=PREFIX also copies the process's memory map there, to see which
    /// library or heap holds it; PITLANE_BENCH_MEMPAUSE=SECONDS waits after the simulated race, long
    /// enough to take a heap dump of the running process.
    /// </summary>
    private static void MemTrace(string where)
    {
        if (!MemTraceOn) return;
        string rss = "", hwm = "";
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:")) rss = line[6..].Trim();
            else if (line.StartsWith("VmHWM:")) hwm = line[6..].Trim();
        }
        var gc = GC.GetGCMemoryInfo();
        if (Environment.GetEnvironmentVariable("PITLANE_BENCH_SMAPS") is { Length: > 0 } smaps) File.Copy("/proc/self/smaps", smaps + "-" + where.Replace(' ', '-'), true);
        Console.WriteLine($"mem {where}: rss {rss}, peak {hwm}, managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MB, committed {gc.TotalCommittedBytes / 1048576.0:0.0} MB");
    }

    private static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    private static Dictionary<string, double> RunEmpty(Settings s)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(DesktopHost.WindowFlags(1f / 60f));
        Raylib.InitWindow(1280, 720, "Pitlane");
        if (!Raylib.IsWindowReady()) return null;
        var result = new Dictionary<string, double> { ["windowMs"] = SinceProcessStart() };
        var view = new ViewFilter();
        var texture = s.floor == Floor.None ? default : FloorTexture();
        void Frame()
        {
            Raylib.BeginDrawing();
            if (s.floor == Floor.None) Raylib.ClearBackground(Raylib_cs.Color.Black);
            else DrawFloor(s.floor, view, texture);
            Raylib.EndDrawing();
        }
        Frame();
        result["firstFrameMs"] = SinceProcessStart();
        for (int i = 0; i < s.warmupFrames; i++) Frame();
        var times = new double[s.frames];
        long bytes = 0;
        var cpu = CpuTime();
        var mainCpu = ThreadCpuTime();
        for (int i = 0; i < s.frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        result["cpuMs"] = (CpuTime() - cpu) / s.frames;
        result["mainCpuMs"] = (ThreadCpuTime() - mainCpu) / s.frames;
        AddTimes(result, times);
        result["bytesPerFrame"] = bytes / (double)s.frames;
        MemTrace("empty window");
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        view.Dispose();
        Raylib.CloseWindow();
        return result;
    }

    /// <summary>A mipmapped, trilinear-filtered checker as the scene's textures are, so the quad costs what a textured surface does.</summary>
    private static unsafe Texture2D FloorTexture()
    {
        var image = Raylib.GenImageChecked(256, 256, 16, 16, new Raylib_cs.Color((byte)90, (byte)140, (byte)70, (byte)255), new Raylib_cs.Color((byte)120, (byte)110, (byte)90, (byte)255));
        Raylib.ImageMipmaps(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static void DrawFloor(Floor floor, ViewFilter view, Texture2D texture)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // The quad repeats the texture a few times across the screen, as a ground does.
        var source = new Rectangle(0, 0, texture.Width * 4, texture.Height * 2);
        var screen = new Rectangle(0, 0, w, h);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        if (floor == Floor.Plain)
        {
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(texture, source, screen, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        bool half = floor == Floor.HalfSize;
        view.Begin(half ? w / 2 : w, half ? h / 2 : h);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, source, half ? new Rectangle(0, 0, w / 2, h / 2) : screen, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        view.End(w, h, !half);
        if (floor == Floor.FilteredWithText)
        {
            // About what a race shows: lap, position, time and speed in the corners.
            Raylib.DrawText("LAP 2/3", 24, 20, 28, Raylib_cs.Color.White);
            Raylib.DrawText("POS 3/8", w - 150, 20, 28, Raylib_cs.Color.White);
            Raylib.DrawText("1:23.456", 24, 56, 22, Raylib_cs.Color.White);
            Raylib.DrawText("142 km/h", w - 170, h - 52, 32, Raylib_cs.Color.White);
        }
    }

    private static Dictionary<string, double> RunGame(Settings s)
    {
        var options = new DesktopOptions { dataDir = "", fixedDt = 1f / 60f, quality = s.quality, mute = true, seed = 1, scene = s.scene };
        double started = SinceProcessStart();
        using var desktop = new DesktopHost(options);
        double hostMade = SinceProcessStart();
        if (s.scene != GameScenes.Splash)
        {
            // The race with all seven opponents on the first track. Waits for the host's worker, which
            // reads the store too; the start-up case (the splash) needs neither.
            _ = desktop.host;
            PlayerPrefs.SetInt(DataFile.RacingFaceselect, 1);
            PlayerPrefs.SetInt(DataFile.Face1, 5);
        }
        // As the game starts: the first scene is built while the window opens.
        if (s.realStart) desktop.BuildFirstSceneWhileWindowOpens();
        if (!desktop.OpenWindow()) return null;
        double windowOpen = SinceProcessStart();
        MemTrace("window open");
        var host = desktop.host;
        var result = new Dictionary<string, double> { ["mainMs"] = started, ["hostMs"] = hostMade, ["windowMs"] = windowOpen };
        desktop.LoadFirstScene();
        result["buildMs"] = desktop.firstSceneBuildMilliseconds;
        MemTrace("scene built");
        desktop.Step();
        MemTrace("first frame");
        result["firstFrameMs"] = SinceProcessStart();
        // As the game does once its first frame is up.
        if (s.realStart) DesktopHost.StartMethodWarmUp();

        if (s.scene == GameScenes.Race && RaceSceneBuilder.last?.player is { } player)
        {
            player.gameObject.AddComponent<VornAIController>();
            foreach (var line in RaceSceneBuilder.last.tracks[0].finishLines) line.SetActive(false);
        }
        // Past the countdown without drawing, so the measured frames have the field racing.
        for (float t = 0f; t < s.simulateSeconds; t += 1f / 60f) host.Frame(1f / 60f);
        MemTrace("simulated");
        if (MemTraceOn && int.TryParse(Environment.GetEnvironmentVariable("PITLANE_BENCH_MEMPAUSE"), out int pause)) Thread.Sleep(pause * 1000);
        for (int i = 0; i < s.warmupFrames; i++) desktop.Step();
        MemTrace(Pitlane.Engine.Hosting.MethodWarmUp.done ? "warm-up frames, methods warmed up" : "warm-up frames");
        if (MemTraceOn)
        {
            long live = GC.GetTotalMemory(true);
            var generations = GC.GetGCMemoryInfo().GenerationInfo;
            Console.WriteLine($"mem live managed after a full collection: {live / 1048576.0:0.0} MB (gen2 {generations[2].SizeAfterBytes / 1048576.0:0.0}, large objects {generations[3].SizeAfterBytes / 1048576.0:0.0}, pinned {generations[4].SizeAfterBytes / 1048576.0:0.0})");
            MemTrace("after collection");
        }

        var times = new double[s.frames];
        long bytes = 0;
        double game = 0, draw3d = 0, ui = 0, present = 0;
        var renderer = desktop.renderer;
        var cpu = CpuTime();
        var mainCpu = ThreadCpuTime();
        for (int i = 0; i < s.frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            desktop.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        result["cpuMs"] = (CpuTime() - cpu) / s.frames;
        result["mainCpuMs"] = (ThreadCpuTime() - mainCpu) / s.frames;
        AddTimes(result, times);
        result["bytesPerFrame"] = bytes / (double)s.frames;
        result["drawCalls"] = renderer.drawCalls;
        result["triangles"] = renderer.drawnTriangles;

        if (s.breakdown)
        {
            // The driver draws later than it is asked to; waiting for it after each part shows where the time goes.
            renderer.finishEachPart = true;
            int n = Math.Min(60, s.frames);
            for (int i = 0; i < n; i++)
            {
                desktop.Step();
                game += desktop.frameMilliseconds - renderer.drawMilliseconds;
                draw3d += renderer.drawMilliseconds - renderer.uiMilliseconds;
                ui += renderer.uiMilliseconds;
                present += desktop.presentMilliseconds;
            }
            renderer.finishEachPart = false;
            result["gameMs"] = game / n;
            result["draw3dMs"] = draw3d / n;
            result["uiMs"] = ui / n;
            result["presentMs"] = present / n;
        }
        return result;
    }

    /// <summary>Processor time of every thread of this process (the driver draws on threads of its own), in milliseconds.</summary>
    private static double CpuTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime.TotalMilliseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern unsafe int ClockGetTime(int clock, long* timespec);

    /// <summary>
    /// Processor time of the calling (main) thread in milliseconds, NaN where it cannot be read.
    /// Software GL draws on threads of its own and the main thread waits for them at each flush,
    /// so frame time less this is about the time spent waiting for the driver's drawing.
    /// </summary>
    private static unsafe double ThreadCpuTime()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        long* ts = stackalloc long[2];
        const int ThreadCpuClock = 3;
        return ClockGetTime(ThreadCpuClock, ts) == 0 ? ts[0] * 1000.0 + ts[1] / 1e6 : double.NaN;
    }

    private static void AddTimes(Dictionary<string, double> result, double[] times)
    {
        Array.Sort(times);
        result["medianMs"] = Percentile(times, 0.5);
        result["p99Ms"] = Percentile(times, 0.99);
    }

    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
