/*
 * Exercises the course of a turn in a live match on a headless host: what a tap may do, how the
 * turn passes, how a full block gives way to the next, how the time-attack countdown runs, and how
 * the camera zooms. Tests usually wait until the fixture is ready before acting, since input is
 * refused while the banner shows or the interaction lock is set. Timing is checked by stepping
 * frames, and several tests set the match manager's flags or timer directly to reach a state
 * quickly.
 */
using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Game.Match;
using Crossmere.Game.Scoring;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Match;

public class TapPathTests
{
    [Fact]
    public void Only_the_first_touch_counts_and_only_in_the_frame_it_began()
    {
        var m = new MatchFixture(map: 0);
        m.WaitUntilReady();
        // Touch 0 lands off the board; a second finger on an open cell is ignored.
        MatchFixture.AddTouchFrame(m.Host, new Touch(0, new Vector2(5, 5), TouchPhase.Began), new Touch(1, m.ScreenPoint(1, 7), TouchPhase.Began));
        m.Host.Step();
        Assert.True(m.Cell(1, 7).empty);
        // A finger that was already down (moved or stationary) places nothing.
        MatchFixture.AddTouchFrame(m.Host, new Touch(0, m.ScreenPoint(1, 7), TouchPhase.Moved));
        MatchFixture.AddTouchFrame(m.Host, new Touch(0, m.ScreenPoint(1, 7), TouchPhase.Stationary));
        m.Host.Step(2);
        Assert.True(m.Cell(1, 7).empty);
        // The same cell accepts an ordinary tap, so it was open all along and the touches above
        // were refused for their order or phase.
        m.Tap(1, 7);
        Assert.False(m.Cell(1, 7).empty);
    }

    [Fact]
    public void Nothing_happens_through_a_filled_or_closed_cell_or_while_locked()
    {
        var m = new MatchFixture(map: 0);
        m.Play(0, 8);
        m.WaitUntilReady();
        // Read once the match is ready again, so that the three taps below are refused because of
        // their cells and not because of a lock left from the first move.
        var turn = m.Gms.turn;
        m.Tap(0, 8); // filled
        m.Tap(4, 4); // the centre is not played under map 0
        m.Tap(4, 8); // the next block is not open yet
        Assert.Equal(turn, m.Gms.turn);
        Assert.True(m.Cell(4, 8).empty);
        m.Gms.BloccoInterazione = true;
        m.Tap(2, 8);
        Assert.True(m.Cell(2, 8).empty);
        m.Gms.BloccoInterazione = false;
        // Repeats the refused tap with only the lock changed, which shows that the lock was what
        // stopped it.
        m.Tap(2, 8);
        Assert.False(m.Cell(2, 8).empty);
    }

    [Fact]
    public void A_tap_while_the_banner_is_on_screen_places_nothing()
    {
        var m = new MatchFixture(map: 0);
        m.Host.Step();
        Assert.True(m.Host.RunUntil(() => m.Gms.TurnCanvas!.ActiveSelf));
        m.Host.Step();
        Assert.True(m.Gms.BloccoInterazione);
        m.Tap(1, 7);
        Assert.True(m.Cell(1, 7).empty);
    }
}

public class TurnRotationTests
{
    [Fact]
    public void Three_players_cycle_and_the_panels_show_the_current_player_first()
    {
        var m = new MatchFixture(map: 2);
        m.WaitUntilReady();
        var seen = new List<int> { m.Gms.turn };
        foreach (var (x, y) in new[] { (0, 8), (2, 8), (1, 6) })
        {
            m.Play(x, y);
            seen.Add(m.Gms.turn);
        }

        // Each turn follows from the one before, modulo 3: a match started by player 1 gives 1, 2,
        // 0, 1.
        for (var i = 1; i < seen.Count; i++)
            Assert.Equal((seen[i - 1] + 1) % 3, seen[i]);
        m.WaitUntilReady();
        m.Host.RunFor(1.5);
        // Slot 0 belongs to the player on turn and the others follow in playing order: with turn 2
        // the slots show players 2, 0 and 1. The time run above lets the panels finish moving.
        for (var slot = 0; slot < 3; slot++)
            Assert.Same(m.Gms.playerSprites[(slot + m.Gms.turn) % 3], m.Gms.symbol[slot].Sprite);
    }

    [Fact]
    public void The_start_draws_the_first_player_without_a_banner_and_shows_the_dice()
    {
        var m = new MatchFixture(map: 0);
        m.Host.Step();
        Assert.True(m.Gms.DiceCanvas!.ActiveSelf);
        Assert.False(m.Gms.TurnCanvas!.ActiveSelf);
        Assert.False(m.Gms.BloccoInterazione);
        Assert.True(m.Gms.TimerPause);
        // The wins are summed over the players because any of them may have won the opening roll;
        // there must have been exactly one.
        Assert.Equal(1, m.Host.Scenes.Find("Dice")!.GetComponent<Crossmere.Game.Setup.DiceRoll>()!.turniCapitati.Sum());
        Assert.Contains("ON ENABLE TURN: " + m.Gms.turn, m.Host.Log.Lines);
    }
}

public class AdvanceTests
{
    private static void FillBlock(MatchFixture m)
    {
        foreach (var cell in m.PlayableCells())
            if (m.Gms.currentMinigriglia == 0)
                m.Play(cell.X, cell.Y);
    }

    [Fact]
    public void A_full_block_closes_at_once_and_the_next_opens_after_the_wait_and_the_glide()
    {
        var m = new MatchFixture(map: 0, seed: 4);
        // Fill the first block (top left) without letting a line hold the game.
        var order = new (int, int)[] { (0, 8), (1, 8), (2, 7), (2, 8), (0, 7), (1, 6), (1, 7), (0, 6), (2, 6) };
        var i = 0;
        while (i < order.Length)
        {
            m.WaitUntilReady();
            var (x, y) = order[i++];
            m.Tap(x, y);
            if (i == order.Length)
                break;
        }

        // The frame of the last placement: the full block is closed (a line may hold it 2 s first).
        Assert.True(m.Host.RunUntil(() => m.Gms.TimerPause && !m.Open(0, 8) && m.Cell(0, 8).Object.GetComponent<Crossmere.Engine.Physics.BoxCollider2D>()!.Enabled == false, 60 * 3));
        Assert.True(m.Host.RunUntil(() => !m.Open(2, 6) && !m.Open(0, 6), 60 * 3));
        var closedAt = m.Host.Time.Time;
        Assert.True(m.Host.RunUntil(() => m.Open(3, 8), 60 * 3));
        var opened = m.Host.Time.Time - closedAt;
        // Wait and glide together take 1.25 seconds from the closing; the tolerance of 0.05 is
        // three frames at 60 a second.
        Assert.InRange(opened, 1.25 - 0.05, 1.25 + 0.05);
        // Block 1 covers columns 3 to 5 and rows 6 to 8, so its middle cell is (4, 7); camera and
        // focus frame must both stand there.
        Assert.Equal(new Vector3(4, 7, -10), m.MainCamera.Object.Position);
        Assert.Equal(1, m.Gms.currentMinigriglia);
        Assert.Equal(new Vector3(4, 7, 0), m.Gms.grigliaFocus!.Position);
    }

    [Fact]
    public void One_missing_block_is_stepped_over()
    {
        var m = new MatchFixture(map: 2);
        m.WaitUntilReady();
        // With block 1 gone and the playable cells of block 0 blacked out in the rules, the check
        // finds the current block full and has to go from slot 0 to slot 2, whose cell (6, 8) must
        // then be open.
        m.Gms.arrayMinigriglie[1] = null;
        foreach (var (x, y) in m.PlayableCells())
        {
            m.Gms.Rules.BlackOut(Crossmere.Game.Rules.MatchRules.Index(x, y));
        }

        m.Gms.CheckForCameraMovement();
        Assert.True(m.Host.RunUntil(() => m.Gms.currentMinigriglia != 0, 60 * 3), m.Gms.currentMinigriglia + " " + string.Join(",", m.Host.Log.Lines));
        Assert.Equal(2, m.Gms.currentMinigriglia);
        Assert.True(m.Open(6, 8));
    }
}

public class CountdownTests
{
    private static MatchFixture Running()
    {
        var m = new MatchFixture(map: 0, timeAttack: true);
        m.WaitUntilReady();
        // The tests below measure from a running countdown; a paused one would make their timings
        // meaningless.
        Assert.False(m.Gms.TimerPause);
        return m;
    }

    // Moments after a reset, a frame either side of the red warning (3 s left) and of the expiry.
    [Theory]
    [InlineData(1.95, false, false)]
    [InlineData(2.05, true, false)]
    [InlineData(4.95, true, false)]
    [InlineData(5.05, false, true)] // expired: the next countdown has begun, its warnings clear
    public void The_red_warning_comes_two_seconds_after_a_reset_and_the_expiry_at_five(double seconds, bool red, bool expired)
    {
        var m = Running();
        // True switches the turn banner off, so an expiry leads straight into the next countdown.
        // At 5.05 seconds the new one is about 0.05 seconds old: red is down, while the yellow
        // flag is up as in the other three cases.
        m.Gms.InibitoreAnimTurno = true;
        m.Gms.ResetTimer();
        var turn = m.Gms.turn;

        m.Host.RunFor(seconds);

        Assert.Equal(red, m.Gms.toRedWarning);
        Assert.Equal(expired, m.Gms.turn != turn);
        Assert.True(m.Gms.toYellowWarning);
    }

    [Fact]
    public void A_long_frame_gives_yellow_then_red_then_the_expiry_in_three_frames()
    {
        var m = Running();
        m.Gms.ResetTimer();
        var turn = m.Gms.turn;
        m.Host.StepFrame(0.3); // the frame cap keeps a frame to a third of a second
        // Time is already past both warnings and the expiry, yet each frame handles one stage:
        // yellow, then red, then the change of turn.
        m.Gms.timeGame = -1;   // as if one very long frame had passed
        m.Gms.toYellowWarning = false;
        m.Host.Step();
        Assert.True(m.Gms.toYellowWarning);
        Assert.False(m.Gms.toRedWarning);
        Assert.Equal(turn, m.Gms.turn);
        m.Host.Step();
        Assert.True(m.Gms.toRedWarning);
        Assert.Equal(turn, m.Gms.turn);
        m.Host.Step();
        Assert.NotEqual(turn, m.Gms.turn);
    }

    [Fact]
    public void A_placement_3_7_seconds_into_a_turn_leaves_01_until_the_next_reset()
    {
        var m = Running();
        m.Gms.InibitoreAnimTurno = false;
        m.Gms.ResetTimer();
        // One frame short of 3.7 seconds, which leaves that frame to the tap. About 1.3 seconds
        // remain, shown as 01.
        m.Host.RunFor(3.7 - 1 / 60.0);
        Assert.Equal("01", m.Gms.TimerText!.Text);
        m.Tap(1, 7);
        Assert.True(m.Gms.TurnCanvas!.ActiveSelf);
        Assert.Equal("01", m.Gms.TimerText.Text);
        m.Host.RunFor(1);
        // A countdown still running would have dropped to 0.3 seconds by now, so the unchanged
        // text shows that it stands still during the banner.
        Assert.Equal("01", m.Gms.TimerText.Text);
        Assert.True(m.Host.RunUntil(() => !m.Gms.TurnCanvas.ActiveSelf, 120));
        Assert.Equal("05", m.Gms.TimerText.Text);
        Assert.False(m.Gms.toRedWarning);
    }

    [Fact]
    public void Expiry_with_the_banner_off_starts_the_next_countdown_in_the_same_frame()
    {
        var m = Running();
        m.Gms.InibitoreAnimTurno = true;
        m.Gms.ResetTimer();
        var turn = m.Gms.turn;
        // Stops in the very frame the turn changes, so the exact 5 below means that the reset
        // happened in that frame and nothing has been counted off yet.
        Assert.True(m.Host.RunUntil(() => m.Gms.turn != turn, 60 * 6));
        Assert.False(m.Gms.TimerPause);
        Assert.Equal(5f, m.Gms.timeGame);
        Assert.Equal("05", m.Gms.TimerText!.Text);
    }

    [Fact]
    public void Expiry_with_the_banner_on_passes_the_turn_once_and_the_next_player_gets_five_full_seconds()
    {
        var m = Running();
        m.Gms.InibitoreAnimTurno = false;
        m.Gms.ResetTimer();
        var first = m.Gms.turn;
        var turns = new List<int>();
        // Adds an entry only when the turn differs from the last one seen, so the list holds the
        // changes in order and a turn passed twice would show up as an extra entry or a missing
        // one.
        void Step()
        {
            m.Host.Step();
            if (m.Gms.turn != (turns.Count > 0 ? turns[^1] : first))
                turns.Add(m.Gms.turn);
        }

        void Watch(double seconds)
        {
            // Rounded because a product such as 4.95 * 60 may not be exactly 297 in floating
            // point, and a fraction above it would add a frame.
            for (var i = 0; i < Math.Round(seconds * 60); i++)
                Step();
        }

        Watch(5.05);
        Assert.Equal([m.Gms.Rules.NextPlayer(first)], turns);
        Assert.True(m.Gms.TurnCanvas!.ActiveSelf);
        for (var i = 0; i < 60 * 5 && m.Gms.TurnCanvas.ActiveSelf; i++)
            Step();
        Assert.False(m.Gms.TurnCanvas.ActiveSelf);
        Assert.Single(turns);
        Assert.Equal(5f, m.Gms.timeGame);

        // Five seconds are 300 frames. These 297 must not end the turn; the six that follow cross
        // the limit.
        Watch(4.95);
        Assert.Single(turns);
        Watch(0.1);
        Assert.Equal(2, turns.Count);
    }

    [Fact]
    public void Time_attack_off_never_counts_down()
    {
        var m = new MatchFixture(map: 0);
        m.WaitUntilReady();
        m.Gms.ResetTimer();
        Assert.True(m.Gms.TimerPause);
        // Longer than a whole turn, so a countdown running by mistake would have moved the time
        // away from 5.
        m.Host.RunFor(8);
        Assert.Equal(5f, m.Gms.timeGame);
        Assert.False(m.Gms.TimerText!.Object.Parent!.ActiveSelf);
    }
}

public class ZoomTests
{
    [Fact]
    public void The_zoom_toggles_between_one_block_and_the_whole_board()
    {
        var m = new MatchFixture(map: 0);
        m.WaitUntilReady();
        var zoom = m.MainCamera.Object.GetComponent<PinchToZoom>()!;
        zoom.ToggleZoomUI();
        m.Host.RunFor(0.6);
        Assert.False(zoom.isZoomed);
        // In portrait this works out as 1920 / 0.5625 / 400, about 8.533, for the whole board.
        Assert.Equal(1920f / (1080f / 1920f) / 400f, m.MainCamera.OrthographicSize, 3);
        Assert.Equal(10f, m.Gms.FontSizeScoreAnimation);
        Assert.Same(zoom.zoomOn, zoom.zoomButton!.Sprite);
        zoom.ToggleZoomUI();
        m.Host.RunFor(0.6);
        Assert.True(zoom.isZoomed);
        // Twice the orthographic size is the visible height, and times the aspect it is the width,
        // so one block is shown 3.657 units wide.
        Assert.Equal(3.657f, 2 * m.MainCamera.OrthographicSize * m.MainCamera.Aspect, 2);
        Assert.Equal(5f, m.Gms.FontSizeScoreAnimation);
        Assert.Same(zoom.zoomOff, zoom.zoomButton.Sprite);
    }

    [Fact]
    public void A_programmatic_zoom_out_comes_back_by_itself()
    {
        var m = new MatchFixture(map: 0);
        m.WaitUntilReady();
        var zoom = m.MainCamera.Object.GetComponent<PinchToZoom>()!;
        zoom.ToggleZoomProgrammatic();
        m.Host.RunFor(0.5 + 1.3);
        Assert.False(zoom.isZoomed);
        // No second toggle is made: the view is still out after 1.8 seconds and must be back by
        // 2.1.
        m.Host.RunFor(0.3);
        Assert.True(zoom.isZoomed);
    }
}
