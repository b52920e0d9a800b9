using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Art;

/// <summary>Cells, the mini-grid frame, the line stroke and glows: what lies on the board.</summary>
internal static class BoardArt
{
    /// <summary>
    /// A light tile with a darker lip along its bottom edge. Drawn near white, so the board's tints
    /// (white in play, dim while waiting, "20202F" when blacked out) read as intended.
    /// </summary>
    public static PixelImage Cell(int px)
    {
        var c = new Canvas(px, px);
        DrawTile(c, 0, 0, px, Color.White, new Color(0.90f, 0.92f, 0.96f), new Color(0.76f, 0.80f, 0.88f));
        return c.ToImage();
    }

    internal static void DrawTile(Canvas c, float x, float y, float size, Color top, Color bottom, Color lip)
    {
        float s = size, inset = s * 0.02f, r = s * 0.17f, lipH = s * 0.055f;
        c.Fill(RoundRect.FromEdges(x + inset, y + inset + lipH, x + s - inset, y + s - inset, r), lip);
        c.Fill(RoundRect.FromEdges(x + inset, y + inset, x + s - inset, y + s - inset - lipH, r),
            Paint.Vertical(top, bottom, y + inset, y + s - lipH));
        // A faint highlight along the top edge gives the tile a soft, rounded feel.
        var gloss = RoundRect.FromEdges(x + inset * 2.5f, y + inset * 2.5f, x + s - inset * 2.5f, y + s * 0.42f, r * 0.8f);
        c.Fill(gloss, Paint.Vertical(new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0), y, y + s * 0.42f));
    }

    /// <summary>
    /// The card a mini-grid's cells lie on: a lighter navy than the background, reaching its
    /// picture's edges, so that the narrow strips between blocks show the background and the
    /// nine blocks read apart.
    /// </summary>
    public static PixelImage BlockPanel(int px)
    {
        var c = new Canvas(px, px);
        float s = px, inset = s * 0.004f, r = s * 0.06f;
        var card = RoundRect.FromEdges(inset, inset, s - inset, s - inset, r);
        c.Fill(card, Palette.PanelEdge);
        c.Fill(card.Grow(-s * 0.008f), Paint.Vertical(Palette.Lighter(Palette.Panel, 0.05f), Palette.Panel, 0, s));
        return c.ToImage();
    }

    /// <summary>
    /// The tile put under the symbols of a scored line, tinted with the player's colour: bright,
    /// with a lighter inner ring so that the white symbol on it pops.
    /// </summary>
    public static PixelImage RowBackground(int px)
    {
        var c = new Canvas(px, px);
        DrawTile(c, 0, 0, px, Color.White, new Color(0.86f, 0.86f, 0.86f), new Color(0.62f, 0.62f, 0.62f));
        float s = px;
        c.Fill(RoundRect.FromEdges(s * 0.08f, s * 0.08f, s * 0.92f, s * 0.86f, s * 0.12f).Outline(s * 0.025f), new Color(1, 1, 1, 0.6f));
        return c.ToImage();
    }

    /// <summary>
    /// The frame around the mini-grid in play, white for tinting. Its outline runs 4 % in from each
    /// edge, so a sprite 3.4 cells wide frames a 3 × 3 block with a little air.
    /// </summary>
    public static PixelImage GridFocus(int px)
    {
        var c = new Canvas(px, px);
        float s = px, inset = s * 0.04f, r = s * 0.09f, w = s * 0.022f;
        var frame = RoundRect.FromEdges(inset, inset, s - inset, s - inset, r);
        c.FillSoft(frame.Outline(w * 2.2f), new Color(1, 1, 1, 0.35f), s * 0.03f);
        c.Fill(frame.Outline(w), Color.White);
        return c.ToImage();
    }

    /// <summary>A round soft glow for pulses and highlights.</summary>
    public static PixelImage Glow(int px)
    {
        var c = new Canvas(px, px);
        float m = px / 2f;
        c.Fill(new Circle(m, m, m), Paint.Radial(Color.White, new Color(1, 1, 1, 0), m, m, m));
        return c.ToImage();
    }
}
