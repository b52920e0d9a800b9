using System.Runtime.InteropServices;

namespace Crossmere.Desktop.Tests.Hosting;

/// <summary>What a child process costs, from the kernel's count of its CPU time.</summary>
internal static class ProcessCpu
{
    private static readonly long TicksPerSecond = sysconf(2); // _SC_CLK_TCK

    /// <summary>The share of one core that process <paramref name="pid"/> takes over the next <paramref name="span"/>.</summary>
    public static double Share(int pid, TimeSpan span)
    {
        var before = Ticks(pid);
        Thread.Sleep(span);
        return (Ticks(pid) - before) / (double)TicksPerSecond / span.TotalSeconds;
    }

    /// <summary>
    /// The shares of one core that process <paramref name="pid"/> as a whole and its first thread
    /// (the game's, which runs the window) take over the next <paramref name="span"/>.
    /// </summary>
    public static (double Process, double GameThread) Shares(int pid, TimeSpan span)
    {
        var before = (Ticks(pid), Ticks(pid, pid));
        Thread.Sleep(span);
        var seconds = TicksPerSecond * span.TotalSeconds;
        return ((Ticks(pid) - before.Item1) / seconds, (Ticks(pid, pid) - before.Item2) / seconds);
    }

    private static long Ticks(int pid, int? thread = null)
    {
        var stat = File.ReadAllText(thread is { } tid ? $"/proc/{pid}/task/{tid}/stat" : $"/proc/{pid}/stat");
        // The name in brackets may hold spaces: the fields are counted after it.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11]) + long.Parse(fields[12]);
    }

    [DllImport("libc")]
    private static extern long sysconf(int name);
}
