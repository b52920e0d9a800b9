/*
 * Compares the text catalogues with the source code and with each other. KeysInSource gathers the
 * key-like literals under src, which must equal the keys of the invariant culture's catalogue in
 * both directions. The other languages are then held to that catalogue's keys and placeholders.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Crossmere.Game.Languages;

namespace Crossmere.Game.Tests.Languages;

/// <summary>Every catalogue holds exactly the texts the code asks for, with the same arguments as the English one.</summary>
public partial class CatalogueTests
{
    // A key as the code writes it: "options.title", "howTo.key.tab.does".
    [GeneratedRegex("\"([a-z][a-zA-Z]*(?:\\.[a-zA-Z][a-zA-Z0-9]*)+)\"")]
    private static partial Regex KeyLiteral();

    /// <summary>
    /// Matches a placeholder with its alignment or format, such as {0}, {1,5} or {0:N0}.
    /// </summary>
    [GeneratedRegex("\\{[0-9]+(?:[:,][^}]*)?\\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// A file name such as "scores.json" has the shape of a key, so these endings are sifted out; a
    /// real key must not end in one.
    /// </summary>
    private static readonly string[] NotKeys = [".json", ".png", ".db", ".log", ".txt", ".wav", ".app", ".resx"];

    /// <summary>The key-shaped literals of every source file that reads texts.</summary>
    private static HashSet<string> KeysInSource()
    {
        // Climbs from the build output to the folder with the solution file, so the test needs the
        // source tree around it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Crossmere.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(dir.FullName, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var code = File.ReadAllText(file);
            // A file with none of these marks is skipped; a key written only there would be
            // reported as unused.
            if (!code.Contains("Texts.") && !code.Contains("Say(") && !code.Contains("Says(") && !code.Contains("LocalText."))
                continue;
            foreach (System.Text.RegularExpressions.Match m in KeyLiteral().Matches(code))
                if (!NotKeys.Any(m.Groups[1].Value.EndsWith) && !m.Groups[1].Value.StartsWith("System.", StringComparison.Ordinal))
                    keys.Add(m.Groups[1].Value);
        }
        return keys;
    }

    [Fact]
    public void Each_language_has_every_key_the_code_uses_and_no_other_with_the_same_arguments()
    {
        var english = Texts.Catalogue(CultureInfo.InvariantCulture);
        var used = KeysInSource();
        Assert.True(!used.Except(english.Keys).Any(), "used but not in the catalogue: " + string.Join(", ", used.Except(english.Keys).Order()));
        Assert.True(!english.Keys.Except(used).Any(), "in the catalogue but not used: " + string.Join(", ", english.Keys.Except(used).Order()));
        // The first entry of Language.All is passed over, so the order of that list matters here.
        foreach (var language in Language.All.Skip(1))
        {
            var texts = Texts.Catalogue(language.Culture);
            Assert.True(english.Keys.Order().SequenceEqual(texts.Keys.Order()),
                $"{language.Code} lacks {string.Join(", ", english.Keys.Except(texts.Keys))}; has unused {string.Join(", ", texts.Keys.Except(english.Keys))}");
            foreach (var (key, text) in texts)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{language.Code} {key} is empty");
                // Sorted, so a translation may reorder its arguments: "{0} of {1}" agrees with
                // "{1}: {0}". Formats and repeats count, so {0:N0} does not agree with {0}.
                Assert.Equal(Placeholder().Matches(english[key]).Select(m => m.Value).Order(), Placeholder().Matches(text).Select(m => m.Value).Order());
            }
        }
    }
}
