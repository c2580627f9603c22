namespace Pitlane.Desktop.Audio;

using System.Runtime.InteropServices;

/// <summary>
/// Lifts the sound device's thread above the game's own threads (the software renderer starts one
/// per core) and the rest of a busy machine: it needs little time but needs it within a few
/// milliseconds, or the card plays silence. On Linux that is round-robin real-time scheduling at a
/// low real-time priority, as sound servers take, or failing that a lower nice value; where neither
/// is allowed, or elsewhere, the thread keeps its priority.
/// </summary>
internal static partial class DeviceThreadPriority
{
    private const int SchedRoundRobin = 2;
    private const int RealTimePriority = 10;
    private const int Nice = -11;
    private const int PrioProcess = 0;

    public static void RaiseCurrentThread()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int priority = RealTimePriority;
            if (sched_setscheduler(0, SchedRoundRobin, ref priority) == 0) return;
            setpriority(PrioProcess, gettid(), Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // struct sched_param is a single int.
    [LibraryImport("libc")]
    private static partial int sched_setscheduler(int pid, int policy, ref int param);

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc")]
    private static partial int setpriority(int which, int who, int prio);
}
