namespace Pitlane.Game.Bests;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Settings;

/// <summary>
/// The best run of this level, driven again as a see-through car with no colliders. It follows the
/// stopwatch, so it waits for "GO!", stops when the game is paused and keeps the race's time.
/// </summary>
public sealed class GhostCar : Behaviour
{
    public static readonly Material GhostMaterial = new(new Color(0.6f, 0.85f, 1f, 0.45f), "Ghost")
    {
        transparent = true,
        emission = new Color(0.15f, 0.25f, 0.35f),
        smoothness = 0.3f,
    };

    public GhostRecording recording;
    public GameObject model;

    /// <summary>Adds the level's ghost to the scene when there is one and the player wants it.</summary>
    public static GhostCar Create(int mode, int level)
    {
        if (!PlayerSettings.ghost) return null;
        var recording = GhostFiles.Load(mode, level);
        if (recording == null) return null;
        var root = new GameObject("Ghost Car");
        var ghost = root.AddComponent<GhostCar>();
        ghost.recording = recording;
        ghost.model = CarFactory.BuildDisplayModel(0, root.transform);
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true)) renderer.sharedMaterial = GhostMaterial;
        ghost.model.SetActive(false);
        return ghost;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the ghost where the best run was at the race's time.</summary>
    internal void Follow()
    {
        var watch = RaceStopwatch.instance;
        // Shown from "GO!" (the stopwatch's object is the clock's, off until then) to the end of the run.
        bool racing = watch != null && watch.isActiveAndEnabled && recording != null && watch.elapsed <= recording.duration;
        if (model.activeSelf != racing) model.SetActive(racing);
        if (!racing) return;
        recording.Sample(watch.elapsed, out Vector3 position, out Quaternion rotation);
        transform.SetPositionAndRotation(position, rotation);
    }
}
