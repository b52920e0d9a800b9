namespace Crossmere.Game.Rules;

/// <summary>
/// Where every mini-grid and cell of the board lies. Cell (x, y) stands at world (x, y): x the
/// column from the left, y the row from the bottom. Inside a mini-grid "Quad 0".."Quad 2" are its
/// top row and "Quad 6".."Quad 8" its bottom row.
/// </summary>
public static class BoardLayout
{
    public const int Side = 9;
    public const int GridCount = 9;
    public const int CellsPerGrid = 9;

    public const string FillerName = "Quad vuoti 4";
    public const string CentreGridName = "Minigriglia 8";

    /// <summary>The mini-grids clockwise from the top left, the centre last.</summary>
    public static readonly int[] NineOrder = [7, 0, 1, 2, 3, 4, 5, 6, 8];

    /// <summary>The ring without the centre.</summary>
    public static readonly int[] EightOrder = [7, 0, 1, 2, 3, 4, 5, 6];

    /// <summary>The order the board is read in when the match is set up (any order gives the same table).</summary>
    public static readonly int[] FillOrder = [5, 4, 3, 6, 8, 2, 7, 0, 1];

    // Bottom-left cell of each mini-grid's block, indexed by mini-grid number.
    private static readonly (int X, int Y)[] Origins =
    [
        (3, 6), (6, 6), (6, 3), (6, 0), (3, 0), (0, 0), (0, 3), (0, 6), (3, 3),
    ];

    private static readonly string[] GridNames = Names("Minigriglia ");
    private static readonly string[] CellNames = Names("Quad ");

    public static string GridName(int grid) => GridNames[grid];

    public static string CellName(int cell) => CellNames[cell];

    /// <summary>The block origin (its bottom-left cell) of mini-grid <paramref name="grid"/>.</summary>
    public static (int X, int Y) Origin(int grid) => Origins[grid];

    /// <summary>Board coordinates of cell <paramref name="cell"/> of mini-grid <paramref name="grid"/>.</summary>
    public static (int X, int Y) CellPosition(int grid, int cell)
    {
        var (ox, oy) = Origins[grid];
        return (ox + cell % 3, oy + 2 - cell / 3);
    }

    /// <summary>The world point a mini-grid stands at: the centre of its block.</summary>
    public static (float X, float Y) GridCentre(int grid)
    {
        var (ox, oy) = Origins[grid];
        return (ox + 1, oy + 1);
    }

    /// <summary>The play order of a map, or null for a map that does not exist.</summary>
    public static int[]? PlayOrder(int mapNumber) => mapNumber switch
    {
        0 => EightOrder,
        1 or 2 => NineOrder,
        _ => null,
    };

    /// <summary>The object a map hides before play: the centre for map 0, its filler otherwise.</summary>
    public static string? HiddenObject(int mapNumber) => mapNumber switch
    {
        0 => CentreGridName,
        1 or 2 => FillerName,
        _ => null,
    };

    private static string[] Names(string prefix)
    {
        var names = new string[9];
        for (var i = 0; i < names.Length; i++)
            names[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
