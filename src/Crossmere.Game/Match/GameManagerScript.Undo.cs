using System.Collections.Immutable;
using System.Numerics;
using Crossmere.Engine.Physics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Rules;
using Crossmere.Game.Scoring;

namespace Crossmere.Game.Match;

// Taking moves back. Before every placement the match keeps what it looked like (the rules, the
// dice's draws, every cell's tile and symbol look, the camera and the frame); an undo puts the
// one before the last person's placement back as it was. Kept states are reused by later moves.
public sealed partial class GameManagerScript
{
    // Per placement of the log, the match just before it went down.
    private readonly List<UndoPoint> _undoPoints = new(BoardLayout.Side * BoardLayout.Side);

    /// <summary>The match's undo button: usable only while <see cref="CanUndo"/> holds.</summary>
    public Button? UndoButton;

    /// <summary>Raised after an undo with the placements it took back, latest first.</summary>
    public event Action<ImmutableArray<Placement>>? Undone;

    /// <summary>
    /// A person may take a move back now: a person's placement stands, the match is at rest on a
    /// person's turn (no line being shown, no advance, dice, banner or computer at work), and it
    /// has not ended.
    /// </summary>
    public bool CanUndo =>
        Session is { } session && !MatchOver && !OverlayOpen && AtRest && LastPersonPlacement(session.Log) >= 0;

    /// <summary>
    /// Nothing of a move is still being shown and a person could tap: what an undo and a hint need.
    /// A replay is watched, not played: neither is offered there.
    /// </summary>
    public bool AtRest =>
        Session is not { Replay: not null } && !BloccoInterazione && TurnCanvas is not { ActiveSelf: true } && DiceCanvas is not { ActiveSelf: true }
        && !ComputerOnTurn && Seats is not { Busy: true } && !Rules.IsGridFull(Rules.CurrentSlot)
        && !IsInvoking(nameof(CheckForCameraMovement)) && !_rowSweeps.AnyInUse && !_strokeSweeps.AnyInUse
        && !_advances.AnyInUse && !PopupFlying();

    /// <summary>
    /// Takes back the last placement, and against a computer its replies back to the last
    /// placement of a person; does nothing when <see cref="CanUndo"/> is false. True if it undid.
    /// </summary>
    public bool Undo()
    {
        if (!CanUndo)
            return false;
        var log = Session!.Log;
        var first = LastPersonPlacement(log);
        var seat = log.Placements[first].Player;
        var taken = log.TakeBack(log.Placements.Count - first, seat);
        foreach (var placement in taken)
        {
            var cell = cellArray[placement.X, placement.Y];
            if (cell != null && cell.ChildCount > 0)
                Symbols.Return(placement.Player, cell.GetChild(0));
        }

        _undoPoints[first].Restore(this);
        cellImage = null;
        BloccoInterazione = false;
        UpdateScoreGUI();
        ResetTimer();
        Undone?.Invoke(taken);
        return true;
    }

    // After every update, the computer's seats included, so the button shows what a press would do.
    protected override void LateUpdate()
    {
        if (UndoButton != null)
            ButtonAvailability.Show(UndoButton, CanUndo);
    }

    /// <summary>Index in the log of the last placement a person made; -1 when there is none.</summary>
    private int LastPersonPlacement(MatchLog log)
    {
        var seats = PlayerNumber?.playerSeats ?? [];
        for (var i = log.Placements.Count - 1; i >= 0; i--)
        {
            var player = log.Placements[i].Player;
            if (player >= seats.Length || !seats[player].IsComputer())
                return i;
        }

        return -1;
    }

    private bool PopupFlying()
    {
        foreach (var popup in _popups)
            if (popup.Object.ActiveSelf)
                return true;
        return false;
    }

    /// <summary>Makes a kept state for every placement the board has room for, while the match loads: a move makes none.</summary>
    private void MakeUndoPoints()
    {
        var placements = 0;
        foreach (var open in OpenCellsPerGrid())
            placements += open;
        while (_undoPoints.Count < placements)
            _undoPoints.Add(new UndoPoint(Rules));
    }

    /// <summary>Keeps the match as it stands, before the placement about to be the log's next.</summary>
    private void RememberBeforePlacement()
    {
        if (Session == null)
            return;
        var index = Session.Log.Placements.Count;
        while (_undoPoints.Count <= index)
            _undoPoints.Add(new UndoPoint(Rules));
        _undoPoints[index].Take(this);
    }

    /// <summary>The match just before one placement, in every part a player can see.</summary>
    private sealed class UndoPoint(MatchRules model)
    {
        private readonly MatchRules _rules = model.Clone();
        private readonly CellLook[] _cells = new CellLook[MatchRules.CellCount];
        private readonly int[] _diceWins = new int[model.PlayerCount];
        private Vector3 _camera, _cameraTarget, _focus;
        private Color _focusColour;

        public void Take(GameManagerScript m)
        {
            m.Rules.CopyTo(_rules);
            if (m.Session?.Dice?.turniCapitati is { } wins && wins.Length == _diceWins.Length)
                wins.CopyTo(_diceWins, 0);

            for (var cell = 0; cell < _cells.Length; cell++)
                _cells[cell] = CellLook.Of(m.cellArray[MatchRules.X(cell), MatchRules.Y(cell)]);
            _camera = m.mainCamera?.Position ?? default;
            _cameraTarget = m.PositionCamera;
            _focus = m.grigliaFocus?.Position ?? default;
            _focusColour = m.grigliaFocus?.GetComponent<SpriteRenderer>()?.Color ?? default;
        }

        public void Restore(GameManagerScript m)
        {
            _rules.CopyTo(m.Rules);
            if (m.Session?.Dice?.turniCapitati is { } wins && wins.Length == _diceWins.Length)
                _diceWins.CopyTo(wins, 0);
            for (var cell = 0; cell < _cells.Length; cell++)
                _cells[cell].Apply(m.cellArray[MatchRules.X(cell), MatchRules.Y(cell)]);
            if (m.mainCamera != null)
                m.mainCamera.Position = _camera;
            m.PositionCamera = _cameraTarget;
            if (m.grigliaFocus != null)
            {
                m.grigliaFocus.Position = _focus;
                if (m.grigliaFocus.GetComponent<SpriteRenderer>() is { } frame)
                    frame.Color = _focusColour;
            }
        }
    }

    /// <summary>A cell's tile, whether it takes taps, and the look of its symbol.</summary>
    private readonly record struct CellLook(Sprite? Tile, Color Tint, bool Open, int Symbol)
    {
        public static CellLook Of(SceneObject? cell)
        {
            if (cell == null)
                return default;
            var tile = cell.GetComponent<SpriteRenderer>();
            return new CellLook(tile?.Sprite, tile?.Color ?? default, cell.GetComponent<BoxCollider2D>() is { Enabled: true },
                SymbolOf(cell)?.state ?? CellStates.New);
        }

        public void Apply(SceneObject? cell)
        {
            if (cell == null)
                return;
            if (cell.GetComponent<SpriteRenderer>() is { } tile)
            {
                tile.Sprite = Tile;
                tile.Color = Tint;
            }

            if (cell.GetComponent<BoxCollider2D>() is { } collider)
                collider.Enabled = Open;
            SymbolOf(cell)?.Restore(Symbol);
        }
    }
}
