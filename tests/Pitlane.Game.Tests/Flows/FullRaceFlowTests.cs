/*
 * Plays one visit from the splash scene through the menu and a race and back, using the same
 * buttons a player would click. The place reached in the race is not fixed, so the test reads it
 * from the results and works out the expected gold, experience and stars from it. Those figures
 * are checked twice, first on the results panel and then in the menu after the scene change, which
 * shows that they were stored. Each wait has a limit in simulated seconds, so a stuck scene or
 * advert fails instead of hanging.
 */
namespace Pitlane.Game.Tests.Flows;

using Pitlane.Engine.Core;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.AdStandIns;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kit;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Menu;

/// <summary>
/// One whole visit as a player makes it, headless: splash, menu, level 1, a race driven by the
/// computer driver on the player's car, the results, and back in the menu with the rewards.
/// </summary>
public class FullRaceFlowTests : MenuScene
{
    private const float Dt = 1f / 50f;

    /// <summary>
    /// Throws rather than returning null, so a failure names the missing button and its panel.
    /// </summary>
    private static Button ButtonUnder(GameObject panel, string name)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>())
            if (b.gameObject.name == name) return b;
        throw new Xunit.Sdk.XunitException($"no \"{name}\" on {panel.name}");
    }

    /// <summary>Leaving the race plays a video, and the menu may put up an interstitial: close each once it can be closed.</summary>
    private void CloseAdvertsAsTheyOfferIt()
    {
        var stage = host.GetSystem<AdvertStage>();
        // Allows 60 s of simulated time, about 3000 frames. A frame runs before each look at the
        // stage, and several adverts in a row are handled, since the loop ends only when none is
        // showing.
        for (float waited = 0f; waited < 60f; waited += Dt)
        {
            host.Frame(Dt);
            if (stage.current == null) return;
            var close = stage.current.closeButton;
            // The close button may be missing or hidden while the advert does not yet offer it;
            // the loop then just runs on.
            if (close != null && close.gameObject.activeInHierarchy) close.Click();
        }
        Assert.Fail("an advert would not close");
    }

    [Fact]
    public void SplashMenuRaceResultsAndBackToTheMenuWithTheRewards()
    {
        host.LoadScene(GameScenes.Splash);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.buildIndex == GameScenes.Menu, 10.5f, Dt));
        host.Frame(Dt);
        Assert.Equal("250", PlayerCalculation.instance.CoinText.text);

        Click("Play Button");
        Click("Mode 1 Button");
        Click("Face1 Level 1");
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.buildIndex == GameScenes.Race, 10f, Dt));
        var parts = RaceSceneBuilder.last;
        // The computer driver is added to the player's own car, so the race is finished without
        // any key input.
        parts.player.gameObject.AddComponent<VornAIController>();

        Assert.True(host.RunUntil(() => parts.results.isGameOver, 120f, Dt), "the race never ended");
        host.RunSeconds(1f, Dt);
        Assert.True(parts.results.FinishingPanel.activeInHierarchy);
        int place = parts.results.playerPlace;
        Assert.InRange(place, 1, 8);
        bool won = place <= 3;
        // Place 1 gives 3 stars, place 2 gives 2 and place 3 gives 1; from place 4 on there are
        // none.
        int stars = won ? 4 - place : 0;
        // Indexed by place, so entry 0 is only a filler.
        int[] gold = { 0, 103, 72, 51 }, xp = { 0, 115, 70, 55 };
        // A loss pays a flat 13 gold, and experience that grows with the place: place 5 gives 20.
        int gainedGold = won ? gold[place] : 13, gainedXp = won ? xp[place] : place + 15;
        Assert.Equal(won ? GameManager.WinText : GameManager.LossText, parts.results.WinOrlossText.text);
        Assert.Equal(gainedGold.ToString(), parts.results.TotalRewardGold.text);
        Assert.Equal(gainedXp.ToString(), parts.results.TotalRewardXp.text);
        Assert.Equal(stars >= 1, parts.results.star1.activeSelf);
        Assert.Equal(stars >= 3, parts.results.star3.activeSelf);

        Assert.True(ButtonUnder(parts.results.FinishingPanel, "Quit Button").Click());
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.buildIndex == GameScenes.Menu, 10f, Dt));
        CloseAdvertsAsTheyOfferIt();
        Assert.Equal(1f, Time.timeScale);

        // The menu turns the new experience into levels: 50 points leave level 0.
        int level = gainedXp >= 50 ? 1 : 0, left = gainedXp >= 50 ? gainedXp - 50 : gainedXp;
        // The player began with 250 coins, so second place shows 322. Its 70 experience becomes
        // level 1 with 20 left, while a loss gives at most 23 and stays at level 0.
        Assert.Equal((250 + gainedGold).ToString(), PlayerCalculation.instance.CoinText.text);
        Assert.Equal("LVL. " + level, PlayerCalculation.instance.Playerlevel.text);
        Assert.Equal("XP. " + left, PlayerCalculation.instance.PlayerXp.text);
        // 90 is three stars for each of 30 levels; 189 is three for each of 63, the 30 plus 11 in
        // each of the other three faces.
        Assert.Equal(stars + " / 90", UnlockSystem.instance.textface1star.text);
        Assert.Equal(stars + " / 189", UnlockSystem.instance.TotalStartext.text);
        // Index 1 is level 2, which opens only on a win. Level 3 stays shut either way, as one
        // race opens one level at most.
        Assert.Equal(won, UnlockSystem.instance.Face1Button[1].interactable);
        Assert.False(UnlockSystem.instance.Face1Button[2].interactable);
        Click("Play Button");
        Click("Mode 1 Button");
        var levelOne = UnlockSystem.instance.Face1Button[0].GetComponent<LevelStar>();
        Assert.Equal(stars >= 1, levelOne.Star1.activeSelf);
        Assert.Equal(stars >= 2, levelOne.Star2.activeSelf);
        Assert.Equal(stars >= 3, levelOne.Star3.activeSelf);

        Assert.Empty(log.Errors);
    }
}
