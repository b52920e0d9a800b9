using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Art;

/// <summary>The looks a placed symbol goes through: freshly placed, part of a pair, part of a scored line.</summary>
public enum SymbolLook
{
    Idle,
    Pair,
    Line,
}

/// <summary>The shapes of the three symbols and the pictures made of them.</summary>
internal static class SymbolArt
{
    /// <summary>
    /// The outline of symbol <paramref name="index"/> centred on (cx, cy), filling about
    /// <paramref name="size"/> pixels; <paramref name="weight"/> scales the stroke.
    /// </summary>
    public static Shape Shape(int index, float cx, float cy, float size, float weight = 1f)
    {
        var stroke = size * 0.135f * weight;
        switch (index)
        {
            case 0:
                return new Circle(cx, cy, size * 0.335f).Outline(stroke);
            case 1:
            {
                var arm = size * 0.285f;
                var r = stroke * 0.56f;
                return new Capsule(cx - arm, cy - arm, cx + arm, cy + arm, r)
                     | new Capsule(cx - arm, cy + arm, cx + arm, cy - arm, r);
            }
            case 2:
            {
                // The triangle sits a little low so that its visual centre matches the circle's.
                var tri = Polygon.Regular(3, cx, cy + size * 0.09f, size * 0.5f, -MathF.PI / 2, size * 0.07f);
                var edge = stroke * 0.92f;
                return tri.Grow(-edge / 2).Outline(edge);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    /// <summary>
    /// Draws the symbol in white with a rim of mid grey, so that tinting it with the player's colour
    /// gives the colour with a darker edge of the same hue: the edge keeps the light yellow
    /// triangle readable on a light cell.
    /// </summary>
    public static void Draw(Canvas c, int index, float cx, float cy, float size, float weight, bool shadow = true, bool rim = true)
    {
        var shape = Shape(index, cx, cy, size, weight);
        var rimWidth = size * 0.022f;
        if (shadow)
            c.Shadow(shape.Grow(rimWidth), 0, size * 0.03f, size * 0.05f, 0.30f);
        if (rim)
            c.Fill(shape.Grow(rimWidth), new Color(0.62f, 0.63f, 0.68f));
        c.Fill(shape, Paint.Vertical(Color.White, new Color(0.93f, 0.94f, 0.96f), cy - size * 0.4f, cy + size * 0.4f));
    }

    /// <summary>One look of a placed symbol, square, white unless <paramref name="color"/> is given.</summary>
    public static PixelImage Look(int index, SymbolLook look, int px, Color? color)
    {
        var c = new Canvas(px, px) { Tint = color ?? Color.White };
        float s = px, m = s / 2;
        switch (look)
        {
            case SymbolLook.Idle:
                Draw(c, index, m, m, s * 0.82f, 1f);
                break;
            case SymbolLook.Pair:
                // A halo in the symbol's own colour (white here, tinted by the game) marks the pair.
                c.FillSoft(Shape(index, m, m, s * 0.82f, 1.12f).Grow(s * 0.05f), new Color(1, 1, 1, 0.75f), s * 0.09f);
                Draw(c, index, m, m, s * 0.82f, 1.12f);
                break;
            case SymbolLook.Line:
                // Shown in white on a tile of the player's colour: bold, with a dark shadow and no grey rim.
                c.Shadow(Shape(index, m, m, s * 0.82f, 1.28f), 0, s * 0.025f, s * 0.045f, 0.45f);
                c.Fill(Shape(index, m, m, s * 0.82f, 1.28f), Color.White);
                break;
        }
        return c.ToImage();
    }

    /// <summary>A flat symbol for user interface images, drawn over a tile of the player's colour.</summary>
    public static PixelImage Icon(int index, int px, Color? color, bool bold)
    {
        var c = new Canvas(px, px) { Tint = color ?? Color.White };
        float s = px, m = s / 2;
        var shape = Shape(index, m, m, s * 0.86f, bold ? 1.3f : 1.05f);
        c.Shadow(shape, 0, s * 0.02f, s * 0.035f, 0.25f);
        c.Fill(shape, Color.White);
        return c.ToImage();
    }
}
