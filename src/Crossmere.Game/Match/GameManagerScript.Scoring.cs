using System.Numerics;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Rules;
using Crossmere.Game.Scoring;

namespace Crossmere.Game.Match;

// Line acceptance: a run of three or more scores, a pair is only highlighted. A placement that
// joins older runs takes their worth back, so a score always equals the worth of the player's runs.
public sealed partial class GameManagerScript
{
    public const float EndOfMoveDelay = 2f;

    /// <summary>Scores per player: the rules model's own, so the panels show what it counted.</summary>
    public int[] score = [];

    /// <summary>Every accepted line's cells, per player, in the order they were accepted.</summary>
    public List<SceneObject>[] winCells = [];

    /// <summary>The run under judgement, per player; empty between judgements.</summary>
    public List<SceneObject>[] tempCells = [];

    /// <summary>Raised whenever a player's score changes: (player, new score).</summary>
    public event Action<int, int>? ScoreChanged;

    /// <summary>
    /// Judges the run in <c>tempCells[turn]</c>. <paramref name="checkPassTurno"/>: 0 nothing judged,
    /// 1 judged and none accepted, 2 at least one accepted (it never goes back from 2).
    /// </summary>
    public void CheckTempWinCells(ref int checkPassTurno)
    {
        var list = tempCells[turn];
        if (list.Count > 2)
        {
            checkPassTurno = 2;
            BloccoInterazione = true;
            RowAnimation(list);
            winCells[turn].AddRange(list);
            CalculateScore(list.Count, turn, list[^1].Position);
            if (!IsInvoking(nameof(CheckForCameraMovement)))
                Invoke(nameof(CheckForCameraMovement), _checkForCameraMovement, EndOfMoveDelay);
        }
        else
        {
            if (list.Count == 2)
            {
                SymbolOf(list[0])?.selectedState();
                SymbolOf(list[1])?.selectedState();
            }

            if (checkPassTurno != 2)
                checkPassTurno = 1;
        }

        list.Clear();
    }

    /// <summary>
    /// Shows one accepted line of <paramref name="totCelle"/> cells, less the older runs it absorbed.
    /// The placement itself was scored by the rules model; the amounts of a placement's lines add up to it.
    /// </summary>
    public void CalculateScore(int totCelle, int turn, Vector3 lastCellPos)
    {
        var gained = MatchRules.LineGain(totCelle, numeroCelle);
        ClearNumeroCelle();
        if (gained != 0)
            ScoreChanged?.Invoke(turn, score[turn]);
        SpawnScorePopup(gained, lastCellPos - new Vector3(0, 0, 9));
    }

    /// <summary>The placed symbol of a cell: its first child.</summary>
    private static CellStates? SymbolOf(SceneObject cell) =>
        cell.ChildCount > 0 ? cell.GetChild(0).GetComponent<CellStates>() : null;
}
