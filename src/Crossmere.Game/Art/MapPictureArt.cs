using Crossmere.Engine.Rendering;
using Crossmere.Engine.Services;
using GameScene = Crossmere.Game.Scenes.GameScene;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Art;

/// <summary>
/// The carousel's picture of a map, drawn from the board the match builds for it: the blocks it
/// plays (map 0 leaves the centre empty), the cells map 1 blacks out (one draw of the real rule,
/// tinted as the board tints them) and a few symbols of as many players as the map has.
/// </summary>
internal static class MapPictureArt
{
    // The blackout shown is one fixed draw: the match draws its own at random.
    private const int BlackoutSeed = 20240309;

    public static PixelImage Draw(int map, int px)
    {
        var order = BoardLayout.PlayOrder(map) ?? throw new ArgumentOutOfRangeException(nameof(map));
        var c = new Canvas(px, px);
        float s = px;
        var card = RoundRect.FromEdges(s * 0.02f, s * 0.02f, s * 0.98f, s * 0.98f, s * 0.08f);
        c.Fill(card, Paint.Vertical(Palette.Lighter(Palette.Background, 0.04f), Palette.Darker(Palette.Background, 0.15f), 0, s));
        c.Fill(card.Outline(s * 0.01f), Palette.PanelEdge);

        // The board, x -0.5 to 8.5, fills 88 % of the picture; y grows upward on the board.
        var unit = s * 0.88f / 9f;
        var origin = (s - unit * 9f) / 2f;
        float Left(float x) => origin + (x + 0.5f) * unit;
        float Top(float y) => origin + (8.5f - y) * unit;

        var blocked = Blackout(map, order);
        var marks = Marks(map, order, blocked);
        foreach (var grid in order)
        {
            var (cx, cy) = BoardLayout.GridCentre(grid);
            var half = GameScene.BlockCard / 2f;
            var block = RoundRect.FromEdges(Left(cx - half), Top(cy + half), Left(cx + half), Top(cy - half), unit * 0.18f);
            c.Fill(block, Palette.PanelEdge);
            c.Fill(block.Grow(-unit * 0.03f), Paint.Vertical(Palette.Lighter(Palette.Panel, 0.05f), Palette.Panel, Top(cy + half), Top(cy - half)));
            for (var q = 0; q < BoardLayout.CellsPerGrid; q++)
            {
                var (x, y) = BoardLayout.CellPosition(grid, q);
                var tile = GameScene.CellTile * unit;
                float x0 = Left(x) - tile / 2f, y0 = Top(y) - tile / 2f;
                // The board's cell, tinted as the match tints it: white in play, "20202F" blacked out.
                var tint = blocked.Contains((x, y)) ? Palette.BlackedOutCell : Color.White;
                BoardArt.DrawTile(c, x0, y0, tile, tint * Color.White, tint * new Color(0.90f, 0.92f, 0.96f), tint * new Color(0.76f, 0.80f, 0.88f));
                if (marks.TryGetValue((x, y), out var symbol))
                    c.Fill(SymbolArt.Shape(symbol, Left(x), Top(y) - tile * 0.03f, tile * 0.7f, 1.15f), Palette.Symbol(symbol));
            }
        }

        return c.ToImage();
    }

    private static HashSet<(int X, int Y)> Blackout(int map, int[] order)
    {
        var cells = new HashSet<(int, int)>();
        if (map != 1)
            return cells;
        var present = new bool[BlackoutRule.SlotCount];
        for (var i = 0; i < present.Length && i < order.Length; i++)
            present[i] = true;
        foreach (var (slot, child) in BlackoutRule.Choose(new SeededRandom(BlackoutSeed), present))
            cells.Add(BoardLayout.CellPosition(order[slot], child));
        return cells;
    }

    // A few symbols scattered over open cells, of the map's players only.
    private static Dictionary<(int X, int Y), int> Marks(int map, int[] order, HashSet<(int X, int Y)> blocked)
    {
        var players = map == 2 ? 3 : 2;
        var random = new Random(31 + map);
        var marks = new Dictionary<(int, int), int>();
        for (var k = 0; k < 18; k++)
        {
            var grid = order[random.Next(order.Length)];
            var cell = BoardLayout.CellPosition(grid, random.Next(BoardLayout.CellsPerGrid));
            if (!blocked.Contains(cell))
                marks[cell] = k % players;
        }

        return marks;
    }
}
