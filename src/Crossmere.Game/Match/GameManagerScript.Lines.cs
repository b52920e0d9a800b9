using Crossmere.Engine.Scenes;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

// Line tracing is the rules' work: a placement comes back as a move result listing each run
// through the new symbol. These members read that result and the board in scene terms.
public sealed partial class GameManagerScript
{
    /// <summary>Steps of the eight directions, clockwise from up; d and d + 4 form an axis.</summary>
    public static readonly (int Dx, int Dy)[] Directions =
    [
        (0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0), (-1, 1),
    ];

    public const int MAX_COLONNE = 9;

    /// <summary>Per direction: the player's cells that followed the latest symbol before it went down.</summary>
    public ReadOnlySpan<int> numeroCelle => Rules.LastMove.Joined;

    // Scratch answers, refilled on every call so a move allocates no arrays.
    private readonly bool[] _neighbours = new bool[8];
    private readonly SceneObject?[] _lastCells = new SceneObject?[8];
    private readonly List<SceneObject> _lineCells = new(MAX_COLONNE);

    /// <summary>Which of the eight neighbours of (x, y) hold the current player's symbol.</summary>
    public bool[] CheckNeighbour(int x, int y)
    {
        for (var d = 0; d < 8; d++)
            _neighbours[d] = Rules.Owns(x + Directions[d].Dx, y + Directions[d].Dy, turn);
        return _neighbours;
    }

    /// <summary>The far end of the latest symbol's run in every direction it joined one (see <see cref="numeroCelle"/>).</summary>
    public SceneObject?[] FindLastCell()
    {
        Array.Clear(_lastCells);
        var move = Rules.LastMove;
        if (move.Cell < 0)
            return _lastCells;
        int x = MatchRules.X(move.Cell), y = MatchRules.Y(move.Cell);
        for (var d = 0; d < 8; d++)
        {
            var n = move.Joined[d];
            if (n > 0)
                _lastCells[d] = cellArray[x + Directions[d].Dx * n, y + Directions[d].Dy * n];
        }

        return _lastCells;
    }

    /// <summary>
    /// Shows each run of <paramref name="move"/> from one far end to the other. When nothing
    /// scored, the move ends at once; otherwise it ends when its lines have been shown.
    /// </summary>
    public void FromLastToFirstCell(MoveResult move)
    {
        foreach (var line in move.Lines)
            CheckTempWinCells(line);
        if (!move.Scored)
        {
            CheckForCameraMovement();
            return;
        }

        BloccoInterazione = true;
        if (move.Total != 0)
            ScoreChanged?.Invoke(move.Player, score[move.Player]);
        if (!IsInvoking(nameof(CheckForCameraMovement)))
            Invoke(nameof(CheckForCameraMovement), _checkForCameraMovement, EndOfMoveDelay);
    }

    /// <summary>The cells of <paramref name="line"/> in order, in a list reused by every line.</summary>
    private List<SceneObject> CellsOf(TracedLine line)
    {
        _lineCells.Clear();
        for (var k = 0; k < line.Length; k++)
        {
            var c = line.CellAt(k);
            _lineCells.Add(cellArray[MatchRules.X(c), MatchRules.Y(c)]!);
        }

        return _lineCells;
    }
}
