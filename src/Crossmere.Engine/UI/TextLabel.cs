using System.Numerics;
using Crossmere.Engine.Rendering;

namespace Crossmere.Engine.UI;

public enum TextAlignH
{
    Left,
    Center,
    Right,
}

public enum TextAlignV
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Text in a box: aligned, wrapped on words, optionally shrunk to fit between a minimum and a
/// maximum size, and cut with an ellipsis on whole text elements when it still does not fit.
/// Without a <see cref="RectTransform"/> (and outside any canvas) the label lives in the world:
/// drawn by the cameras at its object's position on <see cref="SortingLayerName"/>, one font unit
/// being <see cref="WorldUnitsPerFontSize"/> world units.
/// </summary>
public sealed class TextLabel : UiGraphic
{
    /// <summary>World-space labels: a font size of 10 stands one world unit tall.</summary>
    public const float WorldUnitsPerFontSize = 0.1f;

    // Room for a few lines from the start, so a label shown for the first time in play (a score
    // popup, the turn banner) lays out without growing its lists.
    private const int LinesAtStart = 2;

    private readonly List<LineRange> _ranges = new(LinesAtStart);
    private readonly List<LineRange> _best = new(LinesAtStart);
    private readonly List<string> _lines = new(LinesAtStart);
    private readonly List<float> _widths = new(LinesAtStart);
    private string _text = "";
    private string _clean = "";
    private float _fontSize = 36f;
    private bool _dirty = true;
    private Vector2 _layoutBox;
    private ITextMeasurer? _layoutMeasurer;
    private float _appliedSize;
    private float _lineHeight;

    public TextLabel() => RaycastTarget = false;

    /// <summary>The text as set (names exactly as typed); hidden characters are only left out when drawn.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal))
                return;
            _text = value;
            _clean = TextTools.StripHidden(value);
            _dirty = true;
        }
    }

    /// <summary>The text as drawn, before wrapping and cutting.</summary>
    public string VisibleText => _clean;

    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; _dirty = true; } }
    }

    public TextAlignH AlignH { get => _alignH; set => _alignH = value; }
    public TextAlignV AlignV { get => _alignV; set => _alignV = value; }
    private TextAlignH _alignH = TextAlignH.Center;
    private TextAlignV _alignV = TextAlignV.Middle;

    public bool WordWrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _dirty = true; } } }
    private bool _wrap = true;

    /// <summary>
    /// Wrapped lines of even length: the fewest lines the box needs, each as short as that
    /// count allows, so no paragraph ends on one lonely word ("... For / 2 players.").
    /// </summary>
    public bool BalancedWrap { get => _balanced; set { if (_balanced != value) { _balanced = value; _dirty = true; } } }
    private bool _balanced;

    /// <summary>Shrink (or grow) the font between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> to fit the box.</summary>
    public bool BestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; _dirty = true; } } }
    private bool _bestFit;

    public float MinFontSize { get => _min; set { if (_min != value) { _min = value; _dirty = true; } } }
    private float _min = 10f;

    public float MaxFontSize { get => _max; set { if (_max != value) { _max = value; _dirty = true; } } }
    private float _max = 72f;

    /// <summary>Cut what does not fit with an ellipsis (true) or let it run past the box (false).</summary>
    public bool Ellipsis { get => _ellipsis; set { if (_ellipsis != value) { _ellipsis = value; _dirty = true; } } }
    private bool _ellipsis = true;

    /// <summary>Line advance as a factor of the font's line height.</summary>
    public float LineSpacing { get => _spacing; set { if (_spacing != value) { _spacing = value; _dirty = true; } } }
    private float _spacing = 1f;

    // ---- world-space use ----

    public string SortingLayerName { get; set; } = SortingLayers.Default;
    public int SortingOrder { get; set; }

    // ---- results of the latest layout ----

    /// <summary>The lines as laid out by the latest layout.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The font size chosen by the latest layout (differs from <see cref="FontSize"/> with best fit).</summary>
    public float AppliedFontSize => _appliedSize;

    /// <summary>Target pixels where the latest drawing ended (top of the caret) and the line height there.</summary>
    internal Vector2 LastEndTarget;
    internal float LastLineHeightTarget;
    internal Vector2 LastTextMinTarget;
    internal Vector2 LastTextMaxTarget;

    /// <summary>Width of the whole text on one line at <see cref="FontSize"/>.</summary>
    public float PreferredWidth(ITextMeasurer measurer) => measurer.MeasureWidth(_clean, _fontSize);

    /// <summary>Lays the text out in a box of <paramref name="box"/> canvas units (non-positive: unbounded).</summary>
    public void EnsureLayout(ITextMeasurer measurer, Vector2 box)
    {
        if (!_dirty && box == _layoutBox && ReferenceEquals(measurer, _layoutMeasurer))
            return;
        _dirty = false;
        _layoutBox = box;
        _layoutMeasurer = measurer;
        var w = box.X > 0 ? box.X : float.PositiveInfinity;
        var h = box.Y > 0 ? box.Y : float.PositiveInfinity;

        float size;
        if (_bestFit)
        {
            size = MathF.Max(_min, 1f);
            var hi = MathF.Max(_max, size);
            // Largest whole size that fits; shrinking one step at a time keeps the choice predictable.
            for (var s = MathF.Floor(hi); s >= size; s -= 1f)
            {
                if (Break(measurer, s, w, h, onlyWhetherItFits: true))
                {
                    size = s;
                    break;
                }
            }
        }
        else
        {
            size = MathF.Max(_fontSize, 0.01f);
        }

        // Lines past the box are only ever replaced by an ellipsis: they need not be laid out.
        var fits = Break(measurer, size, w, h, onlyWhetherItFits: _ellipsis);
        _appliedSize = size;
        _lineHeight = measurer.LineHeight(size) * _spacing;
        _best.Clear();
        _best.AddRange(_ranges);
        Commit(measurer, size, w, h, fits);
    }

    /// <summary>
    /// Breaks the text into <see cref="_ranges"/> at <paramref name="size"/>; true when it fits the
    /// box. With <paramref name="onlyWhetherItFits"/> it stops at the first line past the box's
    /// height, so a long text (a name of thousands of letters) costs what the box holds, not all of it.
    /// </summary>
    private bool Break(ITextMeasurer m, float size, float w, float h, bool onlyWhetherItFits)
    {
        _ranges.Clear();
        var text = _clean.AsSpan();
        var wrap = _wrap && float.IsFinite(w);
        var lineHeight = m.LineHeight(size) * _spacing;
        var maxLines = onlyWhetherItFits && float.IsFinite(h) && lineHeight > 0 ? (int)MathF.Floor((h + 0.01f) / lineHeight) + 1 : int.MaxValue;
        var p = 0;
        while (_ranges.Count < maxLines)
        {
            var nl = text[p..].IndexOf('\n');
            var end = nl < 0 ? text.Length : p + nl;
            if (!wrap)
                _ranges.Add(new LineRange(p, end - p, LineWidth(m, text[p..end], size, w, onlyWhetherItFits)));
            else if (_balanced)
                WrapBalanced(m, size, w, p, end, maxLines);
            else
                WrapParagraph(m, size, w, p, end, maxLines);
            if (nl < 0)
                break;
            p = end + 1;
        }

        if (_ranges.Count * lineHeight > h + 0.01f)
            return false;
        foreach (var r in _ranges)
            if (r.Width > w + 0.01f)
                return false;
        return true;
    }

    // The narrowest width that still wraps into as many lines as the full width does, found by halving.
    private void WrapBalanced(ITextMeasurer m, float size, float w, int start, int end, int maxLines)
    {
        var first = _ranges.Count;
        WrapParagraph(m, size, w, start, end, maxLines);
        var lines = _ranges.Count - first;
        // A text cut short at the box's last line has nothing to balance.
        if (lines < 2 || _ranges.Count >= maxLines)
            return;
        float lo = 0, hi = w;
        for (var i = 0; i < 12 && hi - lo > 0.5f; i++)
        {
            var mid = (lo + hi) * 0.5f;
            _ranges.RemoveRange(first, _ranges.Count - first);
            WrapParagraph(m, size, mid, start, end, maxLines);
            var fits = _ranges.Count - first == lines;
            for (var k = first; fits && k < _ranges.Count; k++)
                fits = _ranges[k].Width <= mid + 0.01f;
            if (fits)
                hi = mid;
            else
                lo = mid;
        }

        _ranges.RemoveRange(first, _ranges.Count - first);
        WrapParagraph(m, size, hi, start, end, maxLines);
    }

    // A line that will be cut with an ellipsis only needs to be known too wide.
    private static float LineWidth(ITextMeasurer m, ReadOnlySpan<char> line, float size, float w, bool onlyWhetherItFits) =>
        onlyWhetherItFits && TextTools.IsWiderThan(line, w, size, m) ? float.PositiveInfinity : m.MeasureWidth(line, size);

    private void WrapParagraph(ITextMeasurer m, float size, float w, int start, int end, int maxLines)
    {
        var text = _clean.AsSpan();
        var lineStart = start;
        var pos = start;
        while (pos < end)
        {
            if (_ranges.Count >= maxLines)
                return;
            var wEnd = pos;
            while (wEnd < end && text[wEnd] == ' ')
                wEnd++;
            while (wEnd < end && text[wEnd] != ' ')
                wEnd++;
            var candidate = text[lineStart..wEnd].TrimEnd(' ');
            if (!TextTools.IsWiderThan(candidate, w, size, m))
            {
                pos = wEnd;
                continue;
            }

            if (pos > lineStart)
            {
                var line = text[lineStart..pos].TrimEnd(' ');
                _ranges.Add(new LineRange(lineStart, line.Length, m.MeasureWidth(line, size)));
                while (pos < end && text[pos] == ' ')
                    pos++;
                lineStart = pos;
                continue;
            }

            // One word longer than the line: break it between text elements.
            var wordStart = lineStart;
            while (wordStart < wEnd && text[wordStart] == ' ')
                wordStart++;
            var n = TextTools.FitElements(text[wordStart..wEnd], w, 0, size, m, atLeastOne: true);
            var piece = text[lineStart..(wordStart + n)];
            _ranges.Add(new LineRange(lineStart, piece.Length, m.MeasureWidth(piece, size)));
            lineStart = pos = wordStart + n;
        }

        if (lineStart < end || start == end)
        {
            var rest = text[lineStart..end].TrimEnd(' ');
            if (rest.Length > 0 || start == end)
                _ranges.Add(new LineRange(lineStart, rest.Length, m.MeasureWidth(rest, size)));
        }
    }

    private void Commit(ITextMeasurer m, float size, float w, float h, bool fits)
    {
        _lines.Clear();
        _widths.Clear();
        var count = _best.Count;
        var dropped = false;
        if (!fits && _ellipsis && float.IsFinite(h))
        {
            var maxLines = Math.Max(1, (int)MathF.Floor(h / _lineHeight + 0.001f));
            if (count > maxLines)
            {
                count = maxLines;
                dropped = true;
            }
        }

        for (var i = 0; i < count; i++)
        {
            var r = _best[i];
            var line = r.Start == 0 && r.Length == _clean.Length ? _clean : _clean.Substring(r.Start, r.Length);
            var last = i == count - 1;
            var width = r.Width;
            if (_ellipsis && float.IsFinite(w) && (r.Width > w + 0.01f || (last && dropped)))
            {
                line = TextTools.CutWithEllipsis(line, w, size, m, forceEllipsis: last && dropped);
                width = m.MeasureWidth(line, size);
            }

            _lines.Add(line);
            _widths.Add(width);
        }
    }

    internal override void Draw(in UiDrawContext ctx, in Matrix3x2 toCanvas, Vector2 size, Vector2 pivot, DrawList list)
    {
        if (ctx.Text == null)
            return;
        EnsureLayout(ctx.Text, size);
        var min = -pivot * size;
        var max = min + size;
        var blockHeight = _lines.Count * _lineHeight;
        var top = _alignV switch
        {
            TextAlignV.Top => max.Y,
            TextAlignV.Bottom => min.Y + blockHeight,
            _ => (min.Y + max.Y) * 0.5f + blockHeight * 0.5f,
        };
        var scale = new Vector2(toCanvas.M11, toCanvas.M12).Length() * ctx.Mapping.Scale;
        var tint = DrawnColor;
        var align = ctx.RightToLeft ? Mirrored(_alignH) : _alignH;
        var endLocal = new Vector2(LineX(align, min, max, 0), top);
        var textMin = new Vector2(float.MaxValue);
        var textMax = new Vector2(float.MinValue);
        for (var i = 0; i < _lines.Count; i++)
        {
            var x = LineX(align, min, max, _widths[i]);
            var y = top - i * _lineHeight;
            var pos = ctx.Mapping.ToTarget(Vector2.Transform(new Vector2(x, y), toCanvas));
            if (tint.A > 0f && _lines[i].Length > 0)
                list.AddText(_lines[i], pos, _appliedSize * scale, tint);
            endLocal = new Vector2(x + _widths[i], y);
            textMin = Vector2.Min(textMin, new Vector2(x, y - _lineHeight));
            textMax = Vector2.Max(textMax, new Vector2(x + _widths[i], y));
        }

        LastEndTarget = ctx.Mapping.ToTarget(Vector2.Transform(endLocal, toCanvas));
        LastLineHeightTarget = _lineHeight * scale;
        if (_lines.Count > 0)
        {
            var a = ctx.Mapping.ToTarget(Vector2.Transform(textMin, toCanvas));
            var b = ctx.Mapping.ToTarget(Vector2.Transform(textMax, toCanvas));
            LastTextMinTarget = Vector2.Min(a, b);
            LastTextMaxTarget = Vector2.Max(a, b);
        }
    }

    // A text that starts at the left in a left-to-right language starts at the right in Arabic.
    private static TextAlignH Mirrored(TextAlignH align) => align switch
    {
        TextAlignH.Left => TextAlignH.Right,
        TextAlignH.Right => TextAlignH.Left,
        _ => align,
    };

    private static float LineX(TextAlignH align, Vector2 min, Vector2 max, float width) => align switch
    {
        TextAlignH.Left => min.X,
        TextAlignH.Right => max.X - width,
        _ => (min.X + max.X - width) * 0.5f,
    };

    /// <summary>A world-space label, centred on its object by its alignment.</summary>
    internal void DrawInWorld(in CameraView view, ITextMeasurer measurer, DrawList list)
    {
        var tint = DrawnColor;
        if (tint.A <= 0f)
            return;
        var pos3 = Object.Position;
        if (!view.InDepth(pos3.Z))
            return;
        var unitsPerFont = WorldUnitsPerFontSize * view.PixelsPerUnit * MathF.Abs(Object.LossyScale.Y);
        EnsureLayout(measurer, Vector2.Zero);
        var anchor = view.WorldToTarget(pos3);
        var blockHeight = _lines.Count * _lineHeight;
        var top = _alignV switch
        {
            TextAlignV.Top => 0f,
            TextAlignV.Bottom => -blockHeight,
            _ => -blockHeight * 0.5f,
        };
        for (var i = 0; i < _lines.Count; i++)
        {
            var x = _alignH switch
            {
                TextAlignH.Left => 0f,
                TextAlignH.Right => -_widths[i],
                _ => -_widths[i] * 0.5f,
            };
            var p = anchor + new Vector2(x, top + i * _lineHeight) * unitsPerFont;
            if (_lines[i].Length > 0)
                list.AddText(_lines[i], p, _appliedSize * unitsPerFont, tint);
        }
    }

    private readonly record struct LineRange(int Start, int Length, float Width);
}
