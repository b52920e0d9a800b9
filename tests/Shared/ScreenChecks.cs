using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Tests.Shared;

/// <summary>
/// What every screen must hold at every window size: controls inside the view and clear of one
/// another, and text a player can read (line height and contrast against what is drawn behind it).
/// </summary>
public static class ScreenChecks
{
    public const float MinLineHeight = 14f;

    /// <summary>Text against its background, by the relative-luminance ratio of the web's accessibility guidelines.</summary>
    public const double MinContrast = 4.5;

    /// <summary>Large text (24 px and up in the window) reads at a lower ratio, as those guidelines allow.</summary>
    public const double MinContrastLarge = 3.0;

    public const float LargeTextPixels = 24f;

    // A text drawn at under half strength is a control drawn disabled or a text fading in or out.
    private const float DisabledAlpha = 0.5f;

    /// <summary>The window sizes players have, wide and tall, small to very large.</summary>
    public static readonly (int W, int H)[] Windows = [(1280, 720), (1920, 1080), (2560, 1080), (1280, 1024), (1080, 1920), (3840, 2160)];

    /// <summary>
    /// The smallest window the game allows, and a wide one of the least height: every control still
    /// inside, apart and large enough to hit.
    /// </summary>
    public static readonly (int W, int H)[] SmallestWindows = [(270, 480), (854, 480)];

    /// <summary>The least side of a control a pointer still hits without care, in window pixels.</summary>
    public const float MinTargetPixels = 24f;

    /// <summary>Windows of 1280 x 720 and up, either way round, hold text to the 14 px line.</summary>
    public static bool HoldsTextSize(int width, int height) => Math.Max(width, height) >= 1280 && Math.Min(width, height) >= 720;

    /// <summary>Every control at least <see cref="MinTargetPixels"/> on each side in the window.</summary>
    public static void AssertControlsLargeEnough(IReadOnlyList<(Selectable Control, (Vector2 Min, Vector2 Max) Rect)> controls, float scale)
    {
        foreach (var (control, rect) in controls)
        {
            var size = (rect.Max - rect.Min) * scale;
            Assert.True(size.X >= MinTargetPixels - 0.01f && size.Y >= MinTargetPixels - 0.01f,
                $"{control.Object.Path} is {size.X:0} x {size.Y:0} px in the window, at a scale of {scale:0.000}");
        }
    }

    /// <summary>How many window pixels one pixel of the view is, when the view is fitted into the window whole.</summary>
    public static float WindowScale(Vector2 view, int width, int height) => MathF.Min(width / view.X, height / view.Y);

    /// <summary>The rectangle of <paramref name="rt"/> in view pixels (y up).</summary>
    public static (Vector2 Min, Vector2 Max) ViewRect(RectTransform rt, Vector2 viewSize)
    {
        var mapping = rt.Object.GetComponentInParent<Canvas>()!.GetMapping(viewSize);
        var (min, size) = rt.LocalRect;
        var a = Vector2.Transform(min, rt.LocalToCanvas) * mapping.Scale + mapping.Offset;
        var b = Vector2.Transform(min + size, rt.LocalToCanvas) * mapping.Scale + mapping.Offset;
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Every control inside the view and none over another, a control's own parts aside.</summary>
    public static void AssertControlsFit(IReadOnlyList<(Selectable Control, (Vector2 Min, Vector2 Max) Rect)> controls, Vector2 view)
    {
        foreach (var (control, rect) in controls)
        {
            Assert.True(rect.Min.X >= -0.5f && rect.Min.Y >= -0.5f && rect.Max.X <= view.X + 0.5f && rect.Max.Y <= view.Y + 0.5f,
                $"{control.Object.Path} at {rect} leaves the view of {view}");
            foreach (var (other, otherRect) in controls)
                if (!ReferenceEquals(control, other) && !Related(control.Object, other.Object))
                    Assert.False(Overlap(rect, otherRect) > 1f, $"{control.Object.Path} overlaps {other.Object.Path}");
        }
    }

    /// <summary>
    /// Each shown text too small or too faint for its background, in words. <paramref name="scale"/>
    /// turns view pixels into window pixels. The background is what the commands before the text
    /// leave under it: the clear colour, then every quad over that point, its picture sampled. Text
    /// that a later shade or card covers is the screen under a dialog, not there to be read; the
    /// caption of a control drawn disabled (<paramref name="inactive"/>, in view pixels, y up) is
    /// not held to a ratio either, as the guidelines allow.
    /// </summary>
    public static List<string> TextProblems(DrawList list, ITextMeasurer measurer, float scale, Vector2 viewSize,
        IReadOnlyList<(Vector2 Min, Vector2 Max)>? inactive = null)
    {
        var problems = new List<string>();
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.Text) || c.Tint.A <= 0.05f)
                continue;
            var line = measurer.LineHeight(c.Size) * scale;
            if (line < MinLineHeight - 0.01f)
                problems.Add($"\"{c.Text}\" is drawn {line:0.0} px high");
            if (c.Tint.A < DisabledAlpha)
                continue;
            var width = measurer.MeasureWidth(c.Text, c.Size);
            var middle = c.P0 + new Vector2(width * 0.5f, measurer.LineHeight(c.Size) * 0.5f);
            if (Covered(list, i, middle) || (inactive != null && InAny(inactive, new Vector2(middle.X, viewSize.Y - middle.Y))))
                continue;
            var worst = double.MaxValue;
            foreach (var along in (ReadOnlySpan<float>)[0.2f, 0.5f, 0.8f])
            {
                var at = c.P0 + new Vector2(width * along, measurer.LineHeight(c.Size) * 0.5f);
                var behind = Behind(list, i, at);
                var text = Color.Lerp(behind, c.Tint with { A = 1f }, c.Tint.A);
                worst = Math.Min(worst, Contrast(text, behind));
            }

            var needed = c.Size * scale >= LargeTextPixels ? MinContrastLarge : MinContrast;
            if (worst < needed)
                problems.Add($"\"{c.Text}\" has a contrast of {worst:0.00}:1 against what is behind it, under {needed}:1");
        }

        return problems;
    }

    /// <summary>
    /// Lines of text that run into each other, in words: the boxes of two shown lines (what a
    /// later shade or card covers left out) overlapping by more than a few pixels each way.
    /// </summary>
    public static List<string> TextOverlaps(DrawList list, ITextMeasurer measurer)
    {
        var boxes = ShownLines(list, measurer);
        const float Slack = 3f;
        var problems = new List<string>();
        for (var a = 0; a < boxes.Count; a++)
            for (var b = a + 1; b < boxes.Count; b++)
            {
                var over = Vector2.Min(boxes[a].Max, boxes[b].Max) - Vector2.Max(boxes[a].Min, boxes[b].Min);
                if (over.X > Slack && over.Y > Slack)
                    problems.Add($"\"{boxes[a].Text}\" runs into \"{boxes[b].Text}\"");
            }
        return problems;
    }

    /// <summary>
    /// Texts that a control's focus ring, were the control focused, would run over, in words: the
    /// band the ring and its rim take round each control (view pixels, y up), against the shown
    /// lines outside it. A line may come a fifth of its height into the band: that much of a line's
    /// box is the room under and over its letters.
    /// </summary>
    public static List<string> RingsOverTexts(IReadOnlyList<(Selectable Control, (Vector2 Min, Vector2 Max) Rect)> controls,
        DrawList list, ITextMeasurer measurer, Vector2 viewSize)
    {
        // The lines' boxes turned y up, as the controls' rectangles are.
        var lines = ShownLines(list, measurer)
            .Select(l => (l.Text, Min: new Vector2(l.Min.X, viewSize.Y - l.Max.Y), Max: new Vector2(l.Max.X, viewSize.Y - l.Min.Y), Height: l.Max.Y - l.Min.Y))
            .ToList();
        var problems = new List<string>();
        foreach (var (control, rect) in controls)
        {
            var scale = control.Object.GetComponentInParent<Canvas>()!.GetMapping(viewSize).Scale;
            var reach = new Vector2(Selectable.FocusRingReach * scale);
            var inner = new Vector2((Selectable.FocusRingGap - Selectable.FocusRingWidth * Selectable.FocusRingRim / 2) * scale);
            var (outerMin, outerMax) = (rect.Min - reach, rect.Max + reach);
            var (innerMin, innerMax) = (rect.Min - inner, rect.Max + inner);
            foreach (var (text, min, max, height) in lines)
            {
                var over = Vector2.Min(max, outerMax) - Vector2.Max(min, outerMin);
                var inside = min.X >= innerMin.X && min.Y >= innerMin.Y && max.X <= innerMax.X && max.Y <= innerMax.Y;
                if (over.X > 3f && over.Y > height * 0.2f && !inside)
                    problems.Add($"the focus ring of {control.Object.Path} runs over \"{text}\"");
            }
        }

        return problems;
    }

    // The boxes of the lines of text drawn and seen (view pixels, y down): what a later shade or
    // card covers, and faded captions, left out.
    private static List<(string Text, Vector2 Min, Vector2 Max)> ShownLines(DrawList list, ITextMeasurer measurer)
    {
        var boxes = new List<(string Text, Vector2 Min, Vector2 Max)>();
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.Text) || c.Tint.A < DisabledAlpha)
                continue;
            var size = new Vector2(measurer.MeasureWidth(c.Text, c.Size), measurer.LineHeight(c.Size));
            if (Covered(list, i, c.P0 + size * 0.5f))
                continue;
            boxes.Add((c.Text, c.P0, c.P0 + size));
        }

        return boxes;
    }

    /// <summary>Shown labels whose text was cut to fit their box (an ellipsis, or lines left out), in words.</summary>
    public static List<string> CutTexts(IEnumerable<TextLabel> labels)
    {
        var problems = new List<string>();
        foreach (var label in labels)
        {
            if (!label.Object.ActiveInHierarchy || string.IsNullOrWhiteSpace(label.VisibleText) || label.Lines.Count == 0)
                continue;
            static string Letters(string s) => string.Concat(s.Where(c => !char.IsWhiteSpace(c)));
            if (Letters(string.Concat(label.Lines)) != Letters(label.VisibleText))
                problems.Add($"\"{label.VisibleText}\" is cut to \"{string.Join(" / ", label.Lines)}\"");
        }
        return problems;
    }

    public static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    // The opaque colour the commands before the index leave at the point.
    private static Color Behind(DrawList list, int index, Vector2 at)
    {
        var colour = list.ClearColor with { A = 1f };
        var commands = list.Commands;
        for (var i = 0; i < index; i++)
        {
            ref readonly var q = ref commands[i];
            if (q.Kind != DrawKind.Quad || (q.HasClip && !Inside(q.Clip, at)) || !TextureAt(q, at, out var uv))
                continue;
            var paint = Paint(q, uv);
            colour = Color.Lerp(colour, paint with { A = 1f }, Math.Clamp(paint.A, 0f, 1f));
        }

        return colour;
    }

    private static bool Covered(DrawList list, int index, Vector2 at)
    {
        var commands = list.Commands;
        for (var i = index + 1; i < commands.Length; i++)
        {
            ref readonly var q = ref commands[i];
            if (q.Kind == DrawKind.Quad && (!q.HasClip || Inside(q.Clip, at)) && TextureAt(q, at, out var uv) && Paint(q, uv).A >= DisabledAlpha)
                return true;
        }

        return false;
    }

    private static Color Paint(in DrawCommand q, Vector2 uv)
    {
        if (q.Image is not { } image)
            return q.Tint;
        var u = q.U0 + (q.U1 - q.U0) * uv.X;
        var v = q.V0 + (q.V1 - q.V0) * uv.Y;
        return q.Tint * image.GetPixel(Math.Clamp((int)(u * image.Width), 0, image.Width - 1), Math.Clamp((int)(v * image.Height), 0, image.Height - 1));
    }

    private static bool InAny(IReadOnlyList<(Vector2 Min, Vector2 Max)> rects, Vector2 p)
    {
        foreach (var (min, max) in rects)
            if (p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y)
                return true;
        return false;
    }

    private static bool Inside(Vector4 clip, Vector2 p) => p.X >= clip.X && p.Y >= clip.Y && p.X <= clip.X + clip.Z && p.Y <= clip.Y + clip.W;

    // Where in the quad (0..1 across and down) the point falls; quads are parallelograms here.
    private static bool TextureAt(in DrawCommand q, Vector2 p, out Vector2 uv)
    {
        var across = q.P1 - q.P0;
        var down = q.P3 - q.P0;
        var det = across.X * down.Y - across.Y * down.X;
        uv = default;
        if (MathF.Abs(det) < 1e-6f)
            return false;
        var d = p - q.P0;
        uv = new Vector2((d.X * down.Y - d.Y * down.X) / det, (across.X * d.Y - across.Y * d.X) / det);
        return uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1;
    }

    /// <summary>True when <paramref name="ancestor"/> is the object or one of its parents.</summary>
    public static bool Within(SceneObject obj, SceneObject ancestor)
    {
        for (var p = obj; p != null; p = p.Parent)
            if (ReferenceEquals(p, ancestor))
                return true;
        return false;
    }

    private static bool Related(SceneObject a, SceneObject b) => Within(a, b) || Within(b, a);

    private static float Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
    {
        var w = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        var h = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>DejaVu Sans's proportions: a line is 1.17 of the size, a letter about 0.6 of it wide.</summary>
    public sealed class Measurer : ITextMeasurer
    {
        public const float LineFactor = 1.17f;

        // Latin letters average 0.6 em; kana and kanji stand a full em wide.
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
        {
            var ems = 0f;
            foreach (var c in text)
                ems += c is >= '\u2E80' and <= '\u9FFF' or >= '\uFF00' and <= '\uFF60' ? 1f : 0.6f;
            return ems * fontSize;
        }

        public float LineHeight(float fontSize) => fontSize * LineFactor;
    }
}
