/*
 * Loads the race scene, runs nine simulated seconds untimed, then steps 600 frames and reads the
 * time of each physics step from the physics world's own counter. Allocation is counted around the
 * whole frame instead, so it covers the game as well as the physics.
 */
namespace Pitlane.Bench;

using System.Diagnostics;
using Pitlane.Game;

/// <summary>The physics part of a real race: the race scene headless, cars released after the countdown.</summary>
public sealed class RacePhysicsBench : IBenchmark
{
    public string Name => "physics-race";

    public void Run(BenchReport report)
    {
        using var host = GameBootstrap.CreateHost("");
        var sw = Stopwatch.StartNew();
        var scene = host.LoadScene(2);
        report.Add("race scene build", sw.Elapsed.TotalMilliseconds, "ms");
        host.RunSeconds(9f, 1f / 60f); // countdown and start
        var physics = scene.physics;
        report.Add("bodies / static colliders / triggers / wheels", physics.bodies.Count, $"/ {physics.staticColliderCount} / {physics.triggerCount} / {physics.wheelCount}");
        report.Add("static mesh triangles", physics.meshTriangleCount, "");

        const int frames = 600;
        double stepMs = 0, worst = 0;
        int steps = 0, slow = 0;
        long bytes = 0;
        int lastCount = physics.stepCount;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(1f / 60f);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // A frame may pass without a fixed step, and then lastStepTicks would still hold an
            // old value. If a frame takes several steps, only the last is timed, so steps counts
            // frames that stepped.
            if (physics.stepCount != lastCount)
            {
                double ms = physics.lastStepTicks * 1000.0 / Stopwatch.Frequency;
                stepMs += ms;
                worst = Math.Max(worst, ms);
                if (ms > 1.0) slow++;
                steps++;
                lastCount = physics.stepCount;
            }
        }
        // The lower limit of 1 gives 0 rather than NaN if no step was seen.
        report.Add("physics step (mean of last step per frame)", stepMs / Math.Max(steps, 1), "ms");
        report.Add("physics step (worst)", worst, "ms");
        report.Add("physics steps over 1 ms", slow, $"of {steps}");
        report.Add("allocated per frame (whole game)", (double)bytes / frames, "bytes");
    }
}
