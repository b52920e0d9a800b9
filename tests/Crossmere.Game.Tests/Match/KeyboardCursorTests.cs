using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Match;

public class KeyboardCursorTests
{
    private static KeyboardCursor CursorOf(MatchFixture m) =>
        m.Host.Scenes.Find(KeyboardCursor.ObjectName)!.GetComponent<KeyboardCursor>()!;

    /// <summary>Puts a symbol straight into the rules, as if it had been played; the cell shows it.</summary>
    private static void Fill(MatchFixture m, int x, int y, int player = 0)
    {
        m.Gms.Rules.Place(x, y, player);
    }

    [Theory]
    // The first block (top left, x 0..2, y 6..8) with (1, 7) its centre.
    [InlineData("", Key.Right, 2, 7)]
    [InlineData("", Key.Up, 1, 8)]
    // Over a filled cell on the same line.
    [InlineData("0,7", Key.Left, 0, 8)]
    // Nothing that way on the line: the nearest line over.
    [InlineData("2,7", Key.Right, 2, 8)]
    [InlineData("2,7 2,8", Key.Right, 2, 6)]
    [InlineData("2,7 1,8", Key.Up, 0, 8)]
    // From (0, 7): the open cell along the row beats the nearer one a row over and a column on.
    [InlineData("1,7", Key.Right, 2, 7, Key.Left)]
    // The edge of the block: the cursor stops, it does not wrap.
    [InlineData("2,7 2,8 2,6", Key.Right, 1, 7)]
    public void Arrows_move_over_the_open_cells_skipping_filled_ones_and_stop_at_the_edge(string filled, Key key, int x, int y,
        Key? walkFirst = null)
    {
        var m = new MatchFixture(map: 0);
        m.WaitUntilReady();
        var cursor = CursorOf(m);
        m.Host.PressKey(Key.Enter); // the first press shows the frame where it stands
        Assert.True(cursor.Visible);
        Assert.Equal((1, 7), cursor.Cell);
        if (walkFirst is { } first)
            m.Host.PressKey(first);
        foreach (var cell in filled.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var xy = cell.Split(',');
            var (fx, fy) = (int.Parse(xy[0]), int.Parse(xy[1]));
            if ((fx, fy) != cursor.Cell)
                Fill(m, fx, fy);
        }

        // Arrows that find nothing that way leave the frame where it is.
        var times = key == Key.Right && filled.Length > 10 ? 3 : 1;
        for (var i = 0; i < times; i++)
            m.Host.PressKey(key);
        Assert.Equal((x, y), cursor.Cell);
    }

    [Fact]
    public void The_cursor_starts_on_the_centre_or_the_nearest_open_cell_and_skips_blacked_out_cells()
    {
        // Map 1 blacks out cells; whatever is dark, the frame never stands on it.
        for (var seed = 1; seed <= 8; seed++)
        {
            var m = new MatchFixture(map: 1, seed: seed);
            m.WaitUntilReady();
            var cursor = CursorOf(m);
            m.Host.PressKey(Key.Enter); // the first press only shows the frame
            Assert.True(cursor.Visible);
            var (x, y) = cursor.Cell;
            Assert.False(m.Cell(x, y).disabilitata);
            Assert.True(m.Cell(1, 7).disabilitata || (x, y) == (1, 7));
            foreach (var key in new[] { Key.Left, Key.Up, Key.Right, Key.Right, Key.Down, Key.Down, Key.Left })
            {
                m.Host.PressKey(key);
                (x, y) = cursor.Cell;
                Assert.False(m.Cell(x, y).disabilitata, $"seed {seed}: the frame stands on a dark cell after {key}");
                Assert.Equal(m.Gms.Rules.CurrentGrid, MatchRules.GridOf(MatchRules.Index(x, y)));
            }
        }
    }

    [Fact]
    public void Enter_and_space_place_through_the_tap_path_and_the_frame_follows_play_to_the_next_block()
    {
        var m = new MatchFixture(map: 0);
        m.WaitUntilReady();
        var cursor = CursorOf(m);
        var first = m.Gms.turn;
        m.Host.PressKey(Key.Space);
        Assert.True(m.Cell(1, 7).empty); // the first press shows the frame only
        m.Host.PressKey(Key.Space);
        m.Host.Step(2);
        Assert.False(m.Cell(1, 7).empty);
        Assert.Equal(first, m.Cell(1, 7).turn);

        // The frame moves off the filled cell to the nearest open one.
        Assert.NotEqual((1, 7), cursor.Cell);
        Assert.True(m.Cell(cursor.Cell.X, cursor.Cell.Y).empty);
        while (m.Gms.Rules.FilledIn(0) < 9)
        {
            m.WaitUntilReady();
            m.Host.PressKey(Key.Enter);
            m.Host.Step(2);
        }

        Assert.True(m.Host.RunUntil(() => m.Gms.currentMinigriglia == 1, 60 * 5));
        m.Host.Step();
        Assert.Equal((4, 7), cursor.Cell);
        Assert.True(cursor.Visible);
        Assert.True(m.Gms.BoardRows().Take(3).All(r => !r[..3].Contains('.')));
    }

    [Fact]
    public void The_frame_hides_while_the_mouse_is_used_and_Z_switches_the_zoom()
    {
        var m = new MatchFixture(map: 0);
        m.WaitUntilReady();
        var cursor = CursorOf(m);
        m.Host.PressKey(Key.Left);
        Assert.True(cursor.Visible);
        m.Host.Input.Enqueue(s => s.SetPointer(new Vector2(300, 900), held: false, wentDown: false, wentUp: false));
        m.Host.PlayScript();
        m.Host.Input.Enqueue(s => s.SetPointer(new Vector2(320, 910), held: false, wentDown: false, wentUp: false));
        m.Host.PlayScript();
        Assert.False(cursor.Visible);
        m.Host.PressKey(Key.Right);
        Assert.True(cursor.Visible);

        var zoom = m.MainCamera.Object.GetComponent<PinchToZoom>()!;
        m.Host.PressKey(Key.Z);
        Assert.False(zoom.isZoomed);
        m.Host.PressKey(Key.Z);
        Assert.True(zoom.isZoomed);
    }
}
