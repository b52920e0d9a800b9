using System.Globalization;

namespace Crossmere.Game.Rules;

/// <summary>The date of the last credit grant as it is stored ("9-3-2024") and the new-day test on it.</summary>
public static class CreditDate
{
    /// <summary>
    /// Reads "day-month-year": the day before the first "-", the month before the next, the year
    /// all that follows. False when any of the three is not an integer.
    /// </summary>
    public static bool TryParse(string? stored, out int day, out int month, out int year)
    {
        day = month = year = 0;
        if (stored == null)
            return false;
        var first = stored.IndexOf('-');
        if (first < 0)
            return false;
        var rest = stored[(first + 1)..];
        var second = rest.IndexOf('-');
        if (second < 0)
            return false;
        return Integer(stored[..first], out day) && Integer(rest[..second], out month) && Integer(rest[(second + 1)..], out year);
    }

    /// <summary>True when <paramref name="today"/> comes strictly after the stored day.</summary>
    public static bool IsNewDay(int day, int month, int year, DateTime today) => Compare(day, month, year, today) < 0;

    /// <summary>True when the stored day comes after <paramref name="today"/>: the clock was wrong at some grant.</summary>
    public static bool IsAfterToday(int day, int month, int year, DateTime today) => Compare(day, month, year, today) > 0;

    private static int Compare(int day, int month, int year, DateTime today) =>
        year != today.Year ? year.CompareTo(today.Year)
        : month != today.Month ? month.CompareTo(today.Month)
        : day.CompareTo(today.Day);

    private static bool Integer(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
