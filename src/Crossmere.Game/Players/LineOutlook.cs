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

    /// <summary>Which piece of its line (the cells it has in one mini-grid, counted from its start) each cell of <see cref="LineCells"/> is in.</summary>
    private static readonly int[] LinePieces;

    /// <summary>The mini-grid of each piece of each line, <see cref="PiecesPerLine"/> a line; -1 past its last.</summary>
    private static readonly int[] PieceGrids;

    /// <summary>For each cell, up to four (line, piece, weight of its digit) it is part of; a line of -1 ends the list.</summary>
    internal static readonly (int Line, int Piece, ulong Weight)[] CellLines;

    /// <summary>A line meets at most five mini-grids.</summary>
    internal const int PiecesPerLine = 5;

    internal static int LineCount => LineStarts.Length - 1;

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
        LinePieces = new int[LineCells.Length];
        PieceGrids = new int[LineCount * PiecesPerLine];
        Array.Fill(PieceGrids, -1);
        CellLines = new (int, int, ulong)[MatchRules.CellCount * 4];
        Array.Fill(CellLines, (-1, 0, 0UL));
        var linesOfCell = new int[MatchRules.CellCount];
        for (var l = 0; l < LineCount; l++)
        {
            var length = LineStarts[l + 1] - LineStarts[l];
            var piece = -1;
            ulong weight = 1;
            for (var k = length - 1; k >= 0; k--, weight *= 5)
            {
                var at = LineStarts[l] + k;
                var cell = LineCells[at];
                CellLines[cell * 4 + linesOfCell[cell]++] = (l, 0, weight);
            }

            for (var k = 0; k < length; k++)
            {
                var at = LineStarts[l] + k;
                if (k == 0 || LineGrids[at] != LineGrids[at - 1])
                    PieceGrids[l * PiecesPerLine + ++piece] = LineGrids[at];
                LinePieces[at] = piece;
            }
        }

        for (var i = 0; i < CellLines.Length; i++)
        {
            var (line, _, weight) = CellLines[i];
            if (line < 0)
                continue;
            var cell = i / 4;
            for (var at = LineStarts[line]; at < LineStarts[line + 1]; at++)
                if (LineCells[at] == cell)
                    CellLines[i] = (line, LinePieces[at], weight);
        }
    }

    /// <summary>
    /// Writes into <paramref name="expected"/> each player's expected points still to come, each cell
    /// yet to be played going to any one player with the same chance.
    /// </summary>
    public static void Potential(MatchRules rules, Span<double> expected)
    {
        Span<byte> turns = stackalloc byte[MaxSlots * 5];
        turns.Clear();
        Sum(rules, expected, turns, null, null);
    }

    /// <summary>
    /// As <see cref="Potential"/>, but where the turns are known they decide how many of a mini-grid's
    /// open cells each player places, the cells themselves falling at random: so the odd cell has an
    /// owner, and a stretch that needs both of the last two cells goes to nobody. With two players
    /// the turns alternate to the end of the match and so decide every later mini-grid too. With
    /// three the dice opens each later one, so there only a number of open cells that the players
    /// share out evenly, whoever opens, is known: nine cells are three each.
    /// </summary>
    /// <param name="memo">Where lines already worked out are kept, for a search that asks again and again; the values are the same without it.</param>
    /// <param name="tally">The board's lines kept move by move (with a memo only); the values are the same without it.</param>
    public static void PotentialByTurns(MatchRules rules, Span<double> expected, LineMemo? memo = null, LineTally? tally = null)
    {
        Span<byte> turns = stackalloc byte[MaxSlots * 5];
        turns.Clear();
        var players = rules.PlayerCount;
        var slot = rules.CurrentSlot;
        if (!rules.AwaitsDice)
        {
            var first = rules.Turn;
            var last = players == 2 ? rules.PlayOrder.Length : slot + 1;
            for (; slot < last; slot++)
            {
                var open = 9 - rules.FilledIn(slot);
                Share(turns, slot, open, first, players);
                first = (first + open) % players;
            }
        }

        for (; slot < rules.PlayOrder.Length; slot++)
        {
            var open = 9 - rules.FilledIn(slot);
            if (open % players == 0)
                Share(turns, slot, open, 0, players);
        }

        Sum(rules, expected, turns, memo, memo == null ? null : tally);
    }

    /// <summary>The shares of the open cells of <paramref name="slot"/> when <paramref name="first"/> places first.</summary>
    private static void Share(Span<byte> turns, int slot, int open, int first, int players)
    {
        turns[slot * 4] = (byte)open;
        for (var i = 0; i < players; i++)
            turns[slot * 4 + 1 + (first + i) % players] = (byte)((open + players - 1 - i) / players);
        // The shares in short, for the memo: they follow from the open cells and who places first.
        turns[MaxSlots * 4 + slot] = (byte)(open * 3 + first);
    }

    private const int MaxSlots = 9;

    /// <summary>
    /// The sum over every stretch. <paramref name="turns"/>[4 s] is the number of open cells of slot s
    /// whose shares are known, and [4 s + 1 + p] how many of them player p places; a slot of none
    /// known gives each cell to each player with the same chance. [4 * MaxSlots + s] stands for the
    /// shares of slot s in five bits: 0 when none are known.
    /// </summary>
    private static void Sum(MatchRules rules, Span<double> expected, ReadOnlySpan<byte> turns, LineMemo? memo, LineTally? tally)
    {
        var players = rules.PlayerCount;
        expected[..players].Clear();
        Span<sbyte> slotOfGrid = stackalloc sbyte[MatchRules.Side];
        SlotsOfGrids(rules, slotOfGrid);
        var turnCode = turns[(MaxSlots * 4)..];
        Span<sbyte> owner = stackalloc sbyte[MatchRules.Side];
        Span<sbyte> slots = stackalloc sbyte[MatchRules.Side];
        Span<byte> pieceOpen = stackalloc byte[PiecesPerLine];
        Span<double> worth = stackalloc double[3];
        for (var l = 0; l < LineCount; l++)
        {
            var length = LineStarts[l + 1] - LineStarts[l];
            ulong cells;
            if (tally == null)
            {
                cells = ReadLine(rules, l, slotOfGrid, owner, slots, pieceOpen);
            }
            else
            {
                if (tally.Open[l] == 0)
                    continue;
                cells = tally.Code[l];
                tally.PieceOpen.AsSpan(l * PiecesPerLine, PiecesPerLine).CopyTo(pieceOpen);
            }

            // The line's cells (base 5, 21 bits) and, for each piece of it with an open cell, its mini-grid's
            // shares (5 bits each): all that its worth depends on.
            ulong shares = 0;
            var open = false;
            for (var k = 0; k < PiecesPerLine; k++)
            {
                if (pieceOpen[k] == 0)
                    continue;
                open = true;
                shares |= (ulong)turnCode[slotOfGrid[PieceGrids[l * PiecesPerLine + k]]] << (5 * k);
            }

            if (!open)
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
                if (tally != null)
                    Decode(l, cells, slotOfGrid, owner, slots);
                for (var p = 0; p < players; p++)
                    worth[p] = LinePotential(owner[..length], slots, (sbyte)p, 1.0 / players, turns);
                memo.Put(key, worth);
            }

            for (var p = 0; p < players; p++)
                expected[p] += worth[p];
        }
    }

    internal static void SlotsOfGrids(MatchRules rules, Span<sbyte> slotOfGrid)
    {
        for (var g = 0; g < MatchRules.Side; g++)
            slotOfGrid[g] = (sbyte)rules.SlotOf(MatchRules.CellsOf(g)[0]);
    }

    /// <summary>
    /// Line <paramref name="l"/> of the board as the outlook sees it: who holds each cell, each cell's
    /// slot and each piece's open cells; returns the cells in base 5, digit 0 blocked, 1 open, 2 + p player p.
    /// </summary>
    internal static ulong ReadLine(MatchRules rules, int l, ReadOnlySpan<sbyte> slotOfGrid, Span<sbyte> owner, Span<sbyte> slots, Span<byte> pieceOpen)
    {
        var start = LineStarts[l];
        var length = LineStarts[l + 1] - start;
        pieceOpen.Clear();
        ulong cells = 0;
        for (var k = 0; k < length; k++)
        {
            var v = (sbyte)rules.At(LineCells[start + k]);
            var cellSlot = slotOfGrid[LineGrids[start + k]];
            // An empty cell of a mini-grid played out, or of the centre a map leaves out, stays empty.
            if (v == MatchRules.Empty && cellSlot < rules.CurrentSlot)
                v = MatchRules.Blocked;
            owner[k] = v;
            slots[k] = cellSlot;
            cells = cells * 5 + (ulong)(v + 2);
            if (v == MatchRules.Empty)
                pieceOpen[LinePieces[start + k]]++;
        }

        return cells;
    }

    /// <summary>The cells and slots of line <paramref name="l"/> back from its base-5 number.</summary>
    private static void Decode(int l, ulong cells, ReadOnlySpan<sbyte> slotOfGrid, Span<sbyte> owner, Span<sbyte> slots)
    {
        var start = LineStarts[l];
        for (var k = LineStarts[l + 1] - start - 1; k >= 0; k--)
        {
            owner[k] = (sbyte)((int)(cells % 5) - 2);
            cells /= 5;
            slots[k] = slotOfGrid[LineGrids[start + k]];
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

/// <summary>
/// The lines of a search's board, each as its cells in base 5 and its open cells per piece, kept
/// as moves are played and taken back: judging a board then reads a number a line, not every cell.
/// </summary>
public sealed class LineTally
{
    internal readonly ulong[] Code = new ulong[LineOutlook.LineCount];
    internal readonly byte[] Open = new byte[LineOutlook.LineCount];
    internal readonly byte[] PieceOpen = new byte[LineOutlook.LineCount * LineOutlook.PiecesPerLine];

    /// <summary>Reads every line of <paramref name="rules"/>; moves after it must go through <see cref="Place"/> and <see cref="Remove"/>.</summary>
    public void Reset(MatchRules rules)
    {
        Span<sbyte> slotOfGrid = stackalloc sbyte[MatchRules.Side];
        Span<sbyte> owner = stackalloc sbyte[MatchRules.Side];
        Span<sbyte> slots = stackalloc sbyte[MatchRules.Side];
        LineOutlook.SlotsOfGrids(rules, slotOfGrid);
        for (var l = 0; l < Code.Length; l++)
        {
            var pieces = PieceOpen.AsSpan(l * LineOutlook.PiecesPerLine, LineOutlook.PiecesPerLine);
            Code[l] = LineOutlook.ReadLine(rules, l, slotOfGrid, owner, slots, pieces);
            var open = 0;
            foreach (var n in pieces)
                open += n;
            Open[l] = (byte)open;
        }
    }

    /// <summary><paramref name="player"/> took the open <paramref name="cell"/>.</summary>
    public void Place(int cell, int player) => Change(cell, player + 1, -1);

    /// <summary>A <see cref="Place"/> taken back.</summary>
    public void Remove(int cell, int player) => Change(cell, -(player + 1), 1);

    private void Change(int cell, int digit, int open)
    {
        for (var i = cell * 4; i < cell * 4 + 4; i++)
        {
            var (line, piece, weight) = LineOutlook.CellLines[i];
            if (line < 0)
                return;
            Code[line] = (ulong)((long)Code[line] + digit * (long)weight);
            Open[line] = (byte)(Open[line] + open);
            PieceOpen[line * LineOutlook.PiecesPerLine + piece] = (byte)(PieceOpen[line * LineOutlook.PiecesPerLine + piece] + open);
        }
    }
}
