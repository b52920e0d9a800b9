using Crossmere.Engine.Rendering;

namespace Crossmere.Desktop.Services.Share;

/// <summary>
/// The colours of the desktop panels. They repeat the game's own look (deep navy, light cards,
/// the three symbol colours, a mint accent) without reaching into the game's art.
/// </summary>
internal static class PanelLook
{
    public static readonly Color Background = Hex(0x141A3A);
    public static readonly Color BackgroundTop = Hex(0x1E2752);
    public static readonly Color Scrim = Hex(0x0B0F24, 0.82f);
    public static readonly Color Card = Hex(0xF1F4FB);
    public static readonly Color CardShade = Hex(0xD9DFEE);
    public static readonly Color TextDark = Hex(0x1B2147);
    public static readonly Color TextMuted = Hex(0x5D6488);
    public static readonly Color TextLight = Hex(0xF4F6FF);
    public static readonly Color Accent = Hex(0x2FC79A);
    public static readonly Color Circle = Hex(0x1E88E5);
    public static readonly Color Cross = Hex(0xE53935);
    public static readonly Color Triangle = Hex(0xE8C500);
    public static readonly Color Problem = Hex(0xC62828);

    // The share card sits on the game's dark theme, like the options' cards.
    public static readonly Color DarkCard = Hex(0x232E62);
    public static readonly Color DarkCardShade = Hex(0x3A4786);
    public static readonly Color DarkButton = Hex(0x141A3A);
    public static readonly Color TextMutedOnDark = Hex(0xB8BEDA);
    public static readonly Color ProblemOnDark = Hex(0xFF9E80);

    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
