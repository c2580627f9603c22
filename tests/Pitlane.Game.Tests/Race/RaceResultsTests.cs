/*
 * Drives the end of a race through GameManager on a small scene built by hand, with bare texts,
 * panels and a clock in place of the full race. Each test stores a mode and mostly a level in
 * PlayerPrefs, sets the clock or the ranking, and then calls GameOver, Winning or Lossing. It then
 * reads the results back from PlayerPrefs and from the texts and panels. Star keys are "StarFace"
 * followed by the mode and the level, so "StarFace15" is mode 1, level 5. Rewards grow with the
 * level: the expected sums are a per-place amount times the level number.
 */
namespace Pitlane.Game.Tests.Race;

using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Storage;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Race;

/// <summary>The end of a race: places, rewards, stars, unlocks, the comparison rows and the freeze.</summary>
public class RaceResultsTests : IDisposable
{
    private readonly GameHost _host;
    private readonly GameManager _gm;
    private readonly TimeManager _clock;
    private PositionGame _ranking;

    public RaceResultsTests()
    {
        _host = RaceFixture.Host();
        SceneManager.Register(9, "results", _ => { });
        _host.LoadScene(9);
        _clock = new GameObject("Clock").AddComponent<TimeManager>();
        // Switched off so that the clock does not run on its own and the times a test writes stay
        // as written.
        _clock.enabled = false;
        _gm = new GameObject("Results").AddComponent<GameManager>();
        _gm.timemanager = _clock;
        Text T(string name) => new GameObject(name).AddComponent<Text>();
        _gm.WinOrlossText = T("win");
        _gm.RewardXp = T("xp"); _gm.RewardGold = T("gold"); _gm.BonusXp = T("bxp"); _gm.BonusGold = T("bgold");
        _gm.TotalRewardXp = T("txp"); _gm.TotalRewardGold = T("tgold");
        // Stars, particles and the finishing panel start inactive while the two race panels start
        // active, so a changed state after the end can only come from the end itself.
        _gm.star1 = new GameObject("s1", null, false); _gm.star2 = new GameObject("s2", null, false); _gm.star3 = new GameObject("s3", null, false);
        _gm.particles = new GameObject("particles", null, false);
        _gm.lastposition1Parameter = new GameObject("row1");
        _gm.lastposition2Parameter = new GameObject("row2");
        _gm.Player1textfilePosition = T("p1pos"); _gm.Player1name = T("p1name"); _gm.Player1textFileTime = T("p1time"); _gm.BBPlayer1 = T("p1bb");
        _gm.Player2textfilePosition = T("p2pos"); _gm.Player2name = T("p2name"); _gm.Player2textFileTime = T("p2time"); _gm.BBPlayer2 = T("p2bb");
        _gm.FinishingPanel = new GameObject("panel", null, false);
        _gm.GameUIPanel = new GameObject("ui");
        _gm.GameControllingPanel = new GameObject("controls");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Ends a mode 1 race with the player in the given place among `ranked` cars. The frame lets
    /// the new ranking start up before its list and place are overwritten, and GameOver follows
    /// with no frame between, so the ranking cannot work out the place again. The clock reads 1:57
    /// in both its numbers and its text.
    /// </summary>
    private void RaceEndsInPlace(int level, int place, int ranked)
    {
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, 1);
        PlayerPrefs.SetInt(DataFile.Face1, level);
        _ranking = new GameObject("Ranking").AddComponent<PositionGame>();
        _host.Frame(0.02f);
        _ranking.lap.Clear();
        for (int i = 0; i < ranked; i++) _ranking.lap.Add(-i);
        _ranking.Playerpos = place;
        _clock.min = 1; _clock.sec = 57; _clock.playertime = "01 : 57 : 300";
        _gm.GameOver();
    }

    private static int Stored(string key) => PlayerPrefs.GetInt(key);

    private bool[] Stars() => new[] { _gm.star1.activeSelf, _gm.star2.activeSelf, _gm.star3.activeSelf };

    [Fact]
    public void SecondPlaceOnLevelFivePaysAndStoresTwoStarsAndTheUnlock()
    {
        RaceEndsInPlace(5, 2, 6);
        // Second place pays 72 coins and 70 experience per level, so level 5 gives 360 and 350.
        // The coins are shown split into 350 reward and 10 bonus.
        Assert.Equal(360, Stored(DataFile.GoldCoin));
        Assert.Equal(350, Stored(DataFile.exprience));
        Assert.Equal(2, Stored("StarFace15"));
        Assert.Equal(5, Stored(DataFile.Unlockedface1));
        Assert.Equal(new[] { true, true, false }, Stars());
        Assert.Equal(GameManager.WinText, _gm.WinOrlossText.text);
        // Checks two texts at once: the total must read 350, and a RewardXp left blank fails as
        // well.
        Assert.Equal("350", _gm.RewardXp.text.Length > 0 ? _gm.TotalRewardXp.text : "");
        Assert.Equal("350", _gm.RewardGold.text);
        Assert.Equal("10", _gm.BonusGold.text);
        Assert.True(_gm.FinishingPanel.activeSelf);
        Assert.False(_gm.GameUIPanel.activeSelf);
        Assert.False(_gm.GameControllingPanel.activeSelf);
        Assert.True(_gm.particles.activeSelf);
    }

    [Fact]
    public void StarsAndUnlocksNeverGoDown()
    {
        PlayerPrefs.SetInt("StarFace15", 3);
        // A win on level 5 alone would store 5 here, so the 9 that remains shows that the larger
        // value is kept.
        PlayerPrefs.SetInt(DataFile.Unlockedface1, 9);
        RaceEndsInPlace(5, 1, 6);
        Assert.Equal(3, Stored("StarFace15"));
        Assert.Equal(9, Stored(DataFile.Unlockedface1));
        // First place pays 103 coins and 115 experience per level: 5 x 103 = 515 and 5 x 115 =
        // 575.
        Assert.Equal(515, Stored(DataFile.GoldCoin));
        Assert.Equal(575, Stored(DataFile.exprience));
        Assert.Equal(new[] { true, true, true }, Stars());
    }

    [Fact]
    public void LastOfSixLosesWithTheOpponentAheadInRowOne()
    {
        RaceEndsInPlace(3, 6, 6);
        Assert.Equal(GameManager.LossText, _gm.WinOrlossText.text);
        // A loss still pays: 3 x 13 = 39 coins and 3 x 21 = 63 experience, but stores no star and
        // no unlock.
        Assert.Equal(39, Stored(DataFile.GoldCoin));
        Assert.Equal(63, Stored(DataFile.exprience));
        Assert.Equal(0, Stored("StarFace13"));
        Assert.Equal(0, Stored(DataFile.Unlockedface1));
        Assert.Equal(new[] { false, false, false }, Stars());
        // The rows show neighbouring places as a pair, here 5 and 6, with the better place on top,
        // so the player's own line is the second one.
        Assert.Equal("5", _gm.Player1textfilePosition.text);
        Assert.Contains(_gm.Player1name.text, Racersnames.RacerName);
        Assert.Equal("YOU", _gm.Player2name.text);
        Assert.Equal("6", _gm.Player2textfilePosition.text);
        Assert.Equal("01 : 57 : 300", _gm.Player2textFileTime.text);
        Assert.True(_gm.lastposition2Parameter.activeSelf);
    }

    [Fact]
    public void LastOfAnOddFieldHidesRowTwo()
    {
        // Fifth of five has nobody behind to pair with, so the player takes row one and row two is
        // switched off.
        RaceEndsInPlace(2, 5, 5);
        Assert.False(_gm.lastposition2Parameter.activeSelf);
        Assert.Equal("YOU", _gm.Player1name.text);
        Assert.Equal("5", _gm.Player1textfilePosition.text);
        Assert.StartsWith("BB", _gm.BBPlayer1.text);
    }

    [Fact]
    public void LaterEndCallsChangeNothing()
    {
        RaceEndsInPlace(4, 1, 4);
        int gold = Stored(DataFile.GoldCoin);
        string text = _gm.TotalRewardGold.text;
        // Last place would now count as a loss, so a second evaluation would show in the text as
        // well as in the coins.
        _ranking.Playerpos = 4;
        _gm.GameOver();
        _gm.Lossing();
        _gm.Winning();
        Assert.Equal(gold, Stored(DataFile.GoldCoin));
        Assert.Equal(text, _gm.TotalRewardGold.text);
        Assert.Equal(GameManager.WinText, _gm.WinOrlossText.text);
    }

    /// <summary>The place in the checkpoint modes comes from the whole time left, minutes included.</summary>
    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(0, 16, 1)]
    [InlineData(0, 15, 2)]
    [InlineData(0, 11, 2)]
    [InlineData(0, 10, 3)]
    [InlineData(0, 6, 3)]
    [InlineData(0, 5, 0)]
    public void TargetReachedRanksByTheWholeTimeLeft(int min, int sec, int place)
    {
        // Mode 2, level 3. With 1:03 left, the seconds alone would mean a loss, but the whole 63
        // seconds give first place. The other cases sit on the borders: 16 or more is first, 11 to
        // 15 second, 6 to 10 third, and 5 or less no place.
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, 2);
        PlayerPrefs.SetInt(DataFile.Face2, 3);
        _clock.min = min;
        _clock.sec = sec;
        _gm.Winning();
        Assert.Equal(place, _gm.playerPlace);
        Assert.Equal(place == 0 ? GameManager.LossText : GameManager.WinText, _gm.WinOrlossText.text);
        // Both tables are indexed by place, with the loss at index 0, and hold the amount for one
        // level. Second place on level 3 therefore pays 3 x 72 = 216 coins.
        int[] gold = { 13, 103, 72, 51 };
        int[] xp = { 15, 115, 70, 55 };
        Assert.Equal(gold[place] * 3, Stored(DataFile.GoldCoin));
        Assert.Equal(xp[place] * 3, Stored(DataFile.exprience));
        // First, second and third earn 3, 2 and 1 stars.
        Assert.Equal(place == 0 ? 0 : 4 - place, Stored("StarFace23"));
        Assert.Equal(place == 0 ? 0 : 3, Stored(DataFile.Unlockedface2));
        // There is no field of ranked cars to compare with in this mode, so both rows go.
        Assert.False(_gm.lastposition1Parameter.activeSelf);
        Assert.False(_gm.lastposition2Parameter.activeSelf);
    }

    [Fact]
    public void CheckpointRaceWithTwelveSecondsLeftIsSecond()
    {
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, 3);
        PlayerPrefs.SetInt(DataFile.Face3, 4);
        // One star is already stored. Twelve seconds fall in the band for second place, whose two
        // stars must replace it.
        PlayerPrefs.SetInt("StarFace34", 1);
        _clock.sec = 12;
        _gm.Winning();
        Assert.Equal(2, Stored("StarFace34"));
        Assert.Equal(4, Stored(DataFile.Unlockedface3));
    }

    [Fact]
    public void ClockRunningOutOnLevelTwoPaysTheLossRewards()
    {
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, 4);
        PlayerPrefs.SetInt(DataFile.Face4, 2);
        _clock.sec = 40; // what is left on the clock does not matter once it has run out
        _gm.Lossing();
        // Level 2 doubles the loss amounts: 2 x 13 = 26 coins and 2 x 15 = 30 experience.
        Assert.Equal(26, Stored(DataFile.GoldCoin));
        Assert.Equal(30, Stored(DataFile.exprience));
        Assert.Equal(0, Stored("StarFace42"));
        Assert.Equal(GameManager.LossText, _gm.WinOrlossText.text);
    }

    /// <summary>
    /// The offset carries across the minute both ways: 1:57 plus 5 is 122 seconds, so 2:02, and
    /// 2:03 less 5 is 118 seconds, so 1:58. Minutes and seconds are written without leading zeros.
    /// </summary>
    [Theory]
    [InlineData(1, 57, 5, "2 : 2 : ")]
    [InlineData(2, 3, -5, "1 : 58 : ")]
    [InlineData(0, 30, 4, "0 : 34 : ")]
    public void OpponentTimeIsTheEndTimeMovedBySeconds(int min, int sec, int offset, string prefix)
    {
        _clock.min = min;
        _clock.sec = sec;
        // Mode 1 without a ranking: the end copies the clock and draws no comparison of its own.
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, 1);
        _gm.Lossing();
        string time = _gm.Enemytime(offset);
        Assert.StartsWith(prefix, time);
        int ms = int.Parse(time.Substring(prefix.Length));
        Assert.InRange(ms, 100, 999);
    }

    [Fact]
    public void GameFreezesFifteenSecondsAfterTheEndAndPauseDelaysIt()
    {
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, 2);
        _gm.Lossing();
        _host.RunSeconds(10f);
        // The 20 seconds at scale 0 must not count: 10 + 4.9 leaves the game running and 0.2 more
        // passes 15. Were they counted, the freeze would fall inside the pause, be undone by the
        // next line, and be missing at the end.
        Time.timeScale = 0f;
        _host.RunSeconds(20f);
        Time.timeScale = 1f;
        _host.RunSeconds(4.9f);
        Assert.Equal(1f, Time.timeScale);
        _host.RunSeconds(0.2f);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void RacerNamesArePaddedAsTheRowsExpect()
    {
        var names = Racersnames.RacerName;
        Assert.Equal(" Liam", names[0]);
        Assert.Equal("Benjamin", names[5]);
        Assert.Equal("Mason     ", names[6]);
        Assert.Equal("Christophe", names[37]);
        Assert.Equal("Maxwell   ", names[132]);
        // From index 6 on, each name fills exactly ten characters, with trailing spaces where it
        // is shorter. The first six are outside this rule.
        for (int i = 6; i < names.Count; i++) Assert.Equal(10, names[i].Length);
    }

    // Only a damaged store holds these: a balance near the top, a level far outside the lists.
    [Theory]
    [InlineData(5, int.MaxValue - 100, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 0, int.MaxValue, int.MaxValue)]
    [InlineData(-3, 500, 500, 500)]
    [InlineData(int.MinValue, 500, 500, 500)]
    public void RewardsNeverWrapRoundOrTakeAway(int level, int stored, int coinsAfter, int experienceAfter)
    {
        // Both balances start from the same value. Level 5 adds 515 coins to a balance 100 below
        // the limit, which must stop at int.MaxValue. A negative level must add nothing: -3 x 103
        // would otherwise take 309 coins away.
        PlayerPrefs.SetInt(DataFile.GoldCoin, stored);
        PlayerPrefs.SetInt(DataFile.exprience, stored);
        RaceEndsInPlace(level, 1, 6);
        Assert.Equal(coinsAfter, Stored(DataFile.GoldCoin));
        Assert.Equal(experienceAfter, Stored(DataFile.exprience));
        // A minus sign here would mean that a negative or wrapped sum reached the screen, even
        // with the stored balance in order.
        Assert.DoesNotContain("-", _gm.TotalRewardGold.text);
    }
}
