using System.Numerics;
using System.Text;
using Crossmere.Desktop.Services;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Rendering;

/// <summary>
/// Text in the system's sans-serif font (DejaVu Sans where there is one), rasterised large and
/// drawn smooth at any size. Every character shown gets a glyph: the atlas grows when a text
/// brings a new one (at most one rebuild a frame), and characters the main font lacks come
/// from a font fontconfig finds for them. The built-in font is used only when no font file is
/// found at all. Measuring walks exactly the advances that drawing uses.
/// </summary>
public sealed class RaylibText : ITextMeasurer, IDisposable
{
    internal const int BaseSize = 72;
    internal const int Padding = 6;
    internal const int Replacement = 0xFFFD;

    private readonly ILog _log;
    private readonly FontLocator? _locator;
    private readonly FontCoverage? _mainCoverage;
    private readonly List<FontFace> _faces = [];
    private readonly GlyphRef[] _ascii = new GlyphRef[128];
    private readonly Dictionary<int, GlyphRef> _glyphs = [];
    private readonly bool _builtIn;
    private GlyphRef _fallback;
    private long _frame;
    private long _lastRebuildFrame = -1;

    private readonly record struct GlyphRef(short Face, int Index, bool Known = true);

    internal RaylibText(ILog log, FontLocator? locator, MainFont main)
    {
        _log = log;
        _locator = locator;
        if (main.Data is { } data && main.Path is { } path)
        {
            _faces.Add(FontFace.FromFile(path, data, BaseSize, Padding));
            _mainCoverage = main.Coverage;
            foreach (var cp in main.Starting)
                Register(cp);
            // The first atlas was rasterised on a worker while the window opened; only its upload is left.
            using var atlas = main.TakeAtlas();
            if ((atlas is null || !_faces[0].Apply(atlas)) && !_faces[0].Rebuild())
            {
                _log.Warn($"the font {path} could not be read; drawing text with the built-in font");
                _faces[0].Dispose();
                _faces.Clear();
                _glyphs.Clear();
                Array.Clear(_ascii);
            }
            else if (!Lookup(Replacement).Known)
                Register(Replacement); // from another font, rasterised with the next text
        }
        if (_faces.Count == 0)
        {
            _builtIn = true;
            _faces.Add(FontFace.FromBuiltIn(out var codepoints));
            for (var i = 0; i < codepoints.Length; i++)
                Set(codepoints[i], new GlyphRef(0, i));
        }
        _fallback = Lookup(Replacement) is { Known: true } r && Loaded(r) ? r : Lookup('?');
    }

    public string? FontPath => _builtIn ? null : _faces[0].Path;

    public bool UsesBuiltInFont => _builtIn;

    /// <summary>Font files in use, the main one first (for the log and the tests).</summary>
    public IEnumerable<string> FaceFiles => _faces.Select(f => f.Path ?? "(built-in)");

    public float LineHeight(float fontSize) => fontSize;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        Prepare(text);
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsInvisible(rune.Value))
                continue;
            var g = Resolve(rune.Value);
            var face = _faces[g.Face];
            ref readonly var glyph = ref face[g.Index];
            width += glyph.Loaded ? glyph.Advance * fontSize / face.BaseSize : fontSize * 0.55f;
        }
        return width;
    }

    /// <summary>Makes sure every character of the text has a glyph (rebuilding the atlas at most once a frame).</summary>
    internal void Prepare(ReadOnlySpan<char> text)
    {
        if (_builtIn)
            return;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 128 ? !_ascii[cp].Known : !_glyphs.ContainsKey(cp))
                Register(cp);
        }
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
                _log.Warn($"the font {face.Path} could not be read; its characters are left out");
            rebuilt = true;
        }
        if (rebuilt)
            _lastRebuildFrame = _frame;
    }

    internal void EndFrame() => _frame++;

    /// <summary>Draws one line with its line box's top-left at <paramref name="topLeft"/>.</summary>
    internal void Draw(string text, Vector2 topLeft, float fontSize, Premultiplied tint)
    {
        var x = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsInvisible(rune.Value))
                continue;
            var g = Resolve(rune.Value);
            var face = _faces[g.Face];
            ref readonly var glyph = ref face[g.Index];
            if (!glyph.Loaded)
            {
                x += fontSize * 0.55f;
                continue;
            }
            var scale = fontSize / face.BaseSize;
            if (glyph.SrcW > 2 * face.Padding && face.TextureId != 0)
            {
                var tw = face.TextureWidth;
                var th = face.TextureHeight;
                RlQuads.Rect(face.TextureId, x + glyph.OffsetX * scale, topLeft.Y + glyph.OffsetY * scale, glyph.SrcW * scale, glyph.SrcH * scale,
                    glyph.SrcX / tw, glyph.SrcY / th, (glyph.SrcX + glyph.SrcW) / tw, (glyph.SrcY + glyph.SrcH) / th, tint);
            }
            x += glyph.Advance * scale;
        }
    }

    /// <summary>Control and direction-override characters are never drawn (a name must not reorder or hide the text around it).</summary>
    internal static bool IsInvisible(int cp) =>
        cp < 0x20 || cp is >= 0x7F and <= 0x9F || cp is >= 0x200B and <= 0x200F || cp is >= 0x202A and <= 0x202E
        || cp is >= 0x2060 and <= 0x206F || cp == 0xFEFF || cp is >= 0xFFF9 and <= 0xFFFB;

    private GlyphRef Resolve(int cp)
    {
        var g = Lookup(cp);
        return g.Known ? g : _fallback;
    }

    private GlyphRef Lookup(int cp) => cp < 128 ? _ascii[cp] : _glyphs.GetValueOrDefault(cp);

    private bool Loaded(GlyphRef g) => _faces[g.Face][g.Index].Loaded;

    private void Set(int cp, GlyphRef g)
    {
        if (cp < 128)
            _ascii[cp] = g;
        else
            _glyphs[cp] = g;
    }

    private void Register(int cp)
    {
        if (IsInvisible(cp))
        {
            Set(cp, _fallback);
            return;
        }
        if (_mainCoverage is null || _mainCoverage.Contains(cp))
        {
            Set(cp, new GlyphRef(0, _faces[0].Add(cp)));
            return;
        }

        var file = _locator?.FindFor(cp);
        if (file is null || file == _faces[0].Path)
        {
            // No font on this machine has it: the replacement mark stands in.
            Set(cp, _fallback);
            return;
        }
        var index = _faces.FindIndex(f => f.Path == file);
        if (index < 0)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warn($"the fallback font {file} could not be read: {e.Message}");
                Set(cp, _fallback);
                return;
            }
            _faces.Add(FontFace.FromFile(file, data, BaseSize, Padding));
            index = _faces.Count - 1;
            _log.Info($"characters missing from the main font are drawn with {file}");
        }
        Set(cp, new GlyphRef((short)index, _faces[index].Add(cp)));
    }

    public void Dispose()
    {
        foreach (var face in _faces)
            face.Dispose();
        _faces.Clear();
    }
}

/// <summary>
/// The main font file, looked up (fontconfig, file read, coverage) and its first atlas rasterised
/// off the game thread while the window opens.
/// </summary>
internal sealed record MainFont(string? Path, byte[]? Data, FontCoverage? Coverage)
{
    private static Task<MainFont>? _pending;
    private static readonly object Gate = new();

    /// <summary>The characters the atlas starts with, in order (the replacement mark last); others are added when first shown.</summary>
    public int[] Starting { get; init; } = [];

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
        if (path is null && File.Exists(debian))
            path = debian;
        if (path is null)
            return new MainFont(null, null, null);
        byte[] data;
        FontCoverage? coverage;
        try
        {
            data = File.ReadAllBytes(path);
            coverage = FontCoverage.Query(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new MainFont(null, null, null);
        }
        var starting = StartingCharacters(coverage);
        return new MainFont(path, data, coverage)
        {
            Starting = starting,
            _atlas = FontAtlas.Rasterise(data, starting, RaylibText.BaseSize, RaylibText.Padding),
        };
    }

    /// <summary>
    /// What the game's own texts use: printable ASCII and the few signs of its labels. Accented
    /// letters and other scripts (names, mostly) join the atlas when first shown.
    /// </summary>
    internal static int[] StartingCharacters(FontCoverage? coverage)
    {
        var list = new List<int>(128);
        for (var cp = 0x20; cp <= 0x7E; cp++)
            list.Add(cp);
        foreach (var cp in "–—‘’“”•…€×÷−✓✔✕✖★☆●○▲△■□←→")
            list.Add(cp);
        list.Add(RaylibText.Replacement);
        // Only what the file has: the rest comes from another font when it is first shown.
        return [.. list.Where(cp => coverage is null || coverage.Contains(cp))];
    }
}
