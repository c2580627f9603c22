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

    public bool IsHeld(KeyCode key) => held[(int)key];

    internal bool Down(int key) => held[key] || analogueHeld[key];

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
        return held[(int)key] ? 1f : analogue;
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
        for (int i = 0; i < KeyCount; i++) previous[i] = held[i] || analogueHeld[i];
    }
}
