namespace Pitlane.Desktop.Rendering;

using System.Runtime.InteropServices;

/// <summary>
/// An OpenGL call raylib does not offer, taken from the OpenGL library itself: waiting for the
/// driver (software GL draws later than it is asked to, mostly at the buffer swap, so timing
/// the parts of a frame needs it). Where the call cannot be found it does nothing.
/// </summary>
public static unsafe class GlDirect
{
    private static delegate* unmanaged<void> _finish;
    private static bool _resolved;

    private static void Resolve()
    {
        _resolved = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle)) return;
        delegate* unmanaged<byte*, nint> getProc = null;
        if (NativeLibrary.TryGetExport(handle, "glXGetProcAddressARB", out var gp)) getProc = (delegate* unmanaged<byte*, nint>)gp;
        nint Find(string name)
        {
            if (NativeLibrary.TryGetExport(handle, name, out var p) && p != 0) return p;
            if (getProc == null) return 0;
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes) return getProc(b);
        }
        _finish = (delegate* unmanaged<void>)Find("glFinish");
    }

    /// <summary>Waits until the driver has drawn everything asked so far.</summary>
    public static void Finish()
    {
        if (!_resolved) Resolve();
        if (_finish != null) _finish();
    }
}
