/*
 * Checks ColorHex in both directions: which strings HexToColor reads, which exception it throws
 * for the others, and that ColorToHex drops alpha.
 */
using Crossmere.Engine.Rendering;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Tests.Match;

public class ColorHexTests
{
    /// <summary>
    /// The marks "#" and "0x" are removed wherever they stand, even in the middle. Alpha needs two
    /// digits of its own: 80 gives 128, while a lone seventh digit leaves it at 255. A slice may
    /// start with one space, so " F" reads as 15.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("0xFF8000", 255, 128, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("FF800080", 255, 128, 0, 128)]
    [InlineData("FF8000F", 255, 128, 0, 255)]
    [InlineData("FF8000FF00", 255, 128, 0, 255)]
    [InlineData("FF0x8000", 255, 128, 0, 255)]
    [InlineData("20202FFF", 32, 32, 47, 255)]
    [InlineData("909097", 144, 144, 151, 255)]
    [InlineData(" F0000", 15, 0, 0, 255)]
    public void Reads_the_channels(string hex, int r, int g, int b, int a)
    {
        var c = ColorHex.HexToColor(hex);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    /// <summary>
    /// Without its marks the second row is also FF80: red and green can be read, but the slice for
    /// blue lies past the end.
    /// </summary>
    [Theory]
    [InlineData("FF80")]
    [InlineData("0x#FF80")]
    public void Fewer_than_six_digits_is_out_of_range(string hex) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ColorHex.HexToColor(hex));

    [Theory]
    [InlineData("G08000")]
    [InlineData("  8000")]
    [InlineData("0X8000")] // an upper-case X is not a mark
    [InlineData("+F8000")]
    public void A_slice_that_is_not_a_hex_byte_is_a_format_error(string hex) =>
        Assert.Throws<FormatException>(() => ColorHex.HexToColor(hex));

    [Fact]
    public void Writes_six_upper_case_digits_without_alpha()
    {
        Assert.Equal("000AFF", ColorHex.ColorToHex(Color.FromBytes(0, 10, 255, 7)));
        // Alpha 9 is lost in writing, so it comes back as 255.
        var back = ColorHex.HexToColor(ColorHex.ColorToHex(Color.FromBytes(32, 32, 47, 9)));
        Assert.Equal((32, 32, 47, 255), (back.R8, back.G8, back.B8, back.A8));
    }
}
