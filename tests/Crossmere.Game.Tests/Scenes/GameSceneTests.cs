/*
 * Checks the board of the running game scene: where cells stand, what a tap does, and how symbols
 * and the overview are shown. Each test builds its own MatchFixture, and those that tap first wait
 * until the match is ready. Expected players are taken from the turn read before the tap, so the
 * tests do not depend on who opens.
 */
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Game.Match;
using Crossmere.Game.Scoring;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Tests.Scenes;

public class GameSceneTests
{
    /// <summary>
    /// Cells count from the top left while y grows upwards: cell 0 of the top-left mini-grid is (0,
    /// 8), and cell 8 of the bottom-right one is (8, 0).
    /// </summary>
    [Theory]
    [InlineData(7, 0, 0, 8)]
    [InlineData(3, 8, 8, 0)]
    [InlineData(8, 4, 4, 4)]
    public void Cells_stand_at_their_board_coordinates(int grid, int cell, int x, int y)
    {
        var m = new MatchFixture();
        var obj = m.Host.Scenes.Find(BoardLayout.GridName(grid))!.FindChild(BoardLayout.CellName(cell))!;
        Assert.Equal((float)x, obj.Position.X, 4);
        Assert.Equal((float)y, obj.Position.Y, 4);
        Assert.Same(obj, m.Gms.cellArray[x, y]);
    }

    [Fact]
    public void A_tap_places_the_current_players_symbol_and_passes_the_turn()
    {
        var m = new MatchFixture(map: 0);
        m.WaitUntilReady();
        var first = m.Gms.turn;
        Assert.True(m.Open(1, 7));
        m.Tap(1, 7);
        Assert.False(m.Cell(1, 7).empty);
        Assert.Equal(first, m.Cell(1, 7).turn);
        // The symbol hangs under its cell as a child, so exactly one child means it was placed
        // once.
        Assert.Equal(1, m.Cell(1, 7).Object.ChildCount);
        Assert.Equal((first + 1) % 2, m.Gms.turn);
    }

    [Fact]
    public void A_placed_symbol_is_drawn_in_front_of_its_cell_in_every_look()
    {
        var m = new MatchFixture(map: 0);
        m.WaitUntilReady();
        m.Tap(1, 7);
        var cell = m.Cell(1, 7).Object;
        var symbol = cell.GetChild(0);
        var states = symbol.GetComponent<CellStates>()!;
        // Each look may change the sorting layers, so the order is checked again after each; an
        // equal layer fails too.
        foreach (var look in new Action[] { states.selectedState, states.rowState })
        {
            look();
            var tile = cell.GetComponent<SpriteRenderer>()!;
            var mark = symbol.GetComponent<SpriteRenderer>()!;
            Assert.True(SortingLayers.IndexOf(mark.SortingLayerName) > SortingLayers.IndexOf(tile.SortingLayerName),
                $"the symbol draws on {mark.SortingLayerName}, the cell on {tile.SortingLayerName}");
        }
    }

    [Fact]
    public void The_overview_frames_the_whole_board_and_taps_still_land_on_the_cell_under_the_finger()
    {
        var m = new MatchFixture(map: 0);
        m.WaitUntilReady();
        var cameraAt = m.MainCamera.Object.Position;
        m.MainCamera.Object.GetComponent<PinchToZoom>()!.ToggleZoomUI();
        // Gives the zoom time to finish, so the framing is measured at rest.
        m.Host.RunFor(0.7);

        // The camera stands where the match put it; only the framing moved to the board.
        Assert.Equal(cameraAt, m.MainCamera.Object.Position);
        // Cells are centred on whole coordinates 0 to 8, so the outer edges of the board lie half
        // a unit further out, at -0.5 and 8.5.
        var left = m.MainCamera.WorldToScreen(new Vector3(-0.5f, 4, 0));
        var right = m.MainCamera.WorldToScreen(new Vector3(8.5f, 4, 0));
        Assert.InRange(left.X, 0, 1080);
        Assert.InRange(right.X, 0, 1080);

        var first = m.Gms.turn;
        var (x, y) = m.PlayableCells()[0];
        m.Tap(x, y);
        Assert.False(m.Cell(x, y).empty);
        Assert.Equal(first, m.Cell(x, y).turn);
    }
}
