using Crossmere.Desktop.Rendering;
using Crossmere.Engine.Rendering;

namespace Crossmere.Desktop.Tests;

public sealed class MipChainTests
{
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

        Assert.Equal(3, chain.Levels);
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, chain.Level(0)[8..12].ToArray()); // premultiplied
        Assert.Equal(new byte[] { 255, 0, 0, 255, 128, 128, 128, 128 }, chain.Level(1).ToArray());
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
        Assert.Equal(4, chain.Level(1).Length);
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
}
