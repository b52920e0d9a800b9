using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Scoring;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Scoring;

/// <summary>The symbols, popups and strokes a match makes up front and hands out again.</summary>
public class ReuseTests
{
    private static List<T> Live<T>(MatchFixture m) where T : class => m.Host.Scenes.FindObjectsOfType<T>();

    private static List<LineRenderer> ShownStrokes(MatchFixture m) => Live<LineRenderer>(m).FindAll(l => l.Enabled);

    [Fact]
    public void A_popup_and_a_stroke_that_are_done_come_back_as_new_for_the_next_line()
    {
        var m = new MatchFixture(map: 2);
        m.Host.Step();
        // A line of three for player 0, watched zoomed out: a big popup.
        m.Gms.FontSizeScoreAnimation = 10;
        ScoringTests.Place(m, 3, 3, 0);
        ScoringTests.Place(m, 4, 3, 0);
        ScoringTests.Place(m, 5, 3, 0);
        var first = Assert.Single(Live<ScoreAnimScript>(m));
        var firstStroke = Assert.Single(ShownStrokes(m));
        Assert.Equal(m.Gms.playerColors[0].WithAlpha(0.5f), firstStroke.Color);
        m.Host.RunFor(1.5);
        Assert.Empty(Live<ScoreAnimScript>(m)); // landed and put away
        Assert.Empty(ShownStrokes(m));

        // Then a column for player 1 at the usual size: the same popup and stroke, nothing of the first line left.
        m.Gms.FontSizeScoreAnimation = 5;
        ScoringTests.Place(m, 6, 5, 1);
        ScoringTests.Place(m, 6, 4, 1);
        ScoringTests.Place(m, 6, 3, 1);
        var again = Assert.Single(Live<ScoreAnimScript>(m));
        Assert.Same(first, again);
        var label = again.Object.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("+1", label.Text);
        Assert.Equal(5f, label.FontSize);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 1), again.Object.GetComponentInChildren<SpriteRenderer>()!.Object.LocalScale);
        // It sets off from the new line's last cell, in front of the board.
        Assert.Equal(6f, again.Object.Position.X, 3);
        Assert.Equal(3f, again.Object.Position.Y, 3);

        var stroke = Assert.Single(ShownStrokes(m));
        Assert.Same(firstStroke, stroke);
        Assert.Equal(m.Gms.playerColors[1].WithAlpha(0.5f), stroke.Color);
        // A fresh sweep: it sets off from an end of the column, and only just.
        var start = stroke.GetPosition(0);
        Assert.Equal(6f, start.X, 3);
        Assert.Contains(start.Y, new[] { 3f, 5f });
        Assert.True(System.Numerics.Vector3.Distance(start, stroke.GetPosition(1)) < 0.2f);
    }

    [Fact]
    public void Lines_of_one_move_get_their_own_popups_in_the_order_they_are_shown()
    {
        var m = new MatchFixture(map: 2);
        m.Host.Step();
        // A row, a column and both diagonals meet in (4, 4): four lines at once, every popup and stroke of the stock.
        foreach (var (x, y) in new[] { (2, 4), (3, 4), (5, 4), (6, 4), (4, 2), (4, 3), (4, 5), (4, 6), (2, 2), (3, 3), (5, 5), (6, 6), (2, 6), (3, 5), (5, 3), (6, 2) })
            ScoringTests.Place(m, x, y, 0);
        m.Host.RunFor(1.5);
        ScoringTests.Place(m, 4, 4, 0);
        var popups = Live<ScoreAnimScript>(m);
        Assert.Equal(4, popups.Count);
        Assert.Equal(4, ShownStrokes(m).Count);
        Assert.All(popups, p => Assert.Equal(GameManagerScript.PlusText(p.ScoreToShow), p.Object.GetComponentInChildren<TextLabel>()!.Text));
        Assert.Equal(m.Gms.score[0], RunsReference.Score(m.Gms.quadArray, 0));
    }

    [Fact]
    public void A_players_symbols_come_from_the_stock_and_one_more_is_made_when_it_runs_out()
    {
        var m = new MatchFixture(map: 0);
        m.Host.Step();
        var stock = m.Gms.Symbols;
        Assert.False(stock.Holder.ActiveInHierarchy);
        // Eight full mini-grids shared by two: five of each grid's nine for whoever starts it.
        Assert.Equal(40, stock.Left(0));

        var cell = m.Gms.cellArray[0, 0]!;
        var symbol = stock.Take(0, cell);
        Assert.Same(cell, symbol.Parent);
        Assert.True(symbol.ActiveInHierarchy);
        var states = symbol.GetComponent<CellStates>()!;
        Assert.Equal(CellStates.New, states.state);
        Assert.NotNull(states.audioSource); // awoken on the cell
        Assert.Equal(39, stock.Left(0));

        for (var i = 0; i < 39; i++)
            stock.Take(0, m.Gms.cellArray[1, 0]!);
        var extra = stock.Take(0, m.Gms.cellArray[2, 0]!);
        Assert.Equal(0, stock.Left(0));
        Assert.Equal(CellStates.New, extra.GetComponent<CellStates>()!.state);
        Assert.Same(m.Gms.cellArray[2, 0], extra.Parent);
        Assert.Equal(40, stock.Left(1));
    }

    [Theory]
    [InlineData(new[] { 9, 9, 9 }, 2, 15)]
    [InlineData(new[] { 9, 9, 9 }, 3, 9)]
    [InlineData(new[] { 7, 8, 9 }, 2, 13)]
    [InlineData(new int[0], 2, 0)]
    public void A_round_of_the_grids_gives_each_player_their_share_rounded_up(int[] open, int players, int each)
    {
        var counts = SymbolStock.RoundCounts(open, players);
        Assert.Equal(players, counts.Length);
        Assert.All(counts, c => Assert.Equal(each, c));
    }
}
