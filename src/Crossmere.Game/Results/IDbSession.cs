namespace Crossmere.Game.Results;

/// <summary>
/// The database inside one transaction. A statement that fails throws, which rolls the whole
/// transaction back.
/// </summary>
public interface IDbSession
{
    IReadOnlyList<DbRow> Query(string sql);

    /// <summary>Runs a statement with its "?" markers bound by position; the number of rows changed.</summary>
    int Execute(string sql, params object?[] values);
}
