using Pitlane.Engine;

namespace Pitlane.Game;

/// <summary>The game's three scenes by build index: 0 splash, 1 menu, 2 race.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Race = 2;

    public static void Register()
    {
        SceneManager.Register(Splash, "Splash", SplashSceneBuilder.Build);
        SceneManager.Register(Menu, "Menu", MenuSceneBuilder.Build);
        SceneManager.Register(Race, "Race", RaceSceneBuilder.Build);
    }
}
