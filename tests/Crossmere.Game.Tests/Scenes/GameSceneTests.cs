using Crossmere.Engine.Rendering;
using Crossmere.Game.Match;
using Crossmere.Game.Scoring;

namespace Crossmere.Game.Tests.Scenes;

public class GameSceneTests
{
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
        foreach (var look in new Action[] { states.selectedState, states.rowState })
        {
            look();
            var tile = cell.GetComponent<SpriteRenderer>()!;
            var mark = symbol.GetComponent<SpriteRenderer>()!;
            Assert.True(SortingLayers.IndexOf(mark.SortingLayerName) > SortingLayers.IndexOf(tile.SortingLayerName),
                $"the symbol draws on {mark.SortingLayerName}, the cell on {tile.SortingLayerName}");
        }
    }
}
