namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;

/// <summary>Fills the splash screen's bar over the splash's holding time (game time, like the wait itself).</summary>
public class SplashBar : Behaviour
{
    public StartingScript startingScript;
    public Slider bar;

    protected override void Update()
    {
        if (bar == null || startingScript == null) return;
        float hold = startingScript.holdingTime;
        bar.value = hold <= 0f ? 1f : Mathf.Clamp01(Time.timeSinceLevelLoad / hold);
    }
}
