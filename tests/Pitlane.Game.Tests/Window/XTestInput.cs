/*
 * Finds a window by its title and sends it pointer and key events through the X server, over one
 * display connection held from Open to Dispose. Open returns null where this cannot work, so
 * callers must check before using the object. A click goes to wherever the pointer is, so the
 * usual order is WaitForWindow, MoveTo with the point it returned, then InstantClick. The private
 * declarations at the end bind the native X libraries and must match their C signatures.
 */
namespace Pitlane.Game.Tests.Window;

using System.Runtime.InteropServices;

/// <summary>
/// Real key and button events sent through the X server (its test extension), so a window test
/// can press and release inside one frame the way a quick finger does.
/// </summary>
public sealed class XTestInput : IDisposable
{
    /// <summary>
    /// Owned by this object; after Dispose closes it, no other method may be called.
    /// </summary>
    private readonly IntPtr _display;

    private XTestInput(IntPtr display) => _display = display;

    /// <summary>Null when there is no X display or it lacks the test extension.</summary>
    public static XTestInput Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // A null name makes Xlib use the DISPLAY variable.
            IntPtr display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            // No object will own the connection on this path, so it is closed here.
            if (!XTestQueryExtension(display, out _, out _, out _, out _)) { XCloseDisplay(display); return null; }
            return new XTestInput(display);
        }
        catch (DllNotFoundException) { return null; }
    }

    /// <summary>Waits until a top-level window of this title is mapped; its centre on the screen, or null.</summary>
    public (int x, int y)? WaitForWindow(string title, TimeSpan timeout)
    {
        // Looks about ten times a second until the deadline. A zero timeout returns null without
        // looking once.
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var found = FindWindow(title);
            if (found != null) return found;
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>
    /// Walks the whole window tree, not just the root's children, because a window manager may wrap
    /// a program's window in a frame of its own. The title must match exactly.
    /// </summary>
    private (int x, int y)? FindWindow(string title)
    {
        IntPtr root = XDefaultRootWindow(_display);
        var pending = new Stack<IntPtr>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            IntPtr w = pending.Pop();
            if (XFetchName(_display, w, out IntPtr name) != 0 && name != IntPtr.Zero)
            {
                string n = Marshal.PtrToStringUTF8(name);
                // Xlib allocated the name, so it is freed once the managed copy exists.
                XFree(name);
                if (n == title && XGetWindowAttributes(_display, w, out var a) != 0 && a.map_state == 2 /* IsViewable */)
                {
                    // Turns the window's centre into root coordinates, the kind MoveTo takes: a
                    // 1280x720 window whose corner is at (100, 50) gives (740, 410).
                    XTranslateCoordinates(_display, w, root, a.width / 2, a.height / 2, out int x, out int y, out _);
                    return (x, y);
                }
            }
            if (XQueryTree(_display, w, out _, out _, out IntPtr children, out uint count) != 0 && children != IntPtr.Zero)
            {
                // Window ids are C longs, as wide as a pointer on 64-bit Linux, so entry 3 is read
                // at byte 24.
                for (int i = 0; i < count; i++) pending.Push(Marshal.ReadIntPtr(children, i * IntPtr.Size));
                XFree(children);
            }
        }
        return null;
    }

    public void MoveTo(int x, int y)
    {
        // Screen -1 means the one the pointer is on. Xlib buffers requests, and the flush sends
        // them out.
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Button 1 (left) down and up with no time between.</summary>
    public void InstantClick()
    {
        // Both events wait in Xlib's buffer and leave with the single flush, which keeps press and
        // release together.
        XTestFakeButtonEvent(_display, 1, true, 0);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XFlush(_display);
    }

    /// <summary>The key of an X key symbol (0xff0d is Return) down and up with no time between.</summary>
    public void InstantKey(ulong keysym)
    {
        // Looks up the key in the current keyboard layout. No modifier is pressed, so a symbol
        // that needs Shift yields its key's plain symbol.
        uint code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, true, 0);
        XTestFakeKeyEvent(_display, code, false, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    /// <summary>
    /// Mirrors the C structure that XGetWindowAttributes fills. Fields nobody reads must stay, with
    /// their order and widths, because they place the others and give the native call room to
    /// write: on 64-bit Linux map_state sits at byte 92, after four bytes of padding before
    /// colormap.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual, root;
        public int c_class, bit_gravity, win_gravity, backing_store;
        public ulong backing_planes, backing_pixel;
        public int save_under;
        public IntPtr colormap;
        public int map_installed, map_state;
        public long all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    /// <summary>
    /// Each library is loaded at the first call into it, so a missing one shows up as the exception
    /// Open catches. The ulong parameters stand for C unsigned long, which is 64 bits wide on
    /// 64-bit Linux.
    /// </summary>
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out XWindowAttributes attributes);
    [DllImport(X11)] private static extern bool XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int toX, out int toY, out IntPtr child);
    [DllImport(X11)] private static extern uint XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xtst)] private static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
}
