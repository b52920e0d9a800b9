/*
 * Grows a tree from the current position and returns the most visited cell below its root. Each
 * iteration copies the match to a scratch board, and Descend plays down the tree on it until the
 * match ends or a new node is reached, from which Playout plays to the end. The reward array
 * filled there is added to each node on the path as the recursion returns. Nodes store no
 * position, so the board and the path must move together.
 */
using System.Diagnostics;
using Crossmere.Game.Players;
using Crossmere.Game.Rules;

namespace Crossmere.Arena;

/// <summary>
/// A second reference: a UCT tree search until the clock runs out. Each player picks for its own
/// share of wins (max-n), the dice that opens a mini-grid is a chance node drawn by its odds, and
/// a playout takes the cell that gains most half the time and any open cell otherwise.
/// </summary>
public sealed class UctReference(TimeSpan budget) : IComputerPlayer
{
    /// <summary>
    /// Weight of the bonus for little-visited children; a higher value spreads the visits wider.
    /// </summary>
    private const double Exploration = 0.7;
    private readonly Stopwatch _clock = new();
    private MatchRules? _board;

    public SeatKind Level => SeatKind.Person;

    public int ChooseCell(MatchRules rules, Random random)
    {
        // Kept between choices and rebuilt only for another map or player count; each iteration
        // overwrites its state.
        _board ??= new MatchRules(rules.Map, rules.PlayerCount);
        if (_board.Map != rules.Map || _board.PlayerCount != rules.PlayerCount)
            _board = new MatchRules(rules.Map, rules.PlayerCount);
        var root = new Node(rules.PlayerCount);
        var reward = new double[rules.PlayerCount];
        _clock.Restart();
        var iterations = 0;
        // At least 64 iterations however short the budget, enough to try each of the root's nine
        // or fewer cells.
        while (iterations < 64 || _clock.Elapsed < budget)
        {
            rules.CopyTo(_board);
            Descend(root, _board, random, reward);
            iterations++;
        }

        // Visits decide, not the mean, because a child with few visits can have a high mean by
        // luck. The caller must ask only when a cell is due, or there is no cell to return.
        Node? best = null;
        foreach (var child in root.Children)
            if (best == null || child.Visits > best.Visits)
                best = child;
        return best!.Key;
    }

    private void Descend(Node node, MatchRules board, Random random, double[] reward)
    {
        if (board.IsOver)
        {
            Reward(board, reward);
        }
        else if (board.AwaitsDice)
        {
            // Below a dice node the children's keys are players, not cells. The win is counted, up
            // to the cap, before the turn is given, so later dice on this path see it.
            var pick = board.DiceOutcome(random.Next(board.PlayerCount));
            if (board.DiceWins[pick] < MatchRules.DiceCap)
                board.DiceWins[pick]++;
            board.GiveTurn(pick);
            Descend(node.Child(pick, board.PlayerCount), board, random, reward);
        }
        else if (node.Visits == 0 && node.Children.Count == 0 && node.Key >= 0)
        {
            // A new node is valued by one playout on its first visit. The root's key of -1 keeps
            // it out of here, so it opens a child at once.
            Playout(board, random, reward);
        }
        else
        {
            var mover = board.Turn;
            Span<int> cells = stackalloc int[9];
            var n = board.LegalCells(cells);
            // Untried cells come first, so each child has a visit before the formula below divides
            // by its count.
            if (node.Children.Count < n)
            {
                // Open a child not yet tried.
                foreach (var cell in cells[..n])
                {
                    if (node.Children.Exists(c => c.Key == cell))
                        continue;
                    var fresh = node.Child(cell, board.PlayerCount);
                    board.Play(cell);
                    Descend(fresh, board, random, reward);
                    break;
                }
            }
            else
            {
                Node? pick = null;
                var bestScore = double.NegativeInfinity;
                var log = Math.Log(node.Visits + 1);
                foreach (var child in node.Children)
                {
                    // The mover's own mean plus the bonus. With 99 visits here, a child with 6
                    // wins in 10 scores about 1.08 and one with 35 in 50 about 0.91, so the less
                    // explored one is taken.
                    var score = child.Reward[mover] / child.Visits + Exploration * Math.Sqrt(log / child.Visits);
                    if (score > bestScore)
                        (pick, bestScore) = (child, score);
                }

                board.Play(pick!.Key);
                Descend(pick, board, random, reward);
            }
        }

        // Counted after the descent, so the tests above see only earlier visits. Each player's
        // reward is added, since the choice among children reads the mover's entry.
        node.Visits++;
        for (var p = 0; p < reward.Length; p++)
            node.Reward[p] += reward[p];
    }

    private static void Playout(MatchRules board, Random random, double[] reward)
    {
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns.
        Span<int> cells = stackalloc int[9];
        while (!board.IsOver)
        {
            if (board.AwaitsDice)
            {
                var pick = board.DiceOutcome(random.Next(board.PlayerCount));
                if (board.DiceWins[pick] < MatchRules.DiceCap)
                    board.DiceWins[pick]++;
                board.GiveTurn(pick);
                continue;
            }

            var n = board.LegalCells(cells);
            var cell = cells[random.Next(n)];
            if (random.Next(2) == 0)
            {
                // Starts from the cell drawn at random, so that one stays when no other gains
                // strictly more.
                var best = board.GainAt(MatchRules.X(cell), MatchRules.Y(cell), board.Turn);
                foreach (var c in cells[..n])
                {
                    var g = board.GainAt(MatchRules.X(c), MatchRules.Y(c), board.Turn);
                    if (g > best)
                        (cell, best) = (c, g);
                }
            }

            board.Play(cell);
        }

        Reward(board, reward);
    }

    /// <summary>Each player's share of first place: 1 alone, split when shared.</summary>
    private static void Reward(MatchRules board, double[] reward)
    {
        // Scores of 12, 12 and 7 give 0.5, 0.5 and 0; the shares add up to 1.
        var top = board.Scores.Max();
        var firsts = board.Scores.Count(s => s == top);
        for (var p = 0; p < reward.Length; p++)
            reward[p] = board.Scores[p] == top ? 1.0 / firsts : 0;
    }

    private sealed class Node(int players, int key = -1)
    {
        /// <summary>
        /// The cell played or the player the dice chose to get here, -1 for the root.
        /// </summary>
        public readonly int Key = key;
        /// <summary>
        /// Sums over the visits; divide by Visits for a mean.
        /// </summary>
        public readonly double[] Reward = new double[players];
        public readonly List<Node> Children = [];
        public int Visits;

        public Node Child(int key, int count)
        {
            foreach (var c in Children)
                if (c.Key == key)
                    return c;
            var node = new Node(count, key);
            Children.Add(node);
            return node;
        }
    }
}
