namespace Pitlane.Desktop;

using System.Runtime.InteropServices;
using Pitlane.Game.Content;

/// <summary>
/// Checks that the X display can be reached before raylib tries: raylib crashes the whole process
/// when its window system fails to start, so a bad DISPLAY must be caught first to say why.
/// The probe's connection stays open until the window is up: an X server with no clients left
/// resets itself, and a window opened during that reset would fail.
/// <see cref="Start"/> runs the probe on a worker as soon as the game starts, and once connected asks
/// the display for its GL extensions: that loads the GL driver (a software one also loads its
/// compiler, a third of the window's opening), so the window finds it loaded. Whether the driver
/// offers the window's OpenGL version is known only once it has loaded; the answer is kept for the
/// next run (<see cref="KeptCheck"/>), and while a kept answer for the same display, driver files and
/// settings says it does, the window opens beside the loading instead of after it (the probe asks
/// again beside it and keeps a changed answer).
/// </summary>
public static unsafe partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    /// <summary>Asks the driver for the newest core profile it can make (GLX_RENDERER_OPENGL_CORE_PROFILE_VERSION_MESA).</summary>
    private const int CoreProfileVersion = 0x818A;

    /// <summary>The window asks for OpenGL 3.3 core.</summary>
    private const int NeededMajor = 3, NeededMinor = 3;

    private static string _glProblem;

    /// <summary>The file in the content cache folder that keeps the answer; empty PITLANE_CACHE_DIR keeps none.</summary>
    public static string KeptPath(string folder) => string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, "display-check.txt");

    private static IntPtr _held;
    private static Task<string> _probe;
    private static Thread _driver;

    // The kept answer: read beside the probe's connecting (the file, its driver files' stamps and the
    // environment), joined with what the display says about itself, and taken once.
    private static Thread _keptReader;
    private static KeptCheck.Reading _keptReading;
    private static string[] _keptEnvironment, _serverFacts;
    // A plain monitor: the first use of a Lock binds a native call, which waits while the driver's
    // loading holds the process's library lock (25-30 ms in one start out of five here).
    private static readonly object KeptGate = new();
    private static bool _keptDecided;
    private static string[] _facts;
    private static bool? _kept;

    /// <summary>Starts the probe (and then the GL driver's loading) on a worker; <see cref="Acquire"/> takes its answer.</summary>
    public static void Start()
    {
        if (_probe != null || _held != IntPtr.Zero) return;
        var connected = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _probe = connected.Task;
        var poolStarted = new ManualResetEventSlim(!OperatingSystem.IsLinux());
        if (OperatingSystem.IsLinux())
        {
            // Beside the probe's connecting, before the driver's loading holds the process's library
            // lock: the thread pool starts (the first task of the main thread would otherwise wait
            // for that lock), the kept answer is read and the X library's calls are looked up; the
            // display's own facts follow once connected, while the driver loads.
            _keptReader = new Thread(() =>
            {
                Task.Run(static () => { });
                poolStarted.Set();
                bool bound = DriverIdentity.Bind();
                _keptReading = KeptCheck.Read(KeptPath(ContentCache.Folder));
                _keptEnvironment = DriverIdentity.Environment();
                if (bound && connected.Task.Result == null && _held != IntPtr.Zero) _serverFacts = DriverIdentity.Server(_held, NeededMajor, NeededMinor);
            }) { IsBackground = true, Name = "Kept display check" };
            _keptReader.Start();
        }
        // A thread of its own: the first task of the process waits for the thread pool to start up.
        _driver = new Thread(() =>
        {
            string problem = Connect();
            IntPtr display = _held;
            connected.SetResult(problem);
            poolStarted.Wait();
            if (problem == null && display != IntPtr.Zero)
            {
                LoadDriver(display);
                KeepAnswer();
            }
        }) { IsBackground = true, Name = "Display probe" };
        _driver.Start();
    }

    /// <summary>Null when a window can be tried (the connection is then held until <see cref="Release"/>), else the reason it cannot.</summary>
    public static string Acquire()
    {
        var probe = Interlocked.Exchange(ref _probe, null);
        return probe != null ? probe.Result : Connect();
    }

    private static string Connect()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display (DISPLAY is not set)" : null;
        try
        {
            // The probe's connection is used beside the window's, from another thread: the X library
            // must know before its first connection (recent versions do so by themselves).
            XInitThreads();
            // A server in the middle of a reset refuses for a moment: try for up to a second.
            for (int attempt = 0; attempt < 10; attempt++)
            {
                _held = XOpenDisplay(IntPtr.Zero);
                if (_held != IntPtr.Zero) return null;
                Thread.Sleep(100);
            }
            return $"cannot connect to the display {display}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no X library to ask: let raylib try
        }
    }

    /// <summary>
    /// Has the driver loaded (the window makes its own connection and context), and asks a driver
    /// that can say so which core profile it offers: the window library crashes the process when the
    /// context it asks for cannot be made, so an older one must be caught first to say why.
    /// </summary>
    private static void LoadDriver(IntPtr display)
    {
        try
        {
            int screen = XDefaultScreen(display);
            string extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, screen)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_query_renderer")) return;
            var query = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, uint*, int>)glXGetProcAddressARB("glXQueryRendererIntegerMESA");
            if (query == null) return;
            uint* version = stackalloc uint[3];
            if (query(display, screen, 0, CoreProfileVersion, version) == 0) return;
            Volatile.Write(ref _glProblem, CoreProfileProblem(version[0], version[1]));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // the window says what is missing
    }

    /// <summary>The kept answer for this display, driver and settings: true when it says the context can be made; null when there is none.</summary>
    private static bool? KeptAnswer()
    {
        lock (KeptGate)
        {
            if (_keptDecided) return _kept;
            _keptDecided = true;
            _keptReader?.Join();
            if (_serverFacts == null || _keptEnvironment == null) return null;
            _facts = [.. _serverFacts, .. _keptEnvironment];
            _kept = _keptReading?.AnswerFor(_facts);
            return _kept;
        }
    }

    /// <summary>Keeps the answer just found, unless the kept one says the same.</summary>
    private static void KeepAnswer()
    {
        bool passed = Volatile.Read(ref _glProblem) == null;
        if (KeptAnswer() == passed || _facts == null) return;
        // A failed answer needs no files: the driver is asked again each time anyway.
        KeptCheck.TrySave(KeptPath(ContentCache.Folder), passed, _facts, passed ? DriverIdentity.Files() : []);
    }

    /// <summary>Null when a core profile of <paramref name="major"/>.<paramref name="minor"/> will do, else what the player is told.</summary>
    public static string CoreProfileProblem(uint major, uint minor) =>
        major > NeededMajor || (major == NeededMajor && minor >= NeededMinor) ? null
        : major == 0 ? $"no OpenGL {NeededMajor}.{NeededMinor} context (the graphics driver offers no core profile)"
        : $"no OpenGL {NeededMajor}.{NeededMinor} context (the graphics driver offers {major}.{minor})";

    /// <summary>
    /// Why the window's context cannot be made, when the driver could tell; null otherwise. Waits for
    /// the driver's loading (the window would wait for it anyway), unless the answer kept for this
    /// same driver said it will do: then only what is known so far (all of it after <see cref="Release"/>).
    /// </summary>
    public static string ContextProblem()
    {
        if (KeptAnswer() != true)
        {
            var driver = Interlocked.Exchange(ref _driver, null);
            driver?.Join();
        }
        return Volatile.Read(ref _glProblem);
    }

    public static void Release()
    {
        Interlocked.Exchange(ref _keptReader, null)?.Join();
        // The driver's loading uses the held connection: let it finish first.
        var driver = Interlocked.Exchange(ref _driver, null);
        driver?.Join();
        if (_held == IntPtr.Zero) return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }
}
