using System.Buffers;
using Crossmere.Engine.Rendering;
using Raylib_cs;

namespace Crossmere.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's pictures, keyed by the picture itself. A picture is uploaded once
/// (premultiplied, mipmapped, trilinear: smooth at every scale, never pixelated), again when its
/// <see cref="PixelImage.Version"/> moves, and let go when it has not been drawn for a while.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<PixelImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelImage> _stale = [];
    private long _frame;

    public int Count => _entries.Count;

    public uint Get(PixelImage image)
    {
        if (_entries.TryGetValue(image, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version != image.Version)
            {
                Refresh(entry, image);
                entry.Version = image.Version;
            }
            return entry.Texture.Id;
        }
        entry = new Entry { Texture = Upload(image), Version = image.Version, LastUsed = _frame };
        _entries.Add(image, entry);
        return entry.Texture.Id;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0)
            return;
        foreach (var (image, entry) in _entries)
            if (_frame - entry.LastUsed > EvictAfterFrames)
                _stale.Add(image);
        foreach (var image in _stale)
        {
            Raylib.UnloadTexture(_entries[image].Texture);
            _entries.Remove(image);
        }
        _stale.Clear();
    }

    private static void Refresh(Entry entry, PixelImage image)
    {
        if (entry.Texture.Width == image.Width && entry.Texture.Height == image.Height && entry.Texture.Id != 0)
        {
            WithPremultiplied(image, pixels =>
            {
                Raylib.UpdateTexture(entry.Texture, pixels);
                Raylib.GenTextureMipmaps(ref entry.Texture);
            });
            return;
        }
        if (entry.Texture.Id != 0)
            Raylib.UnloadTexture(entry.Texture);
        entry.Texture = Upload(image);
    }

    private static Texture2D Upload(PixelImage image)
    {
        var texture = default(Texture2D);
        WithPremultiplied(image, pixels =>
        {
            var raw = new Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(raw);
        });
        if (texture.Id == 0)
            return texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private delegate void PixelAction(void* pixels);

    /// <summary>
    /// Premultiplied alpha, so shrinking blends edge pixels with transparent neighbours without
    /// dark fringes, and tints multiply correctly.
    /// </summary>
    private static void WithPremultiplied(PixelImage image, PixelAction action)
    {
        var src = image.Rgba;
        var buffer = ArrayPool<byte>.Shared.Rent(src.Length);
        try
        {
            for (var i = 0; i < src.Length; i += 4)
            {
                var a = src[i + 3];
                buffer[i] = (byte)((src[i] * a + 127) / 255);
                buffer[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
                buffer[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
                buffer[i + 3] = a;
            }
            fixed (byte* p = buffer)
                action(p);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }
}
