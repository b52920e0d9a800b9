/*
 * Gives the database tests a temporary folder of their own, a log they can read back, and helpers
 * that make scores and read raw rows. Handles from Open share one database path, one log and one
 * fixed clock, while Connect and HoldWriteLock reach the same file from outside the game's code.
 * Dispose closes the handles before it deletes the folder.
 */
using System.Globalization;
using Crossmere.Engine.Services;
using Crossmere.Game.Results;
using Microsoft.Data.Sqlite;

namespace Crossmere.Game.Tests.Results;

/// <summary>A folder of its own for each test, with the database handle made in it and closed with it.</summary>
internal sealed class DatabaseFolder : IDisposable
{
    private readonly List<DBManager> _handles = [];

    public DatabaseFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crossmere-db-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string DatabasePath => System.IO.Path.Combine(Path, "crossmere.db");

    public RecordingLog Log { get; } = new();

    public static DateTime MovedAt { get; } = new(2024, 1, 2, 3, 4, 5);

    /// <summary>
    /// A second call after disposing the first handle acts as a new start of the program on the
    /// same file. Handles stay listed, so one that a test disposed itself is disposed again at the
    /// end.
    /// </summary>
    public DBManager Open(bool readOnly = false)
    {
        var db = DBManager.ForFile(DatabasePath, Log, new DBManagerOptions { ReadOnly = readOnly, Clock = () => MovedAt });
        _handles.Add(db);
        return db;
    }

    /// <summary>A plain connection of the test's own, beside the game's.</summary>
    public SqliteConnection Connect()
    {
        // Without pooling, disposing the connection really closes the file, which releases its
        // lock and lets the folder be deleted.
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        return connection;
    }

    /// <summary>Another program holding the write lock until the connection is disposed: nothing can be stored meanwhile.</summary>
    public SqliteConnection HoldWriteLock()
    {
        var connection = Connect();
        using var command = connection.CreateCommand();
        // IMMEDIATE takes the write lock now instead of at the first write. Nothing commits the
        // transaction, so disposing the connection rolls it back.
        command.CommandText = "BEGIN IMMEDIATE";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Sorted because GetFiles promises no order, and tests compare two listings.
    /// </summary>
    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        foreach (var db in _handles)
            db.Dispose();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed class RecordingLog : ILog
{
    public List<string> Lines { get; } = [];

    public IEnumerable<string> Warnings => Lines.Where(l => l.StartsWith("warn", StringComparison.Ordinal) || l.StartsWith("error", StringComparison.Ordinal));

    public void Info(string message) => Lines.Add("info: " + message);

    public void Warn(string message) => Lines.Add("warn: " + message);

    public void Error(string message) => Lines.Add("error: " + message);
}

internal static class Matches
{
    /// <summary>
    /// One image per rank, so Of takes at most three scores: Of(7, 4, 1) gives A 7 user_o, B 4
    /// user_x, C 1 user_triangolo.
    /// </summary>
    private static readonly string[] Images = ["user_o", "user_x", "user_triangolo"];

    /// <summary>A match with the given scores in rank order, players named A, B, C.</summary>
    public static ScoreRow[] Of(params int[] scores) =>
        scores.Select((s, i) => new ScoreRow(((char)('A' + i)).ToString(), s, Images[i], "/pictures/shot.png")).ToArray();

    public static List<object?[]> Rows(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }

        return rows;
    }
}
