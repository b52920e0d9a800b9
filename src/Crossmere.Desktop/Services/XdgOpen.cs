using System.ComponentModel;
using System.Diagnostics;
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Services;

/// <summary>
/// Hands one already-checked argument to <c>xdg-open</c>: as a single argument, never through a
/// shell, and without waiting for the program it starts.
/// </summary>
internal static class XdgOpen
{
    /// <summary>Starts xdg-open with <paramref name="argument"/>; false (with a log line) when it could not.</summary>
    /// <param name="start">starts the process; returns false when it could not be started</param>
    /// <param name="what">how the log names the failure, e.g. "Link not opened"</param>
    public static bool Start(string argument, Func<ProcessStartInfo, bool> start, ILog log, string what)
    {
        var info = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(argument);

        try
        {
            if (start(info))
                return true;
            log.Warn($"{what}: xdg-open did not start for {argument}.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warn($"{what}: xdg-open is not available ({e.Message}).");
        }

        return false;
    }

    public static bool StartDetached(ProcessStartInfo start)
    {
        // xdg-open hands its argument to the desktop's program and exits; nobody waits for it.
        using var process = Process.Start(start);
        return process is not null;
    }

    /// <summary>Text from outside, made safe for one log line.</summary>
    public static string Printable(string? text)
    {
        if (text is null)
            return "(none)";
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= 200 ? clean : clean[..200] + "...";
    }
}
