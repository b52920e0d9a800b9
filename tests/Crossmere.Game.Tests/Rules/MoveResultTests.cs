using Crossmere.Game.Rules;

namespace Crossmere.Game.Tests.Rules;

public class MoveResultTests
{
    private static string Describe(MoveResult move)
    {
        var parts = new List<string>();
        foreach (var line in move.Lines)
        {
            var cells = new List<string>();
            for (var k = 0; k < line.Length; k++)
                cells.Add($"{MatchRules.X(line.CellAt(k))}{MatchRules.Y(line.CellAt(k))}");
            parts.Add(string.Join(" ", cells) + "=" + line.Worth);
        }

        return string.Join(" | ", parts);
    }

    [Theory]
    // A new three and an old three made four: the first accepted line takes back every run it joined.
    [InlineData(new[] { 4, 5, 4, 6, 5, 4, 6, 4, 7, 4 }, "46 45 44=0 | 74 64 54 44=3", 3)]
    // Two lines at once, each worth its own.
    [InlineData(new[] { 4, 5, 4, 6, 5, 4, 6, 4 }, "46 45 44=1 | 64 54 44=1", 2)]
    // A pair is shown and worth nothing; the line of three is.
    [InlineData(new[] { 5, 5, 4, 5, 4, 6 }, "46 45 44=1 | 55 44=0", 1)]
    // Filling the gap between two threes: 15 less 1 and 1.
    [InlineData(new[] { 0, 4, 1, 4, 2, 4, 4, 4, 5, 4, 6, 4 }, "64 54 44 34 24 14 04=13", 13)]
    // Nothing next to it.
    [InlineData(new int[0], "", 0)]
    public void A_placement_lists_its_runs_far_end_first_with_the_worth_each_popup_shows(int[] before, string lines, int total)
    {
        var rules = new MatchRules(2, 3);
        for (var i = 0; i < before.Length; i += 2)
            rules.Place(before[i], before[i + 1], 0);
        rules.GiveTurn(0);
        var scoreBefore = rules.Scores[0];

        var move = rules.PlaceTraced(3 + (before.Length == 12 ? 0 : 1), 4);

        Assert.Equal(lines, Describe(move));
        Assert.Equal(total, move.Total);
        Assert.Equal(scoreBefore + total, rules.Scores[0]);
        Assert.Equal(0, move.Player);
        Assert.Equal(0, rules.Turn);
    }

    [Theory]
    // Open cells left: the next player.
    [InlineData(2, 3, 8, MoveNext.NextTurn, 1, 0)]
    // The first mini-grid full with two players: on to the next one, the next player opening.
    [InlineData(0, 2, 9, MoveNext.NextGrid, 1, 1)]
    // With three players the dice says who opens it.
    [InlineData(2, 3, 9, MoveNext.Dice, -1, 1)]
    public void A_placement_says_what_comes_next(int map, int players, int placements, MoveNext next, int nextPlayer, int nextSlot)
    {
        var rules = new MatchRules(map, players);
        rules.GiveTurn(0);
        var cells = MatchRules.CellsOf(rules.CurrentGrid).ToArray();
        MoveResult? move = null;
        for (var i = 0; i < placements; i++)
        {
            rules.GiveTurn(i % players);
            move = rules.PlaceTraced(MatchRules.X(cells[i]), MatchRules.Y(cells[i]));
        }

        Assert.Equal(next, move!.Next);
        Assert.Equal(nextPlayer == 1 ? (move.Player + 1) % players : -1, move.NextPlayer);
        Assert.Equal(nextSlot, move.NextSlot);
    }

    [Fact]
    public void The_last_mini_grid_full_ends_the_match()
    {
        var rules = new MatchRules(0, 2);
        for (var slot = 0; slot < rules.PlayOrder.Length; slot++)
        {
            rules.CurrentSlot = slot;
            foreach (var cell in MatchRules.CellsOf(rules.CurrentGrid))
                if (rules.At(cell) == MatchRules.Empty && !(slot == rules.PlayOrder.Length - 1 && cell == MatchRules.CellsOf(rules.CurrentGrid)[8]))
                    rules.Place(MatchRules.X(cell), MatchRules.Y(cell), 1);
        }

        var last = MatchRules.CellsOf(rules.CurrentGrid)[8];
        rules.GiveTurn(0);
        Assert.Equal(MoveNext.MatchOver, rules.PlaceTraced(MatchRules.X(last), MatchRules.Y(last)).Next);
    }
}
