/*
 * Checks the score database against a real file in a temporary folder: creating the tables,
 * numbering matches, clearing, sorting, credits, value binding and transactions. Tests go through
 * DBManager, storing whole matches with StoreMatch or running single statements from
 * ScoreStatements, and read the rows back by column position. Failures come in two kinds: a
 * statement the database refuses inside a transaction gives false, while a call whose SQL does not
 * fit its values throws.
 */
using Crossmere.Engine.Storage;
using Crossmere.Game.Results;
using S = Crossmere.Game.Results.ScoreStatements;

namespace Crossmere.Game.Tests.Results;

public sealed class ScoreDatabaseTests : IDisposable
{
    private readonly DatabaseFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_missing_file_is_created_in_the_data_folder_with_both_tables_in_the_read_order()
    {
        // The folder itself does not exist yet, so opening must create it as well as the file.
        var dataFolder = Path.Combine(_folder.Path, "not-yet");
        using var db = DBManager.ForDataFolder(new DataFolders(dataFolder, dataFolder), _folder.Log);

        Assert.True(db.Open());

        Assert.Equal(Path.Combine(dataFolder, "crossmere.db"), db.FilePath);
        Assert.True(File.Exists(db.FilePath));
        // The order matters because rows are read by position: index 2 is the player's name, 3 the
        // score and 5 the picture.
        Assert.Equal(["idPunteggio", "idPartita", "nomeGiocatore", "punteggio", "immagine", "screenshot"], Columns(db, "Punteggio"));
        Assert.Equal(["idGenerale", "crediti", "dataUltimoAccesso"], Columns(db, "Generale"));
        Assert.Empty(db.Query(S.SelectCredits)!);
        Assert.Empty(_folder.Log.Warnings);
        // Asking again for the same folder returns the same handle, even through a different
        // DataFolders object.
        Assert.Same(db, DBManager.ForDataFolder(new DataFolders(dataFolder, dataFolder), _folder.Log));
    }

    [Fact]
    public void The_empty_table_has_no_last_id_so_matches_are_numbered_from_zero()
    {
        var db = _folder.Open();

        var last = db.Query(S.SelectLastMatchId)!;
        // An empty table still answers with one row holding null, and the first match must turn
        // that into id 0.
        Assert.Null(Assert.Single(last)[0]);
        Assert.Empty(db.Query(S.SelectMatchIds)!);

        Assert.Equal(0, db.StoreMatch(Matches.Of(5, 3)));
        Assert.Equal(1, db.StoreMatch(Matches.Of(7, 4, 1)));
        // Match ids come back newest first.
        Assert.Equal(["1", "0"], db.Query(S.SelectMatchIds)!.Select(r => r.Text(0)));
        Assert.Equal("1", db.Query(S.SelectLastMatchId)![0].Text(0));
    }

    [Fact]
    public void After_clearing_the_next_match_is_zero_and_row_numbers_start_at_one()
    {
        var db = _folder.Open();
        db.StoreMatch(Matches.Of(5, 3));
        db.StoreMatch(Matches.Of(2, 1));

        Assert.True(db.ClearAllScores());

        Assert.Empty(db.Query(S.SelectMatchIds)!);
        Assert.Equal(0, db.StoreMatch(Matches.Of(9, 8, 7)));
        // The two cleared matches had used four row numbers, so starting at 1 again shows that the
        // numbering was reset and not just the rows deleted.
        Assert.Equal(["1", "2", "3"], db.Query("SELECT idPunteggio FROM Punteggio ORDER BY idPunteggio")!.Select(r => r.Text(0)));
    }

    [Fact]
    public void The_clear_statements_also_work_one_by_one_as_the_options_overlay_runs_them()
    {
        var db = _folder.Open();
        db.StoreMatch(Matches.Of(5, 3));

        // Neither statement returns rows, yet the result must not be null.
        Assert.NotNull(db.Query(S.DeleteAllScores));
        Assert.NotNull(db.Query(S.ResetScoreSequence));

        Assert.Equal(0, db.StoreMatch(Matches.Of(1, 0)));
        Assert.Equal("1", db.Query("SELECT MIN(idPunteggio) FROM Punteggio")![0].Text(0));
    }

    [Theory]
    [InlineData("O'Brien")]
    [InlineData("Ada; DROP TABLE Punteggio; --")]
    [InlineData("'); DELETE FROM Punteggio; --")]
    [InlineData("? ?")]
    [InlineData("Zoë 名前 🙂")]
    [InlineData("")]
    public void Names_are_stored_and_read_back_exactly_as_typed(string name)
    {
        var db = _folder.Open();
        db.StoreMatch([new ScoreRow(name, 4, "user_x", ""), new ScoreRow("B", 1, "user_o", "")]);
        // A second match shows that the table still works after the odd name. Had part of the name
        // run as SQL, the count of two below could not hold.
        db.StoreMatch(Matches.Of(2, 1));

        // The tested name has the higher score, 4 against 1, so it is the first row of the match.
        var first = db.Query(S.SelectMatch(0))![0];

        Assert.Equal(name, first.Text(2));
        Assert.Equal(2, db.Query(S.SelectMatchIds)!.Count);
    }

    [Fact]
    public void Scores_sort_as_numbers_so_twelve_comes_before_nine()
    {
        var db = _folder.Open();
        // Stored lowest first, so the query itself has to sort. Compared as text, 9 would come
        // before 12 and 100.
        db.StoreMatch(Matches.Of(9, 12, 100));

        var rows = db.Query(S.SelectMatch(0))!;

        Assert.Equal(["100", "12", "9"], rows.Select(r => r.Text(3)));
        Assert.IsType<long>(rows[0][3]);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_match_stores_one_row_per_player_in_rank_order_under_one_id(int players)
    {
        var db = _folder.Open();
        // Takes id 0, so the match under test must get id 1 and the query below has other rows to
        // leave out.
        db.StoreMatch(Matches.Of(1, 0));
        // The scores run 10, 9 and, for three players, 8, so the list is already in rank order and
        // the row numbers must keep it.
        var match = Matches.Of([.. Enumerable.Range(0, players).Select(i => 10 - i)]);

        Assert.Equal(1, db.StoreMatch(match));

        var rows = db.Query("SELECT * FROM Punteggio WHERE idPartita = 1 ORDER BY idPunteggio")!;
        Assert.Equal(players, rows.Count);
        Assert.Equal(match.Select(m => m.Name), rows.Select(r => r.Text(2)));
        Assert.Equal(match.Select(m => m.Image), rows.Select(r => r.Text(4)));
        Assert.All(rows, r => Assert.Equal("/pictures/shot.png", r.Text(5)));
    }

    [Fact]
    public void The_credit_row_is_inserted_refilled_and_spent_down_to_zero()
    {
        var db = _folder.Open();
        Assert.Empty(db.Query(S.SelectCredits)!);

        db.Query(S.InsertCredits(3, "25-12-2018"));
        db.Query(S.UpdateCreditsAndDate(1, "7-3-2019"));
        // Changes only the credits, which is why the date from the previous update is still
        // expected below.
        db.Query(S.UpdateCredits(1 - 1));

        var row = Assert.Single(db.Query(S.SelectCredits)!);
        Assert.Equal("0", row.Text(1));
        Assert.Equal("7-3-2019", row.Text(2));
        Assert.NotNull(row[0]);
    }

    [Fact]
    public void Bare_question_marks_are_bound_by_position_and_never_inside_quoted_text()
    {
        var db = _folder.Open();

        // Five columns but four values: the quoted question mark is plain text and takes none. The
        // one inside "a?b" belongs to a value and must not count as a marker either.
        Assert.True(db.Execute(
            "INSERT INTO Punteggio (idPartita, nomeGiocatore, punteggio, immagine, screenshot) VALUES (?, '?', ?, ?, ?)",
            7, 12, "user_o", "a?b"));

        var row = Assert.Single(db.Query("SELECT idPartita, nomeGiocatore, punteggio, immagine, screenshot FROM Punteggio")!);
        Assert.Equal([7L, "?", 12L, "user_o", "a?b"], row);
    }

    [Theory]
    [InlineData("SELECT ?, ?", 1)]
    [InlineData("SELECT ?", 2)]
    [InlineData("SELECT ?1, ?2", 2)]
    [InlineData("SELECT :a", 1)]
    public void A_marker_count_or_form_that_does_not_fit_the_values_is_a_programming_error(string sql, int values)
    {
        var db = _folder.Open();

        // The four cases are too few values, too many, numbered markers and a named marker. Each
        // throws instead of returning false, so the mistake cannot pass for a database failure.
        Assert.Throws<ArgumentException>(() => db.Execute(sql, Enumerable.Repeat<object?>(1, values).ToArray()));
    }

    [Fact]
    public void Only_one_statement_runs_per_call()
    {
        var db = _folder.Open();

        Assert.Throws<ArgumentException>(() => db.Query("SELECT 1; DROP TABLE Punteggio"));

        // All six columns are still there, so the DROP after the semicolon did not run.
        Assert.Equal(6, Columns(db, "Punteggio").Length);
        Assert.NotNull(db.Query("SELECT 1; -- a trailing comment is fine"));
    }

    [Fact]
    public void A_transaction_that_fails_part_way_stores_nothing()
    {
        var db = _folder.Open();

        // The first insert is valid and the second names a missing table, so a false result must
        // also take back the row already written.
        var stored = db.RunInTransaction(session =>
        {
            session.Execute(S.InsertScore, 0, "A", 3, "user_o", "");
            session.Execute("INSERT INTO NoSuchTable VALUES (1)");
        });
        // An exception thrown by the callback reaches the caller unchanged, but the insert before
        // it is still undone.
        Assert.Throws<InvalidOperationException>(() => db.RunInTransaction(session =>
        {
            session.Execute(S.InsertScore, 0, "B", 3, "user_o", "");
            throw new InvalidOperationException("the caller's own fault");
        }));

        Assert.False(stored);
        Assert.Empty(db.Query("SELECT * FROM Punteggio")!);
        // Id 0 is free again and the store succeeds, so neither failure left a transaction open.
        Assert.Equal(0, db.StoreMatch(Matches.Of(2, 1)));
    }

    private static string[] Columns(DBManager db, string table) =>
        db.Query($"PRAGMA table_info({table})")!.Select(r => r.Text(1)!).ToArray();
}
