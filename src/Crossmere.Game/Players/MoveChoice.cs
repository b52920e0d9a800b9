using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>Small choices the levels share.</summary>
internal static class MoveChoice
{
    /// <summary>The cell of <paramref name="cells"/> where <paramref name="player"/> gains most; ties broken at random.</summary>
    public static int BestGain(MatchRules rules, ReadOnlySpan<int> cells, int player, Random random, out int gain)
    {
        gain = int.MinValue;
        var best = -1;
        var ties = 0;
        foreach (var cell in cells)
        {
            var g = rules.GainAt(MatchRules.X(cell), MatchRules.Y(cell), player);
            if (g > gain)
            {
                gain = g;
                best = cell;
                ties = 1;
            }
            else if (g == gain && random.Next(++ties) == 0)
            {
                best = cell;
            }
        }

        return best;
    }
}
