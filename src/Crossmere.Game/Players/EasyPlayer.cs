using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>Random, except that it mostly sees a point on the board and takes it; it never looks at the others' runs.</summary>
public sealed class EasyPlayer : IComputerPlayer
{
    /// <summary>
    /// How often it looks for a scoring cell before playing at random: often enough that Medium, who
    /// also spoils the reply, wins about nine matches in ten, not all of them.
    /// </summary>
    public double SeesPoints = 0.9;

    public SeatKind Level => SeatKind.Easy;

    public int ChooseCell(MatchRules rules, Random random)
    {
        Span<int> cells = stackalloc int[9];
        var n = rules.LegalCells(cells);
        if (n == 0)
            throw new InvalidOperationException("There is no cell to play.");
        if (random.NextDouble() < SeesPoints)
        {
            var best = MoveChoice.BestGain(rules, cells[..n], rules.Turn, random, out var gain);
            if (gain > 0)
                return best;
        }

        return cells[random.Next(n)];
    }
}
