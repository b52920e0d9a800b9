/*
 * Tests MatchRules, the board with its scores, turns, dice and undo. Some tests set cells directly
 * with Place, ignoring turns, to check scoring; others play whole matches through LegalCells, Play
 * and RollDice. In a whole match the dice must be rolled whenever AwaitsDice is set, since no cell
 * is legal until then. Scores are compared with the separate RunsReference, and copies and undone
 * boards with RulesBoard's text rows.
 */
using Crossmere.Engine.Services;
using Crossmere.Game.Rules;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Rules;

public class MatchRulesTests
{
    /// <summary>
    /// The gains fit a run of n being worth (n - 1)(n - 2) / 2: 3 gives 1, 4 gives 3, 7 gives 15
    /// and 9 gives 28. Runs that are joined lose their old worth, so completing the row of nine
    /// from two fours gains 28 - 3 - 3 = 22. The numbers in each array are x, y pairs.
    /// </summary>
    [Theory]
    // A new vertical three.
    [InlineData(new[] { 4, 5, 4, 6 }, 4, 4, 1)]
    // Extending a run of 3 to 4 at one end: +2.
    [InlineData(new[] { 1, 4, 2, 4, 3, 4 }, 4, 4, 2)]
    // Filling the gap between two runs of 3 (a line of 7): 15 - 1 - 1.
    [InlineData(new[] { 0, 4, 1, 4, 2, 4, 4, 4, 5, 4, 6, 4 }, 3, 4, 13)]
    // A new vertical three and an old three to the right made four: 1 + 3 - 1.
    [InlineData(new[] { 4, 5, 4, 6, 5, 4, 6, 4, 7, 4 }, 4, 4, 3)]
    // The full row of nine.
    [InlineData(new[] { 0, 2, 1, 2, 2, 2, 3, 2, 5, 2, 6, 2, 7, 2, 8, 2 }, 4, 2, 22)]
    // Two pairs on two axes score nothing.
    [InlineData(new[] { 3, 4, 4, 5 }, 4, 4, 0)]
    public void A_placement_scores_its_lines_less_the_runs_it_joins(int[] before, int x, int y, int gain)
    {
        var rules = new MatchRules(2, 3);
        for (var i = 0; i < before.Length; i += 2)
            rules.Place(before[i], before[i + 1], 0);
        // The cells set up above may already have scored, so the total is checked as a difference.
        var scoreBefore = rules.Scores[0];
        // Asked before placing: GainAt only predicts, and Place must then return the same number.
        Assert.Equal(gain, rules.GainAt(x, y, 0));
        Assert.Equal(gain, rules.Place(x, y, 0));
        Assert.Equal(scoreBefore + gain, rules.Scores[0]);
    }

    [Fact]
    public void Blacked_out_cells_and_other_players_break_runs_and_the_map_0_centre_stays_empty()
    {
        // The first string is y = 8 and the last y = 0, so the fourth is y = 5. Digits are
        // players, "#" is a blacked-out cell and "." an empty one. At y = 2 player 0 is left with
        // pairs only, which score nothing.
        var rules = RulesBoard.From(0, 2,
        [
            ".........",
            ".........",
            ".........",
            "00.0.0...",
            ".........",
            ".........",
            "00#00100.",
            ".........",
            ".........",
        ]);
        // The centre cells (3..5, 3..5) are never played under map 0: (4, 5) stays empty and splits the row.
        Assert.Equal(0, rules.Scores[0]);
        Assert.False(rules.IsLegal(MatchRules.Index(4, 5)));
        // Filling x = 2 makes a run from 0 to 3, worth 3.
        Assert.Equal(3, rules.GainAt(2, 5, 0)); // four in a row, and (4, 5) keeps (5, 5) apart
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void After_any_placements_each_score_is_the_worth_of_the_players_maximal_runs(int seed)
    {
        var rules = new MatchRules(2, 3);
        var random = new SeededRandom(seed);
        // Cells are taken out of this list as they are used, so none is filled twice.
        var free = Enumerable.Range(0, MatchRules.CellCount).ToList();
        for (var n = 0; n < 75; n++)
        {
            var pick = random.Range(0, free.Count);
            var cell = free[pick];
            free.RemoveAt(pick);
            // Player 0 gets at least six in ten cells, so that longer runs turn up; the rest go to
            // player 1 or 2, as the upper bound is exclusive.
            rules.Place(MatchRules.X(cell), MatchRules.Y(cell), random.Value() < 0.6f ? 0 : random.Range(1, 3));
            for (var p = 0; p < 3; p++)
                Assert.Equal(RunsReference.Score((x, y) => rules.At(x, y) == p), rules.Scores[p]);
        }
    }

    /// <summary>
    /// Map 0 plays eight grids of nine cells, 72 in all. The -1 stands for a count that depends on
    /// the blackout: 81 less the dark cells.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 72)]
    [InlineData(1, 9, -1)]
    [InlineData(2, 9, 81)]
    public void A_whole_match_runs_the_play_order_and_undoing_it_gives_the_fresh_board_back(int map, int grids, int cells)
    {
        var players = map == 2 ? 3 : 2;
        var random = new SeededRandom(map + 5);
        var rules = MatchRules.ForMap(map, players, random);
        // Taken before the first move, as the state that undoing must lead back to.
        var fresh = RulesBoard.Rows(rules);
        var dark = string.Concat(fresh).Count(c => c == '#');
        var moves = new List<Move>();
        var slots = new List<int>();
        Span<int> legal = stackalloc int[9];
        while (!rules.IsOver)
        {
            if (rules.AwaitsDice)
            {
                Assert.Equal(0, rules.LegalCells(legal));
                // The roll is not added to the moves, so the undo loop below has to get back
                // across dice rolls with the moves alone.
                rules.RollDice(random);
                continue;
            }

            var n = rules.LegalCells(legal);
            Assert.InRange(n, 1, 9);
            foreach (var c in legal[..n])
                Assert.Equal(rules.CurrentGrid, MatchRules.GridOf(c));
            // Notes a slot only when it changes, giving the list of grids in the order they were
            // played.
            if (slots.Count == 0 || slots[^1] != rules.CurrentSlot)
                slots.Add(rules.CurrentSlot);
            var before = rules.Turn;
            var slot = rules.CurrentSlot;
            moves.Add(rules.Play(legal[random.Range(0, n)]));
            // Inside one grid the turn passes to the next player. After a grid ends with three
            // players this is not checked, as the dice decides who opens the next.
            if (!rules.IsOver && rules.CurrentSlot == slot)
                Assert.Equal((before + 1) % players, rules.Turn);
            if (rules.CurrentSlot != slot && players == 2)
                Assert.Equal((before + 1) % players, rules.Turn); // two players: the rotation goes on
        }

        Assert.Equal(Enumerable.Range(0, grids), slots);
        Assert.Equal(cells < 0 ? 81 - dark : cells, moves.Count);
        if (map == 1)
            Assert.InRange(dark, 11, 15);
        Assert.Equal(0, rules.LegalCells(legal));

        // Last move first, because each undo expects the board as that move left it.
        for (var i = moves.Count - 1; i >= 0; i--)
            rules.Undo(moves[i]);
        Assert.Equal(fresh, RulesBoard.Rows(rules));
        Assert.All(rules.Scores, s => Assert.Equal(0, s));
        Assert.Equal(0, rules.CurrentSlot);
        Assert.False(rules.IsOver);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)] // stopped while the dice is to say who opens the next mini-grid
    public void A_copy_of_a_half_played_board_plays_on_exactly_like_the_board(int map, bool atDice)
    {
        var players = map == 2 ? 3 : 2;
        var rules = MatchRules.ForMap(map, players, new SeededRandom(map + 11));
        var random = new SeededRandom(3);
        var half = rules.PlayOrder.Length / 2;
        // Plays to the middle grid, then on until the dice is due or four of its cells are filled,
        // so the copy is taken with a grid partly played or a roll pending.
        while (rules.CurrentSlot < half || (atDice ? !rules.AwaitsDice : rules.FilledIn(rules.CurrentSlot) < 4))
            PlayOne(rules, random);

        // The copy made over a board of its own that was already played on, as a search reuses one.
        var over = MatchRules.ForMap(map, players, new SeededRandom(99));
        for (var i = 0; i < 12; i++)
            PlayOne(over, random);
        // The target already has moves, scores and perhaps other dark cells of its own; anything
        // CopyTo failed to overwrite would show in the comparison below.
        rules.CopyTo(over);
        MatchRules[] boards = [rules, rules.Clone(), over];
        // One source per board, all with the same seed. A shared one would give each board
        // different draws and they would drift apart.
        var randoms = boards.Select(_ => new SeededRandom(7)).ToArray();

        while (!rules.IsOver)
        {
            for (var b = 0; b < boards.Length; b++)
                PlayOne(boards[b], randoms[b]);
            foreach (var copy in boards[1..])
            {
                Assert.Equal((rules.Turn, rules.CurrentSlot, rules.AwaitsDice, rules.IsOver),
                    (copy.Turn, copy.CurrentSlot, copy.AwaitsDice, copy.IsOver));
                Assert.Equal(rules.Scores, copy.Scores);
                Assert.Equal(RulesBoard.Rows(rules), RulesBoard.Rows(copy));
            }
        }

        // Compared after the match, when the rolls made since copying have been counted too.
        Assert.All(boards, b => Assert.Equal(rules.DiceWins, b.DiceWins));
    }

    /// <summary>One step as the match takes it: the dice when it is due, else a random legal cell.</summary>
    private static void PlayOne(MatchRules rules, SeededRandom random)
    {
        // A roll is a whole step by itself, so boards stepped together stay level only if their
        // dice fall due together.
        if (rules.AwaitsDice)
        {
            rules.RollDice(random);
            return;
        }

        Span<int> legal = stackalloc int[9];
        var n = rules.LegalCells(legal);
        rules.Play(legal[random.Range(0, n)]);
    }

    /// <summary>
    /// Each player starts with a third, and the share of a capped player goes to the lowest index
    /// still under three wins. With 3, 0, 1 player 0's third moves to player 1, who then has 2/3.
    /// With all at the cap, player 0 gets everything.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, new[] { 1 / 3.0, 1 / 3.0, 1 / 3.0 })]
    [InlineData(new[] { 3, 0, 1 }, new[] { 0, 2 / 3.0, 1 / 3.0 })]
    [InlineData(new[] { 3, 3, 2 }, new[] { 0, 0, 1.0 })]
    [InlineData(new[] { 3, 3, 3 }, new[] { 1.0, 0, 0 })]
    public void The_dice_odds_follow_the_cap_on_wins(int[] wins, double[] odds)
    {
        var rules = new MatchRules(2, 3);
        wins.CopyTo(rules.DiceWins, 0);
        Span<double> got = stackalloc double[3];
        rules.DiceOdds(got);
        // Compared to nine decimals, since thirds have no exact binary value.
        for (var i = 0; i < 3; i++)
            Assert.Equal(odds[i], got[i], 9);
    }
}
