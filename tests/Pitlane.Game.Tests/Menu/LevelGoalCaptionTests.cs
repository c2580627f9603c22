namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;

/// <summary>The level lists name the goal of the level under the pointer or picked with the keys.</summary>
public class LevelGoalCaptionTests : MenuScene
{
    [Fact]
    public void PointingAtALevelNamesItsGoal()
    {
        OpenMenu();
        menu.AccessCheckpoint1();
        host.Frame(1f / 60f);
        var caption = menu.Checkpoint1panel.GetComponent<LevelGoalCaption>();
        Assert.Equal(LevelGoalCaption.Hint, caption.label.text);

        var level3 = GameObject.Find("Face2 Level 3").GetComponent<Button>();
        host.input.mousePosition = level3.screenRect.center;
        host.RunFrames(2, 1f / 60f);
        Assert.Equal("Drive 3000 m in 35 s", caption.label.text);

        menu.AccessRacepanel();
        host.Frame(1f / 60f);
        var race = menu.Racepanel.GetComponent<LevelGoalCaption>();
        host.input.mousePosition = GameObject.Find("Face1 Level 1").GetComponent<Button>().screenRect.center;
        host.RunFrames(2, 1f / 60f);
        Assert.Equal("Finish in the top three of 5", race.label.text);
    }
}
