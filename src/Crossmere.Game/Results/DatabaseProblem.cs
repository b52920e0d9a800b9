using Crossmere.Game.Languages;
using Microsoft.Data.Sqlite;

namespace Crossmere.Game.Results;

/// <summary>What went wrong with the score database, as far as the player needs to know.</summary>
public enum DatabaseFaultKind
{
    /// <summary>Not a database or damaged: the file was moved aside and replaced.</summary>
    Damaged,
    /// <summary>Another program holds the file locked.</summary>
    Busy,
    /// <summary>The file or its folder cannot be written.</summary>
    ReadOnly,
    /// <summary>No room left on the disk.</summary>
    DiskFull,
    /// <summary>The system failed to read or write the file, or could not open it.</summary>
    InputOutput,
}

/// <summary>A message for the player (the catalogue key of its text), shown once by whichever screen is up.</summary>
public sealed record DatabaseProblem(DatabaseFaultKind Kind, string MessageKey)
{
    public string Message(Language language) => Texts.In(language, MessageKey);
}

internal static class DatabaseFaults
{
    // Primary result codes of SQLite.
    private const int Busy = 5, Locked = 6, ReadOnly = 8, IoErr = 10, Corrupt = 11, Full = 13, CantOpen = 14, NotADb = 26;

    public static int PrimaryCode(SqliteException e) => e.SqliteErrorCode & 0xFF;

    public static bool IsDamage(SqliteException e) => PrimaryCode(e) is Corrupt or NotADb;

    /// <summary>The kind of a fault that leaves the file where it is.</summary>
    public static DatabaseFaultKind Classify(SqliteException e) => PrimaryCode(e) switch
    {
        Corrupt or NotADb => DatabaseFaultKind.Damaged,
        Busy or Locked => DatabaseFaultKind.Busy,
        ReadOnly => DatabaseFaultKind.ReadOnly,
        Full => DatabaseFaultKind.DiskFull,
        IoErr or CantOpen => DatabaseFaultKind.InputOutput,
        _ => DatabaseFaultKind.InputOutput,
    };

    /// <summary>The catalogue key of what the player is told of a fault of <paramref name="kind"/>.</summary>
    public static string MessageFor(DatabaseFaultKind kind) => kind switch
    {
        DatabaseFaultKind.Busy => "results.notSaved.busy",
        DatabaseFaultKind.ReadOnly => "results.notSaved.readOnly",
        DatabaseFaultKind.DiskFull => "results.notSaved.diskFull",
        DatabaseFaultKind.Damaged => "results.replaced",
        _ => "results.notSaved.unreadable",
    };

    public const string RestoredMessage = "results.restored";
}
