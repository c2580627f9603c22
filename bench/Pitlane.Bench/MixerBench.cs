/*
 * Times mixing on its own: each measured pass runs a whole host frame and then calls Mix once more
 * on the same scene, with only that extra call inside the stopwatch and the allocation count. The
 * scene callback fills the car list and the listener during LoadScene, and Drive reads both, so
 * Drive may only be called after the load. 600 untimed frames bring the cars up to speed before
 * the 600 measured ones.
 */
namespace Pitlane.Bench;

using System.Diagnostics;
using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Content.Meshes;
using Pitlane.Game.Vehicle;
using Pitlane.Game;

/// <summary>The mixer's cost per 60 Hz frame with eight cars' sources playing, heard from a camera behind the first, and what it allocates.</summary>
public sealed class MixerBench : IBenchmark
{
    private const int BenchScene = 92;

    public string Name => "mixer";

    public void Run(BenchReport report)
    {
        using var host = GameBootstrap.CreateHost("");
        var cars = new List<CarController_Manager>();
        GameObject listener = null;
        SceneManager.Register(BenchScene, "Mixer bench", _ =>
        {
            var ground = new GameObject("Ground");
            ground.AddComponent<MeshCollider>().sharedMesh = ProvingGroundMeshes.Ground(8000f, 250f);
            // Cars stand 5 units apart in a row, from x = -20 for car 0 to x = 15 for car 7.
            for (int i = 0; i < 8; i++)
                cars.Add(CarFactory.Build(i, new Vector3((i - 4) * 5f, 0.1f, 0f), Quaternion.Identity, configure: c =>
                {
                    c.externalController = true;
                    // Cars 0, 2, 4 and 6 get both flags and the odd ones neither, so the mix
                    // covers both kinds of car.
                    c.useNOS = c.useTurbo = i % 2 == 0;
                }));
            listener = new GameObject("Camera");
            listener.AddComponent<AudioListener>();
        });
        var scene = host.LoadScene(BenchScene);
        var mixer = host.GetSystem<AudioMixer>();
        const float Frame = 1f / 60f;
        void Drive()
        {
            foreach (var car in cars)
            {
                car.gasInput = car.speed < 75f ? 0.9f : 0.2f;
                car.steerInput = 0.05f;
            }
            var lead = cars[0].transform;
            listener.transform.SetPositionAndRotation(lead.position - lead.forward * 7f + Vector3.UnitY * 2.5f, lead.rotation);
        }
        for (int i = 0; i < 600; i++) { Drive(); host.Frame(Frame); }

        const int Frames = 600;
        long bytes = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            Drive();
            host.Frame(Frame);
            // Mix the same frame again on its own, to time and weigh the mixer alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Start resumes without resetting, so the time adds up over all passes and is divided
            // by Frames below.
            watch.Start();
            mixer.Mix(scene, Frame);
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        report.Add("mix of one 60 Hz frame (735 samples), 8 cars", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        // This count and the loudness below come from the last mix only, not from an average.
        report.Add("playing sources mixed, 8 cars", mixer.lastVoiceCount, "sources");
        report.Add("allocated per mix, 8 cars", bytes / (double)Frames, "bytes");
        report.Add("mixed loudness, 8 cars", AudioAnalysis.Dbfs(mixer.lastFrameRms), "dBFS");
    }
}
