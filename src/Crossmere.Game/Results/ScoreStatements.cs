using System.Globalization;

namespace Crossmere.Game.Results;

/// <summary>
/// Every statement the game runs on its score database, in one place. Only integers the game
/// computed and the date text it formatted are joined into statement text, always in the
/// invariant culture (a Swedish or Persian desktop writes a minus sign that SQLite does not
/// read); names that players type go in as parameters of <see cref="InsertScore"/> only.
/// </summary>
public static class ScoreStatements
{
    /// <summary>1: the credit row. Position 1 the credit count, position 2 the date of the last grant.</summary>
    public const string SelectCredits = "SELECT idGenerale, crediti, dataUltimoAccesso FROM Generale";

    /// <summary>5: row 0, position 0 holds the highest stored match id, absent in an empty table.</summary>
    public const string SelectLastMatchId = "SELECT MAX(idPartita) AS LastID FROM Punteggio";

    /// <summary>6: one player's row; parameters match id, name, score, symbol image name, screenshot path.</summary>
    public const string InsertScore =
        "INSERT INTO Punteggio (idPartita, nomeGiocatore, punteggio, immagine, screenshot) VALUES (?, ?, ?, ?, ?)";

    /// <summary>Marks a match stored; parameter its stamp. Changes no row when it already was.</summary>
    public const string InsertMatchStamp = "INSERT OR IGNORE INTO StoredMatch (stamp) VALUES (?)";

    /// <summary>7: the stored match ids, highest first.</summary>
    public const string SelectMatchIds = "SELECT DISTINCT idPartita FROM Punteggio ORDER BY idPartita DESC";

    /// <summary>9, first half: every stored result goes.</summary>
    public const string DeleteAllScores = "DELETE FROM Punteggio";

    /// <summary>9, second half: the row numbering of the results starts again.</summary>
    public const string ResetScoreSequence = "DELETE FROM SQLITE_SEQUENCE WHERE name = 'Punteggio'";

    // The story of a match, kept beside its Punteggio rows under the same match id.

    public const string InsertMatchInfo = "INSERT INTO MatchInfo (idPartita, map, timeAttack, endedAt) VALUES (?, ?, ?, ?)";

    public const string InsertMatchSeat =
        "INSERT INTO MatchSeat (idPartita, seat, kind, name, symbol, undos, hints) VALUES (?, ?, ?, ?, ?, ?, ?)";

    public const string InsertMatchBlackout = "INSERT OR IGNORE INTO MatchBlackout (idPartita, x, y) VALUES (?, ?, ?)";

    public const string InsertMatchPlacement = "INSERT INTO MatchPlacement (idPartita, step, seat, x, y) VALUES (?, ?, ?, ?, ?)";

    public const string InsertMatchUndo = "INSERT INTO MatchUndo (idPartita, undo, step, seat, x, y) VALUES (?, ?, ?, ?, ?, ?)";

    public const string SelectMatchInfo = "SELECT map, timeAttack, endedAt FROM MatchInfo WHERE idPartita = ?";

    public const string SelectMatchSeats = "SELECT seat, kind, name, symbol, undos, hints FROM MatchSeat WHERE idPartita = ? ORDER BY seat";

    public const string SelectMatchBlackouts = "SELECT x, y FROM MatchBlackout WHERE idPartita = ? ORDER BY rowid";

    public const string SelectMatchPlacements = "SELECT seat, x, y FROM MatchPlacement WHERE idPartita = ? ORDER BY step";

    public const string SelectMatchUndos = "SELECT undo, seat, x, y FROM MatchUndo WHERE idPartita = ? ORDER BY undo, step";

    /// <summary>The story rows of one match id, parameter the id: rows an older build left when it cleared the scores.</summary>
    public static readonly IReadOnlyList<string> DeleteStoryOfMatch =
    [
        "DELETE FROM MatchInfo WHERE idPartita = ?", "DELETE FROM MatchSeat WHERE idPartita = ?",
        "DELETE FROM MatchBlackout WHERE idPartita = ?", "DELETE FROM MatchPlacement WHERE idPartita = ?",
        "DELETE FROM MatchUndo WHERE idPartita = ?",
    ];

    /// <summary>Every stored story goes with the scores.</summary>
    public static readonly IReadOnlyList<string> DeleteAllStories =
        ["DELETE FROM MatchInfo", "DELETE FROM MatchSeat", "DELETE FROM MatchBlackout", "DELETE FROM MatchPlacement", "DELETE FROM MatchUndo"];

    private const string InsertCreditsStart = "INSERT INTO Generale (crediti, dataUltimoAccesso) VALUES (";
    private const string UpdateCreditsStart = "UPDATE Generale SET crediti = ";
    private const string DateMiddle = ", dataUltimoAccesso = '";
    private const string SelectMatchStart = "SELECT * FROM Punteggio WHERE idPartita = ";
    private const string SelectMatchEnd = " ORDER BY punteggio DESC, idPunteggio";

    /// <summary>2: the first start's credit row.</summary>
    public static string InsertCredits(int credits, string date) =>
        InsertCreditsStart + Number(credits) + ", '" + CheckedDate(date) + "')";

    /// <summary>3: a new day's grant (or the fallback after a date that did not parse).</summary>
    public static string UpdateCreditsAndDate(int credits, string date) =>
        UpdateCreditsStart + Number(credits) + DateMiddle + CheckedDate(date) + "'";

    /// <summary>4: the count after a credit was spent.</summary>
    public static string UpdateCredits(int credits) => UpdateCreditsStart + Number(credits);

    /// <summary>8: the rows of one match, best score first; equal scores in the order they were stored, which is the ranking's.</summary>
    public static string SelectMatch(int matchId) => SelectMatchStart + Number(matchId) + SelectMatchEnd;

    /// <summary>The stored date form: day, month and year without leading zeros, joined by "-" (7-3-2019).</summary>
    public static string FormatDate(DateTime date) =>
        string.Create(CultureInfo.InvariantCulture, $"{date.Day}-{date.Month}-{date.Year}");

    /// <summary>Plain decimal: a "-" for negatives, no grouping, whatever the desktop's culture.</summary>
    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    // The date is joined into quoted text: accept only the form the game itself writes.
    private static string CheckedDate(string date)
    {
        ArgumentNullException.ThrowIfNull(date);
        var parts = date.Split('-');
        if (parts.Length != 3 || parts.Any(p => p.Length == 0 || p.Length > 4 || !p.All(char.IsAsciiDigit)))
            throw new ArgumentException($"\"{date}\" is not a stored date (day-month-year).", nameof(date));
        return date;
    }
}
