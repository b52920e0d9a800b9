using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>A computer player: picks a cell for the player whose turn it is.</summary>
public interface IComputerPlayer
{
    SeatKind Level { get; }

    /// <summary>
    /// A legal cell of <paramref name="rules"/> for <see cref="MatchRules.Turn"/>. The rules are left
    /// as they were given; <paramref name="random"/> is the player's own, so a search may run on any thread.
    /// </summary>
    int ChooseCell(MatchRules rules, Random random);
}
