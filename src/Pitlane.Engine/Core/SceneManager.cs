namespace Pitlane.Engine.Core;

using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Timing;

/// <summary>
/// Scenes are built by code and registered by build index. Loading destroys every object of the
/// old scene and builds the new one. A load asked for during a frame happens at the end of that
/// frame; a background load reports progress that stops at 0.9 until the switch.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<int, (string name, Action<Scene> build)> Registry = new();
    private static readonly List<(EngineObject obj, float due)> DelayedDestroys = new();
    private static readonly List<EngineObject> PendingDestroys = new();
    private static int _pendingLoad = -1;
    private static AsyncOperation? _asyncLoad;
    private static Scene? _building;

    /// <summary>Seconds (unscaled) a background load takes before it reaches 0.9; 0 reaches it at once and
    /// switches at the end of the next frame; below 0 the load is finished before LoadSceneAsync returns.</summary>
    public static float backgroundLoadSeconds = 0.6f;

    public static Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built and switched in.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static Scene? GetActiveScene() => ActiveScene;

    public static int sceneCountInBuildSettings => Registry.Count;

    /// <summary>Objects created while a scene is being built go into that scene.</summary>
    internal static Scene? SceneForNewObjects => _building ?? ActiveScene;

    public static void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Registry[buildIndex] = (name, build);
    }

    public static bool IsRegistered(int buildIndex) => Registry.ContainsKey(buildIndex);

    /// <summary>Forgets registrations and the loaded scene (a fresh host calls this).</summary>
    internal static void Reset()
    {
        ActiveScene?.DestroyAll();
        ActiveScene = null;
        Registry.Clear();
        PendingDestroys.Clear();
        DelayedDestroys.Clear();
        _pendingLoad = -1;
        _asyncLoad = null;
        _building = null;
        sceneLoaded = null;
        backgroundLoadSeconds = 0.6f;
    }

    /// <summary>Replaces the active scene with build index <paramref name="buildIndex"/> at the end of this frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (!Registry.ContainsKey(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>Loads in the background; the switch happens by itself at the end of the first whole frame that saw progress at 0.9.</summary>
    public static AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (!Registry.ContainsKey(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered");
            return null;
        }
        var op = new AsyncOperation(buildIndex, backgroundLoadSeconds);
        if (backgroundLoadSeconds < 0f)
        {
            // A load that is already finished when the call returns (tests of the loading page use it).
            LoadSceneNow(buildIndex);
            op.Complete();
            return op;
        }
        _asyncLoad = op;
        return op;
    }

    /// <summary>Builds and switches in a scene at once (the host's first scene, and tests).</summary>
    public static Scene LoadSceneNow(int buildIndex)
    {
        var (sceneName, build) = Registry[buildIndex];
        ActiveScene?.DestroyAll();
        PendingDestroys.Clear();
        DelayedDestroys.Clear();
        var scene = new Scene(buildIndex, sceneName);
        ActiveScene = scene;
        _building = scene;
        scene.deferActivation = true;
        try
        {
            build(scene);
        }
        finally
        {
            _building = null;
        }
        scene.FlushActivations();
        scene.isLoaded = true;
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    internal static void QueueDestroy(EngineObject obj) => PendingDestroys.Add(obj);

    internal static void QueueDestroy(EngineObject obj, float delay) => DelayedDestroys.Add((obj, Time.time + delay));

    /// <summary>End of frame: destroy what was asked for, then switch scenes if a load is due.</summary>
    internal static void EndOfFrame()
    {
        for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            if (DelayedDestroys[i].due <= Time.time)
            {
                PendingDestroys.Add(DelayedDestroys[i].obj);
                DelayedDestroys.RemoveAt(i);
            }
        }
        for (int i = 0; i < PendingDestroys.Count; i++) EngineObject.DestroyImmediate(PendingDestroys[i]);
        PendingDestroys.Clear();

        if (_asyncLoad != null)
        {
            if (_asyncLoad.ReadyToSwitch)
            {
                var op = _asyncLoad;
                _asyncLoad = null;
                _pendingLoad = -1;
                LoadSceneNow(op.buildIndex);
                op.Complete();
                return;
            }
            _asyncLoad.Advance(Time.unscaledDeltaTime);
        }
        if (_pendingLoad >= 0)
        {
            int index = _pendingLoad;
            _pendingLoad = -1;
            _asyncLoad = null;
            LoadSceneNow(index);
        }
    }
}
