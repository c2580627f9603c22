namespace Pitlane.Desktop.Audio;

using System.Runtime.InteropServices;

/// <summary>
/// Lifts the sound device's thread above the game's own threads (the software renderer starts one
/// per core): it needs little time but needs it within a few milliseconds, or the card plays
/// silence. On Linux that is a lower nice value for the calling thread; where it is not allowed,
/// or elsewhere, the thread keeps its priority.
/// </summary>
internal static partial class DeviceThreadPriority
{
    // What sound servers take for their own threads when no real-time scheduling is offered.
    private const int Nice = -11;
    private const int PrioProcess = 0;

    public static void RaiseCurrentThread()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            setpriority(PrioProcess, gettid(), Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc")]
    private static partial int setpriority(int which, int who, int prio);
}
