namespace Pitlane.Engine.Hosting;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;

/// <summary>
/// The frame loop. Headless it steps frames for tests and benchmarks; the desktop host drives the
/// same loop from its window. Only the host supplies time.
/// A frame: input → fixed steps (FixedUpdate, physics, callbacks) → Update → routines and delayed
/// calls → LateUpdate → drawing → end-of-frame routines → destroys and a pending scene load.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<IEngineSystem> _systems = new();

    public static GameHost? Current { get; private set; }

    /// <summary>The input state of this frame; write it before <see cref="Frame"/>.</summary>
    public InputState input => Input.state;

    public Scene? activeScene => SceneManager.ActiveScene;

    /// <summary>Resets the engine's shared state and registers the scenes.</summary>
    public GameHost(Action? registerScenes = null, int seed = 12345)
    {
        Current?.Dispose();
        Current = this;
        SceneManager.Reset();
        Time.Reset();
        Input.Reset();
        UILayout.Reset();
        Physics.Reset();
        GameRandom.InitState(seed);
        AudioListener.volume = 1f;
        AudioListener.masterVolume = AudioListener.musicVolume = AudioListener.effectsVolume = 1f;
        Application.Reset();
        registerScenes?.Invoke();
    }

    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>Builds and switches to a scene at once.</summary>
    public Scene LoadScene(int buildIndex)
    {
        var scene = SceneManager.LoadSceneNow(buildIndex);
        Time.MarkLevelLoaded();
        return scene;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds of wall time.</summary>
    public void Frame(float dt, IFrameRenderer? renderer = null)
    {
        Time.BeginFrame(dt);
        Input.UpdateAxes(Time.unscaledDeltaTime);
        var scene = SceneManager.ActiveScene;
        if (scene == null) { FinishFrame(); return; }

        scene.RunPendingStarts();
        while (Time.NextFixedStep())
        {
            Time.EnterFixedStep();
            scene.RunFixedUpdate();
            if (scene.HasPhysics) scene.physics.Step(Time.fixedDeltaTime);
            scene.Coroutines.RunFixedPhase();
            Time.ExitFixedStep();
            if (SceneManager.ActiveScene != scene) break;
        }
        if (scene.HasPhysics) scene.physics.Interpolate(Time.fixedStepFraction);

        scene.RunPendingStarts();
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeUpdate(scene);
        scene.RunUpdate();
        scene.Coroutines.RunFramePhase();
        scene.Invokes.Run();
        scene.RunLateUpdate();
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterLateUpdate(scene);
        renderer?.Draw(scene);
        scene.Coroutines.RunEndOfFramePhase();
        FinishFrame();
    }

    private void FinishFrame()
    {
        var before = SceneManager.ActiveScene;
        SceneManager.EndOfFrame();
        if (SceneManager.ActiveScene != before) Time.MarkLevelLoaded();
        Input.state.BeginFrame();
    }

    /// <summary>Steps <paramref name="count"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void RunFrames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of wall time have passed.</summary>
    public void RunSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        RunFrames(frames, dt);
    }

    /// <summary>Steps frames until the condition holds or the time runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame(dt);
        }
        return condition();
    }

    public void Dispose()
    {
        if (Current != this) return;
        for (int i = 0; i < _systems.Count; i++) (_systems[i] as IDisposable)?.Dispose();
        _systems.Clear();
        SceneManager.Reset();
        Current = null;
    }
}
