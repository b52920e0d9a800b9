/*
 * Opens game sessions on throwaway data folders, with headless services in place of a window, and
 * checks what start-up options and leftover files do to them. Open turns options into a session
 * and a context; tests then load scenes, start the game or look at the folder. The session is
 * disposed before its log or folder is inspected, and the TempFolder is declared first so that it
 * is removed last.
 */
using Crossmere.Desktop.CommandLine;
using Crossmere.Desktop.Hosting;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Timing;

namespace Crossmere.Desktop.Tests.Hosting;

public sealed class GameSessionTests
{
    /// <summary>
    /// Whatever options are given, the data directory is replaced by the test's folder, so a run
    /// stays out of the player's own data. Without options the run is seeded and fixed-step. The
    /// caller has to dispose the session.
    /// </summary>
    private static (GameSession Session, GameContext Context) Open(TempFolder folder, LaunchOptions? options = null)
    {
        var session = GameSession.Start((options ?? new LaunchOptions { Seed = 5, FixedStep = true }) with { DataDirectory = folder.Path });
        var log = session.Log;
        var context = session.CreateContext(new ManualClock(), new HeadlessScreen(), new HeadlessShareSheet(log),
            new HeadlessRewardedVideo(log), new HeadlessWebLinkOpener(log), audio: null);
        return (session, context);
    }

    [Fact]
    public void A_load_of_a_scene_this_build_lacks_is_one_log_line_and_the_game_stays_where_it_is()
    {
        using var folder = new TempFolder();
        var (session, context) = Open(folder);
        using (session)
        {
            context.Scenes.Register("Here", _ => { });
            context.Scenes.LoadScene("Here");
            // Only "Here" is registered, so this request must be dropped without undoing the load
            // before it or counting as an error.
            context.Scenes.LoadScene("EndGame");
            new FrameLoop(context).RunFrame();

            Assert.Equal("Here", context.Scenes.ActiveScene?.Name);
            Assert.False(context.RethrowErrors);
            Assert.Equal(0, context.ErrorCount);
        }

        var lines = File.ReadAllLines(folder["crossmere.log"]);
        // Assert.Single fails on none as well as on two, so the warning must be logged exactly
        // once.
        var line = Assert.Single(lines, l => l.Contains("EndGame"));
        Assert.Contains("WARN There is no scene \"EndGame\" in this build", line);
    }

    /// <summary>
    /// The first row has no seed, no headless and no fixed step, and is the only one not
    /// replayable. Each other row turns on one of the three, showing that any one is enough.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, false)]
    [InlineData(7, false, false, true)]
    [InlineData(null, true, false, true)]
    [InlineData(null, false, true, true)]
    public void Only_a_window_started_without_a_seed_may_let_the_clock_decide(int? seed, bool headless, bool fixedStep, bool replayable)
    {
        using var folder = new TempFolder();
        var (session, context) = Open(folder, new LaunchOptions { Seed = seed, Headless = headless, FixedStep = fixedStep });
        using (session)
            Assert.Equal(replayable, context.Replayable);
    }

    [Fact]
    public void The_match_settings_of_the_command_line_reach_the_match_scene()
    {
        using var folder = new TempFolder();
        var (session, context) = Open(folder, new LaunchOptions
        {
            Seed = 9,
            FixedStep = true,
            Scene = "Game",
            Match = new MatchSetup(2, [new("Ada", 0), new("", 2), new("Cy", 1)], TimeAttack: true),
        });
        using (session)
        {
            // The settings object is looked up only after StartGame, which has to bring up the
            // scene and carry the match into it: map 2, and three players from the three list
            // entries.
            session.StartGame(context);
            var settings = context.Scenes.FindObjectOfType<Game.Setup.PlayerNumberScript>()!;
            Assert.Equal(3, settings.playerNumber);
            Assert.Equal(2, settings.mapNumber);
            Assert.True(settings.TimeAttackActive);
            Assert.Equal("Ada", settings.playerNames[0]);
            Assert.Equal("Game", context.Scenes.ActiveScene?.Name);
            Assert.NotNull(session.Database);
        }
    }

    [Fact]
    public void Temporaries_a_killed_run_left_behind_are_removed_at_start_and_nothing_else()
    {
        using var folder = new TempFolder();
        var pictures = Directory.CreateDirectory(folder["Crossmere"]).FullName;
        var statsFolder = Directory.CreateDirectory(folder["stats"]).FullName;
        var snapshots = Directory.CreateDirectory(folder["snapshots"]).FullName;
        string[] stale =
        [
            Path.Combine(pictures, ".screen_400x640_20240102.png.0123456789abcdef0123456789abcdef.tmp"),
            folder[".settings.json.aa55aa55aa55aa55aa55aa55aa55aa55.tmp"],
            Path.Combine(statsFolder, ".stats.json.4242.tmp"),
            folder["window.json.1f2e3d4c.tmp"], // an empty one, from a save killed at once
            folder[".window.json.1f2e3d4c1f2e3d4c1f2e3d4c1f2e3d4c.tmp"],
            folder["crossmere.db.bak.tmp"],
            folder["crossmere.db.bak.tmp-journal"],
            folder["crossmere.db.restore"],
            Path.Combine(snapshots, ".Start.png.00ff00ff00ff00ff00ff00ff00ff00ff.tmp"),
        ];
        // Each of these differs from a removable file in some way: a recent write time, an id that
        // is not hexadecimal, no leading dot in the pictures folder, a finished name, or another
        // report's name.
        string[] kept =
        [
            Path.Combine(pictures, ".screen_fresh.png.ffff.tmp"), // still being written by a running copy
            Path.Combine(pictures, ".screen_x.png.not-hex.tmp"),
            Path.Combine(pictures, "screen_x.png.abcd.tmp"),
            Path.Combine(pictures, "screen_400x640_20240102.png"),
            Path.Combine(statsFolder, ".other.json.4242.tmp"), // not this run's file: not ours to judge
        ];
        foreach (var path in stale.Concat(kept))
            File.WriteAllText(path, "");
        // The first kept file is skipped and so stays fresh: its age alone must save it. The
        // others are made an hour old, so only their names can. This has to follow the writing,
        // which would reset the times.
        foreach (var path in stale.Concat(kept.Skip(1)))
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-1));

        // Naming the stats file and the snapshots folder brings them into the clean-up, and the
        // stats name also decides which temporaries there belong to this run.
        var (session, _) = Open(folder, new LaunchOptions { Seed = 5, StatsFile = Path.Combine(statsFolder, "stats.json"), SnapshotsDirectory = snapshots });
        session.Dispose();

        Assert.All(stale, path => Assert.False(File.Exists(path), path));
        Assert.All(kept, path => Assert.True(File.Exists(path), path));
    }
}
