namespace Pitlane.Desktop;

using Raylib_cs;
using System.Diagnostics;
using Pitlane.Desktop.Diagnostics;
using Pitlane.Desktop.Input;
using Pitlane.Desktop.Rendering;
using Pitlane.Desktop.UI;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Scenes;
using Pitlane.Game;
using Pitlane.Game.Race;
using Pitlane.Game.Settings;

/// <summary>
/// The game in a window: opens it, feeds the window's input (and any script) into the engine,
/// runs one engine frame per window frame with the renderer, and closes cleanly on the window's
/// close button or Alt+F4. Escape is left to the game; F11 and Alt+Enter are the window's (fullscreen).
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly GameHost _host;
    // The host's second half, and the first scene when asked for early: made beside the window's opening.
    private Task _hostWork;
    private bool _buildFirstSceneEarly;
    private readonly InputMapper _input = new();
    private readonly ScriptPlayer _script;
    private SceneRenderer _renderer;
    private bool _windowOpen;

    /// <summary>Seconds of frame time handed to the engine so far (script times count on it).</summary>
    public float elapsed { get; private set; }
    public int frame { get; private set; }
    public GameHost host
    {
        get
        {
            WaitForHost();
            return _host;
        }
    }
    public SceneRenderer renderer => _renderer;
    public DesktopOptions options => _options;

    /// <summary>The last frame's engine frame (game code and drawing calls) and buffer swap, in milliseconds.</summary>
    public double frameMilliseconds, presentMilliseconds;

    // PITLANE_SLOW_FRAMES=ms logs what each frame over that time was spent on.
    private readonly SlowFrameLog _slowFrames = SlowFrameLog.FromEnvironment();
    private double _afterMilliseconds;

    // Sound output fills these in (Audio/): started after the window opens, pumped once per frame
    // after the engine frame, stopped before the window closes. --mute is in options.mute.
    partial void StartAudio();
    partial void PumpAudio();
    partial void StopAudio();

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
        // Reaching the display and loading its GL driver go on beside the host's making.
        DisplayProbe.Start();
        // The stores and the settings are read here, so their messages come first and in order, and
        // the window knows its size and pacing; the rest of the host is made while the window opens.
        _host = GameBootstrap.StartHost(options.dataDir, options.seed);
        if (options.testPattern)
        {
            SceneManager.Register(TestPatternScene.BuildIndex, "Test pattern", TestPatternScene.Build);
            options.scene = TestPatternScene.BuildIndex;
        }
        if (options.script != null) _script = new ScriptPlayer(options.script);
        // The race scene sets itself up from the store: --race stores its choice, and a store
        // that names no race (a fresh one) races mode 1, level 1.
        if (options.raceMode > 0) RaceChoice.Store(options.raceMode, options.raceLevel);
        else if (options.scene == GameScenes.Race) RaceChoice.EnsureStored();
        _hostWork = Task.Run(FinishHost);
    }

    private void FinishHost()
    {
        GameBootstrap.FinishHost(_host, _options.dataDir, _options.seed);
        if (_options.quality >= 0) QualitySettings.SetQualityLevel(_options.quality);
        RaceSceneBuilder.autopilot = _options.autopilot;
    }

    /// <summary>
    /// Has <see cref="OpenWindow"/> build the first scene on the host's worker while the window opens
    /// (the game's own start), once the display is known to be there; <see cref="LoadFirstScene"/> then
    /// takes it. Until the window is open and the worker waited for, the main thread touches no game state.
    /// </summary>
    public void BuildFirstSceneWhileWindowOpens() => _buildFirstSceneEarly = true;

    /// <summary>Waits for the host's worker (its errors are thrown here, as if made on this thread).</summary>
    private void WaitForHost()
    {
        var work = _hostWork;
        if (work == null) return;
        _hostWork = null;
        work.GetAwaiter().GetResult();
    }

    /// <summary>Runs the game until the window closes, the frame count is reached or the script quits; returns the exit status.</summary>
    public static int Run(DesktopOptions options)
    {
        using var desktop = new DesktopHost(options);
        if (!SceneManager.IsRegistered(options.scene))
        {
            Console.Error.WriteLine($"--scene: {options.scene} is not a scene ({DesktopOptions.SceneChoices})");
            return Program.BadArguments;
        }
        desktop.BuildFirstSceneWhileWindowOpens();
        if (!desktop.OpenWindow()) return 1;
        desktop.LoadFirstScene();
        bool warming = false;
        while (!desktop.ShouldStop())
        {
            desktop.Step();
            if (!warming)
            {
                warming = true;
                StartMethodWarmUp();
            }
        }
        return 0;
    }

    /// <summary>
    /// Compiles the game's code beside the main thread, so a first in a race does not stall a frame.
    /// Started once the first frame is up: before it, it competes with the window and the renderer
    /// for the processor and the runtime's type loader, and the start is what the player waits on.
    /// Generic code over structs is warmed for the engine's calls only (contacts, triggers, rays:
    /// what a race's first touch or sweep reaches and no frame ran before). The game's and the
    /// window's run while a scene builds, and the physics library's few in a race compile in well
    /// under a frame; warming them too took another ~3 MB.
    /// </summary>
    public static Thread StartMethodWarmUp()
    {
        var engine = typeof(GameHost).Assembly;
        return MethodWarmUp.Start([engine, typeof(GameBootstrap).Assembly, typeof(DesktopHost).Assembly, typeof(Jitter2.World).Assembly], genericCallsOf: [engine]);
    }

    /// <summary>Opens the window; false (with a message) when there is no display or GL context.</summary>
    public bool OpenWindow()
    {
        string problem = DisplayProbe.Acquire();
        if (problem != null)
        {
            WaitForHost();
            Console.Error.WriteLine($"Cannot open a window: {problem}.");
            return false;
        }
        // The display is there: the sound device opens (a few milliseconds, more with a real one) and
        // the first scene builds on the worker too, in the order the main thread had them.
        bool early = _buildFirstSceneEarly;
        _hostWork = (_hostWork ?? Task.CompletedTask).ContinueWith(done =>
        {
            done.GetAwaiter().GetResult();
            StartAudio();
            if (early)
            {
                BuildFirstScene();
                _firstSceneBuilt = true;
            }
            FirstFrameWarmUp.Run(early ? SceneManager.ActiveScene : null);
        });
        // Until the worker is waited for below, this thread only reads the player's settings and talks
        // to the window library.
        var flags = WindowFlags(_options.fixedDt);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        // While the window opens: the pixel font's kept copies are read on a worker, and the window
        // library's input callbacks are looked up.
        UIFont.PrepareKeptPixelFont();
        WindowEventLatch.Prepare();
        var (width, height) = StartSize();
        if (DisplayProbe.ContextProblem() is string old)
        {
            DisplayProbe.Release();
            WaitForHost();
            Console.Error.WriteLine($"Cannot open a window: {old}.");
            return false;
        }
        Raylib.InitWindow(width, height, "Pitlane");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            WaitForHost();
            // The driver may have said why by now, when a kept answer let the window open beside its loading.
            Console.Error.WriteLine($"Cannot open a window: {DisplayProbe.ContextProblem() ?? "no OpenGL 3.3 context"}.");
            return false;
        }
        _windowOpen = true;
        UIFont.PreparePixelFont();
        WaitForHost();
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowEventLatch.Install();
        Raylib.SetWindowMinSize(PlayerSettings.MinWindowWidth, PlayerSettings.MinWindowHeight);
        _appliedVsync = (flags & ConfigFlags.VSyncHint) != 0;
        RestoreWindow();
        _renderer = new SceneRenderer(_host.GetSystem<UIEventSystem>()) { forcedQuality = _options.quality };
        return true;
    }

    /// <summary>
    /// The flags the window is opened with, the same for every quality level (vsync as the frame pacing asks).
    /// No multisampling: on software GL a multisampled window costs four to five empty ones, so
    /// anti-aliasing is a filter over the 3D view instead (see ViewFilter).
    /// </summary>
    public static ConfigFlags WindowFlags(float fixedDt)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (PlayerSettings.FramePacing(fixedDt).vsync) flags |= ConfigFlags.VSyncHint;
        return flags;
    }

    private bool _firstSceneBuilt;

    /// <summary>Milliseconds the first scene took to build, wherever it was built.</summary>
    public double firstSceneBuildMilliseconds { get; private set; }

    /// <summary>Builds the first scene, or takes the one built while the window opened.</summary>
    public void LoadFirstScene()
    {
        WaitForHost();
        if (_firstSceneBuilt) _firstSceneBuilt = false;
        else BuildFirstScene();
    }

    private void BuildFirstScene()
    {
        long start = Stopwatch.GetTimestamp();
        _host.LoadScene(_options.scene);
        firstSceneBuildMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public bool ShouldStop()
    {
        if (Raylib.WindowShouldClose()) return true;
        if (_options.frames > 0 && frame >= _options.frames) return true;
        if (_script != null && _script.quitRequested) return true;
        return Application.quitRequested;
    }

    /// <summary>One window frame: input, the engine frame with drawing, screenshots, sound.</summary>
    public void Step()
    {
        _slowFrames?.FrameStarted(frame, elapsed, frameMilliseconds, _renderer?.drawMilliseconds ?? 0, _renderer?.uiMilliseconds ?? 0,
            presentMilliseconds, _afterMilliseconds);
        WaitForHost();
        float dt = _options.fixedDt > 0f ? _options.fixedDt : Raylib.GetFrameTime();
        var state = _host.input;
        float interfaceScale = PlayerSettings.interfaceScale / 100f;
        UILayout.SetWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), interfaceScale);
        _input.Fill(state, new UIScale(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), interfaceScale));
        _script?.Apply(elapsed, frame, state);
        UpdateWindow(state);

        Raylib.BeginDrawing();
        long start = Stopwatch.GetTimestamp();
        _host.Frame(dt, _renderer);
        frameMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (_host.activeScene == null) Raylib.ClearBackground(Raylib_cs.Color.Black);
        frame++;
        elapsed += dt;

        if (_script?.screenshotRequest is string shot)
        {
            _script.screenshotRequest = null;
            SaveScreenshot(shot);
        }
        bool last = (_options.frames > 0 && frame >= _options.frames) || (_script != null && _script.quitRequested) ||
                    Application.quitRequested || Raylib.WindowShouldClose();
        if (last && _options.screenshot != null) SaveScreenshot(_options.screenshot);
        long present = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        presentMilliseconds = Stopwatch.GetElapsedTime(present).TotalMilliseconds;
        long after = Stopwatch.GetTimestamp();
        PumpAudio();
        var shown = _renderer?.worldDrawnScene;
        if (shown != null && !ReferenceEquals(shown, _settledScene))
        {
            _settledScene = shown;
            SettleMemory();
        }
        _afterMilliseconds = Stopwatch.GetElapsedTime(after).TotalMilliseconds;
    }

    private Scene _settledScene;
    private long _allocatedWhenSettled;

    /// <summary>Less than this allocated since the last full collection leaves too little behind to be worth one.</summary>
    private const long SettleAfterBytes = 8L << 20;

    /// <summary>
    /// Once a new scene's first frame is up, what built it and uploaded it (the last scene, the
    /// build's working arrays, pixels and merged meshes now on the card) is garbage that a frame,
    /// which allocates nothing, would never collect: one full collection that gives the freed
    /// memory back to the system, on a frame that is long anyway. Not after a light build (the
    /// splash allocates about 6 MB from the process's start and leaves 1 MB): there it would only
    /// cost the first frame 3-6 ms.
    /// </summary>
    private void SettleMemory()
    {
        if (GC.GetTotalAllocatedBytes() - _allocatedWhenSettled < SettleAfterBytes) return;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _allocatedWhenSettled = GC.GetTotalAllocatedBytes();
    }

    /// <summary>Saves what has been drawn this frame as a PNG at <paramref name="path"/> (folders are created).</summary>
    public static void SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Console.WriteLine($"Screenshot saved to {full}");
            else Console.Error.WriteLine($"Could not save the screenshot to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Could not save the screenshot to {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        WaitForHost();
        if (_windowOpen)
        {
            SaveWindow();
            StopAudio();
            _renderer?.Dispose();
            _host.Dispose();
            Raylib.CloseWindow();
            _windowOpen = false;
        }
        else
        {
            // The sound device opens once the display is found, even if the window then fails.
            StopAudio();
            _host.Dispose();
        }
    }
}
