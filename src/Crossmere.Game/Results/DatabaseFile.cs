using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Crossmere.Engine.Storage;

namespace Crossmere.Game.Results;

/// <summary>The score database's file: its tables, its health check, its backup and moving it aside.</summary>
internal static class DatabaseFile
{
    public const string FileName = "crossmere.db";
    public const string BackupSuffix = ".bak";

    // The first column of Punteggio is AUTOINCREMENT so that SQLITE_SEQUENCE keeps its counter,
    // which clearing the scores resets.
    private const string CreatePunteggio =
        "CREATE TABLE IF NOT EXISTS Punteggio (idPunteggio INTEGER PRIMARY KEY AUTOINCREMENT, idPartita INTEGER, " +
        "nomeGiocatore TEXT, punteggio INTEGER, immagine TEXT, screenshot TEXT)";

    private const string CreateGenerale =
        "CREATE TABLE IF NOT EXISTS Generale (idGenerale INTEGER PRIMARY KEY, crediti INTEGER, dataUltimoAccesso TEXT)";

    // One row per stored match, written in the match's own transaction, so a match kept in the
    // waiting file is never stored twice. Clearing the scores keeps these rows on purpose. Made by
    // the first store, so an older file opened read-only still reads.
    public const string CreateStoredMatch = "CREATE TABLE IF NOT EXISTS StoredMatch (stamp TEXT PRIMARY KEY)";

    /// <summary>
    /// The schema this build writes, kept in PRAGMA user_version: 1 adds the tables that keep each
    /// match's story (map, clock, end time, seats, blacked-out cells, placements and undos).
    /// </summary>
    public const int SchemaVersion = 1;

    // The story of a match, under the match id its Punteggio rows carry. Matches stored before
    // these tables existed simply have no rows here.
    private const string CreateMatchInfo =
        "CREATE TABLE IF NOT EXISTS MatchInfo (idPartita INTEGER PRIMARY KEY, map INTEGER NOT NULL, " +
        "timeAttack INTEGER NOT NULL, endedAt TEXT NOT NULL)";

    private const string CreateMatchSeat =
        "CREATE TABLE IF NOT EXISTS MatchSeat (idPartita INTEGER NOT NULL, seat INTEGER NOT NULL, kind TEXT NOT NULL, " +
        "name TEXT NOT NULL, symbol TEXT NOT NULL, undos INTEGER NOT NULL, hints INTEGER NOT NULL, PRIMARY KEY (idPartita, seat))";

    private const string CreateMatchBlackout =
        "CREATE TABLE IF NOT EXISTS MatchBlackout (idPartita INTEGER NOT NULL, x INTEGER NOT NULL, y INTEGER NOT NULL, " +
        "PRIMARY KEY (idPartita, x, y))";

    private const string CreateMatchPlacement =
        "CREATE TABLE IF NOT EXISTS MatchPlacement (idPartita INTEGER NOT NULL, step INTEGER NOT NULL, seat INTEGER NOT NULL, " +
        "x INTEGER NOT NULL, y INTEGER NOT NULL, PRIMARY KEY (idPartita, step))";

    // One row per placement an undo took back; "step" keeps the undo's own order (latest first).
    private const string CreateMatchUndo =
        "CREATE TABLE IF NOT EXISTS MatchUndo (idPartita INTEGER NOT NULL, undo INTEGER NOT NULL, step INTEGER NOT NULL, " +
        "seat INTEGER NOT NULL, x INTEGER NOT NULL, y INTEGER NOT NULL, PRIMARY KEY (idPartita, undo, step))";

    // Column order matters: the history reads SELECT * by position. Since: the schema version from
    // which the table must exist (null: made when first needed).
    private static readonly (string Table, int? Since, (string Name, string Type)[] Columns)[] Expected =
    [
        ("Punteggio", 0, [("idPunteggio", "INTEGER"), ("idPartita", "INTEGER"), ("nomeGiocatore", "TEXT"),
            ("punteggio", "INTEGER"), ("immagine", "TEXT"), ("screenshot", "TEXT")]),
        ("Generale", 0, [("idGenerale", "INTEGER"), ("crediti", "INTEGER"), ("dataUltimoAccesso", "TEXT")]),
        ("StoredMatch", null, [("stamp", "TEXT")]),
        ("MatchInfo", 1, [("idPartita", "INTEGER"), ("map", "INTEGER"), ("timeAttack", "INTEGER"), ("endedAt", "TEXT")]),
        ("MatchSeat", 1, [("idPartita", "INTEGER"), ("seat", "INTEGER"), ("kind", "TEXT"), ("name", "TEXT"),
            ("symbol", "TEXT"), ("undos", "INTEGER"), ("hints", "INTEGER")]),
        ("MatchBlackout", 1, [("idPartita", "INTEGER"), ("x", "INTEGER"), ("y", "INTEGER")]),
        ("MatchPlacement", 1, [("idPartita", "INTEGER"), ("step", "INTEGER"), ("seat", "INTEGER"), ("x", "INTEGER"), ("y", "INTEGER")]),
        ("MatchUndo", 1, [("idPartita", "INTEGER"), ("undo", "INTEGER"), ("step", "INTEGER"), ("seat", "INTEGER"),
            ("x", "INTEGER"), ("y", "INTEGER")]),
    ];

    private static readonly string[] Companions = ["-journal", "-wal", "-shm"];

    /// <summary>Outdated: every table of the file's own schema version is there, but this build's newer tables are not yet.</summary>
    public enum Health { Good, Outdated, TablesMissing, Bad }

    /// <summary>
    /// Runs quick_check and compares the tables with what the game reads. A missing table is not
    /// damage (it is simply created); a table of another shape is, new tables as much as old
    /// ones. SQLite errors are thrown.
    /// </summary>
    public static Health Check(sqlite3 db, out string reason)
    {
        var result = SqlRunner.Query(db, "PRAGMA quick_check", []);
        var verdict = string.Join("; ", result.Select(r => r.Text(0)));
        if (verdict != "ok")
        {
            reason = "quick_check: " + Shorten(verdict);
            return Health.Bad;
        }

        var version = Version(db);
        var missing = false;
        foreach (var (table, since, columns) in Expected)
        {
            var info = SqlRunner.Query(db, "PRAGMA table_info(" + table + ")", []);
            if (info.Count == 0)
            {
                missing |= since <= version;
                continue;
            }

            var found = info.Select(r => (Name: r.Text(1) ?? "", Type: (r.Text(2) ?? "").ToUpperInvariant())).ToArray();
            if (!found.SequenceEqual(columns))
            {
                reason = $"table {table} has columns ({string.Join(", ", found.Select(c => c.Name + " " + c.Type))})";
                return Health.Bad;
            }
        }

        var sql = SqlRunner.Query(db, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'Punteggio'", []);
        if (sql.Count == 1 && sql[0].Text(0) is { } declaration
            && !declaration.Contains("AUTOINCREMENT", StringComparison.OrdinalIgnoreCase))
        {
            reason = "table Punteggio has no AUTOINCREMENT key";
            return Health.Bad;
        }

        if (missing)
        {
            reason = "tables missing";
            return Health.TablesMissing;
        }

        reason = version < SchemaVersion ? $"schema version {version}" : "ok";
        return version < SchemaVersion ? Health.Outdated : Health.Good;
    }

    private static readonly string[] StoryTables = ["MatchInfo", "MatchSeat", "MatchBlackout", "MatchPlacement", "MatchUndo"];

    /// <summary>The file holds every table the stories are kept in.</summary>
    public static bool HasStoryTables(sqlite3 db) => CountTables(db, StoryTables) == StoryTables.Length;

    /// <summary>The file holds the scores and the credits, whatever else it lacks.</summary>
    public static bool HasScoreTables(sqlite3 db) => CountTables(db, ["Punteggio", "Generale"]) == 2;

    private static int CountTables(sqlite3 db, string[] names) =>
        SqlRunner.Query(db, "SELECT name FROM sqlite_master WHERE type = 'table'", []).Count(r => names.Contains(r.Text(0)));

    /// <summary>The schema version the file says it has (0 for a file older than the version).</summary>
    public static long Version(sqlite3 db) =>
        SqlRunner.Query(db, "PRAGMA user_version", []) is [var row, ..] && row[0] is long version ? version : 0;

    /// <summary>
    /// Creates every missing table and raises the schema version to this build's, all in one
    /// transaction: a file is either upgraded whole or left as it was. Returns the version it had.
    /// </summary>
    public static long CreateTables(sqlite3 db)
    {
        SqlRunner.Execute(db, "BEGIN IMMEDIATE", []);
        try
        {
            // Read under the write lock: another run may have upgraded the file a moment ago.
            var before = Version(db);
            foreach (var create in new[] { CreatePunteggio, CreateGenerale, CreateMatchInfo, CreateMatchSeat, CreateMatchBlackout,
                         CreateMatchPlacement, CreateMatchUndo })
                SqlRunner.Execute(db, create, []);
            // A file a newer build wrote keeps its number; PRAGMA takes no parameter, and this one is the game's own constant.
            if (before < SchemaVersion)
                SqlRunner.Execute(db, "PRAGMA user_version = " + ScoreStatements.Number(SchemaVersion), []);
            SqlRunner.Execute(db, "COMMIT", []);
            return before;
        }
        catch
        {
            TryRollback(db);
            throw;
        }
    }

    public static void TryRollback(sqlite3 db)
    {
        if (raw.sqlite3_get_autocommit(db) != 0)
            return;
        try
        {
            SqlRunner.Execute(db, "ROLLBACK", []);
        }
        catch (SqliteException)
        {
            // Nothing more can be done; SQLite rolls back a hot journal on the next open.
        }
    }

    /// <summary>
    /// Renames the file and its journals with the time, keeping them for a look later; returns
    /// the new name of the database file. The journals keep their pairing with the file.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        var folder = Path.GetDirectoryName(path) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, $"{stem}-damaged-{stamp}{extension}");
        for (var n = 2; Path.Exists(target) || Companions.Any(c => Path.Exists(target + c)); n++)
            target = Path.Combine(folder, $"{stem}-damaged-{stamp}-{n}{extension}");

        if (Directory.Exists(path))
            Directory.Move(path, target);
        else if (File.Exists(path))
            File.Move(path, target);
        foreach (var companion in Companions)
        {
            if (File.Exists(path + companion))
                File.Move(path + companion, target + companion);
        }

        return target;
    }

    /// <summary>
    /// Copies the open database into the backup file through SQLite's online backup, by way of a
    /// temporary file, so a backup cut short never replaces the last good one.
    /// </summary>
    public static void Backup(SqliteConnection source, string backupPath)
    {
        var temporary = backupPath + ".tmp";
        DeleteWithCompanions(temporary);
        using (var target = new SqliteConnection(ConnectionString(temporary, readOnly: false)))
        {
            target.Open();
            source.BackupDatabase(target);
        }

        File.Move(temporary, backupPath, overwrite: true);
    }

    /// <summary>Puts a copy of the backup in place of the database file (which is already gone).</summary>
    public static void RestoreBackup(string backupPath, string path)
    {
        var temporary = path + ".restore";
        DeleteWithCompanions(temporary);
        File.Copy(backupPath, temporary);
        using (var stream = new FileStream(temporary, FileMode.Open, FileAccess.ReadWrite))
            stream.Flush(flushToDisk: true);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// Removes what a backup or a restore that was killed left in <paramref name="folder"/> (their
    /// temporaries have fixed names, so an old one is the only sign that it is not in progress).
    /// Returns how many files went.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        var removed = 0;
        var database = Path.Combine(folder, FileName);
        foreach (var temporary in new[] { database + BackupSuffix + ".tmp", database + ".restore" })
        {
            foreach (var file in Companions.Select(c => temporary + c).Prepend(temporary))
            {
                try
                {
                    if (!File.Exists(file) || DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < AtomicFile.StaleAfter)
                        continue;
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }

        return removed;
    }

    public static void DeleteWithCompanions(string path)
    {
        File.Delete(path);
        foreach (var companion in Companions)
            File.Delete(path + companion);
    }

    public static string ConnectionString(string path, bool readOnly) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        // One long-lived connection that really closes, so a bad file can be moved aside.
        Pooling = false,
        // Only used by the library's own commands (the backup); never the default 30 s.
        DefaultTimeout = 1,
    }.ToString();

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";
}
