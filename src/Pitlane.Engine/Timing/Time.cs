namespace Pitlane.Engine.Timing;

/// <summary>
/// Game time. Only the host advances it, so a test steps the game with a fixed frame time and gets
/// the same result every run. Inside FixedUpdate, deltaTime reads the fixed step.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _frameDelta;

    /// <summary>Longest frame the game simulates; a slower frame is cut to this.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The fixed physics step in seconds.</summary>
    public static float fixedDeltaTime = 0.02f;

    public static float deltaTime => inFixedTimeStep ? fixedDeltaTime : _frameDelta;
    public static float unscaledDeltaTime { get; private set; }
    public static float smoothDeltaTime { get; private set; }
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    public static float fixedTime { get; private set; }
    public static float timeSinceLevelLoad => time - _levelLoadTime;
    public static int frameCount { get; private set; }
    public static bool inFixedTimeStep { get; private set; }

    private static float _levelLoadTime;
    private static float _fixedAccumulator;

    /// <summary>How far this frame is into the next fixed step, 0..1 (for drawing bodies between steps).</summary>
    internal static float fixedStepFraction => fixedDeltaTime > 0f ? Math.Clamp(_fixedAccumulator / fixedDeltaTime, 0f, 1f) : 0f;

    internal static void Reset()
    {
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        _frameDelta = 0f;
        unscaledDeltaTime = 0f;
        smoothDeltaTime = 0f;
        time = unscaledTime = fixedTime = 0f;
        frameCount = 0;
        _fixedAccumulator = 0f;
        _levelLoadTime = 0f;
        inFixedTimeStep = false;
    }

    /// <summary>Starts a frame of <paramref name="realSeconds"/> of wall time.</summary>
    internal static void BeginFrame(float realSeconds)
    {
        float real = MathF.Min(MathF.Max(realSeconds, 0f), MaximumDeltaTime);
        unscaledDeltaTime = real;
        unscaledTime += real;
        _frameDelta = real * _timeScale;
        time += _frameDelta;
        smoothDeltaTime = smoothDeltaTime <= 0f ? _frameDelta : smoothDeltaTime + (_frameDelta - smoothDeltaTime) * 0.2f;
        frameCount++;
        _fixedAccumulator += _frameDelta;
    }

    /// <summary>True while another fixed step is due this frame.</summary>
    internal static bool NextFixedStep()
    {
        if (fixedDeltaTime <= 0f || _fixedAccumulator < fixedDeltaTime - 1e-6f) return false;
        _fixedAccumulator -= fixedDeltaTime;
        fixedTime += fixedDeltaTime;
        return true;
    }

    internal static void EnterFixedStep() => inFixedTimeStep = true;
    internal static void ExitFixedStep() => inFixedTimeStep = false;

    internal static void MarkLevelLoaded() => _levelLoadTime = time;
}
