/*
 * Builds a garage by hand, without the menu scene, and checks browsing, buying, upgrading and
 * choosing against the stored progress and the widgets. A test first stores car ownership and
 * upgrade levels, then calls NewGarage with the coins, moves to a car and calls the garage's
 * button methods. Keys are a prefix with the car number appended, so each car keeps its own
 * levels. Key, Parts and Buy turn an attribute word into its key, its widgets and its purchase,
 * which lets one theory cover the four upgrades.
 */
namespace Pitlane.Game.Tests.Progression;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;

public class GarageSystemTests : ProgressionScene
{
    /// <summary>
    /// Taken from the menu's own list, so the buying tests follow a change of car prices; the
    /// upgrade prices below are fixed numbers and do not.
    /// </summary>
    private static readonly int[] Prices = MenuSceneBuilder.CarPrices;

    /// <summary>
    /// Keeps the renderer and paints beside the system, so a test can check which texture the car
    /// wears.
    /// </summary>
    private sealed class Garage
    {
        public GarageSystem system;
        public MeshRenderer body;
        public List<Texture2D> paints;
    }

    /// <summary>
    /// Coins are stored before the wallet is made, and ownership or levels must be stored by the
    /// caller before this method runs. The coins given here replace any GoldCoin value stored
    /// earlier.
    /// </summary>
    private Garage NewGarage(int coins)
    {
        Store(("firstaccess", 1), (DataFile.GoldCoin, coins));
        NewWallet();
        // Created inactive so that the component does not start before its fields are filled in;
        // SetActive below wakes it once they are.
        var go = new GameObject("garage", null, false);
        var g = go.AddComponent<GarageSystem>();
        var car = new GameObject("car");
        var body = new GameObject("body", car.transform);
        body.AddComponent<MeshFilter>();
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Color.white);
        g.Cars = car;
        // A copy, because one test removes prices from the list and must not change the shared
        // one.
        g.carPrice = new List<int>(Prices);
        var paints = new List<Texture2D>();
        // One separate texture per car, 0 to 10, so a reference comparison can tell which paint
        // was applied.
        for (int i = 0; i < 11; i++) paints.Add(new Texture2D(2, 2) { name = "paint " + i });
        g.cartexture = paints;
        g.UnlockedButton = new GameObject("buy");
        g.CarUpgradeButton = new GameObject("owned");
        g.PriceText = NewLabel("price");
        g.UpgradeSpeedButton = new GameObject("speed+");
        g.UpgradeAccButton = new GameObject("acc+");
        g.UpgradeBrakeButton = new GameObject("brake+");
        g.UpgradeControllingButton = new GameObject("control+");
        g.Speedslider = Bar();
        g.AccSlider = Bar();
        g.BrakeSlider = Bar();
        g.ControlSlider = Bar();
        g.Speedpricetext = NewLabel("speed price");
        g.AccPricetext = NewLabel("acc price");
        g.BrakePriceText = NewLabel("brake price");
        g.ControlPriceText = NewLabel("control price");
        go.SetActive(true);
        host.Frame(1f / 60f);
        return new Garage { system = g, body = renderer, paints = paints };
    }

    private static Slider Bar()
    {
        var s = new GameObject("bar").AddComponent<Slider>();
        // Far above the bar values expected here, which go up to 75, so the slider's own limit
        // does not alter them.
        s.maxValue = 1000;
        return s;
    }

    /// <summary>
    /// Steps forward, wrapping after car 10, until the number matches. The car must be from 0 to
    /// 10, or the loop would not end.
    /// </summary>
    private static void ShowCarNumber(GarageSystem g, int car)
    {
        while (g.carOnShow != car) g.NextCar();
    }

    [Fact]
    public void OpensOnCarZeroOwnedAndShowsPricesOfCarsForSale()
    {
        // Car 4 is stored as the racing car to show that the garage opens on car 0 regardless.
        Store((DataFile.selectplayerCar, 4));
        var garage = NewGarage(0);
        var g = garage.system;

        Assert.Equal(0, g.carOnShow);
        Assert.False(g.UnlockedButton.activeSelf);
        Assert.False(g.PriceText.gameObject.activeSelf);
        Assert.True(g.CarUpgradeButton.activeSelf);
        Assert.Same(garage.paints[0], garage.body.material.mainTexture);

        g.NextCar();
        Assert.True(g.UnlockedButton.activeSelf);
        Assert.True(g.PriceText.gameObject.activeSelf);
        Assert.False(g.CarUpgradeButton.activeSelf);
        Assert.Equal(Prices[1].ToString(), g.PriceText.text);
        Assert.Same(garage.paints[1], garage.body.material.mainTexture);

        Assert.Equal(11, Prices.Length);
        // Each car must cost strictly more than the one before; equal prices fail too.
        for (int i = 2; i < Prices.Length; i++) Assert.True(Prices[i] > Prices[i - 1], $"car {i} costs no more than car {i - 1}");
    }

    [Fact]
    public void BrowsingWrapsAroundBothEnds()
    {
        var g = NewGarage(0).system;
        g.PreviousCar();
        Assert.Equal(10, g.carOnShow);
        g.NextCar();
        Assert.Equal(0, g.carOnShow);
    }

    /// <summary>
    /// With spare 0 the purse holds exactly the price and ends at 0. With -1 it is one coin short,
    /// so nothing is stored and no coin is taken.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void BuyingACarNeedsItsWholePrice(int spare, bool bought)
    {
        var g = NewGarage(Prices[4] + spare).system;
        ShowCarNumber(g, 4);
        g.CarUnlockButton();

        // An owned car is stored as its own number, here 4, and not as 1.
        Assert.Equal(bought ? 4 : 0, Stored(DataFile.UnlockedCar + 4));
        Assert.Equal(bought, GarageSystem.IsOwned(4));
        Assert.Equal(bought ? 0 : Prices[4] - 1, Stored(DataFile.GoldCoin));
        Assert.Equal(!bought, g.UnlockedButton.activeSelf);
        Assert.Equal(bought, g.CarUpgradeButton.activeSelf);
    }

    /// <summary>
    /// The price is for the step after the stored level, while the bar shows the stored level
    /// itself. For speed on car 3, going from level 0 to 1 moves the price from 95 to 145 and the
    /// bar from 25 to 35.
    /// </summary>
    public static TheoryData<string, int, int, int, int> PriceCases => new()
    {
        // attribute, car, stored level, price of the next level, bar value
        { "speed", 3, 0, 95, 25 },
        { "speed", 3, 1, 145, 35 },
        { "acc", 0, 0, 100, 8 },
        { "acc", 7, 4, 370, 75 },
        { "brake", 0, 10, 610, 55 },
        { "brake", 2, 3, 270, 30 },
        { "control", 10, 5, 400, 75 },
        { "control", 1, 0, 60, 15 },
    };

    [Theory]
    [MemberData(nameof(PriceCases))]
    public void PricesAndBarsFollowCarAndLevel(string attribute, int car, int level, int price, int bar)
    {
        string key = Key(attribute) + car;
        // Only the level is stored, not ownership, so prices and bars must be filled in even for a
        // car that is still for sale.
        Store((key, level));
        var g = NewGarage(0).system;
        ShowCarNumber(g, car);
        var (priceLabel, slider, _) = Parts(g, attribute);
        Assert.Equal(price.ToString(), priceLabel.text);
        Assert.Equal(bar, slider.value);
    }

    [Fact]
    public void SpeedUpgradeOnCarThreeRaisesLevelPriceAndBar()
    {
        Store((DataFile.UnlockedCar + 3, 3));
        // 95 is exactly the first speed price of car 3, so the purchase succeeds and leaves 0
        // coins.
        var g = NewGarage(95).system;
        ShowCarNumber(g, 3);
        g.UpgradeSpeed();
        Assert.Equal(1, Stored(DataFile.UpgradeSpeed + 3));
        Assert.Equal("145", g.Speedpricetext.text);
        Assert.Equal(35, g.Speedslider.value);
        Assert.Equal(0, Stored(DataFile.GoldCoin));
    }

    [Theory]
    [InlineData("speed")]
    [InlineData("acc")]
    [InlineData("brake")]
    [InlineData("control")]
    public void EachAttributeCapsAtLevelEleven(string attribute)
    {
        // Appends the digit 0 to the key as text, which selects car 0.
        string key = Key(attribute) + 0;
        // Level 10 still offers one more step. Buying it reaches 11, where the button and its
        // price must both disappear.
        Store((key, 10));
        var g = NewGarage(10_000).system;
        var (price, _, button) = Parts(g, attribute);
        Assert.True(button.activeSelf);
        Assert.True(price.gameObject.activeSelf);

        Buy(g, attribute);
        Assert.Equal(11, Stored(key));
        Assert.False(button.activeSelf);
        Assert.False(price.gameObject.activeSelf);
    }

    [Fact]
    public void BrakeAtLevelTenCostsSixHundredTenAndEndsFull()
    {
        Store((DataFile.Upgradebrake + 0, 10));
        var g = NewGarage(610).system;
        Assert.Equal("610", g.BrakePriceText.text);
        g.UpgradeBrake();
        // One level up from the 55 listed for level 10 in PriceCases, and the value at the cap.
        Assert.Equal(60, g.BrakeSlider.value);
        Assert.Equal(0, Stored(DataFile.GoldCoin));
    }

    /// <summary>
    /// 100 coins buy the first step and the label moves on to 150. With 99 the level, the coins and
    /// the label all stay as they were.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 0)]
    [InlineData(99, 0, 99)]
    public void UpgradeNeedsTheWholePrice(int coins, int level, int left)
    {
        var g = NewGarage(coins).system;
        g.UpgradeAcc();
        Assert.Equal(level, Stored(DataFile.upgradeAcc + 0));
        Assert.Equal(left, Stored(DataFile.GoldCoin));
        Assert.Equal(level == 1 ? "150" : "100", g.AccPricetext.text);
    }

    // Levels only an edited store holds: none pays the player for an upgrade.
    [Theory]
    [InlineData(-5, 1, 900)]                        // counts as level 0: costs 100
    [InlineData(int.MinValue, 1, 900)]
    [InlineData(50_000_000, 50_000_000, 1000)]      // its price is past any balance
    [InlineData(int.MaxValue, int.MaxValue, 1000)]
    public void StoredLevelsOutsideTheGarageNeverMakeAnUpgradePay(int stored, int levelAfter, int coinsAfter)
    {
        // A stored -5 is treated as 0, so 100 coins are taken and level 1 is written, not -4. At
        // 50 coins a level, 50,000,000 levels come to 2,500,000,000, more than an int can hold; a
        // wrapped, negative price would add coins, so the upgrade must be refused and the stored
        // level left alone.
        Store((DataFile.upgradeAcc + 0, stored));
        var g = NewGarage(1000).system;
        g.UpgradeAcc();
        Assert.Equal(levelAfter, Stored(DataFile.upgradeAcc + 0));
        Assert.Equal(coinsAfter, Stored(DataFile.GoldCoin));
    }

    [Fact]
    public void ACarWithoutAPriceIsNotGivenAway()
    {
        var g = NewGarage(1_000_000).system;
        // Prices remain for cars 0 to 4 only, so car 7 has none. The purse holds a million coins,
        // so lack of money cannot be the reason for the refusal.
        g.carPrice.RemoveRange(5, 6);
        ShowCarNumber(g, 7);
        g.CarUnlockButton();
        Assert.False(GarageSystem.IsOwned(7));
        Assert.Equal(1_000_000, Stored(DataFile.GoldCoin));
        Assert.Contains("No price is set for car 7", log.Errors);
    }

    [Fact]
    public void ChoosingStoresTheCarOnShow()
    {
        Store((DataFile.UnlockedCar + 2, 2));
        var g = NewGarage(0).system;
        ShowCarNumber(g, 2);
        // Browsing alone does not choose a car; this call writes the number on show as the racing
        // car.
        g.Carselection();
        Assert.Equal(2, Stored(DataFile.selectplayerCar));
    }

    /// <summary>
    /// Any word other than the first three means controlling, here and in Parts and Buy, so a
    /// misspelt attribute would test controlling without an error.
    /// </summary>
    private static string Key(string attribute) => attribute switch
    {
        "speed" => DataFile.UpgradeSpeed,
        "acc" => DataFile.upgradeAcc,
        "brake" => DataFile.Upgradebrake,
        _ => DataFile.UpgradeControlling,
    };

    /// <summary>
    /// Returns the widgets of the same attribute that Key and Buy pick for the word; the three must
    /// be changed together.
    /// </summary>
    private static (Text price, Slider bar, GameObject button) Parts(GarageSystem g, string attribute) => attribute switch
    {
        "speed" => (g.Speedpricetext, g.Speedslider, g.UpgradeSpeedButton),
        "acc" => (g.AccPricetext, g.AccSlider, g.UpgradeAccButton),
        "brake" => (g.BrakePriceText, g.BrakeSlider, g.UpgradeBrakeButton),
        _ => (g.ControlPriceText, g.ControlSlider, g.UpgradeControllingButton),
    };

    private static void Buy(GarageSystem g, string attribute)
    {
        switch (attribute)
        {
            case "speed": g.UpgradeSpeed(); break;
            case "acc": g.UpgradeAcc(); break;
            case "brake": g.UpgradeBrake(); break;
            default: g.UpgradeControlling(); break;
        }
    }
}
