/*
 * Gives progression tests a running host, an empty store and helpers for writing values, reading
 * them back and building a wallet. The test framework creates a new instance for each test case,
 * so the constructor and Dispose bracket each one. Derived tests usually call Store before
 * NewWallet, whose frame lets the component act on the stored values.
 */
namespace Pitlane.Game.Tests.Progression;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Progression;

/// <summary>A host with an empty scene at 0 and a stand-in race scene at 2, an in-memory store, and a log recorder.</summary>
public abstract class ProgressionScene : IDisposable
{
    protected readonly GameHost host;
    protected readonly LogRecorder log;
    protected int raceScenesBuilt;

    protected ProgressionScene()
    {
        host = new GameHost(() =>
        {
            SceneManager.Register(0, "bench", _ => { });
            SceneManager.Register(GameScenes.Race, "race", _ => raceScenesBuilt++);
        });
        // The empty store is in place before the bench scene loads, so no values carry over from
        // an earlier test.
        PlayerPrefs.Open(new IntStore(null));
        host.LoadScene(0);
        Log.writeToConsole = false;
        log = new LogRecorder();
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        // This switch is static, so it is turned back on for tests that run later.
        Log.writeToConsole = true;
    }

    protected static void Store(params (string key, int value)[] values)
    {
        foreach (var (key, value) in values) PlayerPrefs.SetInt(key, value);
    }

    protected static int Stored(string key) => PlayerPrefs.GetInt(key);

    protected static Text NewLabel(string name) => new GameObject(name).AddComponent<Text>();

    /// <summary>
    /// The labels are assigned while the object is inactive, because activation and the following
    /// frame run the start-up code that writes to them. Each call adds another wallet beside
    /// earlier ones.
    /// </summary>
    protected PlayerCalculation NewWallet()
    {
        var go = new GameObject("wallet", null, false);
        var wallet = go.AddComponent<PlayerCalculation>();
        wallet.CoinText = NewLabel("coins");
        wallet.PlayerXp = NewLabel("xp");
        wallet.Playerlevel = NewLabel("level");
        go.SetActive(true);
        host.Frame(1f / 60f);
        return wallet;
    }
}
