using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>
/// A search's step past the dice that opens a new mini-grid: each player it can name opens in
/// turn, counted as the match's dice counts a win, and is taken back after.
/// </summary>
public static class DiceChance
{
    /// <summary>Lets <paramref name="player"/> open the mini-grid; true when the win was counted.</summary>
    public static bool Open(MatchRules board, int player)
    {
        var counted = board.DiceWins[player] < MatchRules.DiceCap;
        if (counted)
            board.DiceWins[player]++;
        board.GiveTurn(player);
        return counted;
    }

    /// <summary>Takes back an <see cref="Open"/>; the last one also sets the dice due again.</summary>
    public static void Close(MatchRules board, int player, bool counted)
    {
        if (counted)
            board.DiceWins[player]--;
        board.AwaitDice();
    }
}
