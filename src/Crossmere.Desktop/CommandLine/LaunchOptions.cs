using Crossmere.Game.Match;
using Crossmere.Game.Rules;
using Crossmere.Game.Players;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;

namespace Crossmere.Desktop.CommandLine;

/// <summary>What the player or a test asked for on the command line, already checked.</summary>
public sealed record LaunchOptions
{
    /// <summary>One folder for the database, settings, log and pictures; null for the XDG folders.</summary>
    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    public string Scene { get; init; } = SceneNames.Splash;

    /// <summary>The match settings when starting straight in "Game"; null otherwise.</summary>
    public MatchSetup? Match { get; init; }

    public bool Headless { get; init; }

    public bool FixedStep { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>With autoplay: the number of matches to play before quitting.</summary>
    public int? Matches { get; init; }

    public int? MaxFrames { get; init; }

    public string? StatsFile { get; init; }

    public string? SnapshotsDirectory { get; init; }

    /// <summary>Extra pictures at these game seconds since launch, in rising order; empty for none.</summary>
    public IReadOnlyList<double> SnapshotTimes { get; init; } = [];

    /// <summary>Where the match is written as JSON lines.</summary>
    public string? RecordFile { get; init; }

    /// <summary>A recorded match to watch again, read and checked; the run opens on it.</summary>
    public ReplayRequest? Replay { get; init; }
    /// <summary>The language asked for with --language; null to follow the stored choice or the desktop.</summary>
    public Game.Languages.Language? Language { get; init; }

    /// <summary>Speak the engine protocol on standard input and output; no window, no data folder.</summary>
    public bool Engine { get; init; }

    /// <summary>Write the icon files into this folder and quit (an install step).</summary>
    public string? IconsDirectory { get; init; }
}

/// <summary>A match set up from the command line, as the setup screen would hand it over.</summary>
public sealed record MatchSetup(int Map, IReadOnlyList<PlayerChoice> Players, bool TimeAttack)
{
    public int PlayerCount => Players.Count;

    public bool Equals(MatchSetup? other) =>
        other is not null && Map == other.Map && TimeAttack == other.TimeAttack && Players.SequenceEqual(other.Players);

    public override int GetHashCode() => HashCode.Combine(Map, TimeAttack, Players.Count);
}

/// <summary>One player: the display name, the index of the symbol in the symbol table, and who plays the seat.</summary>
public sealed record PlayerChoice(string Name, int Symbol, SeatKind Seat = SeatKind.Person)
{
    public string SymbolName => SymbolNames.All[Symbol];
}
