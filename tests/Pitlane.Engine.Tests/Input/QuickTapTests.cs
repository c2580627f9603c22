/*
 * Feeds presses and releases to the host through `LatchPress` and `LatchRelease` between frames
 * and checks what game code sees afterwards. A KeyWatcher in scene 0 writes the state of L into
 * the shared `_seen` list on every Update, so each frame adds one entry. The last test sends the
 * same kind of tap through the UI event system to a button.
 */
namespace Pitlane.Engine.Tests.Input;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.UI;

/// <summary>Presses that go down and up again between two frames still count, once each.</summary>
public class QuickTapTests : IDisposable
{
    private readonly GameHost _host;
    private readonly List<string> _seen = new();

    public QuickTapTests()
    {
        // The watcher is given this very list, so tests must clear it and not replace it. The
        // frame run below already adds an entry, which is why they clear it first.
        _host = new GameHost(() => SceneManager.Register(0, "input", _ => new GameObject("Watcher").AddComponent<KeyWatcher>().seen = _seen));
        _host.AddSystem(new UIEventSystem());
        _host.LoadScene(0);
        _host.Frame(1f / 60f);
    }

    public void Dispose() => _host.Dispose();

    private sealed class KeyWatcher : Behaviour
    {
        public List<string> seen;

        protected override void Update()
        {
            // The parts always come in the order down, held, up. A frame in which none applies is
            // recorded as an empty string.
            string s = (Input.GetKeyDown(KeyCode.L) ? "down " : "") + (Input.GetKey(KeyCode.L) ? "held " : "") + (Input.GetKeyUp(KeyCode.L) ? "up" : "");
            seen.Add(s.Trim());
        }
    }

    private void Frame() => _host.Frame(1f / 60f);

    [Fact]
    public void ATapBetweenTwoFramesIsHeldForOneFrameAndReleasedOnTheNext()
    {
        _seen.Clear();
        _host.input.LatchPress(KeyCode.L);
        _host.input.LatchRelease(KeyCode.L);
        Frame();
        Frame();
        Frame();
        // The release arrived before the first frame but is held back to the second, so that the
        // press lasts one whole frame.
        Assert.Equal(new[] { "down held", "up", "" }, _seen);
    }

    [Fact]
    public void TapsOnFrameAfterFrameEachCount()
    {
        _seen.Clear();
        for (int i = 0; i < 3; i++)
        {
            _host.input.LatchPress(KeyCode.L);
            _host.input.LatchRelease(KeyCode.L);
            Frame();
        }
        // Three taps need a fourth frame, because the last release is still waiting.
        Frame();
        // Each later tap also shows the release of the one before it.
        Assert.Equal(new[] { "down held", "down held up", "down held up", "up" }, _seen);
    }

    [Fact]
    public void AHeldKeyLetGoAndPressedAgainBetweenFramesGoesUpAndDown()
    {
        _host.input.SetKey(KeyCode.L, true);
        Frame();
        _seen.Clear();
        // Here the release comes first, so the key ends up down: the next frame shows both edges
        // and the one after it plain "held".
        _host.input.LatchRelease(KeyCode.L);
        _host.input.LatchPress(KeyCode.L);
        Frame();
        Frame();
        Assert.Equal(new[] { "down held up", "held" }, _seen);
    }

    [Fact]
    public void AClickOfNoTimeAtAllClicksTheButton()
    {
        int clicks = 0;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Play", canvas.transform);
        go.AddComponent<Image>().rect = new Rect(100, 100, 200, 50);
        var button = go.AddComponent<Button>();
        button.rect = new Rect(100, 100, 200, 50);
        button.onClick.AddListener(() => clicks++);
        _host.input.mousePosition = new Vector2(150, 120);
        // The pointer at (150, 120) lies within the button, which spans 100 to 300 across and 100
        // to 150 down, and gets a frame there before the press.
        Frame();

        _host.input.LatchPress(KeyCode.Mouse0);
        _host.input.LatchRelease(KeyCode.Mouse0);
        Frame();
        Frame();
        Assert.Equal(1, clicks);
    }
}
