using System.Diagnostics;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>
/// One tree of Hard's three-player search: each player picks by its own share of first places
/// seen below a move, the dice that opens a mini-grid is a chance step drawn by its real odds, and
/// a new position is judged by playing the match out the way players do: mostly taking the cell
/// that scores or spoils most, now and then any. Nodes live in arrays made once; its random stream
/// comes from the seed it is given, so a tree gives the same answer on any thread.
/// </summary>
internal sealed class HardTree : ISearchWork
{
    private const int Players = 3;
    private const double Exploration = 0.6;

    /// <summary>What a point spoiled for the next player weighs in a playout, against a point taken.</summary>
    private const int BlockWeight = 3;
    private const int TakeWeight = 4;

    /// <summary>One playout move in this many is any open cell, so the playouts do not all run alike.</summary>
    private const int Wander = 5;

    /// <summary>A share of the reward for the lead in points, so that a lost or won match still prefers the closer or wider one.</summary>
    private const double MarginShare = 0.1;

    private const int MaxPath = 128;

    private int[] _visits = [];
    private float[] _reward = [];
    private int[] _firstChild = [];
    private byte[] _childCount = [];
    private sbyte[] _key = [];
    private int _used;
    private readonly int[] _path = new int[MaxPath];
    // Every move and dice step of a playout, to take back: a match has 81 cells and fewer mini-grids.
    private readonly Move[] _steps = new Move[MaxPath];
    private readonly double[] _result = new double[Players];
    private readonly int[] _cells = new int[9];
    private MatchRules? _board;
    private ulong _random;
    private int _iterations;
    private long _deadline;

    /// <summary>
    /// Starts a search of <paramref name="iterations"/> playouts from <paramref name="rules"/>, the
    /// player to move at the root, cut at the <see cref="Stopwatch"/> time <paramref name="deadline"/>.
    /// </summary>
    public void Begin(MatchRules rules, int iterations, ulong seed, long deadline)
    {
        if (_board == null || _board.Map != rules.Map || _board.PlayerCount != rules.PlayerCount)
            _board = new MatchRules(rules.Map, rules.PlayerCount);
        rules.CopyTo(_board);
        // Each playout opens at most one decision and one dice step below it.
        var capacity = iterations * 12 + 16;
        if (_visits.Length < capacity)
        {
            _visits = new int[capacity];
            _reward = new float[capacity * Players];
            _firstChild = new int[capacity];
            _childCount = new byte[capacity];
            _key = new sbyte[capacity];
        }

        _iterations = iterations;
        _deadline = deadline;
        _random = seed | 1;
        _used = 1;
        Clear(0, -1);
    }

    /// <summary>The root's moves after the search: how many cells and how often each was tried.</summary>
    public int RootMoves(Span<int> cells, Span<int> visits)
    {
        var first = _firstChild[0];
        for (var i = 0; i < _childCount[0]; i++)
        {
            cells[i] = _key[first + i];
            visits[i] = _visits[first + i];
        }

        return _childCount[0];
    }

    /// <summary>The tree's own board: the root position again after every playout.</summary>
    internal MatchRules Board => _board!;

    /// <summary>Cells played by the last search, its playouts' included.</summary>
    public long Played { get; private set; }

    public void Search()
    {
        Played = 0;
        var board = _board!;
        for (var i = 0; i < _iterations; i++)
        {
            // The root's cells are all tried once before the clock may stop it.
            if ((i & 63) == 63 && _deadline != long.MaxValue && Stopwatch.GetTimestamp() > _deadline)
                break;
            Iterate(board);
        }
    }

    private void Iterate(MatchRules board)
    {
        var node = 0;
        var depth = 0;
        var steps = 0;
        _path[depth++] = 0;
        while (!board.IsOver && depth < MaxPath)
        {
            if (_childCount[node] == 0)
            {
                if (_visits[node] > 0 || node == 0)
                    Expand(node, board);
                if (_childCount[node] == 0)
                    break;
                if (!board.AwaitsDice)
                {
                    // A fresh decision: one of its moves, then the playout.
                    node = _firstChild[node] + Next(_childCount[node]);
                    _path[depth++] = node;
                    _steps[steps++] = board.Play(_key[node]);
                    break;
                }
            }

            if (board.AwaitsDice)
            {
                var opener = board.DiceOutcome(Next(Players));
                node = _firstChild[node] + opener;
                _path[depth++] = node;
                _steps[steps++] = Open(board, opener);
                continue;
            }

            node = Select(node, board.Turn);
            _path[depth++] = node;
            _steps[steps++] = board.Play(_key[node]);
        }

        while (!board.IsOver)
        {
            _steps[steps++] = board.AwaitsDice
                ? Open(board, board.DiceOutcome(Next(Players)))
                : board.Play(PlayoutCell(board));
        }

        Score(board);
        for (var d = 0; d < depth; d++)
        {
            var n = _path[d];
            _visits[n]++;
            for (var p = 0; p < Players; p++)
                _reward[n * Players + p] += (float)_result[p];
        }

        while (steps > 0)
        {
            var step = _steps[--steps];
            if (step.Cell < 0)
            {
                DiceChance.Close(board, step.Player, step.Gain != 0);
            }
            else
            {
                board.Undo(step);
                Played++;
            }
        }
    }

    /// <summary>A dice step, kept as a move of no cell so that it is taken back in its place.</summary>
    private static Move Open(MatchRules board, int opener) =>
        new(-1, opener, DiceChance.Open(board, opener) ? 1 : 0, board.CurrentSlot);

    private void Expand(int node, MatchRules board)
    {
        int count;
        if (board.AwaitsDice)
        {
            count = Players;
            if (_used + count > _visits.Length)
                return;
            for (var p = 0; p < Players; p++)
                Clear(_used + p, (sbyte)p);
        }
        else
        {
            count = board.LegalCells(_cells);
            if (count == 0 || _used + count > _visits.Length)
                return;
            // The order of the cells is shuffled, so an untried cell is taken at random and ties go to chance.
            for (var i = count - 1; i > 0; i--)
            {
                var j = Next(i + 1);
                (_cells[i], _cells[j]) = (_cells[j], _cells[i]);
            }

            for (var i = 0; i < count; i++)
                Clear(_used + i, (sbyte)_cells[i]);
        }

        _firstChild[node] = _used;
        _childCount[node] = (byte)count;
        _used += count;
    }

    private void Clear(int node, sbyte key)
    {
        _visits[node] = 0;
        _childCount[node] = 0;
        _key[node] = key;
        for (var p = 0; p < Players; p++)
            _reward[node * Players + p] = 0;
    }

    /// <summary>The child the mover does best by, an untried one first, less tried ones favoured.</summary>
    private int Select(int node, int mover)
    {
        var first = _firstChild[node];
        var count = _childCount[node];
        var log = Math.Log(_visits[node] + 1);
        var best = first;
        var bestScore = double.NegativeInfinity;
        for (var c = first; c < first + count; c++)
        {
            var visits = _visits[c];
            if (visits == 0)
                return c;
            var score = _reward[c * Players + mover] / visits + Exploration * Math.Sqrt(log / visits);
            if (score > bestScore)
                (best, bestScore) = (c, score);
        }

        return best;
    }

    /// <summary>A playout's move: the cell that scores for the mover or spoils most for the next player, now and then any.</summary>
    private int PlayoutCell(MatchRules board)
    {
        var n = board.LegalCells(_cells);
        if (Next(Wander) == 0)
            return _cells[Next(n)];
        var mover = board.Turn;
        var next = board.NextPlayer(mover);
        var after = board.NextPlayer(next);
        var start = Next(n);
        var best = _cells[start];
        var bestValue = -1;
        for (var k = 0; k < n; k++)
        {
            var cell = _cells[(start + k) % n];
            int x = MatchRules.X(cell), y = MatchRules.Y(cell);
            var spoil = Math.Max(board.GainAt(x, y, next), board.GainAt(x, y, after));
            var value = TakeWeight * board.GainAt(x, y, mover) + BlockWeight * spoil;
            if (value > bestValue)
                (best, bestValue) = (cell, value);
        }

        return best;
    }

    /// <summary>Each player's share of first place, with a little for its lead over the best rival.</summary>
    private void Score(MatchRules board)
    {
        var scores = board.Scores;
        var top = Math.Max(scores[0], Math.Max(scores[1], scores[2]));
        var firsts = 0;
        for (var p = 0; p < Players; p++)
            if (scores[p] == top)
                firsts++;
        for (var p = 0; p < Players; p++)
        {
            var rival = int.MinValue;
            for (var q = 0; q < Players; q++)
                if (q != p)
                    rival = Math.Max(rival, scores[q]);
            var lead = Math.Clamp((scores[p] - rival) / 20.0, -1, 1);
            _result[p] = (1 - MarginShare) * (scores[p] == top ? 1.0 / firsts : 0) + MarginShare * 0.5 * (1 + lead);
        }
    }

    private int Next(int bound)
    {
        // xorshift64*: quick, and the same on every machine.
        _random ^= _random >> 12;
        _random ^= _random << 25;
        _random ^= _random >> 27;
        return (int)(((_random * 2685821657736338717UL) >> 33) % (ulong)bound);
    }
}
