using Crossmere.Engine.Scenes;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

// Line tracing: from a new symbol, find where the player's runs end in the eight directions, then
// take each axis from one far end to the other and hand the run to scoring. The rules model
// walks the board; this side turns what it finds into the cells that are animated.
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

    /// <summary>Which of the eight neighbours of (x, y) hold the current player's symbol.</summary>
    public bool[] CheckNeighbour(int x, int y)
    {
        for (var d = 0; d < 8; d++)
            _neighbours[d] = Rules.Owns(x + Directions[d].Dx, y + Directions[d].Dy, turn);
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
            var n = Rules.RunLength(x, y, d, turn);
            numeroCelle[d] = n;
            _lastCells[d] = cellArray[x + dx * n, y + dy * n];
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
            var back = (step + 4) % 8;
            var (dx, dy) = Directions[back];
            var p = end.Position;
            int cx = (int)p.X, cy = (int)p.Y;
            var length = Rules.Owns(cx, cy, turn) ? 1 + Rules.RunLength(cx, cy, back, turn) : 0;
            var list = tempCells[turn];
            for (var k = 0; k < length; k++)
                list.Add(cellArray[cx + dx * k, cy + dy * k]!);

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
