/*
 * Reads the stored progress of the four race modes once, in Start, and turns it into open level
 * buttons and star counts. Each face is a button list paired with the stored keys of one mode.
 * UnlockManager needs nothing from the other faces, while StarSystem also adds to running totals
 * that nothing resets, so each face goes through it once and Totalstar comes last.
 */
namespace Pitlane.Game.Progression;

using Pitlane.Engine.Core;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Race;

/// <summary>Opens each face's level buttons up to the next unplayed level and shows the star tallies.</summary>
public sealed class UnlockSystem : Behaviour
{
    public static UnlockSystem instance;

    public List<Button> Face1Button = new();
    public List<Button> Face2Button = new();
    public List<Button> Face3Button = new();
    public List<Button> Face4Button = new();

    public Text textface1star;
    public Text textface2star;
    public Text textface3star;
    public Text textface4star;
    public Text TotalStartext;

    private int value;
    private int faceofstar = 0;
    private int totalgetstar = 0;
    private int totalstar = 0;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        UnlockManager(Face1Button, RaceCatalogue.KeysOf(RaceMode.Race).Unlocked);
        UnlockManager(Face2Button, RaceCatalogue.KeysOf(RaceMode.SoloTime).Unlocked);
        UnlockManager(Face3Button, RaceCatalogue.KeysOf(RaceMode.CheckpointRace).Unlocked);
        UnlockManager(Face4Button, RaceCatalogue.KeysOf(RaceMode.Chasing).Unlocked);
        StarSystem(Face1Button, RaceCatalogue.KeysOf(RaceMode.Race).Stars, faceofstar, textface1star);
        StarSystem(Face2Button, RaceCatalogue.KeysOf(RaceMode.SoloTime).Stars, faceofstar, textface2star);
        StarSystem(Face3Button, RaceCatalogue.KeysOf(RaceMode.CheckpointRace).Stars, faceofstar, textface3star);
        StarSystem(Face4Button, RaceCatalogue.KeysOf(RaceMode.Chasing).Stars, faceofstar, textface4star);
        Totalstar();
    }

    /// <summary>Buttons 0 to the highest level won are clickable: the next unplayed level is open, never past the last button.</summary>
    public void UnlockManager(List<Button> buttons, string unlockKey)
    {
        value = PlayerPrefs.GetInt(unlockKey);
        // With 10 buttons, a stored 4 opens indexes 0 to 4, which are levels 1 to 5, and a stored
        // 10 is cut to 9. An empty list gives -1, so neither loop runs.
        if (value >= buttons.Count) value = buttons.Count - 1;
        for (int i = 0; i < buttons.Count; i++) buttons[i].interactable = false;
        for (int i = 0; i <= value && i < buttons.Count; i++) buttons[i].interactable = true;
    }

    public void StarSystem(List<Button> buttons, string starKey, int startTally, Text label)
    {
        int tally = startTally;
        for (int i = 0; i < buttons.Count; i++)
        {
            // Level numbers in the keys start at 1 while the list starts at 0, so button 0 reads
            // the stars of level 1.
            int s = PlayerPrefs.GetInt(starKey + (i + 1));
            tally += s;
            totalgetstar += s;
            // Three stars is the most a level gives, so a face of 10 buttons raises the grand
            // maximum by 30.
            totalstar += 3;
        }
        if (label != null) label.text = tally + " / " + 3 * buttons.Count;
    }

    public void Totalstar()
    {
        if (TotalStartext != null) TotalStartext.text = totalgetstar + " / " + totalstar;
    }
}
