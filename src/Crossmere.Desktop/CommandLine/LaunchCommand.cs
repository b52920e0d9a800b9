/*
 * Declares the command-line options and gathers them under one root command. LaunchParser creates
 * an instance per parse, runs Root on the arguments, then passes these same option objects to
 * GetValue to read the results. Text options yield null when not given, which the parser relies on
 * to tell an absent option from a bad value. It also compares some option names as literal
 * strings, so renaming one here means changing it there too.
 */
using System.CommandLine;

namespace Crossmere.Desktop.CommandLine;

/// <summary>
/// The options of the program. Values are taken as text and checked by <see cref="LaunchParser"/>,
/// so that numbers are read the same way whatever language the desktop speaks.
/// </summary>
internal sealed class LaunchCommand
{
    public Option<string?> DataDir { get; } = Text("--data-dir", "DIR", "Use DIR for the database, settings, log and pictures.");
    public Option<string?> Seed { get; } = Text("--seed", "N", "Seed every random draw (dice, blacked-out cells, bots) with the integer N.");
    public Option<string?> Scene { get; } = Text("--scene", "NAME", "Start in scene NAME instead of Splash: Splash, Start, SelectMap, Game, EndGame or MenuOptions.");
    public Option<string?> Map { get; } = Text("--map", "N", "With --scene Game: the map, 0 (outer ring, 2 players), 1 (blacked-out cells, 2 players) or 2 (full board, 3 players).");
    /// <summary>
    /// LaunchParser joins this name and the next argument with '=' before parsing, so a list that
    /// starts like an option is still read as the value.
    /// </summary>
    public Option<string?> Players { get; } = Text("--players", "LIST", "With --scene Game: the players in turn order as NAME:SYMBOL or NAME:SYMBOL:LEVEL, like Ada:circle,Cpu:x:hard; symbols circle (o), cross (x), triangle; levels easy, medium, hard play the seat by computer; an empty name becomes \"Player N\" (\"Computer (hard)\" for a computer seat).");
    public Option<bool> TimeAttack { get; } = Flag("--time-attack", "With --scene Game: give every turn a 5-second countdown.");
    public Option<bool> Headless { get; } = Flag("--headless", "Run the same frame loop without a window; no pictures are drawn.");
    /// <summary>
    /// A replay combined with --headless turns this on even when the flag is not given.
    /// </summary>
    public Option<bool> FixedStep { get; } = Flag("--fixed-step", "Advance game time by exactly 1/60 s every frame, uncapped.");
    public Option<bool> Autoplay { get; } = Flag("--autoplay", "Let a bot play through the real input path, tapping what a person would tap.");
    public Option<string?> Matches { get; } = Text("--matches", "K", "With --autoplay: play K matches (1 or more), then quit.");
    public Option<string?> MaxFrames { get; } = Text("--max-frames", "N", "Quit after N frames (1 or more).");
    /// <summary>
    /// The parser compares the value with the standard output mark before resolving it as a path;
    /// otherwise "-" would become a file name in the current folder.
    /// </summary>
    public Option<string?> Stats { get; } = Text("--stats", "FILE", "Write frame statistics to FILE as JSON when the program ends (- for standard output).");
    public Option<string?> Snapshots { get; } = Text("--snapshots", "DIR", "Save a picture of the window into DIR one second into every scene, and at the end.");
    public Option<string?> SnapshotAt { get; } = Text("--snapshot-at", "T1,T2,...", "With --snapshots: also save pictures at these game seconds since launch (like 2.5,10,31), each drawn at the design size and as the window shows it (-window.png).");
    public Option<string?> Record { get; } = Text("--record", "FILE", "Write every match to FILE as JSON lines.");
    /// <summary>
    /// A value that names an existing file is taken whole; otherwise digits after the last colon
    /// pick the match, so "a.jsonl:2" reads match 2 of a.jsonl.
    /// </summary>
    public Option<string?> Replay { get; } = Text("--replay", "FILE[:N]", "Watch the N-th match (from 1; the first when left out) of a --record FILE again; a record that breaks the rules is refused in one line naming its line. With --headless: play it through to the end and quit.");
    public Option<string?> Language { get; } = Text("--language", "CODE",
        $"Show the game in language CODE instead of the desktop's or the one chosen in the options: {Game.Languages.Language.Codes}.");
    public Option<string?> WriteIcons { get; } = Text("--write-icons", "DIR", "Write the game's icon in the desktop's usual sizes into DIR (hicolor/SIZE/apps/crossmere.png) and quit.");

    /// <summary>
    /// Combined with any explicit option other than --seed, this is refused.
    /// </summary>
    public Option<bool> Engine { get; } = Flag("--engine", "Speak the engine line protocol on standard input and output instead of opening a window (type help there).");

    public RootCommand Root { get; }

    /// <summary>
    /// Property initializers run before this body, so the options already exist when the loop reads
    /// them.
    /// </summary>
    public LaunchCommand()
    {
        Root = new RootCommand("Crossmere: a pass-and-play board game for two or three players on one computer.");
        foreach (var option in new Option[]
                 {
                     DataDir, Seed, Scene, Map, Players, TimeAttack, Headless, FixedStep, Autoplay, Matches,
                     MaxFrames, Stats, Snapshots, SnapshotAt, Record, Replay, Language, WriteIcons, Engine,
                 })
        {
            // An option missing from the list above would be rejected as unknown when typed, and
            // absent from the help.
            Root.Options.Add(option);
        }
    }

    private static Option<string?> Text(string name, string valueName, string description) =>
        new(name) { Description = description, HelpName = valueName };

    /// <summary>
    /// Zero arity means a flag never takes the argument after it as its value; its presence alone
    /// makes it true.
    /// </summary>
    private static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };
}
