using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Globalization;
using System.Text;
using Crossmere.Desktop.Diagnostics;
using Crossmere.Engine.Storage;
using Crossmere.Game.Match;
using Crossmere.Game.Scenes;

namespace Crossmere.Desktop.CommandLine;

public enum ParseOutcomeKind
{
    /// <summary>The options are sound: run the game.</summary>
    Run,

    /// <summary>Help or the version was asked for: print <see cref="ParseOutcome.Text"/> and stop.</summary>
    Info,

    /// <summary>The command line is wrong: print <see cref="ParseOutcome.Text"/> as one line and stop.</summary>
    Error,
}

public sealed record ParseOutcome(ParseOutcomeKind Kind, LaunchOptions? Options, string Text)
{
    public static ParseOutcome Run(LaunchOptions options) => new(ParseOutcomeKind.Run, options, "");

    public static ParseOutcome Info(string text) => new(ParseOutcomeKind.Info, null, text);

    /// <summary>An error is always one printable line, whatever the player typed into it.</summary>
    public static ParseOutcome Error(string message) => new(ParseOutcomeKind.Error, null, OneLine(message));

    private static string OneLine(string message)
    {
        var line = new StringBuilder(message.Length);
        foreach (var c in message)
        {
            if (c == '\n')
                line.Append("\\n");
            else if (char.IsControl(c))
                line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                line.Append(c);
        }

        return line.ToString();
    }
}

/// <summary>Turns the program's arguments into <see cref="LaunchOptions"/> or one clear error line.</summary>
public static class LaunchParser
{
    public static ParseOutcome Parse(IReadOnlyList<string> args)
    {
        var command = new LaunchCommand();
        // No response files: an argument starting with '@' is a value, never a file to read.
        var result = command.Root.Parse(PlayersAsValue(args), new ParserConfiguration { ResponseFileTokenReplacer = null });

        if (result.Errors.Count > 0)
            return ParseOutcome.Error(result.Errors[0].Message + " See --help.");

        if (result.Action is not null && result.Action is not ParseErrorAction)
        {
            // --help or --version: let the library write its text, but into a string we print.
            var output = new StringWriter(CultureInfo.InvariantCulture);
            result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return ParseOutcome.Info(output.ToString());
        }

        return Validate(command, result);
    }

    // A player may be named like an option ("--help:o,Bo:x"); joined to --players, the list is
    // always read as its value and never as an option of its own.
    private static IReadOnlyList<string> PlayersAsValue(IReadOnlyList<string> args)
    {
        var joined = new List<string>(args.Count);
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--players" && i + 1 < args.Count)
                joined.Add("--players=" + args[++i]);
            else
                joined.Add(args[i]);
        }

        return joined;
    }

    /// <summary>The options' help text, as --help prints it.</summary>
    public static string HelpText()
    {
        var outcome = Parse(["--help"]);
        return outcome.Text;
    }

    private static ParseOutcome Validate(LaunchCommand c, ParseResult r)
    {
        string? error = null;

        var dataDir = FullPath(r.GetValue(c.DataDir), "--data-dir", "a folder", ref error);
        var seed = Integer(r.GetValue(c.Seed), "--seed", int.MinValue, ref error);
        var matches = Integer(r.GetValue(c.Matches), "--matches", 1, ref error);
        var maxFrames = Integer(r.GetValue(c.MaxFrames), "--max-frames", 1, ref error);
        var statsText = r.GetValue(c.Stats);
        var stats = statsText == FrameStats.StandardOutput ? statsText : FullPath(statsText, "--stats", "a file", ref error);
        var statsFile = stats == FrameStats.StandardOutput ? null : stats;
        var snapshots = FullPath(r.GetValue(c.Snapshots), "--snapshots", "a folder", ref error);
        var record = FullPath(r.GetValue(c.Record), "--record", "a file", ref error);
        var icons = FullPath(r.GetValue(c.WriteIcons), "--write-icons", "a folder", ref error);
        if (error is not null)
            return ParseOutcome.Error(error);

        if (r.GetValue(c.Engine))
        {
            // The protocol sets up its own matches; of the rest only the seed means anything to it.
            var other = r.CommandResult.Children.OfType<System.CommandLine.Parsing.OptionResult>()
                .Where(o => !o.Implicit).Select(o => o.Option.Name).FirstOrDefault(name => name != "--engine" && name != "--seed");
            if (other is not null)
                return ParseOutcome.Error($"--engine takes only --seed; {other} belongs to the game's window.");
            return ParseOutcome.Run(new LaunchOptions { Engine = true, Seed = seed });
        }

        var replayText = r.GetValue(c.Replay);
        if (replayText is not null)
        {
            // A replay is a match of its own: nothing else may set one up, play it or record it.
            var other = r.CommandResult.Children.OfType<System.CommandLine.Parsing.OptionResult>().Where(o => !o.Implicit)
                .Select(o => o.Option.Name).FirstOrDefault(name => name is "--scene" or "--map" or "--players" or "--time-attack" or "--autoplay" or "--matches" or "--record");
            if (other is not null)
                return ParseOutcome.Error($"--replay watches a recorded match; {other} sets up or records a match of its own, drop one of them.");
        }

        var languageText = r.GetValue(c.Language);
        Game.Languages.Language? language = null;
        if (languageText is not null)
        {
            language = Game.Languages.Language.All.FirstOrDefault(l => string.Equals(l.Code, languageText.Trim(), StringComparison.OrdinalIgnoreCase));
            if (language is null)
                return ParseOutcome.Error($"--language must be one of {Game.Languages.Language.Codes}; '{languageText}' is not one.");
        }

        var sceneText = r.GetValue(c.Scene);
        var scene = SceneNames.Splash;
        if (sceneText is not null)
        {
            // Any letter case is understood; the scene is then named exactly.
            var found = SceneNames.All.FirstOrDefault(name => string.Equals(name, sceneText.Trim(), StringComparison.OrdinalIgnoreCase));
            if (found is null)
                return ParseOutcome.Error($"--scene must be one of {string.Join(", ", SceneNames.All)}; '{sceneText}' is not a scene.");
            scene = found;
        }

        var mapText = r.GetValue(c.Map);
        var playersText = r.GetValue(c.Players);
        var timeAttack = r.GetValue(c.TimeAttack);
        MatchSetup? match = null;
        if (scene == SceneNames.Game)
        {
            if (mapText is null || playersText is null)
                return ParseOutcome.Error("--scene Game needs --map and --players, like --map 0 --players Ada:circle,Bo:x.");

            if (!int.TryParse(mapText.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var map) || map is < 0 or > 2)
                return ParseOutcome.Error($"--map must be 0, 1 or 2; '{mapText}' is not a map.");

            var players = PlayerList.TryParse(playersText, map, out var playersError);
            if (players is null)
                return ParseOutcome.Error(playersError!);

            match = new MatchSetup(map, players, timeAttack);
        }
        else if (mapText is not null || playersText is not null || timeAttack)
        {
            var given = mapText is not null ? "--map" : playersText is not null ? "--players" : "--time-attack";
            return ParseOutcome.Error($"{given} sets up a match and needs --scene Game.");
        }

        var autoplay = r.GetValue(c.Autoplay);
        if (matches is not null && !autoplay)
            return ParseOutcome.Error("--matches needs --autoplay: only the bot plays matches one after another.");

        var headless = r.GetValue(c.Headless);
        var snapshotTimes = Seconds(r.GetValue(c.SnapshotAt), "--snapshot-at", ref error);
        if (error is not null)
            return ParseOutcome.Error(error);
        if (snapshotTimes.Count > 0 && snapshots is null)
            return ParseOutcome.Error("--snapshot-at needs --snapshots: the pictures go into that folder.");

        ReplayRequest? replay = null;
        if (replayText is not null)
        {
            replay = ReadReplay(replayText, headless, out error);
            if (replay is null)
                return ParseOutcome.Error(error!);
            scene = SceneNames.Game;
        }

        if (headless && snapshots is not null)
            return ParseOutcome.Error("--snapshots takes pictures of the window, and --headless has none; drop one of them.");

        // Last, once the rest is sound: whatever the run will write must be writable from the start,
        // and a report must not land on a file the game keeps.
        var folders = DataFolders.FromEnvironment(dataDir);
        error = (dataDir is null ? null : OutputPaths.FolderProblem("--data-dir", dataDir))
            ?? (statsFile is null ? null : OutputPaths.OwnFileProblem("--stats", statsFile, folders))
            ?? (record is null ? null : OutputPaths.OwnFileProblem("--record", record, folders))
            ?? (snapshots is null ? null : OutputPaths.FolderProblem("--snapshots", snapshots))
            ?? (statsFile is null ? null : OutputPaths.FileProblem("--stats", statsFile, regularOnly: false))
            ?? (record is null ? null : OutputPaths.FileProblem("--record", record, regularOnly: false));
        if (error is not null)
            return ParseOutcome.Error(error);

        return ParseOutcome.Run(new LaunchOptions
        {
            DataDirectory = dataDir,
            Seed = seed,
            Scene = scene,
            Match = match,
            Headless = headless,
            // A replay without a window runs flat out to its end.
            FixedStep = r.GetValue(c.FixedStep) || (replay is not null && headless),
            Replay = replay,
            Autoplay = autoplay,
            Matches = matches,
            MaxFrames = maxFrames,
            StatsFile = stats,
            SnapshotsDirectory = snapshots,
            SnapshotTimes = snapshotTimes.Count > 0 ? snapshotTimes : Array.Empty<double>(),
            RecordFile = record,
            IconsDirectory = icons,
            Language = language,
        });
    }

    /// <summary>Reads a decimal integer the same way in every culture; keeps only the first error.</summary>
    private static int? Integer(string? text, string option, int minimum, ref string? error)
    {
        if (text is null || error is not null)
            return null;

        if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            error = minimum == int.MinValue
                ? $"{option} needs a whole number; '{text}' is not one."
                : $"{option} needs a whole number of {minimum.ToString(CultureInfo.InvariantCulture)} or more; '{text}' is not one.";
            return null;
        }

        if (value < minimum)
        {
            error = $"{option} needs a whole number of {minimum.ToString(CultureInfo.InvariantCulture)} or more; {value.ToString(CultureInfo.InvariantCulture)} is too small.";
            return null;
        }

        return value;
    }

    /// <summary>A comma-separated list of game seconds, zero or more, read the same way in every culture; sorted.</summary>
    private static List<double> Seconds(string? text, string option, ref string? error)
    {
        var times = new List<double>();
        if (text is null || error is not null)
            return times;
        foreach (var part in text.Split(','))
        {
            if (!double.TryParse(part.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var t) || !double.IsFinite(t))
            {
                error = $"{option} needs game seconds like 2.5,10,31; '{part.Trim()}' is not one.";
                return times;
            }

            times.Add(t);
        }

        times.Sort();
        return times;
    }

    /// <summary>
    /// FILE or FILE:N, read and played on the rules now, so a bad record is refused before a
    /// window opens. A name that is itself a file is taken whole, colon and all.
    /// </summary>
    private static ReplayRequest? ReadReplay(string text, bool headless, out string? error)
    {
        error = null;
        var file = text;
        var match = 1;
        var colon = text.LastIndexOf(':');
        if (colon > 0 && !File.Exists(text))
        {
            var number = text[(colon + 1)..];
            if (number.Length > 0 && number.All(char.IsAsciiDigit))
            {
                file = text[..colon];
                if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out match) || match < 1)
                {
                    error = $"--replay: {file}: there is no match {number}; matches count from 1.";
                    return null;
                }
            }
        }

        if (string.IsNullOrWhiteSpace(file))
        {
            error = "--replay needs a record file, like --replay match.jsonl or --replay match.jsonl:2.";
            return null;
        }

        try
        {
            var story = MatchRecordReader.Read(file, match).Story;
            return new ReplayRequest(story) { QuitAtEnd = headless, Speed = headless ? 4 : 1 };
        }
        catch (MatchRecordException e)
        {
            error = "--replay: " + e.Message;
            return null;
        }
    }

    private static string? FullPath(string? text, string option, string what, ref string? error)
    {
        if (text is null || error is not null)
            return null;

        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"{option} needs {what}; the value is empty.";
            return null;
        }

        // Bytes that are not UTF-8 arrive as U+FFFD: the path could never be named again as typed.
        if (text.Contains('\uFFFD'))
        {
            error = $"{option}: '{text}' holds bytes that are not UTF-8; name {what} in UTF-8.";
            return null;
        }

        try
        {
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"{option}: '{text}' is not a usable path.";
            return null;
        }
    }
}
