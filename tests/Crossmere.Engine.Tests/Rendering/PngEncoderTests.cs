/*
 * Sends pixel buffers through PngEncoder and reads them back with PngDecoder, so size, colour
 * type, chunk order and bytes are compared after a full round trip. RGBA must keep everything,
 * while RGB must drop alpha and blend translucent pixels over a matte. The CRC is checked on its
 * own against a known value.
 */
using Crossmere.Engine.Rendering;

namespace Crossmere.Engine.Tests.Rendering;

public class PngEncoderTests
{
    /// <summary>
    /// The seed makes the noise the same on every run. Alpha is random too, so RGB tests must
    /// overwrite it.
    /// </summary>
    private static PixelImage Noise(int width, int height, int seed)
    {
        var image = new PixelImage(width, height);
        new Random(seed).NextBytes(image.Rgba);
        return image;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 7)]
    [InlineData(400, 640)]
    public void Rgba_round_trips_every_byte(int width, int height)
    {
        var image = Noise(width, height, width * 31 + height);

        var png = PngDecoder.Decode(PngEncoder.Encode(image, PngColorType.Rgba));

        Assert.Equal((width, height, PngColorType.Rgba), (png.Width, png.Height, png.ColorType));
        Assert.Equal(["IHDR", "IDAT", "IEND"], png.ChunkTypes);
        Assert.Equal(image.Rgba, png.Pixels);
    }

    [Fact]
    public void Rgb_keeps_opaque_pixels_and_drops_alpha()
    {
        var image = Noise(400, 640, 7);
        // Alpha is every fourth byte from index 3. At 255 the matte has no share in the result, so
        // the colours must survive exactly.
        for (var i = 3; i < image.Rgba.Length; i += 4)
            image.Rgba[i] = 255;

        var png = PngDecoder.Decode(PngEncoder.Encode(image, PngColorType.Rgb));

        Assert.Equal((400, 640, PngColorType.Rgb), (png.Width, png.Height, png.ColorType));
        // The two indexes walk the same pixel in step, four bytes in the source and three in the
        // result.
        for (int i = 0, o = 0; i < image.Rgba.Length; i += 4, o += 3)
        {
            if (image.Rgba[i] != png.Pixels[o] || image.Rgba[i + 1] != png.Pixels[o + 1] || image.Rgba[i + 2] != png.Pixels[o + 2])
                Assert.Fail($"pixel {i / 4} differs");
        }
    }

    [Fact]
    public void Rgb_lays_translucent_pixels_over_the_matte()
    {
        var image = new PixelImage(3, 1);
        image.SetPixel(0, 0, new Color(1, 1, 1, 0));    // fully clear: the matte itself
        image.SetPixel(1, 0, new Color(1, 0, 0, 0.5f)); // half red over blue
        image.SetPixel(2, 0, new Color(0, 1, 0, 1));

        var png = PngDecoder.Decode(PngEncoder.Encode(image, PngColorType.Rgb, new Color(0, 0, 1)));

        // In the middle pixel the red share is 128 and the blue matte keeps the rest, 255 - 128 =
        // 127.
        Assert.Equal(new byte[] { 0, 0, 255, 128, 0, 127, 0, 255, 0 }, png.Pixels);
    }

    [Fact]
    public void Crc_matches_the_published_check_value()
    {
        Assert.Equal(0xCBF43926u, PngEncoder.Crc32("123456789"u8));
    }
}
