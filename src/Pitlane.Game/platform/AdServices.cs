namespace Pitlane.Game.Platform;

/// <summary>Where the game finds the two advertising services. The bootstrap puts the desktop stand-ins
/// here; tests put their own. Both stay for the whole run, across scene loads.</summary>
public static class AdServices
{
    public static IAdvertisingService advertising;
    public static IVideoAdService videoAds;
}
