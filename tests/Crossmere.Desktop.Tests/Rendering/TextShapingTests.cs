using System.Globalization;
using Crossmere.Desktop.Rendering;
using Crossmere.Desktop.Services;
using Crossmere.Desktop.Tests.Window;
using Crossmere.Engine.Rendering;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;
using Color = Crossmere.Engine.Rendering.Color;

namespace Crossmere.Desktop.Tests;

/// <summary>A test of text in a script; skipped where no installed font has the script's letter <paramref name="sample"/>.</summary>
public sealed class ScriptTheoryAttribute : TheoryAttribute
{
    public ScriptTheoryAttribute(char sample)
    {
        if (!XDisplay.Available)
            Skip = "no X display (set DISPLAY or install Xvfb)";
        else if (new FontLocator().FindFor(sample) is null)
            Skip = $"no font here has U+{(int)sample:X4}";
    }
}

[Collection(WindowCollection.Name)]
public sealed class TextShapingTests(WindowSession session)
{
    /// <summary>
    /// What HarfBuzz itself makes of each piece, in the font the game chose for it, laid side by
    /// side in the order given: glyph ids from left to right and the total advance at the base size.
    /// </summary>
    private static (uint[] Glyphs, float Width) HarfBuzzOwn(RaylibText text, params (string Piece, bool RightToLeft)[] pieces)
    {
        var glyphs = new List<uint>();
        var width = 0f;
        foreach (var (piece, rtl) in pieces)
        {
            var shaped = text.Shaped(piece);
            var file = text.Face(shaped[0].Face).File!;
            using var buffer = new Buffer();
            buffer.AddUtf16(piece);
            buffer.GuessSegmentProperties();
            buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
            file.Font.Shape(buffer);
            glyphs.AddRange(buffer.GlyphInfos.Select(g => g.Codepoint));
            width += buffer.GlyphPositions.Sum(p => p.XAdvance) * file.Scale;
        }
        return ([.. glyphs], width);
    }

    private (uint[] Glyphs, float Width, int Faces) Ours(RaylibText text, string name)
    {
        var shaped = text.Shaped(name).ToArray();
        var ids = shaped.Select(g => text.Face(g.Face).GlyphIdAt(g.Index)).ToArray();
        return (ids, text.ShapedWidth(name), shaped.Select(g => g.Face).Distinct().Count());
    }

    [ScriptTheory('\u0633')]
    [InlineData("سلمى", true)] // Arabic: letters take their joined forms
    [InlineData("שָׁלוֹם", true)] // Hebrew with its points on the letters
    [InlineData("Ame\u0301lie Zoe\u0308", false)] // combining marks typed after their letters
    [InlineData("Łukasz Øre", false)]
    public void Names_in_the_main_fonts_scripts_come_out_as_HarfBuzz_shapes_them(string name, bool rightToLeft) =>
        MatchesHarfBuzz(name, rightToLeft);

    [ScriptTheory('\u0915')]
    [InlineData("नमस्ते")] // a conjunct and a vowel sign before its consonant
    [InlineData("क्षत्रिय")]
    public void Hindi_names_are_shaped_into_clusters(string name) => MatchesHarfBuzz(name, false);

    [ScriptTheory('\u0E01')]
    [InlineData("สวัสดี")] // vowels and tone marks above and below
    [InlineData("น้ำ")]
    public void Thai_names_are_shaped_with_their_marks(string name) => MatchesHarfBuzz(name, false);

    private void MatchesHarfBuzz(string name, bool rightToLeft)
    {
        var (ours, expected) = session.Run((w, r) => (Ours(r.TextSystem, name), HarfBuzzOwn(r.TextSystem, (name, rightToLeft))));
        Assert.Equal(1, ours.Faces);
        Assert.Equal(expected.Glyphs, ours.Glyphs);
        Assert.Equal(expected.Width, ours.Width, 2);
    }

    [ScriptTheory('\u0633')]
    [InlineData("Bo سلمى", new[] { "Bo ", "سلمى" }, new[] { false, true })]
    [InlineData("سلمى Bo", new[] { "سلمى", " Bo" }, new[] { true, false })]
    [InlineData("سلمى wins!", new[] { "سلمى", " wins!" }, new[] { true, false })] // an English line around an Arabic name
    [InlineData("سلمى 42", new[] { "42", "سلمى " }, new[] { false, true })] // numbers read left to right inside Arabic
    [InlineData("Ada \u202Eabc", new[] { "Ada abc" }, new[] { false })] // an override typed in a name reorders nothing
    public void Mixed_names_are_laid_out_in_bidirectional_order(string name, string[] pieces, bool[] rightToLeft)
    {
        var (ours, expected) = session.Run((w, r) =>
            (Ours(r.TextSystem, name), HarfBuzzOwn(r.TextSystem, [.. pieces.Zip(rightToLeft)])));
        Assert.Equal(expected.Glyphs, ours.Glyphs);
        Assert.Equal(expected.Width, ours.Width, 2);
    }

    [WindowFact]
    public void Bidi_runs_come_from_the_systems_ICU_in_screen_order()
    {
        Assert.True(BidiOrder.Available, "ICU's bidi functions were not found");
        var runs = new List<BidiRun>();
        BidiOrder.Runs("abc אבג def", runs);
        Assert.Equal([new BidiRun(0, 4, false), new BidiRun(4, 3, true), new BidiRun(7, 4, false)], runs);
        BidiOrder.Runs("abc אבג 12 דה", runs);
        Assert.Equal([new BidiRun(0, 4, false), new BidiRun(10, 3, true), new BidiRun(8, 2, false), new BidiRun(4, 4, true)], runs);
        // In an Arabic sentence the English name stands left of the words that follow it in reading.
        BidiOrder.Runs("فاز Ada!", runs, rightToLeft: true);
        Assert.Equal([new BidiRun(7, 1, true), new BidiRun(4, 3, false), new BidiRun(0, 4, true)], runs);
    }

    [WindowFact]
    public void A_character_no_font_has_draws_as_one_visible_placeholder()
    {
        // An unassigned character with a mark on it: no font has it.
        const string unknown = "\u0378\u0301";
        var (glyphs, width, replacement, picture) = session.Run((w, r) =>
        {
            var text = r.TextSystem;
            var list = new DrawList { ClearColor = Color.Black };
            list.AddText("a" + unknown + "b", new(0, 0), 40, Color.White);
            w.Poll();
            r.DrawFrame(list);
            return (text.Shaped(unknown).ToArray(), text.MeasureWidth(unknown, 40), text.MeasureWidth("\uFFFD", 40), r.RenderToImage(list, 200, 50));
        });
        Assert.Single(glyphs);
        Assert.Equal(replacement, width, 3);
        Assert.True(width > 10);
        // Ink between the a and the b, where the placeholder stands.
        var from = (int)session.Run((w, r) => r.Text.MeasureWidth("a", 40)) + 2;
        var lit = 0;
        for (var x = from; x < from + (int)width - 4; x++)
            for (var y = 5; y < 45; y++)
                if (picture.GetPixel(x, y).R > 0.5f)
                    lit++;
        Assert.True(lit > 20, $"only {lit} lit pixels where the placeholder should be");
    }

    [WindowFact]
    public void Texts_shaped_once_are_measured_and_drawn_again_without_allocating()
    {
        string[] names = ["Ada", "سلمى Bo", "Zoe\u0308", "नमस्ते", "สวัสดี", "Score 12"];
        var list = new DrawList { ClearColor = Color.Black };
        for (var i = 0; i < names.Length; i++)
            list.AddText(names[i], new(10, 10 + 50 * i), 40, Color.White);
        var bytes = session.Run((w, r) =>
        {
            for (var i = 0; i < 3; i++)
            {
                foreach (var name in names)
                    r.Text.MeasureWidth(name.AsSpan(0, name.Length - 1), 40);
                w.Poll();
                r.DrawFrame(list);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                foreach (var name in names)
                    r.Text.MeasureWidth(name.AsSpan(0, name.Length - 1), 40);
                w.Poll();
                r.DrawFrame(list);
            }
            // A new score in play is shaped into the cache's room, not onto the heap.
            Span<char> digits = stackalloc char[8];
            for (var score = 100; score < 140; score++)
            {
                score.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
                r.Text.MeasureWidth(digits[..length], 40);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, bytes);
    }
}
