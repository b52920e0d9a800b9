/*
 * Checks how DiceDraw.Resolve turns a pick into a winner under a cap of three wins, updating the
 * wins array in place.
 */
using Crossmere.Game.Setup;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Tests.Setup;

public class DiceDrawTests
{
    /// <summary>
    /// "Lowest" means lowest index, not fewest wins: with 2, 3, 0 the pick goes to player 0. When
    /// all are at the cap, player 0 is returned and no win is added.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0 }, 1, new[] { 0, 1, 0 })]
    [InlineData(1, new[] { 2, 3, 0 }, 0, new[] { 3, 3, 0 })]
    [InlineData(2, new[] { 3, 1, 3 }, 1, new[] { 3, 2, 3 })]
    [InlineData(1, new[] { 3, 3, 3 }, 0, new[] { 3, 3, 3 })]
    [InlineData(0, new[] { 3, 3 }, 0, new[] { 3, 3 })]
    public void The_cap_moves_a_pick_to_the_lowest_player_under_it(int pick, int[] wins, int drawn, int[] after)
    {
        Assert.Equal(drawn, DiceDraw.Resolve(pick, wins, 3));
        Assert.Equal(after, wins);
    }

    [Fact]
    public void Nine_draws_are_shared_out_among_three_players_before_the_fallback()
    {
        // The same pick each time: three wins go to player 2, then three to player 0, then three
        // to player 1.
        var wins = new int[3];
        for (var i = 0; i < 9; i++)
            DiceDraw.Resolve(2, wins, 3);
        Assert.Equal([3, 3, 3], wins);
        Assert.Equal(0, DiceDraw.Resolve(2, wins, 3));
    }
}
