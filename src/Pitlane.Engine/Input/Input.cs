namespace Pitlane.Engine.Input;

using System.Numerics;
using Pitlane.Engine.Mathematics;

/// <summary>
/// The game's view of the input state. Keys are read as they are; actions ("handbrake",
/// "menu-up") through the player's <see cref="bindings"/>. The axes "Horizontal" and "Vertical"
/// follow the steering, throttle and brake actions: they move smoothly towards keys held and
/// follow the stick and triggers as far as they are pushed.
/// </summary>
public static class Input
{
    private const float AxisSensitivity = 3f; // units per second towards a held key
    private const float AxisGravity = 3f;     // units per second back to zero

    // The engine's own actions: the axes and the walking of menus.
    public const string SteerLeft = "steer-left", SteerRight = "steer-right", Throttle = "throttle", Brake = "brake";
    public const string MenuUp = "menu-up", MenuDown = "menu-down", MenuLeft = "menu-left", MenuRight = "menu-right", MenuConfirm = "menu-confirm";

    public static InputState state { get; private set; } = new();

    public static InputBindings bindings { get; private set; } = DefaultBindings();

    private static float _horizontal, _vertical;

    internal static void Reset()
    {
        state = new InputState();
        bindings = DefaultBindings();
        _horizontal = _vertical = 0f;
    }

    private static InputBindings DefaultBindings()
    {
        var b = new InputBindings();
        b.Add(SteerLeft, "Steer left", BindingContext.Driving, KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickStickLeft);
        b.Add(SteerRight, "Steer right", BindingContext.Driving, KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickStickRight);
        b.Add(Throttle, "Throttle", BindingContext.Driving, KeyCode.UpArrow, KeyCode.W, KeyCode.JoystickRightTrigger);
        b.Add(Brake, "Brake and reverse", BindingContext.Driving, KeyCode.DownArrow, KeyCode.S, KeyCode.JoystickLeftTrigger);
        b.Add(MenuUp, "Menu up", BindingContext.Menu, KeyCode.UpArrow, KeyCode.W, KeyCode.JoystickDpadUp);
        b.Add(MenuDown, "Menu down", BindingContext.Menu, KeyCode.DownArrow, KeyCode.S, KeyCode.JoystickDpadDown);
        b.Add(MenuLeft, "Menu left", BindingContext.Menu, KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickDpadLeft);
        b.Add(MenuRight, "Menu right", BindingContext.Menu, KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickDpadRight);
        b.Add(MenuConfirm, "Menu press", BindingContext.Menu, KeyCode.Return, KeyCode.Space, KeyCode.JoystickButton0);
        return b;
    }

    // A key being rebound is hidden from everything until it is let go.
    public static bool GetKey(KeyCode key) => state.Down((int)key) && !bindings.IsHidden((int)key);
    public static bool GetKeyDown(KeyCode key) => GetKey(key) && state.WentDown((int)key);
    public static bool GetKeyUp(KeyCode key) => state.WentUp((int)key) && !bindings.ReleasedHidden((int)key);

    /// <summary>An action's keys: held, pressed this frame, let go this frame. An unknown action reads as not held.</summary>
    public static bool GetButton(string action) => bindings.Held(action);
    public static bool GetButtonDown(string action) => bindings.Pressed(action);
    public static bool GetButtonUp(string action) => bindings.Released(action);

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    public static Vector2 mousePosition => state.mousePosition;
    public static Vector3 acceleration => state.acceleration;

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < InputState.KeyCount; i++)
                if (GetKeyDown((KeyCode)i)) return true;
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

    /// <summary>Unsmoothed axis: -1, 0 or 1 from keys, or as far as the stick or triggers are pushed.</summary>
    public static float GetAxisRaw(string axisName) => axisName switch
    {
        "Horizontal" => bindings.Amount(SteerRight) - bindings.Amount(SteerLeft),
        "Vertical" => bindings.Amount(Throttle) - bindings.Amount(Brake),
        _ => 0f,
    };

    /// <summary>Once per frame, before anything reads input, with the unscaled frame time: the actions, then the smoothed axes.</summary>
    internal static void UpdateAxes(float dt)
    {
        state.UpdateAnalogue();
        bindings.Update(state);
        _horizontal = Smooth(_horizontal, GetAxisRaw("Horizontal"), dt);
        _vertical = Smooth(_vertical, GetAxisRaw("Vertical"), dt);
    }

    private static float Smooth(float current, float target, float dt)
    {
        if (target == 0f) return Mathf.MoveTowards(current, 0f, AxisGravity * dt);
        // Reversing snaps through zero, as players expect when they flick the other way.
        if (MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        return Mathf.MoveTowards(current, target, AxisSensitivity * dt);
    }
}
