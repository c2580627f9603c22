namespace Pitlane.Engine.Input;

using System.Numerics;

/// <summary>
/// What the host saw this frame: keys held, the mouse and the gamepad. The desktop host fills it
/// from the window; tests write it directly. <see cref="Input"/> reads it.
/// </summary>
public sealed class InputState
{
    internal const int KeyCount = (int)KeyCode.JoystickStickDown + 1;

    internal readonly bool[] held = new bool[KeyCount];
    internal readonly bool[] previous = new bool[KeyCount];
    // The sticks and triggers pushed past half way, as keys; worked out from the axes each frame.
    internal readonly bool[] analogueHeld = new bool[KeyCount];
    // Edges the host saw between two frames even when the key is already back where it started.
    internal readonly bool[] pressed = new bool[KeyCount];
    internal readonly bool[] released = new bool[KeyCount];

    /// <summary>Below this a stick axis reads 0, so a worn stick does not steer on its own.</summary>
    public const float StickDeadZone = 0.15f;
    public const float TriggerDeadZone = 0.05f;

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

    internal bool Down(int key) => held[key] || analogueHeld[key] || pressed[key];

    /// <summary>Went down this frame: newly held, or tapped again while it still read as held.</summary>
    internal bool WentDown(int key) => Down(key) && (!previous[key] || pressed[key]);

    /// <summary>Went up this frame: no longer held, or let go and pressed again between two frames.</summary>
    internal bool WentUp(int key) => previous[key] && (!Down(key) || released[key]);

    /// <summary>How far a key is pressed, 0..1: sticks and triggers by how far they are pushed past their dead zone, other keys 0 or 1.</summary>
    public float Amount(KeyCode key)
    {
        float analogue = key switch
        {
            KeyCode.JoystickLeftTrigger => Zone(leftTrigger, TriggerDeadZone),
            KeyCode.JoystickRightTrigger => Zone(rightTrigger, TriggerDeadZone),
            KeyCode.JoystickStickLeft => Zone(-leftStick.X, StickDeadZone),
            KeyCode.JoystickStickRight => Zone(leftStick.X, StickDeadZone),
            KeyCode.JoystickStickUp => Zone(leftStick.Y, StickDeadZone),
            KeyCode.JoystickStickDown => Zone(-leftStick.Y, StickDeadZone),
            _ => 0f,
        };
        return held[(int)key] || pressed[(int)key] ? 1f : analogue;
    }

    /// <summary>0 inside the dead zone, then rising evenly to 1, so leaving the zone does not jump.</summary>
    private static float Zone(float v, float deadZone)
    {
        if (float.IsNaN(v) || v <= deadZone) return 0f;
        return MathF.Min(1f, (v - deadZone) / (1f - deadZone));
    }

    internal void UpdateAnalogue()
    {
        for (var k = KeyCode.JoystickLeftTrigger; k <= KeyCode.JoystickStickDown; k++)
            analogueHeld[(int)k] = Amount(k) > 0.5f && !held[(int)k];
    }

    public void ReleaseAll()
    {
        Array.Clear(held);
        leftStick = rightStick = Vector2.Zero;
        leftTrigger = rightTrigger = 0f;
    }

    /// <summary>Called by the host at the start of a frame before it writes the new state.</summary>
    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++) previous[i] = held[i] || analogueHeld[i] || pressed[i];
        Array.Clear(pressed);
        Array.Clear(released);
    }
}
