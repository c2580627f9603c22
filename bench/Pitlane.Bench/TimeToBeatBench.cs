/*
 * Prepares a made-up ghost in a temporary folder, loads a race that can replay it, and waits until
 * the race is under way. Each measured pass then times a whole frame as the reference, followed by
 * one extra direct call each to the ghost's Follow and the minimap's Refresh, with a stopwatch for
 * each. The stores must be opened on the folder before the ghost is saved, and the ghost saved
 * before the scene loads.
 */
namespace Pitlane.Bench;

using System.Diagnostics;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Game;
using Pitlane.Game.Bests;
using Pitlane.Game.Frontend;
using Pitlane.Game.Hud;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;
using Pitlane.Game.Settings;
using Pitlane.Engine.Storage;

/// <summary>What the ghost replay and the minimap cost a race frame, and what they allocate, in a
/// race with eight cars and traffic; the race frame itself is the reference.</summary>
public sealed class TimeToBeatBench : IBenchmark
{
    public string Name => "timetobeat";

    public void Run(BenchReport report)
    {
        string dir = Directory.CreateTempSubdirectory("pitlane-bench").FullName;
        try
        {
            using var host = GameBootstrap.CreateHost("");
            PersonalBests.Open(dir);
            GhostFiles.Open(dir);
            PlayerSettings.minimapTurns = true;
            var ghost = new GhostRecording(4000);
            // A circle of radius 500 with 0.01 radians, or 5 units, between samples. One lap takes
            // about 628 samples, so 4000 make a little over six laps.
            for (int i = 0; i < 4000; i++) ghost.Add(new Vector3(MathF.Cos(i * 0.01f) * 500f, 1f, MathF.Sin(i * 0.01f) * 500f), Quaternion.CreateFromYawPitchRoll(i * 0.01f, 0f, 0f));
            GhostFiles.Save(1, 1, ghost);
            PlayerPrefs.SetInt(DataFile.RacingFaceselect, 1);
            PlayerPrefs.SetInt(DataFile.Face1, 1);
            host.LoadScene(GameScenes.Race);
            var parts = RaceSceneBuilder.last;
            parts.player.gameObject.AddComponent<VornAIController>();
            const float Frame = 1f / 60f;
            // Waits for the race clock to be both enabled and past 5, so the countdown is not
            // measured.
            host.RunUntil(() => parts.stopwatch.isActiveAndEnabled && parts.stopwatch.elapsed > 5f, 30f, Frame);
            var map = EngineObject.FindObjectOfType<Minimap>();
            var car = EngineObject.FindObjectOfType<GhostCar>();

            const int Frames = 600;
            var frame = new Stopwatch();
            var replay = new Stopwatch();
            var minimap = new Stopwatch();
            long bytes = 0;
            for (int i = 0; i < Frames; i++)
            {
                frame.Start();
                host.Frame(Frame);
                frame.Stop();
                // One reading spans both calls, so the bytes are reported for the two together.
                long before = GC.GetAllocatedBytesForCurrentThread();
                replay.Start();
                car.Follow();
                replay.Stop();
                minimap.Start();
                map.Refresh();
                minimap.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            report.Add("headless race frame, 8 cars and traffic (reference)", frame.Elapsed.TotalMilliseconds / Frames, "ms");
            report.Add("ghost replay per frame", replay.Elapsed.TotalMilliseconds / Frames, "ms");
            report.Add("minimap per frame (turning with the car)", minimap.Elapsed.TotalMilliseconds / Frames, "ms");
            report.Add("allocated by ghost and minimap per frame", bytes / (double)Frames, "bytes");
        }
        finally
        {
            // The host was declared inside the try and is already disposed here. The stores are
            // let go of the folder before it is deleted with all it holds, even after a failure.
            PersonalBests.Open(null);
            GhostFiles.Open(null);
            Directory.Delete(dir, true);
        }
    }
}
