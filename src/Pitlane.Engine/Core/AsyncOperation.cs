namespace Pitlane.Engine.Core;

using Pitlane.Engine.Timing;

/// <summary>
/// A background scene load. Progress climbs to 0.9 and stays there until the switch, when it reads 1
/// and isDone turns true. The finished load waits at 0.9 through at least one whole frame, so a
/// loading screen gets to draw its full bar before the new scene replaces it.
/// </summary>
public sealed class AsyncOperation
{
    private readonly float _duration;
    private float _elapsed;
    /// <summary>The frame in which progress reached 0.9; -1 before.</summary>
    private int _loadedInFrame = -1;

    internal int buildIndex { get; }

    public float progress { get; private set; }
    public bool isDone { get; private set; }

    /// <summary>While false the load waits at 0.9 and does not switch.</summary>
    public bool allowSceneActivation = true;

    internal AsyncOperation(int buildIndex, float duration)
    {
        this.buildIndex = buildIndex;
        _duration = duration;
        if (duration <= 0f) Loaded();
    }

    /// <summary>Loaded, seen as such by a whole frame that began after it, and allowed in.</summary>
    internal bool ReadyToSwitch => _loadedInFrame >= 0 && Time.frameCount > _loadedInFrame && allowSceneActivation;

    internal void Advance(float dt)
    {
        if (_loadedInFrame >= 0) return;
        _elapsed += dt;
        if (_elapsed >= _duration) Loaded();
        else progress = MathF.Min(0.9f, 0.9f * _elapsed / _duration);
    }

    private void Loaded()
    {
        progress = 0.9f;
        _loadedInFrame = Time.frameCount;
    }

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
    }
}
