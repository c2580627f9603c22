/*
 * Switches the menu between its panels and keeps the player's sound, control and graphics choices
 * in PlayerPrefs. The panel buttons all end in Open, which steps the adverts, plays the click,
 * hides the listed panels and then shows one with its title; the race modes pass through OpenFace
 * first, which stores the mode. The settings methods store a value and recolour their buttons at
 * once, while Start brings sources and colours in line with what was stored earlier. The Music and
 * Vfx flags are inverted: 0 means on and 1 means off. Scene references may be left unset, since
 * the helpers skip null.
 */
namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Platform;
using Pitlane.Game.Race;

/// <summary>
/// The menu's navigation and settings: one full-screen panel at a time under the title bar, the
/// four face panels that pick the race mode, music and sound toggles, steering control and
/// graphics quality, the garage sound, the more-games link and quitting.
/// </summary>
public sealed class MainMenuPanel : Behaviour
{
    /// <summary>
    /// The panel that woke last; Awake overwrites it without a check.
    /// </summary>
    public static MainMenuPanel instance;

    public GameObject MainPanel;
    public GameObject GaragePanel;
    public GameObject upgradePanel;
    public GameObject ControlPanel;
    public GameObject RaceTypePanel;
    public GameObject GraphicPanel;
    public GameObject MoreGamePanel;
    /// <summary>
    /// Not in the list that DisablePanels hides: AccessRaceDetail shows it and AccessRaceTypePanel
    /// hides it.
    /// </summary>
    public GameObject RaceDetailPanel;
    public GameObject Racepanel;
    public GameObject Checkpoint1panel;
    public GameObject Checkpoint2panel;
    public GameObject Checkpoint3panel;
    /// <summary>The desktop's keys page, reached from the control panel; hidden with the others on every panel change.</summary>
    public GameObject KeysPanel;
    public Text Topdetail;
    public Text RaceDetailInfotext;
    public AudioSource Music;
    public AudioSource vfxSound;
    public AudioSource Upgradesound;
    public Image ButtonGraphicslow;
    public Image ButtonGraphicsMedium;
    public Image ButtonGraphicsHigh;
    public Image ButtonGraphicsUltra;
    public Image ButtonMusic;
    public Image ButtonVFX;
    public Image ButtontouchControl;
    public Image ButtonTiltControl;
    public Image ButtonSterringControl;
    /// <summary>
    /// The highlight for a chosen option, and also for a sound switch that is off.
    /// </summary>
    public Color Colorselection = new(1f, 0.55f, 0.1f);

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // Goes the same way as any later panel change, so showing the home panel at the start also
        // counts as one advert step.
        AccessMainPanel();
        soundsystem();
        Updating();
    }

    // ---- panels ------------------------------------------------------------------------------

    public void AccessMainPanel() => Open(MainPanel, "HOME");
    public void AccessGaragePanel() => Open(GaragePanel, "GARAGE");
    public void AccessUpgradePanel() => Open(upgradePanel, "UPGRADE CARS");
    public void AccessControlPanel() => Open(ControlPanel, "CONTROL");
    public void AccessKeysPanel() => Open(KeysPanel, "KEYS");

    public void AccessRaceTypePanel()
    {
        Open(RaceTypePanel, "SELECT YOUR FACE");
        // A description opened on an earlier visit would otherwise still cover the list, because
        // Open does not hide it.
        SetShown(RaceDetailPanel, false);
    }

    public void AccessGraphicPanel() => Open(GraphicPanel, "GRAPHICS");
    public void AccessMoreGamePanel() => Open(MoreGamePanel, "MORE GAME");

    public void AccessRacepanel() => OpenFace(RaceMode.Race, Racepanel, "RACE GAME");
    public void AccessCheckpoint1() => OpenFace(RaceMode.SoloTime, Checkpoint1panel, "CHECKPOINT MODE ");
    public void AccessCheckpoint2() => OpenFace(RaceMode.CheckpointRace, Checkpoint2panel, "CRUSH MODE");
    public void AccessCheckpoint3() => OpenFace(RaceMode.Chasing, Checkpoint3panel, "DESTROY MODE");

    /// <summary>Shows a race mode's description over the race type panel; no panel change, so no click or advert step.</summary>
    public void AccessRaceDetail(int number)
    {
        SetShown(RaceDetailPanel, true);
        // The number is the numeric value of a RaceMode and the cast does not check it. One that
        // matches none of the four modes yields null, and the previous description stays in place.
        string text = (RaceMode)number switch
        {
            RaceMode.Race => "PRO RACE WITH OPPONENTS",
            RaceMode.SoloTime => "SOLO TIME RACE",
            RaceMode.CheckpointRace => "CHECKPOINT RACE WITH OPPONENTS",
            RaceMode.Chasing => "OPPONENTS CHASING RACE",
            _ => null,
        };
        if (text != null && RaceDetailInfotext != null) RaceDetailInfotext.text = text;
    }

    // ---- settings ----------------------------------------------------------------------------

    public void ControllingGame(int control)
    {
        // The value is stored as given; Updating moves the highlight only for 0, 1 or 2.
        PlayerPrefs.SetInt(DataFile.ControlSetting, control);
        Updating();
    }

    public void GraphicsGame(int graphicsquality)
    {
        // The quality level is applied here and nowhere else in this class: Updating only
        // recolours the buttons from the stored number.
        QualitySettings.SetQualityLevel(graphicsquality);
        PlayerPrefs.SetInt(DataFile.graphic, graphicsquality);
        Updating();
    }

    /// <summary>
    /// Flips the stored flag and brings source and button along. With 0 stored the music is on: a
    /// press writes 1, deactivates the source's object and tints the button with the highlight; the
    /// next press writes 0 and undoes both. Only 0 and 1 may be stored, because soundsystem takes
    /// just 1 as off while this test takes any non-zero value.
    /// </summary>
    public void musicButton()
    {
        if (PlayerPrefs.GetInt(DataFile.Music) != 0)
        {
            PlayerPrefs.SetInt(DataFile.Music, 0);
            SetSourceShown(Music, true);
            Tint(ButtonMusic, Color.black);
        }
        else
        {
            PlayerPrefs.SetInt(DataFile.Music, 1);
            SetSourceShown(Music, false);
            Tint(ButtonMusic, Colorselection);
        }
    }

    /// <summary>
    /// Works as musicButton does, but one flag governs two sources, the click and the upgrade
    /// sound. Both must be switched in each branch here and in soundsystem, or they drift apart.
    /// </summary>
    public void VfxButton()
    {
        if (PlayerPrefs.GetInt(DataFile.Vfx) != 0)
        {
            PlayerPrefs.SetInt(DataFile.Vfx, 0);
            SetSourceShown(vfxSound, true);
            SetSourceShown(Upgradesound, true);
            Tint(ButtonVFX, Color.black);
        }
        else
        {
            PlayerPrefs.SetInt(DataFile.Vfx, 1);
            SetSourceShown(vfxSound, false);
            SetSourceShown(Upgradesound, false);
            Tint(ButtonVFX, Colorselection);
        }
    }

    // ---- sounds, link, quit -------------------------------------------------------------------

    // A switched-off source stays silent, and must not keep a pending sound for when it comes back on.
    public void PlayClickSound()
    {
        if (vfxSound != null && vfxSound.isActiveAndEnabled) vfxSound.Play();
    }

    public void PlayUPgradSound()
    {
        if (Upgradesound != null && Upgradesound.isActiveAndEnabled) Upgradesound.Play();
    }

    public void LinkMoreGame(string Moregame) => LinkOpener.Open(Moregame);

    public void ExitApplication() => Application.Quit();

    // ---- private steps ------------------------------------------------------------------------

    private void OpenFace(RaceMode mode, GameObject panel, string title)
    {
        // The level buttons do not store the mode; the panel that shows them does, before anything else.
        RaceCatalogue.StoreMode(mode);
        Open(panel, title);
    }

    /// <summary>
    /// Hiding comes before showing, because the wanted panel is itself among those DisablePanels
    /// turns off. Reopening the current panel therefore switches it off and on again, which runs
    /// OnDisable on its components. A null panel leaves the listed ones hidden but still changes
    /// the title.
    /// </summary>
    private void Open(GameObject panel, string title)
    {
        DisablePanels();
        SetShown(panel, true);
        if (Topdetail != null) Topdetail.text = title;
    }

    /// <summary>
    /// A new panel needs its own line here, or it stays visible when another one opens.
    /// </summary>
    private void DisablePanels()
    {
        StepAdvertCadence();
        PlayClickSound();
        SetShown(MainPanel, false);
        SetShown(GaragePanel, false);
        SetShown(upgradePanel, false);
        SetShown(ControlPanel, false);
        SetShown(RaceTypePanel, false);
        SetShown(GraphicPanel, false);
        SetShown(MoreGamePanel, false);
        SetShown(Racepanel, false);
        SetShown(Checkpoint1panel, false);
        SetShown(Checkpoint2panel, false);
        SetShown(Checkpoint3panel, false);
        SetShown(KeysPanel, false);
    }

    // Every panel change is one step of the interstitial cadence.
    private static void StepAdvertCadence()
    {
        // Without an AdsManager instance the step is skipped and navigation carries on.
        if (AdsManager.instance != null) AdsManager.instance.CallFullscreenads();
    }

    /// <summary>
    /// Applies the stored switches without changing them. Each branch has to set the same sources
    /// and colours as the matching branch of the two toggle methods, so that a restart looks like
    /// the last press.
    /// </summary>
    private void soundsystem()
    {
        if (PlayerPrefs.GetInt(DataFile.Vfx) == 1)
        {
            SetSourceShown(vfxSound, false);
            SetSourceShown(Upgradesound, false);
            Tint(ButtonVFX, Colorselection);
        }
        else
        {
            SetSourceShown(vfxSound, true);
            SetSourceShown(Upgradesound, true);
            Tint(ButtonVFX, Color.black);
        }

        if (PlayerPrefs.GetInt(DataFile.Music) == 1)
        {
            SetSourceShown(Music, false);
            Tint(ButtonMusic, Colorselection);
        }
        else
        {
            SetSourceShown(Music, true);
            Tint(ButtonMusic, Color.black);
        }
    }

    /// <summary>
    /// Recolours the option buttons from the stored numbers, so it must run after the new value is
    /// written. Control 1, for example, highlights tilt and turns the other two white. A number
    /// outside the range leaves that group's colours untouched.
    /// </summary>
    private void Updating()
    {
        int control = PlayerPrefs.GetInt(DataFile.ControlSetting);
        if (control >= 0 && control <= 2)
        {
            Tint(ButtontouchControl, control == 0 ? Colorselection : Color.white);
            Tint(ButtonTiltControl, control == 1 ? Colorselection : Color.white);
            Tint(ButtonSterringControl, control == 2 ? Colorselection : Color.white);
        }

        int graphic = PlayerPrefs.GetInt(DataFile.graphic);
        if (graphic >= 0 && graphic <= 3)
        {
            // Unchosen graphics buttons go black, unlike the control buttons, which go white.
            Tint(ButtonGraphicslow, graphic == 0 ? Colorselection : Color.black);
            Tint(ButtonGraphicsMedium, graphic == 1 ? Colorselection : Color.black);
            Tint(ButtonGraphicsHigh, graphic == 2 ? Colorselection : Color.black);
            Tint(ButtonGraphicsUltra, graphic == 3 ? Colorselection : Color.black);
            // The keyboard's highlight starts on the chosen look, not on BACK.
            StartsHere(ButtonGraphicslow, graphic == 0);
            StartsHere(ButtonGraphicsMedium, graphic == 1);
            StartsHere(ButtonGraphicsHigh, graphic == 2);
            StartsHere(ButtonGraphicsUltra, graphic == 3);
        }
    }

    private static void SetShown(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    /// <summary>
    /// Switches the whole object, not just the source, so anything else on it goes too. The play
    /// methods test isActiveAndEnabled for this reason.
    /// </summary>
    private static void SetSourceShown(AudioSource source, bool on)
    {
        if (source != null) source.gameObject.SetActive(on);
    }

    /// <summary>
    /// The image must share its object with a Button, as MenuWidgets.MakeButton arranges; otherwise
    /// nothing happens. False is written as well, to clear the mark from the look chosen before.
    /// </summary>
    private static void StartsHere(Image face, bool on)
    {
        var button = face != null ? face.GetComponent<Button>() : null;
        if (button != null) button.startsSelected = on;
    }

    private static void Tint(Image image, Color c)
    {
        if (image != null) image.color = c;
    }
}
