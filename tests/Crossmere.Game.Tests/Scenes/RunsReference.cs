using Crossmere.Game.Match;
using Crossmere.Game.Scoring;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Tests.Scenes;

/// <summary>The scoring rule stated plainly: a player's score is the worth of that player's maximal runs.</summary>
public static class RunsReference
{
    public static int Score(Quad?[,] board, int player) =>
        Score((x, y) => board[x, y] is { empty: false } q && q.turn == player);

    /// <summary>The worth of the maximal runs of the cells for which <paramref name="owns"/> holds.</summary>
    public static int Score(Func<int, int, bool> owns)
    {
        bool Owns(int x, int y) => x is >= 0 and < 9 && y is >= 0 and < 9 && owns(x, y);
        var total = 0;
        (int, int)[] axes = [(0, 1), (1, 1), (1, 0), (1, -1)];
        foreach (var (dx, dy) in axes)
        {
            for (var x = 0; x < 9; x++)
            {
                for (var y = 0; y < 9; y++)
                {
                    // Count each maximal run once, from its first cell.
                    if (!Owns(x, y) || Owns(x - dx, y - dy))
                        continue;
                    var length = 0;
                    while (Owns(x + length * dx, y + length * dy))
                        length++;
                    total += LineWorth.Of(length);
                }
            }
        }

        return total;
    }
}
