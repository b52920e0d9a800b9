/*
 * Checks how a TextLabel turns its text into lines: wrapping, balancing, best-fit sizing, cutting
 * with an ellipsis and filtering characters. Most tests pass a box size straight to EnsureLayout
 * and then read Lines or AppliedFontSize; the last two place a label in a canvas and read the draw
 * list that SceneDrawing builds. Widths come from one fixed measurer, so each expected break can
 * be worked out by counting UTF-16 units.
 */
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Tests.Rendering;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Tests.UI;

public class TextLabelTests
{
    // Half the font size per UTF-16 unit: at size 20, 10 px a unit.
    private static readonly FixedMeasurer M = new();

    /// <summary>
    /// The label needs no canvas or rectangle, because the tests hand the box to EnsureLayout
    /// themselves.
    /// </summary>
    private static TextLabel Label(string text, float size = 20)
    {
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    [Fact]
    public void Words_wrap_to_the_box_and_a_word_longer_than_a_line_breaks_between_elements()
    {
        var label = Label("the quick brown fox");
        // 110 px holds 11 units: "the quick" takes 9, and adding " brown" would make 15.
        label.EnsureLayout(M, new Vector2(110, 1000));
        Assert.Equal(["the quick", "brown fox"], label.Lines);

        label.Text = "abcdefghijklmnop";
        // Laying out again after a text change must give new lines. Here 6 units fit, so 16
        // letters split into 6, 6 and 4.
        label.EnsureLayout(M, new Vector2(60, 1000));
        Assert.Equal(["abcdef", "ghijkl", "mnop"], label.Lines);

        label.Text = "one\ntwo three";
        // Turning wrapping off stops only the breaks made for width; the newline in the text still
        // starts a line.
        label.WordWrap = false;
        label.EnsureLayout(M, new Vector2(1000, 1000));
        Assert.Equal(["one", "two three"], label.Lines);
    }

    /// <summary>
    /// In the second case 240 px holds 24 units, so a greedy wrap gives "one two three four five"
    /// (23) and "six", while the balanced one gives 13 and 13. In the last case the newline splits
    /// the text first: "a b" stays alone, and only the 11 units after it, too long for 10, are
    /// evened out.
    /// </summary>
    [Theory]
    // Greedy: "Eight mini-grids around an empty centre. For" / "2 players." A balanced wrap keeps the line count, evens the lengths.
    [InlineData("Eight mini-grids around an empty centre. For 2 players.", 460, new[] { "Eight mini-grids around an", "empty centre. For 2 players." })]
    [InlineData("one two three four five six", 240, new[] { "one two three", "four five six" })]
    [InlineData("short", 240, new[] { "short" })]
    [InlineData("a b\nc d e f g h", 100, new[] { "a b", "c d e", "f g h" })]
    public void A_balanced_wrap_keeps_the_line_count_and_evens_the_lines(string text, float width, string[] lines)
    {
        var label = Label(text.Replace("\\n", "\n"));
        label.BalancedWrap = true;
        label.EnsureLayout(M, new Vector2(width, 1000));
        Assert.Equal(lines, label.Lines);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits_between_the_limits()
    {
        var label = Label("ABCDEFGHIJ", 40);
        label.BestFit = true;
        label.MinFontSize = 8;
        label.MaxFontSize = 40;
        label.WordWrap = false;
        label.EnsureLayout(M, new Vector2(130, 100)); // 10 units * size/2 <= 130
        // 10 units at 26 / 2 = 13 px make exactly 130, so a line that just fills the width counts
        // as fitting.
        Assert.Equal(26f, label.AppliedFontSize);
        Assert.Equal(["ABCDEFGHIJ"], label.Lines);

        // At size 8 the text needs 10 * 4 = 40 px.
        label.EnsureLayout(M, new Vector2(30, 100)); // even 8 is too wide: smallest size, cut
        Assert.Equal(8f, label.AppliedFontSize);
        Assert.EndsWith(TextTools.Ellipsis, label.Lines[0]);
    }

    [Theory]
    // name, box width (10 px per unit at size 20), expected first line
    [InlineData("Zoe\u0308 Smith", 60, "Zoe\u0308\u2026")] // the diaeresis stays with its e
    [InlineData("Zoe\u0308 Smith", 40, "Zo\u2026")]
    [InlineData("Ana\U0001F469\u200D\U0001F469\u200D\U0001F467", 100, "Ana\u2026")] // the family emoji is one element
    [InlineData("Ana\U0001F469\u200D\U0001F469\u200D\U0001F467", 120, "Ana\U0001F469\u200D\U0001F469\u200D\U0001F467")]
    public void Long_names_are_cut_on_whole_text_elements_with_an_ellipsis(string name, float width, string expected)
    {
        var label = Label(name);
        label.WordWrap = false;
        label.EnsureLayout(M, new Vector2(width, 24));
        Assert.Equal(expected, Assert.Single(label.Lines));
        Assert.True(M.MeasureWidth(label.Lines[0], 20) <= width);
    }

    [Fact]
    public void Lines_that_do_not_fit_the_height_end_in_an_ellipsis()
    {
        var label = Label("one two three four five six");
        label.EnsureLayout(M, new Vector2(100, 50)); // two lines of 24
        Assert.Equal(2, label.Lines.Count);
        Assert.Equal("one two", label.Lines[0]);
        // "three four" fills the 10 units of the second line exactly, so it has to be shortened to
        // make room for the ellipsis that stands for "five six".
        Assert.EndsWith(TextTools.Ellipsis, label.Lines[1]);
    }

    /// <summary>Counts the UTF-16 units it is asked to measure.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Adds up over calls, so each layout gets a measurer of its own.
        /// </summary>
        public long Measured;

        /// <summary>
        /// Returns the shared measurer's widths, so counting does not change the layout.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
        {
            Measured += text.Length;
            return M.MeasureWidth(text, fontSize);
        }

        public float LineHeight(float fontSize) => M.LineHeight(fontSize);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_name_of_thousands_of_letters_is_laid_out_like_a_short_one_at_the_cost_of_what_the_box_holds(bool wrap)
    {
        // At the smallest size, 20, a line holds 200 / 10 = 20 units and the height of 60 holds
        // two lines of 24. Both names overflow even that, so they must end up with the same lines.
        string[] Layout(string name, CountingMeasurer m)
        {
            var label = Label(name, 60);
            label.BestFit = true;
            label.MinFontSize = 20;
            label.MaxFontSize = 60;
            label.WordWrap = wrap;
            label.EnsureLayout(m, new Vector2(200, 60));
            return [.. label.Lines];
        }

        var shortOne = Layout(new string('W', 300), new CountingMeasurer());
        var counting = new CountingMeasurer();
        var longOne = Layout(new string('W', 10_000), counting);

        Assert.Equal(shortOne, longOne);
        Assert.EndsWith(TextTools.Ellipsis, longOne[^1]);
        // Every size tried once over the whole name would be 400 000; a line at a time, millions.
        Assert.InRange(counting.Measured, 0, 100_000);
    }

    [Fact]
    public void Control_and_direction_override_characters_are_kept_but_never_drawn()
    {
        var label = Label("A\u202EB\u0007C\u2066D\u200DE");
        // Text gives back exactly what was set; the filtering shows only in VisibleText, and the
        // lines are built from that.
        Assert.Equal("A\u202EB\u0007C\u2066D\u200DE", label.Text);
        Assert.Equal("ABCD\u200DE", label.VisibleText); // the joiner belongs to emoji and stays
        label.EnsureLayout(M, new Vector2(1000, 100));
        Assert.Equal(["ABCD\u200DE"], label.Lines);
    }

    [Fact]
    public void A_label_in_a_canvas_draws_aligned_text_lines_in_pixels()
    {
        var (scene, label) = AdaInACanvas();
        label.AlignH = TextAlignH.Right;
        label.AlignV = TextAlignV.Top;
        var list = new DrawList();
        new SceneDrawing(M).BuildWindowFrame([scene], list);
        var c = Assert.Single(list.Commands.ToArray());
        Assert.Equal(DrawKind.Text, c.Kind);
        Assert.Equal("ADA", c.Text);
        Assert.Equal(40f, c.Size);
        // The box runs from 340 to 740 across and starts at 100 - 50 = 50 down. Three units of 20
        // px make the text 60 wide, so right-aligned it starts at 680.
        Assert.Equal(new Vector2(740 - 60, 50), c.P0);
    }

    // "ADA" at 40 px in a 400 x 100 box whose centre is 540 across, 100 down.
    private static (Scene Scene, TextLabel Label) AdaInACanvas()
    {
        var scene = new Scene("Ui");
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = canvas.AddChild("Name");
        // Place measures y up from the bottom of the 1920 px canvas, hence the subtraction.
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(540, 1920 - 100), new Vector2(400, 100));
        var label = obj.AddComponent<TextLabel>();
        label.Text = "ADA";
        label.FontSize = 40;
        return (scene, label);
    }

    /// <summary>
    /// The 60 px text starts at 340 on the left side, 680 on the right and 510 when centred; only
    /// the centred case is the same in both directions.
    /// </summary>
    [Theory]
    [InlineData(TextAlignH.Left, false, 340f)]
    [InlineData(TextAlignH.Left, true, 740f - 60)]   // a right-to-left language starts at the right
    [InlineData(TextAlignH.Right, true, 340f)]
    [InlineData(TextAlignH.Center, true, 540f - 30)]
    public void In_a_right_to_left_language_side_aligned_text_swaps_sides_and_the_list_says_so(TextAlignH align, bool rightToLeft, float x)
    {
        var (scene, label) = AdaInACanvas();
        label.AlignH = align;
        var list = new DrawList();
        // The direction is set on the drawing, not on the label, and is passed on to the draw
        // list.
        new SceneDrawing(M) { RightToLeft = rightToLeft }.BuildWindowFrame([scene], list);
        Assert.Equal(x, Assert.Single(list.Commands.ToArray()).P0.X);
        Assert.Equal(rightToLeft, list.RightToLeft);
        Assert.Equal(align, label.AlignH); // the label's own setting is left as set
    }
}
