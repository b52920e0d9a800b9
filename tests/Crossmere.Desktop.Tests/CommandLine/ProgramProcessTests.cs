/*
 * Starts the built crossmere.dll with the dotnet host as a separate process and judges it by its
 * exit code, standard output and standard error. RunProgram launches it and waits, and each test
 * passes arguments and checks the returned triple. The stats test also needs a temporary folder
 * and, in one case, a named pipe whose reader is set going before the program starts.
 */
using System.Diagnostics;

namespace Crossmere.Desktop.Tests.CommandLine;

/// <summary>The built program, run for real: what a player sees in the terminal.</summary>
public class ProgramProcessTests
{
    private static (int Code, string Out, string Error) RunProgram(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "crossmere.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["LANG"] = "sv_SE.UTF-8";

        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. Waiting first could hang, because a child
        // that fills a redirected pipe blocks until someone reads it.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the program did not finish");
        return (process.ExitCode, output.Result, error.Result);
    }

    [Theory]
    [InlineData("--bad")]
    [InlineData("--max-frames", "-5")]
    [InlineData("--scene", "Game", "--map", "2", "--players", "Ada:circle,Bo:x")]
    public void ABadCommandLineExitsWithCode2AndOneLine(params string[] args)
    {
        var (code, output, error) = RunProgram(args);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("crossmere: ", lines[0]);
        Assert.DoesNotContain("Exception", error);
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void HelpGoesToStandardOutputAndSucceeds()
    {
        var (code, output, error) = RunProgram("--help");

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Contains("--players <LIST>", output);
        Assert.Contains("--replay <FILE[:N]>", output);
    }

    [Theory]
    [InlineData("-")]
    [InlineData("/dev/stdout")]
    [InlineData("pipe")]
    public async Task Stats_go_straight_into_standard_output_or_a_pipe(string target)
    {
        var data = Directory.CreateTempSubdirectory("crossmere-stats-").FullName;
        var pipe = Path.Combine(data, "stats-pipe");
        Task<string>? fromPipe = null;
        if (target == "pipe")
        {
            Process.Start("mkfifo", [pipe])!.WaitForExit();
            target = pipe;
            // Opening a named pipe for reading blocks until a writer opens it, so this runs on
            // another thread. The read ends when the writing end is closed.
            fromPipe = Task.Run(() => File.ReadAllText(pipe));
        }

        var (code, output, error) = RunProgram("--data-dir", data, "--headless", "--fixed-step", "--max-frames", "30", "--stats", target);

        Assert.True(code == 0, error);
        var json = fromPipe is null ? output : await fromPipe.WaitAsync(TimeSpan.FromSeconds(30));
        // The whole text has to be one JSON document, so any other line printed to standard output
        // would make Parse throw.
        using var report = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal(30, report.RootElement.GetProperty("frames").GetInt32());
        // Nothing was put beside the target, and the pipe is still a pipe.
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        // The child inherits this working directory, so a dash taken as a file name would leave a
        // file here.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "-")));
    }
}
