/*
 * Checks the file that keeps matches which could not be stored because another program held the
 * write lock. A refused StoreMatch returns null and leaves the match waiting in that file; a later
 * use of the database, RetryPending, or closing the handle stores it. The tests close and reopen
 * handles on one folder to act out program restarts, and cover order, exact text, duplicates,
 * damaged files and clearing.
 */
using System.Text;
using Crossmere.Game.Results;
using S = Crossmere.Game.Results.ScoreStatements;

namespace Crossmere.Game.Tests.Results;

/// <summary>Results that could not be stored outlive the program that played them.</summary>
public sealed class PendingResultsTests : IDisposable
{
    /// <summary>
    /// The waiting file's name with a suffix taken from the folder's fixed clock,
    /// DatabaseFolder.MovedAt.
    /// </summary>
    private const string MovedName = "pending-results.json.damaged-20240102-030405";
    private readonly DatabaseFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PendingPath => Path.Combine(_folder.Path, PendingResults.FileName);

    [Fact]
    public void Matches_waiting_when_the_program_ends_are_stored_at_the_next_start_in_order_and_exactly()
    {
        var db = _folder.Open();
        // Stored at once as match 0, so the two that wait must become 1 and 2 in the order they
        // were played.
        db.StoreMatch(Matches.Of(5, 3));
        // Quotes, an emoji, a combining accent, a line break, Cyrillic and a negative score: each
        // must come back unchanged from the file and the database.
        ScoreRow[] typed = [new("Zoë \"the\" 😀 e\u0301\n", 9, "user_x", "/p/ä.png"), new("Бо", -2, "user_o", "")];
        using (_folder.HoldWriteLock())
        {
            Assert.Null(db.StoreMatch(typed));
            Assert.Null(db.StoreMatch(Matches.Of(7, 4, 1)));
            // Closed while the lock is still held, so the last attempt to store fails too and the
            // file stays behind.
            db.Dispose();
        }

        Assert.True(File.Exists(PendingPath));
        // Read back under a culture with its own calendar and number signs, which must not affect
        // how the file is parsed.
        using (new CultureScope("fa-IR"))
            db = _folder.Open();
        // Creating the handle already loads the waiting matches; they go into the database when it
        // is opened in the next step.
        Assert.Equal(2, db.PendingMatchCount);
        Assert.True(db.Open());

        Assert.Equal(0, db.PendingMatchCount);
        Assert.False(File.Exists(PendingPath));
        Assert.Equal(["2", "1", "0"], db.Query(S.SelectMatchIds)!.Select(r => r.Text(0)));
        var stored = db.Query(S.SelectMatch(1))!;
        Assert.Equal(typed.Select(r => r.Name), stored.Select(r => r.Text(2)));
        Assert.Equal(["9", "-2"], stored.Select(r => r.Text(3)));
        Assert.Equal("/p/ä.png", stored[0].Text(5));
        Assert.Equal(3, db.Query(S.SelectMatch(2))!.Count);
        Assert.Equal(3, db.StoreMatch(Matches.Of(1, 0)));
    }

    [Fact]
    public void Closing_the_program_is_one_more_chance_to_store_what_waits()
    {
        var db = _folder.Open();
        using (_folder.HoldWriteLock())
            Assert.Null(db.StoreMatch(Matches.Of(5, 3)));

        // The lock is free by now, so closing stores the match and removes the file.
        db.Dispose();

        Assert.False(File.Exists(PendingPath));
        using var connection = _folder.Connect();
        Assert.Equal(2, Matches.Rows(connection, "SELECT * FROM Punteggio WHERE idPartita = 0").Count);
    }

    [Fact]
    public void A_match_committed_before_its_file_was_rewritten_is_not_stored_again()
    {
        var db = _folder.Open();
        db.StoreMatch(Matches.Of(5, 3));
        byte[] waiting;
        using (_folder.HoldWriteLock())
        {
            db.StoreMatch(Matches.Of(7, 4, 1));
            db.StoreMatch(Matches.Of(2, 1));
            // Copied while both matches wait, to be put back after they have been stored.
            waiting = File.ReadAllBytes(PendingPath);
        }

        Assert.True(db.RetryPending());
        db.Dispose();
        // As if the program died between the commits and rewriting the file.
        File.WriteAllBytes(PendingPath, waiting);

        db = _folder.Open();
        Assert.Equal(2, db.PendingMatchCount);
        Assert.True(db.Open());

        // Both entries are recognised as stored and dropped. That can't rest on the scores alone,
        // since the next test requires two equal matches to be kept.
        Assert.Equal(0, db.PendingMatchCount);
        Assert.Equal(["2", "1", "0"], db.Query(S.SelectMatchIds)!.Select(r => r.Text(0)));
        Assert.Equal(3, db.Query(S.SelectMatch(1))!.Count);
        Assert.Equal(2, db.Query(S.SelectMatch(2))!.Count);
        Assert.False(File.Exists(PendingPath));
        // The next id is 3, so the repeated entries used up no ids either.
        Assert.Equal(3, db.StoreMatch(Matches.Of(1, 0)));
    }

    [Fact]
    public void Equal_matches_played_one_after_the_other_are_both_stored()
    {
        var db = _folder.Open();
        using (_folder.HoldWriteLock())
        {
            db.StoreMatch(Matches.Of(5, 3));
            db.StoreMatch(Matches.Of(5, 3));
        }

        Assert.True(db.RetryPending());

        Assert.Equal(["1", "0"], db.Query(S.SelectMatchIds)!.Select(r => r.Text(0)));
    }

    /// <summary>
    /// Each entry breaks a different rule, among them text that is no JSON, an object in place of
    /// the list, a match without rows, a score that is not whole and a match without a stamp.
    /// </summary>
    public static TheoryData<byte[]> DamagedFiles => new()
    {
        Encoding.UTF8.GetBytes("not json at all"),
        Encoding.UTF8.GetBytes("{\"stamp\": \"a\"}"),
        Encoding.UTF8.GetBytes("[{\"stamp\": \"a\", \"rows\": []}]"),
        Encoding.UTF8.GetBytes("[{\"stamp\": \"a\", \"rows\": [{\"name\": \"A\", \"score\": 1.5, \"image\": \"user_o\", \"screenshot\": \"\"}]}]"),
        Encoding.UTF8.GetBytes("[{\"rows\": [{\"name\": \"A\", \"score\": 1, \"image\": \"user_o\", \"screenshot\": \"\"}]}]"),
        new byte[] { (byte)'[', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)']' },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_waiting_file_is_moved_aside_with_one_log_line_and_the_game_goes_on(byte[] content)
    {
        File.WriteAllBytes(PendingPath, content);

        var db = _folder.Open();

        // The file is moved as soon as the handle is created, with its bytes kept, so nothing a
        // player had waiting is destroyed.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_folder.Path, MovedName)));
        Assert.Contains(MovedName, Assert.Single(_folder.Log.Warnings));
        Assert.Equal(0, db.PendingMatchCount);
        Assert.Equal(0, db.StoreMatch(Matches.Of(3, 1)));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_read_only_handle_leaves_a_damaged_waiting_file_as_it_is_with_one_log_line(byte[] content)
    {
        // A writer creates the database first, because the read-only handle needs one to query.
        // The damaged file is written after the writer closes, or the writer would have moved it.
        var writer = _folder.Open();
        Assert.True(writer.Open());
        writer.Dispose();
        File.WriteAllBytes(PendingPath, content);
        var before = _folder.FileNames();

        var db = _folder.Open(readOnly: true);
        Assert.NotNull(db.Query(S.SelectMatchIds));
        db.Dispose();

        Assert.Equal(content, File.ReadAllBytes(PendingPath));
        Assert.Equal(before, _folder.FileNames());
        Assert.Contains(PendingResults.FileName, Assert.Single(_folder.Log.Warnings));
    }

    [Fact]
    public void A_folder_in_the_waiting_file_s_place_is_moved_aside_too()
    {
        // The inner folder makes the directory non-empty, so the move has to carry its contents
        // along.
        Directory.CreateDirectory(Path.Combine(PendingPath, "inside"));

        var db = _folder.Open();

        Assert.True(Directory.Exists(Path.Combine(_folder.Path, MovedName, "inside")));
        Assert.Single(_folder.Log.Warnings);
        // With the name free again, a match that can't be stored gets its waiting file as usual.
        using (_folder.HoldWriteLock())
            Assert.Null(db.StoreMatch(Matches.Of(3, 1)));
        Assert.True(File.Exists(PendingPath));
    }

    [Fact]
    public void Clearing_the_scores_removes_the_waiting_file()
    {
        var db = _folder.Open();
        using (_folder.HoldWriteLock())
            db.StoreMatch(Matches.Of(5, 3));
        Assert.True(File.Exists(PendingPath));

        // The waiting match is stored on this use, then cleared with the rest.
        Assert.True(db.ClearAllScores());

        Assert.False(File.Exists(PendingPath));
        Assert.Empty(db.Query(S.SelectMatchIds)!);
        // Numbering starts again at 0 after clearing, and the match that had been waiting does not
        // return.
        Assert.Equal(0, db.StoreMatch(Matches.Of(1, 0)));
    }
}
