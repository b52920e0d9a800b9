using System.Globalization;

namespace Crossmere.Game.Languages;

/// <summary>
/// A language the game is translated into: its code (as the catalogues and --language name it),
/// its own name as its speakers write it, its reading direction, and a few of its letters that a
/// font must have for it to be shown at all.
/// </summary>
public sealed record Language(string Code, string OwnName, bool RightToLeft, string Sample)
{
    public static readonly Language English = new("en", "English", false, "English");

    /// <summary>Every language, in the order the options cycle through them.</summary>
    public static IReadOnlyList<Language> All { get; } =
    [
        English,
        new("it", "Italiano", false, "Italiano"),
        new("de", "Deutsch", false, "Deutsch"),
        new("fr", "Français", false, "Français"),
        new("es", "Español", false, "Español"),
        new("pt-BR", "Português (Brasil)", false, "Português"),
        new("ar", "العربية", true, "العربية"),
        new("ja", "日本語", false, "日本語"),
    ];

    /// <summary>The codes, for the help text and the command line's refusal.</summary>
    public static string Codes => string.Join(", ", All.Select(l => l.Code));

    /// <summary>Numbers and dates shown to the player; never for anything stored.</summary>
    public CultureInfo Culture { get; } = CultureInfo.GetCultureInfo(Code);

    /// <summary>
    /// How a date is written: the desktop's own way when it speaks this language (a British
    /// desktop writes "24 Dec 2026" in English too), else the language's.
    /// </summary>
    public CultureInfo DateCulture =>
        CultureInfo.CurrentCulture.TwoLetterISOLanguageName == Culture.TwoLetterISOLanguageName ? CultureInfo.CurrentCulture : Culture;

    /// <summary>
    /// The language a code or a locale names ("de", "de_DE.UTF-8", "pt_BR", "PT-br"): exact first,
    /// then by its language alone (any Portuguese gets the Brazilian texts). Null for "C", "POSIX"
    /// or a language the game does not speak.
    /// </summary>
    public static Language? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
            return null;
        var name = code.Trim();
        // "de_DE.UTF-8@euro": the encoding and the modifier say nothing of the language.
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
            name = name[..cut];
        name = name.Replace('_', '-');
        if (name.Length == 0 || name.Equals("C", StringComparison.OrdinalIgnoreCase) || name.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
            return null;
        foreach (var language in All)
            if (language.Code.Equals(name, StringComparison.OrdinalIgnoreCase))
                return language;
        var dash = name.IndexOf('-');
        var primary = dash < 0 ? name : name[..dash];
        foreach (var language in All)
        {
            var own = language.Code.Split('-')[0];
            if (own.Equals(primary, StringComparison.OrdinalIgnoreCase))
                return language;
        }
        return null;
    }
}
