/*
 * Checks how FontLocator turns fontconfig's answers into a font path, without needing fontconfig
 * or real fonts except in the last test. Locator replaces the query with a function and the file
 * check with a fixed list of existing paths. It records the arguments of each query in `_calls`,
 * so a test can check the order and number of queries as well as the result.
 */
using Crossmere.Desktop.Services;

namespace Crossmere.Desktop.Tests.Services;

public class FontLocatorTests
{
    private const string DejaVu = "/fonts/DejaVuSans.ttf";

    private readonly List<string[]> _calls = [];

    private FontLocator Locator(Func<string[], string?> answer, params string[] existing) =>
        new(args =>
        {
            var copy = args.ToArray();
            _calls.Add(copy);
            return answer(copy);
        }, existing.Contains);

    [Fact]
    public void DejaVuSansIsAskedForFirstThenAnySansSerif()
    {
        // The DejaVu query names a file that is not in the existing list, so the locator has to go
        // on to the second query.
        var locator = Locator(args => args[2] == "sans-serif" ? "/fonts/Other.otf" : "/fonts/Missing.ttf", "/fonts/Other.otf");

        Assert.Equal("/fonts/Other.otf", locator.FindSansSerif());
        Assert.Equal([["-f", "%{file}", "DejaVu Sans"], ["-f", "%{file}", "sans-serif"]], _calls);
    }

    /// <summary>
    /// The three named files are listed as existing, so their rejection comes from the form of the
    /// path and not from a failed file check.
    /// </summary>
    [Theory]
    [InlineData(null)]                              // fontconfig is missing
    [InlineData("")]
    [InlineData("relative/DejaVuSans.ttf")]
    [InlineData("/fonts/misc/6x13.pcf.gz")]         // a bitmap font Raylib cannot read
    [InlineData("/fonts/NotoSansCJK.ttc")]          // a collection, not one font
    public void NoUsableFontGivesNull(string? answer) =>
        Assert.Null(Locator(_ => answer, "relative/DejaVuSans.ttf", "/fonts/misc/6x13.pcf.gz", "/fonts/NotoSansCJK.ttc").FindSansSerif());

    [Fact]
    public void AFontForACharacterIsKeptOnlyIfItCoversIt()
    {
        // The query carries the code point in lower-case hex, and the answer holds the path on its
        // first line and the covered ranges on its second.
        var locator = Locator(args => args[2] switch
        {
            ":charset=e01" => "/fonts/Thai.ttf\n20-7e e01-e3a e3f-e5b",
            ":charset=65e5" => "/fonts/NotoSansCJK.ttc\n20-7e 4e00-9fff",
            _ => DejaVu + "\n20-7e a0-17f",
        }, "/fonts/Thai.ttf", "/fonts/NotoSansCJK.ttc", DejaVu);

        Assert.Equal("/fonts/Thai.ttf", locator.FindFor(0x0E01));
        // The CJK fonts come only as collections: a fallback may be one.
        Assert.Equal("/fonts/NotoSansCJK.ttc", locator.FindFor('日'));
        // The default answer stops at 17f, so its font is turned down although the file exists.
        Assert.Null(locator.FindFor(0x1F600));
        Assert.Equal(DejaVu, locator.FindFor('é'));
        Assert.Null(locator.FindFor(0xD800)); // a lone surrogate is no character

        Assert.Equal(DejaVu, locator.FindFor('é'));
        // The four are e01, 65e5, 1f600 and e9: the surrogate is refused without a query, and the
        // second 'é' comes from memory.
        Assert.Equal(4, _calls.Count); // answers are remembered
    }

    /// <summary>
    /// Both ends of a range count as covered, and a lone number such as 391 is a range of one.
    /// </summary>
    [Theory]
    [InlineData("20-7e a0-17f", 0x20, true)]
    [InlineData("20-7e a0-17f", 0x7f, false)]
    [InlineData("20-7e a0-17f", 0x17f, true)]
    [InlineData("20-7e 391 3a3-3a9", 0x391, true)]
    [InlineData("20-7e 391 3a3-3a9", 0x392, false)]
    [InlineData("", 0x41, false)]
    public void CharsetRangesAreRead(string charset, int codePoint, bool covered) =>
        Assert.Equal(covered, FontLocator.CharsetContains(charset, codePoint));

    [Fact]
    public void OnThisMachineTheAnswerIsAFontFileOrNothing()
    {
        var found = new FontLocator().FindSansSerif();

        if (found is not null)
            Assert.True(File.Exists(found), found);
    }
}
