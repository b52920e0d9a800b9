using Raylib_cs;

namespace Crossmere.Desktop.Rendering;

/// <summary>One glyph in a face's atlas: its picture (padding included) and how it sits on the line, in atlas pixels.</summary>
internal struct Glyph
{
    public float SrcX, SrcY, SrcW, SrcH;
    public float OffsetX, OffsetY;
    public float Advance;
    public bool Loaded;
}

/// <summary>
/// One font file rasterised at a large base size into a smooth (mipmapped, premultiplied) atlas
/// of the characters asked of it so far. New characters are added and the atlas rebuilt in one go.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly byte[]? _fileData;
    private readonly List<int> _codepoints = new(256);
    private Glyph[] _glyphs = new Glyph[256];
    private Texture2D _texture;

    private FontFace(string? path, byte[]? fileData, int baseSize, int padding)
    {
        Path = path;
        _fileData = fileData;
        BaseSize = baseSize;
        Padding = padding;
    }

    public string? Path { get; }
    public int BaseSize { get; }
    public int Padding { get; }
    public bool Dirty { get; private set; }
    public int Count => _codepoints.Count;
    public uint TextureId => _texture.Id;
    public float TextureWidth => _texture.Width;
    public float TextureHeight => _texture.Height;

    public ref readonly Glyph this[int index] => ref _glyphs[index];

    public static FontFace FromFile(string path, byte[] data, int baseSize, int padding) => new(path, data, baseSize, padding);

    /// <summary>Adds a character; its glyph exists after the next <see cref="Rebuild"/>. Returns its index.</summary>
    public int Add(int codepoint)
    {
        if (_fileData is null)
            throw new InvalidOperationException("the built-in font cannot take new characters");
        _codepoints.Add(codepoint);
        if (_glyphs.Length < _codepoints.Count)
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
        Dirty = true;
        return _codepoints.Count - 1;
    }

    /// <summary>Rasterises every character added so far into a fresh atlas. False when the file could not be read as a font.</summary>
    public bool Rebuild()
    {
        Dirty = false;
        if (_fileData is null || _codepoints.Count == 0)
            return true;
        using var atlas = FontAtlas.Rasterise(_fileData, [.. _codepoints], BaseSize, Padding);
        return atlas is not null && Apply(atlas);
    }

    /// <summary>
    /// Takes an atlas rasterised elsewhere (a worker) for exactly the characters added so far, in
    /// their order; false when it does not match them or cannot be uploaded.
    /// </summary>
    public bool Apply(FontAtlas atlas)
    {
        if (atlas.Codepoints.Length != _codepoints.Count || !atlas.Codepoints.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_codepoints)))
            return false;
        var texture = atlas.Chain.Upload();
        if (texture.Id == 0)
            return false;
        atlas.Glyphs.CopyTo(_glyphs, 0);
        if (_texture.Id != 0)
            Raylib.UnloadTexture(_texture);
        _texture = texture;
        Dirty = false;
        return true;
    }

    /// <summary>Raylib's built-in bitmap font: the last resort when no font file is found.</summary>
    public static FontFace FromBuiltIn(out int[] codepoints)
    {
        var font = Raylib.GetFontDefault();
        var face = new FontFace(null, null, font.BaseSize, font.GlyphPadding);
        codepoints = new int[font.GlyphCount];
        face._glyphs = new Glyph[Math.Max(1, font.GlyphCount)];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            var info = font.Glyphs[i];
            codepoints[i] = info.Value;
            face._codepoints.Add(info.Value);
            var p = font.GlyphPadding;
            face._glyphs[i] = new Glyph
            {
                SrcX = r.X - p, SrcY = r.Y - p, SrcW = r.Width + 2 * p, SrcH = r.Height + 2 * p,
                OffsetX = info.OffsetX - p, OffsetY = info.OffsetY - p,
                Advance = info.AdvanceX != 0 ? info.AdvanceX : r.Width,
                Loaded = true,
            };
        }
        var image = Raylib.LoadImageFromTexture(font.Texture);
        face._texture = Upload(ref image);
        Raylib.UnloadImage(image);
        return face;
    }

    /// <summary>White glyphs with coverage in alpha, premultiplied (rgb = alpha), mipmapped for clean shrinking.</summary>
    private static Texture2D Upload(ref Image image)
    {
        var hadAlpha = image.Format != PixelFormat.UncompressedGrayscale;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var px = (byte*)image.Data;
        var n = image.Width * image.Height;
        for (var i = 0; i < n; i++)
        {
            var a = hadAlpha ? px[i * 4 + 3] : px[i * 4];
            px[i * 4] = a;
            px[i * 4 + 1] = a;
            px[i * 4 + 2] = a;
            px[i * 4 + 3] = a;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id == 0)
            return texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
            Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}

/// <summary>
/// A face's glyphs rasterised into an atlas with its smaller levels, all on the CPU: made on any
/// thread, uploaded by <see cref="FontFace.Apply"/> on the game thread in one call.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private FontAtlas(int[] codepoints, Glyph[] glyphs, MipChain chain)
    {
        Codepoints = codepoints;
        Glyphs = glyphs;
        Chain = chain;
    }

    public int[] Codepoints { get; }
    public Glyph[] Glyphs { get; }
    public MipChain Chain { get; }

    /// <summary>Null when the file cannot be read as a font.</summary>
    public static FontAtlas? Rasterise(byte[] fileData, int[] codepoints, int baseSize, int padding)
    {
        var count = codepoints.Length;
        GlyphInfo* infos;
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, fileData.Length, baseSize, cps, count, FontType.Default);
        if (infos == null)
            return null;

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(infos, &recs, count, baseSize, padding, 1);
        var glyphs = new Glyph[count];
        for (var i = 0; i < count; i++)
        {
            var r = recs[i];
            var info = infos[i];
            glyphs[i] = new Glyph
            {
                SrcX = r.X - padding,
                SrcY = r.Y - padding,
                SrcW = r.Width + 2 * padding,
                SrcH = r.Height + 2 * padding,
                OffsetX = info.OffsetX - padding,
                OffsetY = info.OffsetY - padding,
                Advance = info.AdvanceX != 0 ? info.AdvanceX : r.Width,
                Loaded = true,
            };
        }

        // White glyphs with coverage in alpha, premultiplied (rgb = alpha).
        if (atlas.Format is not (PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedGrayAlpha or PixelFormat.UncompressedR8G8B8A8))
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        var coverage = (byte*)atlas.Data;
        var (stride, offset) = atlas.Format switch
        {
            PixelFormat.UncompressedGrayscale => (1, 0),
            PixelFormat.UncompressedGrayAlpha => (2, 1),
            _ => (4, 3),
        };
        var chain = MipChain.FromPremultiplied(atlas.Width, atlas.Height, level0 =>
        {
            for (var i = 0; i < level0.Length / 4; i++)
            {
                var a = coverage[i * stride + offset];
                level0[i * 4] = a;
                level0[i * 4 + 1] = a;
                level0[i * 4 + 2] = a;
                level0[i * 4 + 3] = a;
            }
        });
        Raylib.UnloadImage(atlas);
        Raylib.UnloadFontData(infos, count);
        Raylib.MemFree(recs);
        return new FontAtlas(codepoints, glyphs, chain);
    }

    public void Dispose() => Chain.Dispose();
}
