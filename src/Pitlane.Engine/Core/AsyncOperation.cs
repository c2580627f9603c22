namespace Pitlane.Engine.Core;

/// <summary>A background scene load. Progress climbs to 0.9 and stays there until the switch, when it reads 1 and isDone turns true.</summary>
public sealed class AsyncOperation
{
    private readonly float _duration;
    private float _elapsed;

    internal int buildIndex { get; }

    public float progress { get; private set; }
    public bool isDone { get; private set; }

    /// <summary>While false the load waits at 0.9 and does not switch.</summary>
    public bool allowSceneActivation = true;

    internal AsyncOperation(int buildIndex, float duration)
    {
        this.buildIndex = buildIndex;
        _duration = duration;
        if (duration <= 0f) progress = 0.9f;
    }

    internal bool ReadyToSwitch => progress >= 0.9f && allowSceneActivation;

    internal void Advance(float dt)
    {
        _elapsed += dt;
        progress = _duration <= 0f ? 0.9f : MathF.Min(0.9f, 0.9f * _elapsed / _duration);
    }

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
    }
}
