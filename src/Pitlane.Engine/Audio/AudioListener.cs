namespace Pitlane.Engine.Audio;

using Pitlane.Engine.Core;

/// <summary>Where the game is heard from (usually on the camera); its static volume is the game-wide audio volume.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Global volume 0..1 applied to everything the mixer plays.</summary>
    public static float volume = 1f;

    /// <summary>When true the mixer holds every source that does not ignore the pause (silent and not advancing).</summary>
    public static bool pause;

    /// <summary>The player's volume settings, 0..1, on top of the game-wide volume (which the game sets to 0 while paused).</summary>
    public static float masterVolume = 1f, musicVolume = 1f, effectsVolume = 1f;

    protected override void OnEnable() => AudioRegistry.For(gameObject.scene)?.Add(this);
}
