using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Art;

/// <summary>
/// Every colour of the game's look, in one place. The three symbol colours are the one source of
/// the players' colours: blue, red and yellow differ in hue for most eyes and in lightness for
/// red-green and blue-yellow colour blindness, and the shapes differ as well.
/// </summary>
public static class Palette
{
    /// <summary>A blacked-out cell, on the board and in the map pictures alike.</summary>
    public static readonly Color BlackedOutCell = Rules.ColorHex.HexToColor("20202FFF");

    /// <summary>Symbol names in index order: circle, cross, triangle.</summary>
    public static readonly IReadOnlyList<string> SymbolNames = ["user_o", "user_x", "user_triangolo"];

    public static readonly Color Circle = Hex(0x1E88E5);
    public static readonly Color Cross = Hex(0xE53935);
    public static readonly Color Triangle = Hex(0xE8C500);

    /// <summary>The symbol colours in index order 0 circle, 1 cross, 2 triangle.</summary>
    public static readonly IReadOnlyList<Color> SymbolColors = [Circle, Cross, Triangle];

    public const int SymbolCount = 3;

    public static Color Symbol(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, SymbolCount);
        return SymbolColors[index];
    }

    /// <summary>Deep navy behind everything.</summary>
    public static readonly Color Background = Hex(0x141A3A);

    /// <summary>A lighter navy band for the top of the background gradient.</summary>
    public static readonly Color BackgroundTop = Hex(0x1E2752);

    /// <summary>Panels and cards laid over the background.</summary>
    public static readonly Color Panel = Hex(0x232E62);

    /// <summary>The edge of a panel, a touch lighter than the panel.</summary>
    public static readonly Color PanelEdge = Hex(0x3A4786);

    /// <summary>Main text on navy.</summary>
    public static readonly Color Text = Hex(0xF4F6FF);

    /// <summary>Secondary text and inactive marks (the grey of unselected map dots).</summary>
    public static readonly Color TextMuted = Hex(0x909097);

    /// <summary>Secondary text (notes, hints, captions): quieter than the main text, yet 4.5:1 on the panels and the background.</summary>
    public static readonly Color TextSecondary = Hex(0xB8BEDA);

    /// <summary>Text drawn on light surfaces (cells, popups, dice).</summary>
    public static readonly Color TextDark = Hex(0x1B2147);

    /// <summary>Buttons and switches that are on: a mint that is none of the players' colours.</summary>
    public static readonly Color Accent = Hex(0x2FC79A);

    public static readonly Color AccentDark = Hex(0x1F9474);

    /// <summary>A playable cell.</summary>
    public static readonly Color Cell = Hex(0xF1F4FB);

    public static readonly Color CellShade = Hex(0xD3DAEA);

    /// <summary>The tint of a blacked-out cell, as the board sets it.</summary>
    public static readonly Color CellBlocked = Hex(0x20202F);

    public static readonly Color Gold = Hex(0xFFC83D);
    public static readonly Color Silver = Hex(0xC4CCD8);
    public static readonly Color Bronze = Hex(0xD3874A);

    /// <summary>The timer warnings, as the countdown tweens them.</summary>
    public static readonly Color Warning = new(1, 1, 0, 1);
    public static readonly Color Alarm = new(1, 0, 0, 1);

    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    internal static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    internal static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White, t) with { A = c.A };

    internal static Color Darker(Color c, float t) => Color.Lerp(c, Color.Black, t) with { A = c.A };

    /// <summary>The light or the dark text colour, whichever reads better on <paramref name="background"/>.</summary>
    public static Color ReadableTextOn(Color background)
    {
        var behind = Luminance(background);
        return (Luminance(Text) + 0.05) / (behind + 0.05) >= (behind + 0.05) / (Luminance(TextDark) + 0.05) ? Text : TextDark;
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
