using System.Diagnostics;
using System.Runtime.InteropServices;
using Crossmere.Desktop.Tests.Hosting;
using Crossmere.Desktop.Tests.Window;

namespace Crossmere.Desktop.Tests.Sound;

/// <summary>
/// The game in its window on a virtual screen of its own with a window manager (so focus comes
/// and goes as on a desktop), playing on a <see cref="SoundServer"/>; keys are typed with xdotool.
/// </summary>
internal sealed class PlayingGame : IDisposable
{
    private readonly Process _screen;
    private readonly Process _manager;
    private readonly Process _game;
    private readonly Task<string> _error;
    private Process? _other;

    public PlayingGame(SoundServer sound, string dataDir, params string[] args)
    {
        (_screen, Display) = XDisplay.StartServer() ?? throw new InvalidOperationException("no virtual screen");
        _manager = Start("openbox");
        var start = Info("dotnet", [ChildProgram.GamePath, "--data-dir", dataDir, .. args]);
        foreach (var (k, v) in sound.Environment)
            start.Environment[k] = v;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        _game = Process.Start(start)!;
        _ = _game.StandardOutput.ReadToEndAsync();
        _error = _game.StandardError.ReadToEndAsync();
    }

    public string Display { get; }

    /// <summary>The game's window, once it is shown.</summary>
    public string Window => _window ??= Run("xdotool", "search", "--sync", "--name", "^Crossmere$").Split('\n')[0].Trim();

    private string? _window;

    /// <summary>The game's share of one core over the next <paramref name="span"/>.</summary>
    /// <summary>The shares of one core of the whole game and of its game thread alone over <paramref name="span"/>.</summary>
    public (double Process, double GameThread) CpuShares(TimeSpan span) => ProcessCpu.Shares(_game.Id, span);

    public void Keys(params string[] keys) => Run("xdotool", ["key", "--delay", "120", .. keys]);

    /// <summary>Another window takes the focus, as when the player turns to another program.</summary>
    public void TurnAway()
    {
        _ = Window;
        _other = Start("xmessage", "-geometry", "300x100+0+0", "another program");
        Run("xdotool", "search", "--sync", "--name", "^xmessage$");
        Run("xdotool", "search", "--sync", "--name", "^xmessage$", "windowactivate", "--sync");
    }

    public void TurnBack()
    {
        Stop(_other);
        _other = null;
        Run("xdotool", "windowactivate", "--sync", Window);
    }

    /// <summary>Asks the game to end as the desktop does at log-out, and waits for it.</summary>
    public string End()
    {
        if (!_game.HasExited)
            kill(_game.Id, 15);
        if (!_game.WaitForExit(30_000))
            _game.Kill(entireProcessTree: true);
        return _error.Result;
    }

    private ProcessStartInfo Info(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        return start;
    }

    private Process Start(string program, params string[] args)
    {
        var process = Process.Start(Info(program, args))!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    private string Run(string program, params string[] args)
    {
        using var process = Process.Start(Info(program, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(20_000))
        {
            process.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish");
        }
        return output.Result;
    }

    private static void Stop(Process? process)
    {
        if (process is null)
            return;
        try
        {
            process.Kill();
            process.WaitForExit(5_000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    public void Dispose()
    {
        End();
        _game.Dispose();
        Stop(_other);
        Stop(_manager);
        Stop(_screen);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
