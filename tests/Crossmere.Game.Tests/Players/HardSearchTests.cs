using Crossmere.Engine.Services;
using Crossmere.Game.Players;
using Crossmere.Game.Rules;
using Crossmere.Game.Tests.Rules;

namespace Crossmere.Game.Tests.Players;

public class LineOutlookTests
{
    /// <summary>
    /// The outlook must be what the rules would score on average if every open cell went to a random
    /// player: every way of filling the open cells is played out on the rules and the final scores averaged.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 4, 7)]  // the last two mini-grids of the ring; the centre is never played
    [InlineData(1, 2, 7, 3)]  // blacked-out cells break runs
    [InlineData(2, 3, 7, 5)]  // three players, runs across the border into the centre
    public void It_is_the_average_final_score_over_every_way_the_open_cells_can_fall(int map, int players, int slot, int seed)
    {
        var rules = MatchRules.ForMap(map, players, new SeededRandom(seed));
        var random = new Random(seed);
        // Everything before the slot filled at random; the slot and after left with a few open cells.
        var open = new List<int>();
        for (var s = 0; s < rules.PlayOrder.Length; s++)
        {
            foreach (var cell in MatchRules.CellsOf(rules.PlayOrder[s]))
            {
                if (rules.At(cell) != MatchRules.Empty)
                    continue;
                if (s >= slot && open.Count < 7 && random.Next(3) == 0)
                    open.Add(cell);
                else
                    rules.Place(MatchRules.X(cell), MatchRules.Y(cell), random.Next(players));
            }
        }

        rules.CurrentSlot = slot;
        var expected = new double[players];
        var count = (int)Math.Pow(players, open.Count);
        for (var way = 0; way < count; way++)
        {
            var board = rules.Clone();
            for (int i = 0, w = way; i < open.Count; i++, w /= players)
                board.Place(MatchRules.X(open[i]), MatchRules.Y(open[i]), w % players);
            for (var p = 0; p < players; p++)
                expected[p] += (double)board.Scores[p] / count;
        }

        var potential = new double[3];
        LineOutlook.Potential(rules, potential);
        for (var p = 0; p < players; p++)
            Assert.Equal(expected[p], rules.Scores[p] + potential[p], 9);
    }

    /// <summary>
    /// Where the turns say how many of a mini-grid's open cells each player places, the outlook by
    /// turns must be the average final score over every way the cells can fall with those counts:
    /// with two players in every mini-grid left; with three in the one in play, and in a later one
    /// only where its open cells share out evenly whoever the dice names.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 4, 0, 1, 11)] // one cell a mini-grid: the turns decide every cell
    [InlineData(1, 2, 5, 1, 2, 12)] // two of the same mini-grid never go to one player
    [InlineData(1, 2, 6, 0, 3, 13)]
    [InlineData(2, 3, 4, 2, 4, 14)]
    [InlineData(2, 3, 7, 1, 3, 15)] // three cells, one each, in the centre too
    public void By_turns_it_is_the_average_final_score_over_every_way_the_turns_let_the_cells_fall(
        int map, int players, int slot, int mover, int perGrid, int seed)
    {
        var rules = MatchRules.ForMap(map, players, new SeededRandom(seed));
        var random = new Random(seed);
        var open = new List<int>();
        for (var s = 0; s < rules.PlayOrder.Length; s++)
        {
            var cells = MatchRules.CellsOf(rules.PlayOrder[s]).ToArray().Where(c => rules.At(c) == MatchRules.Empty).ToList();
            var kept = s == slot || (s > slot && (players == 2 || perGrid % players == 0)) ? cells.OrderBy(_ => random.Next()).Take(perGrid).ToList() : [];
            foreach (var cell in cells.Except(kept))
                rules.Place(MatchRules.X(cell), MatchRules.Y(cell), random.Next(players));
            open.AddRange(kept);
        }

        rules.CurrentSlot = slot;
        rules.GiveTurn(mover);
        // Who places each open cell's turn, in order: the counts every way must keep, mini-grid by mini-grid.
        var turnOf = open.Select((_, i) => (mover + i) % players).ToArray();
        var expected = new double[players];
        var ways = 0;
        for (var way = 0; way < (int)Math.Pow(players, open.Count); way++)
        {
            var owners = new int[open.Count];
            for (int i = 0, w = way; i < open.Count; i++, w /= players)
                owners[i] = w % players;
            var fits = Enumerable.Range(0, open.Count / perGrid).All(g => Enumerable.Range(0, players).All(p =>
                owners.Skip(g * perGrid).Take(perGrid).Count(o => o == p) == turnOf.Skip(g * perGrid).Take(perGrid).Count(o => o == p)));
            if (!fits)
                continue;
            var board = rules.Clone();
            for (var i = 0; i < open.Count; i++)
                board.Place(MatchRules.X(open[i]), MatchRules.Y(open[i]), owners[i]);
            ways++;
            for (var p = 0; p < players; p++)
                expected[p] += board.Scores[p];
        }

        var potential = new double[3];
        LineOutlook.PotentialByTurns(rules, potential);
        for (var p = 0; p < players; p++)
            Assert.Equal(expected[p] / ways, rules.Scores[p] + potential[p], 9);
    }

    /// <summary>
    /// A memo of line worths must give what summing every line gives, bit for bit, over boards that
    /// differ in one cell, in the turns or in the mini-grid in play, asked once and asked again.
    /// </summary>
    [Theory]
    [InlineData(0, 21)]
    [InlineData(1, 22)]
    [InlineData(2, 23)]
    public void A_memo_of_lines_gives_the_sum_of_every_line_exactly(int map, int seed)
    {
        var players = map == 2 ? 3 : 2;
        var rules = MatchRules.ForMap(map, players, new SeededRandom(seed));
        var draws = new SeededRandom(seed);
        var random = new Random(seed);
        var memo = new LineMemo();
        Span<double> plain = stackalloc double[3], kept = stackalloc double[3];
        Span<int> cells = stackalloc int[9];
        var boards = new List<MatchRules>();
        while (!rules.IsOver)
        {
            if (rules.AwaitsDice)
                rules.RollDice(draws);
            boards.Add(rules.Clone());
            var n = rules.LegalCells(cells);
            rules.Play(cells[random.Next(n)]);
        }

        for (var round = 0; round < 2; round++)
        {
            foreach (var board in boards)
            {
                // Each board as it stands and with another player to move: the shares differ.
                for (var turn = 0; turn < players; turn++)
                {
                    board.Turn = turn;
                    LineOutlook.PotentialByTurns(board, plain);
                    LineOutlook.PotentialByTurns(board, kept, memo);
                    Assert.Equal(plain[..players].ToArray(), kept[..players].ToArray());
                }
            }
        }
    }

    /// <summary>
    /// Lines kept move by move must read as the board does: from any start, through moves played and
    /// taken back, into new mini-grids and past the dice, the outlook with them is the outlook without.
    /// </summary>
    [Theory]
    [InlineData(0, 31, 0)]
    [InlineData(1, 32, 20)] // the tally starts mid-match, on cells already placed
    [InlineData(2, 33, 40)]
    public void Lines_kept_move_by_move_read_as_the_board(int map, int seed, int before)
    {
        var players = map == 2 ? 3 : 2;
        var rules = MatchRules.ForMap(map, players, new SeededRandom(seed));
        var draws = new SeededRandom(seed);
        var random = new Random(seed);
        Span<int> cells = stackalloc int[9];
        for (var i = 0; i < before; i++)
        {
            if (rules.AwaitsDice)
                rules.RollDice(draws);
            var n = rules.LegalCells(cells);
            rules.Play(cells[random.Next(n)]);
        }

        var tally = new LineTally();
        tally.Reset(rules);
        var memo = new LineMemo();
        Span<double> plain = stackalloc double[3], kept = stackalloc double[3];
        var played = new Stack<Move>();
        while (!rules.IsOver)
        {
            if (rules.AwaitsDice)
                rules.RollDice(draws);
            LineOutlook.PotentialByTurns(rules, plain);
            LineOutlook.PotentialByTurns(rules, kept, memo, tally);
            Assert.Equal(plain[..players].ToArray(), kept[..players].ToArray());
            // Now and then a few moves are taken back, as a search does, as long as no dice came between.
            if (played.Count > 2 && random.Next(4) == 0 && played.Peek().Slot == rules.CurrentSlot)
            {
                var move = played.Pop();
                rules.Undo(move);
                tally.Remove(move.Cell, move.Player);
                continue;
            }

            var count = rules.LegalCells(cells);
            var mover = rules.Turn;
            var cell = cells[random.Next(count)];
            played.Push(rules.Play(cell));
            tally.Place(cell, mover);
        }
    }
}

public class HardSearchTests
{
    // Map 2 before the centre: player 0 to move in the left block, (2, 5) or (2, 3); player 1 takes
    // the other, then whoever the dice names takes (3, 4), the centre's only open cell.
    // (2, 5) leads by 1 to 6 whoever opens. (2, 3) sets up a diagonal of six for player 0 (+12) but
    // player 2's row of five becomes six at (3, 4): a higher average that loses when player 2 opens.
    private static readonly string[] BeforeTheCentre =
    [
        "1#0#10000",
        "1#0#1#222",
        "1#0#10###",
        "00.#0####",
        "###.22222",
        "##.######",
        "#0####222",
        "0###1111#",
        "####00000",
    ];

    /// <summary>Player 0's final margin over the best rival after <paramref name="first"/>, the other cell, and the centre by <paramref name="opener"/>.</summary>
    private static int Margin(MatchRules rules, int first, int opener)
    {
        var board = rules.Clone();
        board.Play(first);
        Span<int> open = stackalloc int[9];
        board.LegalCells(open);
        board.Play(open[0]);
        board.GiveTurn(opener);
        board.LegalCells(open);
        board.Play(open[0]);
        Assert.True(board.IsOver);
        return board.Scores[0] - Math.Max(board.Scores[1], board.Scores[2]);
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 2, 5)] // any of the three may open: the move that wins whoever opens
    [InlineData(new[] { 3, 3, 2 }, 2, 5)] // only player 2 is under the cap and opens for certain
    [InlineData(new[] { 2, 3, 3 }, 2, 3)] // player 0 opens for certain: the bigger margin is safe
    [InlineData(new[] { 3, 2, 3 }, 2, 5)]
    public void Before_the_last_mini_grid_it_weighs_who_opens_by_the_dices_real_odds(int[] wins, int x, int y)
    {
        var rules = RulesBoard.From(2, 3, BeforeTheCentre, slot: 7, turn: 0);
        wins.CopyTo(rules.DiceWins, 0);
        int safe = MatchRules.Index(2, 5), risky = MatchRules.Index(2, 3);
        // The fixture is what it says: every opener loses nothing after the safe cell; the risky one
        // averages more yet loses to player 2.
        Assert.Equal([6, 5, 1], [Margin(rules, safe, 0), Margin(rules, safe, 1), Margin(rules, safe, 2)]);
        Assert.Equal([12, 3, -1], [Margin(rules, risky, 0), Margin(rules, risky, 1), Margin(rules, risky, 2)]);

        // Rivals playing against it or each for itself: the dice weighs the same.
        foreach (var eachForItself in new[] { false, true })
        {
            var hard = new HardPlayer { NodeBudget = 20_000, EachForItself = eachForItself };
            Assert.Equal(MatchRules.Index(x, y), hard.ChooseCell(rules, new Random(1)));
            Assert.Equal(wins, rules.DiceWins);
            Assert.False(rules.AwaitsDice);
        }
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    public void The_choice_is_the_same_on_one_thread_or_many_and_on_every_run(int map, int seed)
    {
        // Positions from a match between the levels: every move of Hard compared across thread counts.
        var rules = MatchRules.ForMap(map, map == 2 ? 3 : 2, new SeededRandom(seed));
        var draws = new SeededRandom(seed);
        var medium = new MediumPlayer();
        var alone = new HardPlayer(workers: 1) { NodeBudget = 30_000 };
        var crew = new HardPlayer(workers: 8) { NodeBudget = 30_000 };
        var random = new Random(seed);
        while (!rules.IsOver)
        {
            if (rules.AwaitsDice)
            {
                rules.RollDice(draws);
                continue;
            }

            int cell;
            if (rules.Turn == 0)
            {
                var s = random.Next();
                cell = alone.ChooseCell(rules, new Random(s));
                Assert.Equal(cell, crew.ChooseCell(rules, new Random(s)));
                Assert.Equal(cell, alone.ChooseCell(rules, new Random(s)));
            }
            else
            {
                cell = medium.ChooseCell(rules, random);
            }

            rules.Play(cell);
        }
    }

    [Fact]
    public void More_work_searches_deeper_and_a_fresh_mini_grid_is_solved_to_its_end()
    {
        var rules = MatchRules.ForMap(0, 2, new SeededRandom(3));
        rules.GiveTurn(0);
        var small = new HardPlayer(workers: 1) { NodeBudget = 20_000 };
        var large = new HardPlayer { NodeBudget = HardPlayer.DefaultNodeBudget };
        small.ChooseCell(rules, new Random(1));
        large.ChooseCell(rules, new Random(1));
        Assert.True(large.LastDepth > small.LastDepth, $"{large.LastDepth} moves with the full budget, {small.LastDepth} with a small one");
        Assert.True(large.LastDepth >= 9, $"the first mini-grid searched {large.LastDepth} moves deep");
        Assert.InRange(large.LastNodes, 1, HardPlayer.DefaultNodeBudget);
    }
}

public class HardTreeTests
{
    [Theory]
    [InlineData(0, new[] { 0, 0, 0 })] // the first move of the match: long playouts through every dice
    [InlineData(30, new[] { 3, 1, 0 })] // mid-match, one player at the dice's cap
    [InlineData(60, new[] { 3, 3, 2 })] // late: the dice names one player only
    public void Every_playout_goes_back_to_the_root_and_every_cell_is_tried(int moves, int[] wins)
    {
        var rules = MatchRules.ForMap(2, 3, new SeededRandom(4));
        var draws = new SeededRandom(4);
        var medium = new MediumPlayer();
        var random = new Random(4);
        for (var played = 0; played < moves;)
        {
            if (rules.AwaitsDice)
            {
                rules.RollDice(draws);
                continue;
            }

            rules.Play(medium.ChooseCell(rules, random));
            played++;
        }

        if (rules.AwaitsDice)
            rules.RollDice(draws);
        wins.CopyTo(rules.DiceWins, 0);
        var before = RulesBoard.Rows(rules);
        var tree = new HardTree();
        tree.Begin(rules, 600, 99, long.MaxValue);
        tree.Search();

        var board = tree.Board;
        Assert.Equal(before, RulesBoard.Rows(board));
        Assert.Equal(rules.Scores, board.Scores);
        Assert.Equal(wins, board.DiceWins);
        Assert.Equal((rules.Turn, rules.CurrentSlot, false, false), (board.Turn, board.CurrentSlot, board.AwaitsDice, board.IsOver));
        Span<int> cells = stackalloc int[9];
        Span<int> visits = stackalloc int[9];
        var n = tree.RootMoves(cells, visits);
        Assert.Equal(rules.LegalCells(stackalloc int[9]), n);
        Assert.Equal(600, Sum(visits[..n]));
        foreach (var v in visits[..n])
            Assert.True(v > 0);
    }

    private static int Sum(ReadOnlySpan<int> values)
    {
        var sum = 0;
        foreach (var v in values)
            sum += v;
        return sum;
    }
}
