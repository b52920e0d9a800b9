/*
 * Follows a match's story, meaning its seats, moves, undos and hints, from StoreMatch into SQLite
 * and back through ReadStory. Story builds the sample, Store writes it with a zero score for each
 * seat, and AssertSame compares what comes back. MakeOldDatabase lays down a version 0 file for
 * the upgrade, restore and read-only tests. The other tests cover the pending file, reused match
 * ids and damaged rows, where the result must survive even if its story cannot be read. Helpers
 * that look into the file use connections of their own, apart from the DBManager under test.
 */
using System.Text;
using Crossmere.Game.Results;
using Crossmere.Game.Rules;
using S = Crossmere.Game.Results.ScoreStatements;

namespace Crossmere.Game.Tests.Results;

/// <summary>Each stored match keeps its moves beside its rows; files from before that keep every row.</summary>
public sealed class StoredStoryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so none sees another's
    /// database, log or pending file.
    /// </summary>
    private readonly DatabaseFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PendingPath => Path.Combine(_folder.Path, PendingResults.FileName);

    /// <summary>A three-seat match with a computer, a name that needs quoting, blacked-out cells and two undos.</summary>
    internal static MatchStory Story(int map = 2, DateTime? endedAt = null) => new(
        map, TimeAttack: true, [SeatKind.Person, SeatKind.Hard, SeatKind.Person], ["O'Brien; --", "Computer (hard)", "Zoë 🙂"],
        ["user_x", "user_o", "user_triangolo"], [(4, 4), (0, 8)],
        [new(0, 0, 6), new(1, 1, 6), new(2, 2, 6), new(0, 0, 7)],
        [[new(1, 1, 7), new(0, 2, 7)], [new(2, 1, 8)]], [1, 0, 1], [0, 0, 3],
        endedAt ?? new DateTime(2026, 12, 24, 18, 2, 31, DateTimeKind.Local).AddTicks(1234567));

    /// <summary>The rows of the match a story tells, best first by the given scores.</summary>
    internal static ScoreRow[] Played(MatchStory story, params int[] scores) =>
        [.. story.Names.Select((name, seat) => new ScoreRow(name, seat < scores.Length ? scores[seat] : 0, story.Symbols[seat], ""))];

    /// <summary>
    /// Gives the id the match was stored under, or null when it could not be written and has to
    /// wait. With no scores passed, Played gives each seat 0.
    /// </summary>
    private static int? Store(DBManager db, MatchStory story) => db.StoreMatch(Played(story), story);

    /// <summary>
    /// Compares lists by content and order, so a failure names the part that differs.
    /// </summary>
    internal static void AssertSame(MatchStory expected, MatchStory? actual)
    {
        Assert.NotNull(actual);
        // Kind is compared separately because DateTime equality looks only at the ticks and would
        // take a local time for the same time in UTC.
        Assert.Equal((expected.Map, expected.TimeAttack, expected.EndedAt, expected.EndedAt.Kind),
            (actual.Map, actual.TimeAttack, actual.EndedAt, actual.EndedAt.Kind));
        Assert.Equal(expected.Seats.ToArray(), actual.Seats.ToArray());
        Assert.Equal(expected.Names.ToArray(), actual.Names.ToArray());
        Assert.Equal(expected.Symbols.ToArray(), actual.Symbols.ToArray());
        Assert.Equal(expected.BlackedOut.ToArray(), actual.BlackedOut.ToArray());
        Assert.Equal(expected.Placements.ToArray(), actual.Placements.ToArray());
        // Undos is a list of lists; the inner ones become arrays too, so that their cells are
        // compared.
        Assert.Equal(expected.Undos.Select(u => u.ToArray()), actual.Undos.Select(u => u.ToArray()));
        Assert.Equal(expected.UndosUsed.ToArray(), actual.UndosUsed.ToArray());
        Assert.Equal(expected.HintsUsed.ToArray(), actual.HintsUsed.ToArray());
    }

    // The file as the build before the story tables left it: its three tables, schema version 0.
    private void MakeOldDatabase()
    {
        using var connection = _folder.Connect();
        // Run in order, since the inserts need their tables. The rows make two matches, 0 and 1,
        // which is why the tests expect the next stored match to get id 2.
        foreach (var sql in new[]
                 {
                     "CREATE TABLE Punteggio (idPunteggio INTEGER PRIMARY KEY AUTOINCREMENT, idPartita INTEGER, nomeGiocatore TEXT, punteggio INTEGER, immagine TEXT, screenshot TEXT)",
                     "CREATE TABLE Generale (idGenerale INTEGER PRIMARY KEY, crediti INTEGER, dataUltimoAccesso TEXT)",
                     "CREATE TABLE StoredMatch (stamp TEXT PRIMARY KEY)",
                     "INSERT INTO Generale (crediti, dataUltimoAccesso) VALUES (2, '24-12-2026')",
                     "INSERT INTO StoredMatch (stamp) VALUES ('a'), ('b')",
                     "INSERT INTO Punteggio (idPartita, nomeGiocatore, punteggio, immagine, screenshot) VALUES (0, 'Ada', 13, 'user_o', ''), (0, 'Bo', 6, 'user_x', ''), (1, 'Cy', 21, 'user_o', '/p.png'), (1, 'Ada', 17, 'user_x', '/p.png')",
                 })
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Reads the version from the file over a fresh connection. SQLite hands integers back as
    /// 64-bit values, hence the cast to long.
    /// </summary>
    private long UserVersion()
    {
        using var connection = _folder.Connect();
        return (long)Matches.Rows(connection, "PRAGMA user_version")[0][0]!;
    }

    private string[] Tables()
    {
        using var connection = _folder.Connect();
        return [.. Matches.Rows(connection, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name").Select(r => (string)r[0]!)];
    }

    [Fact]
    public void An_older_file_gains_the_story_tables_once_and_keeps_every_row()
    {
        MakeOldDatabase();
        string[] before;
        // Each row is flattened to one string, which makes the comparison after the upgrade cover
        // all columns and the row order.
        using (var connection = _folder.Connect())
            before = [.. Matches.Rows(connection, "SELECT * FROM Punteggio").Select(r => string.Join("|", r))];

        var db = _folder.Open();
        Assert.True(db.Open());

        Assert.Equal(1, UserVersion());
        Assert.Contains("MatchPlacement", Tables());
        // The inner Assert.Single demands exactly one upgrade line and returns it, so its wording
        // can be checked as well.
        Assert.Contains("upgraded from schema 0 to 1", Assert.Single(_folder.Log.Lines, l => l.Contains("upgraded")));
        using (var connection = _folder.Connect())
        {
            Assert.Equal(before, Matches.Rows(connection, "SELECT * FROM Punteggio").Select(r => string.Join("|", r)));
            Assert.Equal("2|24-12-2026", string.Join("|", Matches.Rows(connection, "SELECT crediti, dataUltimoAccesso FROM Generale")[0]));
            Assert.Equal(2, Matches.Rows(connection, "SELECT * FROM StoredMatch").Count);
        }

        // Match 0 has score rows from before the upgrade but no story, which reads as null and not
        // as an error.
        Assert.Null(db.ReadStory(0));
        Assert.Equal(2, Store(db, Story()));
        AssertSame(Story(), db.ReadStory(2));
        db.Dispose();

        // A second manager finds version 1 already there. The log still holds one upgrade line, so
        // the upgrade was not repeated.
        var again = _folder.Open();
        Assert.True(again.Open());
        Assert.Single(_folder.Log.Lines, l => l.Contains("upgraded"));
        Assert.Equal(1, UserVersion());
        AssertSame(Story(), again.ReadStory(2));
        Assert.Empty(_folder.Log.Warnings);
    }

    [Fact]
    public void A_damaged_file_whose_last_backup_is_older_is_restored_and_upgraded()
    {
        MakeOldDatabase();
        // The backup has to be taken before the file is corrupted. It holds the version 0 schema,
        // so restoring it alone is not enough and the upgrade must follow.
        File.Copy(_folder.DatabasePath, _folder.DatabasePath + ".bak");
        DatabaseFaultTests.Corrupt(_folder.DatabasePath);

        var db = _folder.Open();
        Assert.True(db.Open());

        // Open succeeds, yet the damage is still reported through TakeProblem, so the player can
        // be told of it.
        Assert.Equal(DatabaseFaultKind.Damaged, db.TakeProblem()?.Kind);
        Assert.Equal(1, UserVersion());
        Assert.Equal(["1", "0"], db.Query(S.SelectMatchIds)!.Select(r => r.Text(0)));
        Assert.Equal(2, Store(db, Story()));
        AssertSame(Story(), db.ReadStory(2));
    }

    [Fact]
    public void An_upgrade_that_cannot_take_the_file_leaves_it_as_it_was_and_happens_at_the_next_open()
    {
        MakeOldDatabase();
        var db = _folder.Open();
        // The lock lasts for this one statement only; the checks below and the second Open run
        // without it.
        using (_folder.HoldWriteLock())
            Assert.False(db.Open());

        // Version still 0 and no MatchInfo table: the failed upgrade left no half-finished schema
        // behind.
        Assert.Equal(0, UserVersion());
        Assert.DoesNotContain("MatchInfo", Tables());
        // The same manager may try again after a failed Open; no new one is needed.
        Assert.True(db.Open());
        Assert.Equal(1, UserVersion());
        Assert.Equal(["1", "0"], db.Query(S.SelectMatchIds)!.Select(r => r.Text(0)));
    }

    /// <summary>
    /// With false the file is at version 0 and has no story tables; with true it is at version 1
    /// but lacks MatchUndo, so the version number alone does not tell whether a story can be read.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_without_its_story_tables_opened_read_only_still_reads_and_is_not_changed(bool dropped)
    {
        MakeOldDatabase();
        if (dropped)
        {
            // A file of this build's schema that lost one story table.
            var writer = _folder.Open();
            // Opening for writing performs the upgrade, which creates the table that is dropped
            // below.
            Assert.True(writer.Open());
            writer.Dispose();
            using var connection = _folder.Connect();
            using var command = connection.CreateCommand();
            command.CommandText = "DROP TABLE MatchUndo";
            command.ExecuteNonQuery();
        }

        // Taken after the preparing connections are closed, so any later difference comes from the
        // read-only manager.
        var bytes = File.ReadAllBytes(_folder.DatabasePath);

        var db = _folder.Open(readOnly: true);

        Assert.Equal(1, db.HighestMatchId());
        Assert.Equal(2, db.ReadMatch(1).Count);
        Assert.Null(db.ReadStory(1));
        // A missing story table counts as "no story" and is not reported as a database problem.
        Assert.Null(db.TakeProblem());
        // Closed before comparing, so that a write made while closing would show up too.
        db.Dispose();
        Assert.Equal(bytes, File.ReadAllBytes(_folder.DatabasePath));
    }

    [Fact]
    public void A_story_round_trips_on_any_desktop_and_a_match_without_one_reads_as_none()
    {
        var db = _folder.Open();
        // Written under the Persian culture and read under the Thai one below, so text formatted
        // by either calendar would not come back the same.
        using (new CultureScope("fa-IR"))
            Assert.Equal(0, Store(db, Story()));
        Assert.Equal(1, db.StoreMatch(Matches.Of(2, 1)));
        // The default story ends at a local time and this one at a UTC time; both kinds must
        // survive storage.
        var utc = Story(map: 1, endedAt: new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.Equal(2, Store(db, utc));

        using (new CultureScope("th-TH"))
            AssertSame(Story(), db.ReadStory(0));
        Assert.Null(db.ReadStory(1));
        AssertSame(utc, db.ReadStory(2));
        // No match 7 exists, and asking for it gives null just like a match without a story.
        Assert.Null(db.ReadStory(7));
        using var connection = _folder.Connect();
        // The first 27 characters run from the year to the seventh decimal; 1234567 ticks of 100
        // ns are .1234567 s. What follows is cut off because a local time's offset depends on the
        // machine.
        Assert.Equal("2026-12-24T18:02:31.1234567", ((string)Matches.Rows(connection, "SELECT endedAt FROM MatchInfo WHERE idPartita = 0")[0][0]!)[..27]);
    }

    [Fact]
    public void A_story_waiting_in_the_pending_file_is_stored_with_its_match_at_the_next_start()
    {
        var db = _folder.Open();
        using (_folder.HoldWriteLock())
        {
            // Null means the match got no id: the lock kept it out of the database.
            Assert.Null(Store(db, Story()));
            // Disposed while the lock is still held, so closing cannot write the match either and
            // the next start must take it from the pending file.
            db.Dispose();
        }

        db = _folder.Open();
        Assert.True(db.Open());

        Assert.Equal(0, db.PendingMatchCount);
        AssertSame(Story(), db.ReadStory(0));
    }

    /// <summary>
    /// Pairs the content of a pending file with whether loading it should log a warning. A story
    /// that is absent is normal; one that is present but unusable is worth a warning.
    /// </summary>
    public static TheoryData<string, bool> PendingFiles => new()
    {
        // As the build before stories wrote it.
        { """[{"stamp": "a", "rows": [{"name": "A", "score": 3, "image": "user_o", "screenshot": ""}]}]""", false },
        // A story the board cannot hold: the result still counts, without its moves.
        { """[{"stamp": "a", "rows": [{"name": "A", "score": 3, "image": "user_o", "screenshot": ""}], "story": {"map": 9}}]""", true },
    };

    [Theory]
    [MemberData(nameof(PendingFiles))]
    public void A_waiting_result_without_a_readable_story_is_stored_without_one(string content, bool warned)
    {
        // The file must be in place before the manager opens, because waiting results are stored
        // during Open.
        File.WriteAllText(PendingPath, content, new UTF8Encoding(false));

        var db = _folder.Open();
        Assert.True(db.Open());

        Assert.Equal("A", Assert.Single(db.ReadMatch(0)).Name);
        Assert.Null(db.ReadStory(0));
        Assert.Equal(warned ? 1 : 0, _folder.Log.Warnings.Count());
    }

    [Fact]
    public void Clearing_the_scores_takes_the_stories_along_so_a_new_match_zero_never_shows_old_moves()
    {
        var db = _folder.Open();
        Store(db, Story());

        Assert.True(db.ClearAllScores());
        // Ids start again at 0 after clearing. Story rows left behind would now belong to this
        // match, which has no story of its own.
        Assert.Equal(0, db.StoreMatch(Matches.Of(2, 1)));

        Assert.Null(db.ReadStory(0));
    }

    [Fact]
    public void Story_rows_left_under_a_free_id_never_hold_up_the_next_match()
    {
        var db = _folder.Open();
        Store(db, Story());
        // An older build clears only the scores.
        db.Execute(S.DeleteAllScores);

        // Map 0 differs from the default map 2, so the last check can tell the new story from the
        // leftover one.
        Assert.Equal(0, Store(db, Story(map: 0)));

        // A clash with the old rows would have left the match waiting in the pending file.
        Assert.Equal(0, db.PendingMatchCount);
        Assert.Equal(0, db.ReadStory(0)!.Map);
    }

    /// <summary>
    /// Each statement spoils one thing in the sample. Its seats are 0 to 2, so seat 3 does not
    /// exist, and 7 is not a known map. SQLite keeps the text 'five' even in an integer column, so
    /// reading must check the type.
    /// </summary>
    public static TheoryData<string> DamagedRows => new()
    {
        "UPDATE MatchPlacement SET x = 'five' WHERE step = 1",
        "UPDATE MatchPlacement SET seat = 3 WHERE step = 0",
        "UPDATE MatchSeat SET kind = 'wizard' WHERE seat = 1",
        "DELETE FROM MatchSeat WHERE seat = 1",
        "UPDATE MatchInfo SET endedAt = 'Christmas Eve'",
        "UPDATE MatchInfo SET map = 7",
        // Another match under the same id: an older build cleared the scores and stored one.
        "UPDATE Punteggio SET nomeGiocatore = 'Someone else' WHERE nomeGiocatore = 'Zoë 🙂'",
    };

    [Theory]
    [MemberData(nameof(DamagedRows))]
    public void A_story_whose_rows_do_not_make_a_match_reads_as_none_and_the_result_stays(string damage)
    {
        var db = _folder.Open();
        Store(db, Story());
        using (var connection = _folder.Connect())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = damage;
            command.ExecuteNonQuery();
        }

        Assert.Null(db.ReadStory(0));
        // All three players' score rows are still there; only the story is given up.
        Assert.Equal(3, db.ReadMatch(0).Count);
        Assert.Null(db.TakeProblem());
    }
}
