using Crossmere.Game.Players;
using Crossmere.Game.Rules;
using Crossmere.Game.Tests.Rules;

namespace Crossmere.Game.Tests.Players;

public class ComputerPlayerTests
{
    private static IComputerPlayer Player(SeatKind level) => level switch
    {
        // A short budget keeps the tests quick; the search is the same.
        SeatKind.Hard => new HardPlayer { NodeBudget = 20_000 },
        _ => level.CreatePlayer()!,
    };

    /// <summary>Every cell of the board played in a fixed pattern, except the open cells of the mini-grid at <paramref name="slot"/>.</summary>
    private static MatchRules Filled(int map, int players, int slot, int turn, params (int X, int Y)[] open)
    {
        var rules = MatchRules.ForMap(map, players, new Crossmere.Engine.Services.SeededRandom(7));
        for (var s = 0; s <= slot; s++)
        {
            foreach (var cell in MatchRules.CellsOf(rules.PlayOrder[s]))
            {
                var (x, y) = (MatchRules.X(cell), MatchRules.Y(cell));
                if (rules.At(cell) == MatchRules.Empty && !open.Contains((x, y)))
                    rules.Place(x, y, (x + 2 * y) % players);
            }
        }

        rules.CurrentSlot = slot;
        rules.GiveTurn(turn);
        return rules;
    }

    public static TheoryData<string, SeatKind> Positions()
    {
        var data = new TheoryData<string, SeatKind>();
        foreach (var position in new[] { "one cell left", "blacked out", "last cell of the match", "three players", "fresh grid" })
            foreach (var level in new[] { SeatKind.Easy, SeatKind.Medium, SeatKind.Hard })
                data.Add(position, level);
        return data;
    }

    private static MatchRules Position(string name) => name switch
    {
        // The first mini-grid (top left) full but (1, 7).
        "one cell left" => Filled(0, 2, 0, 1, (1, 7)),
        // Map 1 with its blacked-out cells; three open cells in the middle-right block (slot 3).
        "blacked out" => Filled(1, 2, 3, 0, (6, 5), (7, 4), (8, 3)),
        // Map 0 ends in the middle-left block; map 2 in the centre.
        "last cell of the match" => Filled(2, 3, 8, 2, (4, 4)),
        "three players" => Filled(2, 3, 4, 1, (6, 2), (7, 1), (8, 0), (6, 0)),
        _ => Filled(2, 3, 5, 0, (3, 2), (4, 2), (5, 2), (3, 1), (4, 1), (5, 1), (3, 0), (4, 0), (5, 0)),
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Every_level_plays_a_legal_cell_and_leaves_the_board_as_it_was(string position, SeatKind level)
    {
        var rules = Position(position);
        var before = RulesBoard.Rows(rules);
        var scores = rules.Scores.ToArray();
        var player = Player(level);
        for (var seed = 0; seed < 5; seed++)
        {
            var cell = player.ChooseCell(rules, new Random(seed));
            Assert.True(rules.IsLegal(cell), $"{level} chose ({MatchRules.X(cell)}, {MatchRules.Y(cell)}) in \"{position}\"");
        }

        Assert.Equal(before, RulesBoard.Rows(rules));
        Assert.Equal(scores, rules.Scores);
        if (position == "blacked out")
        {
            var cells = MatchRules.CellsOf(rules.CurrentGrid).ToArray();
            Assert.Contains(cells, c => rules.At(c) == MatchRules.Blocked);
        }
    }

    // The bottom-right block (slot 4 of map 2) is in play and player 0 is to move; player 1 is next.
    private static readonly string[] MostPoints =
    [
        ".........",
        ".........",
        ".........",
        ".........",
        "........0",
        "........0",
        ".........",
        "........0",
        ".......00",
    ];

    private static readonly string[] RivalsFour =
    [
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        "...111...",
        ".......00",
    ];

    [Theory]
    [InlineData(SeatKind.Medium)]
    [InlineData(SeatKind.Hard)]
    public void It_takes_the_cell_worth_most_and_blocks_a_rivals_four_when_that_is_worth_more(SeatKind level)
    {
        var player = Player(level);
        // (6, 0) would make a three (+1); (8, 2) joins the column into five (+6).
        var rules = RulesBoard.From(2, 3, MostPoints, slot: 4, turn: 0);
        Assert.Equal((1, 6), (rules.GainAt(6, 0, 0), rules.GainAt(8, 2, 0)));
        Assert.Equal(MatchRules.Index(8, 2), player.ChooseCell(rules, new Random(1)));

        // Player 1 would make four at (6, 1) (+2), more than the three at (6, 0) is worth to player 0.
        rules = RulesBoard.From(2, 3, RivalsFour, slot: 4, turn: 0);
        Assert.Equal(2, rules.GainAt(6, 1, 1));
        Assert.Equal(MatchRules.Index(6, 1), player.ChooseCell(rules, new Random(1)));
    }

    [Fact]
    public void Easy_mostly_takes_the_point_it_sees_and_otherwise_plays_at_random()
    {
        var rules = RulesBoard.From(2, 3, MostPoints, slot: 4, turn: 0);
        var easy = new EasyPlayer();
        var picks = Enumerable.Range(0, 400).Select(s => easy.ChooseCell(rules, new Random(s))).ToList();
        var best = picks.Count(c => c == MatchRules.Index(8, 2));
        // About 90 % sees the point, and 1 in 7 of the rest lands there by chance.
        Assert.InRange(best, 340, 390);
        Assert.True(picks.Distinct().Count() >= 5);
    }

    [Fact]
    public void Hard_searches_past_the_dice_of_three_players_and_leaves_the_draw_to_the_match()
    {
        // Two cells left in a block: the dice then picks who opens the next one. The search looks
        // past it by its odds and comes back with the draws as they were.
        var rules = Filled(2, 3, 4, 1, (7, 0), (8, 0));
        rules.DiceWins[0] = 3;
        var hard = new HardPlayer { NodeBudget = 20_000 };
        var cell = hard.ChooseCell(rules, new Random(3));
        Assert.True(rules.IsLegal(cell));
        Assert.True(hard.LastNodes > 0);
        Assert.Equal([3, 0, 0], rules.DiceWins);
        Assert.False(rules.AwaitsDice);
        Assert.Equal(1, rules.Turn);
    }
}

public class GentleLevelTests
{
    [Theory]
    [InlineData(SeatKind.Easy)]
    [InlineData(SeatKind.Medium)]
    public void Among_cells_of_equal_worth_each_is_picked_about_as_often(SeatKind level)
    {
        // A fresh first mini-grid: no cell gains or gives away anything.
        var rules = MatchRules.ForMap(0, 2, new Crossmere.Engine.Services.SeededRandom(1));
        rules.GiveTurn(0);
        var player = level.CreatePlayer()!;
        var counts = new Dictionary<int, int>();
        for (var seed = 0; seed < 450; seed++)
        {
            var cell = player.ChooseCell(rules, new Random(seed));
            counts[cell] = counts.GetValueOrDefault(cell) + 1;
        }

        // 50 expected each; a bias to the first or last offered would put one far outside.
        Assert.Equal(9, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 28, 75));
    }
}
