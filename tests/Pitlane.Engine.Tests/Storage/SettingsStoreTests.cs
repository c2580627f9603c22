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
        store.Set("window.x", "=40");
        Assert.True(store.Save());
        var again = new SettingsStore(File_);
        Assert.Null(again.problem);
        Assert.Equal("H,None,JoystickButton2", again.Get("keys.handbrake"));
        Assert.Equal("=40", again.Get("window.x"));
    }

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
        Assert.False(File.Exists(File_));
    }
}
