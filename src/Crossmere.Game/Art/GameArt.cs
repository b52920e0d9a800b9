using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Art;

/// <summary>The pictures of the game that are one of a kind.</summary>
public enum SpriteId
{
    /// <summary>A board cell, 256 px, near white: the board tints it (dark for a blacked-out cell).</summary>
    Cell,

    /// <summary>The tile under a scored line's symbols, white for the player's colour.</summary>
    RowBackground,

    /// <summary>"GrigliaFocus": the frame of the mini-grid in play, 1024 px, white for tinting.</summary>
    GridFocus,

    /// <summary>A round soft glow, white.</summary>
    Glow,

    /// <summary>The bubble of a score popup, 256 × 128, for a dark label.</summary>
    ScorePopup,

    /// <summary>The navy card of a score panel, 512 × 192.</summary>
    ScorePanel,

    /// <summary>The rounded square behind a panel's symbol, 192 px, white for the player's colour.</summary>
    SymbolBackground,

    /// <summary>A generic navy card for overlays and lists, 256 px, corners of 12 % for nine-slicing.</summary>
    Card,

    /// <summary>The timer box, 256 × 160, white: the countdown fades it to yellow and red.</summary>
    TimerBox,

    /// <summary>The turn banner's stripe, 1024 × 256, white for the player's colour.</summary>
    BannerStripe,

    SwitchTrackOn,
    SwitchTrackOff,
    SwitchKnob,

    /// <summary>A page dot of the map carousel, white.</summary>
    PageDot,

    Trophy,

    /// <summary>The window icon, 256 px.</summary>
    AppIcon,

    /// <summary>The menus' backdrop, 360 × 640 (a third of the design size; it is soft enough to scale up).</summary>
    MenuBackground,

    MapPicture0,
    MapPicture1,
    MapPicture2,

    /// <summary>The match's top band behind the score panels, 64 × 256: navy, fading out along its bottom.</summary>
    HudBand,

    /// <summary>The card of a match score panel, 448 × 264, the shape its slot is laid out in.</summary>
    ScoreCard,

    /// <summary>The card under a mini-grid's nine cells, 512 px, edge to edge: the gaps between blocks show the background.</summary>
    BlockPanel,

    /// <summary>A wide white rounded tile, 640 × 140, for switches and fields that the game tints.</summary>
    WideTile,

    /// <summary>The band behind the side panel of a wide match screen, 256 × 256.</summary>
    SideBand,
}

/// <summary>
/// Every picture of the game, drawn in code the first time it is asked for and kept from then on.
/// White pictures are meant to be tinted; the rest carry their own colours.
/// </summary>
public static class GameArt
{
    public const int CellSize = 256;
    public const int SymbolSize = 256;
    public const int IconSize = 128;

    private static readonly KeptPicture[] Sprites = Enum.GetValues<SpriteId>().Select(id => new KeptPicture(() => Draw(id))).ToArray();
    private static readonly KeptPicture[] Looks = Table(3 * 3, i => SymbolArt.Look(i / 3, (SymbolLook)(i % 3), SymbolSize, null));
    private static readonly KeptPicture[] SymbolIcons = Table(3 * 2, i => SymbolArt.Icon(i / 2, SymbolSize, null, bold: i % 2 == 1));
    private static readonly KeptPicture[] Dice = Table(3, i => DiceFaces.Face(i, 256));
    private static readonly KeptPicture[] Places = Table(3 * 3, i => Emblems.Place(i / 3, i % 3, 256));
    private static readonly KeptPicture[] IconImages = Enum.GetValues<IconId>().Select(id => new KeptPicture(() => Icons.Draw(id, IconSize))).ToArray();
    private static readonly KeptPicture[] Buttons = Table(4 * 2, i => i < 4
        ? UiArt.Button(384, 128, (ButtonState)i, Palette.Accent, Palette.AccentDark)
        : UiArt.RoundButton(IconSize, (ButtonState)(i - 4)));

    // After the tables it is made of: static fields are set in the order they are written.
    private static readonly KeptPicture[] Everything =
        [.. Sprites, .. Looks, .. SymbolIcons, .. Dice, .. Places, .. IconImages, .. Buttons, .. ShellArt.Kept];

    /// <summary>A picture drawn the first time it is asked for, and how to draw it again.</summary>
    internal sealed class KeptPicture(Func<PixelImage> draw)
    {
        private readonly Lazy<PixelImage> _kept = new(draw);

        public PixelImage Value => _kept.Value;
        public bool IsValueCreated => _kept.IsValueCreated;
        public PixelImage DrawAgain() => draw();
    }

    public static PixelImage Sprite(SpriteId id) => Sprites[(int)id].Value;

    /// <summary>
    /// The largest share of its own size that the wide layout's board draws its art at while it
    /// is zoomed out: a cell of 256 px shows at about 100 px on the board at full height (measured
    /// 0.38-0.49 for the cells, the frame and the symbols; the mini-grids' cards, 512 px, show
    /// larger and are left out). The tall layout plays zoomed in on the mini-grid, at about its
    /// full size.
    /// </summary>
    public const float WideBoardArtShare = 0.5f;

    private static readonly SpriteId[] BoardSprites = [SpriteId.Cell, SpriteId.RowBackground, SpriteId.GridFocus];

    /// <summary>True for the pictures the board itself draws (cells, their frame, the placed symbols), which zoom with it.</summary>
    public static bool IsBoardArt(PixelImage picture)
    {
        foreach (var id in BoardSprites)
            if (Sprites[(int)id].IsValueCreated && ReferenceEquals(Sprites[(int)id].Value, picture))
                return true;
        foreach (var look in Looks)
            if (look.IsValueCreated && ReferenceEquals(look.Value, picture))
                return true;
        return false;
    }

    /// <summary>
    /// A placed symbol in one of its looks, drawn white with grey shading for the board to tint:
    /// idle and pair with the player's colour, line with white over <see cref="SpriteId.RowBackground"/>.
    /// </summary>
    public static PixelImage Symbol(int symbol, SymbolLook look) => Looks[SymbolSlot(symbol) * 3 + LookSlot(look)].Value;

    /// <summary>
    /// The flat white symbol of user interface images ("user_o", "user_x", "user_triangolo"), laid
    /// on a tile of the player's colour; <paramref name="bold"/> for the picker's active state.
    /// </summary>
    public static PixelImage SymbolIcon(int symbol, bool bold = false) => SymbolIcons[SymbolSlot(symbol) * 2 + (bold ? 1 : 0)].Value;

    /// <summary>The symbol's image name: "user_o", "user_x" or "user_triangolo".</summary>
    public static string SymbolName(int symbol) => Palette.SymbolNames[SymbolSlot(symbol)];

    /// <summary>The face of the turn-order dice that shows a player's symbol.</summary>
    public static PixelImage DiceFace(int symbol) => Dice[SymbolSlot(symbol)].Value;

    /// <summary>
    /// The place image of a ranked player: <paramref name="place"/> 0 first, 1 middle, 2 last. First
    /// place is in colour; the others are white, for the player's tint.
    /// </summary>
    public static PixelImage PlaceImage(int place, int symbol)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(place);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(place, 2);
        return Places[place * 3 + SymbolSlot(symbol)].Value;
    }

    public static PixelImage MapPicture(int map) => Sprite(map switch
    {
        0 => SpriteId.MapPicture0,
        1 => SpriteId.MapPicture1,
        2 => SpriteId.MapPicture2,
        _ => throw new ArgumentOutOfRangeException(nameof(map)),
    });

    public static PixelImage Icon(IconId id) => IconImages[(int)id].Value;

    /// <summary>The game's icon drawn afresh at <paramref name="px"/> (the desktop's icon files, each size drawn at its own size).</summary>
    public static PixelImage AppIconAt(int px) => Emblems.AppIcon(px);

    /// <summary>A wide accent button, 384 × 128; its bottom 9 % is the lip that a press sinks onto.</summary>
    public static PixelImage Button(ButtonState state) => Buttons[(int)state].Value;

    /// <summary>The round navy face of an icon button, 128 px.</summary>
    public static PixelImage RoundButton(ButtonState state) => Buttons[4 + (int)state].Value;

    /// <summary>Draws everything now, one picture after another; returns how many there are.</summary>
    public static int DrawAll()
    {
        var all = Everything;
        foreach (var lazy in all)
            _ = lazy.Value;
        return all.Length;
    }

    /// <summary>
    /// Draws everything on worker threads, for a loading screen; a picture asked for meanwhile is
    /// either ready or drawn by the asker, never twice.
    /// </summary>
    public static Task Warm() => Task.Run(() =>
    {
        Parallel.ForEach(Everything, lazy => _ = lazy.Value);
    });

    /// <summary>
    /// Draws everything on at most <paramref name="threads"/> worker threads and hands back every
    /// picture, for a host that loads them all before play begins.
    /// </summary>
    public static Task<PixelImage[]> WarmAll(int threads) => WarmAll(threads, static picture => picture);

    /// <summary>
    /// The same, with <paramref name="prepare"/> run on the worker right after each picture is
    /// drawn (a host makes its upload-ready form there), in the order of the pictures.
    /// </summary>
    public static Task<T[]> WarmAll<T>(int threads, Func<PixelImage, T> prepare) => Task.Run(() =>
    {
        var all = Everything;
        var prepared = new T[all.Length];
        Parallel.For(0, all.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, i => prepared[i] = prepare(all[i].Value));
        return prepared;
    });

    /// <summary>Every picture's maker by name, drawing afresh on each call (for measuring; the game uses the kept ones).</summary>
    public static IEnumerable<(string Name, Func<PixelImage> Make)> Catalogue()
    {
        foreach (var id in Enum.GetValues<SpriteId>())
            yield return (id.ToString(), () => Draw(id));
        for (var i = 0; i < 9; i++)
        {
            var n = i;
            yield return ($"Symbol {n / 3} {(SymbolLook)(n % 3)}", () => SymbolArt.Look(n / 3, (SymbolLook)(n % 3), SymbolSize, null));
            yield return ($"Place {n / 3} {n % 3}", () => Emblems.Place(n / 3, n % 3, 256));
        }
        for (var i = 0; i < 6; i++)
        {
            var n = i;
            yield return ($"Symbol icon {n / 2}{(n % 2 == 1 ? " bold" : "")}", () => SymbolArt.Icon(n / 2, SymbolSize, null, bold: n % 2 == 1));
        }
        for (var i = 0; i < 3; i++)
        {
            var n = i;
            yield return ($"Dice {n}", () => DiceFaces.Face(n, 256));
        }
        foreach (var id in Enum.GetValues<IconId>())
            yield return ($"Icon {id}", () => Icons.Draw(id, IconSize));
        for (var i = 0; i < 4; i++)
        {
            var n = i;
            yield return ($"Button {(ButtonState)n}", () => UiArt.Button(384, 128, (ButtonState)n, Palette.Accent, Palette.AccentDark));
            yield return ($"Round button {(ButtonState)n}", () => UiArt.RoundButton(IconSize, (ButtonState)n));
        }
    }

    /// <summary>
    /// A fresh copy of one of the kept pictures, pixel for pixel, for a host that let the kept
    /// one's pixels go and needs them again (a larger window wants levels it left off); null for a
    /// picture that is not one of the game's own.
    /// </summary>
    public static PixelImage? DrawAgain(PixelImage kept)
    {
        foreach (var picture in Everything)
            if (picture.IsValueCreated && ReferenceEquals(picture.Value, kept))
                return picture.DrawAgain();
        return null;
    }

    /// <summary>Draws each of <paramref name="kept"/> again (see the single form) and hands over the copies.</summary>
    public static void DrawAgain(IEnumerable<PixelImage> kept, Action<PixelImage, PixelImage> drawn)
    {
        foreach (var picture in kept)
            if (DrawAgain(picture) is { } copy)
                drawn(picture, copy);
    }

    private static int SymbolSlot(int symbol)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(symbol);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(symbol, Palette.SymbolCount);
        return symbol;
    }

    private static int LookSlot(SymbolLook look) => look is >= SymbolLook.Idle and <= SymbolLook.Line
        ? (int)look
        : throw new ArgumentOutOfRangeException(nameof(look));

    private static KeptPicture[] Table(int count, Func<int, PixelImage> draw) =>
        Enumerable.Range(0, count).Select(i => new KeptPicture(() => draw(i))).ToArray();

    private static PixelImage Draw(SpriteId id) => id switch
    {
        SpriteId.Cell => BoardArt.Cell(CellSize),
        SpriteId.RowBackground => BoardArt.RowBackground(CellSize),
        SpriteId.GridFocus => BoardArt.GridFocus(1024),
        SpriteId.Glow => BoardArt.Glow(256),
        SpriteId.ScorePopup => UiArt.ScorePopup(256, 128),
        SpriteId.ScorePanel => UiArt.Card(512, 192, Palette.Panel, Palette.PanelEdge),
        SpriteId.SymbolBackground => UiArt.Tile(192, 192, 0.22f),
        SpriteId.Card => UiArt.Card(256, 256, Palette.Panel, Palette.PanelEdge),
        SpriteId.TimerBox => UiArt.Tile(256, 160, 0.3f),
        SpriteId.BannerStripe => UiArt.BannerStripe(1024, 256),
        SpriteId.SwitchTrackOn => UiArt.SwitchTrack(192, 96, on: true),
        SpriteId.SwitchTrackOff => UiArt.SwitchTrack(192, 96, on: false),
        SpriteId.SwitchKnob => UiArt.SwitchKnob(96),
        SpriteId.PageDot => UiArt.Dot(32),
        SpriteId.Trophy => Emblems.Trophy(256),
        SpriteId.AppIcon => Emblems.AppIcon(256),
        SpriteId.MenuBackground => UiArt.MenuBackground(360, 640),
        SpriteId.MapPicture0 => MapPictureArt.Draw(0, 512),
        SpriteId.MapPicture1 => MapPictureArt.Draw(1, 512),
        SpriteId.MapPicture2 => MapPictureArt.Draw(2, 512),
        SpriteId.HudBand => UiArt.HudBand(64, 256),
        SpriteId.ScoreCard => UiArt.Card(448, 264, Palette.Panel, Palette.PanelEdge),
        SpriteId.BlockPanel => BoardArt.BlockPanel(512),
        SpriteId.WideTile => UiArt.Tile(640, 140, 0.3f),
        SpriteId.SideBand => UiArt.SideBand(256, 256),
        _ => throw new ArgumentOutOfRangeException(nameof(id)),
    };
}
