using System.Globalization;
using System.Text;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Results;

/// <summary>The texts the results screen and the history share.</summary>
public static class ShareTexts
{
    public const string Hashtag = "#crossmere";

    /// <summary>The results screen's text: the hashtag, a space, the store link.</summary>
    public static string Results(string storeLink) => Hashtag + " " + storeLink;

    /// <summary>
    /// A history page's ranking, one entry a line ("1. Ada : 12\n2. Bo : 7"): run together, the
    /// score of one entry would read as part of the next one's number.
    /// </summary>
    public static string Ranking(IEnumerable<(string Name, string Score)> rows)
    {
        var text = new StringBuilder();
        var k = 0;
        foreach (var (name, score) in rows)
        {
            if (k > 0)
                text.Append('\n');
            k++;
            text.Append(k.ToString(CultureInfo.InvariantCulture)).Append(". ").Append(name).Append(" : ").Append(score);
        }

        return text.ToString();
    }
}
