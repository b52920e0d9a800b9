/*
 * Runs the game as a child process without a window and judges it from outside, by its exit code,
 * its error output and the files it leaves behind. Each test makes its own temporary folder and
 * hands it over as the data folder or the icon target, so runs do not see each other's files. Runs
 * meant to succeed must exit with 0 before their files are read; command lines meant to be refused
 * must exit with 2 and a readable message.
 */
using Crossmere.Tests.Shared;
using System.Text.Json;

namespace Crossmere.Desktop.Tests.Hosting;

/// <summary>The program without a window: the headless loop, its statistics and the lines a player reads.</summary>
public sealed class ProgramRunTests
{
    /// <summary>
    /// Leads straight into a two-player match on map 0. Tests spread it after their own options,
    /// which copies the elements and leaves this shared array unchanged.
    /// </summary>
    private static readonly string[] Match = ["--scene", "Game", "--map", "0", "--players", "Ada:circle,Bo:x"];

    [Fact]
    public void A_headless_fixed_step_run_writes_its_statistics_with_every_field()
    {
        using var folder = new TempFolder();
        var run = ChildProgram.Run(ChildProgram.GamePath, window: false,
            ["--headless", "--fixed-step", "--max-frames", "30", "--stats", folder["stats.json"], "--data-dir", folder.Path, .. Match]);

        // The child's error text goes into the failure message; without this check a failed run
        // would show up only as a missing statistics file.
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        using var json = JsonDocument.Parse(File.ReadAllText(folder["stats.json"]));
        var root = json.RootElement;
        Assert.Equal(30, root.GetProperty("frames").GetInt64());
        Assert.Equal(0, root.GetProperty("drawnFrames").GetInt64());
        // GetProperty throws when a name is absent, so the field has to be written, as an explicit
        // null, even when no frame was drawn.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("secondsToFirstDrawnFrame").ValueKind);
        Assert.True(root.GetProperty("runSeconds").GetDouble() > 0);
        var cpu = root.GetProperty("frameCpuMilliseconds");
        // Only the order p50 <= p99 <= max is checked, since the times themselves vary with the
        // machine.
        Assert.True(cpu.GetProperty("p50").GetDouble() <= cpu.GetProperty("p99").GetDouble());
        Assert.True(cpu.GetProperty("p99").GetDouble() <= cpu.GetProperty("max").GetDouble());
        Assert.Equal(30, cpu.GetProperty("percentileFrames").GetInt32());
        var allocated = root.GetProperty("allocatedBytesPerFrame");
        Assert.True(allocated.GetProperty("mean").GetDouble() <= allocated.GetProperty("max").GetInt64());
        var gc = root.GetProperty("garbageCollections");
        foreach (var generation in new[] { "gen0", "gen1", "gen2" })
            Assert.True(gc.GetProperty(generation).GetInt32() >= 0);

        // The seed chosen for the run is in the log, so the match can be played again.
        Assert.Matches(@"seed \d+ \(replay with --seed \d+\)", File.ReadAllText(folder["crossmere.log"]));
    }

    [Fact]
    public void The_icons_are_written_at_every_size_as_pictures_of_that_size()
    {
        using var folder = new TempFolder();
        var run = ChildProgram.Run(ChildProgram.GamePath, window: false, ["--write-icons", folder.Path]);

        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        foreach (var size in DesktopIcons.Sizes)
        {
            var png = PngDecoder.Decode(File.ReadAllBytes(DesktopIcons.PathFor(folder.Path, size)));
            Assert.Equal((size, size), (png.Width, png.Height));
            // The corners are clear and the middle is painted: the tile, not a blank square.
            Assert.Equal(0, png.Pixels[3]);
            // Pixels are four bytes each, row by row, with alpha last, so index 3 is the top-left
            // pixel's alpha. For a size of 16 the middle is row 8, column 8: (8 * 16 + 8) * 4 + 3
            // = 547.
            Assert.Equal(255, png.Pixels[((size / 2) * size + size / 2) * 4 + 3]);
        }
    }

    [Fact]
    public void A_headless_bot_plays_its_matches_and_the_program_ends_by_itself()
    {
        using var folder = new TempFolder();
        // No frame limit is given, so the match count has to end the run.
        var run = ChildProgram.Run(ChildProgram.GamePath, window: false,
            ["--headless", "--fixed-step", "--autoplay", "--matches", "2", "--seed", "11", "--data-dir", folder.Path, "--record", folder["record.jsonl"], .. Match]);

        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        var lines = File.ReadAllLines(folder["record.jsonl"]);
        // The search is on raw text, so it relies on the record having no space after the colon.
        // Equal counts of starts and ends show that no match was left unfinished.
        Assert.Equal(2, lines.Count(l => l.Contains("\"event\":\"start\"")));
        Assert.Equal(2, lines.Count(l => l.Contains("\"event\":\"end\"")));
        Assert.DoesNotContain("ERROR", File.ReadAllText(folder["crossmere.log"]));
    }

    [Fact]
    public void A_bare_start_on_a_fresh_data_folder_opens_the_menus_and_writes_the_defaults()
    {
        using var folder = new TempFolder();
        // No scene, players or bot are given, so the frame limit is what ends this run.
        var run = ChildProgram.Run(ChildProgram.GamePath, window: false,
            ["--headless", "--fixed-step", "--max-frames", "400", "--data-dir", folder.Path]);

        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        Assert.DoesNotContain("ERROR", File.ReadAllText(folder["crossmere.log"]));
        Assert.Contains("\"music\": 1", File.ReadAllText(folder["settings.json"]));
        Assert.Contains("\"storeLink\": \"https://", File.ReadAllText(folder["services.json"]));
    }

    /// <summary>
    /// Each row is a complete set of arguments for one refusal. The last names a scene, map,
    /// players and bot, which leaves the match count of 0 as the thing to refuse.
    /// </summary>
    [Theory]
    [InlineData("--scene", "EndGame")]
    [InlineData("--scene", "MenuOptions")]
    [InlineData("--bogus")]
    [InlineData("--replay", "match.jsonl", "--autoplay")]
    [InlineData("--headless", "--matches", "0", "--autoplay", "--scene", "Game", "--map", "0", "--players", "Ada:circle,Bo:x")]
    public void A_command_line_that_cannot_run_gives_exit_code_2_and_one_line(params string[] args)
    {
        using var folder = new TempFolder();
        var run = ChildProgram.Run(ChildProgram.GamePath, window: false, ["--data-dir", folder.Path, .. args]);

        Assert.Equal(2, run.Code);
        // Single fails on an empty list as well as on a second line, and returns the one line for
        // the next check.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("crossmere: ", line);
        Assert.DoesNotContain("Exception", run.Error);
        // Nothing was started: no log, no database.
        Assert.False(File.Exists(folder["crossmere.db"]));
    }

    [Fact]
    public void Without_a_display_the_window_cannot_open_and_the_player_is_pointed_at_headless()
    {
        using var folder = new TempFolder();
        var run = ChildProgram.Run(ChildProgram.GamePath, window: false, ["--data-dir", folder.Path, .. Match]);

        Assert.Equal(2, run.Code);
        Assert.Contains("--headless", run.Error);
        // Stack trace lines in .NET begin with this indented "at", so its absence means the player
        // saw a message and not a trace.
        Assert.DoesNotContain("   at ", run.Error);
    }

    [Fact]
    public void A_record_file_that_cannot_be_written_is_one_clear_line_not_a_trace()
    {
        using var folder = new TempFolder();
        // A plain file now stands where the record's parent folder would have to be, so creating
        // that folder fails whatever rights the test runs with.
        File.WriteAllText(folder["blocker"], "a file, not a folder");
        var run = ChildProgram.Run(ChildProgram.GamePath, window: false,
            ["--headless", "--fixed-step", "--max-frames", "5", "--data-dir", folder.Path, "--record", folder["blocker/record.jsonl"], .. Match]);

        Assert.Equal(2, run.Code);
        Assert.StartsWith("crossmere: --record: ", run.Error);
        Assert.Contains("cannot be made", run.Error);
        Assert.DoesNotContain("   at ", run.Error);
        // Refused before anything starts: no log, no database.
        Assert.Equal([folder["blocker"]], Directory.GetFileSystemEntries(folder.Path));
    }
}
