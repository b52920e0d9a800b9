using System.Numerics;
using Crossmere.Engine.Rendering;

namespace Crossmere.Desktop.Services.Share;

/// <summary>
/// The few shapes the panels are drawn with, rasterised once in white (tinted when drawn) with
/// smooth edges from a distance field. Rounded rectangles are made at the size they are shown,
/// so their corners stay round however wide the control is.
/// </summary>
internal sealed class PanelArt
{
    // Large cards are drawn at a reduced resolution; the window shows the design canvas at about
    // half size on a common screen, and smoothing hides the rest.
    private const int MaxSide = 1024;

    private readonly Dictionary<(int W, int H, int R), Sprite> _rounded = [];
    private Sprite? _ring;
    private Sprite? _cross;
    private Sprite? _triangle;

    /// <summary>A white rounded rectangle of <paramref name="width"/> x <paramref name="height"/> canvas units.</summary>
    public Sprite RoundedRect(float width, float height, float radius)
    {
        var key = ((int)MathF.Round(width), (int)MathF.Round(height), (int)MathF.Round(radius));
        if (_rounded.TryGetValue(key, out var sprite))
            return sprite;
        var scale = MathF.Min(1f, MaxSide / MathF.Max(key.Item1, key.Item2));
        var w = Math.Max(1, (int)MathF.Round(key.Item1 * scale));
        var h = Math.Max(1, (int)MathF.Round(key.Item2 * scale));
        var r = MathF.Min(key.Item3 * scale, MathF.Min(w, h) * 0.5f);
        var half = new Vector2(w, h) * 0.5f;
        sprite = new Sprite(Rasterise(w, h, p =>
        {
            var q = Vector2.Abs(p - half) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        })) { Name = $"rounded {key.Item1}x{key.Item2}" };
        _rounded[key] = sprite;
        return sprite;
    }

    /// <summary>A tall strip from <paramref name="top"/> to <paramref name="bottom"/>, eased, to stretch over a background.</summary>
    public static Sprite VerticalGradient(Color top, Color bottom)
    {
        const int height = 256;
        var image = new PixelImage(1, height);
        for (var y = 0; y < height; y++)
        {
            var t = y / (height - 1f);
            image.SetPixel(0, y, Color.Lerp(top, bottom, t * t * (3f - 2f * t)));
        }

        return new Sprite(image) { Name = "gradient" };
    }

    /// <summary>The circle symbol: a thick ring.</summary>
    public Sprite Ring => _ring ??= Symbol("ring", p => MathF.Abs(p.Length() - 0.34f) - 0.09f);

    /// <summary>The cross symbol: two crossed bars with round ends.</summary>
    public Sprite Cross => _cross ??= Symbol("cross", p => MathF.Min(
        Segment(p, new Vector2(-0.3f, -0.3f), new Vector2(0.3f, 0.3f)),
        Segment(p, new Vector2(-0.3f, 0.3f), new Vector2(0.3f, -0.3f))) - 0.09f);

    /// <summary>The triangle symbol: a thick outline.</summary>
    public Sprite Triangle => _triangle ??= Symbol("triangle", p =>
    {
        Vector2 a = new(0, -0.36f), b = new(0.38f, 0.3f), c = new(-0.38f, 0.3f);
        return MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a))) - 0.08f;
    });

    private static Sprite Symbol(string name, Func<Vector2, float> distance)
    {
        const int size = 256;
        // The field is in units of the picture's side (y down); convert to pixels for the edge.
        return new Sprite(Rasterise(size, size, p => distance(p / size - new Vector2(0.5f)) * size)) { Name = name };
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>White pixels whose alpha is the coverage of the shape (distance in pixels, negative inside).</summary>
    private static PixelImage Rasterise(int width, int height, Func<Vector2, float> distance)
    {
        var image = new PixelImage(width, height);
        var px = image.Rgba;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                var i = (y * width + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }

        return image;
    }
}
