namespace Pitlane.Game.Progression;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Race;

/// <summary>
/// The player's wallet and rank: coins, experience inside the current level, and the level.
/// Every operation reads the store afresh and writes it back at once.
/// </summary>
public sealed class PlayerCalculation : Behaviour
{
    public static PlayerCalculation instance;

    public Text CoinText;
    public Text Playerlevel;
    public Text PlayerXp;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        FirstTimeaccess();
        UpdateCollection();
    }

    public void AddCoin(int addCoin)
    {
        int balance = PlayerPrefs.GetInt(DataFile.GoldCoin);
        PlayerPrefs.SetInt(DataFile.GoldCoin, balance + addCoin);
        UpdateCollection();
    }

    /// <summary>Spends the coins if the balance allows; a refused purchase touches nothing.</summary>
    public bool DeducationCoin(int removeCoin)
    {
        int balance = PlayerPrefs.GetInt(DataFile.GoldCoin);
        if (balance < removeCoin) return false;
        PlayerPrefs.SetInt(DataFile.GoldCoin, balance - removeCoin);
        UpdateCollection();
        return true;
    }

    /// <summary>A second level-up with a gentler threshold (50 per level); it leaves the labels alone.</summary>
    public void XpCountUpdating()
    {
        while (true)
        {
            int e = PlayerPrefs.GetInt(DataFile.exprience);
            int b = PlayerPrefs.GetInt(DataFile.Playerlevel);
            long need = 50L * b + 50;
            if (e < need || !FitsAfter(e, need, b)) return;
            PlayerPrefs.SetInt(DataFile.exprience, (int)(e - need));
            PlayerPrefs.SetInt(DataFile.Playerlevel, b + 1);
        }
    }

    private void FirstTimeaccess()
    {
        if (PlayerPrefs.GetInt("firstaccess") != 0) return;
        PlayerPrefs.SetInt("firstaccess", 1);
        QualitySettings.SetQualityLevel(0);
        AddCoin(250);
    }

    private void UpdateCollection()
    {
        int balance = PlayerPrefs.GetInt(DataFile.GoldCoin);
        int xp = PlayerPrefs.GetInt(DataFile.exprience);
        int lvl = PlayerPrefs.GetInt(DataFile.Playerlevel);
        LvlCal(xp, lvl);
        if (CoinText != null) CoinText.text = balance.ToString();
    }

    /// <summary>Leaving level L takes 100 × L + 50 points; several levels can go in one pass.</summary>
    private void LvlCal(int xp, int lvl)
    {
        while (true)
        {
            long need = 100L * lvl + 50;
            // A damaged store could hold values whose next step no longer fits an int; stop there
            // rather than spin on wrapped numbers.
            if (xp < need || !FitsAfter(xp, need, lvl)) break;
            xp = (int)(xp - need);
            PlayerPrefs.SetInt(DataFile.exprience, xp);
            lvl++;
            PlayerPrefs.SetInt(DataFile.Playerlevel, lvl);
        }
        if (PlayerXp != null) PlayerXp.text = "XP. " + xp;
        if (Playerlevel != null) Playerlevel.text = "LVL. " + lvl;
    }

    private static bool FitsAfter(int points, long need, int level) =>
        points - need <= int.MaxValue && level < int.MaxValue;
}
