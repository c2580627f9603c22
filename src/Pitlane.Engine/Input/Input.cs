namespace Pitlane.Engine.Input;

using System.Numerics;
using Pitlane.Engine.Mathematics;

/// <summary>
/// The game's view of the input state. The axes "Horizontal" and "Vertical" move smoothly towards
/// the keys held (arrows and WASD) or follow the left stick.
/// </summary>
public static class Input
{
    private const float AxisSensitivity = 3f; // units per second towards a held key
    private const float AxisGravity = 3f;     // units per second back to zero

    public static InputState state { get; private set; } = new();

    private static float _horizontal, _vertical;

    internal static void Reset()
    {
        state = new InputState();
        _horizontal = _vertical = 0f;
    }

    public static bool GetKey(KeyCode key) => state.IsHeld(key);
    public static bool GetKeyDown(KeyCode key) => state.WentDown(key);
    public static bool GetKeyUp(KeyCode key) => state.WentUp(key);

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    public static Vector2 mousePosition => state.mousePosition;
    public static Vector3 acceleration => state.acceleration;

    /// <summary>Some key, mouse button or gamepad button is held (or was tapped since the last frame).</summary>
    public static bool anyKey
    {
        get
        {
            for (int i = 1; i < InputState.KeyCount; i++)
                if (state.IsHeld((KeyCode)i)) return true;
            return false;
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < InputState.KeyCount; i++)
                if (state.WentDown((KeyCode)i)) return true;
            return false;
        }
    }

    /// <summary>Smoothed axis in -1..1: "Horizontal" or "Vertical". Unknown names read 0.</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        _ => 0f,
    };

    /// <summary>Unsmoothed axis: -1, 0 or 1 from keys, or the stick value.</summary>
    public static float GetAxisRaw(string axisName) => axisName switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        _ => 0f,
    };

    private static float RawHorizontal()
    {
        float keys = (GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D) ? 1f : 0f) - (GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A) ? 1f : 0f);
        return keys != 0f ? keys : Stick(state.leftStick.X);
    }

    private static float RawVertical()
    {
        float keys = (GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W) ? 1f : 0f) - (GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S) ? 1f : 0f);
        if (keys != 0f) return keys;
        float triggers = state.rightTrigger - state.leftTrigger;
        return MathF.Abs(triggers) > 0.05f ? triggers : Stick(state.leftStick.Y);
    }

    private static float Stick(float v) => MathF.Abs(v) < 0.15f ? 0f : Math.Clamp(v, -1f, 1f);

    /// <summary>Moves the smoothed axes; the host calls it once per frame with the unscaled frame time.</summary>
    internal static void UpdateAxes(float dt)
    {
        _horizontal = Smooth(_horizontal, RawHorizontal(), dt);
        _vertical = Smooth(_vertical, RawVertical(), dt);
    }

    private static float Smooth(float current, float target, float dt)
    {
        if (target == 0f) return Mathf.MoveTowards(current, 0f, AxisGravity * dt);
        // Reversing snaps through zero, as players expect when they flick the other way.
        if (MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        return Mathf.MoveTowards(current, target, AxisSensitivity * dt);
    }
}
