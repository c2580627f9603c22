using System.Runtime.InteropServices;

namespace Pitlane.Desktop;

/// <summary>
/// Switches multisample anti-aliasing on and off while the game runs. The window is made with a
/// multisampled frame buffer once; the quality level then decides each frame whether it is used,
/// so changing the graphics setting takes effect at once. Raylib has no call for it, so this asks
/// the OpenGL library directly; where that library cannot be found it does nothing.
/// </summary>
public static unsafe class GlMultisample
{
    private const uint GL_MULTISAMPLE = 0x809D;
    private static delegate* unmanaged<uint, void> _enable, _disable;
    private static delegate* unmanaged<void> _finish;
    private static bool _resolved, _current = true;

    private static void Resolve()
    {
        _resolved = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle)) return;
        if (NativeLibrary.TryGetExport(handle, "glEnable", out var en) && NativeLibrary.TryGetExport(handle, "glDisable", out var dis))
        {
            _enable = (delegate* unmanaged<uint, void>)en;
            _disable = (delegate* unmanaged<uint, void>)dis;
        }
        if (NativeLibrary.TryGetExport(handle, "glFinish", out var fin)) _finish = (delegate* unmanaged<void>)fin;
    }

    /// <summary>Call between draws (the batch flushed) with the level's setting.</summary>
    public static void Set(bool on)
    {
        if (!_resolved) Resolve();
        if (on == _current || _enable == null) return;
        _current = on;
        if (on) _enable(GL_MULTISAMPLE); else _disable(GL_MULTISAMPLE);
    }

    /// <summary>Waits until the driver has drawn everything asked so far (for timing the parts of a frame).</summary>
    public static void Finish()
    {
        if (!_resolved) Resolve();
        if (_finish != null) _finish();
    }

    /// <summary>A new window starts with multisampling on.</summary>
    public static void Reset() => _current = true;
}
