using Crossmere.Game.Players;
using Crossmere.Game.Rules;

namespace Crossmere.Arena;

/// <summary>The autoplay bot's way of playing: any open cell of the mini-grid in play.</summary>
public sealed class RandomPlayer : IComputerPlayer
{
    public SeatKind Level => SeatKind.Person;

    public int ChooseCell(MatchRules rules, Random random)
    {
        Span<int> cells = stackalloc int[9];
        var n = rules.LegalCells(cells);
        return cells[random.Next(n)];
    }
}
