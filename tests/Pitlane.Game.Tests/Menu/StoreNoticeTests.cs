/*
 * Puts damaged, blocked or out-of-range files in a temporary data folder, starts the game on it
 * and reads the notice shown on screen. Tests of bad files must write them before the first call
 * to Open, because that call creates the host on the folder. Later calls load a scene on the same
 * host, which is how a message shown on each visit is told apart from one shown once.
 */
namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Storage;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;

/// <summary>What the progress store has to say reaches the screen, not only the console.</summary>
public class StoreNoticeTests : IDisposable
{
    private const string Header = "# pitlane progress v1";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pitlane-notice-" + Guid.NewGuid().ToString("N"));
    private readonly LogRecorder _log;
    private GameHost _host;

    public StoreNoticeTests()
    {
        Directory.CreateDirectory(_dir);
        Log.writeToConsole = false;
        _log = new LogRecorder();
    }

    /// <summary>
    /// The host is still null if a test fails before Open. Console logging is a static setting, so
    /// it is turned back on for other tests.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host?.Dispose();
        Log.writeToConsole = true;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string ProgressFile => Path.Combine(_dir, IntStore.FileName);

    /// <summary>
    /// Creates the host on the first call only; after that the store's state carries over from
    /// scene to scene. The frame lets the notice update before it is read.
    /// </summary>
    private StoreNotice Open(int scene)
    {
        _host ??= GameBootstrap.CreateHost(_dir);
        _host.LoadScene(scene);
        _host.Frame(1f / 60f);
        return EngineObject.FindObjectOfType<StoreNotice>(true);
    }

    [Fact]
    public void FolderInPlaceOfTheSaveIsShownOnEveryMenuStartForAFewSeconds()
    {
        // A folder with the save's own name means the progress file can be neither read nor
        // written.
        Directory.CreateDirectory(ProgressFile);
        var notice = Open(GameScenes.Menu);
        Assert.True(notice.panel.activeInHierarchy);
        Assert.Contains("Progress is not being kept", notice.label.text);
        Assert.Contains("folder", notice.label.text);

        // Checks one second before the time is up and, after two more seconds, one second past it.
        _host.RunSeconds(StoreNotice.ShowSeconds - 1f);
        Assert.True(notice.panel.activeInHierarchy, "gone too soon");
        _host.RunSeconds(2f);
        Assert.False(notice.panel.activeInHierarchy, "stays for good");

        // Still nothing is kept, so the next visit to the menu says it again.
        notice = Open(GameScenes.Menu);
        Assert.True(notice.panel.activeInHierarchy);
        Assert.True(Directory.Exists(ProgressFile));
    }

    [Fact]
    public void ReplacedSaveIsToldOnceAndPlayGoesOnSaving()
    {
        File.WriteAllText(ProgressFile + ".bak", Header + "\nfirstaccess=1\nGoldCoin=700\n# end\n");
        // The save breaks off in the middle of a key and has no closing line, while the .bak copy
        // is complete, so the 700 coins must come from the copy.
        File.WriteAllText(ProgressFile, Header + "\nGoldC");
        var notice = Open(GameScenes.Menu);
        Assert.True(notice.panel.activeInHierarchy);
        Assert.Contains("replaced by the last good copy", notice.label.text);
        Assert.Equal(700, PlayerPrefs.GetInt(DataFile.GoldCoin));

        // The same host opens the menu again: the replacement was already told, so the notice
        // stays hidden.
        notice = Open(GameScenes.Menu);
        Assert.False(notice.panel.activeInHierarchy);
    }

    [Fact]
    public void SaveThatFailsInTheRaceIsShownThere()
    {
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, 1);
        PlayerPrefs.SetInt(DataFile.Face1, 1);
        var notice = Open(GameScenes.Race);
        Assert.False(notice.panel.activeInHierarchy);

        // The data folder goes away under the game (a removed drive), then the results pay out.
        Directory.Delete(_dir, true);
        // An ordinary file at the folder's path keeps the folder from being created again, so the
        // save has to fail.
        File.WriteAllText(_dir, "");
        try
        {
            PlayerPrefs.SetInt(DataFile.GoldCoin, 360);
            _host.Frame(1f / 60f);
            Assert.True(notice.panel.activeInHierarchy);
            Assert.Contains("Progress could not be saved (a file is in the way of the data folder)", notice.label.text);
            // The failed save does not undo the value in memory, so play can go on with the 360
            // coins.
            Assert.Equal(360, PlayerPrefs.GetInt(DataFile.GoldCoin));
        }
        finally
        {
            // Directory.Delete in Dispose does not remove an ordinary file, so without this it
            // would stay in the temp folder.
            File.Delete(_dir);
        }
    }

    /// <summary>
    /// The first settings text is cut off before its closing line and is rejected as a whole; the
    /// second is complete but holds one value out of range, so only that setting is named.
    /// </summary>
    [Theory]
    [InlineData("# pitlane settings v1\nsound.mas", "Your settings file was damaged, so the default settings are in use.")]
    [InlineData("# pitlane settings v1\nsound.master=300\n# end\n", "A saved setting could not be used (sound.master), so its default is in use.")]
    public void ValuesOutOfRangeAndDamagedSettingsAreToldOnTheMenuAndTheNextSaveKeepsThemInRange(string settings, string settingsNotice)
    {
        File.WriteAllText(ProgressFile, Header + "\nfirstaccess=1\nGoldCoin=-500\nexperience=20\n# end\n");
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), settings);
        var notice = Open(GameScenes.Menu);

        Assert.True(notice.panel.activeInHierarchy);
        // Both messages share one label, the save's line first and the settings' line after it.
        Assert.Equal("Your save held GoldCoin = -500, which is out of range; 0 is used.\n" + settingsNotice, notice.label.text);
        Assert.Equal("0", Pitlane.Game.Progression.PlayerCalculation.instance.CoinText.text);
        Assert.Equal(0, PlayerPrefs.GetInt(DataFile.GoldCoin));
        // The menu's own writes (the advert count) save the file: with the coins put right.
        Assert.True(PlayerPrefs.store.saves > 0);
        // The line breaks on both sides make this match the whole entry, so neither GoldCoin=-500
        // nor a longer number starting with 0 would pass.
        Assert.Contains("\nGoldCoin=0\n", File.ReadAllText(ProgressFile));
    }
}
