/*
 * Decodes a PNG held in memory into raw pixel bytes and checks its structure on the way, so a test
 * can compare what was encoded with what comes back. Decode does it all in one pass over the
 * chunks, then inflates the joined image data and undoes the row filters. Each chunk's checksum
 * must agree with both the encoder's Crc32 and the separate ReferenceCrc. A failed check throws
 * InvalidDataException, and an instance is built only at the end.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Crossmere.Engine.Rendering;

namespace Crossmere.Tests.Shared;

/// <summary>A strict reader of the 8-bit, non-interlaced PNG files the encoder writes; tests only.</summary>
internal sealed class PngDecoder
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required PngColorType ColorType { get; init; }
    /// <summary>
    /// In file order with repeats kept, including chunk types that Decode otherwise ignores.
    /// </summary>
    public required List<string> ChunkTypes { get; init; }

    /// <summary>The pixels as written: 3 or 4 bytes each, rows from the top, filters undone.</summary>
    public required byte[] Pixels { get; init; }

    public static PngDecoder Decode(byte[] file)
    {
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!file.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException("bad signature");

        var pos = 8;
        int width = 0, height = 0;
        PngColorType colorType = 0;
        var types = new List<string>();
        using var idat = new MemoryStream();
        while (pos < file.Length)
        {
            // The length counts the data alone, while the CRC covers type and data. For a 13-byte
            // IHDR, 17 bytes are checked, the CRC sits at pos + 21 and the next chunk at pos + 25.
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var typeAndData = file.AsSpan(pos + 4, 4 + length);
            var type = Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            if (PngEncoder.Crc32(typeAndData) != crc || ReferenceCrc(typeAndData) != crc)
                throw new InvalidDataException($"bad CRC in {type}");
            types.Add(type);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // These bytes are bit depth, compression, filter method and interlace; the
                    // unfiltering below handles one byte per channel and rows in plain order.
                    if (data[8] != 8 || data[10] != 0 || data[11] != 0 || data[12] != 0)
                        throw new InvalidDataException("unsupported IHDR");
                    colorType = (PngColorType)data[9];
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so they are joined
                    // before inflating.
                    idat.Write(data);
                    break;
            }
            pos += 12 + length;
        }

        var channels = colorType == PngColorType.Rgb ? 3 : 4;
        var stride = width * channels;
        using var inflated = new MemoryStream();
        // Writing left the position at the end; without the rewind the inflater would read
        // nothing.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.CopyTo(inflated);
        var filtered = inflated.ToArray();
        // Each row carries one filter byte before its pixels: a 2 x 2 RGB image has a stride of 6
        // and needs 7 * 2 = 14 bytes.
        if (filtered.Length != (stride + 1) * height)
            throw new InvalidDataException("wrong amount of pixel data");

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = filtered[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                int raw = filtered[y * (stride + 1) + 1 + x];
                // Neighbours come from the bytes already decoded, so rows must run downwards and
                // bytes left to right. Left means the same channel one pixel back, and neighbours
                // outside the image count as 0.
                int left = x >= channels ? pixels[y * stride + x - channels] : 0;
                int up = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int upLeft = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                // Sums are made as int and the cast keeps the low eight bits: raw 250 with left 10
                // gives 260, stored as 4.
                pixels[y * stride + x] = (byte)(filter switch
                {
                    0 => raw,
                    1 => raw + left,
                    2 => raw + up,
                    3 => raw + (left + up) / 2,
                    4 => raw + Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException("bad filter"),
                });
            }
        }

        return new PngDecoder { Width = width, Height = height, ColorType = colorType, ChunkTypes = types, Pixels = pixels };
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    // Bit-by-bit CRC, independent of the encoder's table, so a wrong table cannot hide itself.
    private static uint ReferenceCrc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            // Works lowest bit first, which is why the shift goes right and the polynomial is in
            // its bit-reversed form.
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
