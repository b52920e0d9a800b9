/*
 * Checks PngReader against files from PngEncoder and against files built by hand. The hand-built
 * ones exist so that the test itself picks the filter of each row: it filters known pixels, wraps
 * them with Png and Chunk, and expects the reader to give the pixels back. Cut and foreign input
 * must end in InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Crossmere.Engine.Rendering;

namespace Crossmere.Engine.Tests.Rendering;

public class PngReaderTests
{
    [Theory]
    [InlineData(PngColorType.Rgba)]
    [InlineData(PngColorType.Rgb)]
    public void A_written_picture_reads_back_pixel_for_pixel(PngColorType type)
    {
        // Unequal sides make a mix-up of width and height show.
        var image = new PixelImage(37, 23);
        new Random(5).NextBytes(image.Rgba);
        // The loop runs for RGB only: that format stores no alpha, so just opaque pixels can come
        // back equal.
        for (var i = 3; type == PngColorType.Rgb && i < image.Rgba.Length; i += 4)
            image.Rgba[i] = 255;

        Assert.Equal(image.Rgba, PngReader.Decode(PngEncoder.Encode(image, type)).Rgba);
    }

    [Fact]
    public void Every_row_filter_is_undone()
    {
        // Two RGB pixels a row; the rows use the None, Sub, Up, Average and Paeth filters in turn.
        byte[][] want = [[10, 20, 30, 40, 50, 60], [11, 22, 33, 44, 55, 66], [200, 100, 0, 5, 6, 7], [9, 9, 9, 250, 1, 128], [3, 200, 17, 90, 91, 92]];
        var raw = new List<byte>();
        for (var y = 0; y < want.Length; y++)
        {
            // Each row starts with its filter byte, and the row number serves as that byte: 0 None
            // to 4 Paeth.
            raw.Add((byte)y);
            for (var x = 0; x < 6; x++)
            {
                // a is the byte one pixel to the left, b the one above, c the one above left. A
                // pixel is 3 bytes, and neighbours outside the picture count as 0.
                int a = x >= 3 ? want[y][x - 3] : 0, b = y > 0 ? want[y - 1][x] : 0, c = x >= 3 && y > 0 ? want[y - 1][x - 3] : 0;
                var p = a + b - c;
                // Paeth takes the neighbour nearest to p, with ties going to a, then b. In the
                // last row at x = 3, a is 3, b is 250 and c is 9, so p is 244 and b wins.
                var paeth = Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c;
                int predicted = y switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => paeth };
                // The cast wraps modulo 256, as PNG filtering requires: 90 - 250 = -160 is stored
                // as 96.
                raw.Add((byte)(want[y][x] - predicted));
            }
        }

        var picture = PngReader.Decode(Png(2, want.Length, [.. raw]));
        // The result has 4 bytes a pixel, so a row is 8 long. For x = 4 the index is 4 + 1 = 5,
        // the green of the second pixel.
        for (var y = 0; y < want.Length; y++)
            for (var x = 0; x < 6; x++)
                Assert.Equal(want[y][x], picture.Rgba[y * 8 + x / 3 * 4 + x % 3]);
    }

    [Fact]
    public void A_cut_or_foreign_file_is_refused_as_bad_data()
    {
        var good = PngEncoder.Encode(new PixelImage(4, 4));
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(good.AsSpan(0, good.Length / 2)));
        Assert.Throws<InvalidDataException>(() => PngReader.Decode("GIF89a not a picture at all, honestly"u8));
    }

    private static byte[] Png(int width, int height, byte[] raw)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 2 mean RGB without alpha. The last three bytes stay 0:
        // standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // The stream must be closed before packed is read, because closing writes the last
        // compressed data and the checksum; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    // The reader does not check CRCs, so zeros stand in for them.
    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        // The length counts the data only, not the type or the CRC.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        file.Write(System.Text.Encoding.ASCII.GetBytes(type));
        file.Write(data);
        file.Write(new byte[4]);
    }
}
