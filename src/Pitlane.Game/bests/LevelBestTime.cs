namespace Pitlane.Game.Bests;

using Pitlane.Engine.Core;
using Pitlane.Engine.UI;

/// <summary>A level button's best time, under its stars; empty until the level has one.</summary>
public sealed class LevelBestTime : Behaviour
{
    public int mode;
    public int level;
    public Text label;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var best = PersonalBests.Get(mode, level);
        label.text = best != null ? RaceTimeText.Of(best.timeMs) : "";
    }
}
