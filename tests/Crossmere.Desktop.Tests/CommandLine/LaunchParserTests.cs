/*
 * Runs the command-line parser on argument arrays and checks both the options it builds and the
 * messages it gives when it refuses. Nearly all tests go through two helpers, one that demands a
 * runnable result and one that demands a one-line error, so each test states only its arguments
 * and what should come out. Expected errors are matched as fragments, which lets a row pin just
 * the part of the wording it cares about. The path tests use the real file system: they make
 * temporary folders, symbolic links and a named pipe, and rely on Unix paths such as /dev/null and
 * /proc.
 */
using System.Diagnostics;
using Crossmere.Desktop.CommandLine;
using Crossmere.Engine.Storage;

namespace Crossmere.Desktop.Tests.CommandLine;

public class LaunchParserTests
{
    /// <summary>
    /// Passing the outcome's text as the assertion message means that a line refused by mistake
    /// shows the parser's own error in the test report. Once the kind is Run, the options are taken
    /// to be present.
    /// </summary>
    private static LaunchOptions Accept(params string[] args)
    {
        var outcome = LaunchParser.Parse(args);
        Assert.True(outcome.Kind == ParseOutcomeKind.Run, outcome.Text);
        return outcome.Options!;
    }

    /// <summary>
    /// Besides returning the error for matching, this holds each refusal to a single line, so a
    /// test that goes through here also fails if a message contains a line break.
    /// </summary>
    private static string Refuse(params string[] args)
    {
        var outcome = LaunchParser.Parse(args);
        Assert.Equal(ParseOutcomeKind.Error, outcome.Kind);
        Assert.DoesNotContain('\n', outcome.Text);
        Assert.DoesNotContain('\r', outcome.Text);
        return outcome.Text;
    }

    [Fact]
    public void NoArgumentsStartsInSplashWithNothingElseSet()
    {
        // Compares the whole options value with a freshly made one, so a default that the parser
        // sets differently from the type itself shows up here without being listed.
        Assert.Equal(new LaunchOptions(), Accept());
        Assert.Equal("Splash", Accept().Scene);
    }

    [Fact]
    public void EveryOptionReachesTheLaunchOptions()
    {
        var dir = Path.Combine(Path.GetTempPath(), "crossmere-cli-test");
        // The options have to fit together to be accepted: --map, --players and --time-attack need
        // --scene Game, --matches needs --autoplay, and map 2 needs exactly three players.
        var options = Accept(
            "--data-dir", dir, "--seed", "-42", "--scene", "Game", "--map", "2",
            "--players", "Ada:circle,Bo:x,Cy:triangle", "--time-attack", "--headless", "--fixed-step",
            "--autoplay", "--matches", "3", "--max-frames", "600", "--stats", "stats.json", "--record", "match.jsonl", "--language", "PT-br");

        Assert.Equal(dir, options.DataDirectory);
        Assert.Equal(-42, options.Seed);
        Assert.Equal("Game", options.Scene);
        // The second value of each player is the symbol's number: circle is 0, x is 1 and triangle
        // is 2. The equality only holds if the player lists are compared by content, since the two
        // are separate lists.
        Assert.Equal(new MatchSetup(2, [new("Ada", 0), new("Bo", 1), new("Cy", 2)], TimeAttack: true), options.Match);
        Assert.True(options.Headless && options.FixedStep && options.Autoplay);
        Assert.Equal(3, options.Matches);
        Assert.Equal(600, options.MaxFrames);
        // A relative file name comes back as a full path based on the current folder, while the
        // data folder above was already absolute and stays as given.
        Assert.Equal(Path.GetFullPath("stats.json"), options.StatsFile);
        Assert.Equal(Path.GetFullPath("match.jsonl"), options.RecordFile);
        Assert.Null(options.SnapshotsDirectory);
        // The code typed as "PT-br" comes back in its listed spelling, so language codes are
        // matched without regard to case.
        Assert.Equal("pt-BR", options.Language!.Code);
    }

    [Fact]
    public void The_engine_takes_only_a_seed()
    {
        Assert.Equal(new LaunchOptions { Engine = true, Seed = 7 }, Accept("--engine", "--seed", "7"));
        // The message names the option that does not belong after the semicolon. The next check
        // puts --engine last, which shows that the order of the arguments does not matter.
        Assert.Contains("--engine takes only --seed; --headless", Refuse("--engine", "--headless"));
        Assert.Contains("--engine takes only --seed; --map", Refuse("--map", "1", "--engine"));
    }

    [Theory]
    [InlineData("splash", "Splash")]
    [InlineData("START", "Start")]
    [InlineData("selectmap", "SelectMap")]
    [InlineData("EndGame", "EndGame")]
    [InlineData("menuoptions", "MenuOptions")]
    public void SceneNamesAreUnderstoodInAnyCaseAndKeptExact(string typed, string scene) =>
        Assert.Equal(scene, Accept("--scene", typed).Scene);

    [Fact]
    public void UnicodeNamesAreKeptAndEmptyNamesGetTheDefault()
    {
        // The second entry is " :o": its name is only a space, so it counts as empty and becomes
        // "Player 2", numbered by its place in the list. The capital X and TRIANGLE show that
        // symbols are read in any case.
        var match = Accept("--scene", "Game", "--map", "2", "--players", "Zoë O'Brien:X, :o,Ñandú 李:TRIANGLE").Match!;

        Assert.Equal(["Zoë O'Brien", "Player 2", "Ñandú 李"], match.Players.Select(p => p.Name));
        Assert.Equal(["user_x", "user_o", "user_triangolo"], match.Players.Select(p => p.SymbolName));
        Assert.False(match.TimeAttack);
    }

    /// <summary>
    /// "Dr: Who:cross" splits at its last colon into the name "Dr: Who" and the symbol cross. The
    /// nameless second entry is there because map 0 takes two players.
    /// </summary>
    [Fact]
    public void ANameMayHoldAColonBecauseTheSymbolFollowsTheLastOne() =>
        Assert.Equal("Dr: Who", Accept("--scene", "Game", "--map", "0", "--players", "Dr: Who:cross,:circle").Match!.Players[0].Name);

    /// <summary>
    /// A last part counts as a level only when a symbol stands before it. "Cpu:x:hard" gives the
    /// name Cpu, the symbol x and the level hard, but "A:b:circle" ends in a symbol, so everything
    /// before that is the name "A:b". A computer without a name is called after its level, as in
    /// "Computer (easy)", instead of getting a player number.
    /// </summary>
    [Theory]
    [InlineData("Ada:circle,Cpu:x:hard", "Ada|Cpu", "Person|Hard", "user_o|user_x")]
    [InlineData(":o:EASY,Bo:x", "Computer (easy)|Bo", "Easy|Person", "user_o|user_x")]
    [InlineData("Dr: Who:x:medium, :circle:hard", "Dr: Who|Computer (hard)", "Medium|Hard", "user_x|user_o")]
    [InlineData("A:b:circle,Bo:x", "A:b|Bo", "Person|Person", "user_o|user_x")]
    public void A_seat_may_name_a_computer_level_after_the_symbol(string players, string names, string seats, string symbols)
    {
        var match = Accept("--scene", "Game", "--map", "0", "--players", players).Match!;
        Assert.Equal(names.Split('|'), match.Players.Select(p => p.Name));
        Assert.Equal(seats.Split('|'), match.Players.Select(p => p.Seat.ToString()));
        Assert.Equal(symbols.Split('|'), match.Players.Select(p => p.SymbolName));
    }

    /// <summary>
    /// "Cpu:hard" is refused as a symbol because no symbol comes before the level. The rows for
    /// taken symbols show that circle and o are one symbol, as are x and cross, and that the error
    /// uses circle and cross whichever spelling was typed. Players are counted from 1 in messages,
    /// while maps are counted from 0.
    /// </summary>
    [Theory]
    [InlineData("0", "Ada:o,Cpu:x:expert", "'expert' is not a computer level; use easy, medium or hard")]
    [InlineData("0", "Ada:o,Cpu:hard", "'hard' is not a symbol")]
    [InlineData("0", "Ada:o,Bo:x,Cy:triangle", "map 0 is for 2 players, but 3 were given")]
    [InlineData("1", "Ada:o", "map 1 is for 2 players, but 1 was given")]
    [InlineData("2", "Ada:o,Bo:x", "map 2 is for 3 players, but 2 were given")]
    [InlineData("2", "Ada:o,Bo:x,Cy:triangle,Di:o", "map 2 is for 3 players, but 4 were given")]
    [InlineData("0", "Ada:square,Bo:x", "'square' is not a symbol")]
    [InlineData("0", "Ada,Bo:x", "'Ada' has no symbol")]
    [InlineData("0", "Ada:,Bo:x", "'Ada:' has no symbol")]
    [InlineData("0", "Ada:circle,Bo:o", "circle is taken by players 1 and 2")]
    [InlineData("2", "Ada:x,Bo:o,Cy:cross", "cross is taken by players 1 and 3")]
    [InlineData("0", "Ada:o,,Bo:x", "empty entry")]
    [InlineData("0", "Ada:o,Bo:x,", "empty entry")]
    [InlineData("0", "A\u0007da:o,Bo:x", "control character")]
    public void WrongPlayerListsAreRefused(string map, string players, string expected) =>
        Assert.Contains(expected, Refuse("--scene", "Game", "--map", map, "--players", players));

    /// <summary>
    /// The word after --players has to be taken as its value even when it starts with dashes. Read
    /// as an option, "--help:o" would ask for help or be unknown, and the helper accepts only a
    /// line that runs.
    /// </summary>
    [Theory]
    [InlineData("--help:o,Bo:x", "--help", "Bo")]
    [InlineData("-h:o,Bo:x", "-h", "Bo")]
    [InlineData("--seed:o,Bo:x", "--seed", "Bo")]
    [InlineData("Ada:o,--version:x", "Ada", "--version")]
    public void NamesThatLookLikeOptionsAreKeptAsTyped(string players, string first, string second) =>
        Assert.Equal([first, second], Accept("--scene", "Game", "--map", "0", "--players", players).Match!.Players.Select(p => p.Name));

    [Theory]
    [InlineData(new[] { "--bad" }, "Unrecognized command or argument '--bad'")]
    [InlineData(new[] { "--seed", "abc" }, "--seed needs a whole number; 'abc' is not one")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed" }, "--seed")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed")]
    [InlineData(new[] { "--max-frames", "-5" }, "--max-frames needs a whole number of 1 or more; -5 is too small")]
    [InlineData(new[] { "--max-frames", "0" }, "--max-frames needs a whole number of 1 or more")]
    [InlineData(new[] { "--max-frames", "ten" }, "--max-frames needs a whole number of 1 or more; 'ten' is not one")]
    [InlineData(new[] { "--autoplay", "--matches", "0" }, "--matches needs a whole number of 1 or more")]
    [InlineData(new[] { "--matches", "2" }, "--matches needs --autoplay")]
    [InlineData(new[] { "--scene", "Foo" }, "--scene must be one of Splash, Start, SelectMap, Game, EndGame, MenuOptions; 'Foo' is not a scene")]
    [InlineData(new[] { "--scene", "Game" }, "--scene Game needs --map and --players")]
    [InlineData(new[] { "--scene", "Game", "--map", "0" }, "--scene Game needs --map and --players")]
    [InlineData(new[] { "--scene", "Game", "--map", "3", "--players", "A:o,B:x" }, "--map must be 0, 1 or 2; '3' is not a map")]
    [InlineData(new[] { "--scene", "Game", "--map", "-1", "--players", "A:o,B:x" }, "--map must be 0, 1 or 2")]
    [InlineData(new[] { "--map", "1" }, "--map sets up a match and needs --scene Game")]
    [InlineData(new[] { "--scene", "Start", "--players", "A:o,B:x" }, "--players sets up a match and needs --scene Game")]
    [InlineData(new[] { "--time-attack" }, "--time-attack sets up a match and needs --scene Game")]
    [InlineData(new[] { "--headless", "yes" }, "Unrecognized command or argument 'yes'")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder; the value is empty")]
    [InlineData(new[] { "--headless", "--snapshots", "shots" }, "--snapshots takes pictures of the window, and --headless has none")]
    [InlineData(new[] { "--snapshot-at", "2" }, "--snapshot-at needs --snapshots")]
    [InlineData(new[] { "--snapshots", "shots", "--snapshot-at", "2,soon" }, "--snapshot-at needs game seconds like 2.5,10,31; 'soon' is not one")]
    [InlineData(new[] { "--snapshots", "shots", "--snapshot-at", "-1" }, "'-1' is not one")]
    [InlineData(new[] { "@args.txt" }, "Unrecognized command or argument '@args.txt'")]
    [InlineData(new[] { "--language", "sv" }, "--language must be one of en, it, de, fr, es, pt-BR, ar, ja; 'sv' is not one")]
    [InlineData(new[] { "--language", "de_DE.UTF-8" }, "'de_DE.UTF-8' is not one")]
    public void BadCommandLinesGiveOneClearLine(string[] args, string expected) =>
        Assert.Contains(expected, Refuse(args));

    [Fact]
    public void SnapshotTimesAreReadInvariantlyAndSorted()
    {
        // Swedish writes decimals with a comma, so reading 2.5 by the current culture would go
        // wrong. The input is also out of order and has a space after a comma, and still gives
        // 2.5, 10, 31.
        using var _ = new CultureScope("sv-SE");
        Assert.Equal([2.5, 10, 31], Accept("--snapshots", "shots", "--snapshot-at", "31, 2.5,10").SnapshotTimes);
    }

    [Fact]
    public void AFolderIsRefusedWhereAFileIsWritten() =>
        Assert.Contains("is a folder", Refuse("--stats", Path.GetTempPath()));

    public static TheoryData<string[], string> UnwritablePaths()
    {
        // The file made here serves both as a path that should have been a folder and as a parent
        // that nothing can be created under. The rows need it to exist by the time the parser
        // looks.
        var folder = Directory.CreateTempSubdirectory("crossmere-cli-").FullName;
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "");
        return new()
        {
            { ["--data-dir", file], "--data-dir needs a folder, but '" + file + "' is a file" },
            { ["--data-dir", Path.Combine(file, "below")], "because '" + file + "' is a file" },
            { ["--data-dir", folder + "/bad\uFFFDname"], "holds bytes that are not UTF-8" },
            { ["--snapshots", file], "--snapshots needs a folder, but '" + file + "' is a file" },
            // /proc takes no new files, whatever the user's rights.
            { ["--record", "/proc/r.jsonl"], "--record: '/proc/r.jsonl' cannot be written" },
            { ["--stats", "/proc/s.json"], "--stats: '/proc/s.json' cannot be written" },
            { ["--stats", Path.Combine(file, "s.json")], "because '" + file + "' is a file" },
        };
    }

    [Theory]
    [MemberData(nameof(UnwritablePaths))]
    public void WhatCannotBeWrittenIsRefusedBeforeAnythingStarts(string[] args, string expected) =>
        Assert.Contains(expected, Refuse(args));

    /// <summary>
    /// Bare names are placed in a temporary data folder by the test, while the rooted paths point
    /// into the folders used when no --data-dir is given.
    /// </summary>
    public static TheoryData<string, string> OwnFiles()
    {
        var data = DataFolders.FromEnvironment();
        return new()
        {
            { "--stats", "crossmere.db" },
            { "--record", "crossmere.db" },
            { "--stats", "crossmere.db.bak" },
            { "--record", "settings.json" },
            { "--stats", "pending-results.json" },
            { "--record", "window.json" },
            { "--stats", Path.Combine(data.DataDirectory, "crossmere.db") }, // the default folder, without --data-dir
            { "--record", Path.Combine(data.ConfigDirectory, "settings.json") },
        };
    }

    [Theory]
    [MemberData(nameof(OwnFiles))]
    public void A_report_is_refused_on_the_games_own_files_by_any_name(string option, string file)
    {
        // The folder stays empty, so the refusals for bare names rest on the path alone and not on
        // finding an existing file there.
        var folder = Directory.CreateTempSubdirectory("crossmere-cli-").FullName;
        var link = folder + "-link";
        Directory.CreateSymbolicLink(link, folder);
        // A rooted path is passed without --data-dir, because it is only the game's own file while
        // the default folders are in force.
        string[] args = Path.IsPathRooted(file) ? [option, file] : ["--data-dir", folder, option, Path.Combine(folder, file)];
        Assert.Contains("is one of the game's own files", Refuse(args));
        // Reaches the same file through the symbolic link, where the typed path differs, so
        // comparing the text of the paths would not be enough. The accepted name that follows,
        // "crossmere.db.json", shows that a name merely beginning like an own file is allowed.
        if (!Path.IsPathRooted(file))
            Assert.Contains("is one of the game's own files", Refuse("--data-dir", folder, option, Path.Combine(link, file)));
        // A file of its own beside them is fine.
        Accept("--data-dir", folder, option, Path.Combine(folder, "crossmere.db.json"));
    }

    [Fact]
    public void ADeviceMayTakeTheMatchRecordAndMissingFoldersAreFine()
    {
        // The random part makes sure that the folder does not exist, and "deeper" leaves its
        // parent missing as well.
        var missing = Path.Combine(Path.GetTempPath(), "crossmere-cli-" + Guid.NewGuid().ToString("N"), "deeper");
        var options = Accept("--record", "/dev/null", "--data-dir", missing, "--stats", Path.Combine(missing, "s.json"));
        Assert.Equal("/dev/null", options.RecordFile);
        Assert.False(Directory.Exists(missing)); // checked, not made
    }

    [Fact]
    public void Stats_may_go_to_standard_output_a_device_or_a_pipe()
    {
        var folder = Directory.CreateTempSubdirectory("crossmere-cli-").FullName;
        var pipe = Path.Combine(folder, "a-pipe");
        // Waiting for mkfifo to end ensures that the pipe exists before it is parsed. Nothing
        // reads from it, so a check that opened it for writing in the usual blocking way would
        // hang.
        Process.Start("mkfifo", [pipe])!.WaitForExit();
        var linkToDevice = Path.Combine(folder, "null-link");
        File.CreateSymbolicLink(linkToDevice, "/dev/null");
        // "-" comes back unchanged instead of being turned into a full path, and the link in the
        // loop below is likewise kept as typed, not replaced by its target.
        Assert.Equal("-", Accept("--stats", "-").StatsFile);
        foreach (var target in new[] { "/dev/stdout", "/dev/null", pipe, linkToDevice })
            Assert.Equal(target, Accept("--stats", target).StatsFile);
    }

    [Fact]
    public void ControlCharactersTypedIntoAnErrorAreShownNotPrinted() =>
        Assert.Contains("'Fo\\no\\u001b'", Refuse("--scene", "Fo\no\u001b"));

    [Theory]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    public void NumbersReadTheSameInEveryCulture(string culture)
    {
        // Some of these cultures use a minus sign other than the plain hyphen, so "-7" tests
        // reading, and the "-5" in the refusal below tests that numbers are written into messages
        // the same way.
        using var _ = new CultureScope(culture);
        var options = Accept("--seed", "-7", "--max-frames", "1200", "--scene", "Game", "--map", "1", "--players", "Ada:o,Bo:x");

        Assert.Equal(-7, options.Seed);
        Assert.Equal(1200, options.MaxFrames);
        Assert.Equal(1, options.Match!.Map);
        Assert.Contains("-5 is too small", Refuse("--max-frames", "-5"));
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        // Calls the parser directly because help gives the kind Info, which neither helper lets
        // through.
        var outcome = LaunchParser.Parse(["--help"]);

        Assert.Equal(ParseOutcomeKind.Info, outcome.Kind);
        // Each entry includes its value placeholder, so renaming a placeholder in the help text
        // breaks this test too. The list is kept by hand, and an option is checked only if it is
        // named here.
        foreach (var option in new[]
                 {
                     "--data-dir <DIR>", "--seed <N>", "--scene <NAME>", "--map <N>", "--players <LIST>", "--time-attack",
                     "--headless", "--fixed-step", "--autoplay", "--matches <K>", "--max-frames <N>", "--stats <FILE>",
                     "--snapshots <DIR>", "--snapshot-at <T1,T2,...>", "--record <FILE>", "--language <CODE>",
                 })
        {
            Assert.Contains(option, outcome.Text);
        }
    }
}
