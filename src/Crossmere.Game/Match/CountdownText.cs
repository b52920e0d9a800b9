namespace Crossmere.Game.Match;

/// <summary>
/// The countdown label: whole seconds, halves away from zero, at least two digits ("05").
/// The strings are made once, so the per-frame countdown never formats anything.
/// </summary>
public static class CountdownText
{
    private static readonly string[] Cache = Build();

    /// <summary>The whole number of seconds the label shows for <paramref name="seconds"/> left.</summary>
    public static int Shown(float seconds) => (int)MathF.Round(seconds, MidpointRounding.AwayFromZero);

    /// <summary>
    /// The label text. A value below zero only lives for the frame of an expiry; it reads "00"
    /// rather than a minus sign.
    /// </summary>
    public static string Format(float seconds)
    {
        var shown = Shown(seconds);
        if (shown < 0)
            shown = 0;
        return shown < Cache.Length
            ? Cache[shown]
            : shown.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string[] Build()
    {
        var table = new string[100];
        for (var i = 0; i < table.Length; i++)
            table[i] = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return table;
    }
}
