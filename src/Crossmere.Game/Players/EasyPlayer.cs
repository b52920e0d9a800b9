using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>Mostly random; now and then it sees a point on the board and takes it.</summary>
public sealed class EasyPlayer : IComputerPlayer
{
    /// <summary>How often it looks for a scoring cell before playing at random.</summary>
    public double SeesPoints = 0.3;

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
