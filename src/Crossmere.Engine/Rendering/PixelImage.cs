namespace Crossmere.Engine.Rendering;

/// <summary>
/// A picture in memory: 8-bit RGBA, rows from the top. Sprites are made from these; the host
/// uploads each one to the GPU once and keeps it by reference. A host that keeps the GPU copy
/// for good may let the pixels go (<see cref="DropPixels"/>): the picture keeps its size and
/// identity, only its memory is given back.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _rgba = rgba ?? new byte[width * height * 4];
        if (_rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    public int Width { get; }
    public int Height { get; }
    private byte[]? _rgba;

    /// <summary>The pixels; a picture whose pixels were dropped throws rather than read as blank.</summary>
    public byte[] Rgba => _rgba ?? throw new InvalidOperationException(
        $"the pixels of this {Width} x {Height} picture were let go once it was on the GPU");

    /// <summary>False once the pixels were let go.</summary>
    public bool HasPixels => _rgba is not null;

    /// <summary>
    /// False for a picture never drawn smaller than its own size (a backdrop drawn scaled up): the
    /// host then makes no smaller copies of it.
    /// </summary>
    public bool NeedsMipmaps { get; init; } = true;

    /// <summary>Lets the pixels go, for a picture that lives on the GPU from now on and is never read or changed again.</summary>
    public void DropPixels() => _rgba = null;

    /// <summary>Bumped by whoever changes the pixels, so the host knows to upload them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Rgba[i] = c.R8;
        Rgba[i + 1] = c.G8;
        Rgba[i + 2] = c.B8;
        Rgba[i + 3] = c.A8;
    }
}
