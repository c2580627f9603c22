namespace Pitlane.Desktop;

using Raylib_cs;
using Pitlane.Engine.Input;
using Pitlane.Game.Settings;

/// <summary>
/// The window's own settings: fullscreen (F11 or Alt+Enter, kept between runs), the window's
/// size and place (kept), the frame cap and vsync from the GRAPHICS page. --fixed-dt runs
/// uncapped, so repeatable runs stay as fast as the machine allows.
/// </summary>
public sealed partial class DesktopHost
{
    private int _appliedCap = -1;
    private bool _appliedVsync;
    private bool _fullscreen, _altReturnHeld;

    /// <summary>The window's size to open at: --window-size, else the last run's, else 1280x720.</summary>
    private (int width, int height) StartSize() =>
        !_options.windowSizeGiven && PlayerSettings.windowWidth > 0 && PlayerSettings.windowHeight > 0
            ? (PlayerSettings.windowWidth, PlayerSettings.windowHeight)
            : (_options.windowWidth, _options.windowHeight);

    /// <summary>After the window opens: back to the last run's place, fullscreen if it was.</summary>
    private void RestoreWindow()
    {
        if (!_options.windowSizeGiven && PlayerSettings.windowX >= 0 && PlayerSettings.windowY >= 0 && OnSomeMonitor(PlayerSettings.windowX, PlayerSettings.windowY))
            Raylib.SetWindowPosition(PlayerSettings.windowX, PlayerSettings.windowY);
        if (PlayerSettings.fullscreen && !_options.windowSizeGiven) SetFullscreen(true);
        ApplyFrameCap();
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            if (x >= p.X && y >= p.Y && x < p.X + Raylib.GetMonitorWidth(m) - 40 && y < p.Y + Raylib.GetMonitorHeight(m) - 40) return true;
        }
        return false;
    }

    /// <summary>Once a frame, after the keys are read: the fullscreen keys (taken from the game), and a frame cap or vsync changed on the GRAPHICS page.</summary>
    private void UpdateWindow(InputState state)
    {
        bool alt = state.IsHeld(KeyCode.LeftAlt) || state.IsHeld(KeyCode.RightAlt);
        bool f11 = state.IsHeld(KeyCode.F11) && !state.previous[(int)KeyCode.F11];
        // The game never sees the Return of Alt+Enter, so a latch of our own tells a new press.
        bool altReturn = alt && state.IsHeld(KeyCode.Return);
        bool altEnter = altReturn && !_altReturnHeld;
        _altReturnHeld = altReturn;
        if (alt) state.SetKey(KeyCode.Return, false);
        if (f11 || altEnter)
        {
            SetFullscreen(!_fullscreen);
            PlayerSettings.Save();
        }
        else if (PlayerSettings.fullscreen != _fullscreen)
        {
            SetFullscreen(PlayerSettings.fullscreen);
        }
        ApplyFrameCap();
    }

    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        if (on) KeepWindowPlace();
        // Borderless on the window's monitor: no change of video mode, so switching is quick and safe.
        Raylib.ToggleBorderlessWindowed();
        // Without a window manager the new size only arrives with a later event: ask for it outright.
        int monitor = Raylib.GetCurrentMonitor();
        if (on) Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        _fullscreen = on;
        PlayerSettings.fullscreen = on;
    }

    private void ApplyFrameCap()
    {
        var (cap, vsync) = PlayerSettings.FramePacing(_options.fixedDt);
        if (cap != _appliedCap)
        {
            Raylib.SetTargetFPS(cap);
            _appliedCap = cap;
        }
        if (vsync != _appliedVsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVsync = vsync;
        }
    }

    private void KeepWindowPlace()
    {
        if (_fullscreen) return;
        var p = Raylib.GetWindowPosition();
        PlayerSettings.windowX = (int)p.X;
        PlayerSettings.windowY = (int)p.Y;
        PlayerSettings.windowWidth = Raylib.GetScreenWidth();
        PlayerSettings.windowHeight = Raylib.GetScreenHeight();
    }

    /// <summary>Before the window closes: its place and size (unless --window-size chose them) and fullscreen are kept.</summary>
    private void SaveWindow()
    {
        if (!_options.windowSizeGiven) KeepWindowPlace();
        PlayerSettings.Save();
    }
}
