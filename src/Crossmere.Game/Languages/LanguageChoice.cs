namespace Crossmere.Game.Languages;

/// <summary>
/// Which language a run shows: the command line's, else the one chosen in the options, else the
/// desktop's, else English.
/// </summary>
public static class LanguageChoice
{
    /// <summary>The settings key of the language chosen in the options (its code).</summary>
    public const string SettingsKey = "language";

    public static Language Resolve(Language? commandLine, string? stored, Func<string, string?> environment) =>
        commandLine ?? Language.Find(stored) ?? FromDesktop(environment) ?? Language.English;

    /// <summary>
    /// The desktop's language as gettext reads it: the first language of the LANGUAGE list that the
    /// game speaks, else the first of LC_ALL, LC_MESSAGES and LANG that is set (a locale the game
    /// does not speak, or C, means English, as it does for every other program).
    /// </summary>
    public static Language? FromDesktop(Func<string, string?> environment)
    {
        foreach (var entry in (environment("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (Language.Find(entry) is { } listed)
                return listed;
        foreach (var variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
            if (environment(variable) is { Length: > 0 } locale && !string.IsNullOrWhiteSpace(locale))
                return Language.Find(locale);
        return null;
    }
}
