/*
 * Turns the bytes of a PNG into a PixelImage. Decode walks the chunks, takes size and channel
 * count from IHDR and gathers the IDAT data, which it inflates only after the walk. Unfilter then
 * restores the row bytes from their filtered differences, and ToImage brings them to RGBA. The
 * steps depend on that order, since the header's values size each later buffer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Crossmere.Engine.Rendering;

/// <summary>
/// Reads back the PNG files the game writes: 8 bits per channel, RGB or RGBA, not interlaced,
/// any of the five row filters. Anything else is refused with <see cref="InvalidDataException"/>.
/// </summary>
public static class PngReader
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The largest side a picture may claim; a bad header never asks for gigabytes.</summary>
    public const int MaxSide = 8192;

    public static PixelImage Decode(ReadOnlySpan<byte> file)
    {
        // The 25 bytes are a whole IHDR chunk: 4 length, 4 type, 13 data and 4 CRC.
        if (file.Length < Signature.Length + 25 || !file[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");
        // Zero channels doubles as the sign that no header has been read, checked after the loop.
        int width = 0, height = 0, channels = 0;
        // One compressed stream may be split over several IDAT chunks, so their data is joined
        // before inflating.
        using var idat = new MemoryStream();
        var at = Signature.Length;
        while (at + 12 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            if (length < 0 || at + 12 + length > file.Length)
                throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var type = file.Slice(at + 4, 4);
            var data = file.Slice(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                channels = data[9] switch { 2 => 3, 6 => 4, _ => 0 };
                if (data[8] != 8 || channels == 0 || data[12] != 0 || width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
                    throw new InvalidDataException("a PNG of a kind the game does not write");
            }
            else if (type.SequenceEqual("IDAT"u8))
                idat.Write(data);
            else if (type.SequenceEqual("IEND"u8))
                break;
            // Steps over the data plus the 12 bytes of length, type and CRC around it.
            at += 12 + length;
        }

        if (channels == 0)
            throw new InvalidDataException("a PNG without a header");
        var stride = width * channels;
        // Each row carries one extra leading byte, its filter number.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            z.ReadExactly(raw);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("a PNG whose pixels stop short");
        }
        return ToImage(Unfilter(raw, stride, height, channels), width, height, channels);
    }

    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : default;
            for (var x = 0; x < stride; x++)
            {
                // Left, above and above-left come from bytes already restored, so rows must run
                // top down and bytes left to right. Neighbours outside the picture count as 0.
                int a = x >= bpp ? row[x - bpp] : 0, b = y > 0 ? up[x] : 0, c = x >= bpp && y > 0 ? up[x - bpp] : 0;
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                row[x] = (byte)(src[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("an unknown PNG row filter"),
                });
            }
        }

        return rows;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With a 50, b 60, c 52 the
    /// target is 58, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static PixelImage ToImage(byte[] rows, int width, int height, int channels)
    {
        // RGBA rows already have the picture's layout, so the array is handed over uncopied and
        // the picture keeps it.
        if (channels == 4)
            return new PixelImage(width, height, rows);
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < rows.Length; i += 3, j += 4)
        {
            rgba[j] = rows[i];
            rgba[j + 1] = rows[i + 1];
            rgba[j + 2] = rows[i + 2];
            rgba[j + 3] = 255;
        }

        return new PixelImage(width, height, rgba);
    }
}
