using System.Collections.Immutable;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

/// <summary>
/// The placements of the match in play, as they stand, with the undos and hints used so far: what
/// the end of the match hands on as its <see cref="MatchStory"/>.
/// </summary>
public sealed class MatchLog
{
    private const int MaxPlayers = 3;

    private readonly List<Placement> _placements = new(BoardLayout.Side * BoardLayout.Side);
    private readonly List<ImmutableArray<Placement>> _undos = [];
    private readonly int[] _undosUsed = new int[MaxPlayers];
    private readonly int[] _hintsUsed = new int[MaxPlayers];

    public IReadOnlyList<Placement> Placements => _placements;

    public IReadOnlyList<ImmutableArray<Placement>> Undos => _undos;

    public IReadOnlyList<int> UndosUsed => _undosUsed;

    public IReadOnlyList<int> HintsUsed => _hintsUsed;

    public void Placed(int player, int x, int y) => _placements.Add(new Placement(player, x, y));

    /// <summary>Takes the last <paramref name="count"/> placements back as one undo, asked for by <paramref name="seat"/>; returns them, latest first.</summary>
    public ImmutableArray<Placement> TakeBack(int count, int seat)
    {
        count = Math.Clamp(count, 0, _placements.Count);
        var taken = ImmutableArray.CreateBuilder<Placement>(count);
        for (var i = _placements.Count - 1; i >= _placements.Count - count; i--)
            taken.Add(_placements[i]);
        _placements.RemoveRange(_placements.Count - count, count);
        var undo = taken.MoveToImmutable();
        _undos.Add(undo);
        if ((uint)seat < (uint)_undosUsed.Length)
            _undosUsed[seat]++;
        return undo;
    }

    public void CountHint(int seat)
    {
        if ((uint)seat < (uint)_hintsUsed.Length)
            _hintsUsed[seat]++;
    }

    public MatchStory Story(int map, bool timeAttack, IReadOnlyList<SeatKind> seats, IReadOnlyList<string> names, IReadOnlyList<string> symbols,
        IReadOnlyList<(int X, int Y)> blackedOut, DateTime endedAt) =>
        new(map, timeAttack, [.. seats], [.. names], [.. symbols], [.. blackedOut], [.. _placements], [.. _undos], [.. _undosUsed.Take(seats.Count)], [.. _hintsUsed.Take(seats.Count)], endedAt);
}
