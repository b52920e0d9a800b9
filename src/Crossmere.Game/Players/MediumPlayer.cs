using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>Looks one move ahead: the most it gains now, less the most the next player can gain in reply.</summary>
public sealed class MediumPlayer : IComputerPlayer
{
    public SeatKind Level => SeatKind.Medium;

    public int ChooseCell(MatchRules rules, Random random)
    {
        var board = rules.Clone();
        Span<int> cells = stackalloc int[9];
        Span<int> replies = stackalloc int[9];
        var n = board.LegalCells(cells);
        if (n == 0)
            throw new InvalidOperationException("There is no cell to play.");
        var me = board.Turn;
        var pick = new BestPick();
        foreach (var cell in cells[..n])
        {
            var move = board.Play(cell);
            var value = move.Gain - BestReply(board, me, replies, random);
            board.Undo(move);
            pick.Offer(cell, value, random);
        }

        return pick.Cell;
    }

    /// <summary>The most the next player can gain at once; when the dice is still to say who, the player after <paramref name="me"/>.</summary>
    private static int BestReply(MatchRules board, int me, Span<int> cells, Random random)
    {
        if (board.IsOver)
            return 0;
        var awaited = board.AwaitsDice;
        if (awaited)
            board.GiveTurn(board.NextPlayer(me));
        var n = board.LegalCells(cells);
        var reply = 0;
        if (n > 0)
            MoveChoice.BestGain(board, cells[..n], board.Turn, random, out reply);
        if (awaited)
            board.AwaitDice();
        return reply;
    }
}
