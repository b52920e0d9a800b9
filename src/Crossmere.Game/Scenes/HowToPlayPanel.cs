using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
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
    private const float Tile = 56f;
    private const float TileGap = 6f;
    private const float BlockGap = 22f;
    private const float BlockSide = 3 * Tile + 2 * TileGap;

    // The ring order as (column, row from the top) of each block: clockwise from the top left, the centre last.
    private static readonly (int Col, int Row)[] RingBlocks = [(0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (1, 2), (0, 2), (0, 1), (1, 1)];

    public static HowToPlay Build(SceneObject panel, Manager_CanvasOptions overlay)
    {
        var root = Fill(panel, HowToPlay.ObjectName);
        Image(root, null, Palette.Background.WithAlpha(0.9f), raycast: true);
        var card = Rect(root, "Card", Centre, Vector2.Zero, new Vector2(960, 1560));
        Image(card, SpriteOf(ShellArt.Panel, 100f / 3f), Color.White).PreserveAspect = false;
        IconButton(card, "ButtonClose", IconId.Close, MenuUi.TopRight, new Vector2(-130, -135), 130, overlay.HideHowToPlay);

        var pages = new[] { BoardPage(card), RunsPage(card), MapsPage(card), ComputerAndKeysPage(card) };
        var howTo = root.AddComponent(new HowToPlay { pages = pages, dotOn = Palette.Accent, dotOff = Palette.Text.WithAlpha(0.25f) });
        howTo.previous = IconButton(card, "ButtonPrevious", IconId.Previous, MenuUi.Bottom, new Vector2(-330, 120), 130, howTo.Previous);
        howTo.next = IconButton(card, "ButtonNext", IconId.Next, MenuUi.Bottom, new Vector2(330, 120), 130, howTo.Next);
        var dots = new UiImage[pages.Length];
        for (var i = 0; i < pages.Length; i++)
            dots[i] = Image(Rect(card, "Dot " + (i + 1), MenuUi.Bottom, new Vector2((i - (pages.Length - 1) / 2f) * 60, 120), new Vector2(34, 34)),
                SpriteOf(GameArt.Sprite(SpriteId.PageDot)), Color.White);
        howTo.dots = dots;
        root.SetActive(false);
        return howTo;
    }

    private static SceneObject Page(SceneObject card, string name, string title)
    {
        var page = Fill(card, name);
        Label(Rect(page, "Title", Top, new Vector2(-20, -135), new Vector2(600, 120)), title, 84, Palette.Text);
        return page;
    }

    private static SceneObject BoardPage(SceneObject card)
    {
        var page = Page(card, "Page Board", "THE BOARD");
        var board = Rect(page, "Board", Top, new Vector2(0, -560), new Vector2(3 * BlockSide + 2 * BlockGap, 3 * BlockSide + 2 * BlockGap));
        for (var b = 0; b < RingBlocks.Length; b++)
        {
            var (col, row) = RingBlocks[b];
            var block = Block(board, "Block " + (b + 1), col, row, b == 0 ? Color.White : Palette.Lighter(Palette.Panel, 0.35f));
            Label(Rect(block, "Order", Centre, Vector2.Zero, new Vector2(BlockSide, BlockSide)),
                (b + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 110,
                b == 0 ? Palette.TextDark.WithAlpha(0.25f) : Palette.Text.WithAlpha(0.85f));
        }

        // The first mini-grid in play, framed, with a few moves made.
        var first = board.FindChild("Block 1")!;
        Image(Rect(first, "Frame", Centre, Vector2.Zero, new Vector2(BlockSide + 34, BlockSide + 34)), SpriteOf(GameArt.Sprite(SpriteId.GridFocus)),
            Palette.Accent);
        Symbol(first, 0, 0, 0);
        Symbol(first, 1, 1, 1);
        Symbol(first, 2, 0, 2);

        Prose(page, "Text", "Nine small 3 × 3 grids make the board. They are played one at a time, in the order shown: clockwise from "
            + "the top left, the centre last when the map has it.\n\nOn your turn, click an empty cell of the framed grid (or move there with the arrow keys and press Enter): one symbol a turn. "
            + "When the grid is full, play moves on to the next. The match ends when the last grid is full; the highest score wins.",
            Top, new Vector2(0, -1090), new Vector2(760, 560), 44, Palette.Text);
        return page;
    }

    private static SceneObject RunsPage(SceneObject card)
    {
        var page = Page(card, "Page Runs", "RUNS SCORE");
        // Two neighbouring grids: four circles in a row across their border, and a diagonal of crosses.
        var strip = Rect(page, "Board", Top, new Vector2(0, -400), new Vector2(2 * BlockSide + BlockGap, BlockSide));
        var left = Block(strip, "Block Left", 0, 0, Color.White);
        var right = Block(strip, "Block Right", 1, 0, Color.White);
        for (var c = 1; c < 3; c++)
            Symbol(left, 0, c, 1, highlight: true);
        for (var c = 0; c < 2; c++)
            Symbol(right, 0, c, 1, highlight: true);
        Symbol(left, 1, 0, 0);
        Symbol(right, 1, 2, 2);
        Symbol(right, 1, 2, 0);
        Label(Rect(page, "Run Caption", Top, new Vector2(0, -590), new Vector2(760, 70)), "4 in a row across the border: 3 points", 44, Palette.Gold);

        Prose(page, "Text", "Three or more of your symbols in an unbroken line score: along a row, a column or a diagonal, across grid "
            + "borders too. The longer the run, the more it is worth:", Top, new Vector2(0, -770), new Vector2(760, 240), 42, Palette.Text);
        var table = Rect(page, "Worth", Top, new Vector2(0, -1010), new Vector2(760, 200));
        Label(Rect(table, "Run", new Vector2(0, 0.5f), new Vector2(70, 50), new Vector2(140, 80)), "Run", 40, Palette.TextSecondary, TextAlignH.Left);
        Label(Rect(table, "Points", new Vector2(0, 0.5f), new Vector2(70, -50), new Vector2(140, 80)), "Points", 40, Palette.TextSecondary, TextAlignH.Left);
        for (var length = 3; length <= 9; length++)
        {
            var x = 190 + (length - 3) * 88;
            var tile = Rect(table, "Length " + length, new Vector2(0, 0.5f), new Vector2(x, 50), new Vector2(80, 80));
            Image(tile, SpriteOf(ShellArt.Tile), Palette.Lighter(Palette.Panel, 0.3f));
            Label(Fill(tile, "Text"), length.ToString(System.Globalization.CultureInfo.InvariantCulture), 44, Palette.Text);
            Label(Rect(table, "Worth " + length, new Vector2(0, 0.5f), new Vector2(x, -50), new Vector2(86, 80)),
                LineWorth.Of(length).ToString(System.Globalization.CultureInfo.InvariantCulture), 48, Palette.Gold);
        }

        Prose(page, "Text More", "When a run grows, the shorter run it joins is taken back: a fourth circle turns 1 point into 3, "
            + "not 4. Your score is always the worth of your longest runs.", Top, new Vector2(0, -1250), new Vector2(760, 220), 42, Palette.Text);
        return page;
    }

    private static SceneObject MapsPage(SceneObject card)
    {
        var page = Page(card, "Page Maps", "MAPS AND TIME");
        // The names the setup screen shows, with a short line each.
        var names = SelectMapSceneMaps.Maps();
        (string Name, string Text)[] maps =
        [
            (names[0].nomeMappa, "2 players\nthe outer eight"),
            (names[1].nomeMappa, "2 players, all nine\nsome cells blocked"),
            (names[2].nomeMappa, "3 players\nall nine grids"),
        ];
        for (var m = 0; m < maps.Length; m++)
        {
            var x = (m - 1) * 290f;
            Image(Rect(page, "Map " + m, Top, new Vector2(x, -380), new Vector2(250, 250)), SpriteOf(GameArt.MapPicture(m)), Color.White);
            Label(Rect(page, "Map Name " + m, Top, new Vector2(x, -545), new Vector2(270, 64)), maps[m].Name, 46, Palette.Text);
            var text = Label(Rect(page, "Map Text " + m, Top, new Vector2(x, -635), new Vector2(270, 110)), maps[m].Text, 32, Palette.TextSecondary);
            text.WordWrap = true;
        }

        var timer = Rect(page, "Timer", Top, new Vector2(-330, -860), new Vector2(150, 150));
        Image(timer, SpriteOf(GameArt.Sprite(SpriteId.TimerBox)), Palette.Warning);
        Image(Rect(timer, "Icon", Centre, Vector2.Zero, new Vector2(90, 90)), SpriteOf(GameArt.Icon(IconId.Timer)), Palette.TextDark);
        Prose(page, "Time Attack", "Time attack: every turn has 5 seconds. The clock turns yellow, then red; when it runs out, the turn "
            + "passes to the next player.", Top, new Vector2(90, -860), new Vector2(660, 260), 42, Palette.Text);
        Prose(page, "Dice", "The dice decides who starts. Take turns at the mouse and keyboard; the player on turn is marked by the "
            + "scores. The turn banner, off at first, announces every turn: switch it on in the options.", Top,
            new Vector2(0, -1150), new Vector2(760, 260), 42, Palette.Text);
        return page;
    }

    private static SceneObject ComputerAndKeysPage(SceneObject card)
    {
        var page = Page(card, "Page Keys", "COMPUTER AND KEYS");
        Prose(page, "Computer", "Play alone or fill a seat: on the setup screen, the button at the end of a player's row switches "
            + "between a person and the computer (easy, medium or hard). While the computer picks its move, its seat says "
            + "\"Thinking\".", Top, new Vector2(0, -330), new Vector2(760, 300), 42, Palette.Text);
        (string Key, string Does)[] keys =
        [
            ("Tab", "next control (Shift+Tab: back)"),
            ("Enter, Space", "press the control"),
            ("Arrows, Enter", "choose a cell and play it"),
            ("Left, Right", "browse maps and pages"),
            ("T", "time attack on the map screen"),
            ("Z", "zoom the board in or out"),
            ("Escape", "back, or close the options"),
            ("F11", "full screen"),
        ];
        for (var k = 0; k < keys.Length; k++)
        {
            var y = -560 - k * 92;
            var cap = Rect(page, "Key " + k, Top, new Vector2(-220, y), new Vector2(300, 76));
            Image(cap, SpriteOf(ShellArt.Tile), Palette.Lighter(Palette.Panel, 0.3f)).PreserveAspect = false;
            Label(Fill(cap, "Text"), keys[k].Key, 36, Palette.Text);
            Label(Rect(page, "Does " + k, Top, new Vector2(170, y), new Vector2(460, 76)), keys[k].Does, 34, Palette.Text, TextAlignH.Left);
        }

        return page;
    }

    /// <summary>A 3 × 3 block of tiles at (col, row) of its parent, counted from the top left.</summary>
    private static SceneObject Block(SceneObject parent, string name, int col, int row, Color tint)
    {
        var step = BlockSide + BlockGap;
        var block = Rect(parent, name, MenuUi.TopLeft, new Vector2(BlockSide / 2 + col * step, -BlockSide / 2 - row * step),
            new Vector2(BlockSide, BlockSide));
        var tile = SpriteOf(ShellArt.Tile);
        for (var i = 0; i < 9; i++)
            Image(Rect(block, "Cell " + i, MenuUi.TopLeft, CellCentre(i % 3, i / 3), new Vector2(Tile, Tile)), tile, tint);
        return block;
    }

    private static Vector2 CellCentre(int col, int row) =>
        new(Tile / 2 + col * (Tile + TileGap), -Tile / 2 - row * (Tile + TileGap));

    private static void Symbol(SceneObject block, int symbol, int col, int row, bool highlight = false)
    {
        var at = CellCentre(col, row);
        if (highlight)
            Image(Rect(block, "Run " + col + row, MenuUi.TopLeft, at, new Vector2(Tile, Tile)), SpriteOf(ShellArt.Tile), Palette.Gold);
        Image(Rect(block, "Symbol " + col + row, MenuUi.TopLeft, at, new Vector2(Tile * 0.8f, Tile * 0.8f)),
            SpriteOf(GameArt.SymbolIcon(symbol, bold: true)), Palette.Symbol(symbol));
    }
}
