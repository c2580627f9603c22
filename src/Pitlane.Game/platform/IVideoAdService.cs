namespace Pitlane.Game.Platform;

/// <summary>The second video-ad service: started by the platform, the game only names placements.</summary>
public interface IVideoAdService
{
    /// <summary>True when the default placement can play a video.</summary>
    bool IsReady();

    /// <summary>Plays the named placement; the callback receives how it went.</summary>
    void Show(string placementId, Action<VideoAdResult> resultCallback);

    /// <summary>Plays the default video, with no result.</summary>
    void Show();
}

public enum VideoAdResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
