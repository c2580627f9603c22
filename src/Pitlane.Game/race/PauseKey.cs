namespace Pitlane.Game.Race;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Timing;
using Pitlane.Game.Controls;

/// <summary>
/// Escape (or the pause action's other keys) pauses the race and, when paused, resumes it, exactly as the pause and resume buttons do.
/// Reads the key in Update, which still runs while time stands still; does nothing once the results are up.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public TimeManager timemanager;
    public GameManager results;

    protected override void Update()
    {
        if (!GameControls.Pressed(GameControls.Pause) || timemanager == null) return;
        if (results != null && results.FinishingPanel != null && results.FinishingPanel.activeInHierarchy) return;
        if (IsPaused) timemanager.ResumeButton();
        else timemanager.PauseButton();
    }

    public bool IsPaused => timemanager != null && timemanager.pausepanel != null
        ? timemanager.pausepanel.activeSelf
        : Time.timeScale == 0f;
}
