namespace Crossmere.Game.Scoring;

/// <summary>The texts of scores on the panels and the popups, without formatting in play.</summary>
public static class ScoreTexts
{
    /// <summary>Decimal, invariant; small scores come from a table so the panels never format per frame.</summary>
    public static string Score(int value) =>
        value is >= 0 and < 256 ? ScoreStrings[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A popup's "+N", invariant; what one line can gain comes from a table.</summary>
    public static string Plus(float amount)
    {
        var whole = (int)amount;
        return whole == amount && whole is >= 0 and < 64
            ? PlusStrings[whole]
            : "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // Both tables are made with this type, when the match loads: a line of nine, the
    // longest, is worth 28, so 64 "+N" go past what any line shows.
    private static readonly string[] ScoreStrings = BuildStrings(256, "");
    private static readonly string[] PlusStrings = BuildStrings(64, "+");

    private static string[] BuildStrings(int count, string prefix)
    {
        var s = new string[count];
        for (var i = 0; i < s.Length; i++)
            s[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }
}
