/*
 * Taps keys in a hosted race and checks what the UI event system has selected. The first half
 * expects driving keys to select nothing and leave time running; the second opens the pause panel
 * by its button and expects an arrow key to select something on it.
 */
namespace Pitlane.Game.Tests.Window;

using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Tests.Race;

/// <summary>The keys that drive must never work the race screen's buttons; the pause panel's buttons they may.</summary>
public class KeyboardNavigationTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    private void Tap(KeyCode key)
    {
        // Down and up each get a frame of their own, so every tap starts from a released key.
        _host.input.SetKey(key, true);
        _host.Frame(RaceFixture.Frame);
        _host.input.SetKey(key, false);
        _host.Frame(RaceFixture.Frame);
    }

    [Fact]
    public void DrivingKeysLeaveTheHudAloneButWalkThePausePanel()
    {
        RaceFixture.Race(_host, 1, 1);
        _host.RunSeconds(7f);
        var events = _host.GetSystem<UIEventSystem>();
        foreach (var key in new[] { KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.W, KeyCode.Space, KeyCode.Return, KeyCode.JoystickDpadUp })
            Tap(key);
        Assert.Null(events.selected);
        Assert.Equal(1f, Time.timeScale); // nothing pressed the pause button

        var pause = GameObject.Find("Pause Button").GetComponent<Button>();
        Assert.True(pause.Click());
        // The click gets one frame to take effect before the arrow key is tapped.
        _host.Frame(RaceFixture.Frame);
        Tap(KeyCode.DownArrow);
        Assert.NotNull(events.selected);
        Assert.NotSame(pause, events.selected);
    }
}
