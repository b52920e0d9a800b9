using System.Diagnostics;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>
/// The strongest level. Each open cell of the mini-grid in play is searched on a line of its own
/// (alpha-beta with a transposition table and move ordering, deepened move by move), the lines
/// spread over the cores, each within its share of a budget of work. Counting work instead of time
/// keeps its choice a matter of the position and the seed alone, whatever the machine is doing.
/// Past its depth it judges a board by what it can still become: the score plus every run that can
/// yet be made, across the borders of the mini-grids. Three players are searched by trees instead
/// (<see cref="HardTree"/>): a leaf value of evenly shared cells misjudges players who build runs on
/// purpose, which playouts that take and spoil points follow.
/// </summary>
public sealed class HardPlayer : IComputerPlayer
{
    /// <summary>
    /// Positions a move may search, shared by its lines: about 100 ms on one core of a desktop, a few
    /// tens spread over eight. A position past the depth is judged; judging reads each line of the
    /// board as one number and takes the worth of lines seen before from a memo.
    /// </summary>
    public const long DefaultNodeBudget = 200_000;

    /// <summary>
    /// How far under the last depth's best a cell may fall before its value is only bounded: the
    /// worth of about a point while the match is open.
    /// </summary>
    private const double FloorMargin = 1500;

    // The lines' tables are large: sets are kept for the next search of any Hard seat, not made anew.
    private static readonly Stack<HardLine[]> SpareLines = new();
    private static readonly Stack<HardTree[]> SpareTrees = new();

    /// <summary>
    /// Three players search this many trees of their own, each with its share of the playouts and
    /// a seed of its own, side by side where there are cores; their counts of the root's cells are
    /// added, so the choice does not depend on how many threads ran them.
    /// </summary>
    private const int TreeCount = 4;
    private readonly int[] _treeCells = new int[9];
    private readonly int[] _treeVisits = new int[9];
    private readonly int[] _cellVisits = new int[MatchRules.CellCount];
    private readonly int[] _root = new int[9];
    private readonly double[] _values = new double[9];
    private readonly int _workers;

    public HardPlayer()
        : this(Math.Max(1, Environment.ProcessorCount - 1))
    {
    }

    /// <param name="workers">Threads a search may use, the caller's included; the choice does not depend on it.</param>
    public HardPlayer(int workers)
    {
        _workers = Math.Clamp(workers, 1, 9);
        // Made with the match, not by its first move.
        Return(Rent());
        if (_workers > 1)
            SearchCrew.Warm();
    }

    public SeatKind Level => SeatKind.Hard;

    /// <summary>The work one move may do, in searched positions.</summary>
    public long NodeBudget { get; set; } = DefaultNodeBudget;

    /// <summary>
    /// Moves the playouts of one move of a three-player match may play, shared by its trees: a
    /// playout of an early move is long, so it gets fewer of them than a late one.
    /// </summary>
    public int PlayoutBudget { get; set; } = DefaultPlayoutBudget;

    /// <summary>
    /// A limit of time besides the work, for an engine asked to answer within it; the choice then
    /// depends on the machine too. Null in the game, where only the work counts.
    /// </summary>
    public TimeSpan? TimeLimit { get; set; }

    /// <summary>
    /// With three players: the alpha-beta of two players with each rival playing for itself (max-n)
    /// instead of the tree search, kept to compare the two.
    /// </summary>
    public bool EachForItself { get; set; }

    /// <summary>The depth in moves the last move was searched to completely, its own move included.</summary>
    public int LastDepth { get; private set; }

    /// <summary>Positions the last move searched; with three players, the moves its playouts played.</summary>
    public long LastNodes { get; private set; }

    public int ChooseCell(MatchRules rules, Random random)
    {
        var lines = Rent();
        try
        {
            return Choose(rules, random, lines);
        }
        finally
        {
            Return(lines);
        }
    }

    /// <summary>Three players: playout moves a move may play, about 100 ms on one core of a desktop.</summary>
    public const int DefaultPlayoutBudget = 150_000;

    /// <summary>Playouts a tree may play at most: near the end of a match more would change nothing.</summary>
    private const int TreePlayoutCap = 8000;

    private int Choose(MatchRules rules, Random random, HardLine[] lines)
    {
        var n = rules.LegalCells(_root);
        if (n == 0)
            throw new InvalidOperationException("There is no cell to play.");
        // Equal cells are not always played alike: the first of the shuffled order wins a tie.
        for (var i = n - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (_root[i], _root[j]) = (_root[j], _root[i]);
        }

        LastDepth = 0;
        LastNodes = 0;
        if (n == 1)
            return _root[0];
        var deadline = TimeLimit is { } limit ? Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        if (rules.PlayerCount == 3 && !EachForItself)
            return ChooseByTrees(rules, random, n, deadline);
        for (var i = 0; i < n; i++)
        {
            lines[i].EachForItself = EachForItself;
            lines[i].Begin(rules, _root[i]);
        }

        var remaining = RemainingMoves(rules);
        var best = Greedy(rules, n);
        var floor = double.NegativeInfinity;
        for (var depth = 1; depth <= remaining; depth++)
        {
            if (!SearchAll(lines, n, depth, deadline, floor))
                break;
            var top = Best(n);
            // Every cell fell under the floor: none is known exactly, so the depth is searched again in full.
            if (_values[top] <= floor)
            {
                floor = double.NegativeInfinity;
                if (!SearchAll(lines, n, depth, deadline, floor))
                    break;
                top = Best(n);
            }

            LastDepth = depth;
            best = _root[top];
            floor = lines[top].EachForItself && rules.PlayerCount == 3 ? double.NegativeInfinity : _values[top] - FloorMargin;
        }

        for (var i = 0; i < n; i++)
            LastNodes += lines[i].Used;
        return best;
    }

    /// <summary>
    /// Searches every line to <paramref name="depth"/>, if the work left is likely to be enough;
    /// false when it is not, or a line ran out of its share.
    /// </summary>
    private bool SearchAll(HardLine[] lines, int n, int depth, long deadline, double floor)
    {
        long used = 0, predicted = 0;
        for (var i = 0; i < n; i++)
        {
            used += lines[i].Used;
            predicted += lines[i].Predicted;
        }

        if (used + predicted > NodeBudget)
            return false;
        // Half the work left is shared out as each line is expected to need it, so that a cell shown
        // to be worse at little cost leaves more for the cells still in question; half evenly, for
        // a cell that turns out to be in question now.
        var spare = NodeBudget - used;
        for (var i = 0; i < n; i++)
        {
            var share = predicted == 0 ? spare / n : (long)(spare * (0.5 / n + 0.5 * lines[i].Predicted / predicted));
            lines[i].Prepare(depth - 1, lines[i].Used + share, deadline, floor);
        }

        SearchCrew.Run(lines, n, _workers);
        for (var i = 0; i < n; i++)
        {
            if (lines[i].Aborted)
                return false;
            _values[i] = lines[i].Value;
        }

        return true;
    }

    /// <summary>The line of the highest value; the first of equals, in the shuffled order.</summary>
    private int Best(int n)
    {
        var best = 0;
        for (var i = 1; i < n; i++)
            if (_values[i] > _values[best])
                best = i;
        return best;
    }

    /// <summary>
    /// Three players: the cell the trees tried most, added over them; the first of equals in the
    /// shuffled order of the root.
    /// </summary>
    private int ChooseByTrees(MatchRules rules, Random random, int n, long deadline)
    {
        HardTree[]? trees;
        lock (SpareTrees)
            SpareTrees.TryPop(out trees);
        if (trees == null)
        {
            trees = new HardTree[TreeCount];
            for (var i = 0; i < TreeCount; i++)
                trees[i] = new HardTree();
        }

        try
        {
            var share = Math.Clamp(PlayoutBudget / TreeCount / Math.Max(1, RemainingMoves(rules)), 1, TreePlayoutCap);
            foreach (var tree in trees)
                tree.Begin(rules, share, (ulong)random.NextInt64(), deadline);
            SearchCrew.Run(trees, TreeCount, _workers);
            Array.Clear(_cellVisits);
            foreach (var tree in trees)
            {
                var count = tree.RootMoves(_treeCells, _treeVisits);
                for (var i = 0; i < count; i++)
                    _cellVisits[_treeCells[i]] += _treeVisits[i];
            }

            var best = 0;
            for (var i = 1; i < n; i++)
                if (_cellVisits[_root[i]] > _cellVisits[_root[best]])
                    best = i;
            foreach (var tree in trees)
                LastNodes += tree.Played;
            return _root[best];
        }
        finally
        {
            lock (SpareTrees)
                SpareTrees.Push(trees);
        }
    }

    private static HardLine[] Rent()
    {
        lock (SpareLines)
        {
            if (SpareLines.TryPop(out var lines))
                return lines;
        }

        var fresh = new HardLine[9];
        for (var i = 0; i < fresh.Length; i++)
            fresh[i] = new HardLine();
        return fresh;
    }

    private static void Return(HardLine[] lines)
    {
        lock (SpareLines)
            SpareLines.Push(lines);
    }

    /// <summary>Before any depth is complete: the cell that gains most at once.</summary>
    private int Greedy(MatchRules rules, int n)
    {
        var best = 0;
        var bestGain = int.MinValue;
        for (var i = 0; i < n; i++)
        {
            var gain = rules.GainAt(MatchRules.X(_root[i]), MatchRules.Y(_root[i]), rules.Turn);
            if (gain > bestGain)
                (best, bestGain) = (i, gain);
        }

        return _root[best];
    }

    /// <summary>Moves left in the match: open cells of the mini-grid in play and of those after it.</summary>
    internal static int RemainingMoves(MatchRules board)
    {
        var left = 0;
        for (var s = board.CurrentSlot; s < board.PlayOrder.Length; s++)
            left += 9 - board.FilledIn(s);
        return left;
    }
}
