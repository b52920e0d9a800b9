using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Art;

/// <summary>Place images, the trophy, the app icon and the map pictures.</summary>
internal static class Emblems
{
    public static Color PlaceColor(int place) => place switch
    {
        0 => Palette.Gold,
        1 => Palette.Silver,
        _ => Palette.Bronze,
    };

    /// <summary>
    /// The picture of a ranked player. First place is shown as drawn (a gold medal holding the
    /// symbol in its colour) and laid on a tile of the player's colour; the other places are tinted
    /// with the player's colour by the results screen, so they are drawn white: a badge with the
    /// symbol cut out, ringed for a middle place.
    /// </summary>
    public static PixelImage Place(int place, int symbol, int px)
    {
        var c = new Canvas(px, px);
        float s = px, m = s / 2;
        if (place == 0)
        {
            var star = Glyphs.Star(m, m, s * 0.47f, s * 0.05f);
            c.Shadow(star, 0, s * 0.02f, s * 0.04f, 0.35f);
            c.Fill(star, Paint.Vertical(Palette.Lighter(Palette.Gold, 0.3f), Palette.Gold, 0, s));
            c.Fill(new Circle(m, m + s * 0.02f, s * 0.25f), Color.White);
            c.Tint = Palette.Symbol(symbol);
            SymbolArt.Draw(c, symbol, m, m + s * 0.02f, s * 0.36f, 1.1f, shadow: false);
            return c.ToImage();
        }

        var badge = new Circle(m, m, s * 0.42f);
        c.Shadow(badge, 0, s * 0.02f, s * 0.04f, 0.35f);
        c.Fill(badge, new Color(0.8f, 0.8f, 0.8f));
        c.Fill(badge.Grow(-s * 0.03f), Paint.Vertical(Color.White, new Color(0.9f, 0.9f, 0.9f), 0, s));
        c.Erase(SymbolArt.Shape(symbol, m, m, s * 0.5f, 1.15f));
        // The whole picture takes the player's colour, so places differ by shape, not colour: a
        // middle place wears a ring around its badge, the last place none.
        if (place == 1)
            c.Fill(new Circle(m, m, s * 0.468f).Outline(s * 0.026f), new Color(0.92f, 0.92f, 0.92f));
        return c.ToImage();
    }

    /// <summary>A gold cup for the winner of a match.</summary>
    public static PixelImage Trophy(int px)
    {
        var c = new Canvas(px, px);
        float s = px, m = s / 2;
        var bowl = new Circle(m, s * 0.28f, s * 0.26f).And(RoundRect.FromEdges(0, s * 0.12f, s, s * 0.6f, 0));
        var rim = new RoundRect(m, s * 0.14f, s * 0.28f, s * 0.04f, s * 0.03f);
        var handles = new Circle(s * 0.24f, s * 0.3f, s * 0.11f).Outline(s * 0.045f) | new Circle(s * 0.76f, s * 0.3f, s * 0.11f).Outline(s * 0.045f);
        var stem = new Polygon(s * 0.01f, s * 0.45f, s * 0.5f, s * 0.55f, s * 0.5f, s * 0.53f, s * 0.72f, s * 0.47f, s * 0.72f);
        var foot = RoundRect.FromEdges(s * 0.3f, s * 0.72f, s * 0.7f, s * 0.86f, s * 0.03f);
        var cup = bowl | rim | handles | stem | foot;
        c.Shadow(cup, 0, s * 0.02f, s * 0.04f, 0.4f);
        c.Fill(cup, Paint.Vertical(Palette.Lighter(Palette.Gold, 0.35f), Palette.Darker(Palette.Gold, 0.15f), s * 0.1f, s * 0.86f));
        c.Fill(RoundRect.FromEdges(s * 0.36f, s * 0.76f, s * 0.64f, s * 0.82f, s * 0.01f), Palette.Darker(Palette.Gold, 0.3f));
        c.Fill(Glyphs.Star(m, s * 0.33f, s * 0.1f, s * 0.01f), Palette.Lighter(Palette.Gold, 0.7f));
        c.Fill(new Capsule(s * 0.36f, s * 0.2f, s * 0.38f, s * 0.4f, s * 0.018f), new Color(1, 1, 1, 0.5f));
        return c.ToImage();
    }

    /// <summary>The window icon: a navy tile with a mini-grid whose diagonal is the three symbols.</summary>
    public static PixelImage AppIcon(int px)
    {
        var c = new Canvas(px, px);
        float s = px;
        var tile = RoundRect.FromEdges(s * 0.03f, s * 0.03f, s * 0.97f, s * 0.97f, s * 0.2f);
        c.Fill(tile, Paint.Vertical(Palette.BackgroundTop, Palette.Background, 0, s));
        c.Fill(tile.Outline(s * 0.015f), Palette.PanelEdge);
        float cell = s * 0.25f, gap = s * 0.025f, origin = (s - (cell * 3 + gap * 2)) / 2;
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 3; x++)
            BoardArt.DrawTile(c, origin + x * (cell + gap), origin + y * (cell + gap), cell, Color.White, new Color(0.9f, 0.92f, 0.96f), new Color(0.7f, 0.74f, 0.84f));
        int[,] marks = { { 1, -1, 2 }, { -1, 0, -1 }, { 0, -1, 1 } };
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 3; x++)
        {
            var k = marks[y, x];
            if (k < 0)
                continue;
            c.Tint = Palette.Symbol(k);
            SymbolArt.Draw(c, k, origin + x * (cell + gap) + cell / 2, origin + y * (cell + gap) + cell / 2 - cell * 0.03f, cell * 0.8f, 1.1f, shadow: false);
            c.Tint = Color.White;
        }
        return c.ToImage();
    }
}
