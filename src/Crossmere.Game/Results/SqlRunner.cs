using Microsoft.Data.Sqlite;
using SQLitePCL;
using static SQLitePCL.raw;

namespace Crossmere.Game.Results;

/// <summary>
/// Runs one statement straight on the connection's native handle. Going around SqliteCommand
/// buys two things the game relies on: bare "?" markers bound by position (SqliteCommand binds
/// by name only), and SQLite's own busy timeout as the only wait (SqliteCommand retries a busy
/// file for whole seconds, 30 by default).
/// </summary>
internal static class SqlRunner
{
    public static List<DbRow> Query(sqlite3 db, string sql, IReadOnlyList<object?> values)
    {
        var rows = new List<DbRow>();
        Run(db, sql, values, rows);
        return rows;
    }

    /// <summary>Runs a statement that returns no rows; the number of rows it changed.</summary>
    public static int Execute(sqlite3 db, string sql, IReadOnlyList<object?> values)
    {
        Run(db, sql, values, null);
        return sqlite3_changes(db);
    }

    private static void Run(sqlite3 db, string sql, IReadOnlyList<object?> values, List<DbRow>? rows)
    {
        ArgumentNullException.ThrowIfNull(sql);
        var rc = sqlite3_prepare_v2(db, sql, out sqlite3_stmt stmt, out string tail);
        ThrowOnError(db, rc);
        using (stmt)
        {
            if (stmt.IsInvalid)
                throw new ArgumentException("The statement text holds no statement.", nameof(sql));
            RejectSecondStatement(db, tail);
            Bind(stmt, values);

            while ((rc = sqlite3_step(stmt)) == SQLITE_ROW)
            {
                if (rows is null)
                    continue;
                var count = sqlite3_column_count(stmt);
                var row = new object?[count];
                for (var i = 0; i < count; i++)
                    row[i] = ReadColumn(stmt, i);
                rows.Add(new DbRow(row));
            }

            if (rc != SQLITE_DONE)
                ThrowOnError(db, rc);
        }
    }

    // One statement per call: text joined into a statement can never smuggle in a second one.
    private static void RejectSecondStatement(sqlite3 db, string? tail)
    {
        if (string.IsNullOrWhiteSpace(tail))
            return;
        var rc = sqlite3_prepare_v2(db, tail, out sqlite3_stmt next, out _);
        using (next)
        {
            ThrowOnError(db, rc);
            if (!next.IsInvalid)
                throw new ArgumentException("Only one statement may be run at a time.", nameof(tail));
        }
    }

    private static void Bind(sqlite3_stmt stmt, IReadOnlyList<object?> values)
    {
        var expected = sqlite3_bind_parameter_count(stmt);
        if (expected != values.Count)
            throw new ArgumentException($"The statement has {expected} \"?\" markers but {values.Count} values were given.");

        for (var index = 1; index <= expected; index++)
        {
            // A bare "?" has no name; numbered or named markers would break binding by position.
            if (sqlite3_bind_parameter_name(stmt, index).utf8_to_string() is { } name)
                throw new ArgumentException($"Only bare \"?\" markers are bound by position, not \"{name}\".");

            var value = values[index - 1];
            var rc = value switch
            {
                null or DBNull => sqlite3_bind_null(stmt, index),
                string s => sqlite3_bind_text(stmt, index, s),
                int i => sqlite3_bind_int64(stmt, index, i),
                long l => sqlite3_bind_int64(stmt, index, l),
                short s => sqlite3_bind_int64(stmt, index, s),
                byte b => sqlite3_bind_int64(stmt, index, b),
                bool b => sqlite3_bind_int64(stmt, index, b ? 1 : 0),
                double d => sqlite3_bind_double(stmt, index, d),
                float f => sqlite3_bind_double(stmt, index, f),
                byte[] bytes => sqlite3_bind_blob(stmt, index, bytes),
                _ => throw new ArgumentException($"A value of type {value.GetType().Name} cannot be stored."),
            };
            if (rc != SQLITE_OK)
                throw new SqliteException($"Binding value {index} failed.", rc, rc);
        }
    }

    private static object? ReadColumn(sqlite3_stmt stmt, int i) => sqlite3_column_type(stmt, i) switch
    {
        SQLITE_INTEGER => sqlite3_column_int64(stmt, i),
        SQLITE_FLOAT => sqlite3_column_double(stmt, i),
        SQLITE_TEXT => sqlite3_column_text(stmt, i).utf8_to_string(),
        SQLITE_BLOB => sqlite3_column_blob(stmt, i).ToArray(),
        _ => null,
    };

    private static void ThrowOnError(sqlite3 db, int rc)
    {
        if (rc is SQLITE_OK or SQLITE_ROW or SQLITE_DONE)
            return;
        var extended = sqlite3_extended_errcode(db);
        var message = sqlite3_errmsg(db).utf8_to_string() ?? "unknown error";
        throw new SqliteException($"SQLite Error {rc & 0xFF}: '{message}'.", rc & 0xFF, extended);
    }
}
