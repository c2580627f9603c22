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

    public void ReleaseAll()
    {
        Array.Clear(held);
        leftStick = rightStick = Vector2.Zero;
        leftTrigger = rightTrigger = 0f;
    }

    /// <summary>Called by the host at the start of a frame before it writes the new state.</summary>
    internal void BeginFrame() => Array.Copy(held, previous, KeyCount);
}
