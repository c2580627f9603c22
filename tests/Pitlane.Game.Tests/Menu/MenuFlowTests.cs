/*
 * Plays through the menu as a player would, from the garage and its purchases to a race and back,
 * and checks that coins, cars, stars and settings agree on screen and in the store. Coins are
 * added through the running progress object or written to the store, and a frame is run where
 * labels have to follow. Buttons are clicked by name, so the order of clicks matters: a panel must
 * be opened before its buttons can be used. A second class measures that resting menu frames
 * allocate no memory.
 */
namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Frontend;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;

/// <summary>The player's road through the menu, clicking only what is on screen.</summary>
public class MenuFlowTests : MenuScene
{
    /// <summary>
    /// Follows one balance all the way: 250 at the start plus 2000 makes 2250, less the price of
    /// the second car, less 65 for its first speed upgrade. The amount left on screen must be the
    /// amount in the file once the race has started.
    /// </summary>
    [Fact]
    public void FromFirstLaunchToTheRaceWithABoughtAndUpgradedCar()
    {
        OpenMenu();
        Assert.Equal("250", Label("Coin Text").text);

        PlayerCalculation.instance.AddCoin(2000);
        Click("Garage Button");
        Assert.Equal("GARAGE", menu.Topdetail.text);
        Click("Next Car Button");
        Assert.Equal(MenuSceneBuilder.CarPrices[1].ToString(), Label("Car Price").text);
        Assert.True(GameObject.Find("Upgrade Car Button") == null, "upgrades offered for a car not owned");
        Click("Buy Car Button");
        Click("Buy Car Yes");
        // Cars are counted from zero in code, so index 1 is the second car, the one shown after a
        // single step to the right.
        int coins = 2250 - MenuSceneBuilder.CarPrices[1];
        Assert.Equal(coins.ToString(), Label("Coin Text").text);

        Click("Upgrade Car Button");
        Assert.Equal("UPGRADE CARS", menu.Topdetail.text);
        Assert.Equal("65", Label("SPEED Price").text);
        Click("SPEED Upgrade Button");
        coins -= 65;
        Assert.Equal(coins.ToString(), Label("Coin Text").text);
        // The next speed step costs more than the one just bought, so the label must be refreshed
        // by the purchase itself.
        Assert.Equal("115", Label("SPEED Price").text);

        Click("Upgrade Panel Back");
        Click("Select Car Button");
        Assert.Equal("YOUR RACE CAR", Label("Car State").text);
        Click("Garage Panel Back");

        Click("Play Button");
        Click("Mode 1 Info Button");
        Assert.Equal("PRO RACE WITH OPPONENTS", menu.RaceDetailInfotext.text);
        Click("Race Detail Close Button");
        Click("Mode 1 Button");
        Assert.Equal("RACE GAME", menu.Topdetail.text);
        Click("Face1 Level 1");
        Assert.True(LoadingPage.instance.loadingpanel.activeSelf);

        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.buildIndex == GameScenes.Race, 5f));
        // The race scene gets one frame after it becomes active, before the test looks for the
        // player's car in it.
        host.Frame(1f / 60f);
        var player = EngineObject.FindObjectOfType<PlayerSpawing>();
        Assert.NotNull(player);
        Assert.Equal(1, player.playercar);
        Assert.Same(CarPaintTextures.Get(1), player.GetComponentInChildren<MeshRenderer>().material.mainTexture);

        // What the race scene reads, as it is on disk.
        var saved = new IntStore(progressFile);
        // A new store opened on the same file sees only what has been written to disk. The keys
        // that belong to a car are the base key plus the car's index, so + 1 reads the values of
        // the second car.
        Assert.Equal(1, saved.Get(DataFile.selectplayerCar));
        Assert.Equal(1, saved.Get(DataFile.UnlockedCar + 1));
        Assert.Equal(1, saved.Get(DataFile.UpgradeSpeed + 1));
        Assert.Equal(1, saved.Get(DataFile.RacingFaceselect));
        Assert.Equal(1, saved.Get(DataFile.Face1));
        Assert.Equal(coins, saved.Get(DataFile.GoldCoin));
    }

    /// <summary>
    /// Covers the whole circle from menu to race and back. The reward is read from the store and
    /// only required to exceed the starting 250, so the test does not depend on the exact payout.
    /// </summary>
    [Fact]
    public void AfterAWonTimeRaceTheMenuShowsTheRewardsStarsAndTheNextLevel()
    {
        OpenMenu();
        Click("Play Button");
        Click("Mode 2 Button");
        Click("Face2 Level 1");
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.buildIndex == GameScenes.Race, 5f));
        host.RunSeconds(1f);

        // Reaching the distance with the clock still full is a first place.
        GameManager.instance.Winning();
        int coins = Stored(DataFile.GoldCoin);
        Assert.True(coins > 250, "the race paid nothing");
        // The key joins the face and the level number, so this is face 2, level 1.
        Assert.Equal(3, Stored("StarFace21"));
        EngineObject.FindObjectOfType<TimeManager>(true).QuitButton();
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.buildIndex == GameScenes.Menu, 5f));
        host.Frame(1f / 60f);

        Assert.Equal(coins.ToString(), Label("Coin Text").text);
        Assert.Equal("LVL. " + Stored(DataFile.Playerlevel), Label("Level Text").text);
        Assert.Equal("XP. " + Stored(DataFile.exprience), Label("Xp Text").text);
        Assert.Equal("3 / 189", Label("Total Stars Text").text);
        Assert.Equal("3 / 33", UnlockSystem.instance.textface2star.text);
        // The button list counts from zero: index 1 is level 2, which the win must open, and index
        // 2 is level 3, which must stay closed.
        Assert.True(UnlockSystem.instance.Face2Button[1].interactable, "level 2 did not open");
        Assert.False(UnlockSystem.instance.Face2Button[2].interactable);

        Click("Play Button");
        Click("Mode 2 Button");
        Assert.True(GameObject.Find("Face2 Level 1 Star 3") != null);
        Assert.True(GameObject.Find("Face2 Level 2 Lock") == null);
    }

    [Fact]
    public void TheMenuReadsRaceResultsWhenItStartsAgain()
    {
        OpenMenu();
        // As the race results would leave things after winning level 1 with three stars.
        Store((DataFile.GoldCoin, 350), (DataFile.exprience, 70), (DataFile.Unlockedface1, 1), ("StarFace11", 3));
        // The values were stored while the menu was already open, so the scene is loaded again to
        // make it read them.
        host.LoadScene(GameScenes.Menu);
        host.Frame(1f / 60f);

        Assert.Equal("350", Label("Coin Text").text);
        // The stored 70 points appear as level 1 with 20 left over, so the first level uses up 50
        // of them.
        Assert.Equal("LVL. 1", Label("Level Text").text);
        Assert.Equal("XP. 20", Label("Xp Text").text);
        Assert.Equal("3 / 189", Label("Total Stars Text").text);
        Assert.True(UnlockSystem.instance.Face1Button[1].interactable);
        Assert.False(UnlockSystem.instance.Face1Button[2].interactable);
    }

    /// <summary>
    /// With 250 coins both upgrades can be paid, so their prices share one colour. With 60 coins
    /// the price of 50 is still covered but 110 is not, and the colours must part after the next
    /// frame.
    /// </summary>
    [Fact]
    public void PricesTheCoinsDoNotCoverStandOut()
    {
        OpenMenu(); // 250 coins
        Click("Garage Button");
        Click("Upgrade Car Button");
        var speed = Label("SPEED Price");   // 50
        var brake = Label("BRAKE Price");   // 110
        Assert.Equal(speed.color, brake.color);
        Store((DataFile.GoldCoin, 60));
        host.Frame(1f / 60f);
        Assert.NotEqual(speed.color, brake.color);

        Click("Upgrade Panel Back");
        Click("Next Car Button");
        var price = Label("Car Price");
        var tooDear = price.color;
        // Brings the balance from 60 to exactly the car's price, so this also checks that a price
        // just covered no longer stands out.
        PlayerCalculation.instance.AddCoin(MenuSceneBuilder.CarPrices[1] - 60);
        host.Frame(1f / 60f);
        Assert.NotEqual(tooDear, price.color);
    }

    /// <summary>
    /// The coins are compared after the question opens, after NO and after YES, since only YES may
    /// take the price. The text says car 2 for index 1, as players count from one.
    /// </summary>
    [Fact]
    public void BuyingACarAsksFirstAndNoLeavesItUnbought()
    {
        OpenMenu();
        PlayerCalculation.instance.AddCoin(2000);
        Click("Garage Button");
        Click("Next Car Button");
        Click("Buy Car Button");
        Assert.Equal($"Buy car 2 for {MenuSceneBuilder.CarPrices[1]} coins?", Label("Question").text);
        Assert.Equal("2250", Label("Coin Text").text);
        Click("Buy Car No");
        Assert.Null(GameObject.Find("Buy Car Question"));
        Assert.False(GarageSystem.IsOwned(1));
        Assert.Equal("2250", Label("Coin Text").text);

        Click("Buy Car Button");
        Click("Buy Car Yes");
        Assert.True(GarageSystem.IsOwned(1));
        Assert.Equal((2250 - MenuSceneBuilder.CarPrices[1]).ToString(), Label("Coin Text").text);
        Assert.Null(GameObject.Find("Buy Car Question"));
    }

    /// <summary>
    /// The balance of 5250 is checked at the end because a purchase of either car would lower it.
    /// Both the car asked about and the one paged to must remain unbought.
    /// </summary>
    [Fact]
    public void PagingToAnotherCarWhileAskedClosesTheQuestionAndBuysNothing()
    {
        OpenMenu();
        PlayerCalculation.instance.AddCoin(5000);
        Click("Garage Button");
        Click("Next Car Button");
        Click("Buy Car Button");
        Assert.Equal($"Buy car 2 for {MenuSceneBuilder.CarPrices[1]} coins?", Label("Question").text);
        // The shade keeps the arrows out of reach; should the garage page anyway, the question closes.
        Click("Next Car Button");
        Assert.Null(GameObject.Find("Buy Car Question"));
        Assert.False(GarageSystem.IsOwned(1) || GarageSystem.IsOwned(2), "a car was bought without its question");
        Assert.Equal("5250", Label("Coin Text").text);
    }

    /// <summary>
    /// The amount added makes the balance exactly the price plus the spare value, whatever the
    /// price is. With -1 the note must report one coin missing, and after OK and one more coin the
    /// run joins the other case. Both then buy the car and end on 0 coins.
    /// </summary>
    [Theory]
    [InlineData(-1)] // one coin short: no question, the shortfall and an OK
    [InlineData(0)]  // exactly the price: the question, and YES buys
    public void BuyingWithTooFewCoinsSaysWhatIsMissingAndOffersNoYes(int spare)
    {
        OpenMenu();
        int price = MenuSceneBuilder.CarPrices[1];
        PlayerCalculation.instance.AddCoin(price + spare - 250);
        Click("Garage Button");
        Click("Next Car Button");
        Click("Buy Car Button");
        if (spare < 0)
        {
            Assert.Equal($"Car 2 costs {price} coins.\nYou have {price - 1}: 1 more needed.", Label("Question").text);
            Assert.Null(GameObject.Find("Buy Car Yes"));
            Click("Buy Car OK");
            Assert.Null(GameObject.Find("Buy Car Question"));
            Assert.False(GarageSystem.IsOwned(1));
            Assert.Equal((price - 1).ToString(), Label("Coin Text").text);

            // Coins earned since: the next press asks again.
            PlayerCalculation.instance.AddCoin(1);
            Click("Buy Car Button");
        }
        Assert.Equal($"Buy car 2 for {price} coins?", Label("Question").text);
        // The note and the question share one object name, so the missing OK button is what shows
        // that this is the question.
        Assert.Null(GameObject.Find("Buy Car OK"));
        Click("Buy Car Yes");
        Assert.True(GarageSystem.IsOwned(1));
        Assert.Equal("0", Label("Coin Text").text);
    }

    /// <summary>
    /// Makes one purchase and two settings changes, then relaunches. The balance, the car, the
    /// silent music and the highlighted steering control must all come back from what was saved.
    /// </summary>
    [Fact]
    public void PurchasesAndSettingsSurviveARestart()
    {
        OpenMenu();
        PlayerCalculation.instance.AddCoin(1000);
        Click("Garage Button");
        Click("Next Car Button");
        Click("Buy Car Button");
        Click("Buy Car Yes");
        menu.musicButton();
        menu.ControllingGame(2);
        Relaunch();

        Assert.Equal((1250 - MenuSceneBuilder.CarPrices[1]).ToString(), Label("Coin Text").text);
        Assert.True(GarageSystem.IsOwned(1));
        Assert.False(menu.Music.gameObject.activeSelf);
        Assert.Equal(menu.Colorselection, menu.ButtonSterringControl.color);
    }

    /// <summary>
    /// The first texture is kept from before any paging, so it can be matched with the paint of car
    /// 0 later. The renderer stays the same object, and only its material's texture changes with
    /// the car on show.
    /// </summary>
    [Fact]
    public void TheShowCarTurnsAndWearsThePaintOnShow()
    {
        OpenMenu();
        var car = GameObject.Find("Show Car");
        var body = car.GetComponentInChildren<MeshRenderer>();
        var paint0 = body.material.mainTexture;
        float yaw0 = car.transform.eulerAngles.Y;
        host.RunSeconds(1f);
        Assert.NotEqual(yaw0, car.transform.eulerAngles.Y);

        Click("Garage Button");
        Click("Next Car Button");
        Assert.Same(CarPaintTextures.Get(0), paint0);
        Assert.Same(CarPaintTextures.Get(1), body.material.mainTexture);
    }
}

/// <summary>
/// Opens one panel per row, lets it settle and then counts the bytes allocated by this thread over
/// many frames. Main Panel has no branch in the switch because the menu already opens there.
/// </summary>
public class MenuFrameCostTests : MenuScene
{
    [Theory]
    [InlineData("Main Panel")]
    [InlineData("Garage Panel")]
    [InlineData("Race Panel")]
    [InlineData("Upgrade Panel")]
    public void SteadyMenuFramesAllocateNothing(string panel)
    {
        OpenMenu();
        switch (panel)
        {
            case "Garage Panel": Click("Garage Button"); break;
            case "Race Panel": Click("Play Button"); Click("Mode 1 Button"); break;
            case "Upgrade Panel": Click("Garage Button"); Click("Upgrade Car Button"); break;
        }
        // These frames take up the one-time allocations that follow opening a panel, so that only
        // the steady cost is measured.
        host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        // Whole-number division drops the remainder, so a total of 299 bytes over the 300 frames
        // still gives 0, while one byte in each frame gives 1 and fails.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        Assert.Equal(0, perFrame);
    }
}
