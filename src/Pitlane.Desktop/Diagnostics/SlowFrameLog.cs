namespace Pitlane.Desktop.Diagnostics;

using System.Diagnostics;
using System.Runtime;

/// <summary>
/// Tells what a long frame was spent on, for finding what stalls the main thread (a stall longer
/// than the sound's lead runs the device dry). Off unless PITLANE_SLOW_FRAMES gives a threshold
/// in milliseconds; each frame over it gets one line on standard error with the frame's parts and
/// the collections, collector pause, methods compiled and bytes allocated (in all, and on the main
/// thread) since the frame before.
/// </summary>
public sealed class SlowFrameLog
{
    private readonly double _thresholdMs;
    private long _lastStart;
    private int _gen0, _gen1, _gen2;
    private TimeSpan _pause;
    private long _jitted, _jittedHere;
    private long _allocated, _allocatedHere;
    private bool _warmUpTold;

    private SlowFrameLog(double thresholdMs) => _thresholdMs = thresholdMs;

    /// <summary>The log the environment asks for, or null.</summary>
    public static SlowFrameLog FromEnvironment()
    {
        string value = Environment.GetEnvironmentVariable("PITLANE_SLOW_FRAMES");
        if (string.IsNullOrEmpty(value)) return null;
        if (!double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out double ms) || ms <= 0)
        {
            Console.Error.WriteLine($"PITLANE_SLOW_FRAMES: '{value}' is not a number of milliseconds above 0; no frame log");
            return null;
        }
        var log = new SlowFrameLog(ms);
        log.Mark(Stopwatch.GetTimestamp());
        return log;
    }

    /// <summary>Call at the start of every frame with the parts of the frame before it.</summary>
    public void FrameStarted(int frame, float elapsed, double engineMs, double drawMs, double uiMs, double presentMs, double afterMs)
    {
        long now = Stopwatch.GetTimestamp();
        if (!_warmUpTold && Pitlane.Engine.Hosting.MethodWarmUp.done)
        {
            _warmUpTold = true;
            Console.Error.WriteLine($"method warm-up done at {elapsed:0.000} s: {Pitlane.Engine.Hosting.MethodWarmUp.prepared} methods in {Pitlane.Engine.Hosting.MethodWarmUp.milliseconds:0} ms");
        }
        double wallMs = (now - _lastStart) * 1000.0 / Stopwatch.Frequency;
        if (wallMs > _thresholdMs)
        {
            Console.Error.WriteLine(
                $"slow frame {frame - 1} at {elapsed:0.000} s: {wallMs:0.0} ms = update {engineMs - drawMs:0.0} + 3D {drawMs - uiMs:0.0} + UI {uiMs:0.0} + present {presentMs:0.0} + after {afterMs:0.0} (rest {wallMs - engineMs - presentMs - afterMs:0.0}); " +
                $"GC {GC.CollectionCount(0) - _gen0}/{GC.CollectionCount(1) - _gen1}/{GC.CollectionCount(2) - _gen2} pause {(GC.GetTotalPauseDuration() - _pause).TotalMilliseconds:0.0} ms, " +
                $"jitted {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _jittedHere} here, {System.Runtime.JitInfo.GetCompiledMethodCount() - _jitted} in all, allocated {(GC.GetTotalAllocatedBytes() - _allocated) / 1024} KiB ({GC.GetAllocatedBytesForCurrentThread() - _allocatedHere} B here), latency mode {GCSettings.LatencyMode}");
        }
        Mark(now);
    }

    private void Mark(long now)
    {
        _lastStart = now;
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _pause = GC.GetTotalPauseDuration();
        _jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        _jittedHere = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _allocated = GC.GetTotalAllocatedBytes();
        // After this frame's line is written, so the next frame's figure leaves the log's own text out.
        _allocatedHere = GC.GetAllocatedBytesForCurrentThread();
    }
}
