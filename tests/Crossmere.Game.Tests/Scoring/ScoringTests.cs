/*
 * Checks live scoring on a real match scene, mostly by placing symbols through Place instead of
 * tapping. Board supplies a started three-player match, and Place picks the player and adds the
 * cell, which updates the score, popups, symbol looks and the pending end of the move. Expected
 * scores are given as worked numbers or counted afresh from the board by RunsReference.
 * CellStatesTests follows one symbol through its looks and sounds.
 */
using Crossmere.Engine.Services;
using Crossmere.Game.Match;
using Crossmere.Game.Scoring;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Scoring;

public class ScoringTests
{
    /// <summary>Puts player <paramref name="player"/>'s symbol in (x, y) as a tap would, through the rules.</summary>
    internal static void Place(MatchFixture m, int x, int y, int player)
    {
        // The turn is set by hand, so a test can place for one player many times running, and
        // without waiting for the tap lock to lift.
        m.Gms.Rules.Turn = player;
        m.Gms.AddCell(x, y);
    }

    /// <summary>
    /// The single step runs the scene's first frame before anything is placed.
    /// </summary>
    private static MatchFixture Board()
    {
        var m = new MatchFixture(map: 2);
        m.Host.Step();
        return m;
    }

    [Fact]
    public void A_new_line_of_three_scores_one_blocks_taps_and_ends_the_move_two_seconds_later()
    {
        var m = Board();
        Place(m, 4, 5, 0);
        Place(m, 4, 6, 0);
        Place(m, 4, 4, 0);
        Assert.Equal(1, m.Gms.score[0]);
        Assert.True(m.Gms.BloccoInterazione);
        Assert.True(m.Gms.IsInvoking(nameof(GameManagerScript.CheckForCameraMovement)));
        var popup = m.Host.Scenes.FindObjectOfType<ScoreAnimScript>()!;
        Assert.Equal(1f, popup.ScoreToShow);
        var turn = m.Gms.turn;
        // 1.9 and then 0.2 seconds bracket the two-second delay: the turn must hold at 1.9 and
        // have passed by 2.1.
        m.Host.RunFor(1.9);
        Assert.Equal(turn, m.Gms.turn);
        m.Host.RunFor(0.2);
        Assert.NotEqual(turn, m.Gms.turn);
    }

    [Fact]
    public void A_placement_that_makes_two_lines_changes_the_score_once()
    {
        var m = Board();
        var changes = new List<(int, int)>();
        m.Gms.ScoreChanged += (p, s) => changes.Add((p, s));
        Place(m, 4, 5, 0);
        Place(m, 4, 6, 0);
        Place(m, 5, 4, 0);
        Place(m, 6, 4, 0);
        Place(m, 4, 4, 0);
        // The last symbol closes a column and a row of three, 1 + 1 = 2. Both lines arrive in one
        // event, and the earlier placements, which make no line, raise none.
        Assert.Equal([(0, 2)], changes);
        Assert.Equal(2, m.Host.Scenes.FindObjectsOfType<ScoreAnimScript>().Count(p => p.Object.ActiveSelf));
    }

    /// <summary>
    /// The array is a flat list of x, y pairs placed beforehand. In the last case the runs of four
    /// on either side of the gap are worth 3 each, 6 in all; the joined nine is worth 28, so the
    /// move adds 22.
    /// </summary>
    [Theory]
    // Extending a run of 3 to 4 at one end: +2.
    [InlineData(new[] { 1, 4, 2, 4, 3, 4 }, 4, 4, 1, 3)]
    // Filling the gap between two runs of 3 (a line of 7): +13, 15 in all.
    [InlineData(new[] { 0, 4, 1, 4, 2, 4, 4, 4, 5, 4, 6, 4 }, 3, 4, 2, 15)]
    // Two above (a new vertical 3) and an old run of 3 to the right (now 4): +0 then +3.
    [InlineData(new[] { 4, 5, 4, 6, 5, 4, 6, 4, 7, 4 }, 4, 4, 1, 4)]
    // A full row of nine is worth 28.
    [InlineData(new[] { 0, 2, 1, 2, 2, 2, 3, 2, 5, 2, 6, 2, 7, 2, 8, 2 }, 4, 2, 6, 28)]
    public void A_placement_takes_back_the_worth_of_the_runs_it_joins(int[] before, int x, int y, int scoreBefore, int scoreAfter)
    {
        var m = Board();
        for (var i = 0; i < before.Length; i += 2)
            Place(m, before[i], before[i + 1], 0);
        Assert.Equal(scoreBefore, m.Gms.score[0]);
        Place(m, x, y, 0);
        Assert.Equal(scoreAfter, m.Gms.score[0]);
        Assert.Equal(RunsReference.Score(m.Gms.quadArray, 0), m.Gms.score[0]);
    }

    [Fact]
    public void Two_runs_judged_in_one_placement_show_their_own_amounts_and_schedule_one_end()
    {
        var m = Board();
        // The column has two symbols and is worth nothing yet; the row of three is worth 1.
        foreach (var (x, y) in new[] { (4, 5), (4, 6), (5, 4), (6, 4), (7, 4) })
            Place(m, x, y, 0);
        m.Host.Step(200); // let earlier moves end
        Place(m, 4, 4, 0);
        var popups = m.Host.Scenes.FindObjectsOfType<ScoreAnimScript>().Select(p => p.ScoreToShow).ToList();
        // The new column's 1 is offset by taking back the old row's 1, so it shows 0; the row, now
        // four long, shows its full 3. The score goes 1 + 0 + 3 = 4.
        Assert.Equal([0f, 3f], popups);
        Assert.Equal(4, m.Gms.score[0]);
    }

    [Fact]
    public void A_pair_highlights_both_symbols_and_the_turn_passes_at_once()
    {
        var m = Board();
        Place(m, 0, 0, 1);
        Place(m, 1, 1, 1);
        var a = m.Cell(0, 0).Object.GetChild(0).GetComponent<CellStates>()!;
        var b = m.Cell(1, 1).Object.GetChild(0).GetComponent<CellStates>()!;
        Assert.Equal((CellStates.Selected, CellStates.Selected), (a.state, b.state));
        // No end of move is pending under any name, unlike after a line of three, which holds the
        // turn for two seconds.
        Assert.False(m.Gms.IsInvoking());
        Assert.Equal(0, m.Gms.score[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void After_any_placements_each_score_is_the_worth_of_the_players_maximal_runs(int seed)
    {
        var m = Board();
        var random = new SeededRandom(seed);
        var free = new List<(int, int)>();
        for (var x = 0; x < 9; x++)
            for (var y = 0; y < 9; y++)
                free.Add((x, y));
        // 70 of the 81 cells are filled, and each pick leaves the list, so no cell is used twice.
        for (var n = 0; n < 70; n++)
        {
            var pick = random.Range(0, free.Count);
            var (x, y) = free[pick];
            free.RemoveAt(pick);
            // Few players' worth of symbols crowd one player so long runs happen often.
            Place(m, x, y, random.Value() < 0.6f ? 0 : random.Range(1, 3));
            // Checking all players after each placement makes a wrong score fail at the move that
            // caused it, before later moves can hide it.
            for (var p = 0; p < 3; p++)
                Assert.Equal(RunsReference.Score(m.Gms.quadArray, p), m.Gms.score[p]);
        }
    }
}

public class CellStatesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Looks_only_move_forward_and_sound_follows_the_setting(int sfx)
    {
        // The setting goes in before the scene loads. The clip is assigned with sound on or off;
        // only IsPlaying differs.
        var m = new MatchFixture(map: 2, beforeLoad: h => h.Context.Settings.SetInt("sfx", sfx));
        m.Host.Step();
        var q = m.Cell(0, 0);
        m.Gms.Rules.Turn = 0;
        m.Gms.AddCell(0, 0);
        var symbol = q.Object.GetChild(0);
        var states = symbol.GetComponent<CellStates>()!;
        var sprite = symbol.GetComponent<Crossmere.Engine.Rendering.SpriteRenderer>()!;
        var audio = symbol.GetComponent<Crossmere.Engine.Audio.AudioSource>()!;
        Assert.Equal(CellStates.Idle, states.state);
        Assert.Equal(states.colore, sprite.Color);
        Assert.Same(states.idle, audio.Clip);
        Assert.Equal(sfx == 1, audio.IsPlaying);

        // Asking for the look it already has changes nothing.
        states.idleState();
        Assert.Equal(CellStates.Idle, states.state);
        states.rowState();
        Assert.Equal(CellStates.Row, states.state);
        Assert.Equal(Crossmere.Engine.Rendering.Color.White, sprite.Color);
        var cellSprite = q.Object.GetComponent<Crossmere.Engine.Rendering.SpriteRenderer>()!;
        // In a line the colours swap places: the symbol turns white and the cell behind it takes
        // the player's colour.
        Assert.Same(states.rowBackground, cellSprite.Sprite);
        Assert.Equal(states.colore, cellSprite.Color);
        // Selected comes before Row, so this call is ignored: the state stays Row and the clip is
        // still the row sound.
        states.selectedState();
        Assert.Equal(CellStates.Row, states.state);
        Assert.Same(states.row, audio.Clip);
        states.rowState(); // a later line sweeps it again: the sound again, the look stays
        Assert.Equal(CellStates.Row, states.state);
    }
}
