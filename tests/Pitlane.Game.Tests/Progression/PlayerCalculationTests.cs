/*
 * Checks the coin balance and the conversion of experience into levels, including the largest
 * values an int can hold. The tests put a starting state in the store, and NewWallet then starts a
 * PlayerCalculation, which applies the first-launch grant and any level-ups before the assertions
 * run. Most of them set firstaccess to 1, which keeps the 250-coin grant out of their sums. Two
 * tests open a store backed by a real file, because they examine the backup copy and the number of
 * writes.
 */
namespace Pitlane.Game.Tests.Progression;

using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;

public class PlayerCalculationTests : ProgressionScene
{
    [Fact]
    public void FirstLaunchGrants250CoinsAndLowQualityOnce()
    {
        // Starting from level 3 makes the later reading of 0 proof that the first launch changed
        // the quality.
        QualitySettings.SetQualityLevel(3);
        var wallet = NewWallet();

        Assert.Equal(1, Stored("firstaccess"));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(250, Stored(DataFile.GoldCoin));
        Assert.Equal("250", wallet.CoinText.text);
        Assert.Equal("XP. 0", wallet.PlayerXp.text);
        Assert.Equal("LVL. 0", wallet.Playerlevel.text);

        // The flag is now stored, so a second start must neither grant coins again nor override a
        // quality chosen since. The static instance moves on to the newest wallet.
        QualitySettings.SetQualityLevel(2);
        var second = NewWallet();
        Assert.Equal(250, Stored(DataFile.GoldCoin));
        Assert.Equal("250", second.CoinText.text);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Same(second, PlayerCalculation.instance);
    }

    /// <summary>
    /// Leaving level L costs 100 x L + 50 experience, and having exactly that amount is enough.
    /// From level 0, 400 pays 50 and 150 and leaves 200, short of the 250 level 2 asks; 800 pays 50
    /// + 150 + 250 + 350 and leaves nothing.
    /// </summary>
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
        // The value goes straight into the store, past the wallet, so only a fresh read inside
        // AddCoin can turn these 60 points into level 1.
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
        // The marker text shows whether the label was written: a refused purchase must leave it
        // alone, not just rewrite the same balance.
        wallet.CoinText.text = "untouched";

        Assert.Equal(spent, wallet.DeducationCoin(price));
        Assert.Equal(left, Stored(DataFile.GoldCoin));
        Assert.Equal(spent ? left.ToString() : "untouched", wallet.CoinText.text);
    }

    [Fact]
    public void SecondLevelUpRoutineUsesItsOwnThresholdAndLeavesLabels()
    {
        // This routine charges 50 x L + 50, which is 150 at level 2, so 180 points buy level 3 and
        // leave 30. The menu start charges 250 there and so changes nothing first.
        Store(("firstaccess", 1), (DataFile.Playerlevel, 2), (DataFile.exprience, 180));
        var wallet = NewWallet();
        Assert.Equal(2, Stored(DataFile.Playerlevel)); // the level rule needs 250 here

        wallet.XpCountUpdating();
        Assert.Equal(3, Stored(DataFile.Playerlevel));
        Assert.Equal(30, Stored(DataFile.exprience));
        // The label still shows the level from the menu start, because this routine updates the
        // store only.
        Assert.Equal("LVL. 2", wallet.Playerlevel.text);
    }

    [Theory]
    // Values a damaged store could hold: 100 x level overflows an int here.
    [InlineData(30_000_000, 2_000_000_000, 30_000_001)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void HugeStoredValuesDoNotWrapIntoEndlessLevelUps(int level, int xp, int levelAfterSecondRoutine)
    {
        // At level 30,000,000 the level rule asks 3,000,000,050, more than an int holds; wrapped
        // to a negative price it would always be affordable. The second routine asks
        // 1,500,000,050, which 2,000,000,000 covers once, hence one level more. At int.MaxValue
        // both prices are out of reach and nothing moves.
        Store(("firstaccess", 1), (DataFile.Playerlevel, level), (DataFile.exprience, xp));
        var wallet = NewWallet();
        Assert.Equal(level, Stored(DataFile.Playerlevel));
        Assert.Equal(xp, Stored(DataFile.exprience));

        wallet.XpCountUpdating();
        Assert.Equal(levelAfterSecondRoutine, Stored(DataFile.Playerlevel));
        Assert.InRange(Stored(DataFile.exprience), 0, xp);
    }

    // A damaged save is replaced by the copy kept before the last write: that copy must never hold
    // the experience a level-up spent without the level it bought (50 XP were lost that way).
    [Fact]
    public void ABackupTakenAfterALevelUpKeepsExperienceAndLevelTogether()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pitlane-levels-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // A file is needed here because the in-memory store has no backup to fall back on.
            var store = new IntStore(Path.Combine(folder, IntStore.FileName));
            PlayerPrefs.Open(store);
            Store(("firstaccess", 1), (DataFile.exprience, 115));
            NewWallet();
            // The 115 points pay 50 for level 1, and the remaining 65 are short of the next price
            // of 150.
            Assert.Equal((1, 65), (Stored(DataFile.Playerlevel), Stored(DataFile.exprience)));

            // Ruining the main file forces the next open to use the backup, so the values read
            // afterwards are those of the copy.
            File.WriteAllText(store.path, "garbage");
            PlayerPrefs.Open(new IntStore(store.path));
            var restored = NewWallet();

            Assert.Equal((1, 65), (Stored(DataFile.Playerlevel), Stored(DataFile.exprience)));
            Assert.Equal("XP. 65", restored.PlayerXp.text);
        }
        finally
        {
            // The preferences are static, so they are detached from this store before its folder
            // is deleted and before another test uses them.
            PlayerPrefs.Open(null);
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    // Long play (or an edited store) at the top of the range: 6553 levels by the level rule and
    // 9267 by the second routine, worked out in memory and written at once.
    [Theory]
    [InlineData(false, 6553, 393_197)]
    [InlineData(true, 9267, 319_747)]
    public void MaximumExperienceBecomesLevelsQuicklyWithOneWrite(bool secondRoutine, int expectedLevel, int expectedXp)
    {
        string folder = Path.Combine(Path.GetTempPath(), "pitlane-levels-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var store = new IntStore(Path.Combine(folder, IntStore.FileName));
            PlayerPrefs.Open(store);
            Store(("firstaccess", 1));
            // The second routine is timed on its own, after a menu start with nothing to level.
            var wallet = secondRoutine ? NewWallet() : null;
            // Under the level rule n levels from 0 cost 50 x n x n, so 6553 levels take
            // 2,147,090,450 and leave 393,197. The second routine's n levels cost 25 x n x (n +
            // 1), so 9267 levels take 2,147,163,900 and leave 319,747.
            Store((DataFile.exprience, int.MaxValue));
            // Setting up the store has already caused saves, so only the difference from this
            // point belongs to the level-up.
            int before = store.saves;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            if (secondRoutine) wallet.XpCountUpdating();
            else wallet = NewWallet();
            clock.Stop();

            Assert.Equal(1, store.saves - before);
            Assert.True(clock.Elapsed.TotalSeconds < 1, $"took {clock.Elapsed.TotalSeconds:F2} s");
            Assert.Equal(expectedLevel, Stored(DataFile.Playerlevel));
            Assert.Equal(expectedXp, Stored(DataFile.exprience));
            // A new store on the same path reads the level back from disk, showing that the one
            // write held the final result.
            Assert.Equal(expectedLevel, new IntStore(store.path).Get(DataFile.Playerlevel));
            if (!secondRoutine) Assert.Equal("LVL. 6553", wallet.Playerlevel.text);
        }
        finally
        {
            PlayerPrefs.Open(null);
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(0, int.MaxValue - 100)]   // first start: the 250-coin grant
    [InlineData(1, int.MaxValue - 50)]    // a rewarded video's 100 coins
    [InlineData(1, int.MaxValue)]
    public void CoinAdditionsStopAtTheLargestBalance(int firstaccess, int balance)
    {
        // In the first case the 250-coin grant alone passes the limit, since only 100 are free. In
        // the second, 50 are free and 100 are added. The last starts full, and each must end at
        // int.MaxValue instead of wrapping negative.
        Store(("firstaccess", firstaccess), (DataFile.GoldCoin, balance));
        var wallet = NewWallet();
        wallet.AddCoin(100);
        Assert.Equal(int.MaxValue, Stored(DataFile.GoldCoin));
        Assert.Equal(int.MaxValue.ToString(), wallet.CoinText.text);
    }
}
