using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>Small choices the levels share.</summary>
internal static class MoveChoice
{
    /// <summary>The cell of <paramref name="cells"/> where <paramref name="player"/> gains most; ties broken at random.</summary>
    public static int BestGain(MatchRules rules, ReadOnlySpan<int> cells, int player, Random random, out int gain)
    {
        var pick = new BestPick();
        foreach (var cell in cells)
            pick.Offer(cell, rules.GainAt(MatchRules.X(cell), MatchRules.Y(cell), player), random);
        gain = pick.Value;
        return pick.Cell;
    }
}

/// <summary>The cell of the highest value offered so far; among equals each is as likely to stay.</summary>
internal struct BestPick()
{
    private int _ties;

    public int Cell { get; private set; } = -1;

    public int Value { get; private set; } = int.MinValue;

    public void Offer(int cell, int value, Random random)
    {
        if (value > Value)
        {
            (Cell, Value, _ties) = (cell, value, 1);
        }
        else if (value == Value && random.Next(++_ties) == 0)
        {
            Cell = cell;
        }
    }
}
