using Crossmere.Engine.Services;

namespace Crossmere.Game.Rules;

/// <summary>
/// Which cells map 1 blacks out. Every play slot starts with two dark cells; one random slot
/// other than the first gets one, and three random picks clear a slot (or the one after it).
/// </summary>
public static class BlackoutRule
{
    public const int SlotCount = 9;

    /// <summary>
    /// The (slot, child position) pairs to black out, in the order they are drawn. The draws for a
    /// slot are made even when its mini-grid is missing (<paramref name="slotPresent"/> false), so a
    /// missing block does not shift the others.
    /// </summary>
    public static List<(int Slot, int Child)> Choose(IRandomSource random, IReadOnlyList<bool> slotPresent)
    {
        var count = new int[SlotCount];
        Array.Fill(count, 2);
        count[random.Range(1, 8)] = 1;
        for (var i = 0; i < 3; i++)
        {
            var a = random.Range(0, 8);
            if (count[a] == 2)
                count[a] = 0;
            else
                count[a + 1] = 0;
        }

        var chosen = new List<(int Slot, int Child)>(15);
        for (var slot = 0; slot < SlotCount; slot++)
        {
            var first = -1;
            for (var n = 0; n < count[slot]; n++)
            {
                var k = random.Range(0, 8);
                if (slot >= slotPresent.Count || !slotPresent[slot])
                    continue;
                // A second pick of the same cell moves on by one (not tested again).
                if (k == first)
                    k = (k + 1) % 8;
                chosen.Add((slot, k));
                first = k;
            }
        }

        return chosen;
    }
}
