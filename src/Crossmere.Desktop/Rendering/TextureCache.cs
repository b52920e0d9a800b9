using System.Runtime.InteropServices;
using Crossmere.Engine.Rendering;
using Raylib_cs;

namespace Crossmere.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's pictures, keyed by the picture itself. A picture is uploaded once
/// (premultiplied, with its smaller levels made on the CPU, trilinear: smooth at every scale,
/// never pixelated) in a single call, again when its <see cref="PixelImage.Version"/> moves, and
/// let go when it has not been drawn for a while, unless it was loaded to be kept. The art made
/// ahead leaves its largest levels off while the window shows it at 60 % of its size or less:
/// those levels would never be on screen, and they are three quarters of its memory. The board's
/// art follows the board's own scale, smaller than the canvas's while it is zoomed out; a picture
/// drawn larger than its levels allow (the board zooming in) is asked for again in full.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    /// <summary>How far a level may be stretched on screen before a larger one is worth its memory.</summary>
    public const float Stretch = 1.2f;

    /// <summary>At most this many levels are left off, so that a zoomed-in picture never looks coarse.</summary>
    public const int MostLevelsLeftOff = 2;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public bool Kept;
        public int LevelsLeftOff;
        public bool Board;
        public bool DrawnLarger;
    }

    private readonly Dictionary<PixelImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelImage> _stale = [];
    private readonly List<PixelImage> _drawnLarger = new(64);
    private long _frame;
    private byte* _scratch;
    private nuint _scratchBytes;

    public int Count => _entries.Count;

    /// <summary>The bytes the cached pictures hold on the GPU, every level counted.</summary>
    public long Bytes
    {
        get
        {
            long total = 0;
            foreach (var entry in _entries.Values)
                total += (long)MipChain.BytesFor(entry.Texture);
            return total;
        }
    }

    /// <summary>The largest levels the art made ahead leaves off at the window's present scale.</summary>
    public int LevelsLeftOff { get; private set; }

    /// <summary>The same for the board's art, at the board's own scale.</summary>
    public int BoardLevelsLeftOff { get; private set; }

    /// <summary>Tells the board's art from the rest; none is board art without it.</summary>
    public Func<PixelImage, bool>? IsBoardArt { get; set; }

    /// <summary>The levels to leave off when the design canvas is drawn at <paramref name="scale"/>.</summary>
    public static int LevelsToLeaveOff(float scale)
    {
        var off = 0;
        while (off < MostLevelsLeftOff && scale * (2 << off) <= Stretch)
            off++;
        return off;
    }

    /// <summary>
    /// Follows the window's scale and the share of it the board's art is drawn at; returns the
    /// kept pictures that now lack a level the screen needs (to be made again and handed to
    /// <see cref="Keep(MipChain)"/>), or none.
    /// </summary>
    public List<PixelImage>? ScaleChanged(float scale, float boardShare = 1f)
    {
        LevelsLeftOff = LevelsToLeaveOff(scale);
        BoardLevelsLeftOff = LevelsToLeaveOff(scale * boardShare);
        List<PixelImage>? coarse = null;
        foreach (var (image, entry) in _entries)
            if (entry.Kept && entry.LevelsLeftOff > LevelsFor(entry))
                (coarse ??= []).Add(image);
        return coarse;
    }

    private int LevelsFor(Entry entry) => entry.Board && !entry.DrawnLarger ? Math.Max(BoardLevelsLeftOff, LevelsLeftOff) : LevelsLeftOff;

    public uint Get(PixelImage image) => Find(image).Texture.Id;

    /// <summary>
    /// The texture of a picture drawn at <paramref name="screenPerPixel"/> screen pixels to one of
    /// its own; a kept picture drawn more stretched than its finest level allows is noted for
    /// <see cref="TakeDrawnLarger"/>.
    /// </summary>
    public uint Get(PixelImage image, float screenPerPixel)
    {
        var entry = Find(image);
        if (entry.LevelsLeftOff > LevelsLeftOff && !entry.DrawnLarger && entry.Kept
            && screenPerPixel * (1 << entry.LevelsLeftOff) > Stretch)
        {
            entry.DrawnLarger = true;
            _drawnLarger.Add(image);
        }
        return entry.Texture.Id;
    }

    /// <summary>The kept pictures drawn larger than their levels allow since the last call (to be made again in full), or none.</summary>
    public List<PixelImage>? TakeDrawnLarger()
    {
        if (_drawnLarger.Count == 0)
            return null;
        List<PixelImage> taken = [.. _drawnLarger];
        _drawnLarger.Clear();
        return taken;
    }

    /// <summary>Uploads the picture now and keeps it for good: the game's own art may be drawn again at any moment.</summary>
    public void Keep(PixelImage image) => Find(image).Kept = true;

    /// <summary>
    /// Uploads a picture whose levels were made ahead (on a worker) and keeps it for good; a chain
    /// made again for a larger window takes the place of the coarser texture.
    /// </summary>
    public void Keep(MipChain chain)
    {
        if (!_entries.TryGetValue(chain.Source, out var entry))
            entry = new Entry { LastUsed = _frame, Board = IsBoardArt?.Invoke(chain.Source) == true };
        // Levels the chain still has that the screen does not need stay off the GPU too.
        var skip = Math.Clamp(LevelsFor(entry) - chain.LevelsLeftOff, 0, chain.Levels - 1);
        var leftOff = chain.LevelsLeftOff + skip;
        if (entry.Kept && entry.LevelsLeftOff <= leftOff)
            return;
        if (entry.Texture.Id != 0)
            Raylib.UnloadTexture(entry.Texture);
        _entries.TryAdd(chain.Source, entry);
        entry.Texture = chain.Upload(skip);
        entry.Version = chain.Version;
        entry.LevelsLeftOff = leftOff;
        entry.Kept = true;
    }

    private Entry Find(PixelImage image)
    {
        if (_entries.TryGetValue(image, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version != image.Version)
            {
                if (entry.Texture.Id != 0)
                    Raylib.UnloadTexture(entry.Texture);
                entry.Texture = Upload(image);
                entry.Version = image.Version;
            }
            return entry;
        }
        entry = new Entry { Texture = Upload(image), Version = image.Version, LastUsed = _frame };
        _entries.Add(image, entry);
        return entry;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0)
            return;
        foreach (var (image, entry) in _entries)
            if (!entry.Kept && _frame - entry.LastUsed > EvictAfterFrames)
                _stale.Add(image);
        foreach (var image in _stale)
        {
            Raylib.UnloadTexture(_entries[image].Texture);
            _entries.Remove(image);
        }
        _stale.Clear();
    }

    // Pictures uploaded while playing (a changed one, one not made ahead) build their levels in
    // one reused native buffer, so an upload puts nothing on the managed heap.
    private Texture2D Upload(PixelImage image)
    {
        var levels = MipChain.LevelsFor(image);
        var bytes = MipChain.BytesFor(image.Width, image.Height, levels);
        if (bytes > _scratchBytes)
        {
            NativeMemory.Free(_scratch);
            _scratch = (byte*)NativeMemory.Alloc(bytes);
            _scratchBytes = bytes;
        }
        MipChain.Write(image, _scratch, levels);
        return MipChain.Upload(_scratch, image.Width, image.Height, levels);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
        NativeMemory.Free(_scratch);
        _scratch = null;
        _scratchBytes = 0;
    }
}
