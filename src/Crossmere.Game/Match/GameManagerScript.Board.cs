using System.Numerics;
using Crossmere.Engine.Physics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

// The board: the 9 x 9 table of cells read from the mini-grids, the play order of the map, and
// map 1's blacked-out cells.
public sealed partial class GameManagerScript
{
    /// <summary>The tint of a blacked-out cell.</summary>
    public static readonly Color BlackedOutTint = Art.Palette.BlackedOutCell;

    /// <summary>Cell objects indexed [x, y]; null where a mini-grid is missing from the scene.</summary>
    public SceneObject?[,] cellArray = new SceneObject?[9, 9];

    /// <summary>The cells' records, in step with <see cref="cellArray"/>.</summary>
    public Quad?[,] quadArray = new Quad?[9, 9];

    /// <summary>Mini-grids in play order; entry 0 is played first.</summary>
    public SceneObject?[] arrayMinigriglie = [];

    public int MAX_GRIGLIE = 9;

    /// <summary>The play slot of the mini-grid in play: the rules'.</summary>
    public int currentMinigriglia => Rules.CurrentSlot;

    /// <summary>The rules of this match: the board, the scores and the play order the cells show.</summary>
    public MatchRules Rules { get; private set; } = null!;

    /// <summary>Board coordinates of the cells blacked out at creation, in the order they were darkened.</summary>
    public List<(int X, int Y)> BlackedOut { get; } = [];

    /// <summary>Fills <see cref="cellArray"/> from the mini-grids present in the scene.</summary>
    public void FillGrid()
    {
        foreach (var grid in BoardLayout.FillOrder)
        {
            var block = Context.Scenes.Find(BoardLayout.GridName(grid));
            if (block == null)
                continue;
            for (var q = 0; q < BoardLayout.CellsPerGrid; q++)
            {
                var cell = block.FindChild(BoardLayout.CellName(q))
                    ?? throw new InvalidOperationException($"\"{block.Name}\" has no cell \"{BoardLayout.CellName(q)}\".");
                var (x, y) = BoardLayout.CellPosition(grid, q);
                cellArray[x, y] = cell;
                var quad = cell.GetComponent<Quad>();
                quad?.Bind(this, MatchRules.Index(x, y));
                quadArray[x, y] = quad;
            }
        }
    }

    /// <summary>Builds the play order of the map; map 1 also blacks out cells.</summary>
    public void FillMinigriglieOrdered(int mapNumber)
    {
        var order = BoardLayout.PlayOrder(mapNumber);
        if (order == null)
            throw new InvalidOperationException($"There is no map {mapNumber}; the match needs map 0, 1 or 2.");
        MAX_GRIGLIE = order.Length;
        Rules = new MatchRules(mapNumber, MAX_GIOCATORI);
        arrayMinigriglie = new SceneObject?[order.Length];
        Context.Scenes.Find(BoardLayout.HiddenObject(mapNumber)!)?.SetActive(false);
        for (var i = 0; i < order.Length; i++)
            arrayMinigriglie[i] = Context.Scenes.Find(BoardLayout.GridName(order[i]));
        if (mapNumber == 1 && Session?.Replay is { } replay)
            BlackOutStoryCells(replay.Story.BlackedOut);
        else if (mapNumber == 1)
            OscuraCaselleRandom();
    }

    /// <summary>Blacks out random cells of the mini-grids in play (map 1).</summary>
    public void OscuraCaselleRandom()
    {
        var present = new bool[BlackoutRule.SlotCount];
        for (var i = 0; i < present.Length && i < arrayMinigriglie.Length; i++)
            present[i] = arrayMinigriglie[i] != null;
        foreach (var (slot, child) in BlackoutRule.Choose(Context.Random, present))
        {
            var p = arrayMinigriglie[slot]!.GetChild(child).Position;
            BlackOutCell((int)p.X, (int)p.Y);
        }
    }

    /// <summary>Per mini-grid in play, the cells a symbol can go on (map 1's blacked-out ones left out).</summary>
    public List<int> OpenCellsPerGrid()
    {
        var open = new List<int>(arrayMinigriglie.Length);
        foreach (var grid in arrayMinigriglie)
        {
            if (grid == null)
                continue;
            var n = 0;
            for (var c = 0; c < grid.ChildCount; c++)
                if (grid.GetChild(c).GetComponent<Quad>() is { disabilitata: false })
                    n++;
            open.Add(n);
        }

        return open;
    }

    private void PlaceCameraOnFirstGrid()
    {
        var first = arrayMinigriglie.Length > 0 ? arrayMinigriglie[0] : null;
        if (first == null || mainCamera == null)
            return;
        mainCamera.Position = first.Position + new Vector3(0, 0, -10);
        var c = mainCamera.Position;
        if (grigliaFocus != null)
            grigliaFocus.Position = new Vector3(c.X, c.Y, 0);
        PositionCamera = c;
    }

    // Reused by every opening and closing of a mini-grid, so the advance allocates no list.
    private readonly List<BoxCollider2D> _gridColliders = new(BoardLayout.CellsPerGrid);

    /// <summary>Enables the colliders of a mini-grid's playable cells and shows them white.</summary>
    private void OpenGrid(SceneObject? grid)
    {
        if (grid == null)
            return;
        grid.GetComponentsInChildren(_gridColliders);
        foreach (var collider in _gridColliders)
        {
            var quad = collider.Object.GetComponent<Quad>();
            if (quad == null || quad.disabilitata)
                continue;
            collider.Enabled = true;
            var sprite = collider.Object.GetComponent<SpriteRenderer>();
            if (sprite != null)
                sprite.Color = Color.White;
        }
    }

    /// <summary>Disables every collider within a mini-grid.</summary>
    private void CloseGrid(SceneObject? grid)
    {
        if (grid == null)
            return;
        grid.GetComponentsInChildren(_gridColliders);
        foreach (var collider in _gridColliders)
            collider.Enabled = false;
    }

    /// <summary>The board as text, row 8 first: "." empty, "#" blacked out, a digit the owner.</summary>
    public string[] BoardRows()
    {
        var rows = new string[9];
        Span<char> row = stackalloc char[9];
        for (var y = 8; y >= 0; y--)
        {
            for (var x = 0; x < 9; x++)
            {
                var at = Rules.At(x, y);
                row[x] = at == MatchRules.Blocked ? '#' : at == MatchRules.Empty ? '.' : (char)('0' + at);
            }

            rows[8 - y] = new string(row);
        }

        return rows;
    }
}
