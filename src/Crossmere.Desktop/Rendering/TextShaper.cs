using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Crossmere.Desktop.Rendering;

/// <summary>A glyph of a shaped line: which face and atlas slot, and where its pen stands, in pixels at the base size.</summary>
internal readonly record struct PlacedGlyph(short Face, int Index, float X, float Y);

/// <summary>
/// Shapes a line of text as its scripts need: ordered by the bidirectional algorithm, cut into
/// runs of one direction, script and font, each run shaped by HarfBuzz (Arabic joined, Indic and
/// Thai clusters built, marks placed on their letters). A character no font has becomes one
/// placeholder. Every distinct text is shaped once and kept, in arrays that only grow, so drawing
/// or measuring a text again (or shaping a new one in play) allocates nothing.
/// </summary>
internal sealed unsafe class TextShaper : IDisposable
{
    private const string HarfBuzz = "libHarfBuzzSharp";
    private const int ZeroWidthNonJoiner = 0x200C;
    private const int ZeroWidthJoiner = 0x200D;
    private const int MaxEntries = 1 << 14;

    private static readonly uint Common = Script.Common;
    private static readonly uint Inherited = Script.Inherited;
    private static readonly uint Unknown = Script.Unknown;

    private readonly IReadOnlyList<FontFace> _faces;
    private readonly Func<int, int, int> _faceFor;
    private readonly Buffer _buffer = new();
    private readonly List<BidiRun> _runs = new(8);
    private readonly List<Segment> _segments = new(8);
    private readonly IntPtr _unicode = hb_unicode_funcs_get_default();

    // The cache: texts' characters, entries chained from hash buckets, and the glyphs.
    private char[] _chars = new char[1 << 14];
    private int _charCount;
    private Entry[] _entries = new Entry[1 << 10];
    private int _entryCount;
    private int[] _buckets = new int[1 << 11];
    private PlacedGlyph[] _glyphs = new PlacedGlyph[1 << 13];
    private int _glyphCount;
    private char[] _scratch = new char[256];

    private (short Face, int Index, float Advance) _placeholder;

    private readonly record struct Segment(int Start, int Length, int Face, uint Script);

    private struct Entry
    {
        public int Hash, CharStart, CharLength, First, Count, Next;
        public float Width;
        public bool RightToLeft;
    }

    /// <param name="faces">the fonts, the main one first</param>
    /// <param name="faceFor">the face that draws a character, preferring the one given (-1 for none); -1 when no font has it</param>
    public TextShaper(IReadOnlyList<FontFace> faces, Func<int, int, int> faceFor)
    {
        _faces = faces;
        _faceFor = faceFor;
        // Joiners and other invisible format characters steer shaping and are then left out.
        _buffer.Flags = BufferFlags.RemoveDefaultIgnorables;
        SetPlaceholder();
    }

    /// <summary>The shaped glyphs of <paramref name="text"/> and its width in pixels at the base size.</summary>
    public ReadOnlySpan<PlacedGlyph> Shape(ReadOnlySpan<char> text, out float width) => Shape(text, false, out width);

    /// <summary>The same, in a paragraph that reads right to left when <paramref name="rightToLeft"/> is set.</summary>
    public ReadOnlySpan<PlacedGlyph> Shape(ReadOnlySpan<char> text, bool rightToLeft, out float width)
    {
        // The two directions of one text are two entries: their runs stand in another order.
        var hash = string.GetHashCode(text) ^ (rightToLeft ? 0x5bd1e995 : 0);
        var bucket = hash & (_buckets.Length - 1);
        for (var i = _buckets[bucket] - 1; i >= 0; i = _entries[i].Next - 1)
        {
            ref readonly var e = ref _entries[i];
            if (e.Hash == hash && e.RightToLeft == rightToLeft && _chars.AsSpan(e.CharStart, e.CharLength).SequenceEqual(text))
            {
                width = e.Width;
                return _glyphs.AsSpan(e.First, e.Count);
            }
        }

        if (_entryCount >= MaxEntries)
            Forget();
        var first = _glyphCount;
        width = Layout(text, rightToLeft);
        Grow(ref _chars, _charCount + text.Length);
        text.CopyTo(_chars.AsSpan(_charCount));
        if (_entryCount == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Rehash();
            bucket = hash & (_buckets.Length - 1);
        }
        _entries[_entryCount] = new Entry
        {
            Hash = hash, CharStart = _charCount, CharLength = text.Length, First = first, Count = _glyphCount - first,
            Next = _buckets[bucket], Width = width, RightToLeft = rightToLeft,
        };
        _buckets[bucket] = ++_entryCount;
        _charCount += text.Length;
        return _glyphs.AsSpan(first, _glyphCount - first);
    }

    /// <summary>Drops every shaped text (their glyphs stay in the atlases): a bound on what the cache holds.</summary>
    public void Forget()
    {
        _entryCount = 0;
        _charCount = 0;
        _glyphCount = 0;
        Array.Clear(_buckets);
    }

    /// <summary>Characters that never draw and must not steer the order or shaping of what is around them.</summary>
    internal static bool IsDropped(char c) => c != ZeroWidthNonJoiner && c != ZeroWidthJoiner && RaylibText.IsInvisible(c);

    private float Layout(ReadOnlySpan<char> raw, bool rightToLeft)
    {
        Grow(ref _scratch, raw.Length);
        var n = 0;
        foreach (var c in raw)
            if (!IsDropped(c))
                _scratch[n++] = c;
        var text = _scratch.AsSpan(0, n);

        BidiOrder.Runs(text, _runs, rightToLeft);
        var pen = 0f;
        foreach (var run in _runs)
        {
            Itemise(text, run);
            if (run.RightToLeft)
            {
                for (var i = _segments.Count - 1; i >= 0; i--)
                    pen = Place(text, _segments[i], true, pen);
            }
            else
            {
                foreach (var segment in _segments)
                    pen = Place(text, segment, false, pen);
            }
        }
        return pen;
    }

    /// <summary>Cuts one direction run into segments of one script and one font, in typed order.</summary>
    private void Itemise(ReadOnlySpan<char> text, BidiRun run)
    {
        _segments.Clear();
        var end = run.Start + run.Length;
        var start = run.Start;
        var face = int.MinValue;
        var script = Common;
        for (var i = run.Start; i < end;)
        {
            var cp = CodepointAt(text, i, out var length);
            var own = hb_unicode_script(_unicode, (uint)cp);
            var mark = own == Inherited || cp is ZeroWidthJoiner or ZeroWidthNonJoiner
                || Rune.GetUnicodeCategory(new Rune(cp)) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
            int next;
            if (face != int.MinValue && mark)
                next = face < 0 || cp is ZeroWidthJoiner or ZeroWidthNonJoiner || Has(face, cp) ? face : _faceFor(cp, face);
            else if (own == Common || own == Inherited || own == Unknown)
                next = face >= 0 && Has(face, cp) ? face : _faceFor(cp, -1);
            else
                next = _faceFor(cp, face >= 0 ? face : -1);

            var real = !mark && own != Common && own != Inherited && own != Unknown;
            if (face == int.MinValue)
            {
                face = next;
                script = real ? own : Common;
            }
            else if (next != face || (real && script != Common && own != script))
            {
                _segments.Add(new Segment(start, i - start, face, script));
                start = i;
                face = next;
                script = real ? own : Common;
            }
            else if (real && script == Common)
            {
                script = own; // leading spaces and digits take the script that follows them
            }
            i += length;
        }
        if (end > start)
            _segments.Add(new Segment(start, end - start, face, script));
    }

    /// <summary>Shapes one segment and places its glyphs from <paramref name="pen"/>; returns the pen after it.</summary>
    private float Place(ReadOnlySpan<char> text, Segment segment, bool rightToLeft, float pen)
    {
        if (segment.Face < 0)
        {
            // No font has these: one placeholder for each character as a reader counts them.
            var part = text.Slice(segment.Start, segment.Length);
            while (!part.IsEmpty)
            {
                pen = AddPlaceholder(pen);
                part = part[StringInfo.GetNextTextElementLength(part)..];
            }
            return pen;
        }

        var face = _faces[segment.Face];
        if (face.File is not { } file)
            return PlaceBuiltIn(text.Slice(segment.Start, segment.Length), (short)segment.Face, pen);

        // Straight to HarfBuzz: its managed wrappers allocate a little on some calls, and a new text in play must not.
        var buffer = _buffer.Handle;
        hb_buffer_clear_contents(buffer);
        fixed (char* chars = text)
            hb_buffer_add_utf16(buffer, chars, text.Length, (uint)segment.Start, segment.Length);
        hb_buffer_set_direction(buffer, rightToLeft ? Direction.RightToLeft : Direction.LeftToRight);
        hb_buffer_set_script(buffer, segment.Script == Common ? Script.Latin : segment.Script);
        hb_shape(file.Font.Handle, buffer, null, 0);
        uint count;
        var infos = new ReadOnlySpan<GlyphInfo>(hb_buffer_get_glyph_infos(buffer, &count), (int)count);
        var positions = new ReadOnlySpan<GlyphPosition>(hb_buffer_get_glyph_positions(buffer, &count), (int)count);
        Grow(ref _glyphs, _glyphCount + infos.Length);
        for (var i = 0; i < infos.Length; i++)
        {
            if (infos[i].Codepoint == 0)
            {
                pen = AddPlaceholder(pen);
                continue;
            }
            ref readonly var p = ref positions[i];
            _glyphs[_glyphCount++] = new PlacedGlyph((short)segment.Face, face.IndexOf(infos[i].Codepoint),
                pen + p.XOffset * file.Scale, -p.YOffset * file.Scale);
            pen += p.XAdvance * file.Scale;
        }
        return pen;
    }

    /// <summary>Raylib's built-in font: one glyph a character, no shaping.</summary>
    private float PlaceBuiltIn(ReadOnlySpan<char> part, short faceIndex, float pen)
    {
        var face = _faces[faceIndex];
        Grow(ref _glyphs, _glyphCount + part.Length);
        for (var i = 0; i < part.Length;)
        {
            var cp = CodepointAt(part, i, out var length);
            i += length;
            if (cp is ZeroWidthJoiner or ZeroWidthNonJoiner)
                continue;
            if (!face.HasBuiltIn(cp))
            {
                pen = AddPlaceholder(pen);
                continue;
            }
            var index = face.IndexOf((uint)cp);
            _glyphs[_glyphCount++] = new PlacedGlyph(faceIndex, index, pen, 0);
            pen += face[index].Advance * RaylibText.BaseSize / face.BaseSize;
        }
        return pen;
    }

    private float AddPlaceholder(float pen)
    {
        Grow(ref _glyphs, _glyphCount + 1);
        _glyphs[_glyphCount++] = new PlacedGlyph(_placeholder.Face, _placeholder.Index, pen, 0);
        return pen + _placeholder.Advance;
    }

    /// <summary>The replacement mark of the first font that has one; else the main font's own missing-glyph box, or its '?'.</summary>
    private void SetPlaceholder()
    {
        const int replacement = 0xFFFD;
        var face = _faceFor(replacement, 0);
        if (face < 0)
            face = 0;
        var font = _faces[face];
        if (font.File is { } file)
        {
            var glyph = file.GlyphFor(replacement);
            _placeholder = ((short)face, font.IndexOf(glyph), file.Font.GetHorizontalGlyphAdvance(glyph) * file.Scale);
        }
        else
        {
            var index = font.IndexOf('?');
            _placeholder = ((short)face, index, font[index].Advance * RaylibText.BaseSize / font.BaseSize);
        }
    }

    private bool Has(int face, int cp) => _faces[face].Has(cp);

    private static int CodepointAt(ReadOnlySpan<char> text, int i, out int length)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }
        length = 1;
        return char.IsSurrogate(text[i]) ? 0xFFFD : text[i];
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    private void Rehash()
    {
        _buckets = new int[_entries.Length * 2];
        for (var i = 0; i < _entryCount; i++)
        {
            var bucket = _entries[i].Hash & (_buckets.Length - 1);
            _entries[i].Next = _buckets[bucket];
            _buckets[bucket] = i + 1;
        }
    }

    public void Dispose() => _buffer.Dispose();

    [DllImport(HarfBuzz)] private static extern void hb_buffer_clear_contents(IntPtr buffer);
    [DllImport(HarfBuzz)] private static extern void hb_buffer_add_utf16(IntPtr buffer, char* text, int length, uint itemOffset, int itemLength);
    [DllImport(HarfBuzz)] private static extern void hb_buffer_set_direction(IntPtr buffer, Direction direction);
    [DllImport(HarfBuzz)] private static extern void hb_buffer_set_script(IntPtr buffer, uint script);
    [DllImport(HarfBuzz)] private static extern GlyphInfo* hb_buffer_get_glyph_infos(IntPtr buffer, uint* length);
    [DllImport(HarfBuzz)] private static extern GlyphPosition* hb_buffer_get_glyph_positions(IntPtr buffer, uint* length);
    [DllImport(HarfBuzz)] private static extern void hb_shape(IntPtr font, IntPtr buffer, void* features, uint count);
    [DllImport(HarfBuzz)] private static extern IntPtr hb_unicode_funcs_get_default();
    [DllImport(HarfBuzz)] private static extern uint hb_unicode_script(IntPtr funcs, uint codepoint);
}
