using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crossmere.Engine.Rendering;
using Raylib_cs;

namespace Crossmere.Desktop.Rendering;

/// <summary>
/// A picture ready for the GPU, made on any thread: premultiplied RGBA and, unless the picture is
/// never drawn shrunk, every smaller level down to 1 x 1 (each a 2 x 2 box filter of the one
/// before), one after another in one native block, so the upload is a single call and the
/// game thread does no filtering. A picture all of greys (the white art the game tints) is kept
/// as grey and alpha, half the memory on the GPU, read back as the same colours. Free it once
/// uploaded.
/// </summary>
internal sealed unsafe class MipChain : IDisposable
{
    private MipChain(PixelImage? source, int width, int height, byte* pixels, int levels, nuint bytes, int levelsLeftOff = 0, bool grey = false)
    {
        LevelsLeftOff = levelsLeftOff;
        IsGrey = grey;
        Source = source!;
        Width = width;
        Height = height;
        Pixels = pixels;
        Levels = levels;
        Bytes = bytes;
        Version = source?.Version ?? 0;
    }

    /// <summary>The picture it was made from (null for a font atlas).</summary>
    public PixelImage Source { get; }
    public byte* Pixels { get; private set; }
    public int Levels { get; }
    public nuint Bytes { get; }

    /// <summary>The picture's version when it was read.</summary>
    public int Version { get; }

    /// <summary>The size of the chain's first level: the picture's own, halved once for each level left off.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>How many of the picture's largest levels this chain leaves off.</summary>
    public int LevelsLeftOff { get; }

    /// <summary>
    /// Every pixel is a grey (white art shaded for tinting, glyphs): the chain holds grey and
    /// alpha only, half the bytes, and the GPU reads it back as the same RGBA.
    /// </summary>
    public bool IsGrey { get; }

    public int BytesPerPixel => IsGrey ? 2 : 4;

    /// <summary>
    /// Uploads the levels from <paramref name="leftOff"/> down in one call (the larger ones stay
    /// off the GPU); the texture is trilinear when it has smaller levels, bilinear otherwise.
    /// </summary>
    public Texture2D Upload(int leftOff = 0)
    {
        ObjectDisposedException.ThrowIf(Pixels == null, this);
        ArgumentOutOfRangeException.ThrowIfNegative(leftOff);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(leftOff, Levels);
        var (offset, width, height) = LevelAt(leftOff);
        return Upload(Pixels + offset, width, height, Levels - leftOff, IsGrey ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8);
    }

    /// <summary>Uploads a chain laid out as <see cref="Write"/> lays it out, in one call.</summary>
    public static Texture2D Upload(byte* block, int width, int height, int levels, PixelFormat format = PixelFormat.UncompressedR8G8B8A8)
    {
        var raw = new Image { Data = block, Width = width, Height = height, Mipmaps = levels, Format = format };
        var texture = Raylib.LoadTextureFromImage(raw);
        if (texture.Id == 0)
            return texture;
        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>How many levels a full chain of a <paramref name="width"/> x <paramref name="height"/> picture has.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    public static MipChain Build(PixelImage image) => Build(image, image);

    /// <summary>
    /// The chain of <paramref name="drawn"/>, to be uploaded as <paramref name="key"/> (a kept
    /// picture drawn again is its own key's copy), without its <paramref name="leaveOff"/> largest
    /// levels (fewer when the picture has fewer smaller levels): they are made on the way, in a
    /// buffer of their own that is freed before this returns.
    /// </summary>
    public static MipChain Build(PixelImage drawn, PixelImage key, int leaveOff = 0)
    {
        if (drawn.Width != key.Width || drawn.Height != key.Height)
            throw new ArgumentException("a picture drawn again must keep its size", nameof(drawn));
        var full = Allocate(key, drawn.Width, drawn.Height, drawn.NeedsMipmaps);
        Write(drawn, full.Pixels, full.Levels);
        leaveOff = Math.Clamp(leaveOff, 0, full.Levels - 1);
        var grey = IsGreyRgba(full.Pixels, drawn.Width * drawn.Height);
        if (leaveOff == 0 && !grey)
            return full;
        using (full)
            return full.Kept(leaveOff, grey);
    }

    /// <summary>A copy of this chain's levels from <paramref name="leaveOff"/> down, as grey and alpha when <paramref name="grey"/>.</summary>
    private MipChain Kept(int leaveOff, bool grey)
    {
        var (offset, width, height) = LevelAt(leaveOff);
        var bytes = Bytes - offset;
        if (grey)
            bytes /= 2;
        var kept = (byte*)NativeMemory.Alloc(bytes);
        if (grey)
            ToGreyAlpha(Pixels + offset, kept, (long)bytes / 2);
        else
            Buffer.MemoryCopy(Pixels + offset, kept, bytes, bytes);
        return new MipChain(Source, width, height, kept, Levels - leaveOff, bytes, LevelsLeftOff + leaveOff, grey);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsGreyRgba(byte* rgba, int pixels)
    {
        var end = rgba + (long)pixels * 4;
        for (var p = rgba; p < end; p += 4)
            if (p[0] != p[1] || p[0] != p[2])
                return false;
        return true;
    }

    // Box filtering keeps a grey grey, so the smaller levels need no check of their own.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ToGreyAlpha(byte* rgba, byte* greyAlpha, long pixels)
    {
        for (long i = 0; i < pixels; i++)
        {
            greyAlpha[2 * i] = rgba[4 * i];
            greyAlpha[2 * i + 1] = rgba[4 * i + 3];
        }
    }

    /// <summary>The levels <paramref name="image"/> gets (one when it is never drawn shrunk).</summary>
    public static int LevelsFor(PixelImage image) => image.NeedsMipmaps ? LevelCount(image.Width, image.Height) : 1;

    /// <summary>The bytes of <paramref name="levels"/> levels of a picture of that size, end to end.</summary>
    public static nuint BytesFor(int width, int height, int levels, int bytesPerPixel = 4)
    {
        nuint total = 0;
        for (var i = 0; i < levels; i++)
        {
            total += (nuint)(width * height * bytesPerPixel);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>The bytes an uploaded texture holds, all its levels counted.</summary>
    public static nuint BytesFor(Texture2D texture) =>
        texture.Id == 0 ? 0 : BytesFor(texture.Width, texture.Height, Math.Max(1, texture.Mipmaps), texture.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4);

    /// <summary>Writes the picture's chain into a block of at least <see cref="BytesFor"/> bytes (a caller's reused buffer).</summary>
    public static void Write(PixelImage image, byte* block, int levels)
    {
        Premultiply(image.Rgba, new Span<byte>(block, image.Rgba.Length));
        FillLevels(block, image.Width, image.Height, levels);
    }

    /// <summary>
    /// A chain for pixels already premultiplied (white glyphs whose colour is their coverage):
    /// <paramref name="fill"/> writes the first level into the span it is given.
    /// </summary>
    public static MipChain FromPremultiplied(int width, int height, SpanAction fill)
    {
        var chain = Allocate(null, width, height, mipmapped: true);
        fill(new Span<byte>(chain.Pixels, width * height * 4));
        FillLevels(chain.Pixels, width, height, chain.Levels);
        if (!IsGreyRgba(chain.Pixels, width * height))
            return chain;
        using (chain)
            return chain.Kept(0, grey: true);
    }

    public delegate void SpanAction(Span<byte> level0);

    private static MipChain Allocate(PixelImage? source, int width, int height, bool mipmapped)
    {
        var levels = mipmapped ? LevelCount(width, height) : 1;
        var total = BytesFor(width, height, levels);
        return new MipChain(source, width, height, (byte*)NativeMemory.Alloc(total), levels, total);
    }

    private static void FillLevels(byte* block, int w, int h, int levels)
    {
        var src = block;
        for (var i = 1; i < levels; i++)
        {
            var dst = src + w * h * 4;
            var dw = Math.Max(1, w / 2);
            var dh = Math.Max(1, h / 2);
            Halve(src, w, h, dst, dw, dh);
            src = dst;
            w = dw;
            h = dh;
        }
    }

    /// <summary>Premultiplied alpha, so shrinking blends edge pixels with clear neighbours without dark fringes, and tints multiply correctly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        for (var i = 0; i + 3 < src.Length; i += 4)
        {
            var a = src[i + 3];
            dst[i] = Scale(src[i], a);
            dst[i + 1] = Scale(src[i + 1], a);
            dst[i + 2] = Scale(src[i + 2], a);
            dst[i + 3] = a;
        }
    }

    /// <summary>c * a / 255 rounded to nearest, without a division.</summary>
    private static byte Scale(byte c, byte a)
    {
        var t = c * a + 128;
        return (byte)((t + (t >> 8)) >> 8);
    }

    /// <summary>One level down: each pixel the rounded mean of the 2 x 2 above it (an odd last row or column is left out, as the GPU does).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Halve(byte* src, int w, int h, byte* dst, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(2 * y, h - 1);
            var y1 = Math.Min(2 * y + 1, h - 1);
            var row0 = src + y0 * w * 4;
            var row1 = src + y1 * w * 4;
            var outRow = dst + y * dw * 4;
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(2 * x, w - 1) * 4;
                var x1 = Math.Min(2 * x + 1, w - 1) * 4;
                for (var c = 0; c < 4; c++)
                    outRow[x * 4 + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
    }

    /// <summary>The level's pixels (0 is the picture itself), for the tests.</summary>
    public ReadOnlySpan<byte> Level(int level)
    {
        ObjectDisposedException.ThrowIf(Pixels == null, this);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, Levels);
        var (offset, w, h) = LevelAt(level);
        return new ReadOnlySpan<byte>(Pixels + offset, w * h * BytesPerPixel);
    }

    private (nuint Offset, int Width, int Height) LevelAt(int level)
    {
        nuint offset = 0;
        int w = Width, h = Height;
        for (var i = 0; i < level; i++)
        {
            offset += (nuint)(w * h * BytesPerPixel);
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return (offset, w, h);
    }

    public void Dispose()
    {
        if (Pixels != null)
            NativeMemory.Free(Pixels);
        Pixels = null;
    }
}
