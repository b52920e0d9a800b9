namespace Crossmere.Game.Rules;

/// <summary>What the match does once a move's animations are over.</summary>
public enum MoveNext
{
    /// <summary>The mini-grid has open cells: the next player's turn.</summary>
    NextTurn,

    /// <summary>The mini-grid is full: play moves on to the next one, the next player opening it.</summary>
    NextGrid,

    /// <summary>The mini-grid is full and three play: the dice says who opens the next one.</summary>
    Dice,

    /// <summary>The last mini-grid is full.</summary>
    MatchOver,
}

/// <summary>
/// One run the new symbol is part of, from its far end <see cref="Start"/> along
/// <see cref="Direction"/>: three or more cells are accepted and worth <see cref="Worth"/>; a pair
/// is only shown.
/// </summary>
public readonly record struct TracedLine(int Start, int Direction, int Length, int Worth)
{
    public bool Accepted => Length >= 3;

    /// <summary>The <paramref name="k"/>-th cell from <see cref="Start"/>.</summary>
    public int CellAt(int k) =>
        MatchRules.Index(MatchRules.X(Start) + MatchRules.Dx[Direction] * k, MatchRules.Y(Start) + MatchRules.Dy[Direction] * k);

    public int End => CellAt(Length - 1);
}

/// <summary>
/// What a placement did: the cell and the player, each run it made or extended with its worth,
/// the total and what comes next. The rules own one and fill it again for every placement, so a
/// move allocates nothing; read it before the next placement.
/// </summary>
public sealed class MoveResult
{
    // One run per axis at most.
    private readonly TracedLine[] _lines = new TracedLine[4];
    private readonly int[] _joined = new int[8];
    private int _lineCount;

    public int Cell { get; private set; } = -1;
    public int Player { get; private set; }

    /// <summary>What the placement scored: the sum of its lines' worth.</summary>
    public int Total { get; private set; }

    public MoveNext Next { get; private set; }

    /// <summary>Who plays next; -1 while the dice has still to say.</summary>
    public int NextPlayer { get; private set; }

    /// <summary>The play slot of the mini-grid played next.</summary>
    public int NextSlot { get; private set; }

    /// <summary>Runs through the new symbol, in the order they are shown.</summary>
    public ReadOnlySpan<TracedLine> Lines => _lines.AsSpan(0, _lineCount);

    /// <summary>Per direction, how many of the player's symbols followed the new one before it went down.</summary>
    public ReadOnlySpan<int> Joined => _joined;

    /// <summary>At least one line was accepted.</summary>
    public bool Scored
    {
        get
        {
            foreach (var line in Lines)
                if (line.Accepted)
                    return true;
            return false;
        }
    }

    internal void Begin(int cell, int player, int total)
    {
        Cell = cell;
        Player = player;
        Total = total;
        _lineCount = 0;
        Array.Clear(_joined);
    }

    internal void SetJoined(int direction, int count) => _joined[direction] = count;

    internal void Add(TracedLine line) => _lines[_lineCount++] = line;

    internal void SetNext(MoveNext next, int player, int slot)
    {
        Next = next;
        NextPlayer = player;
        NextSlot = slot;
    }
}
