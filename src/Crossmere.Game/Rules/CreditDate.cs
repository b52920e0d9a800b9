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

    /// <summary>True when <paramref name="today"/> comes strictly after the stored day (a later stored date is no new day).</summary>
    public static bool IsNewDay(int day, int month, int year, DateTime today)
    {
        if (today.Year != year)
            return today.Year > year;
        if (today.Month != month)
            return today.Month > month;
        return today.Day > day;
    }

    private static bool Integer(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
