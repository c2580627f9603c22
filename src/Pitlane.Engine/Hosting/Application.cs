namespace Pitlane.Engine.Hosting;

/// <summary>Application services: game code asks to quit, the host that runs the window reads the flag and closes.</summary>
public static class Application
{
    public static bool quitRequested { get; private set; }

    public static void Quit() => quitRequested = true;

    /// <summary>A fresh host starts with no quit pending.</summary>
    internal static void Reset() => quitRequested = false;
}
