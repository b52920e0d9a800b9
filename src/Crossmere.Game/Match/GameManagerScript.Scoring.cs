using System.Numerics;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Rules;
using Crossmere.Game.Scoring;

namespace Crossmere.Game.Match;

// Showing what a line scored: a run of three or more sweeps and pops its worth, a pair is only
// highlighted. The rules have counted it; a score always equals the worth of the player's runs.
public sealed partial class GameManagerScript
{
    public const float EndOfMoveDelay = 2f;

    /// <summary>Scores per player: the rules' own, so the panels show what they counted.</summary>
    public int[] score => Rules.Scores;

    /// <summary>Raised once per placement that changes a score: (player, new score).</summary>
    public event Action<int, int>? ScoreChanged;

    /// <summary>Shows one run of the latest placement: an accepted line sweeps and pops, a pair lights up.</summary>
    public void CheckTempWinCells(TracedLine line)
    {
        var cells = CellsOf(line);
        if (line.Accepted)
        {
            RowAnimation(cells);
            CalculateScore(line.Worth, cells[^1].Position);
        }
        else if (cells.Count == 2)
        {
            SymbolOf(cells[0])?.selectedState();
            SymbolOf(cells[1])?.selectedState();
        }
    }

    /// <summary>The popup of one accepted line: its worth, at its far end.</summary>
    public void CalculateScore(int worth, Vector3 lastCellPos) =>
        SpawnScorePopup(worth, lastCellPos - new Vector3(0, 0, 9));

    /// <summary>The placed symbol of a cell: its first child.</summary>
    private static CellStates? SymbolOf(SceneObject cell) =>
        cell.ChildCount > 0 ? cell.GetChild(0).GetComponent<CellStates>() : null;
}
