using System.Diagnostics;
using Crossmere.Desktop.CommandLine;
using Crossmere.Desktop.Diagnostics;
using Crossmere.Desktop.Window;
using Crossmere.Engine.Audio;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;
using Crossmere.Engine.Timing;
using Crossmere.Game.Match;
using Crossmere.Game.Results;
using Crossmere.Game.Rules;
using Crossmere.Game.Scenes;
using Crossmere.Game.Scoring;
using Crossmere.Game.Setup;

namespace Crossmere.Desktop.Hosting;

/// <summary>A command line that names something the program cannot do; reported as one line with exit code 2.</summary>
public sealed class LaunchException(string message) : Exception(message);

/// <summary>What the window loop and the headless loop share: the folders, the log, the stored settings, the score database and the seed.</summary>
public sealed class GameSession : IDisposable
{
    private readonly Task _databaseOpening;
    private bool _disposed;

    private GameSession(LaunchOptions options, DataFolders folders, FileLog log, StoredSettings settings, int seed)
    {
        Options = options;
        Folders = folders;
        Log = log;
        Settings = settings;
        Services = ServiceSettings.Open(folders, log);
        Seed = seed;
        // The first open loads SQLite and checks the file: it runs while the window opens.
        // A replay stores nothing: it leaves the score database closed.
        _databaseOpening = options.Replay is null ? Task.Run(OpenDatabase) : Task.CompletedTask;
    }

    public LaunchOptions Options { get; }
    public DataFolders Folders { get; }
    public FileLog Log { get; }
    public StoredSettings Settings { get; }

    /// <summary>The ad game identifier, the store link and the web address, checked.</summary>
    public ServiceSettings Services { get; }
    public int Seed { get; }
    public DBManager? Database { get; private set; }

    /// <summary>Set by the autoplay bot when its matches are played, or by a signal: the loop ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the running loop to end (after the current frame).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Opens the folders, the log and the settings; the database opens in the background.</summary>
    public static GameSession Start(LaunchOptions options)
    {
        var folders = DataFolders.FromEnvironment(options.DataDirectory);
        // Log lines go to standard error too, but only their first line: stack traces stay in the file.
        var log = new FileLog(folders.DataDirectory, new FirstLineWriter(Console.Error), TimeProvider.System);
        try
        {
            Directory.CreateDirectory(folders.ConfigDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The config folder {folders.ConfigDirectory} cannot be made ({e.Message}); settings will not be kept.");
        }

        var settings = StoredSettings.Open(folders, log);
        RemoveStaleTemporaries(options, folders, log);
        var seed = options.Seed ?? TimeSeed();
        log.Info(options.Seed is null
            ? $"Crossmere starts with seed {seed} (replay with --seed {seed})."
            : $"Crossmere starts with seed {seed}.");
        return new GameSession(options, folders, log, settings, seed);
    }

    // A run killed while writing leaves its temporary beside the file; the next start clears them.
    private static void RemoveStaleTemporaries(LaunchOptions options, DataFolders folders, ILog log)
    {
        var removed = AtomicFile.RemoveStale(ScreenshotName.Folder(folders.DataDirectory))
            + AtomicFile.RemoveStale(folders.ConfigDirectory)
            + AtomicFile.RemoveStale(folders.DataDirectory, DBManager.PendingFileName)
            + DBManager.RemoveStaleTemporaries(folders.DataDirectory)
            + WindowPlacementStore.RemoveStaleTemporaries(folders.ConfigDirectory);
        if (options.SnapshotsDirectory is { } snapshots && Directory.Exists(snapshots))
            removed += AtomicFile.RemoveStale(snapshots);
        if (options.StatsFile is { } stats && stats != FrameStats.StandardOutput
            && OutputPaths.KindOf(stats) != OutputPaths.Kind.Other)
        {
            var target = OutputPaths.ThroughLinks(stats);
            removed += AtomicFile.RemoveStale(Path.GetDirectoryName(target)!, Path.GetFileName(target));
        }

        if (removed > 0)
            log.Info($"Removed {removed} temporary file(s) left by an earlier run.");
    }

    private static int TimeSeed() => (int)((DateTime.UtcNow.Ticks ^ Stopwatch.GetTimestamp()) & int.MaxValue);

    private void OpenDatabase()
    {
        try
        {
            var db = DBManager.ForDataFolder(Folders, Log);
            if (!db.Open())
                Log.Warn($"The score database {db.FilePath} cannot be used now; results are kept until it can.");
            Database = db;
        }
        catch (Exception e)
        {
            // A database problem never stops the game.
            Log.Error($"The score database could not be opened: {e}");
        }
    }

    /// <summary>The engine with this session's settings, log and seed, and the host's services.</summary>
    public GameContext CreateContext(IFrameClock clock, IScreen screen, IShareSheet share, IRewardedVideo ads,
        IWebLinkOpener links, IAudioDevice? audio)
    {
        var context = new GameServices
        {
            Clock = clock,
            Log = Log,
            Random = new SeededRandom(Seed),
            Date = new SystemDateSource(),
            Screen = screen,
            Settings = Settings,
            Share = share,
            Ads = ads,
            WebLinks = links,
            Audio = audio,
            Folders = Folders,
        }.CreateContext();
        // Component errors are logged and the game goes on.
        context.RethrowErrors = false;
        context.Time.FixedStep = Options.FixedStep;
        // Only a window started without a seed may let the clock cut the computer's thinking.
        context.Replayable = Options.Seed is not null || Options.Headless || Options.FixedStep;
        context.Scenes.UnknownSceneRequested = name =>
        {
            Log.Warn($"There is no scene \"{name}\" in this build; the game stays where it is.");
            return true;
        };
        return context;
    }

    /// <summary>
    /// Registers the scenes, makes what the command line asked for (the match settings, the bot,
    /// the record) and loads the first scene.
    /// </summary>
    public void StartGame(GameContext context)
    {
        _databaseOpening.Wait();
        SceneCatalog.RegisterAll(context.Scenes);
        Game.Shell.ShellServices.Install(context, Database, Services);
        Game.Languages.GameLanguage.Install(context, Options.Language, Environment.GetEnvironmentVariable);
        var options = Options;
        if (!context.Scenes.IsRegistered(options.Scene))
            throw new LaunchException(NoSceneMessage(options.Scene));

        if (options.Match is { } match)
            MatchLaunch.CreateSettings(context, match.Map, [.. match.Players.Select(p => (p.Name, p.SymbolName))], match.TimeAttack,
                [.. match.Players.Select(p => p.Seat)]);
        if (options.Autoplay)
            MatchAutomation.AddAutoplay(context, options.Matches ?? 0, Quit,
                options.Scene == SceneNames.SelectMap ? SceneNames.SelectMap : SceneNames.Game);
        if (options.RecordFile is { } record)
        {
            try
            {
                MatchAutomation.AddRecord(context, record, Seed);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new LaunchException($"the match record {record} cannot be written: {e.Message}");
            }
        }

        if (options.Replay is { } replay)
            context.Scenes.LoadScene(ReplayRequest.Scene, replay);
        else
            context.Scenes.LoadScene(options.Scene);
    }

    /// <summary>The one line for a scene this build cannot show.</summary>
    public static string NoSceneMessage(string scene) => scene switch
    {
        SceneNames.EndGame =>
            $"the results screen \"{scene}\" only follows a match; start with --scene Game (with --map and --players) or --scene SelectMap and play it to its end.",
        SceneNames.MenuOptions =>
            $"the options \"{scene}\" open over another scene; start with --scene Start (or any other) and press its options button.",
        _ => $"the scene \"{scene}\" is not part of this build yet; scenes that can be started: {string.Join(", ", SceneCatalog.Names)} (--scene Game with --map and --players; --scene SelectMap sets a match up on screen).",
    };

    /// <summary>True when the frame count or the player says the loop should end.</summary>
    public bool ShouldStop(GameContext context) =>
        QuitRequested || context.QuitRequested || (Options.MaxFrames is { } max && context.Time.FrameCount >= max);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            _databaseOpening.Wait();
            Database?.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"The score database could not be closed: {e}");
        }

        Log.Dispose();
    }
}
