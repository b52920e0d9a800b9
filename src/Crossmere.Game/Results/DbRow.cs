using System.Collections;
using System.Globalization;

namespace Crossmere.Game.Results;

/// <summary>
/// One row of a query, read by position. Values are <see cref="long"/>, <see cref="double"/>,
/// <see cref="string"/>, byte arrays, or null for an SQL NULL.
/// </summary>
public sealed class DbRow(object?[] values) : IReadOnlyList<object?>
{
    private readonly object?[] _values = values;

    public object? this[int position] => _values[position];

    public int Count => _values.Length;

    /// <summary>The text form of the value at a position (invariant culture), or null when it is absent.</summary>
    public string? Text(int position) => position < _values.Length ? TextOf(_values[position]) : null;

    public static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        byte[] b => System.Text.Encoding.UTF8.GetString(b),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    public IEnumerator<object?> GetEnumerator() => ((IEnumerable<object?>)_values).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _values.GetEnumerator();
}
