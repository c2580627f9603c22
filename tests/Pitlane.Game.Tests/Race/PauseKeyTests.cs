/*
 * Presses Escape in a running race and checks the pause panel, the time scale and the sound
 * volume. The constructor brings each test past the countdown, because only then do the clock and
 * the car move and a freeze can be seen. Time scale and volume are static and outlive the host, so
 * Dispose puts them back.
 */
namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Timing;
using Pitlane.Game.Scenes;

/// <summary>Escape in a race: pause, resume, and no effect once the results are showing.</summary>
public class PauseKeyTests : IDisposable
{
    private readonly GameHost _host;
    private readonly RaceSceneBuilder.Parts _parts;

    public PauseKeyTests()
    {
        _host = RaceFixture.Host();
        _parts = RaceFixture.Race(_host, 2, 1);
        _host.RunSeconds(6.5f);
    }

    public void Dispose()
    {
        // A test that fails while paused would otherwise leave time stopped and sound off for the
        // tests after it.
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
        _host.Dispose();
    }

    /// <summary>
    /// One frame down and one frame up, so that a second call counts as a new press.
    /// </summary>
    private void Escape()
    {
        _host.input.SetKey(KeyCode.Escape, true);
        _host.Frame(RaceFixture.Frame);
        _host.input.SetKey(KeyCode.Escape, false);
        _host.Frame(RaceFixture.Frame);
    }

    [Fact]
    public void EscapePausesTheRaceAndEscapeAgainResumesIt()
    {
        var clock = _parts.clock;
        var panel = clock.pausepanel;
        Escape();
        Assert.True(panel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);

        // Frozen: the clock and the car stand still however long the pause lasts.
        string frozen = clock.playertime;
        var at = _parts.player.transform.position;
        // Frames still run during these 2 s; only scaled time stands still.
        _host.RunSeconds(2f);
        Assert.Equal(frozen, clock.playertime);
        Assert.True(Vector3.Distance(at, _parts.player.transform.position) < 0.01f);
        Assert.True(panel.activeSelf, "holding nothing keeps the pause");

        Escape();
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        _host.RunSeconds(1f);
        Assert.NotEqual(frozen, clock.playertime);
    }

    [Fact]
    public void EscapeResumesAPauseMadeWithTheButton()
    {
        _parts.clock.PauseButton();
        Escape();
        Assert.False(_parts.clock.pausepanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void EscapeDoesNothingWhileTheResultsAreUp()
    {
        // The panel is switched on directly, which stands for a finished race without driving one.
        _parts.results.FinishingPanel.SetActive(true);
        float scale = Time.timeScale;
        Escape();
        Assert.False(_parts.clock.pausepanel.activeSelf);
        Assert.Equal(scale, Time.timeScale);
    }
}
