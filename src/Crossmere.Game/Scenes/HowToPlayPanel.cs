/*
 * Builds the how-to-play overlay once, as a hidden tree of objects under the options panel. Build
 * makes the shade and the card, then one method per page fills the same card area, and the
 * HowToPlay component receives the pages, arrows and dots it works with. The example boards are
 * composed from Block, which lays nine tiles, and Symbol, which puts a mark on one of them; both
 * take their positions from CellCentre. Captions are set by language key through Says, while
 * numbers are written directly.
 */
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using Crossmere.Game.Scoring;
using Crossmere.Game.Shell;
using static Crossmere.Game.Scenes.GameSceneUi;
using static Crossmere.Game.Scenes.MenuUi;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Scenes;

/// <summary>
/// The how-to-play pages of the overlay, drawn with small boards: the nine mini-grids and their
/// order, how runs score, the three maps and time attack, computer opponents and the keys.
/// </summary>
internal static class HowToPlayPanel
{
    /// <summary>
    /// The boards' measures all derive from these: a block is 3 × 56 + 2 × 6 = 180 wide, and blocks
    /// stand 180 + 22 = 202 apart, centre to centre.
    /// </summary>
    private const float Tile = 56f;
    private const float TileGap = 6f;
    private const float BlockGap = 22f;
    private const float BlockSide = 3 * Tile + 2 * TileGap;

    // The ring order as (column, row from the top) of each block: clockwise from the top left, the centre last.
    private static readonly (int Col, int Row)[] RingBlocks = [(0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (1, 2), (0, 2), (0, 1), (1, 1)];

    /// <summary>
    /// Returns the component with its root inactive. The caller stores it on the overlay and later
    /// finds the child named "Card" to scale it for the wide layout, so that name must stay.
    /// </summary>
    public static HowToPlay Build(SceneObject panel, Manager_CanvasOptions overlay)
    {
        var root = Fill(panel, HowToPlay.ObjectName);
        // The shade takes the clicks, so the options card behind these pages isn't pressed.
        Image(root, null, Palette.Background.WithAlpha(0.9f), raycast: true);
        var card = Rect(root, "Card", Centre, Vector2.Zero, new Vector2(960, 1560));
        Image(card, SpriteOf(ShellArt.Panel, 100f / 3f), Color.White).PreserveAspect = false;
        // TopRight is qualified because both static imports offer one, and the bare name would be
        // ambiguous.
        IconButton(card, "ButtonClose", IconId.Close, MenuUi.TopRight, new Vector2(-130, -135), 130, overlay.HideHowToPlay);

        // The array's order is the reading order. The pages all fill the same card, one over
        // another.
        var pages = new[] { BoardPage(card), RunsPage(card), MapsPage(card), ComputerAndKeysPage(card) };
        // The component has to exist before the arrows, since their clicks are bound to its
        // Previous and Next; the arrows and dots are then handed back to it.
        var howTo = root.AddComponent(new HowToPlay { pages = pages, dotOn = Palette.Accent, dotOff = Palette.Text.WithAlpha(0.25f) });
        howTo.previous = IconButton(card, "ButtonPrevious", IconId.Previous, MenuUi.Bottom, new Vector2(-330, 120), 130, howTo.Previous);
        howTo.next = IconButton(card, "ButtonNext", IconId.Next, MenuUi.Bottom, new Vector2(330, 120), 130, howTo.Next);
        var dots = new UiImage[pages.Length];
        // One dot per page, centred as a row: four pages give x = -90, -30, 30 and 90.
        for (var i = 0; i < pages.Length; i++)
            dots[i] = Image(Rect(card, "Dot " + (i + 1), MenuUi.Bottom, new Vector2((i - (pages.Length - 1) / 2f) * 60, 120), new Vector2(34, 34)),
                SpriteOf(GameArt.Sprite(SpriteId.PageDot)), Color.White);
        howTo.dots = dots;
        root.SetActive(false);
        return howTo;
    }

    /// <summary>A page with its title; in a right-to-left language its parts swap sides.</summary>
    private static SceneObject Page(SceneObject card, string name, string titleKey)
    {
        // The title is 600 wide and shifted 20 to the left, so it ends at 280 from the middle,
        // just short of the close button, which begins at 285.
        var page = Fill(card, name);
        Label(Rect(page, "Title", Top, new Vector2(-20, -135), new Vector2(600, 120)), "", 84, Palette.Text).Says(titleKey);
        page.AddComponent<ReadsFromTheRight>();
        return page;
    }

    /// <summary>
    /// Takes a language key where MenuUi.Prose takes the text itself: it creates the prose empty
    /// and lets Says fill it.
    /// </summary>
    private static TextLabel Prose(SceneObject parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color colour) => MenuUi.Prose(parent, name, "", anchor, position, size, fontSize, colour).Says(key);

    private static SceneObject BoardPage(SceneObject card)
    {
        var page = Page(card, "Page Board", "howTo.board.title");
        // Three blocks and two gaps: 3 × 180 + 2 × 22 = 584 each way.
        var board = Rect(page, "Board", Top, new Vector2(0, -560), new Vector2(3 * BlockSide + 2 * BlockGap, 3 * BlockSide + 2 * BlockGap));
        for (var b = 0; b < RingBlocks.Length; b++)
        {
            // b runs in playing order and RingBlocks turns it into a place: b = 3 is block 4, at
            // column 2, row 1, the middle of the right side. The first block is white with a faint
            // number, because symbols are laid over it below.
            var (col, row) = RingBlocks[b];
            var block = Block(board, "Block " + (b + 1), col, row, b == 0 ? Color.White : Palette.Lighter(Palette.Panel, 0.35f));
            Label(Rect(block, "Order", Centre, Vector2.Zero, new Vector2(BlockSide, BlockSide)),
                (b + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 110,
                b == 0 ? Palette.TextDark.WithAlpha(0.25f) : Palette.Text.WithAlpha(0.85f));
        }

        // The first mini-grid in play, framed, with a few moves made.
        var first = board.FindChild("Block 1")!;
        // The frame reaches 17 beyond the block on each side, within the gap of 22, so it doesn't
        // touch the neighbouring tiles.
        Image(Rect(first, "Frame", Centre, Vector2.Zero, new Vector2(BlockSide + 34, BlockSide + 34)), SpriteOf(GameArt.Sprite(SpriteId.GridFocus)),
            Palette.Accent);
        // The arguments are symbol, column, row: three different symbols, at the top left, the
        // centre and the top right.
        Symbol(first, 0, 0, 0);
        Symbol(first, 1, 1, 1);
        Symbol(first, 2, 0, 2);

        Prose(page, "Text", "howTo.board.text",
            Top, new Vector2(0, -1120), new Vector2(760, 500), 44, Palette.Text);
        return page;
    }

    private static SceneObject RunsPage(SceneObject card)
    {
        var page = Page(card, "Page Runs", "howTo.runs.title");
        // Two neighbouring grids: four circles in a row across their border, and a diagonal of crosses.
        var strip = Rect(page, "Board", Top, new Vector2(0, -400), new Vector2(2 * BlockSide + BlockGap, BlockSide));
        // Both blocks use the board's own spacing, so the strip is 2 × 180 + 22 = 382 wide.
        var left = Block(strip, "Block Left", 0, 0, Color.White);
        var right = Block(strip, "Block Right", 1, 0, Color.White);
        // The run takes columns 1 and 2 of the left block and 0 and 1 of the right one, all in the
        // middle row, so it crosses the border between them.
        for (var c = 1; c < 3; c++)
            Symbol(left, 0, c, 1, highlight: true);
        for (var c = 0; c < 2; c++)
            Symbol(right, 0, c, 1, highlight: true);
        // Symbols outside the run get no gold tile, so the run stands out.
        Symbol(left, 1, 0, 0);
        Symbol(right, 1, 2, 2);
        Symbol(right, 1, 2, 0);
        Label(Rect(page, "Run Caption", Top, new Vector2(0, -590), new Vector2(760, 70)), "", 44, Palette.Gold).Says("howTo.runs.caption");

        Prose(page, "Text", "howTo.runs.text", Top, new Vector2(0, -770), new Vector2(760, 240), 42, Palette.Text);
        var table = Rect(page, "Worth", Top, new Vector2(0, -1010), new Vector2(760, 200));
        // The table is a container of its own, so it carries its own right-to-left swap besides
        // the page's.
        table.AddComponent<ReadsFromTheRight>();
        Label(Rect(table, "Run", new Vector2(0, 0.5f), new Vector2(70, 50), new Vector2(140, 80)), "", 40, Palette.TextSecondary, TextAlignH.Left).Says("howTo.runs.run");
        Label(Rect(table, "Points", new Vector2(0, 0.5f), new Vector2(70, -50), new Vector2(140, 80)), "", 40, Palette.TextSecondary, TextAlignH.Left).Says("howTo.runs.points");
        // The worths come from LineWorth, so the table follows the scoring rules; only the range
        // of lengths, 3 to 9, is fixed here.
        for (var length = 3; length <= 9; length++)
        {
            // Columns are 88 apart: length 3 stands at 190 and length 9 at 718, whose tile ends at
            // 758 in a table 760 wide. A longer run would need a narrower step.
            var x = 190 + (length - 3) * 88;
            var tile = Rect(table, "Length " + length, new Vector2(0, 0.5f), new Vector2(x, 50), new Vector2(80, 80));
            Image(tile, SpriteOf(ShellArt.Tile), Palette.Lighter(Palette.Panel, 0.3f));
            Label(Fill(tile, "Text"), length.ToString(System.Globalization.CultureInfo.InvariantCulture), 44, Palette.Text);
            Label(Rect(table, "Worth " + length, new Vector2(0, 0.5f), new Vector2(x, -50), new Vector2(86, 80)),
                LineWorth.Of(length).ToString(System.Globalization.CultureInfo.InvariantCulture), 48, Palette.Gold);
        }

        Prose(page, "Text More", "howTo.runs.more", Top, new Vector2(0, -1250), new Vector2(760, 220), 42, Palette.Text);
        return page;
    }

    private static SceneObject MapsPage(SceneObject card)
    {
        var page = Page(card, "Page Maps", "howTo.maps.title");
        // The names the setup screen shows, with a short line each.
        (string Name, string Text)[] maps =
        [
            ("map.outerRing", "howTo.maps.outerRing"),
            ("map.blackout", "howTo.maps.blackout"),
            ("map.fullBoard", "howTo.maps.fullBoard"),
        ];
        // m picks the picture as well as the texts, so the entries above must keep the order of
        // GameArt.MapPicture.
        for (var m = 0; m < maps.Length; m++)
        {
            // The three columns stand at -300, 0 and 300. Names and texts are 300 wide, so
            // neighbours meet without overlapping.
            var x = (m - 1) * 300f;
            Image(Rect(page, "Map " + m, Top, new Vector2(x, -380), new Vector2(250, 250)), SpriteOf(GameArt.MapPicture(m)), Color.White);
            Label(Rect(page, "Map Name " + m, Top, new Vector2(x, -545), new Vector2(300, 80)), "", 46, Palette.Text).Says(maps[m].Name);
            var text = Label(Rect(page, "Map Text " + m, Top, new Vector2(x, -670), new Vector2(300, 160)), "", 32, Palette.TextSecondary).Says(maps[m].Text);
            // Label doesn't turn wrapping on, and these short lines need more than one row in so
            // narrow a column.
            text.WordWrap = true;
        }

        // The box spans -405 to -255 and the prose beside it starts at -240, which leaves 15
        // between them.
        var timer = Rect(page, "Timer", Top, new Vector2(-330, -860), new Vector2(150, 150));
        Image(timer, SpriteOf(GameArt.Sprite(SpriteId.TimerBox)), Palette.Warning);
        Image(Rect(timer, "Icon", Centre, Vector2.Zero, new Vector2(90, 90)), SpriteOf(GameArt.Icon(IconId.Timer)), Palette.TextDark);
        Prose(page, "Time Attack", "howTo.maps.timeAttack", Top, new Vector2(90, -880), new Vector2(660, 220), 42, Palette.Text);
        Prose(page, "Dice", "howTo.maps.dice", Top,
            new Vector2(0, -1150), new Vector2(760, 260), 42, Palette.Text);
        return page;
    }

    private static SceneObject ComputerAndKeysPage(SceneObject card)
    {
        var page = Page(card, "Page Keys", "howTo.keys.title");
        Prose(page, "Computer", "howTo.keys.computer", Top, new Vector2(0, -330), new Vector2(760, 300), 42, Palette.Text);
        (string Key, string Does)[] keys =
        [
            ("howTo.key.tab", "howTo.key.tab.does"),
            ("howTo.key.press", "howTo.key.press.does"),
            ("howTo.key.cell", "howTo.key.cell.does"),
            ("howTo.key.browse", "howTo.key.browse.does"),
            ("howTo.key.time", "howTo.key.time.does"),
            ("howTo.key.zoom", "howTo.key.zoom.does"),
            ("howTo.key.back", "howTo.key.back.does"),
            ("howTo.key.full", "howTo.key.full.does"),
        ];
        for (var k = 0; k < keys.Length; k++)
        {
            // Rows go down by 92 and are 76 high, leaving 16 between them: the first is at -560,
            // the eighth at -1204.
            var y = -560 - k * 92;
            var cap = Rect(page, "Key " + k, Top, new Vector2(-220, y), new Vector2(300, 76));
            // The cap is 300 × 76, so the tile picture must stretch to fill it instead of keeping
            // its proportions.
            Image(cap, SpriteOf(ShellArt.Tile), Palette.Lighter(Palette.Panel, 0.3f)).PreserveAspect = false;
            Label(Fill(cap, "Text"), "", 36, Palette.Text).Says(keys[k].Key);
            Label(Rect(page, "Does " + k, Top, new Vector2(170, y), new Vector2(460, 76)), "", 34, Palette.Text, TextAlignH.Left).Says(keys[k].Does);
        }

        return page;
    }

    /// <summary>A 3 × 3 block of tiles at (col, row) of its parent, counted from the top left.</summary>
    private static SceneObject Block(SceneObject parent, string name, int col, int row, Color tint)
    {
        // Positions are block centres measured from the parent's top left, with y negative
        // downwards: column 2, row 1 gives (90 + 404, -90 - 202) = (494, -292).
        var step = BlockSide + BlockGap;
        var block = Rect(parent, name, MenuUi.TopLeft, new Vector2(BlockSide / 2 + col * step, -BlockSide / 2 - row * step),
            new Vector2(BlockSide, BlockSide));
        var tile = SpriteOf(ShellArt.Tile);
        // i counts along the rows: 5 is column 2, row 1.
        for (var i = 0; i < 9; i++)
            Image(Rect(block, "Cell " + i, MenuUi.TopLeft, CellCentre(i % 3, i / 3), new Vector2(Tile, Tile)), tile, tint);
        return block;
    }

    /// <summary>
    /// Measured from the block's top left; column 1, row 1 gives (28 + 62, -28 - 62) = (90, -90),
    /// the middle of the block.
    /// </summary>
    private static Vector2 CellCentre(int col, int row) =>
        new(Tile / 2 + col * (Tile + TileGap), -Tile / 2 - row * (Tile + TileGap));

    /// <summary>
    /// Col and row run from 0 to 2; nothing here checks them, and a larger value would land outside
    /// the block.
    /// </summary>
    private static void Symbol(SceneObject block, int symbol, int col, int row, bool highlight = false)
    {
        var at = CellCentre(col, row);
        // The gold tile is added before the symbol, so the symbol lies over it.
        if (highlight)
            Image(Rect(block, "Run " + col + row, MenuUi.TopLeft, at, new Vector2(Tile, Tile)), SpriteOf(ShellArt.Tile), Palette.Gold);
        // The name joins the digits as text, so column 2, row 1 gives "Symbol 21", distinct for
        // each cell of the block. At 0.8 of the tile, the symbol leaves a margin around itself.
        Image(Rect(block, "Symbol " + col + row, MenuUi.TopLeft, at, new Vector2(Tile * 0.8f, Tile * 0.8f)),
            SpriteOf(GameArt.SymbolIcon(symbol, bold: true)), Palette.Symbol(symbol));
    }
}
