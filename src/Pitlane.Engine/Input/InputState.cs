namespace Pitlane.Engine.Input;

using System.Numerics;

/// <summary>
/// What the host saw this frame: keys held, the mouse and the gamepad. The desktop host fills it
/// from the window; tests write it directly. <see cref="Input"/> reads it.
/// </summary>
public sealed class InputState
{
    internal const int KeyCount = (int)KeyCode.JoystickDpadRight + 1;

    internal readonly bool[] held = new bool[KeyCount];
    internal readonly bool[] previous = new bool[KeyCount];
    // Edges the host saw between two frames even when the key is already back where it started.
    internal readonly bool[] pressed = new bool[KeyCount];
    internal readonly bool[] released = new bool[KeyCount];

    /// <summary>Mouse position in reference-resolution pixels (1280×720, origin top left).</summary>
    public Vector2 mousePosition;
    public float mouseWheel;

    /// <summary>Gamepad sticks, -1..1 (x right, y up), and triggers 0..1.</summary>
    public Vector2 leftStick, rightStick;
    public float leftTrigger, rightTrigger;
    public bool gamepadConnected;

    /// <summary>Device tilt for the tilt control, -1..1 (x to the right); the desktop host leaves it at zero.</summary>
    public Vector3 acceleration;

    public void SetKey(KeyCode key, bool down) => held[(int)key] = down;

    /// <summary>Held this frame: down now, or tapped since the last frame.</summary>
    public bool IsHeld(KeyCode key) => held[(int)key] || pressed[(int)key];

    /// <summary>
    /// The key went down since the last frame, though it may be up again by now (a quick tap, a
    /// click of 0 ms): it counts as going down this frame and as held for this one frame, so its
    /// release shows on the next.
    /// </summary>
    public void LatchPress(KeyCode key) => pressed[(int)key] = true;

    /// <summary>The key went up since the last frame, though it may be down again by now.</summary>
    public void LatchRelease(KeyCode key) => released[(int)key] = true;

    /// <summary>Went down this frame: newly held, or tapped again while it still read as held.</summary>
    public bool WentDown(KeyCode key) => IsHeld(key) && (!previous[(int)key] || pressed[(int)key]);

    /// <summary>Went up this frame: no longer held, or let go and pressed again between two frames.</summary>
    public bool WentUp(KeyCode key) => previous[(int)key] && (!IsHeld(key) || released[(int)key]);

    public void ReleaseAll()
    {
        Array.Clear(held);
        leftStick = rightStick = Vector2.Zero;
        leftTrigger = rightTrigger = 0f;
    }

    /// <summary>Called by the host at the start of a frame before it writes the new state.</summary>
    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++) previous[i] = held[i] || pressed[i];
        Array.Clear(pressed);
        Array.Clear(released);
    }
}
