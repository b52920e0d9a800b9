/*
 * Pins down the chains of ever smaller pictures that MipChain.Build makes from a PixelImage: how
 * many levels there are, their exact bytes, and what changes when the largest are left off. The
 * bytes are premultiplied, four to a pixel, or two (grey and alpha) when the picture has no
 * colour. Separate tests cover the scale rule in TextureCache.LevelsToLeaveOff and a PixelImage
 * whose pixels were dropped. The expected bytes are worked out by hand, so a change in rounding or
 * in the order of premultiplying and averaging shows up here.
 */
using Crossmere.Desktop.Rendering;
using Crossmere.Engine.Rendering;

namespace Crossmere.Desktop.Tests;

public sealed class MipChainTests
{
    /// <summary>
    /// The longer side sets the count, halving and rounding down until it reaches 1, while the
    /// shorter side stays at 1 once there. So 3 x 5 goes 5, 2, 1: three levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(256, 256, 9)]
    [InlineData(448, 264, 9)] // 448 224 112 56 28 14 7 3 1 wide; 264 .. 1 high
    [InlineData(1024, 1, 11)]
    [InlineData(3, 5, 3)]
    public void AChainGoesDownToOnePixel(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.LevelCount(width, height));

    [Fact]
    public void LevelsArePremultipliedBoxAveragesOfTheLevelAbove()
    {
        // 4 x 2: a left half of opaque red and a right half of half-clear white.
        var image = new PixelImage(4, 2);
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 4; x++)
                image.SetPixel(x, y, x < 2 ? Color.FromBytes(255, 0, 0) : Color.FromBytes(255, 255, 255, 128));

        using var chain = MipChain.Build(image);

        // 4 x 2, 2 x 1, 1 x 1.
        Assert.Equal(3, chain.Levels);
        // Bytes 8 to 11 are the third pixel of the top row, the first white one: 255 * 128 / 255 =
        // 128 in each channel.
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, chain.Level(0)[8..12].ToArray()); // premultiplied
        Assert.Equal(new byte[] { 255, 0, 0, 255, 128, 128, 128, 128 }, chain.Level(1).ToArray());
        // Red and alpha are (255 + 128) / 2 = 191.5, rounded up to 192; green and blue are (0 +
        // 128) / 2 = 64.
        Assert.Equal(new byte[] { 192, 64, 64, 192 }, chain.Level(2).ToArray());
    }

    [Fact]
    public void APictureNeverShrunkHasOneLevelAndOddEdgesAreSafe()
    {
        using var flat = MipChain.Build(new PixelImage(360, 640) { NeedsMipmaps = false });
        Assert.Equal(1, flat.Levels);

        var odd = new PixelImage(3, 3);
        odd.SetPixel(2, 2, Color.White);
        using var chain = MipChain.Build(odd);
        Assert.Equal(2, chain.Levels);
        // Halving 3 rounds down to 1, so the second level is a single pixel. Dividing by
        // BytesPerPixel keeps the check true for grey and coloured storage alike.
        Assert.Equal(1, chain.Level(1).Length / chain.BytesPerPixel);
    }

    [Fact]
    public void AGreyPictureKeepsGreyAndAlphaOnlyAndAColouredOneAllFour()
    {
        // Half-clear white and opaque grey: premultiplied, then averaged, as in RGBA.
        var grey = new PixelImage(2, 1);
        grey.SetPixel(0, 0, Color.FromBytes(255, 255, 255, 128));
        grey.SetPixel(1, 0, Color.FromBytes(100, 100, 100));
        var coloured = new PixelImage(2, 1);
        coloured.SetPixel(0, 0, Color.FromBytes(255, 255, 255, 128));
        // One step of blue in one pixel is enough to make the whole picture count as coloured.
        coloured.SetPixel(1, 0, Color.FromBytes(100, 100, 101));

        using var greyChain = MipChain.Build(grey);
        using var greyCoarse = MipChain.Build(grey, grey, leaveOff: 1);
        using var colouredChain = MipChain.Build(coloured);

        // Two pixels and then one, at two bytes each, make 6 bytes.
        Assert.Equal((true, 2, (nuint)6), (greyChain.IsGrey, greyChain.BytesPerPixel, greyChain.Bytes));
        Assert.Equal(new byte[] { 128, 128, 100, 255 }, greyChain.Level(0).ToArray());
        // Grey is (128 + 100) / 2 = 114 and alpha (128 + 255) / 2 = 191.5, rounded up to 192.
        Assert.Equal(new byte[] { 114, 192 }, greyChain.Level(1).ToArray());
        Assert.Equal(new byte[] { 114, 192 }, greyCoarse.Level(0).ToArray());
        Assert.Equal((false, 4), (colouredChain.IsGrey, colouredChain.BytesPerPixel));
        Assert.Equal(new byte[] { 114, 114, 115, 192 }, colouredChain.Level(1).ToArray());
    }

    [Fact]
    public void ADroppedPictureKeepsItsSizeButNoLongerHandsOutPixels()
    {
        var image = new PixelImage(8, 4);
        image.DropPixels();

        Assert.False(image.HasPixels);
        Assert.Equal((8, 4), (image.Width, image.Height));
        Assert.Throws<InvalidOperationException>(() => image.Rgba);
    }

    /// <summary>
    /// A level may be left off while the next one is stretched at most 1.2 times: 0.6 / 0.5 = 1.2
    /// passes, and so does 0.3 / 0.25 for the second. At 0.14 an eighth-size level would be
    /// stretched only 1.12 times, but the limit of two holds.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(0.61f, 0)] // a half-size level would be stretched 1.22 times
    [InlineData(0.6f, 1)]
    [InlineData(0.48f, 1)] // the window that opens on a 1024-pixel-high screen
    [InlineData(0.3f, 2)]
    [InlineData(0.14f, 2)] // never more than two
    public void TheLevelsLeftOffFollowTheWindowsScale(float scale, int leftOff) =>
        Assert.Equal(leftOff, TextureCache.LevelsToLeaveOff(scale));

    [Fact]
    public void AChainWithoutItsLargestLevelsHoldsTheSameSmallerOnes()
    {
        var image = new PixelImage(16, 8);
        // Red changes with x, green with y and alpha with x, so a shifted or swapped pixel changes
        // the bytes.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 16; x++)
                image.SetPixel(x, y, Color.FromBytes((byte)(x * 16), (byte)(y * 32), 90, (byte)(255 - x * 8)));
        using var full = MipChain.Build(image);

        using var coarse = MipChain.Build(image, image, leaveOff: 2);

        // 16 x 8 halved twice is 4 x 2, and three of the full chain's five levels remain.
        Assert.Equal((4, 2, 2, full.Levels - 2), (coarse.Width, coarse.Height, coarse.LevelsLeftOff, coarse.Levels));
        Assert.Same(image, coarse.Source);
        for (var level = 0; level < coarse.Levels; level++)
            Assert.Equal(full.Level(level + 2).ToArray(), coarse.Level(level).ToArray());
    }

    [Fact]
    public void APictureLeavesOffNoMoreLevelsThanItHas()
    {
        using var flat = MipChain.Build(new PixelImage(360, 640) { NeedsMipmaps = false }, new PixelImage(360, 640), leaveOff: 1);
        // 2 x 2 has two levels. Asked to leave off two, Build leaves off one, because at least one
        // level must remain.
        using var dot = MipChain.Build(new PixelImage(2, 2), new PixelImage(2, 2), leaveOff: 2);

        Assert.Equal((1, 0, 360), (flat.Levels, flat.LevelsLeftOff, flat.Width));
        Assert.Equal((1, 1, 1), (dot.Levels, dot.LevelsLeftOff, dot.Width));
        // The two pictures must agree in size; a mismatch is refused with an exception.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new PixelImage(4, 4), new PixelImage(8, 8)));
    }
}
