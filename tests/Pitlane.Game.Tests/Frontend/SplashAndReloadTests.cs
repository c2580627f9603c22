/*
 * Checks the two ways out of the splash, its hold running out and a press, and the reload that
 * Escape causes in the menu. The tests load a scene on a fresh host, advance it by frames or
 * seconds of chosen length, and read the active scene's index. No real time passes, so a
 * ten-second hold is only a matter of how many frames are run.
 */
namespace Pitlane.Game.Tests.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Frontend;
using Pitlane.Game;

public class SplashAndReloadTests : IDisposable
{
    private readonly GameHost _host = GameBootstrap.CreateHost("");

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(10f, 9.9f, 10.1f)]
    [InlineData(3f, 2.9f, 3.1f)]
    [InlineData(0f, 0f, 0.05f)]
    public void SplashOpensTheMenuAfterItsHoldingTimeAndNotBefore(float holdingTime, float stillSplashAt, float menuBy)
    {
        _host.LoadScene(GameScenes.Splash);
        // The time is changed on the live component after the load and before the first frame, so
        // the whole hold runs with the new value. The next line checks that a new script still
        // starts at 10.
        EngineObject.FindObjectOfType<StartingScript>().holdingTime = holdingTime;
        Assert.Equal(10f, new StartingScript().holdingTime);

        // Frames of 0.01 s are short enough to tell the two limits apart: with a hold of 3 s the
        // splash must stand at 2.9 s and be gone by 3.1 s.
        _host.RunSeconds(stillSplashAt, 0.01f);
        Assert.Equal(GameScenes.Splash, _host.activeScene.buildIndex);
        _host.RunSeconds(menuBy - stillSplashAt, 0.01f);
        Assert.Equal(GameScenes.Menu, _host.activeScene.buildIndex);
    }

    [Fact]
    public void SplashWaitsInGameTimeSoAPausedGameHoldsIt()
    {
        _host.LoadScene(GameScenes.Splash);
        _host.Frame(0.02f);
        Time.timeScale = 0f;
        // Thirty seconds are three times the default hold, yet with the time scale at 0 none of
        // them count.
        _host.RunSeconds(30f);
        Assert.Equal(GameScenes.Splash, _host.activeScene.buildIndex);
        Time.timeScale = 1f;
        // Only the 0.02 s frame from before the pause has counted so far, so nearly the full ten
        // seconds are still needed.
        _host.RunSeconds(10.1f);
        Assert.Equal(GameScenes.Menu, _host.activeScene.buildIndex);
    }

    [Fact]
    public void SplashShowsTitleLogoAndABarFillingWithTheHold()
    {
        _host.LoadScene(GameScenes.Splash);
        var texts = EngineObject.FindObjectsOfType<Text>();
        Assert.Contains(texts, t => t.text == "Pitlane");
        var logo = EngineObject.FindObjectsOfType<Image>().Single(i => i.name == "Logo");
        Assert.Same(PitlaneLogo.Texture, logo.texture);
        var bar = EngineObject.FindObjectsOfType<Slider>().Single();

        _host.RunSeconds(5f, 0.05f);
        // Five of ten seconds make 0.5, and the margin is wide enough for a few frames of 0.05 s,
        // each worth 0.005.
        Assert.InRange(bar.value, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Mouse0)]
    [InlineData(KeyCode.JoystickButton0)]
    public void APressOnTheSplashOpensTheMenuAtOnce(KeyCode key)
    {
        _host.LoadScene(GameScenes.Splash);
        _host.RunSeconds(1f);
        // Shows that the splash does not leave by itself this early, so the switch below comes
        // from the press.
        Assert.Equal(GameScenes.Splash, _host.activeScene.buildIndex);

        // A tap that went down and up again between two frames.
        _host.input.LatchPress(key);
        _host.Frame(1f / 60f);
        Assert.Equal(GameScenes.Menu, _host.activeScene.buildIndex);
        // The same tap does not go on to click anything in the menu.
        _host.RunFrames(3);
        Assert.Equal(GameScenes.Menu, _host.activeScene.buildIndex);
        Assert.True(MainMenuPanel.instance.MainPanel.activeSelf);
    }

    [Fact]
    public void EscapeStartsTheSceneOverOncePerPress()
    {
        _host.LoadScene(GameScenes.Menu);
        int loads = 0;
        // Subscribed after the menu has loaded, so the count holds only the reloads that follow.
        SceneManager.sceneLoaded += _ => loads++;
        _host.RunSeconds(1f);
        var first = MainMenuPanel.instance;
        // Leaving the home panel first gives the reload something to undo; otherwise the panel
        // checks at the end would pass without one.
        first.AccessGaragePanel();
        _host.Frame(1f / 60f);

        _host.input.SetKey(KeyCode.Escape, true);
        _host.RunFrames(10); // held: one press, one reload
        _host.input.SetKey(KeyCode.Escape, false);
        _host.Frame(1f / 60f);

        Assert.Equal(1, loads);
        Assert.Equal(GameScenes.Menu, _host.activeScene.buildIndex);
        Assert.True(first == null, "the old menu was destroyed");
        // Everything starts anew: the new menu opens on its home panel.
        Assert.True(MainMenuPanel.instance.MainPanel.activeSelf);
        Assert.False(MainMenuPanel.instance.GaragePanel.activeSelf);
    }
}
