/*
 * Checks undo by comparing everything visible before a move with everything visible after taking
 * it back. VisibleState turns a match into text lines, so a failed comparison points at the part
 * that differs. Reach plays a position's opening moves and lets the match settle, after which a
 * test makes the last move, waits until undo is allowed and takes it back. The remaining tests
 * cover when undo is refused, the dice, the two buttons and the plain Z key.
 */
using System.Runtime.CompilerServices;
using Crossmere.Engine.Input;
using Crossmere.Engine.Physics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;
using Crossmere.Game.Scoring;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Match;

/// <summary>Everything of a match a player can see, one line per part, so two moments compare line by line.</summary>
internal static class VisibleState
{
    /// <summary>
    /// Reads the rules model and the scene objects side by side, so an undo that restores only one
    /// of them shows up as a difference. Cells missing from the board are left out, and a cell
    /// without a symbol gives empty symbol fields.
    /// </summary>
    public static List<string> Of(GameManagerScript gms, bool withTimer = true)
    {
        var lines = new List<string>();
        for (var y = 0; y < 9; y++)
            for (var x = 0; x < 9; x++)
            {
                var cell = gms.cellArray[x, y];
                if (cell == null)
                    continue;
                var tile = cell.GetComponent<SpriteRenderer>()!;
                var symbol = cell.ChildCount > 0 ? cell.GetChild(0) : null;
                var look = symbol?.GetComponent<CellStates>();
                lines.Add($"cell {x},{y}: holds {gms.Rules.At(x, y)}, tile {Id(tile.Sprite)} {tile.Color}, open {cell.GetComponent<BoxCollider2D>()!.Enabled}, "
                    + $"symbol {look?.state} {symbol?.GetComponent<SpriteRenderer>()?.Color} {symbol?.GetComponent<AnimationController>()?.CurrentState}");
            }

        for (var i = 0; i < gms.MAX_GIOCATORI; i++)
        {
            lines.Add($"player {i}: score {gms.score[i]}, stock {gms.Symbols.Left(i)}");
            lines.Add($"panel {i}: '{gms.scoreText[i].Text}' {gms.symbol[i].Sprite?.Name} {gms.symbolBackground[i].Color}");
        }

        var strokes = gms.Context.Scenes.FindObjectsOfType<LineRenderer>().Count(l => l.Enabled && l.Object.ActiveInHierarchy);
        lines.Add($"strokes shown {strokes}");
        lines.Add($"slot {gms.currentMinigriglia}, turn {gms.turn}, awaits dice {gms.Rules.AwaitsDice}");
        lines.Add($"camera {gms.mainCamera!.Position} target {gms.PositionCamera} frame {gms.grigliaFocus!.Position} {gms.grigliaFocus.GetComponent<SpriteRenderer>()!.Color}");
        lines.Add($"dice wins {string.Join(",", gms.Session!.Dice!.turniCapitati)} rules {string.Join(",", gms.Rules.DiceWins)}");
        if (withTimer)
            lines.Add($"timer '{gms.TimerText!.Text}' {gms.timeGame} paused {gms.TimerPause}");
        return lines;
    }

    /// <summary>
    /// Identity rather than content: the same sprite object gives the same number at both moments,
    /// whatever equality its class defines. Null gives 0.
    /// </summary>
    private static int Id(object? o) => o == null ? 0 : RuntimeHelpers.GetHashCode(o);
}

public class UndoTests
{
    /// <summary>
    /// Before is played to reach the position and Last is the move taken back. In the mini-grid
    /// case the first mover holds (0, 8), (1, 8), (2, 7) and (2, 6), so (2, 8) completes both row 8
    /// and column 2.
    /// </summary>
    public sealed record Position(string Name, int Map, bool TimeAttack, SeatKind[]? Seats, (int X, int Y)[] Before, (int X, int Y) Last)
    {
        public override string ToString() => Name;
    }

    // The first mover plays the even moves, the second the odd ones (three players take turns in order).
    public static TheoryData<Position> Positions() =>
    [
        new("a plain move", 0, false, null, [], (1, 7)),
        new("a move that scores a row over two pairs", 0, false, null, [(0, 8), (0, 6), (1, 8), (1, 6)], (2, 8)),
        new("a move that joins two runs", 0, false, null, [(0, 8), (0, 6), (2, 8), (2, 6)], (1, 8)),
        new("the last move of a mini-grid, scoring two lines", 0, false, null,
            [(0, 8), (0, 7), (1, 8), (1, 7), (2, 7), (0, 6), (2, 6), (1, 6)], (2, 8)),
        new("the last move before the dice of map 2", 2, false, null,
            [(0, 8), (1, 8), (2, 8), (0, 7), (1, 7), (2, 7), (0, 6), (1, 6)], (2, 6)),
        new("a person's move and the computer's reply", 0, false, [SeatKind.Person, SeatKind.Easy], [], (1, 7)),
        new("a move in time attack", 0, true, null, [(0, 8)], (1, 7)),
    ];

    private static MatchFixture Reach(Position p)
    {
        var m = new MatchFixture(p.Map, p.TimeAttack, seed: 5, seats: p.Seats);
        foreach (var (x, y) in p.Before)
            m.Play(x, y);
        m.WaitUntilReady();
        // The computer may be the one on turn, and the move under test has to be the person's.
        if (p.Seats != null)
            Assert.True(m.Host.RunUntil(() => m.Ready && !m.Gms.ComputerOnTurn, 60 * 20));
        // The panels settle after the turn's slide.
        m.Host.RunFor(p.TimeAttack ? 0.4 : 1.4);
        return m;
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void Ctrl_Z_puts_back_everything_the_last_placement_changed(Position p)
    {
        var m = Reach(p);
        var gms = m.Gms;
        var before = VisibleState.Of(gms, withTimer: !p.TimeAttack);
        var placements = gms.Session!.Log.Placements.Count;
        m.Tap(p.Last.X, p.Last.Y);
        Assert.False(m.Cell(p.Last.X, p.Last.Y).empty);
        Assert.True(m.Host.RunUntil(() => gms.CanUndo, 60 * 30), "the move never came to rest");
        // The computer has answered by the time undo is allowed, so the log has grown by two. The
        // one undo below has to remove both and count as a single use.
        if (p.Seats != null)
            Assert.Equal(placements + 2, gms.Session.Log.Placements.Count);

        m.Host.PressKey(Key.Z, control: true);

        // Compared right after the key press with no further frames, so the undo must put
        // everything back at once. The timer is left out in time attack, where undo starts a fresh
        // countdown instead of restoring the old value.
        Assert.Equal(before, VisibleState.Of(gms, withTimer: !p.TimeAttack));
        Assert.Equal(placements, gms.Session.Log.Placements.Count);
        Assert.Equal(1, gms.Session.Log.UndosUsed.Sum());
        if (p.TimeAttack)
        {
            Assert.False(gms.TimerPause);
            Assert.True(gms.timeGame > GameManagerScript.TurnSeconds - 0.1f);
            Assert.Equal("05", gms.TimerText!.Text);
        }

        // Play goes on from there: the symbol taken back can be placed again.
        m.Play(p.Last.X, p.Last.Y);
    }

    [Fact]
    public void Stepping_back_over_the_dice_rolls_it_again_when_play_reaches_the_mini_grid()
    {
        // Single throws unless exactly one position uses map 2, so adding another to the list
        // means choosing differently here.
        var p = Positions().Cast<object[]>().Select(row => (Position)row[0]).Single(q => q.Map == 2);
        var m = Reach(p);
        var gms = m.Gms;
        m.Tap(p.Last.X, p.Last.Y);
        Assert.True(m.Host.RunUntil(() => gms.CanUndo, 60 * 30));
        // One win from the opening roll and one from the roll at the new mini-grid. Undo must take
        // the second away, and reaching the grid again must bring it back.
        Assert.Equal(2, gms.Session!.Dice!.turniCapitati.Sum());
        Assert.True(gms.Undo());
        Assert.Equal(0, gms.currentMinigriglia);
        Assert.Equal(1, gms.Session.Dice.turniCapitati.Sum());

        m.Play(p.Last.X, p.Last.Y);
        Assert.True(m.Host.RunUntil(() => gms.DiceCanvas!.ActiveSelf, 60 * 10), "the dice did not roll again");
        m.WaitUntilReady();
        Assert.Equal(1, gms.currentMinigriglia);
        Assert.Equal(2, gms.Session.Dice.turniCapitati.Sum());
    }

    [Fact]
    public void No_undo_while_a_line_is_shown_before_the_first_move_or_after_the_end()
    {
        var m = new MatchFixture(0, seed: 5);
        var gms = m.Gms;
        m.WaitUntilReady();
        Assert.False(gms.CanUndo);
        foreach (var (x, y) in new[] { (0, 8), (0, 6), (1, 8), (1, 6) })
            m.Play(x, y);
        m.WaitUntilReady();
        // Completes row 8 for the first mover, and undo is closed while the line is shown.
        m.Tap(2, 8);
        var undoButton = gms.UndoButton!;
        for (var frame = 0; frame < 30; frame++)
        {
            Assert.False(gms.CanUndo);
            Assert.False(undoButton.Interactable);
            // Pressed on every pass of the loop, so a single moment in which undo slipped through
            // would empty the cell checked below.
            m.Host.PressKey(Key.Z, control: true);
        }

        Assert.False(m.Cell(2, 8).empty);
        Assert.True(m.Host.RunUntil(() => gms.CanUndo, 60 * 10));
        // The button follows CanUndo with its own update, so it gets a frame to catch up before it
        // is checked.
        m.Host.Step();
        Assert.True(undoButton.Interactable);

        MatchFixture.EndNow(gms);
        Assert.True(gms.MatchOver);
        Assert.False(gms.Undo());
        m.Host.Step();
        Assert.False(undoButton.Interactable);
        // The four opening moves and the scoring one are still logged, so no refused undo removed
        // any.
        Assert.Equal(5, gms.Session!.Log.Placements.Count);
    }

    [Fact]
    public void A_tap_on_the_undo_button_takes_back_and_one_on_the_hint_button_asks()
    {
        var m = new MatchFixture(0, seed: 5);
        m.Play(1, 7);
        Assert.True(m.Host.RunUntil(() => m.Gms.CanUndo, 60 * 10));
        m.Host.Step();
        TapControl(m, Crossmere.Game.Scenes.GameScene.UndoButtonName);
        Assert.True(m.Cell(1, 7).empty);
        Assert.Empty(m.Gms.Session!.Log.Placements);

        m.Host.Step();
        TapControl(m, Crossmere.Game.Scenes.GameScene.HintButtonName);
        // The hint is charged to the player on turn and places nothing: the cell emptied by the
        // undo stays empty.
        Assert.Equal(1, m.Gms.Session.Log.HintsUsed[m.Gms.turn]);
        Assert.True(m.Cell(1, 7).empty);
    }

    private static void TapControl(MatchFixture m, string name)
    {
        var obj = m.Host.Scenes.Find(name)!;
        var canvas = obj.GetComponentInParent<Crossmere.Engine.UI.Canvas>()!;
        // The button's centre is in canvas units and is mapped to the screen first, so the tap
        // goes through the same input path as a finger.
        m.Host.Tap(canvas.GetMapping(m.Host.Context.View.Size).ToTarget(obj.GetComponent<Crossmere.Engine.UI.RectTransform>()!.CanvasCenter));
    }

    [Fact]
    public void Z_alone_still_zooms_and_takes_nothing_back()
    {
        var m = new MatchFixture(0, seed: 5);
        m.Play(1, 7);
        Assert.True(m.Host.RunUntil(() => m.Gms.CanUndo, 60 * 10));
        // Taken before the key press; a changed camera size shows that Z was handled as zoom, and
        // the filled cell that it was not taken as undo.
        var size = m.MainCamera.OrthographicSize;
        m.Host.PressKey(Key.Z);
        m.Host.RunFor(1);
        Assert.NotEqual(size, m.MainCamera.OrthographicSize);
        Assert.False(m.Cell(1, 7).empty);
    }
}
