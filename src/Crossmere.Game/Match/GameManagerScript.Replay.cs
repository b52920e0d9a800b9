using Crossmere.Engine.Rendering;
using Crossmere.Game.Rules;
using Crossmere.Game.Scoring;

namespace Crossmere.Game.Match;

// Watching a stored match again: the story's placements go through the match's own path, and a
// replay that opens part-way builds its position at once, without animations. A replay takes no
// taps, runs no countdown and stores nothing at its end.
public sealed partial class GameManagerScript
{
    /// <summary>This match is a stored one watched again.</summary>
    public bool IsReplay => Session?.Replay != null;

    /// <summary>Map 1's cells blacked out as the story says, instead of drawn afresh.</summary>
    private void BlackOutStoryCells(IEnumerable<(int X, int Y)> cells)
    {
        foreach (var (x, y) in cells)
            BlackOutCell(x, y);
    }

    private void BlackOutCell(int x, int y)
    {
        var cell = cellArray[x, y];
        if (cell?.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = BlackedOutTint;
        Rules.BlackOut(MatchRules.Index(x, y));
        BlackedOut.Add((x, y));
    }

    /// <summary>
    /// A replay opened part-way: the first <see cref="ReplayRequest.StartAt"/> placements stand at
    /// once, with their lines' looks and the scores, the camera on the mini-grid in play and the
    /// turn with the story's next player. False when the replay opens at its start (the dice rolls).
    /// </summary>
    private bool StartReplayPartWay()
    {
        if (Session?.Replay is not { StartAt: > 0 } replay)
            return false;
        var placements = replay.Story.Placements;
        var count = Math.Min(replay.StartAt, placements.Length);
        for (var i = 0; i < count; i++)
        {
            // A story the rules cannot play further (a damaged store) stands where it stops.
            var p = placements[i];
            if (Rules.IsOver || !MatchRules.OnBoard(p.X, p.Y) || Rules.At(p.X, p.Y) != MatchRules.Empty || (uint)p.Player >= (uint)MAX_GIOCATORI)
            {
                count = i;
                break;
            }

            PlaceAtOnce(p);
        }

        if (!Rules.IsOver && Rules.IsGridFull(Rules.CurrentSlot) && !Rules.IsLastSlot(Rules.CurrentSlot))
            Rules.EnterSlot(Rules.CurrentSlot + 1);
        if (count < placements.Length)
            Rules.GiveTurn(placements[count].Player);

        for (var slot = 0; slot < arrayMinigriglie.Length; slot++)
        {
            if (slot > Rules.CurrentSlot)
                break;
            OpenGrid(arrayMinigriglie[slot]);
            if (slot < Rules.CurrentSlot || Rules.IsOver)
                CloseGrid(arrayMinigriglie[slot]);
        }

        // Opening a grid whitens its cells: the tiles of its scored lines take their colour again.
        foreach (var cell in cellArray)
            if (cell != null)
                SymbolOf(cell)?.ShowRowTile();

        if (arrayMinigriglie[Rules.CurrentSlot] is { } grid)
        {
            if (mainCamera != null)
                mainCamera.Position = grid.Position + CameraOffset;
            PositionCamera = grid.Position + CameraOffset;
            if (grigliaFocus != null)
                grigliaFocus.Position = grid.Position;
        }

        UpdateScoreGUI();
        if (grigliaFocus?.GetComponent<SpriteRenderer>() is { } focus)
            focus.Color = playerColors[turn].WithAlpha(0.7f);
        BloccoInterazione = false;
        return true;
    }

    /// <summary>One placement of the story with no animation and no sound: the symbol, its lines' looks, the score.</summary>
    private void PlaceAtOnce(Placement p)
    {
        var cell = MatchRules.Index(p.X, p.Y);
        var slot = Rules.SlotOf(cell);
        if (slot >= 0 && slot != Rules.CurrentSlot)
            Rules.EnterSlot(slot);
        Rules.GiveTurn(p.Player);
        var symbol = PutSymbol(p.Player, p.X, p.Y);
        WithoutSound(symbol.GetComponent<CellStates>(), s => s.idleState());
        Session?.Log.Placed(p.Player, p.X, p.Y);
        var move = Rules.PlaceTraced(p.X, p.Y);
        foreach (var line in move.Lines)
        {
            var cells = CellsOf(line);
            if (line.Accepted)
                foreach (var c in cells)
                    WithoutSound(SymbolOf(c), s => s.rowState());
            else if (cells.Count == 2)
                foreach (var c in cells)
                    WithoutSound(SymbolOf(c), s => s.selectedState());
        }

        if (move.Next == MoveNext.MatchOver)
            Rules.EndMatch();
    }

    /// <summary>A symbol of <paramref name="player"/> on cell (x, y), drawn above the cell at its middle.</summary>
    private Engine.Scenes.SceneObject PutSymbol(int player, int x, int y)
    {
        var symbol = Symbols.Take(player, cellArray[x, y]!);
        if (symbol.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.SortingOrder = 1;
        symbol.LocalPosition = System.Numerics.Vector3.Zero;
        symbol.LocalScale = System.Numerics.Vector3.One;
        return symbol;
    }

    private static void WithoutSound(CellStates? states, Action<CellStates> change)
    {
        if (states == null)
            return;
        states.Quiet = true;
        change(states);
        states.Quiet = false;
    }

    /// <summary>
    /// The story's next placement through the match's own path, as a tap would make it: the turn
    /// goes to the story's player first when it differs (a turn that ran out of time).
    /// </summary>
    public bool PlayStoryPlacement(Placement p)
    {
        if (MatchOver || !MatchRules.OnBoard(p.X, p.Y) || (uint)p.Player >= (uint)MAX_GIOCATORI || !Rules.IsLegal(MatchRules.Index(p.X, p.Y)))
            return false;
        if (turn != p.Player)
            NextTurn(p.Player, true, true, false);
        AddCell(p.X, p.Y);
        return true;
    }
}
