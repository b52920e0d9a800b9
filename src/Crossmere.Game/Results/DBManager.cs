using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;
using Crossmere.Game.Languages;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Crossmere.Game.Results;

/// <summary>How a database handle opens its file; the defaults are the game's.</summary>
public sealed record DBManagerOptions
{
    /// <summary>Open without writing (no tables created, no backup, nothing moved aside).</summary>
    public bool ReadOnly { get; init; }

    /// <summary>How long a statement waits for a file another program holds locked.</summary>
    public TimeSpan BusyTimeout { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>The local time used to name a damaged file that is moved aside.</summary>
    public Func<DateTime> Clock { get; init; } = () => DateTime.Now;
}

/// <summary>
/// The score database handle. One connection for the life of the program, opened on first use;
/// every handle for a file is the same instance. Nothing here throws on a database fault: a
/// damaged file is moved aside and replaced, any other fault is logged, told to the player once
/// (<see cref="ProblemRaised"/>, <see cref="TakeProblem"/>), and a match that could not be stored
/// is kept and stored again at the next chance.
/// </summary>
public sealed class DBManager : IDisposable
{
    private static readonly Dictionary<string, DBManager> Shared = new(StringComparer.Ordinal);
    private static readonly Lock SharedGate = new();

    private readonly ILog _log;
    private readonly DBManagerOptions _options;
    private readonly PendingResults _pending;
    private SqliteConnection? _connection;
    private DatabaseFaultKind? _told;
    private DatabaseProblem? _unshown;
    private bool _disposed;
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Rules.MatchStory, PendingResults.Entry> _storiesTaken = [];

    private DBManager(string path, ILog log, DBManagerOptions options)
    {
        FilePath = path;
        _log = log;
        _options = options;
        // Read at once, before any new match could rewrite the file without the earlier ones.
        _pending = new PendingResults(Path.Combine(Path.GetDirectoryName(path)!, PendingResults.FileName), log,
            writable: !options.ReadOnly, options.Clock());
    }

    /// <summary>The handle of <c>crossmere.db</c> in the game's data folder.</summary>
    public static DBManager ForDataFolder(DataFolders folders, ILog log, DBManagerOptions? options = null) =>
        ForFile(Path.Combine(folders.DataDirectory, DatabaseFile.FileName), log, options);

    /// <summary>The handle of a database file; the first caller's options hold for every later one.</summary>
    public static DBManager ForFile(string path, ILog log, DBManagerOptions? options = null)
    {
        var full = Path.GetFullPath(path);
        lock (SharedGate)
        {
            if (!Shared.TryGetValue(full, out var handle))
                Shared[full] = handle = new DBManager(full, log, options ?? new DBManagerOptions());
            return handle;
        }
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + DatabaseFile.BackupSuffix;

    public bool IsOpen => _connection is not null;

    /// <summary>The open file has the tables that keep each match's moves (false for an older file opened read-only).</summary>
    public bool KeepsStories { get; private set; }

    /// <summary>Finished matches kept (in memory and in their file beside the database) until they can be stored.</summary>
    public int PendingMatchCount => _pending.Count;

    /// <summary>The name, in the database's folder, of the file that keeps the waiting matches across runs.</summary>
    public const string PendingFileName = PendingResults.FileName;

    /// <summary>The files the score database keeps in the data folder: itself, its journals, its backup and the pending results.</summary>
    public static IEnumerable<string> OwnFiles(string dataDirectory)
    {
        var database = Path.Combine(dataDirectory, DatabaseFile.FileName);
        return [database, database + "-journal", database + "-wal", database + "-shm", database + DatabaseFile.BackupSuffix,
            Path.Combine(dataDirectory, PendingFileName)];
    }

    /// <summary>Removes the temporaries of a backup or restore that a killed run left in the data folder.</summary>
    public static int RemoveStaleTemporaries(string dataDirectory) => DatabaseFile.RemoveStaleTemporaries(dataDirectory);

    /// <summary>What the player and the log hear when the data folder takes no files at all.</summary>
    public const string ReadOnlyFolderKey = "results.notSaved.folderReadOnly";

    /// <summary>The read-only folder's message as the log writes it, in English.</summary>
    public static string ReadOnlyFolderMessage => Texts.In(Language.English, ReadOnlyFolderKey);

    /// <summary>
    /// The database's folder takes no new files (a read-only mount): no result can be stored, nor
    /// kept in the pending file, though the stored history can still be read.
    /// </summary>
    public bool FolderReadOnly { get; private set; }

    private bool _folderChecked;

    /// <summary>The file that keeps the waiting matches across runs.</summary>
    public string PendingFilePath => _pending.FilePath;

    /// <summary>Raised once per problem the player should hear about.</summary>
    public event Action<DatabaseProblem>? ProblemRaised;

    /// <summary>The latest problem no screen has shown yet, or null; taking it marks it shown.</summary>
    public DatabaseProblem? TakeProblem()
    {
        var problem = _unshown;
        _unshown = null;
        return problem;
    }

    /// <summary>
    /// Makes the database ready: opens it, checks it (moving a bad file aside), creates missing
    /// tables, refreshes the backup and stores any kept matches. Called at start and before every
    /// use; false while the file cannot be used.
    /// </summary>
    public bool Open()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection is not null)
            return true;
        CheckFolderOnce();
        if (!OpenAndCheck())
            return false;
        StorePending();
        return _connection is not null;
    }

    /// <summary>
    /// Runs one statement and returns its rows by position (an empty list for a statement that
    /// returns none); null when it could not run.
    /// </summary>
    public IReadOnlyList<DbRow>? Query(string sql, params object?[] values)
    {
        List<DbRow>? rows = null;
        return Attempt("query", db => rows = SqlRunner.Query(db, sql, values), writes: false) ? rows : null;
    }

    /// <summary>Runs one statement with its "?" markers bound by position; false when it could not run.</summary>
    public bool Execute(string sql, params object?[] values) =>
        Attempt("statement", db => SqlRunner.Execute(db, sql, values), writes: true);

    /// <summary>
    /// Runs the work as one transaction: all its statements are stored or none. A failing
    /// statement inside throws and rolls everything back; the result says whether it was stored.
    /// </summary>
    public bool RunInTransaction(Action<IDbSession> work) =>
        Attempt("transaction", db => InTransaction(db, work), writes: true);

    /// <summary>
    /// Stores one finished match, its rows in rank order, under the next match id, all rows or
    /// none. Returns that id, or null when the match was kept to be stored later.
    /// </summary>
    public int? StoreMatch(IReadOnlyList<ScoreRow> rows, Rules.MatchStory? story = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (rows.Count == 0)
            throw new ArgumentException("A match has at least one row.", nameof(rows));
        // The results screen stores on every entry, and a replay opened over it comes back to it
        // with the same result: a match is stored once.
        if (story != null && _storiesTaken.TryGetValue(story, out var earlier))
            return earlier.StoredId;
        var key = story;
        if (story != null && !StoredStories.IsSound(story))
        {
            // The result is what must not be lost; a story the board cannot hold is left out.
            _log.Warn("A finished match's moves do not fit its board; the result is stored without them.");
            story = null;
        }

        var entry = _pending.Add(rows, story);
        if (key != null)
            _storiesTaken.Add(key, entry);
        if (Open())
            StorePending();
        _pending.Save();
        return entry.StoredId;
    }

    /// <summary>Tries again to store the kept matches; true when none is left.</summary>
    public bool RetryPending()
    {
        if (Open())
            StorePending();
        return _pending.Count == 0;
    }

    /// <summary>Clears every stored match and restarts the numbering, both or neither.</summary>
    public bool ClearAllScores()
    {
        var cleared = RunInTransaction(session =>
        {
            session.Execute(ScoreStatements.DeleteAllScores);
            session.Execute(ScoreStatements.ResetScoreSequence);
            if (KeepsStories)
                foreach (var statement in ScoreStatements.DeleteAllStories)
                    session.Execute(statement);
        });
        // Matches still waiting were played before the player asked for a clean slate.
        if (cleared)
        {
            _pending.Clear();
            _pending.Save();
        }

        return cleared;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // The last chance of this run; what is still left waits in its file for the next start.
        if (_pending.Count > 0 && !_options.ReadOnly && Open())
            StorePending();
        _disposed = true;
        if (_pending.Count > 0)
            _log.Warn($"Score database closed with {_pending.Count} match result(s) that could not be stored.");
        Close();
        lock (SharedGate)
        {
            if (Shared.TryGetValue(FilePath, out var handle) && ReferenceEquals(handle, this))
                Shared.Remove(FilePath);
        }
    }

    private bool Attempt(string what, Action<sqlite3> action, bool writes)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (var attempt = 0; ; attempt++)
        {
            if (!Open())
                return false;
            // Any use of the database is a chance for the matches still waiting (a read-only
            // handle never has one); when none waits this costs one comparison.
            if (_pending.Count > 0 && !_options.ReadOnly)
            {
                StorePending();
                if (_connection is null)
                    return false;
            }

            try
            {
                action(Handle);
                if (writes)
                    _told = null;
                return true;
            }
            catch (SqliteException e) when (DatabaseFaults.IsDamage(e) && attempt == 0 && !_options.ReadOnly)
            {
                Recover($"{what} failed: {e.Message}");
            }
            catch (SqliteException e)
            {
                Report(e, what);
                return false;
            }
        }
    }

    private sqlite3 Handle => _connection?.Handle ?? throw new InvalidOperationException("The database is not open.");

    private static void InTransaction(sqlite3 db, Action<IDbSession> work)
    {
        // IMMEDIATE takes the write lock up front, so reading the last match id and inserting
        // under the next one cannot interleave with another writer.
        SqlRunner.Execute(db, "BEGIN IMMEDIATE", []);
        try
        {
            work(new Session(db));
            SqlRunner.Execute(db, "COMMIT", []);
        }
        catch
        {
            DatabaseFile.TryRollback(db);
            throw;
        }
    }

    // The match id, or null when the stamp shows an earlier run already stored this match.
    private static int? StoreInTransaction(sqlite3 db, PendingResults.Entry entry)
    {
        int? matchId = null;
        InTransaction(db, session =>
        {
            session.Execute(DatabaseFile.CreateStoredMatch);
            if (session.Execute(ScoreStatements.InsertMatchStamp, entry.Stamp) == 0)
                return;
            var last = session.Query(ScoreStatements.SelectLastMatchId);
            matchId = last.Count > 0 && last[0].Text(0) is { } text ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) + 1 : 0;
            foreach (var row in entry.Rows)
                session.Execute(ScoreStatements.InsertScore, matchId, row.Name, row.Score, row.Image, row.Screenshot);
            if (entry.Story is { } story)
                StoredStories.Insert(session, matchId.Value, story);
        });
        return matchId;
    }

    // Stores the kept matches oldest first. A match leaves the queue only once it is committed
    // and the file still checks clean, so damage found right after a store does not lose it: the
    // file is replaced and the match stored again. The waiting file is rewritten after the
    // commits; a crash in between leaves stored matches in it, which their stamps skip next time.
    private void StorePending()
    {
        try
        {
            StoreEachPending();
        }
        finally
        {
            _pending.Save();
        }
    }

    private void StoreEachPending()
    {
        var recovered = false;
        while (_connection is not null && _pending.TryPeek(out var entry))
        {
            try
            {
                var matchId = StoreInTransaction(Handle, entry);
                if (DatabaseFile.Check(Handle, out var reason) == DatabaseFile.Health.Bad)
                {
                    if (recovered || _options.ReadOnly)
                        throw new SqliteException($"the file fails its check after storing ({reason})", 11);
                    recovered = true;
                    Recover($"check after storing a match: {reason}");
                    continue;
                }

                _pending.RemoveFirst(matchId);
                _told = null;
                MakeBackup();
            }
            catch (SqliteException e) when (DatabaseFaults.IsDamage(e) && !recovered && !_options.ReadOnly)
            {
                recovered = true;
                Recover($"storing a match failed: {e.Message}");
            }
            catch (SqliteException e)
            {
                Report(e, $"storing a match ({_pending.Count} kept)");
                return;
            }
        }
    }

    private bool OpenAndCheck()
    {
        try
        {
            if (!_options.ReadOnly)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                // A folder where the file belongs can never be opened: it goes aside like a bad file.
                if (Directory.Exists(FilePath))
                {
                    Recover("a folder stands in the database file's place");
                    return _connection is not null;
                }
            }

            var health = Connect(out var reason);
            if (health == DatabaseFile.Health.Bad)
            {
                if (_options.ReadOnly)
                    throw new SqliteException($"the file fails its check ({reason}) and is open read-only", 8);
                Recover(reason);
                return _connection is not null;
            }

            BringUpToDate(health);
            MakeBackup();
            return true;
        }
        catch (SqliteException e) when (DatabaseFaults.IsDamage(e) && !_options.ReadOnly)
        {
            Recover(e.Message);
            return _connection is not null;
        }
        catch (SqliteException e)
        {
            Close();
            Report(e, "opening");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            Report(DatabaseFaultKind.InputOutput, $"opening failed: {e.Message}");
            return false;
        }
    }

    private DatabaseFile.Health Connect(out string reason)
    {
        Close();
        _connection = new SqliteConnection(DatabaseFile.ConnectionString(FilePath, _options.ReadOnly));
        _connection.Open();
        raw.sqlite3_busy_timeout(Handle, (int)_options.BusyTimeout.TotalMilliseconds);
        return DatabaseFile.Check(Handle, out reason);
    }

    // The file is not a database, is damaged or has the wrong tables: keep it aside under a
    // timed name and carry on with the last good backup, else with a fresh file.
    private void Recover(string reason)
    {
        Close();
        string keptAs;
        try
        {
            keptAs = DatabaseFile.MoveAside(FilePath, _options.Clock());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(DatabaseFaultKind.InputOutput,
                $"Score database {FilePath} is damaged ({reason}) and could not be moved aside: {e.Message}");
            return;
        }

        var backupNote = "no backup existed";
        if (File.Exists(BackupPath))
        {
            try
            {
                DatabaseFile.RestoreBackup(BackupPath, FilePath);
                var health = Connect(out var backupReason);
                if (health != DatabaseFile.Health.Bad)
                {
                    Told(DatabaseFaultKind.Damaged, DatabaseFaults.RestoredMessage,
                        $"Score database was damaged ({reason}); kept it as {keptAs} and restored the last backup.");
                    try
                    {
                        BringUpToDate(health);
                    }
                    catch (SqliteException e) when (!DatabaseFaults.IsDamage(e))
                    {
                        // The restored file is sound: it is kept, and gets its tables at the next open.
                        Close();
                        _log.Warn($"Score database: the restored backup could not be brought up to date yet: {e.Message}");
                    }

                    return;
                }

                backupNote = $"the backup failed its check too ({backupReason})";
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                backupNote = $"the backup could not be restored ({e.Message})";
            }

            Close();
            TryDelete(FilePath);
        }

        try
        {
            Connect(out _);
            BringUpToDate(DatabaseFile.Health.TablesMissing);
            Told(DatabaseFaultKind.Damaged, DatabaseFaults.MessageFor(DatabaseFaultKind.Damaged),
                $"Score database was damaged ({reason}); kept it as {keptAs} and started a fresh one ({backupNote}).");
        }
        catch (SqliteException e)
        {
            Close();
            Report(DatabaseFaults.Classify(e),
                $"Score database was damaged ({reason}), kept as {keptAs}; a fresh one could not be made: {e.Message}");
        }
    }

    // Missing tables are made; a file of an older schema gets this build's tables, in one
    // transaction, at its first open here. A read-only handle reads a file without its story
    // tables as it is: its results without their moves.
    private void BringUpToDate(DatabaseFile.Health health)
    {
        var readAsItIs = _options.ReadOnly && (health == DatabaseFile.Health.Outdated || DatabaseFile.HasScoreTables(Handle));
        if (health is DatabaseFile.Health.TablesMissing or DatabaseFile.Health.Outdated && !readAsItIs)
        {
            var before = DatabaseFile.CreateTables(Handle);
            if (health == DatabaseFile.Health.Outdated && before < DatabaseFile.SchemaVersion)
                _log.Info($"Score database {FilePath} upgraded from schema {before} to {DatabaseFile.SchemaVersion}: " +
                    "matches stored from now on keep their moves.");
        }

        KeepsStories = DatabaseFile.Version(Handle) >= DatabaseFile.SchemaVersion && DatabaseFile.HasStoryTables(Handle);
    }

    private void MakeBackup()
    {
        if (_options.ReadOnly || _connection is null)
            return;
        try
        {
            DatabaseFile.Backup(_connection, BackupPath);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Score database backup to {BackupPath} failed: {e.Message}");
        }
    }

    // Told once, at the first open: the faults of every write that follows are then no news.
    private void CheckFolderOnce()
    {
        if (_folderChecked || _options.ReadOnly)
            return;
        _folderChecked = true;
        var folder = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(folder))
            return;
        try
        {
            using (new FileStream(Path.Combine(folder, $".crossmere-probe.{Guid.NewGuid():N}.tmp"), FileMode.CreateNew,
                       FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FolderReadOnly = true;
            Told(DatabaseFaultKind.ReadOnly, ReadOnlyFolderKey, $"{ReadOnlyFolderMessage} ({folder}: {e.Message}).");
        }
    }

    private void Report(SqliteException e, string what) =>
        Report(DatabaseFaults.Classify(e), $"Score database {what} failed: {e.Message}");

    private void Report(DatabaseFaultKind kind, string logLine)
    {
        _log.Warn(logLine);
        // Told once: the same trouble again stays quiet until a write has gone through.
        if (_told == kind)
            return;
        Told(kind, DatabaseFaults.MessageFor(kind), null);
    }

    private void Told(DatabaseFaultKind kind, string messageKey, string? logLine)
    {
        if (logLine is not null)
            _log.Warn(logLine);
        _told = kind;
        var problem = new DatabaseProblem(kind, messageKey);
        _unshown = problem;
        ProblemRaised?.Invoke(problem);
    }

    private void Close()
    {
        if (_connection is null)
            return;
        // A connection whose open failed has no handle to roll back.
        if (_connection.Handle is { } db)
            DatabaseFile.TryRollback(db);
        _connection.Dispose();
        _connection = null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            DatabaseFile.DeleteWithCompanions(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A fresh file is created over it anyway.
        }
    }

    private sealed class Session(sqlite3 db) : IDbSession
    {
        public IReadOnlyList<DbRow> Query(string sql) => SqlRunner.Query(db, sql, []);

        public int Execute(string sql, params object?[] values) => SqlRunner.Execute(db, sql, values);
    }
}
