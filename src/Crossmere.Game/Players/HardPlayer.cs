using System.Diagnostics;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>
/// Searches the rest of the mini-grid and beyond: iterative-deepening minimax with alpha-beta
/// within a time budget, the other players taken as playing against it. Where three players
/// wait for the dice at a new mini-grid, each opener counts by its odds. Past the depth it can
/// afford it judges the board by the scores and by the open runs still to be finished.
/// </summary>
public sealed class HardPlayer : IComputerPlayer
{
    /// <summary>Points are worth this much in the evaluation; the open-run terms are fractions of it.</summary>
    private const double Point = 100;

    private const double Win = 100_000;

    /// <summary>What an open window of three holding one or two of a player's symbols is worth.</summary>
    private static readonly double[] OpenWindow = [0, 6, 35, 0];

    /// <summary>Every three cells in a line on the board, as cell indices.</summary>
    private static readonly int[] Windows = BuildWindows();

    private readonly Stopwatch _clock = new();
    private readonly int[][] _moves = new int[MaxPly][];
    private readonly int[][] _gains = new int[MaxPly][];
    private MatchRules? _board;
    private long _deadline;
    private bool _aborted;
    private int _nodes;
    private int _me;

    private const int MaxPly = 96;

    public HardPlayer()
    {
        for (var i = 0; i < MaxPly; i++)
        {
            _moves[i] = new int[9];
            _gains[i] = new int[9];
        }
    }

    public SeatKind Level => SeatKind.Hard;

    /// <summary>How long one move may think. Safe under load: well inside the time-attack countdown.</summary>
    public TimeSpan Budget { get; set; } = TimeSpan.FromMilliseconds(150);

    /// <summary>Deepest search in moves; deeper than this gains little and only costs time.</summary>
    public int MaxDepth { get; set; } = 12;

    /// <summary>The depth the last move was searched to completely.</summary>
    public int LastDepth { get; private set; }

    public int ChooseCell(MatchRules rules, Random random)
    {
        if (_board == null || _board.Map != rules.Map || _board.PlayerCount != rules.PlayerCount)
            _board = new MatchRules(rules.Map, rules.PlayerCount);
        rules.CopyTo(_board);
        var board = _board;
        _me = board.Turn;
        var root = _moves[0];
        var n = board.LegalCells(root);
        if (n == 0)
            throw new InvalidOperationException("There is no cell to play.");
        // Shuffle, then order by what each move gains at once: equal moves are not always played alike.
        for (var i = n - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (root[i], root[j]) = (root[j], root[i]);
        }

        Order(board, root, _gains[0], n, _me);
        var best = root[0];
        LastDepth = 0;
        if (n == 1)
            return best;

        _clock.Restart();
        _deadline = (long)(Budget.TotalSeconds * Stopwatch.Frequency);
        _aborted = false;
        var remaining = RemainingMoves(board);
        for (var depth = 1; depth <= Math.Min(MaxDepth, remaining); depth++)
        {
            var alpha = double.NegativeInfinity;
            var bestAtDepth = -1;
            for (var i = 0; i < n; i++)
            {
                var move = board.Play(root[i]);
                var value = Child(board, depth - 1, alpha, double.PositiveInfinity, 1);
                board.Undo(move);
                if (_aborted)
                    break;
                if (value > alpha || bestAtDepth < 0)
                {
                    alpha = value;
                    bestAtDepth = i;
                }
            }

            if (_aborted)
                break;
            best = root[bestAtDepth];
            LastDepth = depth;
            // The best move so far is searched first next time: the cut-offs come early.
            for (var i = bestAtDepth; i > 0; i--)
                root[i] = root[i - 1];
            root[0] = best;
        }

        return best;
    }

    private double Child(MatchRules board, int depth, double alpha, double beta, int ply)
    {
        if (!board.AwaitsDice)
            return Search(board, depth, alpha, beta, ply);
        // Three players at a new mini-grid: the dice picks who opens it, each by its odds.
        Span<double> odds = stackalloc double[3];
        board.DiceOdds(odds);
        var total = 0.0;
        for (var p = 0; p < board.PlayerCount; p++)
        {
            if (odds[p] == 0)
                continue;
            var counted = board.DiceWins[p] < MatchRules.DiceCap;
            if (counted)
                board.DiceWins[p]++;
            board.GiveTurn(p);
            total += odds[p] * Search(board, depth, double.NegativeInfinity, double.PositiveInfinity, ply);
            if (counted)
                board.DiceWins[p]--;
            if (_aborted)
                break;
        }

        board.AwaitDice();
        return total;
    }

    private double Search(MatchRules board, int depth, double alpha, double beta, int ply)
    {
        if (board.IsOver)
            return Final(board);
        if (depth == 0)
            return Evaluate(board);
        if ((++_nodes & 511) == 0 && _clock.ElapsedTicks > _deadline)
        {
            _aborted = true;
            return 0;
        }

        var moves = _moves[ply];
        var n = board.LegalCells(moves);
        var mover = board.Turn;
        Order(board, moves, _gains[ply], n, mover);
        var maximising = mover == _me;
        var best = maximising ? double.NegativeInfinity : double.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            var move = board.Play(moves[i]);
            var value = Child(board, depth - 1, alpha, beta, ply + 1);
            board.Undo(move);
            if (_aborted)
                return 0;
            if (maximising)
            {
                if (value > best)
                    best = value;
                if (best > alpha)
                    alpha = best;
            }
            else
            {
                if (value < best)
                    best = value;
                if (best < beta)
                    beta = best;
            }

            if (alpha >= beta)
                break;
        }

        return best;
    }

    /// <summary>Sorts the moves by what they gain the mover at once, most first.</summary>
    private static void Order(MatchRules board, int[] moves, int[] gains, int n, int mover)
    {
        for (var i = 0; i < n; i++)
        {
            var cell = moves[i];
            // A cell that also spoils a rival's line is worth looking at early.
            var g = board.GainAt(MatchRules.X(cell), MatchRules.Y(cell), mover) * 4;
            for (var p = 0; p < board.PlayerCount; p++)
                if (p != mover)
                    g += board.GainAt(MatchRules.X(cell), MatchRules.Y(cell), p);
            var j = i;
            while (j > 0 && gains[j - 1] < g)
            {
                gains[j] = gains[j - 1];
                moves[j] = moves[j - 1];
                j--;
            }

            gains[j] = g;
            moves[j] = cell;
        }
    }

    /// <summary>The end of the match: winning is what counts, then the margin.</summary>
    private double Final(MatchRules board)
    {
        var margin = Margin(board.Scores);
        return margin * Point + Math.Sign(margin) * Win;
    }

    private double Evaluate(MatchRules board)
    {
        Span<double> value = stackalloc double[3];
        for (var p = 0; p < board.PlayerCount; p++)
            value[p] = board.Scores[p] * Point;
        var slot = board.CurrentSlot;
        for (var w = 0; w < Windows.Length; w += 3)
        {
            var owner = -1;
            var count = 0;
            var open = true;
            for (var k = 0; k < 3 && open; k++)
            {
                var cell = Windows[w + k];
                var v = board.At(cell);
                if (v == MatchRules.Empty)
                {
                    // Empty for good: its mini-grid is played out or never played.
                    if (board.SlotOf(cell) < slot)
                        open = false;
                }
                else if (v == MatchRules.Blocked || (owner >= 0 && v != owner))
                {
                    open = false;
                }
                else
                {
                    owner = v;
                    count++;
                }
            }

            if (open && owner >= 0)
                value[owner] += OpenWindow[count];
        }

        var rival = double.NegativeInfinity;
        for (var p = 0; p < board.PlayerCount; p++)
            if (p != _me && value[p] > rival)
                rival = value[p];
        return value[_me] - rival;
    }

    private int Margin(int[] scores)
    {
        var rival = int.MinValue;
        for (var p = 0; p < scores.Length; p++)
            if (p != _me && scores[p] > rival)
                rival = scores[p];
        return scores[_me] - rival;
    }

    /// <summary>Moves left in the match: open cells of the mini-grid in play and of those after it.</summary>
    private static int RemainingMoves(MatchRules board)
    {
        var left = 0;
        for (var s = board.CurrentSlot; s < board.PlayOrder.Length; s++)
            left += 9 - board.FilledIn(s);
        return left;
    }

    private static int[] BuildWindows()
    {
        var windows = new List<int>();
        for (var x = 0; x < MatchRules.Side; x++)
        {
            for (var y = 0; y < MatchRules.Side; y++)
            {
                for (var d = 0; d < 4; d++)
                {
                    int ex = x + 2 * MatchRules.Dx[d], ey = y + 2 * MatchRules.Dy[d];
                    if (!MatchRules.OnBoard(ex, ey))
                        continue;
                    for (var k = 0; k < 3; k++)
                        windows.Add(MatchRules.Index(x + k * MatchRules.Dx[d], y + k * MatchRules.Dy[d]));
                }
            }
        }

        return [.. windows];
    }
}
