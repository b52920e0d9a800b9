/*
 * Checks where the match screen puts the board, the side panel and the dice and turn layers, by
 * loading the real scene through MatchFixture and projecting world points with its main camera.
 * Most tests set the window size before the scene loads; the resize test changes it during a match
 * and steps the host once for the layout to follow. BoardOnScreen turns world corners into view
 * coordinates, which the assertions compare with the view's size and BoardFrame.SidePanelWidth.
 * The cutting of long names is checked on a draw list, with FixedMeasurer supplying the text
 * widths.
 */
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;
using Crossmere.Game.Setup;
using Crossmere.Tests.Shared;

namespace Crossmere.Game.Tests.Scenes;

/// <summary>The match screen in a wide window: the board at full height beside the side panel, and the live switch between the layouts.</summary>
public class MatchLayoutTests
{
    // The nine blocks' cards reach this far past the outer cells' centres.
    private const float BoardMin = -0.46f, BoardMax = 8.46f;

    /// <summary>
    /// The comparison is strict, so a square window would be left out along with the tall ones.
    /// </summary>
    public static TheoryData<int, int> WideWindows()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in ScreenChecks.Windows)
            if (w > h)
                data.Add(w, h);
        return data;
    }

    /// <summary>
    /// The size is set in beforeLoad, ahead of Host.Load, so the scene starts in this layout and
    /// does not have to switch to it.
    /// </summary>
    private static MatchFixture WideMatch(int width, int height, int map = 0) =>
        new(map: map, beforeLoad: h => h.Context.View.WindowSize = new Vector2(width, height));

    // The board's rectangle in view pixels (y down).
    private static (Vector2 Min, Vector2 Max) BoardOnScreen(MatchFixture m, float min = BoardMin, float max = BoardMax)
    {
        // World y points up and view y down, so the lower world corner has the larger view y.
        // Taking the minimum and maximum per component gives a proper top left and bottom right
        // again.
        var a = m.MainCamera.WorldToScreen(new Vector3(min, min, 0));
        var b = m.MainCamera.WorldToScreen(new Vector3(max, max, 0));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Theory]
    [MemberData(nameof(WideWindows))]
    public void The_board_takes_most_of_the_window_height_left_of_the_side_panel(int width, int height)
    {
        var m = WideMatch(width, height);
        m.WaitUntilReady();
        var view = m.Host.Context.View;
        Assert.Equal(ScreenLayout.Landscape, view.Layout);
        // Window pixels per view unit: the smaller ratio is the one at which the whole view fits.
        // A 1920 x 1080 view in a 1280 x 720 window would give 2/3.
        var scale = MathF.Min(width / view.Size.X, height / view.Size.Y);

        var (min, max) = BoardOnScreen(m);
        Assert.True((max.Y - min.Y) * scale >= 0.85f * height, $"the board is {(max.Y - min.Y) * scale / height:P0} of a {width} x {height} window's height");
        Assert.True(min.X >= 0 && min.Y >= 0 && max.Y <= view.Size.Y, $"the board at {min}-{max} leaves the view");
        Assert.True(max.X <= view.Size.X - BoardFrame.SidePanelWidth, $"the board at {min}-{max} runs under the side panel");

        // Close up, the mini-grid in play is in the board's area too, clear of the panel.
        m.Host.Scenes.Find("ButtonZoom")!.GetComponent<Button>()!.OnClick.Invoke();
        m.Host.RunFor(0.7);
        var grid = m.Gms.arrayMinigriglie[m.Gms.currentMinigriglia]!.Position;
        // 1.46 is one cell from the grid's centre to its outer cells, plus the 0.46 that a card
        // reaches past them, as in BoardMin.
        var g0 = m.MainCamera.WorldToScreen(grid - new Vector3(1.46f, 1.46f, 0));
        var g1 = m.MainCamera.WorldToScreen(grid + new Vector3(1.46f, 1.46f, 0));
        Assert.True(MathF.Max(g0.X, g1.X) <= view.Size.X - BoardFrame.SidePanelWidth && MathF.Min(g0.X, g1.X) >= 0,
            $"the mini-grid in play at {g0}-{g1} is not in the board's area");
        // A third of the board is 8.92 / 3 = 2.97 world units, against 2.92 between the corners g0
        // and g1, so the close-up has to magnify by a little over 1.32.
        Assert.True(MathF.Abs(g1.Y - g0.Y) > (max.Y - min.Y) / 3f * 1.3f, "zooming in brings the mini-grid closer");
    }

    [Fact]
    public void The_dice_and_the_turn_banner_stand_over_the_side_panel_not_the_board()
    {
        var m = WideMatch(1920, 1080, map: 2);
        // One step is used here because WaitUntilReady would run on until both of these layers are
        // inactive.
        m.Host.Step();
        var view = m.Host.Context.View;
        foreach (var layer in new[] { m.Gms.DiceCanvas!, m.Gms.TurnCanvas! })
        {
            var rt = layer.GetComponent<RectTransform>()!;
            var canvas = layer.GetComponentInParent<Canvas>()!;
            var left = canvas.GetMapping(view.Size).ToTarget(rt.CanvasCenter).X - rt.SizeFor(canvas.ReferenceSize).X / 2f;
            Assert.True(left >= view.Size.X - BoardFrame.SidePanelWidth - 0.5f, $"{layer.Name} starts at x {left}");
        }
    }

    [Fact]
    public void A_resize_in_the_middle_of_a_match_switches_the_layout_and_keeps_the_match()
    {
        var m = new MatchFixture(map: 0);
        var view = m.Host.Context.View;
        m.Play(1, 7);
        var panel = m.Gms.playerScores[0].GetComponent<RectTransform>()!;
        var tall = (panel.AnchoredPosition, panel.Object.LocalScale);
        // Read after the move, so this is the player who places next; the tap in the wide view
        // must leave this player's symbol.
        var turn = m.Gms.turn;

        view.WindowSize = new Vector2(1920, 1080);
        m.Host.Step();
        Assert.Equal(ScreenLayout.Landscape, view.Layout);
        Assert.Equal(turn, m.Gms.turn);
        Assert.False(m.Cell(1, 7).empty);
        var (min, max) = BoardOnScreen(m);
        Assert.True(max.Y - min.Y >= 0.85f * view.Size.Y, "the camera frames the whole board for the wide view");

        // A tap lands on the cell where the wide view draws it.
        var (x, y) = m.PlayableCells()[0];
        // Play works out the touch point from the camera as it stands now, so a hit shows that
        // input and drawing agree after the resize.
        m.Play(x, y);
        Assert.Equal(turn, m.Cell(x, y).turn);

        view.WindowSize = new Vector2(1080, 1920);
        m.Host.Step();
        Assert.Equal(ScreenLayout.Portrait, view.Layout);
        m.WaitUntilReady();
        Assert.Equal(tall, (panel.AnchoredPosition, panel.Object.LocalScale));
        // Back on the mini-grid in play, close up.
        var grid = m.Gms.arrayMinigriglie[m.Gms.currentMinigriglia]!.Position;
        // In the tall view the camera centres on the mini-grid in play, not on the board, to
        // within one view unit across.
        var centre = m.MainCamera.WorldToScreen(grid);
        Assert.Equal(view.Size.X / 2f, centre.X, 1f);
        Assert.True(m.MainCamera.Object.GetComponent<PinchToZoom>()!.isZoomed);
        Assert.Equal(2, m.Gms.score.Length);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Every_panel_names_the_player_whose_symbol_it_shows_and_cuts_a_long_name(int width, int height)
    {
        (string, string)[] players = [("Ada", SymbolNames.Circle), ("Bartholomew Fitzgerald-Montgomery the Third", SymbolNames.Cross)];
        var m = new MatchFixture(map: 0, players: players, beforeLoad: h => h.Context.View.WindowSize = new Vector2(width, height));
        // Two moves, so the panels are checked with either player to move.
        for (var move = 0; move < 2; move++)
        {
            m.WaitUntilReady();
            m.Host.RunFor(1.2);
            for (var slot = 0; slot < 2; slot++)
            {
                var shown = m.Gms.symbol[slot].Sprite;
                // The player is found by the identity of the sprite, not by the slot number. A
                // sprite that is not in playerSprites gives -1, and indexing players with it
                // throws, which fails the test.
                var player = Array.FindIndex(m.Gms.playerSprites, s => ReferenceEquals(s, shown));
                var label = m.Gms.playerScores[slot].FindChild("Name")!.GetComponent<TextLabel>()!;
                // The label keeps the full name; the cut shows up only in the drawn text checked
                // below.
                Assert.Equal(players[player].Item1, label.Text);
                Assert.True(label.Object.ActiveInHierarchy);
            }

            var (x, y) = m.PlayableCells()[0];
            m.Play(x, y);
        }

        var list = new DrawList();
        new SceneDrawing(new FixedMeasurer()).BuildWindowFrame(m.Host.Scenes.Loaded, list, m.Host.Context.View.Size);
        var drawn = list.Commands.ToArray().Where(c => c.Kind == DrawKind.Text && c.Text != null && c.Text.StartsWith("Barth", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so the name must first be shown to be drawn at all.
        Assert.NotEmpty(drawn);
        Assert.All(drawn, c => Assert.EndsWith(TextTools.Ellipsis, c.Text));
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Width depends on length and size alone, so the cut does not hang on a real font: the 43
        /// letters of the long name at size 10 measure 258.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.6f;

        public float LineHeight(float fontSize) => fontSize * 1.17f;
    }
}
