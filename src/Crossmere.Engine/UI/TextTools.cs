using System.Globalization;
using Crossmere.Engine.Rendering;

namespace Crossmere.Engine.UI;

/// <summary>
/// Text as players see it: whole text elements (a letter with its marks, an emoji with its
/// joiners) are never split, and control and direction-override characters are never drawn.
/// </summary>
public static class TextTools
{
    public const string Ellipsis = "\u2026";

    /// <summary>Characters kept in the text but never drawn.</summary>
    public static bool IsHidden(char c) =>
        (char.IsControl(c) && c != '\n')
        || c is >= '\u202A' and <= '\u202E' // embeddings and overrides
        || c is >= '\u2066' and <= '\u2069' // isolates
        || c is '\u200E' or '\u200F' or '\u061C'; // direction marks

    /// <summary>The text without hidden characters; the same instance when there are none.</summary>
    public static string StripHidden(string text)
    {
        var i = 0;
        while (i < text.Length && !IsHidden(text[i]))
            i++;
        if (i == text.Length)
            return text;
        var sb = new System.Text.StringBuilder(text.Length);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
            if (!IsHidden(text[i]))
                sb.Append(text[i]);
        return sb.ToString();
    }

    public static int CountTextElements(ReadOnlySpan<char> text)
    {
        var n = 0;
        while (!text.IsEmpty)
        {
            text = text[StringInfo.GetNextTextElementLength(text)..];
            n++;
        }

        return n;
    }

    /// <summary>Start index of the last text element, or 0 for an empty text.</summary>
    public static int LastTextElementStart(ReadOnlySpan<char> text)
    {
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            start = i;
            i += StringInfo.GetNextTextElementLength(text[i..]);
        }

        return start;
    }

    /// <summary>The length (in chars) of the first <paramref name="elements"/> text elements.</summary>
    public static int LengthOfElements(ReadOnlySpan<char> text, int elements)
    {
        var i = 0;
        for (var n = 0; n < elements && i < text.Length; n++)
            i += StringInfo.GetNextTextElementLength(text[i..]);
        return i;
    }

    /// <summary>
    /// The longest run of whole leading text elements whose width, with <paramref name="suffixWidth"/>
    /// added, stays within <paramref name="maxWidth"/>; at least one element when <paramref name="atLeastOne"/>.
    /// </summary>
    /// <summary>
    /// Breaks a text element once: the runtime sets up its tables for that (a small allocation) on
    /// first use, which a host does while it loads rather than in the frame of play whose label
    /// first breaks a word (a score's first two digits in a narrow panel).
    /// </summary>
    public static void PrepareBreaking() => _ = StringInfo.GetNextTextElementLength("10".AsSpan());

    public static int FitElements(ReadOnlySpan<char> text, float maxWidth, float suffixWidth, float fontSize, ITextMeasurer measurer, bool atLeastOne)
    {
        var fit = 0;
        var i = 0;
        while (i < text.Length)
        {
            var next = i + StringInfo.GetNextTextElementLength(text[i..]);
            if (measurer.MeasureWidth(text[..next], fontSize) + suffixWidth > maxWidth + 0.01f)
                break;
            fit = next;
            i = next;
        }

        if (fit == 0 && atLeastOne && text.Length > 0)
            fit = StringInfo.GetNextTextElementLength(text);
        return fit;
    }

    /// <summary>
    /// Whether <paramref name="text"/> is wider than <paramref name="maxWidth"/>, measuring growing
    /// starts of it: a start that is too wide already answers, so a text of thousands of letters
    /// costs about what fits.
    /// </summary>
    public static bool IsWiderThan(ReadOnlySpan<char> text, float maxWidth, float fontSize, ITextMeasurer measurer)
    {
        for (var n = Math.Min(text.Length, 64); ; n = Math.Min(text.Length, n * 4))
        {
            // Never half a surrogate pair: it would be measured as a replacement character.
            if (n < text.Length && char.IsHighSurrogate(text[n - 1]))
                n++;
            if (measurer.MeasureWidth(text[..n], fontSize) > maxWidth + 0.01f)
                return true;
            if (n == text.Length)
                return false;
        }
    }

    /// <summary>
    /// <paramref name="text"/> if it fits <paramref name="maxWidth"/>, else its longest fitting
    /// start, cut on a text element, with an ellipsis.
    /// </summary>
    public static string CutWithEllipsis(string text, float maxWidth, float fontSize, ITextMeasurer measurer, bool forceEllipsis = false)
    {
        if (!forceEllipsis && !IsWiderThan(text, maxWidth, fontSize, measurer))
            return text;
        var ell = measurer.MeasureWidth(Ellipsis, fontSize);
        var n = FitElements(text, maxWidth, ell, fontSize, measurer, atLeastOne: false);
        var span = text.AsSpan(0, n).TrimEnd(' ');
        return string.Concat(span, Ellipsis);
    }
}
