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
        StoredAmount.Add(DataFile.GoldCoin, addCoin);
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
        int e = PlayerPrefs.GetInt(DataFile.exprience);
        int b = PlayerPrefs.GetInt(DataFile.Playerlevel);
        int before = b;
        LevelUp(ref e, ref b, 50, 50);
        if (b != before) Store(e, b);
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
        int before = lvl;
        LevelUp(ref xp, ref lvl, 100, 50);
        if (lvl != before) Store(xp, lvl);
        if (PlayerXp != null) PlayerXp.text = "XP. " + xp;
        if (Playerlevel != null) Playerlevel.text = "LVL. " + lvl;
    }

    /// <summary>
    /// Spends experience on levels while it covers perLevel × level + baseCost. Worked out in memory:
    /// a long-played (or edited) store can hold thousands of levels' worth, and writing each step
    /// would freeze the menu.
    /// </summary>
    internal static void LevelUp(ref int xp, ref int lvl, int perLevel, int baseCost)
    {
        while (true)
        {
            long need = (long)perLevel * lvl + baseCost;
            // A damaged store could hold values whose next step no longer fits an int; stop there
            // rather than spin on wrapped numbers.
            if (xp < need || xp - need > int.MaxValue || lvl == int.MaxValue) return;
            xp = (int)(xp - need);
            lvl++;
        }
    }

    /// <summary>The result of a level-up, experience and level in one write however many levels were
    /// gained, so the copy kept beside the save never holds the spent experience without its level.</summary>
    private static void Store(int xp, int lvl) =>
        PlayerPrefs.store.SetMany([(DataFile.exprience, xp), (DataFile.Playerlevel, lvl)]);
}
