/*
 * Walks from the splash through the menu into the race with the host and click helpers of
 * MenuScene, sampling the loading bar before each frame.
 */
namespace Pitlane.Game.Tests.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Timing;
using Pitlane.Game.Frontend;
using Pitlane.Game.Tests.Menu;

/// <summary>The road from the splash through the menu into the race, headless.</summary>
public class SceneFlowTests : MenuScene
{
    [Fact]
    public void SplashThenMenuThenTheRaceBehindTheLoadingPage()
    {
        host.LoadScene(GameScenes.Splash);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.buildIndex == GameScenes.Menu, 10.1f));
        Assert.InRange(Time.timeSinceLevelLoad, 0f, 0.1f);
        host.Frame(1f / 60f);
        Assert.Equal("HOME", menu.Topdetail.text);

        Click("Play Button");
        Click("Mode 1 Button");
        var page = LoadingPage.instance;
        // The bar and text are fetched before the click, since the page is destroyed with the menu
        // and they are read after the switch.
        var bar = page.sliderBar;
        var text = page.Progresstext;
        Click("Face1 Level 1");
        Assert.True(page.loadingpanel.activeInHierarchy);
        Assert.Single(page.loadingPages, p => p.activeSelf);

        var seen = new List<float>();
        // The limit of 600 frames, ten seconds at 1/60, makes a load that never ends fail below
        // instead of hanging.
        while (SceneManager.ActiveScene.buildIndex == GameScenes.Menu && seen.Count < 600)
        {
            seen.Add(bar.value);
            host.Frame(1f / 60f);
        }
        Assert.Equal(GameScenes.Race, SceneManager.ActiveScene.buildIndex);
        // Equal to its own sorted copy means the bar never moved backwards.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(1f, bar.value);
        Assert.Equal("100%", text.text);
        Assert.True(page == null, "the loading page went with the menu");
    }
}
