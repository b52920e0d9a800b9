using Crossmere.Engine.Rendering;
using Crossmere.Game.Art;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Tests.Setup;

public class DicePaintTests
{
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 2 })]
    [InlineData(new[] { 2, 1 })]
    [InlineData(new[] { 0, 1, 2 })]
    public void The_dice_shows_only_the_players_symbols_and_lands_on_each_ones_face(int[] symbols)
    {
        var dice = new DiceModel();
        SymbolTable.PaintDice(dice, symbols);

        var allowed = symbols.Select(GameArt.DiceFace).ToList();
        Assert.All(dice.Faces, face => Assert.Contains(face, allowed));
        foreach (var s in symbols)
        {
            var landing = DiceModel.FacingCamera(SymbolTable.DiceRotation(s));
            Assert.Same(GameArt.DiceFace(s), dice.Faces[(int)landing]);
            // The roll spins about x: the landing turn needs no sideways part.
            Assert.Equal(0f, SymbolTable.DiceRotation(s).Y);
        }

        // Every player's symbol comes round while the dice spins through its ring.
        var ring = new[] { DiceFace.NegativeZ, DiceFace.PositiveY, DiceFace.PositiveZ, DiceFace.NegativeY };
        Assert.All(allowed, image => Assert.Contains(ring, f => ReferenceEquals(dice.Faces[(int)f], image)));
    }
}
