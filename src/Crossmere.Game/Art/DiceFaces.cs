using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Art;

/// <summary>
/// Faces of the turn-order dice: an ivory rounded face with a bevel, showing a player's symbol in
/// its colour (the faces repeat the players' symbols, so none is left blank).
/// </summary>
internal static class DiceFaces
{
    public static PixelImage Face(int symbol, int px)
    {
        var c = new Canvas(px, px);
        float s = px, m = s / 2;
        DrawBlank(c, s);
        c.Tint = Palette.Symbol(symbol);
        SymbolArt.Draw(c, symbol, m, m, s * 0.66f, 1.1f, shadow: false);
        return c.ToImage();
    }

    private static void DrawBlank(Canvas c, float s)
    {
        var outer = RoundRect.FromEdges(s * 0.015f, s * 0.015f, s * 0.985f, s * 0.985f, s * 0.18f);
        c.Fill(outer, Paint.Vertical(new Color(0.86f, 0.84f, 0.8f), new Color(0.72f, 0.7f, 0.68f), 0, s));
        var face = RoundRect.FromEdges(s * 0.06f, s * 0.05f, s * 0.94f, s * 0.93f, s * 0.15f);
        c.FillSoft(face.Shift(0, s * 0.01f), new Color(0.5f, 0.48f, 0.45f, 0.5f), s * 0.03f);
        c.Fill(face, Paint.Radial(new Color(1, 0.995f, 0.975f), new Color(0.95f, 0.935f, 0.9f), s * 0.42f, s * 0.38f, s * 0.65f));
    }
}
