using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Crossmere.Bench;

/// <summary>What the launching benches share: starting a program, the machine's load, the game's window size.</summary>
internal static class Machine
{
    /// <summary>Runs the program to its end; returns the CPU time it used on all its threads, its output in <paramref name="stdout"/>.</summary>
    public static TimeSpan Launch(string program, out string stdout, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        var before = ChildrenCpu();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started");
        var stderr = process.StandardError.ReadToEndAsync();
        stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} ended with code {process.ExitCode}: {stderr.Result}");
        // A process that has ended no longer tells its own CPU time; its parent's count of reaped children does.
        return ChildrenCpu() - before;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)]
        public long[] Rest;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetUsage(int who, ref Usage usage);

    private static TimeSpan ChildrenCpu()
    {
        const int children = -1;
        var usage = new Usage { Rest = new long[14] };
        if (GetUsage(children, ref usage) != 0)
            return TimeSpan.Zero;
        return TimeSpan.FromMicroseconds((usage.UserSeconds + usage.SystemSeconds) * 1_000_000.0 + usage.UserMicroseconds + usage.SystemMicroseconds);
    }

    public static string Launch(string program, params string[] args)
    {
        Launch(program, out var stdout, args);
        return stdout;
    }

    /// <summary>Makes the game in <paramref name="dataDirectory"/> open at the top left at this size, as if it had been left so.</summary>
    public static void PlaceWindow(string dataDirectory, int width, int height) =>
        File.WriteAllText(Path.Combine(dataDirectory, "window.json"),
            string.Create(CultureInfo.InvariantCulture, $"{{\"X\": 0, \"Y\": 0, \"Width\": {width}, \"Height\": {height}}}"));

    public static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
