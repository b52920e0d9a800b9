using System.Numerics;

namespace Crossmere.Engine.Rendering;

/// <summary>
/// A picture (or part of one) as the world sees it: its size in world units follows from its
/// pixels per unit, so a 256-pixel cell picture at 256 pixels per unit covers exactly one cell.
/// </summary>
public sealed class Sprite
{
    public Sprite(PixelImage image, float pixelsPerUnit = 100f, Vector2? pivot = null)
        : this(image, 0, 0, image.Width, image.Height, pixelsPerUnit, pivot)
    {
    }

    /// <summary>A sprite cut from (x, y, width, height) of <paramref name="image"/>, y from the top.</summary>
    public Sprite(PixelImage image, int x, int y, int width, int height, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        if (x < 0 || y < 0 || x + width > image.Width || y + height > image.Height)
            throw new ArgumentOutOfRangeException(nameof(x), "the rectangle lies outside the picture");
        Image = image;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public PixelImage Image { get; }

    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The point the sprite turns about and is placed by, 0..1 from the bottom left.</summary>
    public Vector2 Pivot { get; }

    public string Name { get; set; } = "";

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public float U0 => (float)X / Image.Width;
    public float V0 => (float)Y / Image.Height;
    public float U1 => (float)(X + Width) / Image.Width;
    public float V1 => (float)(Y + Height) / Image.Height;

    public override string ToString() => Name.Length > 0 ? Name : $"Sprite {Width}x{Height}";
}
