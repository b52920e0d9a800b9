/*
 * Pins down the board's geometry and the choice of blacked-out cells. BoardLayoutTests checks
 * where each cell of a mini-grid lies on the 9 by 9 board and in which order a map plays its
 * grids. BlackoutRuleTests checks BlackoutRule.Choose over many seeds for its bounds, and with the
 * scripted Draws source for its exact order of draws.
 */
using Crossmere.Engine.Services;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Tests.Match;

public class BoardLayoutTests
{
    /// <summary>
    /// The rows fit cells numbered three to a line, starting at the grid's smallest x and largest
    /// y. Grid 8 is the centre with its corner at (3, 5), so cell 6 lies 6 % 3 = 0 across and 6 / 3
    /// = 2 down, at (3, 3).
    /// </summary>
    [Theory]
    [InlineData(7, 0, 0, 8)]
    [InlineData(3, 8, 8, 0)]
    [InlineData(0, 4, 4, 7)]
    [InlineData(8, 6, 3, 3)]
    [InlineData(5, 6, 0, 0)]
    [InlineData(1, 2, 8, 8)]
    [InlineData(2, 3, 6, 4)]
    public void Cells_stand_where_the_table_says(int grid, int cell, int x, int y) =>
        Assert.Equal((x, y), BoardLayout.CellPosition(grid, cell));

    [Fact]
    public void Every_board_cell_belongs_to_exactly_one_grid_cell()
    {
        // Add returns false for a position already seen, so two cells sharing one fail at once.
        var seen = new HashSet<(int, int)>();
        for (var g = 0; g < 9; g++)
            for (var c = 0; c < 9; c++)
                Assert.True(seen.Add(BoardLayout.CellPosition(g, c)));
        Assert.Equal(81, seen.Count);
    }

    [Fact]
    public void Maps_give_their_play_orders()
    {
        // Map 0 leaves out grid 8, the centre; an unknown map gives null and does not throw.
        Assert.Equal([7, 0, 1, 2, 3, 4, 5, 6], BoardLayout.PlayOrder(0)!);
        Assert.Equal([7, 0, 1, 2, 3, 4, 5, 6, 8], BoardLayout.PlayOrder(1)!);
        Assert.Equal([7, 0, 1, 2, 3, 4, 5, 6, 8], BoardLayout.PlayOrder(2)!);
        Assert.Null(BoardLayout.PlayOrder(3));
        Assert.Null(BoardLayout.PlayOrder(-1));
    }
}

public class BlackoutRuleTests
{
    private static readonly bool[] AllPresent = [true, true, true, true, true, true, true, true, true];

    [Fact]
    public void Over_many_seeds_the_counts_and_positions_keep_their_bounds()
    {
        for (var seed = 0; seed < 2000; seed++)
        {
            var chosen = BlackoutRule.Choose(new SeededRandom(seed), AllPresent);
            Assert.InRange(chosen.Count, 11, 15);
            var perSlot = new int[9];
            foreach (var (slot, child) in chosen)
            {
                perSlot[slot]++;
                Assert.InRange(child, 0, 7);
            }

            Assert.All(perSlot, n => Assert.InRange(n, 0, 2));
            // The first and last slot have either no blacked-out cell or two, but not a single
            // one.
            Assert.NotEqual(1, perSlot[0]);
            Assert.NotEqual(1, perSlot[8]);
            Assert.Equal(chosen.Count, chosen.Distinct().Count());
        }
    }

    [Fact]
    public void A_missing_block_still_draws_so_the_others_do_not_shift()
    {
        // Cloned because the array is shared by the tests of this class.
        var present = (bool[])AllPresent.Clone();
        present[3] = false;
        for (var seed = 0; seed < 200; seed++)
        {
            var full = BlackoutRule.Choose(new SeededRandom(seed), AllPresent);
            var partial = BlackoutRule.Choose(new SeededRandom(seed), present);
            // Equal in order as well: the draws for slot 3 are still used up, so later slots get
            // the same numbers.
            Assert.Equal(full.Where(c => c.Slot != 3), partial);
        }
    }

    /// <summary>Plays back a fixed list of draws.</summary>
    private sealed class Draws(params int[] values) : IRandomSource
    {
        private int _next;
        /// <summary>
        /// Ignores the bounds and returns the next value, so the list must match the order of the
        /// calls; one draw too many throws.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => values[_next++];
        public float Value() => 0;
    }

    [Fact]
    public void A_repeated_pick_in_one_block_moves_to_the_next_cell()
    {
        // s = 4 gets one cell; picks 0 -> slot 0 cleared, 0 again -> slot 1 cleared, 7 -> slot 7 cleared.
        // Then: slot 2 draws 5, 5; slot 3 draws 7, 7; slot 4 draws 1; slots 5, 6 draw 2, 3 and 4, 4; slot 8 draws 6, 0.
        var random = new Draws(4, 0, 0, 7, 5, 5, 7, 7, 1, 2, 3, 4, 4, 6, 0);
        // A second pick equal to the first moves on by one and wraps after 7: 5, 5 gives 5 and 6,
        // while 7, 7 gives 7 and 0. Five slots with two cells and one with a single cell make 11.
        var chosen = BlackoutRule.Choose(random, AllPresent);
        Assert.Equal(
            [(2, 5), (2, 6), (3, 7), (3, 0), (4, 1), (5, 2), (5, 3), (6, 4), (6, 5), (8, 6), (8, 0)],
            chosen);
    }
}
