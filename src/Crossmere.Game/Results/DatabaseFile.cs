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

    // Column order matters: the history reads SELECT * by position.
    private static readonly (string Table, bool Required, (string Name, string Type)[] Columns)[] Expected =
    [
        ("Punteggio", true, [("idPunteggio", "INTEGER"), ("idPartita", "INTEGER"), ("nomeGiocatore", "TEXT"),
            ("punteggio", "INTEGER"), ("immagine", "TEXT"), ("screenshot", "TEXT")]),
        ("Generale", true, [("idGenerale", "INTEGER"), ("crediti", "INTEGER"), ("dataUltimoAccesso", "TEXT")]),
        ("StoredMatch", false, [("stamp", "TEXT")]),
    ];

    private static readonly string[] Companions = ["-journal", "-wal", "-shm"];

    public enum Health { Good, TablesMissing, Bad }

    /// <summary>
    /// Runs quick_check and compares the tables with what the game reads. A missing table is not
    /// damage (it is simply created); a table of another shape is. SQLite errors are thrown.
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

        var missing = false;
        foreach (var (table, required, columns) in Expected)
        {
            var info = SqlRunner.Query(db, "PRAGMA table_info(" + table + ")", []);
            if (info.Count == 0)
            {
                missing |= required;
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

        reason = missing ? "tables missing" : "ok";
        return missing ? Health.TablesMissing : Health.Good;
    }

    public static void CreateTables(sqlite3 db)
    {
        SqlRunner.Execute(db, "BEGIN IMMEDIATE", []);
        try
        {
            SqlRunner.Execute(db, CreatePunteggio, []);
            SqlRunner.Execute(db, CreateGenerale, []);
            SqlRunner.Execute(db, "COMMIT", []);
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
