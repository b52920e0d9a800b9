using System.Buffers.Binary;
using System.IO.Compression;

namespace Crossmere.Engine.Rendering;

/// <summary>How the pixels of a PNG file are laid out.</summary>
public enum PngColorType : byte
{
    /// <summary>24-bit RGB, no alpha (the match pictures).</summary>
    Rgb = 2,

    /// <summary>32-bit RGBA.</summary>
    Rgba = 6,
}

/// <summary>
/// Writes a <see cref="PixelImage"/> as a PNG file in memory: 8 bits per channel, one IDAT chunk,
/// every row with the Up filter (cheap and good for flat game art).
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Encodes the image. For <see cref="PngColorType.Rgb"/> the alpha is dropped after laying the
    /// pixel over <paramref name="matte"/> (black when not given), so a soft edge never turns into
    /// a hard fringe of stray colour.
    /// </summary>
    public static byte[] Encode(PixelImage image, PngColorType colorType = PngColorType.Rgba, Color? matte = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (colorType is not (PngColorType.Rgb or PngColorType.Rgba))
            throw new ArgumentOutOfRangeException(nameof(colorType));

        var channels = colorType == PngColorType.Rgb ? 3 : 4;
        var stride = image.Width * channels;
        var raw = ToRows(image, colorType, matte ?? Color.Black, stride);
        var filtered = FilterUp(raw, stride, image.Height);

        using var output = new MemoryStream(filtered.Length / 4 + 256);
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8; // bits per channel
        header[9] = (byte)colorType;
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, header);

        using (var compressed = new MemoryStream(filtered.Length / 4 + 64))
        {
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
                z.Write(filtered);
            WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>The CRC-32 of PNG chunks (ISO 3309), over the chunk type followed by its data.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        crc = ~crc;
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static byte[] ToRows(PixelImage image, PngColorType colorType, Color matte, int stride)
    {
        var src = image.Rgba;
        if (colorType == PngColorType.Rgba)
            return src;

        var rows = new byte[stride * image.Height];
        int mr = matte.R8, mg = matte.G8, mb = matte.B8;
        for (int i = 0, o = 0; i < src.Length; i += 4, o += 3)
        {
            var a = src[i + 3];
            if (a == 255)
            {
                rows[o] = src[i];
                rows[o + 1] = src[i + 1];
                rows[o + 2] = src[i + 2];
            }
            else
            {
                rows[o] = Over(src[i], mr, a);
                rows[o + 1] = Over(src[i + 1], mg, a);
                rows[o + 2] = Over(src[i + 2], mb, a);
            }
        }
        return rows;
    }

    private static byte Over(int c, int matte, int a) => (byte)((c * a + matte * (255 - a) + 127) / 255);

    private static byte[] FilterUp(byte[] raw, int stride, int height)
    {
        var result = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var o = y * (stride + 1);
            var r = y * stride;
            if (y == 0)
            {
                result[o] = 0; // None: there is no row above
                Buffer.BlockCopy(raw, r, result, o + 1, stride);
                continue;
            }
            result[o] = 2;
            for (var x = 0; x < stride; x++)
                result[o + 1 + x] = (byte)(raw[r + x] - raw[r - stride + x]);
        }
        return result;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(type)));
        output.Write(word);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
