using System.Numerics;

namespace Crossmere.Desktop.Window;

/// <summary>
/// Where the 1080 x 1920 design canvas sits inside the window: scaled uniformly to fit, centred,
/// with bars filling the rest. Offsets are whole pixels so the canvas edges stay crisp.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float DesignWidth, float DesignHeight)
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public static Letterbox Fit(int windowWidth, int windowHeight) => Fit(windowWidth, windowHeight, CanvasWidth, CanvasHeight);

    public static Letterbox Fit(int windowWidth, int windowHeight, float designWidth, float designHeight)
    {
        // A minimised window reports 0 x 0; keep a usable (tiny) transform rather than dividing by zero.
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / designWidth, h / designHeight);
        var offsetX = MathF.Floor((w - designWidth * scale) / 2f);
        var offsetY = MathF.Floor((h - designHeight * scale) / 2f);
        return new Letterbox(scale, offsetX, offsetY, designWidth, designHeight);
    }

    /// <summary>The canvas area in window pixels: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) Viewport => (OffsetX, OffsetY, DesignWidth * Scale, DesignHeight * Scale);

    /// <summary>
    /// A window point in design pixels. Points on the bars are not clamped: they come out beyond
    /// the canvas edges (negative or past 1080 / 1920), so a press there hits nothing, and a drag
    /// that leaves the canvas keeps its true direction.
    /// </summary>
    public Vector2 ToDesign(Vector2 windowPoint) => new((windowPoint.X - OffsetX) / Scale, (windowPoint.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 designPoint) => new(designPoint.X * Scale + OffsetX, designPoint.Y * Scale + OffsetY);

    /// <summary>A design rectangle as whole window pixels, grown outward so nothing inside is cut.</summary>
    public (int X, int Y, int Width, int Height) ToWindowRect(float x, float y, float width, float height)
    {
        var x0 = (int)MathF.Floor(x * Scale + OffsetX);
        var y0 = (int)MathF.Floor(y * Scale + OffsetY);
        var x1 = (int)MathF.Ceiling((x + width) * Scale + OffsetX);
        var y1 = (int)MathF.Ceiling((y + height) * Scale + OffsetY);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
