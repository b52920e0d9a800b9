using System.Collections.Immutable;
using System.Globalization;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Results;

/// <summary>
/// A match's story in the score database: written in the match's own transaction, beside its
/// rows, and read back typed for the history. A story whose rows do not make a match the board
/// can hold is read as no story: the history then shows the result without its moves.
/// </summary>
public static class StoredStories
{
    private const int MaxSeats = 3;

    /// <summary>Writes the story of match <paramref name="matchId"/>, replacing rows an older build may have left under that id.</summary>
    internal static void Insert(IDbSession session, int matchId, MatchStory story)
    {
        foreach (var statement in ScoreStatements.DeleteStoryOfMatch)
            session.Execute(statement, matchId);
        session.Execute(ScoreStatements.InsertMatchInfo, matchId, story.Map, story.TimeAttack, FormatEnd(story.EndedAt));
        for (var seat = 0; seat < story.Seats.Length; seat++)
            session.Execute(ScoreStatements.InsertMatchSeat, matchId, seat, story.Seats[seat].Word(), story.Names[seat],
                story.Symbols[seat], story.UndosUsed[seat], story.HintsUsed[seat]);
        foreach (var (x, y) in story.BlackedOut)
            session.Execute(ScoreStatements.InsertMatchBlackout, matchId, x, y);
        for (var step = 0; step < story.Placements.Length; step++)
        {
            var p = story.Placements[step];
            session.Execute(ScoreStatements.InsertMatchPlacement, matchId, step, p.Player, p.X, p.Y);
        }

        for (var undo = 0; undo < story.Undos.Length; undo++)
        {
            var taken = story.Undos[undo];
            for (var step = 0; step < taken.Length; step++)
                session.Execute(ScoreStatements.InsertMatchUndo, matchId, undo, step, taken[step].Player, taken[step].X, taken[step].Y);
        }
    }

    /// <summary>The story of a stored match; null for a match stored without one, or one that cannot be read.</summary>
    public static MatchStory? ReadStory(this DBManager db, int matchId)
    {
        if (!db.Open() || !db.KeepsStories)
            return null;
        if (db.Query(ScoreStatements.SelectMatchInfo, matchId) is not [var info, ..]
            || db.Query(ScoreStatements.SelectMatchSeats, matchId) is not { } seatRows
            || db.Query(ScoreStatements.SelectMatchBlackouts, matchId) is not { } blackoutRows
            || db.Query(ScoreStatements.SelectMatchPlacements, matchId) is not { } placementRows
            || db.Query(ScoreStatements.SelectMatchUndos, matchId) is not { } undoRows)
            return null;

        var seats = ImmutableArray.CreateBuilder<SeatKind>();
        var names = ImmutableArray.CreateBuilder<string>();
        var symbols = ImmutableArray.CreateBuilder<string>();
        var undosUsed = ImmutableArray.CreateBuilder<int>();
        var hintsUsed = ImmutableArray.CreateBuilder<int>();
        foreach (var row in seatRows)
        {
            if (Whole(row[0]) != seats.Count || !SeatKinds.TryParseWord(row.Text(1), out var kind))
                return null;
            seats.Add(kind);
            names.Add(row.Text(2) ?? "");
            symbols.Add(row.Text(3) ?? "");
            undosUsed.Add(Whole(row[4]) ?? -1);
            hintsUsed.Add(Whole(row[5]) ?? -1);
        }

        var undos = ImmutableArray.CreateBuilder<ImmutableArray<Placement>>();
        foreach (var group in undoRows.GroupBy(r => Whole(r[0])))
            undos.Add([.. group.Select(r => PlacementOf(r, 1))]);

        if (!TryParseEnd(info.Text(2), out var endedAt) || Whole(info[0]) is not { } map || Whole(info[1]) is not (0 or 1))
            return null;
        var story = new MatchStory(map, Whole(info[1]) == 1, seats.ToImmutable(), names.ToImmutable(), symbols.ToImmutable(),
            [.. blackoutRows.Select(r => (Whole(r[0]) ?? -1, Whole(r[1]) ?? -1))], [.. placementRows.Select(r => PlacementOf(r, 0))],
            undos.ToImmutable(), undosUsed.ToImmutable(), hintsUsed.ToImmutable(), endedAt);
        return IsSound(story) && BelongsTo(story, db.ReadMatch(matchId)) ? story : null;
    }

    /// <summary>
    /// The story is of the match whose rows are stored under its id: the same players with the
    /// same symbols. An older build that cleared only the scores leaves stories that a later
    /// match under a reused id must not show as its own.
    /// </summary>
    public static bool BelongsTo(MatchStory story, IReadOnlyList<ScoreRow> rows) =>
        rows.Select(r => (r.Name, r.Image)).Order().SequenceEqual(story.Names.Zip(story.Symbols).Order());

    /// <summary>
    /// The story fits a board the game can play: a known map, two or three seats with a name, a
    /// symbol and counts each, and every cell on the board and every placement by one of the seats.
    /// </summary>
    public static bool IsSound(MatchStory story)
    {
        var n = story.Seats.Length;
        if (BoardLayout.PlayOrder(story.Map) == null || n is < 2 or > MaxSeats || story.Names.Length != n || story.Symbols.Length != n
            || story.UndosUsed.Length != n || story.HintsUsed.Length != n
            || story.UndosUsed.Any(c => c < 0) || story.HintsUsed.Any(c => c < 0) || story.Seats.Any(s => !Enum.IsDefined(s)))
            return false;
        return story.BlackedOut.All(c => OnBoard(c.X, c.Y))
               && story.Placements.Concat(story.Undos.SelectMany(u => u)).All(p => p.Player >= 0 && p.Player < n && OnBoard(p.X, p.Y));
    }

    /// <summary>The end time as stored: ISO 8601 in the invariant culture, exact to the tick, with the offset of a local time.</summary>
    public static string FormatEnd(DateTime endedAt) => endedAt.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParseEnd(string? text, out DateTime endedAt) =>
        DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out endedAt);

    private static Placement PlacementOf(DbRow row, int first) =>
        new(Whole(row[first]) ?? -1, Whole(row[first + 1]) ?? -1, Whole(row[first + 2]) ?? -1);

    private static bool OnBoard(int x, int y) => (uint)x < BoardLayout.Side && (uint)y < BoardLayout.Side;

    // Only a stored integer counts; text or a fraction where a number belongs is damage.
    private static int? Whole(object? value) => value is long l && l is >= int.MinValue and <= int.MaxValue ? (int)l : null;
}
