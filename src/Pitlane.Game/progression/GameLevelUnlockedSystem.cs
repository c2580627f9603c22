namespace Pitlane.Game.Progression;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;

/// <summary>Receives the level buttons: remembers the level chosen in the face and starts the race scene.</summary>
public sealed class GameLevelUnlockedSystem : Behaviour
{
    public void Face1Button(int lvl) => ChooseLevel(DataFile.Face1, lvl);

    public void Face2Button(int lvl)
    {
        Log.Info(lvl + "Calling Level");
        ChooseLevel(DataFile.Face2, lvl);
    }

    public void Face3Button(int lvl) => ChooseLevel(DataFile.Face3, lvl);

    public void Face4Button(int lvl) => ChooseLevel(DataFile.Face4, lvl);

    // The race mode was stored by the panel that showed these buttons.
    private static void ChooseLevel(string faceKey, int lvl)
    {
        PlayerPrefs.SetInt(faceKey, lvl);
        LoadRaceScene();
    }

    private static void LoadRaceScene()
    {
        if (LoadingPage.instance != null) LoadingPage.instance.LoadLevel(GameScenes.Race);
        else SceneManager.LoadSceneAsync(GameScenes.Race); // a scene without the page still gets its race
    }
}
