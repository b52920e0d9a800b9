using System.Diagnostics;
using System.Reflection;

namespace Crossmere.Desktop.Tests.Hosting;

/// <summary>
/// Runs the built game (or the host probe) as a child process, under a virtual screen of its
/// own when it needs a window: one process per window, as Raylib allows one window a process.
/// </summary>
internal static class ChildProgram
{
    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "crossmere.dll");

    public static string ProbePath =>
        typeof(ChildProgram).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "HostProbePath").Value!;

    public static bool CanOpenWindows => OnPath("xvfb-run") && OnPath("Xvfb");

    public sealed record Result(int Code, string Out, string Error)
    {
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public static Result Run(string dll, bool window, IEnumerable<string> args, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo(window ? "xvfb-run" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (window)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
                start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add(dll);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["LANG"] = "fa_IR.UTF-8";
        if (!window)
            start.Environment.Remove("DISPLAY");

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not finish within {timeoutSeconds} s");
        }

        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, program)));
}

/// <summary>A test that runs a child with a real window under xvfb-run; skipped where there is none.</summary>
public sealed class ChildWindowFactAttribute : FactAttribute
{
    public ChildWindowFactAttribute()
    {
        if (!ChildProgram.CanOpenWindows)
            Skip = "no virtual screen (install xvfb and xauth for xvfb-run)";
    }
}

public sealed class ChildWindowTheoryAttribute : TheoryAttribute
{
    public ChildWindowTheoryAttribute()
    {
        if (!ChildProgram.CanOpenWindows)
            Skip = "no virtual screen (install xvfb and xauth for xvfb-run)";
    }
}

/// <summary>A folder for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("crossmere-host-").FullName;

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// Tests that run the game in a window of its own, one after another: each draws thousands of
/// frames in software, and two at once starve each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ChildWindowCollection
{
    public const string Name = "Child windows";
}
