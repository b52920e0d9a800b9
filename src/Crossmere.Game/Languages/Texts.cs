using System.Globalization;
using System.Resources;
using Crossmere.Engine.Scenes;

[assembly: NeutralResourcesLanguage("en")]

namespace Crossmere.Game.Languages;

/// <summary>
/// The texts a player reads, from the catalogue of each language (Texts.resx and its
/// translations, built into satellite assemblies). A key a catalogue lacks reads the English
/// text; a key no catalogue has reads as the key itself, so a slip shows instead of crashing.
/// </summary>
public static class Texts
{
    internal const string CatalogueName = "Crossmere.Game.Languages.Texts";

    private static readonly ResourceManager Catalogues = new(CatalogueName, typeof(Texts).Assembly);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>.</summary>
    public static string In(Language language, string key) =>
        Catalogues.GetString(key, language.Culture) ?? key;

    /// <summary>The text of <paramref name="key"/> with its arguments, numbers and dates written as the language writes them.</summary>
    public static string In(Language language, string key, params object?[] args) =>
        string.Format(language.Culture, In(language, key), args);

    /// <summary>The text of <paramref name="key"/> in the language this run shows.</summary>
    public static string Get(GameContext context, string key) => In(GameLanguage.Of(context).Current, key);

    /// <summary>Every key of the English catalogue with its text (for the tests).</summary>
    internal static IReadOnlyDictionary<string, string> Catalogue(CultureInfo culture)
    {
        var set = Catalogues.GetResourceSet(culture, createIfNotExists: true, tryParents: false);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (set is null)
            return texts;
        foreach (System.Collections.DictionaryEntry entry in set)
            texts[(string)entry.Key] = (string)entry.Value!;
        return texts;
    }
}
