namespace Crossmere.Game.Rules;

/// <summary>Who begins: a random player, but nobody may win the draw more than the cap in one match.</summary>
public static class DiceDraw
{
    /// <summary>
    /// Applies the cap to the random pick <paramref name="pick"/>: the pick if under the cap, else the
    /// lowest player still under it, else player 0 with no count changed.
    /// </summary>
    public static int Resolve(int pick, int[] wins, int cap)
    {
        if (wins[pick] < cap)
        {
            wins[pick]++;
            return pick;
        }

        for (var i = 0; i < wins.Length; i++)
        {
            if (wins[i] < cap)
            {
                wins[i]++;
                return i;
            }
        }

        return 0;
    }
}
