namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game;

/// <summary>The real menu scene on a headless host, with helpers that click buttons the way a player can.</summary>
public abstract class MenuScene : IDisposable
{
    protected GameHost host;
    protected readonly LogRecorder log;
    private readonly string _dataDir;

    protected MenuScene()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "pitlane-menu-" + Guid.NewGuid().ToString("N"));
        Log.writeToConsole = false;
        log = new LogRecorder();
        host = GameBootstrap.CreateHost(_dataDir);
    }

    public virtual void Dispose()
    {
        log.Dispose();
        host.Dispose();
        Log.writeToConsole = true;
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>Closes the program and starts it again on the same progress folder.</summary>
    protected void Relaunch()
    {
        host.Dispose();
        host = GameBootstrap.CreateHost(_dataDir);
        OpenMenu();
    }

    protected string progressFile => Path.Combine(_dataDir, IntStore.FileName);

    protected MainMenuPanel menu => MainMenuPanel.instance;

    /// <summary>Starts the menu scene and runs its first frame.</summary>
    protected void OpenMenu()
    {
        host.LoadScene(GameScenes.Menu);
        host.Frame(1f / 60f);
    }

    protected static void Store(params (string key, int value)[] values)
    {
        foreach (var (key, value) in values) PlayerPrefs.SetInt(key, value);
    }

    protected static int Stored(string key) => PlayerPrefs.GetInt(key);

    /// <summary>Clicks a shown button by name; fails if it is hidden or locked.</summary>
    protected void Click(string name)
    {
        var go = GameObject.Find(name);
        Assert.True(go != null, $"\"{name}\" is not on screen");
        Assert.True(go.GetComponent<Button>().Click(), $"\"{name}\" did not take the click");
        host.Frame(1f / 60f);
    }

    protected static Text Label(string name) => GameObject.Find(name)?.GetComponent<Text>();

    /// <summary>The panel objects of the menu in the order they are hidden.</summary>
    protected GameObject[] Panels => new[]
    {
        menu.MainPanel, menu.GaragePanel, menu.upgradePanel, menu.ControlPanel, menu.RaceTypePanel,
        menu.GraphicPanel, menu.MoreGamePanel, menu.Racepanel, menu.Checkpoint1panel,
        menu.Checkpoint2panel, menu.Checkpoint3panel,
    };
}
