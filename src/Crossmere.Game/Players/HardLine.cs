using System.Diagnostics;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>
/// The search of one cell of the computer's move: a board of its own with that cell played,
/// alpha-beta below it, deepened step by step, and a transposition table of its own, so that
/// lines searched side by side share nothing and each gives the same answer on any thread.
/// Values are seen from the player to move at the root: its expected score less the best rival's.
/// </summary>
internal sealed class HardLine : ISearchWork
{
    /// <summary>A point in the value of a board; the chance of winning is worth <see cref="Win"/> on top.</summary>
    private const double Point = 100;

    private const double Win = 10_000;

    private const int MaxPly = 96;

    /// <summary>How many taken or blocked points a leaf follows before it is judged.</summary>
    private const int QuietPlies = 6;
    private const int TableBits = 15;
    private const int TableMask = (1 << TableBits) - 1;
    private const int LeafBits = 14;
    private const int LeafMask = (1 << LeafBits) - 1;
    private const byte Exact = 1, Lower = 2, Upper = 3;

    /// <summary>The order's weight of a point gained or spoiled, above every history count.</summary>
    private const int HistoryScale = 1024;

    private static readonly ulong[] CellKeys = Keys(MatchRules.CellCount * 3, 1);
    private static readonly ulong[] TurnKeys = Keys(3, 2);
    private static readonly ulong[] DiceKeys = Keys(64, 3);
    private static readonly ulong AwaitKey = Keys(1, 4)[0];

    private readonly Entry[] _table = new Entry[1 << (TableBits)];
    private readonly int[] _history = new int[MatchRules.CellCount];
    private readonly int[][] _moves = new int[MaxPly][];
    private readonly int[][] _order = new int[MaxPly][];
    private readonly double[] _potential = new double[3];
    private readonly LineMemo _memo = new();
    private readonly LineTally _tally = new();

    // The outlooks of boards judged in this move: the same board is reached by many orders of moves.
    private readonly ulong[] _leafKeys = new ulong[1 << LeafBits];
    private readonly double[] _leafOutlook = new double[3 << LeafBits];
    private MatchRules? _board;
    private ulong _hash;
    private byte _generation;
    private int _me;
    private int _depth;
    private long _cap;
    private double _floor;
    private long _deadline;
    private long _nodes;
    private long _lastIteration;
    private long _iterationBefore;

    public HardLine()
    {
        for (var i = 0; i < MaxPly; i++)
        {
            _moves[i] = new int[9];
            _order[i] = new int[9];
        }
    }

    /// <summary>Positions searched for this cell so far in this move.</summary>
    public long Used { get; private set; }

    /// <summary>What the next depth is likely to cost, from how the last ones grew.</summary>
    public long Predicted
    {
        get
        {
            if (_lastIteration == 0)
                return 0;
            var growth = _iterationBefore > 0 ? Math.Clamp((double)_lastIteration / _iterationBefore, 1.5, 12) : 4;
            return (long)(_lastIteration * growth);
        }
    }

    /// <summary>The last search ran out of its allowance; its value is not to be used.</summary>
    public bool Aborted { get; private set; }

    /// <summary>The value of the cell at the last depth searched.</summary>
    public double Value { get; private set; }

    /// <summary>
    /// With three players, each rival plays for its own lead (max-n) instead of against the
    /// computer alone (paranoid); slower, as nothing can be cut off.
    /// </summary>
    public bool EachForItself { get; set; }

    /// <summary>Starts the move's search of <paramref name="cell"/> on a copy of <paramref name="rules"/>.</summary>
    public void Begin(MatchRules rules, int cell)
    {
        if (_board == null || _board.Map != rules.Map || _board.PlayerCount != rules.PlayerCount)
            _board = new MatchRules(rules.Map, rules.PlayerCount);
        rules.CopyTo(_board);
        _me = rules.Turn;
        // Entries of an earlier move count as empty: the answer depends on the position alone.
        if (++_generation == 0)
        {
            Array.Clear(_table);
            _generation = 1;
        }

        Array.Clear(_history);
        // The key leaves out the blacked-out cells: an outlook of another match must not be taken for this one's.
        Array.Clear(_leafKeys);
        Used = 0;
        _lastIteration = 0;
        _iterationBefore = 0;
        _board.Play(cell);
        _tally.Reset(_board);
        _hash = 0;
        for (var c = 0; c < MatchRules.CellCount; c++)
            if (_board.At(c) >= 0)
                _hash ^= CellKeys[c * 3 + _board.At(c)];
    }

    /// <summary>
    /// The next search goes <paramref name="depth"/> moves below the cell, within <paramref name="allowance"/>
    /// positions in all. A value at or below <paramref name="floor"/> need not be exact: it only says
    /// the cell is no better than that, which costs far less to show.
    /// </summary>
    public void Prepare(int depth, long allowance, long deadline, double floor)
    {
        _depth = depth;
        _cap = allowance;
        _deadline = deadline;
        _floor = floor;
    }

    public void Search()
    {
        _nodes = 0;
        Aborted = false;
        if (EachForItself && _board!.PlayerCount == 3)
        {
            Span<double> values = stackalloc double[3];
            ChildEach(_board, _depth, 1, values);
            Value = values[_me];
        }
        else
        {
            Value = Child(_board!, _depth, _floor, double.PositiveInfinity, 1);
        }

        Used += _nodes;
        _iterationBefore = _lastIteration;
        _lastIteration = _nodes;
    }

    private double Child(MatchRules board, int depth, double alpha, double beta, int ply)
    {
        if (!board.AwaitsDice)
            return Node(board, depth, alpha, beta, ply);
        // Three players at a new mini-grid: the dice picks who opens it, each by its odds.
        Span<double> odds = stackalloc double[3];
        board.DiceOdds(odds);
        var total = 0.0;
        for (var p = 0; p < board.PlayerCount; p++)
        {
            if (odds[p] == 0)
                continue;
            var counted = DiceChance.Open(board, p);
            total += odds[p] * Node(board, depth, double.NegativeInfinity, double.PositiveInfinity, ply);
            DiceChance.Close(board, p, counted);
            if (Aborted)
                break;
        }

        return total;
    }

    private double Node(MatchRules board, int depth, double alpha, double beta, int ply)
    {
        if (board.IsOver)
            return Final(board);
        if (OutOfWork())
            return 0;

        // A leaf counts as the work it is: judging it costs more than a move.
        if (depth == 0 || ply >= MaxPly - 1)
            return Quiet(board, alpha, beta, ply, QuietPlies);
        ref var entry = ref Probe(board, out var key, out var known);
        var tableMove = known ? entry.Move : -1;
        if (known && entry.Depth >= depth)
        {
            var v = entry.Value;
            if (entry.Flag == Exact || (entry.Flag == Lower && v >= beta) || (entry.Flag == Upper && v <= alpha))
                return v;
        }

        var moves = _moves[ply];
        var n = board.LegalCells(moves);
        var mover = board.Turn;
        Order(board, moves, _order[ply], n, mover, tableMove);
        var maximising = mover == _me;
        var (alpha0, beta0) = (alpha, beta);
        var best = maximising ? double.NegativeInfinity : double.PositiveInfinity;
        var bestMove = moves[0];
        for (var i = 0; i < n; i++)
        {
            var cell = moves[i];
            var move = Play(board, cell);
            var value = Child(board, depth - 1, alpha, beta, ply + 1);
            Undo(board, move);
            if (Aborted)
                return 0;
            if (maximising ? value > best : value < best)
            {
                best = value;
                bestMove = cell;
            }

            if (maximising)
                alpha = Math.Max(alpha, best);
            else
                beta = Math.Min(beta, best);
            if (alpha >= beta)
            {
                _history[cell] += depth * depth;
                break;
            }
        }

        Store(ref entry, key, depth, bestMove, best <= alpha0 ? Upper : best >= beta0 ? Lower : Exact);
        entry.Value = (float)best;
        return best;
    }

    /// <summary>
    /// A leaf: its judgement, unless the player on move can take or block a run at once, which the
    /// judgement's random fill counts as a mere chance. Those moves are followed until none is left;
    /// the mover may also play quietly instead, which the judgement stands for.
    /// </summary>
    private double Quiet(MatchRules board, double alpha, double beta, int ply, int left)
    {
        var stand = Evaluate(board);
        if (left == 0 || ply >= MaxPly - 1)
            return stand;
        var mover = board.Turn;
        var maximising = mover == _me;
        if (maximising ? stand >= beta : stand <= alpha)
            return stand;
        if (maximising)
            alpha = Math.Max(alpha, stand);
        else
            beta = Math.Min(beta, stand);
        var moves = _moves[ply];
        var scores = _order[ply];
        var n = board.LegalCells(moves);
        Order(board, moves, scores, n, mover, -1);
        var best = stand;
        // Ordered by what they take and block: the first that does neither ends the list.
        for (var i = 0; i < n && scores[i] >= HistoryScale; i++)
        {
            if (OutOfWork())
                return 0;

            var cell = moves[i];
            var move = Play(board, cell);
            var value = board.IsOver ? Final(board) : board.AwaitsDice ? Evaluate(board) : Quiet(board, alpha, beta, ply + 1, left - 1);
            Undo(board, move);
            if (Aborted)
                return 0;
            if (maximising ? value > best : value < best)
                best = value;
            if (maximising)
                alpha = Math.Max(alpha, best);
            else
                beta = Math.Min(beta, best);
            if (alpha >= beta)
                break;
        }

        return best;
    }

    private void ChildEach(MatchRules board, int depth, int ply, Span<double> values)
    {
        if (!board.AwaitsDice)
        {
            NodeEach(board, depth, ply, values);
            return;
        }

        Span<double> odds = stackalloc double[3];
        Span<double> opened = stackalloc double[3];
        board.DiceOdds(odds);
        values.Clear();
        for (var p = 0; p < board.PlayerCount && !Aborted; p++)
        {
            if (odds[p] == 0)
                continue;
            var counted = DiceChance.Open(board, p);
            NodeEach(board, depth, ply, opened);
            for (var q = 0; q < 3; q++)
                values[q] += odds[p] * opened[q];
            DiceChance.Close(board, p, counted);
        }
    }

    /// <summary>Max-n: the mover takes what is best for itself; the values are every player's.</summary>
    private void NodeEach(MatchRules board, int depth, int ply, Span<double> values)
    {
        if (board.IsOver)
        {
            Judge(board, final: true, values);
            return;
        }

        if (OutOfWork())
            return;

        if (depth == 0 || ply >= MaxPly - 1)
        {
            Judge(board, final: false, values);
            return;
        }

        ref var entry = ref Probe(board, out var key, out var known);
        var tableMove = known ? entry.Move : -1;
        if (known && entry.Depth >= depth)
        {
            (values[0], values[1], values[2]) = (entry.Value, entry.Second, entry.Third);
            return;
        }

        var moves = _moves[ply];
        var n = board.LegalCells(moves);
        var mover = board.Turn;
        Order(board, moves, _order[ply], n, mover, tableMove);
        Span<double> child = stackalloc double[3];
        values[mover] = double.NegativeInfinity;
        var bestMove = moves[0];
        for (var i = 0; i < n; i++)
        {
            var cell = moves[i];
            var move = Play(board, cell);
            ChildEach(board, depth - 1, ply + 1, child);
            Undo(board, move);
            if (Aborted)
                return;
            if (child[mover] > values[mover])
            {
                child.CopyTo(values);
                bestMove = cell;
            }
        }

        Store(ref entry, key, depth, bestMove, Exact);
        (entry.Value, entry.Second, entry.Third) = ((float)values[0], (float)values[1], (float)values[2]);
    }

    /// <summary>Every player's value of a board, each seen as <see cref="Evaluate"/> and <see cref="Final"/> see the computer's.</summary>
    private void Judge(MatchRules board, bool final, Span<double> values)
    {
        if (final)
            Array.Clear(_potential);
        else
            Outlook(board);
        var spread = 0.5 + 0.6 * Math.Sqrt(HardPlayer.RemainingMoves(board));
        for (var p = 0; p < 3; p++)
        {
            var rival = double.NegativeInfinity;
            for (var q = 0; q < 3; q++)
                if (q != p)
                    rival = Math.Max(rival, board.Scores[q] + _potential[q]);
            var margin = board.Scores[p] + _potential[p] - rival;
            values[p] = margin * Point + (final ? Math.Sign(margin) * Win : Win * Math.Tanh(0.85 * margin / spread));
        }
    }

    /// <summary>
    /// Counts a position; true, and the search aborted, once the allowance or the time is spent. The
    /// clock is read often: on a loaded machine a thread may search only a few positions a millisecond.
    /// </summary>
    private bool OutOfWork()
    {
        if (++_nodes + Used > _cap || ((_nodes & 63) == 0 && _deadline != long.MaxValue && Stopwatch.GetTimestamp() > _deadline))
            Aborted = true;
        return Aborted;
    }

    /// <summary>The table's entry for the board; <paramref name="known"/> when it holds this very position from this move.</summary>
    private ref Entry Probe(MatchRules board, out ulong key, out bool known)
    {
        key = Key(board);
        ref var entry = ref _table[(int)key & TableMask];
        known = entry.Key == key && entry.Generation == _generation;
        return ref entry;
    }

    private void Store(ref Entry entry, ulong key, int depth, int bestMove, byte flag)
    {
        entry.Key = key;
        entry.Generation = _generation;
        entry.Depth = (sbyte)depth;
        entry.Move = (sbyte)bestMove;
        entry.Flag = flag;
    }

    private ulong Key(MatchRules board)
    {
        var w = board.DiceWins;
        var dice = w[0] + 4 * w[1] + (w.Length > 2 ? 16 * w[2] : 0);
        return _hash ^ TurnKeys[board.Turn] ^ DiceKeys[dice] ^ (board.AwaitsDice ? AwaitKey : 0);
    }

    /// <summary>The move of the table first, then what a cell gains its mover and spoils for the others, then the cuts it made.</summary>
    private void Order(MatchRules board, int[] moves, int[] scores, int n, int mover, int first)
    {
        for (var i = 0; i < n; i++)
        {
            var cell = moves[i];
            int x = MatchRules.X(cell), y = MatchRules.Y(cell);
            int s;
            if (cell == first)
            {
                s = int.MaxValue;
            }
            else
            {
                s = board.GainAt(x, y, mover) * 4;
                for (var p = 0; p < board.PlayerCount; p++)
                    if (p != mover)
                        s += board.GainAt(x, y, p);
                s = s * HistoryScale + Math.Min(_history[cell], HistoryScale - 1);
            }

            var j = i;
            while (j > 0 && scores[j - 1] < s)
            {
                scores[j] = scores[j - 1];
                moves[j] = moves[j - 1];
                j--;
            }

            scores[j] = s;
            moves[j] = cell;
        }
    }

    /// <summary>Plays <paramref name="cell"/> on the search's board, its key and its lines.</summary>
    private Move Play(MatchRules board, int cell)
    {
        var mover = board.Turn;
        var move = board.Play(cell);
        _hash ^= CellKeys[cell * 3 + mover];
        _tally.Place(cell, mover);
        return move;
    }

    private void Undo(MatchRules board, in Move move)
    {
        _tally.Remove(move.Cell, move.Player);
        _hash ^= CellKeys[move.Cell * 3 + move.Player];
        board.Undo(move);
    }

    /// <summary>Every player's outlook of the board into <see cref="_potential"/>, from the boards judged before where it can be.</summary>
    private void Outlook(MatchRules board)
    {
        // Never 0, the key of an empty entry.
        var key = Key(board) | 1;
        var at = (int)(key >> (64 - LeafBits)) & LeafMask;
        if (_leafKeys[at] == key)
        {
            _potential[0] = _leafOutlook[3 * at];
            _potential[1] = _leafOutlook[3 * at + 1];
            _potential[2] = _leafOutlook[3 * at + 2];
            return;
        }

        LineOutlook.PotentialByTurns(board, _potential, _memo, _tally);
        _leafKeys[at] = key;
        _leafOutlook[3 * at] = _potential[0];
        _leafOutlook[3 * at + 1] = _potential[1];
        _leafOutlook[3 * at + 2] = _potential[2];
    }

    /// <summary>The end of the match: winning is what counts, then the margin.</summary>
    private double Final(MatchRules board)
    {
        var margin = Margin(board.Scores, default);
        return margin * Point + Math.Sign(margin) * Win;
    }

    /// <summary>
    /// The expected margin over the best rival, and the chance of winning that it gives with the
    /// moves still to play: the fewer are left, the surer a lead.
    /// </summary>
    private double Evaluate(MatchRules board)
    {
        Outlook(board);
        var margin = Margin(board.Scores, _potential);
        var spread = 0.5 + 0.6 * Math.Sqrt(HardPlayer.RemainingMoves(board));
        return margin * Point + Win * Math.Tanh(0.85 * margin / spread);
    }

    private double Margin(int[] scores, ReadOnlySpan<double> potential)
    {
        var rival = double.NegativeInfinity;
        for (var p = 0; p < scores.Length; p++)
            if (p != _me)
                rival = Math.Max(rival, scores[p] + (potential.IsEmpty ? 0 : potential[p]));
        return scores[_me] + (potential.IsEmpty ? 0 : potential[_me]) - rival;
    }

    private static ulong[] Keys(int count, ulong stream)
    {
        // A fixed stream, so the table behaves the same on every run.
        var keys = new ulong[count];
        var s = 0x9E3779B97F4A7C15UL * stream;
        for (var i = 0; i < count; i++)
        {
            s += 0x9E3779B97F4A7C15UL;
            var z = s;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            keys[i] = z ^ (z >> 31);
        }

        return keys;
    }

    private struct Entry
    {
        public ulong Key;
        public float Value;
        public float Second;
        public float Third;
        public byte Generation;
        public sbyte Depth;
        public sbyte Move;
        public byte Flag;
    }
}
