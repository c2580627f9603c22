/*
 * Pairs each scene's build index and name with the static Build method that fills it; Register
 * only passes the methods on and builds no scene itself.
 */
namespace Pitlane.Game.Scenes;

using Pitlane.Engine.Core;
using Pitlane.Game.Frontend;

/// <summary>Hands the engine a builder for each scene's build index.</summary>
public static class SceneBuilders
{
    public static void Register()
    {
        SceneManager.Register(GameScenes.Splash, "Splash", SplashSceneBuilder.Build);
        SceneManager.Register(GameScenes.Menu, "Menu", MenuSceneBuilder.Build);
        SceneManager.Register(GameScenes.Race, "Race", RaceSceneBuilder.Build);
        SceneManager.Register(GameScenes.ProvingGround, "ProvingGround", ProvingGroundSceneBuilder.Build);
    }
}
