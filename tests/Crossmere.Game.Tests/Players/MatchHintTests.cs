/*
 * Checks the hint a person can ask for during a match: which cell it frames, when the frame goes
 * away and when asking does nothing. Each test plays a MatchFixture to some position, asks by the
 * H key or by Ask, and steps the host while a worker searches. The outcome is read from the
 * MatchHint's Cell, which is -1 when there is no hint, from its sprite and from the HintsUsed
 * counts in the session log.
 */
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Game.Players;
using Crossmere.Game.Rules;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Players;

public class MatchHintTests
{
    private static MatchHint HintOf(MatchFixture m) => m.Host.Scenes.FindObjectOfType<MatchHint>()!;

    /// <summary>Frames go on while the worker searches, as in the window, until it answers (in wall time: the search is timed by work, not frames).</summary>
    private static bool Answered(MatchFixture m, MatchHint hint)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // A frame runs before Searching is first read, so a key pressed just before the call has a
        // frame to be handled in.
        do
        {
            m.Host.Step();
            Thread.Sleep(2);
        }
        while (hint.Searching && waited.Elapsed < TimeSpan.FromSeconds(20));
        return hint.Cell >= 0;
    }

    private static bool FrameShown(MatchHint hint) => hint.Object.GetComponent<SpriteRenderer>()!.Enabled;

    [Theory]
    [InlineData(0, new[] { 0, 8, 0, 6, 1, 8 })]
    [InlineData(2, new[] { 0, 8, 1, 8, 2, 8, 0, 7 })]
    public void H_frames_the_cell_Hard_chooses_for_the_person_on_turn_and_places_nothing(int map, int[] moves)
    {
        var m = new MatchFixture(map, seed: 3);
        // The moves are flat x, y pairs: six numbers are three placements, and that count of three
        // also seeds the expected choice below.
        for (var i = 0; i < moves.Length; i += 2)
            m.Play(moves[i], moves[i + 1]);
        m.WaitUntilReady();
        var gms = m.Gms;
        // The expected cell is worked out on a clone, so the live rules stay as they were, and
        // with the hint's own seed, without which two equal searches could pick differently.
        var position = gms.Rules.Clone();
        SearchJob.Position(gms.Session, position, gms.turn);
        var expected = new HardPlayer().ChooseCell(position, new Random(MatchHint.Seed(moves.Length / 2)));
        var board = gms.BoardRows();
        var hint = HintOf(m);

        m.Host.PressKey(Key.H);
        Assert.True(Answered(m, hint), "no hint came");

        Assert.Equal(expected, hint.Cell);
        Assert.True(FrameShown(hint));
        Assert.Equal(gms.playerColors[gms.turn].WithAlpha(1).ToString(), hint.Object.GetComponent<SpriteRenderer>()!.Color.WithAlpha(1).ToString());
        Assert.Equal(board, gms.BoardRows());
        Assert.Equal(1, gms.Session!.Log.HintsUsed[gms.turn]);
        Assert.False(hint.CanAsk);

        // The next placement takes the frame away.
        m.Tap(MatchRules.X(expected), MatchRules.Y(expected));
        m.Host.Step();
        Assert.Equal(-1, hint.Cell);
        Assert.False(FrameShown(hint));
    }

    [Fact]
    public void An_undo_takes_the_frame_away_and_an_answer_for_a_position_that_has_passed_is_dropped()
    {
        var m = new MatchFixture(0, seed: 3);
        m.Play(0, 8);
        m.WaitUntilReady();
        var hint = HintOf(m);
        hint.Ask();
        Assert.True(Answered(m, hint));
        Assert.True(m.Gms.Undo());
        m.Host.Step();
        Assert.Equal(-1, hint.Cell);

        // Asked, then a placement lands before the worker answers.
        m.WaitUntilReady();
        hint.Ask();
        Assert.True(hint.Searching);
        m.Gms.AddCell(1, 7);
        m.Host.RunFor(1);
        Assert.False(hint.Searching);
        Assert.Equal(-1, hint.Cell);
        Assert.False(FrameShown(hint));
    }

    [Fact]
    public void No_hint_on_the_computer_s_turn_while_a_line_is_shown_or_after_the_end()
    {
        var lines = new MatchFixture(0, seed: 4);
        // Player 0 holds (0, 8) and (1, 8), so the tap on (2, 8) completes a row of three, and Ask
        // comes straight after it.
        foreach (var (x, y) in new[] { (0, 8), (0, 6), (1, 8), (1, 6) })
            lines.Play(x, y);
        lines.WaitUntilReady();
        lines.Tap(2, 8);
        HintOf(lines).Ask();
        Assert.False(HintOf(lines).Searching);

        var m = new MatchFixture(0, seed: 4, seats: [SeatKind.Person, SeatKind.Easy]);
        var gms = m.Gms;
        var hint = HintOf(m);
        var asked = 0;
        Assert.True(m.Host.RunUntil(() =>
        {
            // Only asks made while the computer is on turn are counted, so the run ends after
            // eleven refusals.
            if (gms.ComputerOnTurn && !hint.CanAsk)
            {
                hint.Ask();
                asked++;
            }

            return asked > 10;
        }, 60 * 20));
        Assert.False(hint.Searching);

        Assert.True(m.Host.RunUntil(() => m.Ready && !gms.ComputerOnTurn, 60 * 20));
        MatchFixture.EndNow(gms);
        hint.Ask();
        Assert.False(hint.Searching);
        Assert.Equal(0, gms.Session!.Log.HintsUsed.Sum());
    }
}
