namespace Pitlane.Game.Tests.Race;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;
using Pitlane.Game;

/// <summary>Starts the game headless with an in-memory store, writes the stored choices and loads the race scene.</summary>
internal static class RaceFixture
{
    public const float Frame = 1f / 60f;

    public static GameHost Host(int seed = 12345)
    {
        Log.writeToConsole = false;
        return GameBootstrap.CreateHost("", seed);
    }

    /// <summary>Stores mode and level (and anything else given as key/value pairs), then builds the race scene.</summary>
    public static RaceSceneBuilder.Parts Race(GameHost host, int mode, int level, params (string key, int value)[] stored)
    {
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, mode);
        string face = mode switch { 1 => DataFile.Face1, 2 => DataFile.Face2, 3 => DataFile.Face3, _ => DataFile.Face4 };
        PlayerPrefs.SetInt(face, level);
        foreach (var (key, value) in stored) PlayerPrefs.SetInt(key, value);
        host.LoadScene(GameScenes.Race);
        return RaceSceneBuilder.last;
    }

    /// <summary>Delivers a trigger entry the way the physics does.</summary>
    public static void Enter(Behaviour volumeOrCar, Collider other) => volumeOrCar.OnTriggerEnter(other);

    /// <summary>A bare collider on an object with the tag, as a car body would enter a volume.</summary>
    public static Collider Body(string tag)
    {
        var go = new GameObject(tag + " body") { tag = tag };
        var box = go.AddComponent<BoxCollider>();
        return box;
    }

    /// <summary>Collects the log while it is open.</summary>
    public sealed class LogCapture : IDisposable
    {
        public readonly List<string> lines = new();
        private readonly Action<Log.Line> _sink;
        public LogCapture() { _sink = l => lines.Add(l.text); Log.AddSink(_sink); }
        public void Dispose() => Log.RemoveSink(_sink);
    }
}
