/*
 * Drives the race clock in a bare scene that holds just the objects a test needs, with no car or
 * track. The constructor wires clock, results, setup and popup together and leaves the clock
 * disabled; a test then picks the direction and enables it. Frames of a chosen length move time
 * on, so the expected texts can be worked out exactly. Checkpoint entries are delivered by direct
 * calls, and their effect is read from the clock, the gate and the popup.
 */
namespace Pitlane.Game.Tests.Race;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Race;

/// <summary>The race clock counting up and down, checkpoints extending it, and the pause buttons.</summary>
public class RaceClockTests : IDisposable
{
    private readonly GameHost _host;
    private readonly TimeManager _clock;
    private readonly GameManager _results;
    private readonly OnstartAwake _setup;
    private readonly GameObject _popup;

    public RaceClockTests()
    {
        _host = RaceFixture.Host();
        // Scene 9 has an empty builder, so loading it gives the test objects an active scene with
        // nothing else in it.
        SceneManager.Register(9, "clock", _ => { });
        _host.LoadScene(9);
        _clock = new GameObject("Clock").AddComponent<TimeManager>();
        _clock.TimeText = new GameObject("Time").AddComponent<Text>();
        _results = new GameObject("Results").AddComponent<GameManager>();
        _results.timemanager = _clock;
        var setupObject = new GameObject("Setup", null, false);
        _setup = setupObject.AddComponent<OnstartAwake>();
        _popup = new GameObject("Popup", null, false);
        _popup.AddComponent<Text>();
        _setup.Popup = _popup;
        // Kept off until a test has set the direction and the starting time, so no frame counts
        // before then.
        _clock.enabled = false;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The ischeckpoint flag makes the clock count down. Enabling comes last, so the starting
    /// values are in place when the clock first runs.
    /// </summary>
    private void CountDown(int sec, int min = 0)
    {
        _clock.ischeckpoint = true;
        _clock.sec = sec;
        _clock.min = min;
        _clock.enabled = true;
    }

    [Fact]
    public void CountUpRollsIntoTheMinute()
    {
        _clock.enabled = true;
        // 595 frames of 0.1 s make 59.5 s, and the five below complete the minute. The seconds
        // must then read 00, and the last field is a plain 0 without padding.
        _host.RunFrames(59 * 10 + 5, 0.1f); // 59.5 s
        Assert.StartsWith("00 : 59 : ", _clock.TimeText.text);
        _host.RunFrames(5, 0.1f);
        Assert.Equal("01 : 00 : 0", _clock.TimeText.text);
        Assert.Equal(1, _clock.min);
        Assert.Equal(0, _clock.sec);
    }

    [Fact]
    public void RunningClockShowsEachFrameWithoutAllocating()
    {
        _clock.enabled = true;
        _host.RunFrames(120, 1f / 60f); // the digit texts are made once, on first use
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calling the clock directly keeps the rest of the frame out of the measurement. Two
        // seconds have already run and sixty more calls add up to about one, which is why the
        // pattern accepts 02 or 03.
        for (int i = 0; i < 60; i++) _clock.CalCulateTime();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(_clock.playertime, _clock.TimeText.text);
        Assert.Matches(@"^00 : 0[23] : \d+$", _clock.playertime);
    }

    [Theory]
    [InlineData(9.996f, "00 : 00 : 999")] // a tenths counter just short of its wrap
    [InlineData(9.994f, "00 : 00 : 999")]
    [InlineData(4.5f, "00 : 00 : 450")]
    public void TheThousandthsNeverReadAWholeSecond(float tenths, string shown)
    {
        // The field counts tenths of a second up to 10, and the display shows it times 100. A
        // value of 9.996 would round to 1000, so it has to be held at 999. The tiny frame below
        // redraws the text while hardly moving the time.
        _clock.millisecond = tenths;
        _clock.enabled = true;
        _host.RunFrames(1, 1e-6f);
        Assert.Equal(shown, _clock.TimeText.text);
    }

    [Fact]
    public void CountDownShowsTheInitialSecondsTextThenTheTimeLeft()
    {
        CountDown(35);
        _host.RunFrames(5, 0.1f);
        // Until the first whole second has passed, the seconds field keeps its initial 00 rather
        // than showing 35. At 1.0 s it changes to 34.
        Assert.Equal("0 : 00 : 500", _clock.TimeText.text);
        _host.RunFrames(5, 0.1f);
        Assert.Equal("0 : 34 : 0", _clock.TimeText.text);
    }

    [Fact]
    public void CountDownLosesInTheFrameTheSecondsReachZero()
    {
        CountDown(35);
        // 35 s are 350 frames of 0.1 s. After 349 the race must still be open, and the next frame
        // has to both reach zero and declare the loss.
        _host.RunFrames(349, 0.1f);
        Assert.False(_results.isGameOver);
        _host.RunFrames(1, 0.1f);
        Assert.True(_results.isGameOver);
        Assert.True(_results.isLoss);
    }

    [Theory]
    [InlineData(20, 50, 0)]
    [InlineData(45, 15, 1)]
    public void PlayerCheckpointAddsItsBonus(int left, int secAfterNextFrame, int minAfterNextFrame)
    {
        CountDown(left);
        var gate = new GameObject("Gate").AddComponent<CheckPointTrigger>();
        // The setup object is built inactive and is switched on here because this test watches the
        // popup it holds.
        _setup.gameObject.SetActive(true);
        _host.Frame(0.01f);
        RaceFixture.Enter(gate, RaceFixture.Body("Player"));
        // Right after the entry the seconds may exceed 59: 45 + 30 stands as 75 until the next
        // frame carries it over to 1 minute 15.
        Assert.Equal(left + 30, _clock.sec);
        Assert.False(gate.gameObject.activeSelf);
        Assert.True(_popup.activeSelf);
        Assert.Equal("+00:30", _popup.GetComponent<Text>().text);
        _host.Frame(0.01f);
        Assert.Equal(secAfterNextFrame, _clock.sec);
        Assert.Equal(minAfterNextFrame, _clock.min);
        // The popup must still show 1.41 s after the entry and be gone by 1.61 s.
        _host.RunSeconds(1.4f, 0.05f);
        Assert.True(_popup.activeSelf);
        _host.RunSeconds(0.2f, 0.05f);
        Assert.False(_popup.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpponentTakesALiveCheckpointWhicheverWayTheClockCounts(bool countDown)
    {
        if (countDown) CountDown(30); else _clock.enabled = true;
        var gate = new GameObject("Gate").AddComponent<CheckPointTrigger>();
        _host.Frame(0.01f);
        // A rival switches the gate off in both directions but leaves the clock alone, so the
        // seconds stay at 30 or 0.
        RaceFixture.Enter(gate, RaceFixture.Body("Enemy"));
        Assert.False(gate.gameObject.activeSelf);
        Assert.Equal(countDown ? 30 : 0, _clock.sec);
    }

    [Fact]
    public void PlayerCheckpointWhileCountingUpGivesNothingAndStaysOn()
    {
        _clock.enabled = true;
        var gate = new GameObject("Gate").AddComponent<CheckPointTrigger>();
        _host.Frame(0.01f);
        RaceFixture.Enter(gate, RaceFixture.Body("Player"));
        Assert.True(gate.gameObject.activeSelf);
        Assert.Equal(0, _clock.sec);
        Assert.False(_popup.activeSelf);
    }

    [Fact]
    public void CheckpointCountsTheCarWhoseChildColliderEnters()
    {
        CountDown(10);
        // The tag sits on the car with the rigidbody, while the entering collider belongs to an
        // untagged child. The gate has to find the car from the collider, or the 30 s bonus would
        // be missed.
        var car = new GameObject("Car") { tag = "Player" };
        car.AddComponent<Rigidbody>();
        var body = new GameObject("Body Colliders", car.transform).AddComponent<BoxCollider>();
        var gate = new GameObject("Gate").AddComponent<CheckPointTrigger>();
        _host.Frame(0.01f);
        RaceFixture.Enter(gate, body);
        Assert.Equal(40, _clock.sec);
    }

    [Fact]
    public void PauseStopsTimeAndSoundAndResumeRestoresThem()
    {
        _clock.pausepanel = new GameObject("Pause", null, false);
        _clock.enabled = true;
        _host.RunSeconds(2f);
        _clock.PauseButton();
        Assert.True(_clock.pausepanel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        string shown = _clock.TimeText.text;
        _host.RunSeconds(5f);
        Assert.Equal(shown, _clock.TimeText.text);
        _clock.ResumeButton();
        Assert.False(_clock.pausepanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        _host.RunSeconds(1f);
        // Two seconds before the pause and one after it make 3; the five spent paused must not
        // count.
        Assert.Equal(3, _clock.sec);
    }
}
