using System.Runtime.InteropServices;
using HarfBuzzSharp;
using Raylib_cs;
using Font = HarfBuzzSharp.Font;

namespace Crossmere.Desktop.Rendering;

/// <summary>One glyph in a face's atlas: its picture (padding included) and where it sits from the pen on the line's top, in atlas pixels.</summary>
internal struct Glyph
{
    public float SrcX, SrcY, SrcW, SrcH;
    public float OffsetX, OffsetY;
    public float Advance;
    public bool Loaded;
}

/// <summary>
/// A font file opened with HarfBuzz. The main font is sized so that the line from its ascender to
/// its descender is the base size; a fallback font gets the main font's em and baseline, so that
/// its letters stand as tall as the main font's beside them (sized by its own line, a font with
/// room for stacked marks came out a third smaller). HarfBuzz only reads it, so it may be made on
/// a worker and used on the game thread.
/// </summary>
internal sealed class FontFile : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;

    private FontFile(string path, Blob blob, Face face, Font font, float scale, float ascent)
    {
        Path = path;
        _blob = blob;
        _face = face;
        Font = font;
        Scale = scale;
        Ascent = ascent;
    }

    public string Path { get; }
    public Font Font { get; }

    /// <summary>Pixels at the base size per font unit.</summary>
    public float Scale { get; }

    /// <summary>From the line's top to the baseline, in pixels at the base size.</summary>
    public float Ascent { get; }

    /// <summary>Pixels at the base size per em.</summary>
    public float PixelsPerEm => Scale * _face.UnitsPerEm;

    /// <summary>Null when the file cannot be read as a font.</summary>
    /// <param name="main">the main font, whose em and baseline a fallback font takes; null for the main font itself</param>
    public static FontFile? Open(string path, int baseSize, FontFile? main = null)
    {
        var blob = Blob.FromFile(path);
        var face = new Face(blob, 0);
        if (face.GlyphCount == 0)
        {
            face.Dispose();
            blob.Dispose();
            return null;
        }
        var font = new Font(face);
        var upem = face.UnitsPerEm;
        font.SetScale(upem, upem);
        font.TryGetHorizontalFontExtents(out var extents);
        var height = extents.Ascender - extents.Descender;
        if (height <= 0)
            height = upem;
        if (main is not null)
            return new FontFile(path, blob, face, font, main.PixelsPerEm / upem, main.Ascent);
        var scale = (float)baseSize / height;
        return new FontFile(path, blob, face, font, scale, (extents.Ascender > 0 ? extents.Ascender : upem * 0.8f) * scale);
    }

    /// <summary>The font's own glyph for a character, or 0 when it has none.</summary>
    public uint GlyphFor(int codepoint) => Font.TryGetNominalGlyph(codepoint, out var glyph) ? glyph : 0;

    public void Dispose()
    {
        Font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}

/// <summary>
/// One font's glyphs, rasterised at a large base size into a smooth (mipmapped, premultiplied)
/// atlas of the glyphs asked of it so far. Glyphs are the font's own (by id), as shaping picks
/// them; new ones are added and the atlas rebuilt in one go.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly List<uint> _glyphIds = new(256);
    private readonly Dictionary<uint, int> _indexOf = new(256);
    private Glyph[] _glyphs = new Glyph[256];
    private Texture2D _texture;

    private FontFace(FontFile? file, int baseSize, int padding)
    {
        File = file;
        BaseSize = baseSize;
        Padding = padding;
    }

    /// <summary>The font, or null for Raylib's built-in one.</summary>
    public FontFile? File { get; }
    public string? Path => File?.Path;
    public int BaseSize { get; }
    public int Padding { get; }
    public bool Dirty { get; private set; }
    public int Count => _glyphIds.Count;
    public uint TextureId => _texture.Id;
    public float TextureWidth => _texture.Width;
    public float TextureHeight => _texture.Height;

    /// <summary>The bytes the atlas holds on the GPU.</summary>
    public long TextureBytes => (long)MipChain.BytesFor(_texture);

    public ref readonly Glyph this[int index] => ref _glyphs[index];

    /// <summary>The font's glyph id in an atlas slot.</summary>
    public uint GlyphIdAt(int index) => _glyphIds[index];

    public static FontFace FromFile(FontFile file, int baseSize, int padding) => new(file, baseSize, padding);

    /// <summary>The atlas index of a glyph, added (and drawn after the next <see cref="Rebuild"/>) when it is new.</summary>
    public int IndexOf(uint glyphId)
    {
        if (_indexOf.TryGetValue(glyphId, out var index))
            return index;
        if (File is null)
            throw new InvalidOperationException("the built-in font cannot take new glyphs");
        _glyphIds.Add(glyphId);
        if (_glyphs.Length < _glyphIds.Count)
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
        index = _glyphIds.Count - 1;
        _indexOf[glyphId] = index;
        Dirty = true;
        return index;
    }

    /// <summary>Rasterises every glyph added so far into a fresh atlas. False when it could not be uploaded.</summary>
    public bool Rebuild()
    {
        Dirty = false;
        if (File is null || _glyphIds.Count == 0)
            return true;
        using var atlas = FontAtlas.Rasterise(File, [.. _glyphIds], Padding);
        return Apply(atlas);
    }

    /// <summary>
    /// Takes an atlas rasterised elsewhere (a worker) for exactly the glyphs added so far, in
    /// their order; false when it does not match them or cannot be uploaded.
    /// </summary>
    public bool Apply(FontAtlas atlas)
    {
        if (!atlas.GlyphIds.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(_glyphIds)))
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

    /// <summary>Raylib's built-in bitmap font: the last resort when no font file is found. Its glyph ids are its characters.</summary>
    public static unsafe FontFace FromBuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var face = new FontFace(null, font.BaseSize, font.GlyphPadding);
        face._glyphs = new Glyph[Math.Max(1, font.GlyphCount)];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            var info = font.Glyphs[i];
            face._glyphIds.Add((uint)info.Value);
            face._indexOf[(uint)info.Value] = i;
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

    /// <summary>Whether the built-in font has a character (its glyph id is the character).</summary>
    public bool HasBuiltIn(int codepoint) => File is null && _indexOf.ContainsKey((uint)codepoint);

    /// <summary>Whether this font has a glyph of its own for the character.</summary>
    public bool Has(int codepoint) => File is { } file ? file.GlyphFor(codepoint) != 0 : HasBuiltIn(codepoint);

    /// <summary>White glyphs with coverage in alpha, premultiplied (rgb = alpha), mipmapped for clean shrinking.</summary>
    private static unsafe Texture2D Upload(ref Image image)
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
internal sealed class FontAtlas : IDisposable
{
    private FontAtlas(uint[] glyphIds, Glyph[] glyphs, MipChain chain)
    {
        GlyphIds = glyphIds;
        Glyphs = glyphs;
        Chain = chain;
    }

    public uint[] GlyphIds { get; }
    public Glyph[] Glyphs { get; }
    public MipChain Chain { get; }

    [ThreadStatic] private static GlyphRaster? _raster;

    /// <summary>
    /// Outlines every glyph twice, once to size and pack the atlas and once to fill it, so that no
    /// glyph's picture is kept on the heap in between: a name shown for the first time in play
    /// costs the game thread little garbage.
    /// </summary>
    public static FontAtlas Rasterise(FontFile file, uint[] glyphIds, int padding)
    {
        var raster = _raster ??= new GlyphRaster();
        var count = glyphIds.Length;
        var glyphs = new Glyph[count];
        var order = new int[count];
        var drawn = 0;
        long area = 0;
        var widest = 1;
        for (var i = 0; i < count; i++)
        {
            var advance = file.Font.GetHorizontalGlyphAdvance(glyphIds[i]) * file.Scale;
            glyphs[i] = new Glyph { Advance = advance, Loaded = true };
            if (!raster.Draw(file.Font.Handle, glyphIds[i], file.Scale))
                continue; // a space: nothing to draw
            glyphs[i].SrcW = raster.Width + 2 * padding;
            glyphs[i].SrcH = raster.Height + 2 * padding;
            glyphs[i].OffsetX = raster.Left - padding;
            glyphs[i].OffsetY = file.Ascent + raster.Top - padding;
            area += (long)glyphs[i].SrcW * (long)glyphs[i].SrcH;
            widest = Math.Max(widest, (int)glyphs[i].SrcW);
            order[drawn++] = i;
        }

        // Shelves of glyphs, tallest first, in a square-ish atlas.
        var width = 64;
        while ((long)width * width < area * 5 / 4 || width < widest)
            width *= 2;
        Array.Sort(order, 0, drawn, Comparer<int>.Create((a, b) => glyphs[b].SrcH.CompareTo(glyphs[a].SrcH)));
        int x = 0, y = 0, shelf = 0;
        for (var k = 0; k < drawn; k++)
        {
            ref var g = ref glyphs[order[k]];
            if (x + g.SrcW > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            g.SrcX = x;
            g.SrcY = y;
            x += (int)g.SrcW;
            shelf = Math.Max(shelf, (int)g.SrcH);
        }
        var height = Math.Max(1, y + shelf);

        var chain = MipChain.FromPremultiplied(width, height, level0 =>
        {
            level0.Clear();
            for (var k = 0; k < drawn; k++)
            {
                var i = order[k];
                raster.Draw(file.Font.Handle, glyphIds[i], file.Scale);
                var at = (((int)glyphs[i].SrcY + padding) * width + (int)glyphs[i].SrcX + padding) * 4;
                raster.CopyPremultiplied(level0[at..], width * 4);
            }
        });
        return new FontAtlas(glyphIds, glyphs, chain);
    }

    public void Dispose() => Chain.Dispose();
}
