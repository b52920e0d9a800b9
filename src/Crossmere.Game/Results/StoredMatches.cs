using System.Globalization;

namespace Crossmere.Game.Results;

/// <summary>The stored matches read back typed, the way the history pages through them.</summary>
public static class StoredMatches
{
    // Positions of a Punteggio row as SELECT * returns it.
    private const int NamePosition = 2, ScorePosition = 3, ImagePosition = 4, ScreenshotPosition = 5;

    /// <summary>The highest stored match id; null when none is stored or the database cannot be read.</summary>
    public static int? HighestMatchId(this DBManager db) =>
        db.Query(ScoreStatements.SelectMatchIds) is { Count: > 0 } ids && ids[0].Text(0) is { } text
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var highest)
            ? highest
            : null;

    /// <summary>The rows of one stored match, best first; none when it has no rows or cannot be read.</summary>
    public static List<ScoreRow> ReadMatch(this DBManager db, int matchId)
    {
        var rows = db.Query(ScoreStatements.SelectMatch(matchId));
        var match = new List<ScoreRow>(rows?.Count ?? 0);
        foreach (var row in rows ?? [])
            match.Add(new ScoreRow(row.Text(NamePosition) ?? "", ScoreOf(row[ScorePosition]),
                row.Text(ImagePosition) ?? "", row.Text(ScreenshotPosition) ?? ""));
        return match;
    }

    private static int ScoreOf(object? value) => value switch
    {
        long l => (int)l,
        double d => (int)d,
        _ => int.TryParse(DbRow.TextOf(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0,
    };
}
