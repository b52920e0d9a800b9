namespace Crossmere.Game.Rules;

/// <summary>
/// Orders players by score, highest first. Ties fall in the order given by a fixed
/// compare-and-swap sort followed by a reversal; the picture and the results screen both use
/// this, so they always agree.
/// </summary>
public static class Ranking
{
    /// <summary>Player indices from first to last place.</summary>
    public static int[] Order(IReadOnlyList<int> scores)
    {
        var order = new int[scores.Count];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        // Ascending by score: a step (a, b) swaps only when a holds the strictly higher score.
        for (var a = 0; a < order.Length - 1; a++)
            for (var b = a + 1; b < order.Length; b++)
                if (scores[order[a]] > scores[order[b]])
                    (order[a], order[b]) = (order[b], order[a]);
        Array.Reverse(order);
        return order;
    }
}
