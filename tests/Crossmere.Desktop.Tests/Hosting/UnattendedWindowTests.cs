using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Crossmere.Desktop.Tests.Hosting;

/// <summary>
/// The game left alone in its window, on a bare X server and under a window manager: whatever
/// is due happens without anyone touching it, and a still screen costs no CPU.
/// </summary>
// Left alone the game mostly sleeps, so these run beside the busy window tests rather than after
// them; their screens are numbered apart from the others', so two servers never take one number.
[Collection(UnattendedCollection.Name)]
public sealed class UnattendedWindowTests
{
    public static TheoryData<bool> WindowManagers => [false, true];

    [ChildWindowTheory]
    [MemberData(nameof(WindowManagers))]
    public void The_splash_gives_way_to_the_start_screen_which_then_costs_no_cpu(bool windowManager)
    {
        using var folder = new TempFolder();
        using var game = Unattended.Start(folder, windowManager, []);
        game.WaitFor(() => game.Snapshot("Start") != null, 40, "the start screen");
        Assert.NotNull(game.Snapshot("Splash"));
        Thread.Sleep(1000);
        Assert.InRange(game.CpuShare(TimeSpan.FromSeconds(10)), 0, 0.02);
    }

    [ChildWindowTheory]
    [MemberData(nameof(WindowManagers))]
    public void Two_computer_seats_play_a_match_to_its_end_and_the_results_then_cost_no_cpu(bool windowManager)
    {
        using var folder = new TempFolder();
        using var game = Unattended.Start(folder, windowManager,
            ["--scene", "Game", "--map", "0", "--players", ":o:easy,:x:easy", "--seed", "4", "--record", folder["record.jsonl"]]);
        game.WaitFor(() => game.Snapshot("EndGame") != null, 400, "the results of the match");
        Assert.Contains(File.ReadAllLines(folder["record.jsonl"]), l => l.StartsWith("{\"event\":\"end\"", StringComparison.Ordinal));
        Assert.InRange(game.CpuShare(TimeSpan.FromSeconds(10)), 0, 0.02);
    }

    [ChildWindowTheory]
    [MemberData(nameof(WindowManagers))]
    public void After_the_house_video_the_setup_screen_comes_by_itself(bool windowManager)
    {
        using var folder = new TempFolder();
        // A first run makes the database; then today's plays are used up.
        using (var first = Unattended.Start(folder, windowManager, ["--scene", "Start"]))
            first.WaitFor(() => DatabaseMade(folder), 40, "the database");
        using (var connection = new SqliteConnection($"Data Source={folder["crossmere.db"]};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE Generale SET crediti = 0";
            command.ExecuteNonQuery();
        }

        File.WriteAllText(folder["window.json"], "{\"X\":0,\"Y\":0,\"Width\":540,\"Height\":960}");
        using var game = Unattended.Start(folder, windowManager, ["--scene", "Start"]);
        game.WaitFor(() => game.Snapshot("Start") != null, 40, "the start screen");
        // One click on Play, and nothing more: the video plays to its end by itself.
        game.ClickInWindow(270, 600);
        game.WaitFor(() => game.Snapshot("SelectMap") != null, 60, "the setup screen after the video");
        Assert.Contains("rewarded video 'rewardedVideo': Finished.", File.ReadAllText(folder["crossmere.log"]));
    }

    private static bool DatabaseMade(TempFolder folder) =>
        File.Exists(folder["crossmere.db"]) && File.ReadAllText(folder["crossmere.log"]).Contains("Snapshot:", StringComparison.Ordinal);

    /// <summary>The game in a virtual screen of its own, optionally with openbox, left alone until stopped.</summary>
    private sealed class Unattended : IDisposable
    {
        private readonly Process _process;
        private readonly TempFolder _folder;
        private readonly Task<string> _error;

        private Unattended(Process process, TempFolder folder)
        {
            _process = process;
            _folder = folder;
            _error = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
        }

        public static Unattended Start(TempFolder folder, bool windowManager, string[] args)
        {
            var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The shell tells where its screen is (for xdotool), starts the window manager, then becomes the game.
            const string Script = """
                echo "$DISPLAY $XAUTHORITY" > "$SCREEN_FILE"
                if [ "$WITH_WM" = 1 ]; then openbox >/dev/null 2>&1 & sleep 1; fi
                exec "$@"
                """;
            foreach (var a in new[] { "-a", "-n", "150", "-s", "-screen 0 1280x1024x24", "sh", "-c", Script, "sh", "dotnet", ChildProgram.GamePath,
                "--data-dir", folder.Path, "--snapshots", folder["snaps"] })
                start.ArgumentList.Add(a);
            foreach (var a in args)
                start.ArgumentList.Add(a);
            start.Environment["SCREEN_FILE"] = folder["screen.txt"];
            start.Environment["WITH_WM"] = windowManager ? "1" : "0";
            start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            File.Delete(folder["screen.txt"]);
            if (Directory.Exists(folder["snaps"]))
                Directory.Delete(folder["snaps"], recursive: true);
            return new Unattended(Process.Start(start)!, folder);
        }

        /// <summary>The snapshot taken one second into <paramref name="scene"/>, or null.</summary>
        public string? Snapshot(string scene) =>
            Directory.Exists(_folder["snaps"]) ? Directory.GetFiles(_folder["snaps"], $"*-{scene}.png").FirstOrDefault() : null;

        public void WaitFor(Func<bool> done, int seconds, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (_process.HasExited)
                    Assert.Fail($"the game ended before {what}: {_error.Result}");
                if (clock.Elapsed.TotalSeconds > seconds)
                    Assert.Fail($"no {what} within {seconds} s; the log says:\n{Log()}");
                Thread.Sleep(200);
            }
        }

        private string Log() => File.Exists(_folder["crossmere.log"]) ? File.ReadAllText(_folder["crossmere.log"]) : "";

        /// <summary>The game's share of one core over <paramref name="span"/>, from the kernel's count of its CPU time.</summary>
        public double CpuShare(TimeSpan span) => ProcessCpu.Share(GamePid(), span);

        private int GamePid() => FindGame() ?? throw new InvalidOperationException("the game's process was not found");

        // The shell became the game: it is the process whose command line names this test's folder.
        private int? FindGame()
        {
            foreach (var dir in Directory.GetDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out var pid))
                    continue;
                try
                {
                    var command = File.ReadAllText(Path.Combine(dir, "cmdline"));
                    if (command.StartsWith("dotnet\0", StringComparison.Ordinal) && command.Contains(_folder.Path, StringComparison.Ordinal))
                        return pid;
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }

            return null;
        }

        /// <summary>One click of the primary button at a point of the game's window.</summary>
        public void ClickInWindow(int x, int y)
        {
            var screen = File.ReadAllText(_folder["screen.txt"]).Trim().Split(' ');
            var xdotool = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "search", "--sync", "--name", "^Crossmere$", "mousemove", "--window", "%1", x.ToString(), y.ToString(), "click", "1" })
                xdotool.ArgumentList.Add(a);
            xdotool.Environment["DISPLAY"] = screen[0];
            xdotool.Environment["XAUTHORITY"] = screen.Length > 1 ? screen[1] : "";
            using var run = Process.Start(xdotool)!;
            Assert.True(run.WaitForExit(20_000), "xdotool did not finish");
            Assert.True(run.ExitCode == 0, run.StandardError.ReadToEnd());
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                // A polite stop: the game ends after its frame (or at once, asleep), then the screen goes.
                if (FindGame() is { } pid)
                    kill(pid, 15);
                if (!_process.WaitForExit(20_000))
                    _process.Kill(entireProcessTree: true);
            }

            _process.WaitForExit();
            _process.Dispose();
        }

        [DllImport("libc")]
        private static extern int kill(int pid, int signal);
    }
}

[CollectionDefinition(Name)]
public sealed class UnattendedCollection
{
    public const string Name = "Unattended windows";
}
