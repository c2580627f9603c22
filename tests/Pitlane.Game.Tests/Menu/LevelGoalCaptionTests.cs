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
        // The keys' highlight starts on the newest open level: its goal is named at once.
        host.Frame(1f / 60f);
        Assert.Equal("Drive 1000 m in 35 s", caption.label.text);

        var level3 = GameObject.Find("Face2 Level 3").GetComponent<Button>();
        PointAt(level3);
        Assert.Equal("Drive 3000 m in 35 s", caption.label.text);

        menu.AccessRacepanel();
        host.Frame(1f / 60f);
        var race = menu.Racepanel.GetComponent<LevelGoalCaption>();
        PointAt(GameObject.Find("Face1 Level 1").GetComponent<Button>());
        Assert.Equal("Finish in the top three of 5", race.label.text);
    }

    /// <summary>Moves the pointer onto <paramref name="b"/> as a hand does, over a few frames.</summary>
    private void PointAt(Button b)
    {
        var to = b.screenRect.center;
        for (int i = 3; i >= 0; i--)
        {
            host.input.mousePosition = to - new System.Numerics.Vector2(4f * i, 0f);
            host.Frame(1f / 60f);
        }
    }
}
