using System.Runtime.InteropServices;
using Crossmere.Engine.Rendering;
using Raylib_cs;

namespace Crossmere.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's pictures, keyed by the picture itself. A picture is uploaded once
/// (premultiplied, mipmapped, trilinear: smooth at every scale, never pixelated), again when its
/// <see cref="PixelImage.Version"/> moves, and let go when it has not been drawn for a while,
/// unless it was loaded to be kept. Uploads go through one native buffer, so they put nothing on
/// the managed heap.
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
    private byte* _scratch;
    private nuint _scratchBytes;
    private long _frame;

    public int Count => _entries.Count;

    public uint Get(PixelImage image) => Find(image).Texture.Id;

    /// <summary>Uploads the picture now and keeps it for good: the game's own art may be drawn again at any moment.</summary>
    public void Keep(PixelImage image) => Find(image).Kept = true;

    private Entry Find(PixelImage image)
    {
        if (_entries.TryGetValue(image, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version != image.Version)
            {
                Refresh(entry, image);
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

    private void Refresh(Entry entry, PixelImage image)
    {
        if (entry.Texture.Width == image.Width && entry.Texture.Height == image.Height && entry.Texture.Id != 0)
        {
            Raylib.UpdateTexture(entry.Texture, Premultiplied(image));
            Raylib.GenTextureMipmaps(ref entry.Texture);
            return;
        }
        if (entry.Texture.Id != 0)
            Raylib.UnloadTexture(entry.Texture);
        entry.Texture = Upload(image);
    }

    private Texture2D Upload(PixelImage image)
    {
        var raw = new Image { Data = Premultiplied(image), Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(raw);
        if (texture.Id == 0)
            return texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// The picture with premultiplied alpha, so shrinking blends edge pixels with transparent
    /// neighbours without dark fringes, and tints multiply correctly. Valid until the next call.
    /// </summary>
    private byte* Premultiplied(PixelImage image)
    {
        var src = image.Rgba;
        var bytes = (nuint)src.Length;
        if (bytes > _scratchBytes)
        {
            NativeMemory.Free(_scratch);
            _scratch = null;
            _scratchBytes = 0;
            _scratch = (byte*)NativeMemory.Alloc(bytes);
            _scratchBytes = bytes;
        }
        var dst = new Span<byte>(_scratch, src.Length);
        for (var i = 0; i + 3 < src.Length; i += 4)
        {
            var a = src[i + 3];
            dst[i] = Scale(src[i], a);
            dst[i + 1] = Scale(src[i + 1], a);
            dst[i + 2] = Scale(src[i + 2], a);
            dst[i + 3] = a;
        }
        return _scratch;
    }

    /// <summary>c * a / 255 rounded to nearest, without a division.</summary>
    private static byte Scale(byte c, byte a)
    {
        var t = c * a + 128;
        return (byte)((t + (t >> 8)) >> 8);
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
