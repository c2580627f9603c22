namespace Pitlane.Game.Race;

using System.Globalization;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Storage;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Progression;

/// <summary>
/// Ends the race: decides win or loss and the place, pays coins and experience, raises the level's
/// stars and the face's unlocked level, shows the results panel and freezes the game 15 s later.
/// Only the first end call acts.
/// </summary>
public sealed class GameManager : Behaviour
{
    public static GameManager instance;

    private bool hasGameover;
    private bool isloss;
    private int position;
    public TimeManager timemanager;
    private string PlayerTIME = "";
    private int EnemyMin, EnemySec;
    private int Lvl;
    private string starpath = DataFile.StarFace1;
    private string unlocklvl = DataFile.Unlockedface1;
    private int playergold, playerexp;
    private int Rewardplayergold, Rewardplayerexp;

    public GameObject FinishingPanel, GameUIPanel, GameControllingPanel;
    public Text WinOrlossText;
    public Text RewardXp, RewardGold, BonusXp, BonusGold, TotalRewardXp, TotalRewardGold;
    public GameObject star1, star2, star3;
    public GameObject particles;
    public GameObject lastposition1Parameter, lastposition2Parameter;
    public Text Player1textfilePosition, Player1name, Player1textFileTime, BBPlayer1;
    public Text Player2textfilePosition, Player2name, Player2textFileTime, BBPlayer2;

    public const string WinText = "Y OU WIN!";
    public const string LossText = "Y OU LOSS!";

    /// <summary>The race has ended.</summary>
    public bool isGameOver => hasGameover;
    public bool isLoss => isloss;
    public int playerPlace => position;

    protected override void Awake() => instance = this;

    /// <summary>The player car crossed a race-ending volume; only the race with opponents ends this way.</summary>
    public void GameOver()
    {
        var ranking = LiveRanking();
        if (ranking == null) return;
        position = ranking.Playerpos;
        int ranked = ranking.lap.Count;
        if (ranked % 2 == 1 && ranked == position && lastposition2Parameter != null) lastposition2Parameter.SetActive(false);
        var clock = FindObjectOfType<TimeManager>();
        if (clock != null) timemanager = clock;
        if (hasGameover || RaceCatalogue.StoredMode != RaceMode.Race) return;
        if (position <= RaceCatalogue.LastWinningPlace) Winning();
        else Lossing();
        DetailForplayer();
    }

    public void Winning() => End(false);

    public void Lossing() => End(true);

    private void End(bool loss)
    {
        if (hasGameover) return;
        if (loss) isloss = true;
        Log.Info(loss ? "Loss" : "Winner");
        if (timemanager != null)
        {
            PlayerTIME = timemanager.playertime;
            EnemyMin = timemanager.min;
            EnemySec = timemanager.sec;
        }
        hasGameover = true;
        Show(WinOrlossText, loss ? LossText : WinText);
        RewardForPlayer();
        CallFinishing();
        HidingParameter();
        Invoke(nameof(Holding), 15f);
    }

    public void RewardForPlayer()
    {
        var mode = RaceCatalogue.StoredMode;
        Log.Info(Number((int)mode));
        // The set-up plays any mode outside 1 to 3 as the chasing race, so its results go to that face.
        var face = RaceCatalogue.KeysOf(mode);
        Lvl = PlayerPrefs.GetInt(face.Level);
        starpath = face.Stars;
        unlocklvl = face.Unlocked;
        if (mode == RaceMode.Race)
        {
            var ranking = LiveRanking();
            if (ranking != null) position = ranking.Playerpos;
        }
        else
        {
            if (!isloss) position = PositionCreator();
            DetailForplayer();
        }
        Log.Info(string.Concat(PlayerPrefs.GetInt(unlocklvl).ToString(CultureInfo.InvariantCulture), "lvl",
            Lvl.ToString(CultureInfo.InvariantCulture), "pos", position.ToString(CultureInfo.InvariantCulture)));

        int coins = PlayerPrefs.GetInt(DataFile.GoldCoin);
        int experience = PlayerPrefs.GetInt(DataFile.exprience);
        var reward = RaceCatalogue.RewardFor(position);
        int stars = reward.Stars;
        playergold = Pay(reward.GoldPerLevel);
        Rewardplayergold = Pay(reward.BonusGoldPerLevel);
        playerexp = Pay(reward.ExperiencePerLevel);
        Rewardplayerexp = Pay(reward.BonusExperiencePerLevel);
        if (stars > 0)
        {
            string starKey = starpath + Lvl.ToString(CultureInfo.InvariantCulture);
            if (PlayerPrefs.GetInt(starKey) <= stars) PlayerPrefs.SetInt(starKey, stars);
            if (position == 1) Log.Info("Star" + PlayerPrefs.GetInt(starKey).ToString(CultureInfo.InvariantCulture));
            if (PlayerPrefs.GetInt(unlocklvl) <= Lvl) PlayerPrefs.SetInt(unlocklvl, Lvl);
        }
        if (star1 != null) star1.SetActive(stars >= 1);
        if (star2 != null) star2.SetActive(stars >= 2);
        if (star3 != null) star3.SetActive(stars >= 3);

        Show(RewardXp, Number(playerexp));
        Show(RewardGold, Number(playergold));
        Show(BonusXp, Number(Rewardplayerexp));
        Show(BonusGold, Number(Rewardplayergold));
        playerexp = StoredAmount.Sum(playerexp, Rewardplayerexp);
        playergold = StoredAmount.Sum(playergold, Rewardplayergold);
        Show(TotalRewardXp, Number(playerexp));
        Show(TotalRewardGold, Number(playergold));
        PlayerPrefs.SetInt(DataFile.GoldCoin, StoredAmount.Sum(coins, playergold));
        PlayerPrefs.SetInt(DataFile.exprience, StoredAmount.Sum(experience, playerexp));
    }

    /// <summary>
    /// A reward of <paramref name="each"/> per level number. Only a damaged store holds a level
    /// outside the lists: a negative one pays nothing (a reward never takes coins away) and a huge
    /// one stops at the largest amount rather than wrapping round.
    /// </summary>
    private int Pay(int each) => Math.Max(0, StoredAmount.Times(each, Lvl));

    /// <summary>
    /// The place earned in the clock modes from the whole time left on the clock (minutes and
    /// seconds together); 0 is a loss.
    /// </summary>
    public int PositionCreator()
    {
        int secs = timemanager != null ? timemanager.sec : 0;
        int mins = timemanager != null ? timemanager.min : 0;
        Log.Info(secs.ToString(CultureInfo.InvariantCulture) + "Finding sec");
        int place = RaceCatalogue.PlaceForSecondsLeft(mins * 60 + secs);
        Show(WinOrlossText, place > 0 ? WinText : LossText);
        if (place > 0) position = place;
        return place;
    }

    public void DetailForplayer()
    {
        if (particles != null) particles.SetActive(true);
        var names = Racersnames.RacerName;
        int a = GameRandom.Range(0, names.Count);
        if (position % 2 != 0)
        {
            Show(Player1textfilePosition, Number(position));
            Show(Player1name, "YOU");
            Show(Player1textFileTime, PlayerTIME);
            Show(BBPlayer1, "BB" + Number(GameRandom.Range(110, 210)));
            Show(Player2name, names[a]);
            Show(Player2textfilePosition, Number(position + 1));
            Show(Player2textFileTime, Enemytime(GameRandom.Range(3, 10)));
        }
        else
        {
            Show(Player1textfilePosition, Number(position - 1));
            Show(Player1name, names[a]);
            Show(Player1textFileTime, Enemytime(GameRandom.Range(-10, -3)));
            Show(BBPlayer1, "BB" + Number(GameRandom.Range(110, 210)));
            Show(Player2name, "YOU");
            Show(Player2textfilePosition, Number(position));
            Show(Player2textFileTime, PlayerTIME);
        }
        Show(BBPlayer2, "BB" + Number(GameRandom.Range(90, 110)));
    }

    /// <summary>The opponent's time: the clock at the end of the race moved by <paramref name="sec"/> seconds.</summary>
    public string Enemytime(int sec)
    {
        EnemySec += sec;
        if (EnemySec >= 60) { EnemySec -= 60; EnemyMin++; }
        else if (EnemySec < 0) { EnemySec += 60; EnemyMin--; }
        return string.Concat(Number(EnemyMin), " : ", Number(EnemySec), " : ", Number(GameRandom.Range(100, 1000)));
    }

    public void CallFinishing()
    {
        if (FinishingPanel != null) FinishingPanel.SetActive(true);
        if (GameUIPanel != null) GameUIPanel.SetActive(false);
        if (GameControllingPanel != null) GameControllingPanel.SetActive(false);
    }

    public void HidingParameter()
    {
        var mode = RaceCatalogue.StoredMode;
        Log.Info(Number((int)mode) + "GameOver designing");
        // With nothing stored (0) the comparison stays, as in the race with opponents.
        if (mode > RaceMode.Race)
        {
            if (lastposition1Parameter != null) lastposition1Parameter.SetActive(false);
            if (lastposition2Parameter != null) lastposition2Parameter.SetActive(false);
        }
    }

    public void Holding() => Time.timeScale = 0f;

    private static PositionGame LiveRanking()
    {
        var ranking = FindObjectOfType<PositionGame>();
        return ranking != null && ranking.isActiveAndEnabled ? ranking : null;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Show(Text label, string text)
    {
        if (label != null) label.text = text;
    }
}
