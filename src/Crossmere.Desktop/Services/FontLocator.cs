using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Crossmere.Desktop.Services;

/// <summary>
/// Finds font files through fontconfig: the sans-serif text font, and on demand a font for a
/// character the text font lacks. Every answer is null when fontconfig is missing or finds
/// nothing usable, and the caller falls back to the built-in font.
/// </summary>
public sealed class FontLocator
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    private readonly Func<IReadOnlyList<string>, string?> _fcMatch;
    private readonly Func<string, bool> _fileExists;
    private readonly Dictionary<int, string?> _byCharacter = [];

    public FontLocator() : this(RunFcMatch, File.Exists)
    {
    }

    /// <param name="fcMatch">runs fc-match with these arguments; its standard output, or null when it could not run</param>
    /// <param name="fileExists">whether a font file is there</param>
    internal FontLocator(Func<IReadOnlyList<string>, string?> fcMatch, Func<string, bool> fileExists)
    {
        _fcMatch = fcMatch;
        _fileExists = fileExists;
    }

    /// <summary>The file of DejaVu Sans, else of the desktop's sans-serif font; null when none is found.</summary>
    public string? FindSansSerif()
    {
        foreach (var pattern in new[] { "DejaVu Sans", "sans-serif" })
        {
            var file = Usable(_fcMatch(["-f", "%{file}", pattern]));
            if (file is not null)
                return file;
        }

        return null;
    }

    /// <summary>A font file that has a glyph for <paramref name="codePoint"/>; null when none has one.</summary>
    public string? FindFor(int codePoint)
    {
        if (!Rune.IsValid(codePoint))
            return null;
        if (_byCharacter.TryGetValue(codePoint, out var known))
            return known;

        var hex = codePoint.ToString("x", CultureInfo.InvariantCulture);
        var output = _fcMatch(["-f", "%{file}\n%{charset}", ":charset=" + hex]);
        string? found = null;
        if (output is not null)
        {
            // fc-match always names its best match, covered or not: keep it only if it has the glyph.
            var newline = output.IndexOf('\n');
            if (newline > 0 && CharsetContains(output[(newline + 1)..], codePoint))
                found = Usable(output[..newline], collection: true);
        }

        _byCharacter[codePoint] = found;
        return found;
    }

    /// <summary>Whether a fontconfig charset text ("20-7e a0-17f 391") holds <paramref name="codePoint"/>.</summary>
    internal static bool CharsetContains(string charset, int codePoint)
    {
        foreach (var range in charset.Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = range.IndexOf('-');
            var first = dash < 0 ? range : range[..dash];
            var last = dash < 0 ? range : range[(dash + 1)..];
            if (int.TryParse(first, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low)
                && int.TryParse(last, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high)
                && codePoint >= low && codePoint <= high)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Raylib reads TrueType and OpenType outlines only; bitmap fonts and collections are of no use.</summary>
    // A collection (.ttc) serves as a fallback through its first face: the CJK fonts come only as
    // collections, and their faces share the glyphs; the main font must be a single one.
    private string? Usable(string? file, bool collection = false)
    {
        file = file?.Trim();
        if (string.IsNullOrEmpty(file) || !Path.IsPathRooted(file))
            return null;
        var extension = Path.GetExtension(file);
        if (!extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !extension.Equals(".otf", StringComparison.OrdinalIgnoreCase)
            && !(collection && extension.Equals(".ttc", StringComparison.OrdinalIgnoreCase)))
            return null;
        return _fileExists(file) ? file : null;
    }

    private static string? RunFcMatch(IReadOnlyList<string> arguments) => RunFontconfig("fc-match", arguments);

    /// <summary>
    /// The standard output of one of fontconfig's tools, or null when it is missing, fails or
    /// takes longer than a few seconds. Arguments go to it one by one, never through a shell.
    /// </summary>
    internal static string? RunFontconfig(string tool, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);

        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output.GetAwaiter().GetResult() : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            return null;
        }
    }
}
