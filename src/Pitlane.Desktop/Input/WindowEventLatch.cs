namespace Pitlane.Desktop.Input;

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// Catches every key and mouse-button press and release as the window system reports it, between
/// two frames. Polling once a frame misses a tap that goes down and up before the next frame (a
/// quick click on a slow machine); this listens in on the window library's own callbacks, which
/// raylib keeps inside its native library, and passes every event on to raylib unchanged.
/// Where those callbacks cannot be found (another build of the native library), nothing is hooked
/// and input is polled as before.
/// </summary>
public static unsafe class WindowEventLatch
{
    /// <summary>Key codes of the window library (the same numbers as raylib's keys).</summary>
    public const int KeyLimit = 512;
    public const int ButtonLimit = 8;

    private static readonly bool[] KeyPressed = new bool[KeyLimit], KeyReleased = new bool[KeyLimit];
    private static readonly bool[] ButtonPressed = new bool[ButtonLimit], ButtonReleased = new bool[ButtonLimit];

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibButton;

    /// <summary>True once the callbacks are in place.</summary>
    public static bool hooked { get; private set; }

    private static Task<IntPtr[]> _resolving;

    /// <summary>Starts looking the callbacks' functions up on a worker (reading the native library's symbols takes a few milliseconds); needs no window.</summary>
    public static void Prepare()
    {
        if (_resolving == null && !hooked && OperatingSystem.IsLinux()) _resolving = Task.Run(Resolve);
    }

    /// <summary>Hooks the window's key and mouse callbacks; call once after the window is open. False (and a log line) when it cannot.</summary>
    public static bool Install()
    {
        if (hooked) return true;
        if (!OperatingSystem.IsLinux()) return false;
        var resolving = Interlocked.Exchange(ref _resolving, null);
        var functions = resolving != null ? resolving.Result : Resolve();
        if (functions == null)
        {
            if (_notFound) Console.Error.WriteLine("Quick taps between frames may be missed: the window's input callbacks were not found");
            return false;
        }
        var getWindow = (delegate* unmanaged[Cdecl]<IntPtr>)functions[0];
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)functions[1];
        var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)functions[2];
        IntPtr window = getWindow();
        if (window == IntPtr.Zero) return false;
        _raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        _raylibButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        hooked = true;
        return true;
    }

    /// <summary>Went down since the last <see cref="Clear"/> (raylib key number).</summary>
    public static bool KeyWentDown(int key) => (uint)key < KeyLimit && KeyPressed[key];
    public static bool KeyWentUp(int key) => (uint)key < KeyLimit && KeyReleased[key];
    public static bool ButtonWentDown(int button) => (uint)button < ButtonLimit && ButtonPressed[button];
    public static bool ButtonWentUp(int button) => (uint)button < ButtonLimit && ButtonReleased[button];

    /// <summary>Forgets the edges seen so far; the input mapper calls it once it has copied them.</summary>
    public static void Clear()
    {
        Array.Clear(KeyPressed);
        Array.Clear(KeyReleased);
        Array.Clear(ButtonPressed);
        Array.Clear(ButtonReleased);
    }

    private const int Release = 0, Press = 1;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if ((uint)key < KeyLimit)
        {
            if (action == Press) KeyPressed[key] = true;
            else if (action == Release) KeyReleased[key] = true;
        }
        if (_raylibKey != null) _raylibKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if ((uint)button < ButtonLimit)
        {
            if (action == Press) ButtonPressed[button] = true;
            else if (action == Release) ButtonReleased[button] = true;
        }
        if (_raylibButton != null) _raylibButton(window, button, action, mods);
    }

    private static readonly string[] Names = { "GetKeyPressed", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback" };

    /// <summary>Addresses of the current-window, key-callback and button-callback functions, found from an exported neighbour.</summary>
    private static bool _notFound;

    private static IntPtr[] Resolve()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, Names[0], out var anchor)) return null;
        if (dladdr(anchor, out var info) == 0 || info.fileName == IntPtr.Zero) return null;
        string path = Marshal.PtrToStringUTF8(info.fileName);
        var offsets = path == null ? null : ElfSymbolTable.Find(path, Names);
        if (offsets == null || offsets.Count != Names.Length)
        {
            // Said when hooking, not here: the look-up may run on a worker before the window opens.
            _notFound = true;
            return null;
        }
        long delta = (long)anchor - (long)offsets[Names[0]];
        var result = new IntPtr[Names.Length - 1];
        for (int i = 1; i < Names.Length; i++) result[i - 1] = (IntPtr)(delta + (long)offsets[Names[i]]);
        return result;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr fileName, fileBase, symbolName, symbolAddress;
    }

    [DllImport("libc.so.6")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
