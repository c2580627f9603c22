/*
 * Checks how waits, delayed calls and fixed steps in the engine follow game time, by driving a
 * headless host frame by frame. xUnit builds a new instance per test, so each starts from its own
 * host with an empty scene loaded and drops it in Dispose. Tests attach a Waiter, StepCounter or
 * Timed routine, advance the host by a chosen amount, then read what was logged or counted. The
 * last two tests also measure allocation on the running thread, so they warm the paths up before
 * taking a baseline.
 */
namespace Pitlane.Engine.Tests.Timing;

using System.Collections;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Timing;

public class TimingTests : IDisposable
{
    private readonly GameHost _host;

    public TimingTests()
    {
        // Scene 0 has an empty builder. It still has to be loaded, because routines are refused
        // while no scene is.
        _host = new GameHost(() => SceneManager.Register(0, "empty", _ => { }));
        _host.LoadScene(0);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each routine logs one word after its wait, so the log shows which waits ended and in what
    /// order.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> log = new();
        public IEnumerator Seconds(float s) { yield return new WaitForSeconds(s); log.Add("seconds"); }
        public IEnumerator NextFrame() { yield return null; log.Add("frame"); }
        public IEnumerator EndOfFrame() { yield return new WaitForEndOfFrame(); log.Add("end"); }
        public IEnumerator Nested() { yield return Seconds(0.1f); log.Add("after nested"); }
        public IEnumerator UntilNothing() { yield return new WaitUntil(null); log.Add("after nothing"); }
        /// <summary>
        /// Reached only by its name, through Invoke("Fire", delay).
        /// </summary>
        private void Fire() => log.Add("invoked");
    }

    [Fact]
    public void ScaledWaitsAndDelayedCallsHoldAtTimeScaleZeroButFrameWaitsDoNot()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        _host.Frame(0.016f);
        Time.timeScale = 0f;
        w.StartCoroutine(w.Seconds(0.5f));
        w.StartCoroutine(w.NextFrame());
        w.StartCoroutine(w.EndOfFrame());
        w.Invoke("Fire", 0.5f);
        // Two seconds is four times the 0.5 waits, so only the zero time scale can be holding them
        // back.
        _host.RunSeconds(2f);
        // Sorted before comparing, so the test doesn't fix which of the two frame waits ends
        // first.
        Assert.Equal(new[] { "end", "frame" }, w.log.Order());

        Time.timeScale = 1f;
        _host.RunSeconds(0.6f);
        Assert.Contains("seconds", w.log);
        Assert.Contains("invoked", w.log);
    }

    [Fact]
    public void WaitForSecondsResumesOnTime()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Seconds(1f));
        // 19 steps of 0.05 stop one step short of the second; the two steps that follow carry it
        // past the mark.
        _host.RunSeconds(0.95f, 0.05f);
        Assert.Empty(w.log);
        _host.RunSeconds(0.1f, 0.05f);
        Assert.Equal(new[] { "seconds" }, w.log);
    }

    [Fact]
    public void NestedRoutineCompletesBeforeItsCaller()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Nested());
        _host.RunSeconds(0.2f);
        Assert.Equal(new[] { "seconds", "after nested" }, w.log);
    }

    [Fact]
    public void FixedStepsFollowScaledTime()
    {
        int steps = 0;
        var counter = new GameObject("c").AddComponent<StepCounter>();
        counter.onStep = () => steps++;
        _host.RunSeconds(1f, 0.01f);
        // 50 steps in one second means a fixed step of 0.02; one either way is allowed for
        // rounding at the ends.
        Assert.InRange(steps, 49, 51);
        Time.timeScale = 0f;
        steps = 0;
        _host.RunSeconds(1f, 0.01f);
        Assert.Equal(0, steps);
    }

    private sealed class StepCounter : Behaviour
    {
        public Action onStep;
        protected override void FixedUpdate() => onStep?.Invoke();
    }

    [Fact]
    public void DestroyingTheOwnerStopsItsRoutinesAndCalls()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Seconds(0.1f));
        w.Invoke("Fire", 0.1f);
        // Destroyed before a single frame has run, so both the routine and the call are still
        // pending. The 0.5 seconds that follow would be ample for either.
        EngineObject.Destroy(w.gameObject);
        _host.RunSeconds(0.5f);
        Assert.Empty(w.log);
    }

    [Fact]
    public void WaitingOnAMissingConditionEndsThatRoutineAloneAndLeavesTheFrameRunning()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        // Started ahead of the healthy routine, whose "frame" entry then shows that the failure
        // went no further.
        w.StartCoroutine(w.UntilNothing());
        w.StartCoroutine(w.NextFrame());
        _host.RunFrames(3);
        Assert.Equal(new[] { "frame" }, w.log);
    }

    [Fact]
    public void ARoutineStartedWithNoSceneLoadedIsRefusedNotThrown()
    {
        using var bare = new GameHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        // The caller still gets a handle, already finished. The variant without a handle has
        // nothing to inspect, so the empty log after two frames covers it.
        Assert.True(w.StartCoroutine(w.NextFrame()).isFinished);
        w.StartCoroutineWithoutHandle(w.NextFrame());
        bare.RunFrames(2);
        Assert.Empty(w.log);
    }

    /// <summary>A routine object that can be run again once it ends: notes the frame it started and the frame it landed.</summary>
    private sealed class Timed : IEnumerator
    {
        /// <summary>
        /// One wait object serves every run, so a restart allocates nothing here.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.1f);
        private int _step;
        public int started = -1, landed = -1;
        public object Current { get; private set; }
        /// <summary>
        /// Rewinds the same object, so call it only when the previous run has ended or been
        /// stopped.
        /// </summary>
        public Timed Again() { _step = 0; started = landed = -1; return this; }
        /// <summary>
        /// The first call notes the frame and hands out the wait, the second notes the landing and
        /// ends. For a 0.1 wait, landed is the frame in which the engine resumed it.
        /// </summary>
        public bool MoveNext()
        {
            if (_step == 0) { _step = 1; started = Time.frameCount; Current = _wait; return true; }
            if (_step == 1) { _step = 2; landed = Time.frameCount; }
            return false;
        }
        public void Reset() => throw new NotSupportedException();
        /// <summary>
        /// The same routine as a compiler-built iterator, writing to the same two fields so both
        /// forms can be compared.
        /// </summary>
        public IEnumerator AsIterator() { started = Time.frameCount; yield return _wait; landed = Time.frameCount; }
    }

    [Fact]
    public void RoutinesWithoutAHandleRunLikeOthersAndCostNothingOnceWarm()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var held = new Timed();
        var free = new Timed();
        _host.Frame(1f / 60f);
        w.StartCoroutine(held.AsIterator());
        w.StartCoroutineWithoutHandle(free.Again());
        _host.RunSeconds(0.3f, 1f / 60f);
        Assert.True(free.landed > free.started, "never landed");
        Assert.Equal((held.started, held.landed), (free.started, free.landed));

        // Stopped on the way: it never lands, and the next one runs in full.
        w.StartCoroutineWithoutHandle(free.Again());
        // One frame is about 0.017 seconds, well short of the 0.1 wait, so the stop catches the
        // routine midway.
        _host.Frame(1f / 60f);
        w.StopAllCoroutines();
        _host.RunSeconds(0.3f, 1f / 60f);
        Assert.Equal(-1, free.landed);

        w.StartCoroutineWithoutHandle(free.Again());
        // Eight frames last 0.133 seconds, enough for the 0.1 wait to end before the object is
        // started again.
        _host.RunFrames(8, 1f / 60f);
        int landings = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            w.StartCoroutineWithoutHandle(free.Again());
            _host.RunFrames(8, 1f / 60f);
            // Again() put landed back to -1, so a positive value belongs to this round.
            if (free.landed > 0) landings++;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, landings);
    }

    [Fact]
    public void DelayedCallsByNameCostNothingOnceWarm()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        // Room for all 22 entries, so the log never grows inside the measured loop.
        w.log.Capacity = 32;
        // Two rounds to warm: run on its own, the process books a one-off 88 bytes in the second.
        for (int i = 0; i < 2; i++)
        {
            w.Invoke("Fire", 0.05f);
            _host.RunFrames(8, 1f / 60f);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            w.Invoke("Fire", 0.05f);
            _host.RunFrames(8, 1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two warming rounds plus twenty measured ones.
        Assert.Equal(22, w.log.Count(l => l == "invoked"));
    }
}
