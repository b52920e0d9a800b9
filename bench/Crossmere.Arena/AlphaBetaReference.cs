/*
 * Picks a move by depth-first search on a private clone of the match, playing and undoing moves on
 * that one board. ChooseCell deepens one move at a time; Child passes a played move on to the next
 * turn or averages over the dice, and Node judges a leaf or tries the mover's cells through Child
 * again. Board, player, clock and abort flag are fields reset at the start of a choice, so one
 * instance cannot serve two choices at once.
 */
using System.Diagnostics;
using Crossmere.Game.Players;
using Crossmere.Game.Rules;

namespace Crossmere.Arena;

/// <summary>
/// A reference to measure the levels by: plain alpha-beta, deepened until the clock runs out,
/// judging a leaf by each player's score plus what every open run can still bring if the open
/// cells went to random players. With three players the others play against it and the dice
/// counts by its odds. No table, no parallel search: strength from the leaf value and the time.
/// </summary>
public sealed class AlphaBetaReference(TimeSpan budget) : IComputerPlayer
{
    /// <summary>
    /// Added to a finished match's margin with the margin's sign, so real results outweigh
    /// estimates: a lead of 3 counts 1003, a loss by 2 counts -1002, a draw 0.
    /// </summary>
    private const double Win = 1000;
    private readonly Stopwatch _clock = new();
    private readonly double[] _potential = new double[3];
    private MatchRules? _board;
    private bool _aborted;
    private int _me;

    public SeatKind Level => SeatKind.Person;

    public int ChooseCell(MatchRules rules, Random random)
    {
        _board = rules.Clone();
        _me = rules.Turn;
        Span<int> root = stackalloc int[9];
        var n = _board.LegalCells(root);
        // Shuffled because only a strictly higher value replaces the best, so chance decides
        // between equal moves.
        for (var i = n - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (root[i], root[j]) = (root[j], root[i]);
        }

        var best = root[0];
        _clock.Restart();
        _aborted = false;
        // Open cells from the current slot on: no line of play is longer, so deepening stops
        // there.
        var remaining = 0;
        for (var s = rules.CurrentSlot; s < rules.PlayOrder.Length; s++)
            remaining += 9 - rules.FilledIn(s);
        for (var depth = 1; depth <= remaining && n > 1; depth++)
        {
            var alpha = double.NegativeInfinity;
            var bestAt = 0;
            for (var i = 0; i < n; i++)
            {
                var move = _board.Play(root[i]);
                var v = Child(depth - 1, alpha, double.PositiveInfinity);
                _board.Undo(move);
                // The move is already undone, so the board stays in step; a depth cut short is
                // dropped and the last complete one answers.
                if (_aborted)
                    break;
                if (v > alpha)
                    (alpha, bestAt) = (v, i);
            }

            if (_aborted)
                break;
            best = root[bestAt];
            // The best first next time.
            for (var i = bestAt; i > 0; i--)
                root[i] = root[i - 1];
            root[0] = best;
        }

        return best;
    }

    private double Child(int depth, double alpha, double beta)
    {
        var board = _board!;
        if (!board.AwaitsDice)
            return Node(depth, alpha, beta);
        Span<double> odds = stackalloc double[3];
        board.DiceOdds(odds);
        var total = 0.0;
        for (var p = 0; p < board.PlayerCount && !_aborted; p++)
        {
            if (odds[p] == 0)
                continue;
            var counted = DiceChance.Open(board, p);
            // Full window, since a value cut off by alpha or beta is only a bound and would spoil
            // the average. Odds of 0.5 each on 4 and -2 give 1.
            total += odds[p] * Node(depth, double.NegativeInfinity, double.PositiveInfinity);
            DiceChance.Close(board, p, counted);
        }

        return total;
    }

    private double Node(int depth, double alpha, double beta)
    {
        var board = _board!;
        if (board.IsOver || depth == 0)
        {
            if (!board.IsOver)
                LineOutlook.Potential(board, _potential);
            else
                Array.Clear(_potential);
            var rival = double.NegativeInfinity;
            for (var p = 0; p < board.PlayerCount; p++)
                if (p != _me)
                    rival = Math.Max(rival, board.Scores[p] + _potential[p]);
            // Measured against the strongest rival alone: 12 against 9 and 10 gives 2.
            var margin = board.Scores[_me] + _potential[_me] - rival;
            return board.IsOver ? margin + Math.Sign(margin) * Win : margin;
        }

        if (_clock.Elapsed > budget)
        {
            // The 0 means nothing; the flag makes ChooseCell discard it.
            _aborted = true;
            return 0;
        }

        Span<int> moves = stackalloc int[9];
        var n = board.LegalCells(moves);
        var maximising = board.Turn == _me;
        var best = maximising ? double.NegativeInfinity : double.PositiveInfinity;
        for (var i = 0; i < n && !_aborted; i++)
        {
            var move = board.Play(moves[i]);
            var v = Child(depth - 1, alpha, beta);
            board.Undo(move);
            if (maximising)
                alpha = Math.Max(alpha, best = Math.Max(best, v));
            else
                beta = Math.Min(beta, best = Math.Min(best, v));
            if (alpha >= beta)
                break;
        }

        return best;
    }
}
