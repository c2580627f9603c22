using Pitlane.Engine;

namespace Pitlane.Game.Tests;

public class LevelListTests : MenuScene
{
    [Fact]
    public void FacesHaveThirtyAndElevenLevelButtons()
    {
        OpenMenu();
        var unlock = UnlockSystem.instance;
        Assert.Equal(30, unlock.Face1Button.Count);
        Assert.Equal(11, unlock.Face2Button.Count);
        Assert.Equal(11, unlock.Face3Button.Count);
        Assert.Equal(11, unlock.Face4Button.Count);
        Assert.Equal("0 / 90", unlock.textface1star.text);
        Assert.Equal("0 / 33", unlock.textface2star.text);
    }

    [Fact]
    public void LevelButtonsShowStarsAndLocks()
    {
        Store((DataFile.Unlockedface1, 2), ("StarFace11", 3), ("StarFace12", 1));
        OpenMenu();
        menu.AccessRaceTypePanel();
        Click("Mode 1 Button");

        Assert.True(GameObject.Find("Face1 Level 1 Star 3") != null);
        Assert.True(GameObject.Find("Face1 Level 2 Star 1") != null);
        Assert.True(GameObject.Find("Face1 Level 2 Star 2") == null);
        Assert.True(GameObject.Find("Face1 Level 3 Lock") == null);
        Assert.True(GameObject.Find("Face1 Level 4 Lock") != null);
        Assert.False(GameObject.Find("Face1 Level 4").GetComponent<Button>().Click());
        Assert.Equal("4 / 90", UnlockSystem.instance.textface1star.text);
        Assert.Equal("4 / 189", Label("Total Stars Text").text);
    }

    [Theory]
    [InlineData("Mode 1 Button", "Face1 Level 1", 1, "Face1")]
    [InlineData("Mode 2 Button", "Face2 Level 1", 2, "Face2")]
    [InlineData("Mode 3 Button", "Face3 Level 1", 3, "Face3")]
    [InlineData("Mode 4 Button", "Face4 Level 1", 4, "Face4")]
    public void AFacesLevelButtonStartsThatModesRace(string modeButton, string levelButton, int mode, string faceKey)
    {
        OpenMenu();
        Click("Play Button");
        Click(modeButton);
        Click(levelButton);
        Assert.Equal(mode, Stored(DataFile.RacingFaceselect));
        Assert.Equal(1, Stored(faceKey));
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.buildIndex == GameScenes.Race, 5f));
    }
}
