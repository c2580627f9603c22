namespace Pitlane.Game.Controls;

using Pitlane.Engine.Input;
using Pitlane.Game.Race;

/// <summary>
/// The game's actions beyond the engine's axes and menu moves, with their default keys and
/// gamepad buttons. Add an action here and it is on the keys page and in the settings file.
/// Every read goes through here so the actions exist in any host, bootstrapped or not.
/// </summary>
public static class GameControls
{
    public const string Nitrous = "nitrous", Handbrake = "handbrake", LookBack = "look-back", Rescue = "rescue", Retry = "retry", Pause = "pause";
    public const string EngineStartStop = "engine", Neutral = "neutral", LowBeam = "low-beam", HighBeam = "high-beam";
    public const string RightIndicator = "indicator-right", LeftIndicator = "indicator-left", Hazard = "hazard";
    public const string ShiftUp = "shift-up", ShiftDown = "shift-down";

    /// <summary>The player's bindings, with the game's actions added to a fresh table.</summary>
    public static InputBindings bindings
    {
        get
        {
            var b = Input.bindings;
            if (b.Find(Pause) == null) Register(b);
            return b;
        }
    }

    public static bool Held(string action) => bindings.Held(action);
    public static bool Pressed(string action) => bindings.Pressed(action);
    public static bool Released(string action) => bindings.Released(action);

    private static void Register(InputBindings b)
    {
        const BindingContext drive = BindingContext.Driving;
        b.Add(Nitrous, "Nitrous", drive, KeyCode.F, KeyCode.None, KeyCode.JoystickButton0);
        b.Add(Handbrake, "Handbrake", drive, KeyCode.Space, KeyCode.None, KeyCode.JoystickButton2);
        b.Add(LookBack, "Look back", drive, KeyCode.T, KeyCode.None, KeyCode.JoystickButton1);
        b.Add(Rescue, "Rescue", drive, RescueKey.Key, KeyCode.None, RescueKey.PadButton);
        b.Add(Retry, "Retry the race", drive, RetryKey.Key, KeyCode.None, RetryKey.PadButton);
        b.Add(Pause, "Pause", drive, KeyCode.Escape, KeyCode.None, KeyCode.JoystickButton7, lockFirstKey: true);
        b.Add(EngineStartStop, "Engine off / on", drive, KeyCode.I);
        b.Add(Neutral, "Neutral (held)", drive, KeyCode.N);
        b.Add(LowBeam, "Low beam", drive, KeyCode.L, KeyCode.None, KeyCode.JoystickButton9);
        b.Add(HighBeam, "High beam (held)", drive, KeyCode.K);
        b.Add(RightIndicator, "Indicator right", drive, KeyCode.E);
        b.Add(LeftIndicator, "Indicator left", drive, KeyCode.Q);
        b.Add(Hazard, "Hazard lights", drive, KeyCode.Z);
        b.Add(ShiftUp, "Gear up (manual box)", drive, KeyCode.LeftShift, KeyCode.None, KeyCode.JoystickButton5);
        b.Add(ShiftDown, "Gear down (manual box)", drive, KeyCode.LeftControl, KeyCode.None, KeyCode.JoystickButton4);
    }
}
