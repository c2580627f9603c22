namespace Pitlane.Bench;

using System.Diagnostics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;
using Pitlane.Game.Vehicle;
using Pitlane.Game;

/// <summary>
/// The race scene headless with eight physics cars (seven opponents and a computer driver on the
/// player's car): simulated seconds per wall second, frame cost and bytes allocated per frame.
/// </summary>
public sealed class RaceHeadlessBench : IBenchmark
{
    public string Name => "race-headless";

    public void Run(BenchReport report)
    {
        Log.writeToConsole = false;
        using var host = GameBootstrap.CreateHost("");
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, 1);
        PlayerPrefs.SetInt(DataFile.Face1, 5); // track 1 with all seven opponents
        host.LoadScene(GameScenes.Race);
        var parts = RaceSceneBuilder.last;
        foreach (var line in parts.tracks[0].finishLines) line.SetActive(false);
        parts.player.gameObject.AddComponent<VornAIController>();
        const float dt = 1f / 60f;
        host.RunSeconds(12f, dt); // countdown and the first corners

        const int Frames = 1800;
        long bytes = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(dt);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        watch.Stop();
        int cars = 0;
        foreach (var car in EngineObject.FindObjectsOfType<CarController_Manager>()) cars++;
        report.Add($"simulated seconds per wall second, {cars} cars", Frames * dt / watch.Elapsed.TotalSeconds, "x");
        report.Add("frame at 60 fps, headless", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        report.Add("allocated per steady race frame", bytes / (double)Frames, "bytes");
    }
}
