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

/// <summary>A message for the player, shown once by whichever screen is up.</summary>
public sealed record DatabaseProblem(DatabaseFaultKind Kind, string Message);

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

    public static string MessageFor(DatabaseFaultKind kind) => kind switch
    {
        DatabaseFaultKind.Busy =>
            "Results can't be saved right now: another program is using the score file. They are kept and will be saved as soon as it is free.",
        DatabaseFaultKind.ReadOnly =>
            "Results can't be saved: the score file is read-only. They are kept while the game stays open.",
        DatabaseFaultKind.DiskFull =>
            "Results can't be saved: the disk is full. They are kept and will be saved once there is room.",
        DatabaseFaultKind.Damaged =>
            "The score file was damaged and has been replaced. The damaged file was kept beside it.",
        _ =>
            "Results can't be saved: the score file could not be read or written. They are kept and will be saved as soon as possible.",
    };

    public const string RestoredMessage =
        "The score file was damaged and has been restored from the last backup. The damaged file was kept beside it.";
}
