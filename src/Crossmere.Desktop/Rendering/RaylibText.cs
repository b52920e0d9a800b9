using System.Numerics;
using Crossmere.Desktop.Services;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Rendering;

/// <summary>
/// Text in the system's sans-serif font (DejaVu Sans where there is one), shaped for its scripts
/// and rasterised large, drawn smooth at any size. Every glyph shown gets a place in its font's
/// atlas: the atlas grows when a text brings a new one (at most one rebuild a frame), and
/// characters the main font lacks come from a font fontconfig finds for them. The built-in font
/// is used only when no font file is found at all. Measuring reads exactly the shaped advances
/// that drawing uses.
/// </summary>
public sealed class RaylibText : ITextMeasurer, IDisposable
{
    internal const int BaseSize = 72;
    internal const int Padding = 6;

    private readonly ILog _log;
    private readonly FontLocator? _locator;
    private readonly List<FontFace> _faces = [];
    private readonly HashSet<string> _unreadable = [];
    private readonly TextShaper _shaper;
    private readonly bool _builtIn;
    private long _frame;
    private long _lastRebuildFrame = -1;

    internal RaylibText(ILog log, FontLocator? locator, MainFont main)
    {
        _log = log;
        _locator = locator;
        if (main.File is { } file)
        {
            var face = FontFace.FromFile(file, BaseSize, Padding);
            foreach (var glyph in main.Starting)
                face.IndexOf(glyph);
            // The first atlas was rasterised on a worker while the window opened; only its upload is left.
            using var atlas = main.TakeAtlas();
            if ((atlas is null || !face.Apply(atlas)) && !face.Rebuild())
            {
                _log.Warn($"the font {file.Path} could not be drawn; drawing text with the built-in font");
                face.Dispose();
            }
            else
            {
                _faces.Add(face);
            }
        }
        if (_faces.Count == 0)
        {
            _builtIn = true;
            _faces.Add(FontFace.FromBuiltIn());
        }
        _shaper = new TextShaper(_faces, FaceFor);
    }

    public string? FontPath => _builtIn ? null : _faces[0].Path;

    public bool UsesBuiltInFont => _builtIn;

    /// <summary>Font files in use, the main one first (for the log and the tests).</summary>
    public IEnumerable<string> FaceFiles => _faces.Select(f => f.Path ?? "(built-in)");

    public float LineHeight(float fontSize) => fontSize;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => ShapedWidth(text) * fontSize / BaseSize;

    public bool CanDraw(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (IsInvisible(cp) || cp == ' ')
                continue;
            if (_builtIn ? cp > 0x7E : FaceFor(cp, -1) < 0)
                return false;
        }
        return true;
    }

    /// <summary>The width of the shaped text in pixels at the base size: what every measure of text comes down to.</summary>
    internal float ShapedWidth(ReadOnlySpan<char> text)
    {
        _shaper.Shape(text, out var width);
        return width;
    }

    /// <summary>The shaped glyphs of a text, in screen order (for the tests).</summary>
    internal ReadOnlySpan<PlacedGlyph> Shaped(ReadOnlySpan<char> text, bool rightToLeft = false) => _shaper.Shape(text, rightToLeft, out _);

    internal FontFace Face(int index) => _faces[index];

    /// <summary>The fonts' atlases on the GPU: their bytes and how many.</summary>
    internal (long Bytes, int Atlases) AtlasMemory()
    {
        long bytes = 0;
        var atlases = 0;
        foreach (var face in _faces)
            if (face.TextureId != 0)
            {
                bytes += face.TextureBytes;
                atlases++;
            }
        return (bytes, atlases);
    }

    /// <summary>Shapes the text and makes sure each of its glyphs is in an atlas (rebuilding at most once a frame).</summary>
    internal void Prepare(ReadOnlySpan<char> text)
    {
        _shaper.Shape(text, out _);
        RebuildIfDirty();
    }

    internal void RebuildIfDirty()
    {
        if (_lastRebuildFrame == _frame)
            return;
        var rebuilt = false;
        foreach (var face in _faces)
        {
            if (!face.Dirty)
                continue;
            if (!face.Rebuild())
                _log.Warn($"the font {face.Path} could not be drawn; its characters are left out");
            rebuilt = true;
        }
        if (rebuilt)
            _lastRebuildFrame = _frame;
    }

    internal void EndFrame() => _frame++;

    /// <summary>Draws one line with its line box's top-left at <paramref name="topLeft"/>.</summary>
    internal void Draw(string text, Vector2 topLeft, float fontSize, Premultiplied tint, bool rightToLeft = false)
    {
        var scale = fontSize / BaseSize;
        foreach (ref readonly var placed in _shaper.Shape(text, rightToLeft, out _))
        {
            var face = _faces[placed.Face];
            ref readonly var glyph = ref face[placed.Index];
            if (!glyph.Loaded || glyph.SrcW <= 2 * face.Padding || face.TextureId == 0)
                continue;
            var glyphScale = fontSize / face.BaseSize;
            var tw = face.TextureWidth;
            var th = face.TextureHeight;
            RlQuads.Rect(face.TextureId, topLeft.X + placed.X * scale + glyph.OffsetX * glyphScale, topLeft.Y + placed.Y * scale + glyph.OffsetY * glyphScale,
                glyph.SrcW * glyphScale, glyph.SrcH * glyphScale,
                glyph.SrcX / tw, glyph.SrcY / th, (glyph.SrcX + glyph.SrcW) / tw, (glyph.SrcY + glyph.SrcH) / th, tint);
        }
    }

    /// <summary>Control and direction-override characters are never drawn (a name must not reorder or hide the text around it).</summary>
    internal static bool IsInvisible(int cp) =>
        cp < 0x20 || cp is >= 0x7F and <= 0x9F || cp is >= 0x200B and <= 0x200F || cp is >= 0x202A and <= 0x202E
        || cp is >= 0x2060 and <= 0x206F || cp == 0xFEFF || cp is >= 0xFFF9 and <= 0xFFFB;

    /// <summary>
    /// The face that draws a character: the main font when it has it, else the preferred one,
    /// else a fallback already open, else one fontconfig finds; -1 when no font has it.
    /// </summary>
    private int FaceFor(int cp, int preferred)
    {
        if (Has(0, cp))
            return 0;
        if (preferred > 0 && Has(preferred, cp))
            return preferred;
        for (var i = 1; i < _faces.Count; i++)
            if (Has(i, cp))
                return i;
        if (_builtIn)
            return -1;
        var path = _locator?.FindFor(cp);
        if (path is null || _unreadable.Contains(path) || IsOpen(path))
            return -1; // fontconfig names a font that turned out not to have it
        var file = FontFile.Open(path, BaseSize, _faces[0].File);
        if (file is null)
        {
            _unreadable.Add(path);
            _log.Warn($"the fallback font {path} could not be read");
            return -1;
        }
        _faces.Add(FontFace.FromFile(file, BaseSize, Padding));
        _log.Info($"characters missing from the main font are drawn with {path}");
        return Has(_faces.Count - 1, cp) ? _faces.Count - 1 : -1;
    }

    // A loop, not a lambda: a captured path would cost an allocation on every call, found or not.
    private bool IsOpen(string path)
    {
        foreach (var face in _faces)
            if (face.Path == path)
                return true;
        return false;
    }

    private bool Has(int face, int cp) => _faces[face].Has(cp);

    public void Dispose()
    {
        _shaper.Dispose();
        foreach (var face in _faces)
        {
            face.Dispose();
            face.File?.Dispose();
        }
        _faces.Clear();
    }
}

/// <summary>
/// The main font file, looked up (fontconfig, then opened) and its first atlas rasterised off
/// the game thread while the window opens.
/// </summary>
internal sealed record MainFont(FontFile? File)
{
    private static Task<MainFont>? _pending;
    private static readonly object Gate = new();

    /// <summary>The glyphs the atlas starts with, in order; others are added when first shown.</summary>
    public uint[] Starting { get; init; } = [];

    private FontAtlas? _atlas;

    /// <summary>The atlas of <see cref="Starting"/>, ready to upload: for the first taker only, null after (or when it could not be made).</summary>
    public FontAtlas? TakeAtlas() => Interlocked.Exchange(ref _atlas, null);

    /// <summary>Starts the lookup; cheap to call more than once.</summary>
    public static Task<MainFont> Prefetch(FontLocator locator)
    {
        lock (Gate)
            return _pending ??= Task.Run(() => Find(locator));
    }

    private static MainFont Find(FontLocator locator)
    {
        var path = locator.FindSansSerif();
        const string debian = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (path is null && System.IO.File.Exists(debian))
            path = debian;
        if (path is null || FontFile.Open(path, RaylibText.BaseSize) is not { } file)
            return new MainFont((FontFile?)null);
        var starting = StartingGlyphs(file);
        return new MainFont(file)
        {
            Starting = starting,
            _atlas = FontAtlas.Rasterise(file, starting, RaylibText.Padding),
        };
    }

    /// <summary>
    /// What the game's own texts use: printable ASCII and the few signs of its labels, and the
    /// replacement mark. Accented letters and other scripts (names, mostly) join the atlas when
    /// first shown.
    /// </summary>
    internal static uint[] StartingGlyphs(FontFile file)
    {
        var list = new List<int>(128);
        for (var cp = 0x20; cp <= 0x7E; cp++)
            list.Add(cp);
        foreach (var cp in "–—‘’“”•…€×÷−✓✔✕✖★☆●○▲△■□←→\uFFFD")
            list.Add(cp);
        // Only what the file has: the rest comes from another font when it is first shown.
        return [.. list.Select(file.GlyphFor).Where(g => g != 0).Distinct()];
    }
}
