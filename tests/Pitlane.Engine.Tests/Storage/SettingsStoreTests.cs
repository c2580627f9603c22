/*
 * Checks the store for text settings: values come back after a reopen, and a damaged file is set
 * aside and replaced by the backup or the defaults. Each test saves through one store, or writes
 * the file by hand, then opens another on the same path and looks at its values, its problem text
 * and the files left behind.
 */
namespace Pitlane.Engine.Tests.Storage;

using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;

public class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pitlane-settings-" + Guid.NewGuid().ToString("N"));
    private readonly LogRecorder _log = new();

    private string File_ => Path.Combine(_dir, SettingsStore.FileName);

    public SettingsStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveAReopen()
    {
        var store = new SettingsStore(File_);
        store.Set("keys.handbrake", "H,None,JoystickButton2");
        // A value may itself begin with an equals sign. The key has to end at the first one, or
        // the value would come back changed.
        store.Set("window.x", "=40");
        Assert.True(store.Save());
        var again = new SettingsStore(File_);
        Assert.Null(again.problem);
        Assert.Equal("H,None,JoystickButton2", again.Get("keys.handbrake"));
        Assert.Equal("=40", again.Get("window.x"));
    }

    /// <summary>
    /// The cases are a file without the header, one without the end trailer, and one with a line
    /// that is no key=value pair. One fault is enough to reject the file; the readable handbrake
    /// line in the second is not used.
    /// </summary>
    [Theory]
    [InlineData("nonsense\n")]
    [InlineData("# pitlane settings v1\nkeys.handbrake=H\n")]
    [InlineData("# pitlane settings v1\nno equals sign\n# end\n")]
    public void ADamagedFileFallsBackToDefaultsWithAMessageAndIsKept(string content)
    {
        File.WriteAllText(File_, content);
        var store = new SettingsStore(File_);
        Assert.Null(store.Get("keys.handbrake"));
        Assert.Contains("damaged", store.problem);
        Assert.Contains(_log.Errors, l => l.Contains("settings file"));
        Assert.Equal(content, File.ReadAllText(File_ + ".damaged"));
        // The bad file is moved, not copied, so the next start does not meet it again.
        Assert.False(File.Exists(File_));
    }

    // A file torn by a crash (or otherwise damaged) costs at most the last change: the copy every
    // save keeps beside it is loaded; a backup that is itself damaged gives the defaults.
    [Theory]
    [InlineData("# pitlane settings v1\nsound.music=40\nkeys.handbrake=H,None,Joy", true)]
    [InlineData("\0\0\0garbage", true)]
    [InlineData("# pitlane settings v1\nsound.music=40\nkeys.handbrake=H,None,Joy", false)]
    public void ADamagedFileIsReplacedByItsPreviousCopy(string damaged, bool goodBackup)
    {
        var store = new SettingsStore(File_);
        store.Set("sound.music", "40");
        store.Set("keys.handbrake", "H,None,JoystickButton2");
        Assert.True(store.Save());
        // Only a second save creates a backup with known content: it keeps the file holding 40
        // while 30 goes into the main file.
        store.Set("sound.music", "30");
        Assert.True(store.Save()); // the 40 is now the kept copy
        // Cuts the backup in the middle of a key, so neither copy is complete.
        if (!goodBackup) File.WriteAllText(File_ + ".bak", "# pitlane settings v1\nsound.mus");
        File.WriteAllText(File_, damaged);

        var again = new SettingsStore(File_);
        Assert.Equal(goodBackup, again.fromBackup);
        // In the last case the damaged file still has a readable sound.music=40, yet null is
        // expected: settings are not picked out of a damaged file line by line.
        Assert.Equal(goodBackup ? "40" : null, again.Get("sound.music"));
        Assert.Equal(goodBackup ? "H,None,JoystickButton2" : null, again.Get("keys.handbrake"));
        Assert.Contains(goodBackup ? "loaded the previous copy" : "using the default settings", again.problem);
        // The damaged content is kept whether or not the backup could be used.
        Assert.Equal(damaged, File.ReadAllText(File_ + ".damaged"));
    }
}
