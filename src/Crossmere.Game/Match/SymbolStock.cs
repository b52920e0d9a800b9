using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Match;

/// <summary>
/// The symbols of a match, made while it loads and kept hidden: a move takes one instead of
/// building it, so placing a symbol allocates nothing. Each player's stock holds what that player
/// places when the turns go round a mini-grid (its open cells shared out, rounded up); a player
/// who gets more, because another's turn ran out of time, has the extra ones made as they come.
/// </summary>
public sealed class SymbolStock
{
    public const string ObjectName = "Symbol Stock";

    private readonly Template?[] _templates;
    private readonly Stack<SceneObject>[] _stock;

    /// <param name="counts">per player, how many symbols to make now</param>
    public SymbolStock(Scene scene, Template?[] templates, IReadOnlyList<int> counts)
    {
        _templates = templates;
        _stock = new Stack<SceneObject>[templates.Length];
        // A hidden holder: the symbols in it neither awake nor draw until a move puts one on a cell.
        Holder = new SceneObject(ObjectName);
        Holder.SetActive(false);
        scene.Add(Holder);
        for (var player = 0; player < templates.Length; player++)
        {
            var count = templates[player] == null ? 0 : counts[player];
            _stock[player] = new Stack<SceneObject>(count);
            for (var i = 0; i < count; i++)
            {
                var symbol = templates[player]!.Build();
                symbol.SetParent(Holder);
                _stock[player].Push(symbol);
            }
        }
    }

    public SceneObject Holder { get; }

    /// <summary>Symbols of <paramref name="player"/> still in stock.</summary>
    public int Left(int player) => _stock[player].Count;

    /// <summary>
    /// A symbol of <paramref name="player"/> as the last child of <paramref name="cell"/>, as fresh
    /// as a new copy of the template: it awakes there, at the template's local placement.
    /// </summary>
    public SceneObject Take(int player, SceneObject cell)
    {
        var symbol = _stock[player].Count > 0 ? _stock[player].Pop() : _templates[player]!.Build();
        symbol.SetParent(cell);
        return symbol;
    }

    /// <summary>A symbol taken back from the board: hidden in the stock again, as fresh as when it was made.</summary>
    public void Return(int player, SceneObject symbol)
    {
        symbol.GetComponent<Scoring.CellStates>()?.Forget();
        symbol.SetParent(Holder);
        _stock[player].Push(symbol);
    }

    /// <summary>
    /// Per player, the symbols of one round of every mini-grid in play: each grid's open cells
    /// shared out among the players, rounded up.
    /// </summary>
    public static int[] RoundCounts(IReadOnlyList<int> openCellsPerGrid, int players)
    {
        var perPlayer = 0;
        foreach (var open in openCellsPerGrid)
            perPlayer += (open + players - 1) / players;
        var counts = new int[players];
        Array.Fill(counts, perPlayer);
        return counts;
    }
}
