namespace Pitlane.Game.Tests.Progression;

using Pitlane.Engine.Rendering;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

public class PlayerCalculationTests : ProgressionScene
{
    [Fact]
    public void FirstLaunchGrants250CoinsAndLowQualityOnce()
    {
        QualitySettings.SetQualityLevel(3);
        var wallet = NewWallet();

        Assert.Equal(1, Stored("firstaccess"));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(250, Stored(DataFile.GoldCoin));
        Assert.Equal("250", wallet.CoinText.text);
        Assert.Equal("XP. 0", wallet.PlayerXp.text);
        Assert.Equal("LVL. 0", wallet.Playerlevel.text);

        QualitySettings.SetQualityLevel(2);
        var second = NewWallet();
        Assert.Equal(250, Stored(DataFile.GoldCoin));
        Assert.Equal("250", second.CoinText.text);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Same(second, PlayerCalculation.instance);
    }

    [Theory]
    // level, experience stored -> level, experience after the menu starts
    [InlineData(0, 49, 0, 49)]
    [InlineData(0, 50, 1, 0)]
    [InlineData(0, 400, 2, 200)]
    [InlineData(0, 800, 4, 0)]
    [InlineData(3, 349, 3, 349)]
    [InlineData(3, 350, 4, 0)]
    public void ExperienceTurnsIntoLevels(int level, int xp, int expectedLevel, int expectedXp)
    {
        Store(("firstaccess", 1), (DataFile.Playerlevel, level), (DataFile.exprience, xp));
        var wallet = NewWallet();

        Assert.Equal(expectedLevel, Stored(DataFile.Playerlevel));
        Assert.Equal(expectedXp, Stored(DataFile.exprience));
        Assert.Equal("LVL. " + expectedLevel, wallet.Playerlevel.text);
        Assert.Equal("XP. " + expectedXp, wallet.PlayerXp.text);
    }

    [Fact]
    public void CoinChangesRecomputeTheLevelFromExperienceAddedElsewhere()
    {
        Store(("firstaccess", 1));
        var wallet = NewWallet();
        Store((DataFile.exprience, 60)); // as a race result would
        wallet.AddCoin(100);
        Assert.Equal(1, Stored(DataFile.Playerlevel));
        Assert.Equal("LVL. 1", wallet.Playerlevel.text);
        Assert.Equal("100", wallet.CoinText.text);
    }

    [Theory]
    [InlineData(300, 300, true, 0)]
    [InlineData(299, 300, false, 299)]
    [InlineData(1000, 1, true, 999)]
    public void SpendingNeedsTheWholePrice(int balance, int price, bool spent, int left)
    {
        Store(("firstaccess", 1), (DataFile.GoldCoin, balance));
        var wallet = NewWallet();
        wallet.CoinText.text = "untouched";

        Assert.Equal(spent, wallet.DeducationCoin(price));
        Assert.Equal(left, Stored(DataFile.GoldCoin));
        Assert.Equal(spent ? left.ToString() : "untouched", wallet.CoinText.text);
    }

    [Fact]
    public void SecondLevelUpRoutineUsesItsOwnThresholdAndLeavesLabels()
    {
        Store(("firstaccess", 1), (DataFile.Playerlevel, 2), (DataFile.exprience, 180));
        var wallet = NewWallet();
        Assert.Equal(2, Stored(DataFile.Playerlevel)); // the level rule needs 250 here

        wallet.XpCountUpdating();
        Assert.Equal(3, Stored(DataFile.Playerlevel));
        Assert.Equal(30, Stored(DataFile.exprience));
        Assert.Equal("LVL. 2", wallet.Playerlevel.text);
    }

    [Theory]
    // Values a damaged store could hold: 100 x level overflows an int here.
    [InlineData(30_000_000, 2_000_000_000, 30_000_001)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void HugeStoredValuesDoNotWrapIntoEndlessLevelUps(int level, int xp, int levelAfterSecondRoutine)
    {
        Store(("firstaccess", 1), (DataFile.Playerlevel, level), (DataFile.exprience, xp));
        var wallet = NewWallet();
        Assert.Equal(level, Stored(DataFile.Playerlevel));
        Assert.Equal(xp, Stored(DataFile.exprience));

        wallet.XpCountUpdating();
        Assert.Equal(levelAfterSecondRoutine, Stored(DataFile.Playerlevel));
        Assert.InRange(Stored(DataFile.exprience), 0, xp);
    }
}
