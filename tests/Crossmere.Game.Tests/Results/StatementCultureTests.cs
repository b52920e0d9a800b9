/*
 * Runs the ScoreStatements builders and a real database under cultures that format numbers and
 * dates differently, and expects identical text each time. The last test checks that a date in any
 * other form is refused before it becomes part of a statement.
 */
using Crossmere.Game.Results;
using S = Crossmere.Game.Results.ScoreStatements;

namespace Crossmere.Game.Tests.Results;

/// <summary>A Swedish, Persian or Thai desktop must write the same statements and rows as any other.</summary>
public sealed class StatementCultureTests
{
    /// <summary>
    /// Thai dates count years in the Buddhist era (2019 becomes 2562), Persian ones use another
    /// calendar, and Swedish may write a minus sign that SQL cannot read.
    /// </summary>
    public static TheoryData<string> Cultures => new() { "sv-SE", "fa-IR", "th-TH" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Statement_text_is_the_same_under_every_desktop_culture(string culture)
    {
        using var scope = new CultureScope(culture);

        Assert.Equal("7-3-2019", S.FormatDate(new DateTime(2019, 3, 7)));
        Assert.Equal("25-12-2018", S.FormatDate(new DateTime(2018, 12, 25)));
        Assert.Equal("INSERT INTO Generale (crediti, dataUltimoAccesso) VALUES (9999, '7-3-2019')", S.InsertCredits(9999, "7-3-2019"));
        Assert.Equal("UPDATE Generale SET crediti = 3, dataUltimoAccesso = '25-12-2018'", S.UpdateCreditsAndDate(3, "25-12-2018"));
        Assert.Equal("UPDATE Generale SET crediti = -1", S.UpdateCredits(-1));
        Assert.Equal("SELECT * FROM Punteggio WHERE idPartita = 12345 ORDER BY punteggio DESC, idPunteggio", S.SelectMatch(12345));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Stored_values_read_back_in_plain_decimal_under_every_desktop_culture(string culture)
    {
        using var folder = new DatabaseFolder();
        // Set before the database opens, so both writing and reading run under the culture.
        using var scope = new CultureScope(culture);
        var db = folder.Open();

        db.Query(S.InsertCredits(-2, S.FormatDate(new DateTime(2020, 1, 31))));
        db.StoreMatch(Matches.Of(12345, 9));

        var credits = db.Query(S.SelectCredits)![0];
        Assert.Equal("-2", credits.Text(1));
        Assert.Equal("31-1-2020", credits.Text(2));
        // Column 3 is the score; 12345 comes first because SelectMatch sorts scores downwards.
        Assert.Equal("12345", db.Query(S.SelectMatch(0))![0].Text(3));
    }

    /// <summary>
    /// The first row starts with a valid date, so checking only the beginning would let it through.
    /// </summary>
    [Theory]
    [InlineData("7-3-2019'); DELETE FROM Punteggio; --")]
    [InlineData("7/3/2019")]
    [InlineData("٧-٣-٢٠١٩")]
    [InlineData("")]
    public void Only_the_games_own_date_form_is_joined_into_a_statement(string date)
    {
        Assert.Throws<ArgumentException>(() => S.UpdateCreditsAndDate(3, date));
        Assert.Throws<ArgumentException>(() => S.InsertCredits(3, date));
    }
}
