using System.Runtime.InteropServices;
using Crossmere.Desktop.CommandLine;
using Crossmere.Desktop.Diagnostics;
using Crossmere.Desktop.Hosting;
using Crossmere.Engine.Storage;
using Crossmere.Game.Scenes;

namespace Crossmere.Desktop;

public static partial class Program
{
    /// <summary>Exit code of a run that stopped on an unexpected error.</summary>
    public const int Failure = 1;

    /// <summary>
    /// Runs the game with checked options and returns the exit code: the session (folders, log,
    /// settings, database, seed), then the window loop or the headless loop. Whatever goes wrong
    /// ends with one clear line, the details in the log.
    /// </summary>
    internal static int Run(LaunchOptions options)
    {
        if (options.IconsDirectory is { } icons)
            return DesktopIcons.WriteAll(icons);
        if (options.Engine)
        {
            new Crossmere.Game.Players.EngineProtocol(options.Seed ?? 1).Run(Console.In, Console.Out);
            return 0;
        }

        // Checked before anything is opened or logged, so the player reads exactly one line.
        if (!SceneCatalog.Has(options.Scene))
        {
            Console.Error.WriteLine("crossmere: " + GameSession.NoSceneMessage(options.Scene));
            return UsageError;
        }

        var stats = options.StatsFile is null ? null : FrameStatsRecorder.StartedAtLaunch();
        s_finished = 0;
        s_host = null;
        GameSession? session = null;
        try
        {
            session = GameSession.Start(options);
            using var signals = CatchSignals(session, stats);
            try
            {
                return RunLoop(session, stats);
            }
            finally
            {
                if (Interlocked.Exchange(ref s_finished, 1) == 0)
                    WriteStats(session, stats);
            }
        }
        catch (LaunchException e)
        {
            Report(session, e.Message, null);
            return UsageError;
        }
        catch (Exception e)
        {
            Report(session, $"the game stopped on an unexpected error ({e.GetType().Name}: {e.Message})", e);
            return Failure;
        }
        finally
        {
            FinishWrites(session);
            session?.Dispose();
        }
    }

    /// <summary>How long the exit waits for files still being written (the end picture).</summary>
    internal static readonly TimeSpan PendingWritesTimeout = TimeSpan.FromSeconds(10);

    // The last match's picture may still be on its way to the disk: it is waited for, not cut off.
    private static void FinishWrites(GameSession? session)
    {
        if (!PendingWrites.WaitAll(PendingWritesTimeout))
            session?.Log.Warn($"A file was still being written after {PendingWritesTimeout.TotalSeconds:0} s; the game ends without it.");
    }

    private static int RunLoop(GameSession session, FrameStatsRecorder? stats)
    {
        if (session.Options.Headless)
        {
            var run = new HeadlessRun(session, stats);
            session.StartGame(run.Context);
            run.Run();
            return 0;
        }

        DesktopHost host;
        try
        {
            host = new DesktopHost(session, new DesktopHostOptions { Stats = stats });
        }
        catch (InvalidOperationException e)
        {
            // No display: say so plainly and point at the way that needs none.
            throw new LaunchException($"{e.Message}; --headless runs the game without a window.");
        }

        using (host)
        {
            s_host = host;
            session.StartGame(host.Context);
            host.Run();
        }

        return 0;
    }

    private static int s_finished;
    private static DesktopHost? s_host;

    // Ctrl+C and a polite kill end the loop after the frame, so the stats and the log are whole.
    // A window asleep until its next event cannot be woken from here: then the run is finished
    // from this thread (the settings and results are already on disk) and the program exits.
    private static IDisposable CatchSignals(GameSession session, FrameStatsRecorder? stats)
    {
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            session.Log.Info($"{context.Signal} received: the game ends after this frame.");
            session.Quit();
            s_host?.Wake();
            _ = Task.Run(async () =>
            {
                await Task.Delay(500);
                if (s_host is not { Asleep: true } || Interlocked.Exchange(ref s_finished, 1) != 0)
                    return;
                WriteStats(session, stats);
                FinishWrites(session);
                session.Log.Info("The window was waiting for an event; the game ends now.");
                session.Dispose();
                Environment.Exit(0);
            });
        }

        return new Registrations(PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop));
    }

    private sealed class Registrations(params IDisposable[] items) : IDisposable
    {
        public void Dispose()
        {
            foreach (var item in items)
                item.Dispose();
        }
    }

    private static void WriteStats(GameSession session, FrameStatsRecorder? stats)
    {
        if (stats is null || session.Options.StatsFile is not { } path)
            return;
        try
        {
            stats.Snapshot().WriteTo(path);
            session.Log.Info($"Frame statistics written to {Path.GetFullPath(path)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Log.Warn($"The frame statistics could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>One line on standard error and in the log; the log file alone gets the stack trace.</summary>
    private static void Report(GameSession? session, string message, Exception? e)
    {
        if (session is null)
        {
            Console.Error.WriteLine("crossmere: " + message);
            return;
        }

        var where = $" (details in {session.Log.Path})";
        if (e is null)
            session.Log.Error("crossmere: " + message);
        else
            session.Log.Error($"crossmere: {message}{where}\n{e}");
    }
}
