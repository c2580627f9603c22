/*
 * Drives the main menu's panels, settings, links and exit, and checks what is shown, what is
 * stored and what colour marks a choice. Most tests open the menu, call one of its operations
 * directly or click a button by name, then compare the panel objects, images and stored values.
 * Settings that should apply at the start are stored before the menu opens, and a relaunch shows
 * whether a choice lasted. The link tests swap a static hook that would start a process, and put
 * it back afterwards.
 */
namespace Pitlane.Game.Tests.Menu;

using System.Diagnostics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Platform;
using Pitlane.Game.Race;

public class MainMenuPanelTests : MenuScene
{
    /// <summary>
    /// The highlight colour written out as a number, so that a change of the menu's own colour is
    /// noticed by the first test instead of passing silently through the others.
    /// </summary>
    private static readonly Color Chosen = new(1f, 0.55f, 0.1f);

    /// <summary>
    /// With nothing stored, the value 0 stands for touch control, low graphics and both sounds on.
    /// The sound buttons are coloured the other way round from the choices: black means on and the
    /// highlight means off.
    /// </summary>
    [Fact]
    public void FreshInstallShowsHomeWithSoundOnTouchAndLowChosen()
    {
        OpenMenu();
        Assert.Equal("HOME", menu.Topdetail.text);
        // Compares every panel with the main one, so a second panel left open fails as well as a
        // missing home panel.
        foreach (var panel in Panels) Assert.Equal(panel == menu.MainPanel, panel.activeSelf);
        Assert.False(menu.RaceDetailPanel.activeInHierarchy);

        Assert.Equal(Chosen, menu.Colorselection);
        Assert.Equal(Color.black, menu.ButtonMusic.color);
        Assert.Equal(Color.black, menu.ButtonVFX.color);
        Assert.True(menu.Music.gameObject.activeSelf);
        Assert.True(menu.vfxSound.gameObject.activeSelf);
        Assert.Equal(Chosen, menu.ButtontouchControl.color);
        Assert.Equal(Color.white, menu.ButtonTiltControl.color);
        Assert.Equal(Color.white, menu.ButtonSterringControl.color);
        Assert.Equal(Chosen, menu.ButtonGraphicslow.color);
        Assert.Equal(Color.black, menu.ButtonGraphicsMedium.color);
        Assert.Equal("250", Label("Coin Text").text);
        Assert.Equal("XP. 0", Label("Xp Text").text);
        Assert.Equal("LVL. 0", Label("Level Text").text);
        Assert.Equal("0 / 189", Label("Total Stars Text").text);
    }

    /// <summary>
    /// The shared table for three tests. The third column is a position in the Panels array, so the
    /// order of that array and these numbers must change together. Only the four level panels store
    /// a race mode, 1 to 4; the others carry 0.
    /// </summary>
    public static TheoryData<string, string, int, int> PanelCases => new()
    {
        // operation, title, index of the panel shown in Panels, race mode stored (0: left alone)
        { "AccessMainPanel", "HOME", 0, 0 },
        { "AccessGaragePanel", "GARAGE", 1, 0 },
        { "AccessUpgradePanel", "UPGRADE CARS", 2, 0 },
        { "AccessControlPanel", "CONTROL", 3, 0 },
        { "AccessRaceTypePanel", "SELECT YOUR FACE", 4, 0 },
        { "AccessGraphicPanel", "GRAPHICS", 5, 0 },
        { "AccessMoreGamePanel", "MORE GAME", 6, 0 },
        { "AccessRacepanel", "RACE GAME", 7, 1 },
        { "AccessCheckpoint1", "CHECKPOINT MODE ", 8, 2 },
        { "AccessCheckpoint2", "CRUSH MODE", 9, 3 },
        { "AccessCheckpoint3", "DESTROY MODE", 10, 4 },
    };

    /// <summary>
    /// Takes just the operation names from the table, because a theory's data row must match the
    /// parameters of its test method.
    /// </summary>
    public static TheoryData<string> PanelOperations()
    {
        var data = new TheoryData<string>();
        foreach (var row in PanelCases) data.Add((string)row[0]);
        return data;
    }

    /// <summary>
    /// Leaves out the mode column for the test that has no use for it, so a new panel still needs
    /// adding in only one place.
    /// </summary>
    public static TheoryData<string, string, int> PanelViews()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var row in PanelCases) data.Add((string)row[0], (string)row[1], (int)row[2]);
        return data;
    }

    /// <summary>
    /// Mode 9 is stored first as a marker that no panel writes. A panel with mode 0 must leave the
    /// 9 alone, while AccessCheckpoint1, for example, must replace it with 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(PanelCases))]
    public void EachPanelOperationShowsOnePanelUnderItsTitle(string operation, string title, int shown, int mode)
    {
        Store((DataFile.RacingFaceselect, 9));
        OpenMenu();
        // Leaves the home panel first, so that the AccessMainPanel row has to bring it back and
        // cannot pass by doing nothing.
        menu.AccessGraphicPanel();
        // The operation is found by its name, so it must stay public, and a rename in the menu
        // shows up only when the test runs, as a null reference.
        typeof(MainMenuPanel).GetMethod(operation)!.Invoke(menu, null);

        Assert.Equal(title, menu.Topdetail.text);
        var panels = Panels;
        for (int i = 0; i < panels.Length; i++) Assert.Equal(i == shown, panels[i].activeSelf);
        Assert.Equal(mode == 0 ? 9 : mode, Stored(DataFile.RacingFaceselect));
    }

    /// <summary>
    /// Opening the menu already counts as one step, which is why the value is 1 before the
    /// operation and 2 after it. Going to the home panel counts too, even though it is already
    /// open.
    /// </summary>
    [Theory]
    [MemberData(nameof(PanelOperations))]
    public void EachPanelChangeIsOneAdvertStep(string operation)
    {
        OpenMenu();
        Assert.Equal(1, Stored("adscheck"));
        typeof(MainMenuPanel).GetMethod(operation)!.Invoke(menu, null);
        Assert.Equal(2, Stored("adscheck"));
    }

    /// <summary>
    /// Counterpart to the test above: seven calls that open no new panel must leave the counter at
    /// the 1 it got from opening the menu.
    /// </summary>
    [Fact]
    public void DetailSettingsAndSoundsTakeNoAdvertStep()
    {
        OpenMenu();
        menu.AccessRaceDetail(2);
        menu.ControllingGame(1);
        menu.GraphicsGame(2);
        menu.musicButton();
        menu.VfxButton();
        menu.PlayClickSound();
        menu.PlayUPgradSound();
        Assert.Equal(1, Stored("adscheck"));
    }

    /// <summary>
    /// Looks at the buttons the search finds after a panel change and requires each to sit below
    /// the open panel. A button outside the panels, or in one left active, would fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(PanelViews))]
    public void OnlyTheLivePanelsButtonsCanBeReached(string operation, string title, int shown)
    {
        OpenMenu();
        typeof(MainMenuPanel).GetMethod(operation)!.Invoke(menu, null);
        host.Frame(1f / 60f);
        var live = Panels[shown].transform;
        foreach (var button in EngineObject.FindObjectsOfType<Button>())
        {
            bool inPanel = false;
            // Climbs from the button to the root of its tree. Once the open panel has been met,
            // the flag stays true, however many parents follow.
            for (var t = button.transform; t != null; t = t.parent) inPanel |= t == live;
            Assert.True(inPanel, $"{button.name} is reachable while {title} is open");
        }
    }

    /// <summary>
    /// Numbers outside 1 to 4 still open the detail box but must leave its text alone. The marker
    /// text set before the call makes that visible for 5 and 0.
    /// </summary>
    [Theory]
    [InlineData(1, "PRO RACE WITH OPPONENTS")]
    [InlineData(2, "SOLO TIME RACE")]
    [InlineData(3, "CHECKPOINT RACE WITH OPPONENTS")]
    [InlineData(4, "OPPONENTS CHASING RACE")]
    [InlineData(5, "as before")]
    [InlineData(0, "as before")]
    public void RaceDetailDescribesTheMode(int number, string text)
    {
        OpenMenu();
        menu.AccessRaceTypePanel();
        menu.RaceDetailInfotext.text = "as before";
        menu.AccessRaceDetail(number);
        Assert.True(menu.RaceDetailPanel.activeInHierarchy);
        Assert.Equal(text, menu.RaceDetailInfotext.text);
        Assert.Equal("SELECT YOUR FACE", menu.Topdetail.text);
    }

    /// <summary>
    /// The box stays switched on while another panel is open, and only going back to the race types
    /// switches it off. The check reads activeSelf, the object's own flag, which does not depend on
    /// whether its parents are shown.
    /// </summary>
    [Fact]
    public void OnlyTheRaceTypePanelClosesAnOpenDetail()
    {
        OpenMenu();
        menu.AccessRaceTypePanel();
        menu.AccessRaceDetail(2);
        menu.AccessGraphicPanel();
        Assert.True(menu.RaceDetailPanel.activeSelf);
        menu.AccessRaceTypePanel();
        Assert.False(menu.RaceDetailPanel.activeSelf);
    }

    /// <summary>
    /// A stored 1 means the music is off and 0 means it is on. The object, the stored value and the
    /// colour change within the call, while the OFF text is read after a frame has run.
    /// </summary>
    [Fact]
    public void MusicToggleGoesOffAndBackOn()
    {
        OpenMenu();
        menu.musicButton();
        Assert.Equal(1, Stored(DataFile.Music));
        Assert.False(menu.Music.gameObject.activeSelf);
        Assert.Equal(Chosen, menu.ButtonMusic.color);
        host.Frame(1f / 60f);
        Assert.Equal("OFF", Label("Music Button State").text);

        menu.musicButton();
        Assert.Equal(0, Stored(DataFile.Music));
        Assert.True(menu.Music.gameObject.activeSelf);
        Assert.Equal(Color.black, menu.ButtonMusic.color);
    }

    /// <summary>
    /// Only a stored 1 means off, so 7 starts with the sounds on. The toggle writes 1 only when it
    /// finds 0; from 7 it writes 0, and the sounds simply stay on.
    /// </summary>
    [Theory]
    // stored "vfx" -> stored after one toggle, sounds on after it
    [InlineData(0, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(7, 0, true)]
    public void SoundToggleSwitchesClickAndGarageSounds(int stored, int after, bool on)
    {
        Store((DataFile.Vfx, stored));
        OpenMenu();
        Assert.Equal(stored != 1, menu.vfxSound.gameObject.activeSelf);
        Assert.Equal(stored != 1, menu.Upgradesound.gameObject.activeSelf);

        menu.VfxButton();
        Assert.Equal(after, Stored(DataFile.Vfx));
        Assert.Equal(on, menu.vfxSound.gameObject.activeSelf);
        Assert.Equal(on, menu.Upgradesound.gameObject.activeSelf);
        Assert.Equal(on ? Color.black : Chosen, menu.ButtonVFX.color);
    }

    /// <summary>
    /// The value 2 is not a normal choice for either sound, and must count as on in the same way as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    public void StoredSoundChoicesApplyAtStart(int music, int vfx)
    {
        Store((DataFile.Music, music), (DataFile.Vfx, vfx));
        OpenMenu();
        Assert.Equal(music != 1, menu.Music.gameObject.activeSelf);
        Assert.Equal(music == 1 ? Chosen : Color.black, menu.ButtonMusic.color);
        Assert.Equal(Color.black, menu.ButtonVFX.color);
    }

    /// <summary>
    /// The number is stored as given, even when it is 3 or -1. Only the highlight ignores such
    /// values, and it then remains on touch, the choice of a fresh store.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)] // no such choice: the highlight stays where it was
    [InlineData(-1, 0)]
    public void ControlChoiceIsStoredAndHighlighted(int control, int highlighted)
    {
        OpenMenu();
        menu.ControllingGame(control);
        Assert.Equal(control, Stored(DataFile.ControlSetting));
        var images = new[] { menu.ButtontouchControl, menu.ButtonTiltControl, menu.ButtonSterringControl };
        for (int i = 0; i < 3; i++) Assert.Equal(i == highlighted ? Chosen : Color.white, images[i].color);
    }

    /// <summary>
    /// The button names are listed in the order of the quality levels, so the position of a name is
    /// the level its click must set. The click has to change the live settings, the stored number
    /// and the highlight together.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void GraphicsChoiceChangesTheDrawingQuality(int level)
    {
        OpenMenu();
        menu.AccessGraphicPanel();
        Click(new[] { "Low Graphics Button", "Medium Graphics Button", "High Graphics Button", "Ultra Graphics Button" }[level]);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(QualitySettings.Levels[level], QualitySettings.current);
        Assert.Equal(level, Stored(DataFile.graphic));
        var images = new[] { menu.ButtonGraphicslow, menu.ButtonGraphicsMedium, menu.ButtonGraphicsHigh, menu.ButtonGraphicsUltra };
        for (int i = 0; i < 4; i++) Assert.Equal(i == level ? Chosen : Color.black, images[i].color);
    }

    /// <summary>
    /// The stored look is 3 while the live quality is set to 1. Opening the menu must highlight
    /// Ultra from the store without touching the live level, so applying a stored quality is not
    /// the menu's work.
    /// </summary>
    [Fact]
    public void StoredGraphicsOnlyRestoresTheHighlight()
    {
        Store(("firstaccess", 1), (DataFile.graphic, 3));
        QualitySettings.SetQualityLevel(1);
        OpenMenu();
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(Chosen, menu.ButtonGraphicsUltra.color);
    }

    [Fact]
    public void ChosenQualityIsInForceAfterARestart()
    {
        OpenMenu();
        menu.GraphicsGame(3);
        // Changes only the live level, not the stored one. If the relaunch ends at 3, that value
        // can only have come from the store.
        QualitySettings.SetQualityLevel(0);
        Relaunch();
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(Chosen, menu.ButtonGraphicsUltra.color);
        Assert.Equal(Color.black, menu.ButtonGraphicslow.color);
    }

    /// <summary>
    /// The link must reach the program trimmed and escaped, so the space in the second row becomes
    /// %20. It goes in as one entry of the argument list with no shell between, so the &amp; in the
    /// third row is not read as a command separator.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/more", "https://example.com/more")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    [InlineData("  https://example.com/x?y=1&z=2  ", "https://example.com/x?y=1&z=2")]
    public void MoreGamesOpensWebLinksWithoutAShell(string link, string passed)
    {
        var started = new List<ProcessStartInfo>();
        var before = LinkOpener.start;
        // The hook is static and shared, so each of these tests restores the old value in a
        // finally block. Otherwise a failed check would leave later tests with this list.
        LinkOpener.start = started.Add;
        try
        {
            OpenMenu();
            menu.LinkMoreGame(link);
        }
        finally { LinkOpener.start = before; }

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal(new[] { passed }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// The rows cover a missing or empty link, other schemes, an address with no scheme, a text
    /// shaped like a command option and a scheme with no host. None may start a process, and each
    /// must leave a line in the log.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("example.com")]
    [InlineData("--help")]
    [InlineData("https://")]
    public void AnythingButAWebLinkIsRefusedWithALogLine(string link)
    {
        var started = new List<ProcessStartInfo>();
        var before = LinkOpener.start;
        LinkOpener.start = started.Add;
        try
        {
            OpenMenu();
            menu.LinkMoreGame(link);
        }
        finally { LinkOpener.start = before; }

        Assert.Empty(started);
        Assert.Contains(log.Infos, l => l.StartsWith("Refused to open link"));
    }

    [Fact]
    public void AMissingOpenerIsLoggedNotThrown()
    {
        var before = LinkOpener.start;
        // This is the exception Process.Start throws when the program cannot be found. The opener
        // has to turn it into a false result and a log line that names the link.
        LinkOpener.start = _ => throw new System.ComponentModel.Win32Exception(2, "No such file");
        try
        {
            OpenMenu();
            Assert.False(LinkOpener.Open("https://example.com/"));
        }
        finally { LinkOpener.start = before; }
        Assert.Contains(log.Infos, l => l.StartsWith("Could not open link https://example.com/"));
    }

    /// <summary>
    /// The garage is opened first, so that HOME afterwards proves a change. The old menu object is
    /// kept in a variable because the menu is a new object once Escape has been handled.
    /// </summary>
    [Fact]
    public void EscapeStartsTheMenuAfreshOnTheHomePanel()
    {
        OpenMenu();
        Click("Garage Button");
        var before = menu;
        host.input.SetKey(KeyCode.Escape, true);
        host.Frame(1f / 60f);
        host.input.SetKey(KeyCode.Escape, false);
        host.Frame(1f / 60f);
        Assert.NotSame(before, menu);
        Assert.Equal("HOME", menu.Topdetail.text);
        Assert.True(menu.MainPanel.activeSelf);
    }

    [Fact]
    public void ExitAsksTheHostToQuit()
    {
        OpenMenu();
        Assert.False(Application.quitRequested);
        Click("Exit Button");
        Assert.True(Application.quitRequested);
    }

    /// <summary>WCAG contrast ratio of two colours (1 to 21), from their relative luminances.</summary>
    private static float Contrast(Color a, Color b)
    {
        // Undoes the sRGB curve of a channel, with a straight line for the darkest values and a
        // power curve above. The luminance weights apply to linear light, so they must come after
        // this step.
        static float Channel(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
        float la = Luminance(a), lb = Luminance(b);
        // The lighter colour always goes on top, so the order of the arguments does not matter.
        // Black on white gives 1.05 / 0.05 = 21, equal colours give 1, and the added 0.05 keeps
        // the divisor above zero for black.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// Choosing a card changes the faces, so each of the four choices is checked against all four
    /// cards and their four lines of text, 64 pairs in all.
    /// </summary>
    [Fact]
    public void EveryQualityCardsTextReadsOnItsFaceWhicheverIsChosen()
    {
        OpenMenu();
        Click("Graphics Button");
        string[] cards = { "Low Graphics Button", "Medium Graphics Button", "High Graphics Button", "Ultra Graphics Button" };
        foreach (var chosen in cards)
        {
            Click(chosen);
            foreach (var card in cards)
            {
                var face = GameObject.Find(card).GetComponent<Button>().targetGraphic.color;
                foreach (var part in new[] { " Caption", " Scale", " Shadows", " Distance" })
                {
                    var label = Label(card + part);
                    // 3:1 is the least for large text; these lines are small, so ask a little more.
                    Assert.True(Contrast(label.color, face) >= 3.5f, $"{card + part} with {chosen} chosen: contrast {Contrast(label.color, face):0.0}");
                }
            }
        }
    }

    [Fact]
    public void TheSoundSwitchesReadOnOrOff()
    {
        OpenMenu();
        // Both switches start on, so the first press checks the colours while the state reads OFF
        // and the second checks them for ON. The frame after each click lets the state text catch
        // up.
        foreach (var name in new[] { "Music Button", "Sound Button" })
            for (int press = 0; press < 2; press++)
            {
                Click(name);
                host.Frame(1f / 60f);
                var face = GameObject.Find(name).GetComponent<Button>().targetGraphic.color;
                foreach (var part in new[] { " Caption", " State" })
                    Assert.True(Contrast(Label(name + part).color, face) >= 3.5f, $"{name + part} reading {Label(name + " State").text}: contrast {Contrast(Label(name + part).color, face):0.0}");
            }
    }
}
