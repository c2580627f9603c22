namespace Pitlane.Engine;

/// <summary>Where the game is heard from (usually on the camera); its static volume is the game-wide audio volume.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Global volume 0..1 applied to everything the mixer plays.</summary>
    public static float volume = 1f;

    /// <summary>When true the mixer is held (everything silent and not advancing).</summary>
    public static bool pause;
}
