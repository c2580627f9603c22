namespace Pitlane.Game.Race;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Game.Controls;

/// <summary>
/// Starts the same race again at once: Backspace, or the gamepad's view/back button, at any time in
/// the race scene, as the pause panel's restart does but without opening it.
/// </summary>
public sealed class RetryKey : Behaviour
{
    // The default keys; the player's own are in GameControls.
    public const KeyCode Key = KeyCode.Backspace;
    public const KeyCode PadButton = KeyCode.JoystickButton6;

    public TimeManager clock;

    protected override void Update()
    {
        if (clock != null && GameControls.Pressed(GameControls.Retry)) clock.RestartButton();
    }
}
