using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Art;

/// <summary>The kinds of wide button of the menus.</summary>
public enum ButtonStyle
{
    /// <summary>The green call to action (play).</summary>
    Primary,

    /// <summary>A navy button for everything else.</summary>
    Secondary,

    /// <summary>Red: a button that removes something.</summary>
    Danger,
}

/// <summary>
/// The pictures of the menus, the overlay and the how-to-play pages, drawn once on first use. Big
/// cards are drawn at a third of their size on screen: their soft edges scale up cleanly and they
/// cost a ninth of the memory.
/// </summary>
public static class ShellArt
{
    // Kept like every other picture of the game: drawn ahead while the game loads, and again
    // with more detail when the window grows. Drawn on first use, the overlay's cards and buttons
    // cost the frame that opened it tens of milliseconds.
    private static readonly GameArt.KeptPicture[] Buttons = Enumerable.Range(0, 3 * 4)
        .Select(i => new GameArt.KeptPicture(() => DrawButton((ButtonStyle)(i / 4), (ButtonState)(i % 4)))).ToArray();

    private static readonly GameArt.KeptPicture PanelCard = new(() => UiArt.Card(320, 520, Palette.Panel, Palette.PanelEdge));
    private static readonly GameArt.KeptPicture DialogCard = new(() => UiArt.Card(300, 160, Palette.BackgroundTop, Palette.PanelEdge));
    private static readonly GameArt.KeptPicture RowCard = new(() => UiArt.Card(300, 44, Palette.Lighter(Palette.Panel, 0.05f), Palette.Lighter(Palette.Panel, 0.12f)));
    private static readonly GameArt.KeptPicture SmallTile = new(() => UiArt.Tile(48, 48, 0.22f));
    private static readonly GameArt.KeptPicture BadgeCard = new(() => UiArt.Tile(96, 48, 0.5f));

    internal static GameArt.KeptPicture[] Kept => [.. Buttons, PanelCard, DialogCard, RowCard, SmallTile, BadgeCard];

    /// <summary>A wide button, 384 × 128, in a style and a look.</summary>
    public static PixelImage Button(ButtonStyle style, ButtonState state) => Buttons[(int)style * 4 + (int)state].Value;

    /// <summary>The big navy card of the overlay and the pages, 320 × 520 (drawn three times as large).</summary>
    public static PixelImage Panel => PanelCard.Value;

    /// <summary>The card of a confirmation, 300 × 160.</summary>
    public static PixelImage Dialog => DialogCard.Value;

    /// <summary>The strip behind one switch of the overlay, 300 × 44.</summary>
    public static PixelImage Row => RowCard.Value;

    /// <summary>A small white rounded tile, 48 px, for the cells of the diagrams.</summary>
    public static PixelImage Tile => SmallTile.Value;

    /// <summary>A white pill, 96 × 48, behind a counter.</summary>
    public static PixelImage Badge => BadgeCard.Value;

    private static PixelImage DrawButton(ButtonStyle style, ButtonState state)
    {
        var (face, lip) = style switch
        {
            ButtonStyle.Primary => (Palette.Accent, Palette.AccentDark),
            ButtonStyle.Danger => (Palette.Hex(0xC0392B), Palette.Hex(0x8E2A20)),
            _ => (Palette.PanelEdge, Palette.Darker(Palette.PanelEdge, 0.35f)),
        };
        return UiArt.Button(384, 128, state, face, lip);
    }
}
