using System.Collections.Immutable;

namespace Crossmere.Game.Rules;

/// <summary>One symbol put on the board: who, and where (x the column from the left, y the row from the bottom).</summary>
public readonly record struct Placement(int Player, int X, int Y);

/// <summary>
/// Everything needed to play a finished match again on the rules: its map, clock, seats and
/// blacked-out cells, each seat's name and symbol name ("user_o"), the placements that stood at the end in the order they were made, the
/// placements each undo took back, and how many undos and hints each seat used.
/// </summary>
public sealed record MatchStory(
    int Map,
    bool TimeAttack,
    ImmutableArray<SeatKind> Seats,
    ImmutableArray<string> Names,
    ImmutableArray<string> Symbols,
    ImmutableArray<(int X, int Y)> BlackedOut,
    ImmutableArray<Placement> Placements,
    ImmutableArray<ImmutableArray<Placement>> Undos,
    ImmutableArray<int> UndosUsed,
    ImmutableArray<int> HintsUsed,
    DateTime EndedAt);
