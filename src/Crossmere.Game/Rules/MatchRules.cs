using Crossmere.Engine.Services;

namespace Crossmere.Game.Rules;

/// <summary>
/// The rules of a match without any scene object: the board of a map with its blacked-out cells,
/// the mini-grid in play, whose turn it is, the legal cells and what a placement scores. The match
/// controller asks it and animates what it says; the computer players search it, so a move is a
/// few array writes and allocates nothing.
/// </summary>
public sealed class MatchRules
{
    public const int Side = BoardLayout.Side;
    public const int CellCount = Side * Side;
    public const sbyte Empty = -1;
    public const sbyte Blocked = -2;
    public const int DiceCap = 3;

    /// <summary>Steps of the eight directions, clockwise from up; d and d + 4 form an axis.</summary>
    public static readonly int[] Dx = [0, 1, 1, 1, 0, -1, -1, -1];

    public static readonly int[] Dy = [1, 1, 0, -1, -1, -1, 0, 1];

    /// <summary>The mini-grid of every cell.</summary>
    private static readonly int[] GridOfCell = BuildGridOfCell();

    /// <summary>The nine cells of every mini-grid, in "Quad 0".."Quad 8" order.</summary>
    private static readonly int[][] CellsOfGrid = BuildCellsOfGrid();

    private readonly sbyte[] _cells = new sbyte[CellCount];
    private readonly int[] _slotOfGrid = new int[BoardLayout.GridCount];
    private readonly int[] _filled;

    public MatchRules(int map, int players)
    {
        PlayOrder = BoardLayout.PlayOrder(map)
            ?? throw new ArgumentOutOfRangeException(nameof(map), map, "The match needs map 0, 1 or 2.");
        if (players is < 2 or > 3)
            throw new ArgumentOutOfRangeException(nameof(players), players, "A match has 2 or 3 players.");
        Map = map;
        PlayerCount = players;
        Scores = new int[players];
        DiceWins = new int[players];
        _filled = new int[PlayOrder.Length];
        Array.Fill(_cells, Empty);
        Array.Fill(_slotOfGrid, -1);
        for (var s = 0; s < PlayOrder.Length; s++)
            _slotOfGrid[PlayOrder[s]] = s;
        // The dice says who opens the match.
        AwaitsDice = true;
    }

    /// <summary>A fresh board of <paramref name="map"/>; map 1 blacks out its cells with the match's draws.</summary>
    public static MatchRules ForMap(int map, int players, IRandomSource random)
    {
        var rules = new MatchRules(map, players);
        if (map == 1)
        {
            var present = new bool[BlackoutRule.SlotCount];
            Array.Fill(present, true);
            foreach (var (slot, child) in BlackoutRule.Choose(random, present))
                rules.BlackOut(CellsOfGrid[rules.PlayOrder[slot]][child]);
        }

        return rules;
    }

    public int Map { get; }
    public int PlayerCount { get; }

    /// <summary>The mini-grids in play order.</summary>
    public int[] PlayOrder { get; }

    /// <summary>Scores per player; always the worth of each player's maximal runs.</summary>
    public int[] Scores { get; }

    /// <summary>Dice draws won so far per player (at most <see cref="DiceCap"/> each).</summary>
    public int[] DiceWins { get; }

    /// <summary>Index into <see cref="PlayOrder"/> of the mini-grid in play.</summary>
    public int CurrentSlot { get; set; }

    /// <summary>The player to place next.</summary>
    public int Turn { get; set; }

    /// <summary>The dice must say who plays first: at the start, and with three players at every new mini-grid.</summary>
    public bool AwaitsDice { get; private set; }

    /// <summary>The last mini-grid is full.</summary>
    public bool IsOver { get; private set; }

    public int CurrentGrid => PlayOrder[CurrentSlot];

    public static int Index(int x, int y) => y * Side + x;

    public static int X(int cell) => cell % Side;

    public static int Y(int cell) => cell / Side;

    public static int GridOf(int cell) => GridOfCell[cell];

    public static ReadOnlySpan<int> CellsOf(int grid) => CellsOfGrid[grid];

    public static bool OnBoard(int x, int y) => (uint)x < Side && (uint)y < Side;

    /// <summary>What cell <paramref name="cell"/> holds: <see cref="Empty"/>, <see cref="Blocked"/> or its owner.</summary>
    public int At(int cell) => _cells[cell];

    public int At(int x, int y) => _cells[Index(x, y)];

    public bool IsBlocked(int x, int y) => _cells[Index(x, y)] == Blocked;

    /// <summary>(x, y) is on the board and holds <paramref name="player"/>'s symbol.</summary>
    public bool Owns(int x, int y, int player) => OnBoard(x, y) && _cells[Index(x, y)] == player;

    public void BlackOut(int cell)
    {
        if (_cells[cell] == Blocked)
            return;
        _cells[cell] = Blocked;
        var slot = _slotOfGrid[GridOfCell[cell]];
        if (slot >= 0)
            _filled[slot]++;
    }

    /// <summary>The play slot of a cell's mini-grid; -1 for the centre of the map that leaves it out.</summary>
    public int SlotOf(int cell) => _slotOfGrid[GridOfCell[cell]];

    /// <summary>Cells of the mini-grid at play slot <paramref name="slot"/> that are filled or blacked out.</summary>
    public int FilledIn(int slot) => _filled[slot];

    public bool IsGridFull(int slot) => _filled[slot] == BoardLayout.CellsPerGrid;

    public bool IsLastSlot(int slot) => slot >= PlayOrder.Length - 1;

    /// <summary>The player after <paramref name="player"/> in turn order.</summary>
    public int NextPlayer(int player) => (player + 1) % PlayerCount;

    /// <summary>A player may place in <paramref name="cell"/> now.</summary>
    public bool IsLegal(int cell) =>
        !IsOver && !AwaitsDice && (uint)cell < CellCount && _cells[cell] == Empty && GridOfCell[cell] == CurrentGrid;

    /// <summary>Writes the open cells of the mini-grid in play into <paramref name="into"/>; returns how many.</summary>
    public int LegalCells(Span<int> into)
    {
        if (IsOver || AwaitsDice)
            return 0;
        var n = 0;
        foreach (var cell in CellsOfGrid[CurrentGrid])
            if (_cells[cell] == Empty)
                into[n++] = cell;
        return n;
    }

    /// <summary>How many of <paramref name="player"/>'s symbols follow (x, y) in direction <paramref name="d"/> without a gap.</summary>
    public int RunLength(int x, int y, int d, int player)
    {
        int dx = Dx[d], dy = Dy[d], n = 0;
        x += dx;
        y += dy;
        while (OnBoard(x, y) && _cells[y * Side + x] == player)
        {
            n++;
            x += dx;
            y += dy;
        }

        return n;
    }

    /// <summary>
    /// The maximal run of <paramref name="player"/>'s symbols through (x, y) on the axis of
    /// <paramref name="d"/>, from its far end in direction <paramref name="d"/>: that end and the length.
    /// </summary>
    public (int X, int Y, int Length) AxisRun(int x, int y, int d, int player)
    {
        var ahead = RunLength(x, y, d, player);
        var behind = RunLength(x, y, (d + 4) & 7, player);
        return (x + Dx[d] * ahead, y + Dy[d] * ahead, ahead + behind + 1);
    }

    /// <summary>
    /// What one accepted line of <paramref name="length"/> cells adds when the older runs that the new
    /// symbol joined (<paramref name="joined"/>, per direction) are taken back with it.
    /// </summary>
    public static int LineGain(int length, ReadOnlySpan<int> joined)
    {
        var taken = 0;
        foreach (var n in joined)
            taken += LineWorth.Of(n);
        return LineWorth.Of(length) - taken;
    }

    /// <summary>What placing <paramref name="player"/>'s symbol in the empty cell (x, y) would score.</summary>
    public int GainAt(int x, int y, int player)
    {
        var gain = 0;
        for (var d = 0; d < 4; d++)
        {
            var ahead = RunLength(x, y, d, player);
            var behind = RunLength(x, y, d + 4, player);
            var length = ahead + behind + 1;
            if (length >= 3)
                gain += LineWorth.Of(length) - LineWorth.Of(ahead) - LineWorth.Of(behind);
        }

        return gain;
    }

    /// <summary>Puts <paramref name="player"/>'s symbol in (x, y) and scores it; the turn does not move. Returns the gain.</summary>
    public int Place(int x, int y, int player)
    {
        var cell = Index(x, y);
        if (_cells[cell] != Empty)
            throw new InvalidOperationException($"The cell ({x}, {y}) is not empty.");
        var gain = GainAt(x, y, player);
        _cells[cell] = (sbyte)player;
        Scores[player] += gain;
        var slot = _slotOfGrid[GridOfCell[cell]];
        if (slot >= 0)
            _filled[slot]++;
        return gain;
    }

    /// <summary>The latest <see cref="PlaceTraced"/>: the runs it made and what comes next.</summary>
    public MoveResult LastMove { get; } = new();

    /// <summary>
    /// The current player places in (x, y) as a person does: the symbol goes down and is scored,
    /// and <see cref="LastMove"/> says which runs it is part of, what each is worth and what comes
    /// next. The turn stays until the match's flow passes it (<see cref="PassTurn"/>,
    /// <see cref="EnterSlot"/>, <see cref="GiveTurn"/>), once the move has been shown.
    /// </summary>
    public MoveResult PlaceTraced(int x, int y)
    {
        var player = Turn;
        var total = Place(x, y, player);
        var result = LastMove;
        result.Begin(Index(x, y), player, total);
        var taken = 0;
        for (var d = 0; d < 8; d++)
        {
            var n = RunLength(x, y, d, player);
            result.SetJoined(d, n);
            taken += LineWorth.Of(n);
        }

        // Each axis once, from the far end of the run in its first direction that has one; the
        // first accepted line takes back the worth of every older run the symbol joined.
        var joined = result.Joined;
        for (var step = 0; step < 8; step++)
        {
            var n = joined[step];
            if (n == 0 || (step >= 4 && joined[step - 4] > 0))
                continue;
            int ex = x + Dx[step] * n, ey = y + Dy[step] * n, back = (step + 4) & 7;
            var length = 1 + RunLength(ex, ey, back, player);
            var worth = 0;
            if (length >= 3)
            {
                worth = LineWorth.Of(length) - taken;
                taken = 0;
            }

            result.Add(new TracedLine(Index(ex, ey), back, length, worth));
        }

        var next = NextStep();
        result.SetNext(next,
            next is MoveNext.NextTurn or MoveNext.NextGrid ? NextPlayer(player) : -1,
            next is MoveNext.NextGrid or MoveNext.Dice ? CurrentSlot + 1 : CurrentSlot);
        return result;
    }

    /// <summary>What the board as it stands asks for at the end of a move.</summary>
    public MoveNext NextStep()
    {
        if (!IsGridFull(CurrentSlot))
            return MoveNext.NextTurn;
        if (IsLastSlot(CurrentSlot))
            return MoveNext.MatchOver;
        return PlayerCount == 3 ? MoveNext.Dice : MoveNext.NextGrid;
    }

    /// <summary>Play moves on to the mini-grid at <paramref name="slot"/>; with three players the dice must speak first.</summary>
    public void EnterSlot(int slot)
    {
        CurrentSlot = slot;
        if (PlayerCount == 3)
            AwaitsDice = true;
    }

    /// <summary>The last mini-grid is full: no cell is legal any more.</summary>
    public void EndMatch() => IsOver = true;

    /// <summary>Takes back a <see cref="Place"/> that gained <paramref name="gain"/>.</summary>
    public void Unplace(int x, int y, int player, int gain)
    {
        var cell = Index(x, y);
        _cells[cell] = Empty;
        Scores[player] -= gain;
        var slot = _slotOfGrid[GridOfCell[cell]];
        if (slot >= 0)
            _filled[slot]--;
    }

    /// <summary>
    /// The current player places in <paramref name="cell"/> and the move ends as the match ends it:
    /// the turn passes, or play moves to the next mini-grid, or the match is over.
    /// </summary>
    public Move Play(int cell)
    {
        if (!IsLegal(cell))
            throw new InvalidOperationException($"The cell ({X(cell)}, {Y(cell)}) cannot be played now.");
        var move = new Move(cell, Turn, 0, CurrentSlot);
        move.Gain = Place(X(cell), Y(cell), Turn);
        if (!IsGridFull(CurrentSlot))
        {
            Turn = NextPlayer(Turn);
        }
        else if (IsLastSlot(CurrentSlot))
        {
            IsOver = true;
        }
        else
        {
            CurrentSlot++;
            if (PlayerCount == 3)
                AwaitsDice = true;
            else
                Turn = NextPlayer(Turn);
        }

        return move;
    }

    /// <summary>Takes back <paramref name="move"/>, the last move played.</summary>
    public void Undo(in Move move)
    {
        Unplace(X(move.Cell), Y(move.Cell), move.Player, move.Gain);
        Turn = move.Player;
        CurrentSlot = move.Slot;
        IsOver = false;
        AwaitsDice = false;
    }

    /// <summary>The dice has spoken: <paramref name="player"/> opens the mini-grid in play.</summary>
    public void GiveTurn(int player)
    {
        Turn = player;
        AwaitsDice = false;
    }

    /// <summary>Sets the dice draw again after a search looked past it.</summary>
    public void AwaitDice() => AwaitsDice = true;

    /// <summary>The time ran out: the next player's turn.</summary>
    public void PassTurn() => Turn = NextPlayer(Turn);

    /// <summary>Copies every field into <paramref name="into"/> (same map and player count), for a search of its own.</summary>
    public void CopyTo(MatchRules into)
    {
        if (into.Map != Map || into.PlayerCount != PlayerCount)
            throw new ArgumentException("The copy must be of the same map and player count.", nameof(into));
        _cells.CopyTo(into._cells, 0);
        _filled.CopyTo(into._filled, 0);
        Scores.CopyTo(into.Scores, 0);
        DiceWins.CopyTo(into.DiceWins, 0);
        into.CurrentSlot = CurrentSlot;
        into.Turn = Turn;
        into.AwaitsDice = AwaitsDice;
        into.IsOver = IsOver;
    }

    public MatchRules Clone()
    {
        var copy = new MatchRules(Map, PlayerCount);
        CopyTo(copy);
        return copy;
    }

    /// <summary>The chance that the dice gives each player the next mini-grid, from the draws won so far.</summary>
    public void DiceOdds(Span<double> odds)
    {
        odds.Clear();
        var share = 1.0 / PlayerCount;
        for (var pick = 0; pick < PlayerCount; pick++)
            odds[DiceOutcome(pick)] += share;
    }

    /// <summary>Who the dice names when it picks <paramref name="pick"/>, without counting the win.</summary>
    public int DiceOutcome(int pick)
    {
        if (DiceWins[pick] < DiceCap)
            return pick;
        for (var i = 0; i < PlayerCount; i++)
            if (DiceWins[i] < DiceCap)
                return i;
        return 0;
    }

    /// <summary>Draws who opens the mini-grid as the match's dice does, counting the win.</summary>
    public int RollDice(IRandomSource random)
    {
        var player = DiceDraw.Resolve(random.Range(0, PlayerCount), DiceWins, DiceCap);
        GiveTurn(player);
        return player;
    }

    private static int[] BuildGridOfCell()
    {
        var grids = new int[CellCount];
        for (var g = 0; g < BoardLayout.GridCount; g++)
        {
            for (var q = 0; q < BoardLayout.CellsPerGrid; q++)
            {
                var (x, y) = BoardLayout.CellPosition(g, q);
                grids[Index(x, y)] = g;
            }
        }

        return grids;
    }

    private static int[][] BuildCellsOfGrid()
    {
        var cells = new int[BoardLayout.GridCount][];
        for (var g = 0; g < cells.Length; g++)
        {
            cells[g] = new int[BoardLayout.CellsPerGrid];
            for (var q = 0; q < BoardLayout.CellsPerGrid; q++)
            {
                var (x, y) = BoardLayout.CellPosition(g, q);
                cells[g][q] = Index(x, y);
            }
        }

        return cells;
    }
}

/// <summary>One move played on <see cref="MatchRules"/>: enough to take it back.</summary>
public struct Move(int cell, int player, int gain, int slot)
{
    public int Cell = cell;
    public int Player = player;
    public int Gain = gain;
    public int Slot = slot;
}
