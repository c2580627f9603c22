namespace Pitlane.Engine.Audio;

using Pitlane.Engine.Core;

/// <summary>Where the game is heard from (usually on the camera); its static volume is the game-wide audio volume.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Global volume 0..1 applied to everything the mixer plays.</summary>
    public static float volume = 1f;

    /// <summary>When true the mixer holds every source that does not ignore the pause (silent and not advancing).</summary>
    public static bool pause;

    protected override void OnEnable() => AudioRegistry.For(gameObject.scene)?.Add(this);
}
