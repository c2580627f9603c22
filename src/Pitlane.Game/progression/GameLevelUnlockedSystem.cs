namespace Pitlane.Game.Progression;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;

/// <summary>Receives the level buttons: remembers the level chosen in the face and starts the race scene.</summary>
public sealed class GameLevelUnlockedSystem : Behaviour
{
    public void Face1Button(int lvl) => ChooseLevel(RaceMode.Race, lvl);

    public void Face2Button(int lvl)
    {
        Log.Info(lvl + "Calling Level");
        ChooseLevel(RaceMode.SoloTime, lvl);
    }

    public void Face3Button(int lvl) => ChooseLevel(RaceMode.CheckpointRace, lvl);

    public void Face4Button(int lvl) => ChooseLevel(RaceMode.Chasing, lvl);

    // The race mode was stored by the panel that showed these buttons.
    private static void ChooseLevel(RaceMode face, int lvl)
    {
        PlayerPrefs.SetInt(RaceCatalogue.KeysOf(face).Level, lvl);
        LoadRaceScene();
    }

    private static void LoadRaceScene()
    {
        if (LoadingPage.instance != null) LoadingPage.instance.LoadLevel(GameScenes.Race);
        else SceneManager.LoadSceneAsync(GameScenes.Race); // a scene without the page still gets its race
    }
}
