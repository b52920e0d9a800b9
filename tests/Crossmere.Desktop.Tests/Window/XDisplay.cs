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
        if (!OnPath("Xvfb"))
            return null;
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        _server = Process.Start(start);
        if (_server is null)
            return null;
        _ = _server.StandardError.ReadToEndAsync();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
            return null;
        display = ":" + line.Result.Trim();
        // The native side reads the C environment, which Environment.SetEnvironmentVariable does not touch on Unix.
        setenv("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { _server?.Kill(); } catch (InvalidOperationException) { }
        };
        return display;
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    private static bool OnPath(string program) =>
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
