using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Match;

// Line tracing: from a new symbol, walk the eight directions to find where the player's runs
// end, then walk each axis back from one far end to the other and hand the run to scoring.
public sealed partial class GameManagerScript
{
    /// <summary>Steps of the eight directions, clockwise from up; d and d + 4 form an axis.</summary>
    public static readonly (int Dx, int Dy)[] Directions =
    [
        (0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0), (-1, 1),
    ];

    public const int MAX_COLONNE = 9;

    /// <summary>Per direction: the player's cells that follow the new cell without a gap.</summary>
    public int[] numeroCelle = new int[8];

    // Reused for every placement so a move allocates no arrays.
    private readonly bool[] _neighbours = new bool[8];
    private readonly SceneObject?[] _lastCells = new SceneObject?[8];

    /// <summary>True when (x, y) is on the board and holds a symbol of the player whose turn it is.</summary>
    private bool IsPlayers(int x, int y)
    {
        if (x < 0 || y < 0 || x >= MAX_COLONNE || y >= MAX_COLONNE)
            return false;
        var q = quadArray[x, y];
        return q != null && !q.empty && q.turn == turn;
    }

    /// <summary>Which of the eight neighbours of (x, y) hold the current player's symbol.</summary>
    public bool[] CheckNeighbour(int x, int y)
    {
        for (var d = 0; d < 8; d++)
            _neighbours[d] = IsPlayers(x + Directions[d].Dx, y + Directions[d].Dy);
        return _neighbours;
    }

    /// <summary>The far end of the player's run in every flagged direction; counts them in <see cref="numeroCelle"/>.</summary>
    public SceneObject?[] FindLastCell(int x, int y, bool[] direzioniVicini)
    {
        Array.Clear(_lastCells);
        ClearNumeroCelle();
        for (var d = 0; d < 8; d++)
        {
            if (!direzioniVicini[d])
                continue;
            var (dx, dy) = Directions[d];
            int cx = x, cy = y;
            while (IsPlayers(cx, cy))
            {
                numeroCelle[d]++;
                cx += dx;
                cy += dy;
            }

            _lastCells[d] = cellArray[cx - dx, cy - dy];
            numeroCelle[d]--;
        }

        return _lastCells;
    }

    /// <summary>
    /// Traces each axis once, from its far end through the new cell to the other end, and judges
    /// the run. When nothing scored, the move ends at once; otherwise scoring has scheduled it.
    /// </summary>
    public void FromLastToFirstCell(SceneObject?[] lastCell)
    {
        var checkPassTurno = 0;
        var used = false;
        for (var step = 0; step < 8; step++)
        {
            var end = lastCell[step];
            // The second half of the steps walks an axis only when its first half did not.
            if (end == null || (step >= 4 && lastCell[step - 4] != null))
                continue;
            used = true;
            var (dx, dy) = Directions[(step + 4) % 8];
            var p = end.Position;
            int cx = (int)p.X, cy = (int)p.Y;
            var list = tempCells[turn];
            while (IsPlayers(cx, cy))
            {
                list.Add(cellArray[cx, cy]!);
                cx += dx;
                cy += dy;
            }

            CheckTempWinCells(ref checkPassTurno);
        }

        if (checkPassTurno == 1 || !used)
            CheckForCameraMovement();
    }

    public void ClearNumeroCelle()
    {
        for (var i = 0; i < numeroCelle.Length; i++)
            numeroCelle[i] = 0;
    }
}
