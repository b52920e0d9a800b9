using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Crossmere.Desktop.Tests.Window;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, else a private virtual screen (Xvfb)
/// started for this test run. Without either, the window tests are skipped, not failed.
/// </summary>
internal static class XDisplay
{
    private static readonly Lazy<string?> Started = new(Start);
    private static Process? _server;

    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OnPath("Xvfb");

    /// <summary>Makes sure DISPLAY names a live server (for Raylib's native code too); null when none could be had.</summary>
    public static string? Ensure() => Started.Value;

    private static string? Start()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return display;
        if (StartServer() is not var (server, started))
            return null;
        _server = server;
        // The native side reads the C environment, which Environment.SetEnvironmentVariable does not touch on Unix.
        setenv("DISPLAY", started, 1);
        Environment.SetEnvironmentVariable("DISPLAY", started);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { _server?.Kill(); } catch (InvalidOperationException) { }
        };
        return started;
    }

    /// <summary>Starts a virtual screen of its own (Xvfb); null when none could be started. The caller stops it.</summary>
    public static (Process Server, string Display)? StartServer()
    {
        if (!OnPath("Xvfb"))
            return null;
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        var server = Process.Start(start);
        if (server is null)
            return null;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            return null;
        }
        return (server, ":" + line.Result.Trim());
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, program)));
}

/// <summary>A test that needs a real window; skipped where no X display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XDisplay.Available)
            Skip = "no X display (set DISPLAY or install Xvfb)";
    }
}
