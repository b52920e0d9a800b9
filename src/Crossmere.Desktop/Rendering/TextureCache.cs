using System.Runtime.InteropServices;
using Crossmere.Engine.Rendering;
using Raylib_cs;

namespace Crossmere.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's pictures, keyed by the picture itself. A picture is uploaded once
/// (premultiplied, with its smaller levels made on the CPU, trilinear: smooth at every scale,
/// never pixelated) in a single call, again when its <see cref="PixelImage.Version"/> moves, and
/// let go when it has not been drawn for a while, unless it was loaded to be kept. The art made
/// ahead leaves its largest levels off while the window shows the design canvas at 60 % of its
/// size or less: those levels would never be on screen, and they are three quarters of its memory.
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
    }

    private readonly Dictionary<PixelImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelImage> _stale = [];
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

    /// <summary>The levels to leave off when the design canvas is drawn at <paramref name="scale"/>.</summary>
    public static int LevelsToLeaveOff(float scale)
    {
        var off = 0;
        while (off < MostLevelsLeftOff && scale * (2 << off) <= Stretch)
            off++;
        return off;
    }

    /// <summary>
    /// Follows the window's scale; returns the kept pictures that now lack a level the screen
    /// needs (to be made again and handed to <see cref="Keep(MipChain)"/>), or none.
    /// </summary>
    public List<PixelImage>? ScaleChanged(float scale)
    {
        LevelsLeftOff = LevelsToLeaveOff(scale);
        List<PixelImage>? coarse = null;
        foreach (var (image, entry) in _entries)
            if (entry.Kept && entry.LevelsLeftOff > LevelsLeftOff)
                (coarse ??= []).Add(image);
        return coarse;
    }

    public uint Get(PixelImage image) => Find(image).Texture.Id;

    /// <summary>Uploads the picture now and keeps it for good: the game's own art may be drawn again at any moment.</summary>
    public void Keep(PixelImage image) => Find(image).Kept = true;

    /// <summary>
    /// Uploads a picture whose levels were made ahead (on a worker) and keeps it for good; a chain
    /// made again for a larger window takes the place of the coarser texture.
    /// </summary>
    public void Keep(MipChain chain)
    {
        // Levels the chain still has that the screen does not need stay off the GPU too.
        var skip = Math.Clamp(LevelsLeftOff - chain.LevelsLeftOff, 0, chain.Levels - 1);
        var leftOff = chain.LevelsLeftOff + skip;
        if (_entries.TryGetValue(chain.Source, out var entry))
        {
            if (entry.Kept && entry.LevelsLeftOff <= leftOff)
                return;
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
        }
        else
        {
            entry = new Entry { LastUsed = _frame };
            _entries.Add(chain.Source, entry);
        }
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
