using System.Globalization;

namespace Crossmere.Desktop.Rendering;

/// <summary>
/// The characters one font file has glyphs for, read once through fontconfig's fc-query, so the
/// renderer knows which characters need a fallback font without asking for each one.
/// </summary>
internal sealed class FontCoverage
{
    private readonly int[] _low;
    private readonly int[] _high;

    private FontCoverage(int[] low, int[] high)
    {
        _low = low;
        _high = high;
    }

    public bool Contains(int codepoint)
    {
        int lo = 0, hi = _low.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (codepoint < _low[mid])
                hi = mid - 1;
            else if (codepoint > _high[mid])
                lo = mid + 1;
            else
                return true;
        }
        return false;
    }

    /// <summary>Parses fontconfig's charset text ("20-7e a0-17f 391").</summary>
    public static FontCoverage Parse(string charset)
    {
        var low = new List<int>();
        var high = new List<int>();
        foreach (var range in charset.Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = range.IndexOf('-');
            var first = dash < 0 ? range : range[..dash];
            var last = dash < 0 ? range : range[(dash + 1)..];
            if (int.TryParse(first, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var a)
                && int.TryParse(last, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b) && a <= b)
            {
                low.Add(a);
                high.Add(b);
            }
        }
        // fontconfig prints ranges in order already; sort anyway so the search never misses.
        var order = Enumerable.Range(0, low.Count).OrderBy(i => low[i]).ToArray();
        return new FontCoverage(order.Select(i => low[i]).ToArray(), order.Select(i => high[i]).ToArray());
    }

    /// <summary>The coverage of a font file, or null when fontconfig is not there to tell.</summary>
    public static FontCoverage? Query(string fontFile)
    {
        var text = Services.FontLocator.RunFontconfig("fc-query", ["-f", "%{charset}\n", fontFile]);
        if (text is null)
            return null;
        // A collection prints one line per face; the renderer reads the first face only.
        var newline = text.IndexOf('\n');
        var coverage = Parse(newline < 0 ? text : text[..newline]);
        return coverage._low.Length == 0 ? null : coverage;
    }
}
