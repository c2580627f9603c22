/*
 * Polls Raylib for the current frame and rewrites an InputState from it. The constructor builds
 * the key pairs once; Fill then clears the state, sets what is down, lets LatchEdges add the
 * presses and releases caught between frames, and reads gamepad 0 last. Call Fill once a frame: it
 * clears WindowEventLatch after reading it, so a second call would find those edges gone. Of the
 * mapper's own fields, the two trigger flags alone change after construction.
 */
namespace Pitlane.Desktop.Input;

using Raylib_cs;
using System.Numerics;
using Pitlane.Desktop.UI;
using Pitlane.Engine.Input;

/// <summary>Copies the window's keyboard, mouse and first gamepad into the engine's input state each frame.</summary>
public sealed class InputMapper
{
    /// <summary>
    /// Pairs and not a lookup by engine key, because one engine key can have two physical ones:
    /// Return is listed with both Enter and KpEnter, and either sets it.
    /// </summary>
    private readonly (KeyCode key, KeyboardKey raylib)[] _keys;
    /// <summary>
    /// Set by Trigger at the first non-zero reading and kept for the mapper's life, also while no
    /// gamepad is connected.
    /// </summary>
    private bool _leftTriggerMoved, _rightTriggerMoved;

    /// <summary>
    /// Face buttons are matched by their place on the pad, not their label: the bottom one is
    /// JoystickButton0. The analogue triggers are not listed here, since Fill reads them as axes.
    /// </summary>
    private static readonly (KeyCode key, GamepadButton button)[] PadButtons =
    {
        (KeyCode.JoystickButton0, GamepadButton.RightFaceDown),
        (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
        (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft),
        (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
        (KeyCode.JoystickButton4, GamepadButton.LeftTrigger1),
        (KeyCode.JoystickButton5, GamepadButton.RightTrigger1),
        (KeyCode.JoystickButton6, GamepadButton.MiddleLeft),
        (KeyCode.JoystickButton7, GamepadButton.MiddleRight),
        (KeyCode.JoystickDpadUp, GamepadButton.LeftFaceUp),
        (KeyCode.JoystickDpadDown, GamepadButton.LeftFaceDown),
        (KeyCode.JoystickDpadLeft, GamepadButton.LeftFaceLeft),
        (KeyCode.JoystickDpadRight, GamepadButton.LeftFaceRight),
        (KeyCode.JoystickButton8, GamepadButton.LeftThumb),
        (KeyCode.JoystickButton9, GamepadButton.RightThumb),
    };

    public InputMapper()
    {
        var keys = new List<(KeyCode, KeyboardKey)>();
        // The offset carries over from one enum to the other, C being A + 2 in both, so these
        // three loops need letters, digits and function keys numbered without gaps on both sides.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) keys.Add((k, KeyboardKey.A + (k - KeyCode.A)));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) keys.Add((k, KeyboardKey.Zero + (k - KeyCode.Alpha0)));
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) keys.Add((k, KeyboardKey.F1 + (k - KeyCode.F1)));
        keys.Add((KeyCode.Space, KeyboardKey.Space));
        keys.Add((KeyCode.Return, KeyboardKey.Enter));
        keys.Add((KeyCode.Return, KeyboardKey.KpEnter));
        keys.Add((KeyCode.Escape, KeyboardKey.Escape));
        keys.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        keys.Add((KeyCode.Tab, KeyboardKey.Tab));
        keys.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        keys.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        keys.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        keys.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        keys.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        keys.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        keys.Add((KeyCode.UpArrow, KeyboardKey.Up));
        keys.Add((KeyCode.DownArrow, KeyboardKey.Down));
        keys.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        keys.Add((KeyCode.RightArrow, KeyboardKey.Right));
        _keys = keys.ToArray();
    }

    /// <summary>Writes this frame's state. <paramref name="layout"/> maps window pixels to reference pixels.</summary>
    public void Fill(InputState state, in UIScale layout)
    {
        // Has to come first: the key and pad button loops write only true, so a key let go is
        // cleared here or not at all. Writing false in the loop would let an idle KpEnter undo a
        // held Enter.
        state.ReleaseAll();
        for (int i = 0; i < _keys.Length; i++)
            if (Raylib.IsKeyDown(_keys[i].raylib)) state.SetKey(_keys[i].key, true);

        state.SetKey(KeyCode.Mouse0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetKey(KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetKey(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        LatchEdges(state);
        state.mousePosition = layout.ToReference(Raylib.GetMousePosition());
        state.mouseWheel = Raylib.GetMouseWheelMove();

        state.gamepadConnected = Raylib.IsGamepadAvailable(0);
        // Without a pad, its buttons, sticks and triggers stay as ReleaseAll left them.
        if (!state.gamepadConnected) return;
        for (int i = 0; i < PadButtons.Length; i++)
            if (Raylib.IsGamepadButtonDown(0, PadButtons[i].button)) state.SetKey(PadButtons[i].key, true);
        // Raylib's stick y grows downwards; the engine's grows upwards.
        state.leftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        state.rightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        state.leftTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger), ref _leftTriggerMoved);
        state.rightTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger), ref _rightTriggerMoved);
    }

    /// <summary>Presses and releases that came and went between two frames still count (see <see cref="WindowEventLatch"/>).</summary>
    private void LatchEdges(InputState state)
    {
        // Without the hook there are no edges to read, and the polled state stands alone.
        if (!WindowEventLatch.hooked) return;
        for (int i = 0; i < _keys.Length; i++)
        {
            int raylib = (int)_keys[i].raylib;
            if (WindowEventLatch.KeyWentDown(raylib)) state.LatchPress(_keys[i].key);
            if (WindowEventLatch.KeyWentUp(raylib)) state.LatchRelease(_keys[i].key);
        }
        // Adding b to Mouse0 relies on Mouse0 to Mouse2 being consecutive.
        for (int b = 0; b < 3; b++)
        {
            // Raylib's and the window library's buttons are numbered alike: left, right, middle.
            if (WindowEventLatch.ButtonWentDown(b)) state.LatchPress(KeyCode.Mouse0 + b);
            if (WindowEventLatch.ButtonWentUp(b)) state.LatchRelease(KeyCode.Mouse0 + b);
        }
        // Cleared only after all keys and buttons were read; otherwise the same edges would be
        // latched again next frame.
        WindowEventLatch.Clear();
    }

    /// <summary>Triggers rest at -1 and read 0 until first touched on some drivers: only trust them once they have moved.</summary>
    private static float Trigger(float axis, ref bool moved)
    {
        // An untouched 0 would come out as (0 + 1) * 0.5 = 0.5, a half-pulled trigger. A driver
        // that reports the rest position -1 sets the flag at once and still gives 0; after that an
        // axis of 0 really means half and 1 means fully pulled.
        if (axis != 0f) moved = true;
        return moved ? Math.Clamp((axis + 1f) * 0.5f, 0f, 1f) : 0f;
    }
}
