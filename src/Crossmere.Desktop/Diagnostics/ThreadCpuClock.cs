using System.Runtime.InteropServices;

namespace Crossmere.Desktop.Diagnostics;

/// <summary>
/// CPU time of the calling thread. A frame's cost is the game thread's own work: the display's
/// wait and the software rasteriser's worker threads are not counted, which wall time would do.
/// </summary>
public static partial class ThreadCpuClock
{
    // Linux's CLOCK_THREAD_CPUTIME_ID.
    private const int ThreadCpuTimeClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>False where the thread's CPU clock cannot be read; the caller then falls back to wall time.</summary>
    public static bool Available { get; } = Probe();

    /// <summary>Nanoseconds of CPU the calling thread has used; only meaningful when <see cref="Available"/>.</summary>
    public static long Nanoseconds()
    {
        ClockGetTime(ThreadCpuTimeClock, out var time);
        return (long)time.Seconds * 1_000_000_000L + time.Nanoseconds;
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return ClockGetTime(ThreadCpuTimeClock, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
