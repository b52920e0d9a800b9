/*
 * Puts the score database through damaged, foreign, locked, full and read-only files and checks
 * what becomes of the stored and waiting matches. Each test prepares the file in a DatabaseFolder,
 * opens a handle on it, and reads the outcome from return values, the folder's file names, the log
 * and the problem given by ProblemRaised or TakeProblem. StoreMatch returns the new match's id, or
 * null when the match is kept waiting; RetryPending, or a later use of the handle, stores what
 * waits. The faults are made with SQLite itself or on disk: a second connection's lock, a cap on
 * pages, or bytes overwritten by Corrupt.
 */
using System.Diagnostics;
using Crossmere.Game.Results;
using Microsoft.Data.Sqlite;
using S = Crossmere.Game.Results.ScoreStatements;

namespace Crossmere.Game.Tests.Results;

public sealed class DatabaseFaultTests : IDisposable
{
    /// <summary>
    /// The stamp is the fixed DatabaseFolder.MovedAt, which makes the name of a file moved aside
    /// predictable.
    /// </summary>
    private const string MovedName = "crossmere-damaged-20240102-030405.db";
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's files.
    /// </summary>
    private readonly DatabaseFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_file_that_is_not_a_database_is_kept_aside_and_a_fresh_one_takes_its_place()
    {
        var junk = string.Concat(Enumerable.Repeat("these are not the scores you are looking for\n", 200));
        File.WriteAllText(_folder.DatabasePath, junk);
        File.WriteAllText(_folder.DatabasePath + "-wal", "wal");
        File.WriteAllText(_folder.DatabasePath + "-shm", "shm");
        var db = _folder.Open();
        var told = new List<DatabaseProblem>();
        db.ProblemRaised += told.Add;

        Assert.True(db.Open());

        Assert.Equal(junk, File.ReadAllText(Path.Combine(_folder.Path, MovedName)));
        // SQLite may consume the journals on closing; none may stay beside the new file.
        Assert.DoesNotContain(_folder.FileNames(), f => f.StartsWith("crossmere.db-", StringComparison.Ordinal));
        Assert.Equal(0, db.StoreMatch(Matches.Of(3, 1)));
        var line = Assert.Single(_folder.Log.Warnings);
        Assert.Contains(MovedName, line);
        Assert.Contains("fresh", line);
        Assert.Equal(DatabaseFaultKind.Damaged, Assert.Single(told).Kind);
        // The event does not use the problem up: it can still be taken once, and the second take
        // gives null.
        Assert.Equal(told[0], db.TakeProblem());
        Assert.Null(db.TakeProblem());
    }

    [Fact]
    public void A_folder_in_the_file_s_place_is_kept_aside_and_a_fresh_file_takes_its_place()
    {
        // The inner folder shows below that the whole folder was moved with its content, not
        // deleted and made anew.
        Directory.CreateDirectory(Path.Combine(_folder.DatabasePath, "inside"));
        var db = _folder.Open();
        var told = new List<DatabaseProblem>();
        db.ProblemRaised += told.Add;

        // Nothing calls Open first: storing opens the file, and so meets the fault, by itself.
        Assert.Equal(0, db.StoreMatch(Matches.Of(3, 1)));

        Assert.True(Directory.Exists(Path.Combine(_folder.Path, MovedName, "inside")));
        Assert.True(File.Exists(_folder.DatabasePath));
        Assert.Equal(DatabaseFaultKind.Damaged, Assert.Single(told).Kind);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_keeps_the_results_and_tells_the_player_once()
    {
        // A read-only handle may not move the folder aside, so it can never open it.
        Directory.CreateDirectory(_folder.DatabasePath);
        var db = _folder.Open(readOnly: true);
        var told = new List<DatabaseProblem>();
        db.ProblemRaised += told.Add;

        Assert.False(db.Open());
        // Null means the match has no id yet and is kept in the queue that PendingMatchCount
        // counts; all four calls fail here, yet only one problem is told.
        Assert.Null(db.StoreMatch(Matches.Of(3, 1)));
        Assert.Null(db.StoreMatch(Matches.Of(2, 1)));
        Assert.False(db.RetryPending());

        Assert.Equal(2, db.PendingMatchCount);
        Assert.Equal(DatabaseFaultKind.InputOutput, Assert.Single(told).Kind);
        Assert.True(Directory.Exists(_folder.DatabasePath));
    }

    [Fact]
    public void A_file_moved_aside_takes_its_journals_along_under_names_that_keep_them_paired()
    {
        // Each file holds its own name, so the content shows which one became which. MovedName is
        // already taken, which forces the suffix -2.
        foreach (var name in new[] { "crossmere.db", "crossmere.db-journal", "crossmere.db-wal", "crossmere.db-shm", MovedName })
            File.WriteAllText(Path.Combine(_folder.Path, name), name);

        var kept = DatabaseFile.MoveAside(_folder.DatabasePath, DatabaseFolder.MovedAt);

        const string second = "crossmere-damaged-20240102-030405-2.db";
        Assert.Equal(Path.Combine(_folder.Path, second), kept);
        // The names are in ordinal order, where '-' comes before '.', so the -2 files precede
        // MovedName.
        Assert.Equal([second, second + "-journal", second + "-shm", second + "-wal", MovedName], _folder.FileNames());
        Assert.Equal("crossmere.db-wal", File.ReadAllText(kept + "-wal"));
    }

    [Fact]
    public void A_damaged_file_is_replaced_by_the_last_backup_with_every_match_stored_before()
    {
        var db = _folder.Open();
        db.StoreMatch(Matches.Of(5, 3));
        db.StoreMatch(Matches.Of(7, 4, 1));
        db.Dispose();
        Corrupt(_folder.DatabasePath);

        db = _folder.Open();
        Assert.True(db.Open());

        Assert.True(File.Exists(Path.Combine(_folder.Path, MovedName)));
        Assert.Contains("restored the last backup", Assert.Single(_folder.Log.Warnings));
        // Ids come newest first. Both matches are back from the backup, so the next one stored
        // gets id 2.
        Assert.Equal(["1", "0"], db.Query(S.SelectMatchIds)!.Select(r => r.Text(0)));
        Assert.Equal(2, db.StoreMatch(Matches.Of(1, 0)));
        Assert.Equal(DatabaseFaultKind.Damaged, db.TakeProblem()?.Kind);
    }

    [Fact]
    public void Damage_found_right_after_storing_a_match_does_not_lose_it()
    {
        var db = _folder.Open();
        db.StoreMatch(Matches.Of(5, 3));
        // The handle is still open here, so the one StoreMatch below has to notice the damage,
        // bring match 0 back from the backup and then store its own match as 1.
        Corrupt(_folder.DatabasePath);

        Assert.Equal(1, db.StoreMatch(Matches.Of(7, 4, 1)));

        Assert.True(File.Exists(Path.Combine(_folder.Path, MovedName)));
        Assert.Equal(["1", "0"], db.Query(S.SelectMatchIds)!.Select(r => r.Text(0)));
        Assert.Equal(3, db.Query(S.SelectMatch(1))!.Count);
        Assert.Equal(0, db.PendingMatchCount);
        Assert.Equal("ok", db.Query("PRAGMA integrity_check")![0].Text(0));
    }

    /// <summary>
    /// Each declaration makes a single table, so one wrong table is enough to set the file aside.
    /// In the first three, Punteggio has idPartita and nomeGiocatore swapped, then punteggio as
    /// TEXT, then no AUTOINCREMENT.
    /// </summary>
    public static TheoryData<string> WrongTables => new()
    {
        "CREATE TABLE Punteggio (idPunteggio INTEGER PRIMARY KEY AUTOINCREMENT, nomeGiocatore TEXT, idPartita INTEGER, punteggio INTEGER, immagine TEXT, screenshot TEXT)",
        "CREATE TABLE Punteggio (idPunteggio INTEGER PRIMARY KEY AUTOINCREMENT, idPartita INTEGER, nomeGiocatore TEXT, punteggio TEXT, immagine TEXT, screenshot TEXT)",
        "CREATE TABLE Punteggio (idPunteggio INTEGER PRIMARY KEY, idPartita INTEGER, nomeGiocatore TEXT, punteggio INTEGER, immagine TEXT, screenshot TEXT)",
        "CREATE TABLE Generale (idGenerale INTEGER PRIMARY KEY, crediti INTEGER)",
        "CREATE TABLE MatchPlacement (idPartita INTEGER, step INTEGER, x INTEGER, y INTEGER)",
        "CREATE TABLE MatchSeat (idPartita INTEGER, seat INTEGER, kind INTEGER, name TEXT, symbol TEXT, undos INTEGER, hints INTEGER)",
    };

    [Theory]
    [MemberData(nameof(WrongTables))]
    public void A_table_of_another_shape_is_moved_aside(string declaration)
    {
        using (var connection = _folder.Connect())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = declaration;
            command.ExecuteNonQuery();
        }

        var db = _folder.Open();

        Assert.True(db.Open());
        Assert.True(File.Exists(Path.Combine(_folder.Path, MovedName)));
        Assert.Equal(0, db.StoreMatch(Matches.Of(3, 1)));
        // A long comes back only from an integer column; the TEXT punteggio of the second
        // declaration would have given the string "3".
        Assert.Equal(3L, db.Query(S.SelectMatch(0))![0][3]);
    }

    [Fact]
    public void An_empty_file_just_gets_its_tables()
    {
        // SQLite takes a file of zero bytes as a valid empty database, so this is no damage and
        // nothing is logged or moved.
        File.WriteAllBytes(_folder.DatabasePath, []);
        var db = _folder.Open();

        Assert.True(db.Open());

        Assert.Equal(["crossmere.db", "crossmere.db.bak"], _folder.FileNames());
        Assert.Empty(_folder.Log.Warnings);
    }

    [Fact]
    public void A_read_only_database_still_reads_keeps_new_results_and_tells_the_player_once()
    {
        var writable = _folder.Open();
        writable.StoreMatch(Matches.Of(5, 3));
        writable.Dispose();
        // Compared again at the end: a read-only handle must leave the folder's names unchanged,
        // so the waiting matches get no pending file.
        var files = _folder.FileNames();

        var db = _folder.Open(readOnly: true);
        var told = new List<DatabaseProblem>();
        db.ProblemRaised += told.Add;

        Assert.Equal(2, db.Query(S.SelectMatch(0))!.Count);
        Assert.Null(db.StoreMatch(Matches.Of(7, 4, 1)));
        Assert.Null(db.StoreMatch(Matches.Of(2, 1)));
        Assert.False(db.Execute(S.UpdateCredits(2)));

        Assert.Equal(2, db.PendingMatchCount);
        Assert.Equal(DatabaseFaultKind.ReadOnly, Assert.Single(told).Kind);
        Assert.Equal(files, _folder.FileNames());
        Assert.Single(db.Query(S.SelectMatchIds)!);
    }

    [Fact]
    public void A_busy_file_is_waited_for_briefly_and_the_kept_results_are_stored_when_it_frees()
    {
        var db = _folder.Open();
        db.StoreMatch(Matches.Of(5, 3));
        var told = new List<DatabaseProblem>();
        db.ProblemRaised += told.Add;
        using var other = _folder.Connect();
        using var lockIt = other.CreateCommand();
        // BEGIN IMMEDIATE takes the write lock at once but still lets others read, which is why
        // the stores below fail while the query succeeds.
        lockIt.CommandText = "BEGIN IMMEDIATE";
        lockIt.ExecuteNonQuery();

        Assert.Null(db.StoreMatch(Matches.Of(7, 4, 1)));
        Assert.Null(db.StoreMatch(Matches.Of(2, 1)));
        Assert.NotNull(db.Query(S.SelectMatchIds));

        // The library's own retry loop waits whole seconds (30 by default); the game's connection
        // leaves SQLite's own busy wait of about 100 ms as the only one.
        Assert.Equal("100", Assert.Single(db.Query("PRAGMA busy_timeout")!).Text(0));
        Assert.Equal(2, db.PendingMatchCount);
        Assert.Equal(DatabaseFaultKind.Busy, Assert.Single(told).Kind);
        Assert.Equal(["crossmere.db", "crossmere.db.bak", "pending-results.json"], _folder.FileNames());

        lockIt.CommandText = "ROLLBACK";
        lockIt.ExecuteNonQuery();
        Assert.True(db.RetryPending());
        // The waiting matches are stored in the order they came: the three-player one gets id 1
        // and the two-player one id 2.
        Assert.Equal(["2", "1", "0"], db.Query(S.SelectMatchIds)!.Select(r => r.Text(0)));
        Assert.Equal(3, db.Query(S.SelectMatch(1))!.Count);
        Assert.Equal(["crossmere.db", "crossmere.db.bak"], _folder.FileNames());
    }

    [Fact]
    public void An_exclusive_lock_holds_off_reads_too_without_moving_anything()
    {
        var db = _folder.Open();
        db.StoreMatch(Matches.Of(5, 3));
        using var other = _folder.Connect();
        using var lockIt = other.CreateCommand();
        // Unlike BEGIN IMMEDIATE, this lock shuts out readers too, so the query gives null, not an
        // empty list.
        lockIt.CommandText = "BEGIN EXCLUSIVE";
        lockIt.ExecuteNonQuery();

        Assert.Null(db.Query(S.SelectMatchIds));
        Assert.Null(db.StoreMatch(Matches.Of(2, 1)));

        lockIt.CommandText = "COMMIT";
        lockIt.ExecuteNonQuery();
        // The next use of the database stores the waiting match before it reads.
        Assert.Equal(2, db.Query(S.SelectMatchIds)!.Count);
        Assert.Equal(0, db.PendingMatchCount);
        // With nothing left waiting, a retry counts as a success.
        Assert.True(db.RetryPending());
        Assert.Equal(DatabaseFaultKind.Busy, db.TakeProblem()?.Kind);
        Assert.DoesNotContain(_folder.FileNames(), f => f.Contains("damaged"));
    }

    [Fact]
    public void A_full_disk_keeps_the_result_until_there_is_room()
    {
        var db = _folder.Open();
        db.StoreMatch(Matches.Of(5, 3));
        var pages = db.Query("PRAGMA page_count")![0].Text(0)!;
        // A cap on the file's pages makes SQLite report a full disk, as a real one would.
        db.Execute("PRAGMA max_page_count = " + pages);
        // The file may not grow past its present pages, and a name of 20,000 characters cannot fit
        // without new ones.
        var longName = new string('x', 20_000);

        Assert.Null(db.StoreMatch([new ScoreRow(longName, 4, "user_o", ""), new ScoreRow("B", 1, "user_x", "")]));

        Assert.Equal(DatabaseFaultKind.DiskFull, db.TakeProblem()?.Kind);
        Assert.Equal(1, db.PendingMatchCount);
        db.Execute("PRAGMA max_page_count = 1000000");
        // The id is 2 because the waiting match goes in first and takes 1.
        Assert.Equal(2, db.StoreMatch(Matches.Of(1, 0)));
        Assert.Equal(longName, db.Query(S.SelectMatch(1))![0].Text(2));
        Assert.Equal(["crossmere.db", "crossmere.db.bak"], _folder.FileNames());
    }

    [Fact]
    public void Clearing_the_scores_also_drops_results_still_waiting_to_be_stored()
    {
        var db = _folder.Open();
        using var other = _folder.Connect();
        using var lockIt = other.CreateCommand();
        lockIt.CommandText = "BEGIN IMMEDIATE";
        lockIt.ExecuteNonQuery();
        db.StoreMatch(Matches.Of(5, 3));
        // A clear that fails must drop nothing: the match still waits until the lock is gone and
        // the clear succeeds.
        Assert.False(db.ClearAllScores());
        Assert.Equal(1, db.PendingMatchCount);

        lockIt.CommandText = "ROLLBACK";
        lockIt.ExecuteNonQuery();
        Assert.True(db.ClearAllScores());

        Assert.Equal(0, db.PendingMatchCount);
        Assert.Empty(db.Query(S.SelectMatchIds)!);
    }

    [Fact]
    public void A_clear_while_a_match_waits_for_room_on_a_full_disk_leaves_the_history_empty()
    {
        var db = _folder.Open();
        db.StoreMatch(Matches.Of(5, 3));
        db.Execute("PRAGMA max_page_count = " + db.Query("PRAGMA page_count")![0].Text(0));
        Assert.Null(db.StoreMatch([new ScoreRow(new string('x', 20_000), 4, "user_o", ""), new ScoreRow("B", 1, "user_x", "")]));
        // The match also waits on disk, so the clear has to remove this file, or the handle opened
        // later could bring the match back.
        Assert.True(File.Exists(db.PendingFilePath));

        Assert.True(db.ClearAllScores());

        // Room again, and the next chance to store finds nothing left to bring back.
        db.Execute("PRAGMA max_page_count = 1000000");
        Assert.True(db.RetryPending());
        db.Dispose();
        db = _folder.Open();
        Assert.Empty(db.Query(S.SelectMatchIds)!);
        Assert.False(File.Exists(db.PendingFilePath));
        Assert.Equal(0, db.StoreMatch(Matches.Of(1, 0)));
    }

    [Fact]
    public void The_name_of_a_damaged_file_uses_western_digits_and_years_on_any_desktop()
    {
        // The Thai culture's default calendar counts years 543 ahead, so a stamp formatted by the
        // desktop's culture would not match MovedName.
        using var scope = new CultureScope("th-TH");
        File.WriteAllText(_folder.DatabasePath, new string('?', 5000));

        Assert.True(_folder.Open().Open());

        Assert.Contains(MovedName, _folder.FileNames());
    }

    // Scribbles over the first table's page and bumps the change counter so that any open
    // connection rereads the file rather than trusting its cache.
    internal static void Corrupt(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        var header = new byte[100];
        file.ReadExactly(header);
        // SQLite keeps the page size as two big-endian bytes at offset 16: 0x10 and 0x00 give
        // 4096. The value 1 stands for 65536, which does not fit in two bytes.
        var pageSize = (header[16] << 8) | header[17];
        if (pageSize == 1)
            pageSize = 65536;
        // The four bytes at offset 24 are the header's change counter.
        file.Position = 24;
        file.Write([0x7F, 0x7F, 0x7F, 0x7F]);
        // Page 1 starts at offset 0, so this is the start of page 2. The bytes written cover its
        // b-tree header, and 0xA5 is no valid page type, so SQLite reports corruption on reading
        // it.
        file.Position = pageSize;
        file.Write(Enumerable.Repeat((byte)0xA5, 64).ToArray());
        file.Flush(flushToDisk: true);
    }
}
