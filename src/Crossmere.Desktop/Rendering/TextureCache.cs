using System.Runtime.InteropServices;
using Crossmere.Engine.Rendering;
using Raylib_cs;

namespace Crossmere.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's pictures, keyed by the picture itself. A picture is uploaded once
/// (premultiplied, with its smaller levels made on the CPU, trilinear: smooth at every scale,
/// never pixelated) in a single call, again when its <see cref="PixelImage.Version"/> moves, and
/// let go when it has not been drawn for a while, unless it was loaded to be kept.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public bool Kept;
    }

    private readonly Dictionary<PixelImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelImage> _stale = [];
    private long _frame;
    private byte* _scratch;
    private nuint _scratchBytes;

    public int Count => _entries.Count;

    public uint Get(PixelImage image) => Find(image).Texture.Id;

    /// <summary>Uploads the picture now and keeps it for good: the game's own art may be drawn again at any moment.</summary>
    public void Keep(PixelImage image) => Find(image).Kept = true;

    /// <summary>Uploads a picture whose levels were made ahead (on a worker) and keeps it for good.</summary>
    public void Keep(MipChain chain)
    {
        if (!_entries.ContainsKey(chain.Source))
            _entries.Add(chain.Source, new Entry { Texture = Upload(chain), Version = chain.Version, LastUsed = _frame });
        Keep(chain.Source);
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

    private static Texture2D Upload(MipChain chain) => chain.Upload();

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
