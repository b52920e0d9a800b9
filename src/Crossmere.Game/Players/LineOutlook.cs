using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>
/// What each player can still expect to add to the score if every cell yet to be played went to
/// a player drawn at random. A run of L cells is worth as much as the number of stretches of three
/// or more cells that fit inside it, so the expectation is a sum over every such stretch of every
/// line of the board: the chance that all its cells end up one player's. That counts runs able to
/// grow across the borders of mini-grids exactly, line by line; stretches already complete are the
/// score <see cref="MatchRules"/> keeps and are left out.
/// </summary>
public static class LineOutlook
{
    /// <summary>Every row, column and diagonal of three or more cells, as cell indices, one after another.</summary>
    private static readonly int[] LineCells;

    /// <summary>The mini-grid of each cell of <see cref="LineCells"/>.</summary>
    private static readonly int[] LineGrids;

    /// <summary>Where each line starts in <see cref="LineCells"/>; one entry more than there are lines.</summary>
    private static readonly int[] LineStarts;

    static LineOutlook()
    {
        var cells = new List<int>();
        var starts = new List<int>();
        // Directions up, up-right, right and down-right; a line starts where a step back leaves the board.
        for (var d = 0; d < 4; d++)
        {
            for (var cell = 0; cell < MatchRules.CellCount; cell++)
            {
                int x = MatchRules.X(cell), y = MatchRules.Y(cell);
                if (MatchRules.OnBoard(x - MatchRules.Dx[d], y - MatchRules.Dy[d]))
                    continue;
                var line = new List<int>();
                for (; MatchRules.OnBoard(x, y); x += MatchRules.Dx[d], y += MatchRules.Dy[d])
                    line.Add(MatchRules.Index(x, y));
                if (line.Count < 3)
                    continue;
                starts.Add(cells.Count);
                cells.AddRange(line);
            }
        }

        starts.Add(cells.Count);
        LineCells = [.. cells];
        LineGrids = [.. cells.Select(MatchRules.GridOf)];
        LineStarts = [.. starts];
    }

    /// <summary>
    /// Writes into <paramref name="expected"/> each player's expected points still to come, each cell
    /// yet to be played going to any one player with the same chance.
    /// </summary>
    public static void Potential(MatchRules rules, Span<double> expected)
    {
        Span<byte> turns = stackalloc byte[MaxSlots * 5];
        turns.Clear();
        Sum(rules, expected, turns, null);
    }

    /// <summary>
    /// As <see cref="Potential"/>, but where the turns are known they decide how many of a mini-grid's
    /// open cells each player places, the cells themselves falling at random: so the odd cell has an
    /// owner, and a stretch that needs both of the last two cells goes to nobody. With two players
    /// the turns alternate to the end of the match and so decide every later mini-grid too; with
    /// three the dice opens each, and only the mini-grid in play is known.
    /// </summary>
    /// <param name="memo">Where lines already worked out are kept, for a search that asks again and again; the values are the same without it.</param>
    public static void PotentialByTurns(MatchRules rules, Span<double> expected, LineMemo? memo = null)
    {
        Span<byte> turns = stackalloc byte[MaxSlots * 5];
        turns.Clear();
        if (!rules.AwaitsDice)
        {
            var players = rules.PlayerCount;
            var first = rules.Turn;
            var last = players == 2 ? rules.PlayOrder.Length : rules.CurrentSlot + 1;
            for (var s = rules.CurrentSlot; s < last; s++)
            {
                var open = 9 - rules.FilledIn(s);
                turns[s * 4] = (byte)open;
                for (var i = 0; i < players; i++)
                    turns[s * 4 + 1 + (first + i) % players] = (byte)((open + players - 1 - i) / players);
                // The shares in short, for the memo: they follow from the open cells and who places first.
                turns[MaxSlots * 4 + s] = (byte)(open * 3 + first);
                first = (first + open) % players;
            }
        }

        Sum(rules, expected, turns, memo);
    }

    private const int MaxSlots = 9;

    /// <summary>
    /// The sum over every stretch. <paramref name="turns"/>[4 s] is the number of open cells of slot s
    /// whose shares are known, and [4 s + 1 + p] how many of them player p places; a slot of none
    /// known gives each cell to each player with the same chance. [4 * MaxSlots + s] stands for the
    /// shares of slot s in five bits: 0 when none are known.
    /// </summary>
    private static void Sum(MatchRules rules, Span<double> expected, ReadOnlySpan<byte> turns, LineMemo? memo)
    {
        var players = rules.PlayerCount;
        expected[..players].Clear();
        var slot = rules.CurrentSlot;
        Span<sbyte> slotOfGrid = stackalloc sbyte[MatchRules.Side];
        for (var g = 0; g < MatchRules.Side; g++)
            slotOfGrid[g] = (sbyte)rules.SlotOf(MatchRules.CellsOf(g)[0]);
        var turnCode = turns[(MaxSlots * 4)..];
        Span<sbyte> owner = stackalloc sbyte[MatchRules.Side];
        Span<sbyte> slots = stackalloc sbyte[MatchRules.Side];
        Span<double> worth = stackalloc double[3];
        for (var l = 0; l + 1 < LineStarts.Length; l++)
        {
            var start = LineStarts[l];
            var length = LineStarts[l + 1] - start;
            var open = 0;
            // The line's cells (base 5, 21 bits) and, for each piece of it with an open cell, its mini-grid's
            // shares (5 bits each; a line meets at most five mini-grids): all that its worth depends on.
            ulong cells = 0, shares = 0;
            int piece = -1, lastGrid = -1;
            for (var k = 0; k < length; k++)
            {
                var cell = LineCells[start + k];
                var grid = LineGrids[start + k];
                var v = (sbyte)rules.At(cell);
                var cellSlot = slotOfGrid[grid];
                if (grid != lastGrid)
                    (piece, lastGrid) = (piece + 1, grid);
                // An empty cell of a mini-grid played out, or of the centre a map leaves out, stays empty.
                if (v == MatchRules.Empty && cellSlot < slot)
                    v = MatchRules.Blocked;
                owner[k] = v;
                slots[k] = cellSlot;
                cells = cells * 5 + (ulong)(v + 2);
                if (v == MatchRules.Empty)
                {
                    open++;
                    shares |= (ulong)turnCode[cellSlot] << (5 * piece);
                }
            }

            if (open == 0)
                continue;
            if (memo == null)
            {
                for (var p = 0; p < players; p++)
                    expected[p] += LinePotential(owner[..length], slots, (sbyte)p, 1.0 / players, turns);
                continue;
            }

            var key = (uint)l | (cells << 6) | (shares << 27) | ((ulong)(uint)(players - 2) << 57) | LineMemo.Used;
            if (!memo.TryGet(key, worth))
            {
                for (var p = 0; p < players; p++)
                    worth[p] = LinePotential(owner[..length], slots, (sbyte)p, 1.0 / players, turns);
                memo.Put(key, worth);
            }

            for (var p = 0; p < players; p++)
                expected[p] += worth[p];
        }
    }

    /// <summary>The expected worth to <paramref name="player"/> of the stretches of one line that hold an open cell.</summary>
    private static double LinePotential(ReadOnlySpan<sbyte> owner, ReadOnlySpan<sbyte> slots, sbyte player, double share, ReadOnlySpan<byte> turns)
    {
        var total = 0.0;
        for (var i = 0; i + 2 < owner.Length; i++)
        {
            var chance = 1.0;
            var open = false;
            // A line meets each mini-grid in one piece: the open cells taken from the current one so far.
            int inSlot = -1, taken = 0;
            for (var j = i; j < owner.Length; j++)
            {
                var v = owner[j];
                if (v == MatchRules.Empty)
                {
                    var s = slots[j];
                    if (s != inSlot)
                        (inSlot, taken) = (s, 0);
                    var known = turns[s * 4];
                    // Drawn without replacement: the player's cells of the mini-grid not yet used by the stretch.
                    chance *= known == 0 ? share : (double)(turns[s * 4 + 1 + player] - taken) / (known - taken);
                    taken++;
                    open = true;
                    if (chance <= 0)
                        break;
                }
                else if (v != player)
                {
                    break;
                }

                if (j - i >= 2 && open)
                    total += chance;
            }
        }

        return total;
    }
}

/// <summary>
/// The worth of lines as worked out, by everything it depends on: a search judges board after board
/// that differ in a few lines only, and the others need not be summed again.
/// </summary>
public sealed class LineMemo
{
    /// <summary>Set in every key in use, so that an empty slot never matches.</summary>
    internal const ulong Used = 1UL << 63;

    private const int Bits = 13;
    private readonly ulong[] _keys = new ulong[1 << Bits];
    private readonly double[] _worth = new double[3 << Bits];

    internal bool TryGet(ulong key, Span<double> worth)
    {
        var at = Slot(key);
        if (_keys[at] != key)
            return false;
        worth[0] = _worth[3 * at];
        worth[1] = _worth[3 * at + 1];
        worth[2] = _worth[3 * at + 2];
        return true;
    }

    internal void Put(ulong key, ReadOnlySpan<double> worth)
    {
        var at = Slot(key);
        _keys[at] = key;
        _worth[3 * at] = worth[0];
        _worth[3 * at + 1] = worth[1];
        _worth[3 * at + 2] = worth[2];
    }

    private static int Slot(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> (64 - Bits));
}
