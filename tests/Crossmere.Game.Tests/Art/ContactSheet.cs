/*
 * Renders the game's art to two PNG files when an environment variable names a path. Render first
 * collects each picture with its tint, because their number sets the height of the canvas, then
 * draws sample board cells in the top rows and the collected pictures in a grid below. Sprites,
 * looks, icons and button states are read from their enums, so new values show up by themselves,
 * while the three symbols and three place images are fixed in the loops.
 */
using Crossmere.Engine.Rendering;
using Crossmere.Game.Art;

namespace Crossmere.Game.Tests.Art;

/// <summary>
/// Lays every picture of the game on one navy sheet, plus a few cells composed the way the board
/// shows them, so the art can be judged by eye. Set CROSSMERE_ART_SHEET to a PNG path to get it.
/// </summary>
public class ContactSheet
{
    [Fact]
    public void Writes_the_sheet_when_asked()
    {
        var path = Environment.GetEnvironmentVariable("CROSSMERE_ART_SHEET");
        // Without the variable the test passes and writes nothing.
        if (string.IsNullOrEmpty(path))
            return;

        // For a path such as sheet.png the board goes to sheet.board.png beside it.
        File.WriteAllBytes(path, PngEncoder.Encode(Render(180, boardOnly: false), PngColorType.Rgb));
        // The board at full cell size, to judge edges and shading up close.
        File.WriteAllBytes(Path.ChangeExtension(path, ".board.png"), PngEncoder.Encode(Render(256, boardOnly: true), PngColorType.Rgb));
        Assert.True(new FileInfo(path).Length > 0);
    }

    internal static PixelImage Render(int tile, bool boardOnly)
    {
        // The order of adding is the order in the grid, row by row.
        var entries = new List<(PixelImage Image, Color Tint)>();
        foreach (var id in Enum.GetValues<SpriteId>())
            entries.Add((GameArt.Sprite(id), Color.White));
        for (var s = 0; s < 3; s++)
        {
            foreach (var look in Enum.GetValues<SymbolLook>())
                entries.Add((GameArt.Symbol(s, look), Palette.Symbol(s)));
            entries.Add((GameArt.SymbolIcon(s), Color.White));
            entries.Add((GameArt.SymbolIcon(s, bold: true), Palette.Symbol(s)));
            entries.Add((GameArt.DiceFace(s), Color.White));
            for (var p = 0; p < 3; p++)
                entries.Add((GameArt.PlaceImage(p, s), p == 0 ? Color.White : Palette.Symbol(s)));
        }
        foreach (var id in Enum.GetValues<IconId>())
            entries.Add((GameArt.Icon(id), Color.White));
        foreach (var state in Enum.GetValues<ButtonState>())
        {
            entries.Add((GameArt.Button(state), Color.White));
            entries.Add((GameArt.RoundButton(state), Color.White));
        }

        const int pad = 12, columns = 11;
        // One row for the sample cells and two for the mini-grid, whose frame is two tiles high;
        // the collected pictures start below them.
        const int boardRows = 3;
        // Rounds up, so a part-filled last row still gets its space: 23 entries give (23 + 10) /
        // 11 = 3 rows.
        var rows = boardOnly ? boardRows : (entries.Count + columns - 1) / columns + boardRows;
        // Each tile brings one gap and the extra pad closes the far side: 11 * 192 + 12 = 2124 px
        // wide for a tile of 180.
        var canvas = new Canvas(columns * (tile + pad) + pad, rows * (tile + pad) + pad);
        canvas.Clear(Palette.Background);

        // The first rows: cells as the board composes them.
        var x = pad;
        var y = pad;
        var cell = GameArt.Sprite(SpriteId.Cell);
        var row = GameArt.Sprite(SpriteId.RowBackground);
        // This row does not wrap: it takes three tiles for each look plus the two below, so the 11
        // columns hold at most three looks.
        for (var s = 0; s < 3; s++)
        {
            var color = Palette.Symbol(s);
            foreach (var look in Enum.GetValues<SymbolLook>())
            {
                if (look == SymbolLook.Line)
                    canvas.DrawImage(row, x, y, tile, tile, color);
                else
                    canvas.DrawImage(cell, x, y, tile, tile);
                // On a line the background carries the symbol's colour and the symbol is white; in
                // the other looks the symbol itself is tinted.
                canvas.DrawImage(GameArt.Symbol(s, look), x, y, tile, tile, look == SymbolLook.Line ? Color.White : color);
                x += tile + pad;
            }
        }
        canvas.DrawImage(cell, x, y, tile, tile, Palette.CellBlocked);
        x += tile + pad;
        canvas.DrawImage(cell, x, y, tile, tile, new Color(0.55f, 0.6f, 0.75f));

        // A mini-grid of small cells inside the tinted frame, as in play.
        y += tile + pad;
        x = pad;
        var frame = tile * 2 + pad;
        // Three cells and 0.4 of a cell for the border, so origin is 0.2 of a cell on each side:
        // for a frame of 372, cells of about 109 and a border of about 22.
        var cellSize = frame / 3.4f;
        var origin = (frame - cellSize * 3) / 2;
        for (var i = 0; i < 9; i++)
        {
            // The whole-number division i / 3 must come before the multiplication to give the row:
            // cell 5 is column 2, row 1.
            float cx = x + origin + i % 3 * cellSize, cy = y + origin + i / 3 * cellSize;
            canvas.DrawImage(cell, cx + 2, cy + 2, cellSize - 4, cellSize - 4, i == 4 ? Palette.CellBlocked : Color.White);
            // Cells 2, 4 and 8 stay empty; 4 is the one drawn as blocked.
            var symbol = i switch { 0 or 5 => 0, 1 or 6 => 1, 3 or 7 => 2, _ => -1 };
            if (symbol >= 0)
                canvas.DrawImage(GameArt.Symbol(symbol, SymbolLook.Idle), cx + 2, cy + 2, cellSize - 4, cellSize - 4, Palette.Symbol(symbol));
        }
        // Drawn after the cells so that the frame lies over them.
        canvas.DrawImage(GameArt.Sprite(SpriteId.GridFocus), x, y, frame, frame, Palette.Circle);

        // A board-only canvas has just the three board rows, so there is no room for the grid.
        if (boardOnly)
            return canvas.ToImage();
        var index = 0;
        var first = boardRows;
        foreach (var (image, tint) in entries)
        {
            var col = index % columns;
            var r = first + index / columns;
            float w = tile, h = tile;
            // The longer side fills the tile and the other keeps the proportions: 200 x 100 at a
            // tile of 180 becomes 180 x 90 and is then centred 45 px down.
            if (image.Width > image.Height)
                h = tile * image.Height / (float)image.Width;
            else
                w = tile * image.Width / (float)image.Height;
            float ex = pad + col * (tile + pad), ey = pad + r * (tile + pad);
            canvas.DrawImage(image, ex + (tile - w) / 2, ey + (tile - h) / 2, w, h, tint);
            index++;
        }
        return canvas.ToImage();
    }
}
