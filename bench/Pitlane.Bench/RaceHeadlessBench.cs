namespace Pitlane.Bench;

using System.Diagnostics;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Engine.Timing;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;
using Pitlane.Game.Vehicle;
using Pitlane.Game;

/// <summary>
/// The race scene headless with eight physics cars (seven opponents and a computer driver on the
/// player's car): simulated seconds per wall second, frame cost and bytes allocated per frame and
/// per fixed step; then, against it, a bare physics world with the same static colliders, as many
/// car bodies on four wheels each at the cars' places, and as many ray casts per step, driven by
/// no scripts at all. The ratio of the two costs per fixed step is what the game adds to physics.
/// </summary>
public sealed class RaceHeadlessBench : IBenchmark
{
    private const int BareScene = 93;
    private const float Dt = 1f / 60f;

    public string Name => "race-headless";

    public void Run(BenchReport report)
    {
        Log.writeToConsole = false;
        var statics = new List<(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale)>();
        var cars = new List<(Vector3 position, Quaternion rotation)>();
        double racePerStep, raysPerStep;
        using (var host = GameBootstrap.CreateHost(""))
        {
            PlayerPrefs.SetInt(DataFile.RacingFaceselect, 1);
            PlayerPrefs.SetInt(DataFile.Face1, 5); // track 1 with all seven opponents
            var build = Stopwatch.StartNew();
            var scene = host.LoadScene(GameScenes.Race);
            report.Add("race scene build (in this process, after other benches)", build.Elapsed.TotalMilliseconds, "ms");
            var parts = RaceSceneBuilder.last;
            foreach (var line in parts.tracks[0].finishLines) line.SetActive(false);
            parts.player.gameObject.AddComponent<VornAIController>();
            host.RunSeconds(12f, Dt); // countdown and the first corners

            var physics = scene.physics;
            const int Frames = 1800;
            long bytes = 0, stepBytes = 0;
            int steps0 = physics.stepCount, frameSteps = 0;
            long rays0 = physics.raycastCount;
            double stepFrames = 0;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++)
            {
                int before = physics.stepCount;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(Dt);
                long spent = Stopwatch.GetTimestamp() - t0;
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                bytes += frameBytes;
                // Frames with a fixed step in them, per step: the whole game's cost of one step.
                if (physics.stepCount != before) { stepFrames += spent * 1000.0 / Stopwatch.Frequency; frameSteps += physics.stepCount - before; stepBytes += frameBytes; }
            }
            watch.Stop();
            int steps = physics.stepCount - steps0;
            raysPerStep = (physics.raycastCount - rays0) / (double)Math.Max(1, steps);
            racePerStep = stepFrames / Math.Max(1, frameSteps);
            int carCount = 0;
            foreach (var car in EngineObject.FindObjectsOfType<CarController_Manager>())
            {
                carCount++;
                cars.Add((car.transform.position + Vector3.UnitY * 0.3f, car.transform.rotation));
            }
            foreach (var mc in EngineObject.FindObjectsOfType<MeshCollider>())
            {
                if (mc.isTrigger || mc.attachedRigidbody != null || !mc.isActiveAndEnabled || mc.sharedMesh == null) continue;
                var t = mc.transform;
                statics.Add((mc.sharedMesh, t.position, t.rotation, t.lossyScale));
            }
            report.Add($"simulated seconds per wall second, {carCount} cars", Frames * Dt / watch.Elapsed.TotalSeconds, "x");
            report.Add("frame at 60 fps, headless", watch.Elapsed.TotalMilliseconds / Frames, "ms");
            report.Add("allocated per steady race frame / per frame with a fixed step", bytes / (double)Frames, $"/ {stepBytes / (double)Math.Max(1, frameSteps):0.##} bytes");
            report.Add("ray casts per fixed step", raysPerStep, "");
        }

        double barePerStep = BareWorldStep(statics, cars, (int)Math.Round(raysPerStep));
        report.Add("game frame per fixed step, race / bare physics world", racePerStep, $"/ {barePerStep:0.###} ms = {racePerStep / barePerStep:0.00}x");
    }

    /// <summary>Milliseconds of a frame with one fixed step in a world of only the bodies, their wheels, the statics and the rays.</summary>
    private static double BareWorldStep(List<(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale)> statics, List<(Vector3 position, Quaternion rotation)> cars, int raysPerStep)
    {
        using var host = new GameHost(() => SceneManager.Register(BareScene, "bare physics", _ => { }));
        host.LoadScene(BareScene);
        foreach (var (mesh, position, rotation, scale) in statics)
        {
            var ground = new GameObject("static", null, false);
            ground.transform.position = position;
            ground.transform.rotation = rotation;
            ground.transform.localScale = scale;
            ground.AddComponent<MeshCollider>().sharedMesh = mesh;
            ground.SetActive(true);
        }
        var bodies = new List<(Rigidbody rb, WheelCollider[] wheels)>();
        foreach (var (position, rotation) in cars) bodies.Add(PhysicsStepBench.Car(position, rotation));
        int extraRays = Math.Max(0, raysPerStep - bodies.Count * 4);
        float step = Time.fixedDeltaTime;
        void Drive()
        {
            foreach (var (rb, wheels) in bodies)
                for (int w = 2; w < 4; w++) wheels[w].motorTorque = rb.velocity.Length() < 20f ? 400f : 0f;
        }
        void Rays()
        {
            for (int i = 0; i < extraRays; i++)
            {
                var rb = bodies[i % bodies.Count].rb;
                Physics.Raycast(rb.position + Vector3.UnitY, rb.transform.forward - Vector3.UnitY * 0.2f, out _, 40f);
            }
        }
        for (int i = 0; i < 120; i++) { Drive(); host.Frame(step); Rays(); }
        const int Steps = 600;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) { Drive(); host.Frame(step); Rays(); }
        return watch.Elapsed.TotalMilliseconds / Steps;
    }
}
