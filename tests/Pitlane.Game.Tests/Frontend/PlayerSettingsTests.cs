/*
 * Checks that settings and key bindings survive a restart, and that damaged, torn or out-of-range
 * content falls back to usable values with a message. The tests work on a settings file in a
 * temporary folder, written by hand or through PlayerSettings.Save, and start a host on that
 * folder with GameBootstrap.CreateHost, which loads it. They then read the static settings and
 * bindings, the recorded problem text or the hint on a keys page. That state is static, so Dispose
 * calls PlayerSettings.Open(null) before it deletes the folder.
 */
namespace Pitlane.Game.Tests.Frontend;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Input;
using Pitlane.Engine.Storage;
using Pitlane.Game.Controls;
using Pitlane.Game.Settings;

public class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives every theory
    /// row a folder of its own, and no row reads a file left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pitlane-playersettings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Created with the test instance, before any host starts, so errors logged while CreateHost
    /// reads the file are recorded too.
    /// </summary>
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        PlayerSettings.Open(null);
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that left no folder behind still ends quietly.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void SettingsAndKeysAreKeptOverARestart()
    {
        // The block disposes the first host before a second one opens the same folder, which is
        // how the test plays a restart.
        using (GameBootstrap.CreateHost(_dir))
        {
            GameControls.bindings.Bind(GameControls.bindings.Find(GameControls.Handbrake), 0, KeyCode.H);
            PlayerSettings.fullscreen = true;
            PlayerSettings.frameCap = 120;
            PlayerSettings.vsync = true;
            PlayerSettings.interfaceScale = 125;
            PlayerSettings.musicVolume = 40;
            PlayerSettings.windowX = 30;
            PlayerSettings.windowWidth = 1600;
            Assert.True(PlayerSettings.Save());
        }

        using var host = GameBootstrap.CreateHost(_dir);
        Assert.Null(PlayerSettings.problem);
        Assert.Equal(KeyCode.H, GameControls.bindings.Find(GameControls.Handbrake)[0]);
        Assert.True(PlayerSettings.fullscreen);
        Assert.Equal(120, PlayerSettings.frameCap);
        Assert.True(PlayerSettings.vsync);
        Assert.Equal(125, PlayerSettings.interfaceScale);
        Assert.Equal(30, PlayerSettings.windowX);
        Assert.Equal(1600, PlayerSettings.windowWidth);
        // The setting is a whole percentage and the listener takes a fraction: 40 saved above
        // arrives as 0.4, compared to three decimals. This shows the loaded value reaches the
        // audio side and not only the settings.
        Assert.Equal(0.4f, AudioListener.musicVolume, 3);

        // The rebound key drives: H holds the handbrake, Space no longer does.
        host.input.SetKey(KeyCode.H, true);
        host.Frame(1f / 60f);
        Assert.True(GameControls.Held(GameControls.Handbrake));
    }

    [Fact]
    public void ADamagedSettingsFileFallsBackToDefaultsAndLeavesProgressAlone()
    {
        Directory.CreateDirectory(_dir);
        string progress = Path.Combine(_dir, IntStore.FileName);
        File.WriteAllText(progress, "# pitlane progress v1\nGoldCoin=4321\nfirstaccess=1\n# end\n");
        // The text breaks off inside the third binding and has no "# end" line. The H in it is
        // still readable, yet Space is expected below: nothing is salvaged from a damaged file. No
        // earlier copy exists in this folder, so the defaults are what remains.
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "# pitlane settings v1\nkeys.handbrake=H,None,Joyst");
        // Read before the host starts, so the comparison below shows that opening a folder with
        // damaged settings leaves the progress file unchanged byte for byte.
        var before = File.ReadAllBytes(progress);

        using (var host = GameBootstrap.CreateHost(_dir))
        {
            Assert.Equal(before, File.ReadAllBytes(progress));
            host.LoadScene(Pitlane.Game.Frontend.GameScenes.Menu);
            Assert.Contains("damaged", PlayerSettings.problem);
            Assert.Equal(KeyCode.Space, GameControls.bindings.Find(GameControls.Handbrake)[0]);
            Assert.Equal(60, PlayerSettings.frameCap);
            Assert.Equal(4321, PlayerPrefs.GetInt("GoldCoin"));
            // The keys page says so too.
            var page = new Pitlane.Engine.Core.GameObject("Keys").AddComponent<Pitlane.Game.Frontend.KeysPage>();
            page.message = new Pitlane.Engine.Core.GameObject("Message").AddComponent<Pitlane.Engine.UI.Text>();
            host.Frame(1f / 60f);
            Assert.Equal(Pitlane.Game.Frontend.KeysPage.DamagedHint, page.message.text);
        }
    }

    [Fact]
    public void ASettingsFileTornByACrashGivesBackThePreviousCopyAndSaysSo()
    {
        using (GameBootstrap.CreateHost(_dir))
        {
            GameControls.bindings.Bind(GameControls.bindings.Find(GameControls.Handbrake), 0, KeyCode.H);
            PlayerSettings.musicVolume = 40;
            Assert.True(PlayerSettings.Save());
            // The second save leaves the previous copy holding H and 40 as well, so the test can
            // tear the current file and still expect both values back.
            Assert.True(PlayerSettings.Save());
        }
        string file = Path.Combine(_dir, SettingsStore.FileName);
        // Keeping the first 40 characters drops the end of the file, as a write cut short would.
        // The range throws if the saved text is ever shorter than 40 characters.
        File.WriteAllText(file, File.ReadAllText(file)[..40]);

        using var host = GameBootstrap.CreateHost(_dir);
        Assert.Contains("loaded the previous copy", PlayerSettings.problem);
        Assert.Equal(KeyCode.H, GameControls.bindings.Find(GameControls.Handbrake)[0]);
        Assert.Equal(40, PlayerSettings.musicVolume);
        host.LoadScene(Pitlane.Game.Frontend.GameScenes.Menu);
        var page = new Pitlane.Engine.Core.GameObject("Keys").AddComponent<Pitlane.Game.Frontend.KeysPage>();
        // The label is assigned before a frame is run, because the page writes its hint into it
        // during that frame.
        page.message = new Pitlane.Engine.Core.GameObject("Message").AddComponent<Pitlane.Engine.UI.Text>();
        host.Frame(1f / 60f);
        Assert.Equal(Pitlane.Game.Frontend.KeysPage.RestoredHint, page.message.text);
    }

    [Fact]
    public void ABadValueFallsBackAloneAndIsNamed()
    {
        Directory.CreateDirectory(_dir);
        // This file is complete up to its "# end" line, so its values are judged one by one: 45
        // and 300 are refused and become 60 and 100, while the 20 for the master volume is kept.
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "# pitlane settings v1\ndisplay.frame-cap=45\ndisplay.interface-scale=300\nsound.master=20\n# end\n");
        using var host = GameBootstrap.CreateHost(_dir);
        Assert.Equal(60, PlayerSettings.frameCap);
        Assert.Equal(100, PlayerSettings.interfaceScale);
        Assert.Equal(20, PlayerSettings.masterVolume);
        Assert.Contains("display.frame-cap", PlayerSettings.problem);
        Assert.Contains("display.interface-scale", PlayerSettings.problem);
    }

    // A value out of range says what the player gets instead, in words for the window's "not kept" -1.
    [Theory]
    [InlineData("window.width=5", "window.width: '5' is not a whole number from 640 to 7680; the window opens at its default size")]
    [InlineData("window.y=9999999", "window.y: '9999999' is not a whole number from -100000 to 100000; the window opens where the system puts it")]
    [InlineData("sound.music=loud", "sound.music: 'loud' is not a whole number from 0 to 100; using 100")]
    public void AnOutOfRangeValueSaysWhatIsUsedInstead(string line, string message)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), $"# pitlane settings v1\n{line}\n# end\n");
        using var host = GameBootstrap.CreateHost(_dir);
        // The whole text is compared, so a single bad line must yield its own message and nothing
        // around it.
        Assert.Equal(message, PlayerSettings.problem);
        Assert.Contains(_log.Errors, e => e.Contains(message));
    }

    // The keys page speaks of the keys: a bad volume leaves its usual hint, a bad line of keys is named.
    [Theory]
    [InlineData("sound.master=300", Pitlane.Game.Frontend.KeysPage.Hint)]
    [InlineData("keys.handbrake=Nope,None,JoystickButton2", Pitlane.Game.Frontend.KeysPage.KeyLineHint)]
    public void TheKeysPageSaysOnlyWhatConcernsTheKeys(string line, string hint)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), $"# pitlane settings v1\n{line}\n# end\n");
        using var host = GameBootstrap.CreateHost(_dir);
        host.LoadScene(Pitlane.Game.Frontend.GameScenes.Menu);
        var page = new Pitlane.Engine.Core.GameObject("Keys").AddComponent<Pitlane.Game.Frontend.KeysPage>();
        page.message = new Pitlane.Engine.Core.GameObject("Message").AddComponent<Pitlane.Engine.UI.Text>();
        host.Frame(1f / 60f);
        Assert.Equal(hint, page.message.text);
    }
}
