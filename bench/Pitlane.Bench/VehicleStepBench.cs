/*
 * Finds the cost of a fixed step by subtraction: it times frames that each advance by one fixed
 * step, times as many with the time scale at zero, and reports the difference. Measure does this
 * in a fresh host for one car and then for eight. The scene callback fills the car list that Drive
 * reads, so the scene must load before any driving.
 */
namespace Pitlane.Bench;

using System.Diagnostics;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Content.Meshes;
using Pitlane.Game.Vehicle;
using Pitlane.Game;

/// <summary>Cost of one fixed step with 1 and with 8 cars driving on flat ground, and the bytes it allocates.</summary>
public sealed class VehicleStepBench : IBenchmark
{
    private const int BenchScene = 91;

    public string Name => "vehicle-step";

    public void Run(BenchReport report)
    {
        Measure(report, 1);
        Measure(report, 8);
    }

    private static void Measure(BenchReport report, int cars)
    {
        using var host = GameBootstrap.CreateHost("");
        var list = new List<CarController_Manager>();
        SceneManager.Register(BenchScene, "Vehicle bench", _ =>
        {
            var ground = new GameObject("Ground");
            var mesh = ProvingGroundMeshes.Ground(8000f, 250f);
            ground.AddComponent<MeshCollider>().sharedMesh = mesh;
            // Integer division centres the row: a single car stands at x = 0, eight stand from x =
            // -20 to x = 15.
            for (int i = 0; i < cars; i++)
                list.Add(CarFactory.Build(i, new Vector3((i - cars / 2) * 5f, 0.1f, 0f), Quaternion.Identity, configure: c => c.externalController = true));
        });
        host.LoadScene(BenchScene);
        float step = Time.fixedDeltaTime;

        // Cruise in a wide arc, well clear of gear changes, before timing.
        void Drive()
        {
            for (int i = 0; i < list.Count; i++)
            {
                var car = list[i];
                // Easing off at a speed of 75 holds the cars near a steady cruise instead of
                // letting them accelerate throughout.
                car.gasInput = car.speed < 75f ? 0.8f : 0.1f;
                car.steerInput = 0.05f;
            }
        }
        for (int i = 0; i < 600; i++) { Drive(); host.Frame(step); }

        const int Steps = 500;
        var watch = Stopwatch.StartNew();
        long bytes = 0;
        for (int i = 0; i < Steps; i++)
        {
            // Drive falls inside the stopwatch but outside the byte count.
            Drive();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(step);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        watch.Stop();
        double frameMs = watch.Elapsed.TotalMilliseconds / Steps;

        // The same frames with time held still: everything but the fixed step (drawing lists, sound, Update).
        Time.timeScale = 0f;
        var still = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) host.Frame(step);
        still.Stop();
        // The scale is static and outlives this host, so it must go back to 1 or the next Measure
        // would run with time stopped.
        Time.timeScale = 1f;
        double stillMs = still.Elapsed.TotalMilliseconds / Steps;

        report.Add($"frame of one fixed step, {cars} car(s) cruising", frameMs, "ms");
        // Timing noise can make the still frames the slower ones: 2.0 against 0.5 ms gives 1.5,
        // but 0.4 against 0.5 gives 0, not a negative cost.
        report.Add($"the fixed step alone, {cars} car(s)", Math.Max(0.0, frameMs - stillMs), "ms");
        report.Add($"allocated per fixed step, {cars} car(s)", bytes / (double)Steps, "bytes");
    }
}
