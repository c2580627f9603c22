namespace Pitlane.Desktop;

using System.Runtime.InteropServices;

/// <summary>
/// Checks that the X display can be reached before raylib tries: raylib crashes the whole process
/// when its window system fails to start, so a bad DISPLAY must be caught first to say why.
/// The probe's connection stays open until the window is up: an X server with no clients left
/// resets itself, and a window opened during that reset would fail.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private static IntPtr _held;

    /// <summary>Null when a window can be tried (the connection is then held until <see cref="Release"/>), else the reason it cannot.</summary>
    public static string Acquire()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display (DISPLAY is not set)" : null;
        try
        {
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

    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }
}
