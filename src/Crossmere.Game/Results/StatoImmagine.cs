using Crossmere.Engine.Rendering;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Results;

/// <summary>The place of a ranked player: first, a middle place, or last.</summary>
public enum StatoImmagine : byte
{
    PrimoPosto = 0,
    SecondoPosto = 1,
    TerzoPosto = 2,
}

/// <summary>Places and place images, the same on the results screen and in the history.</summary>
public static class Places
{
    /// <summary>
    /// The place of rank <paramref name="rank"/> (0 best) among <paramref name="count"/> players.
    /// It follows the rank only, so tied players still get different places, and with two players
    /// the second is last, not middle.
    /// </summary>
    public static StatoImmagine Of(int rank, int count) =>
        rank == 0 ? StatoImmagine.PrimoPosto
        : rank < count - 1 ? StatoImmagine.SecondoPosto
        : StatoImmagine.TerzoPosto;

    /// <summary>The symbol index of a stored symbol name; a name the game never writes reads as the circle.</summary>
    public static int SymbolIndex(string? nomeImmagine) => nomeImmagine switch
    {
        SymbolNames.Cross => 1,
        SymbolNames.Triangle => 2,
        _ => 0,
    };

    /// <summary>The image of <paramref name="nomeImmagine"/> in the set of its place (each set indexed circle, cross, triangle).</summary>
    public static Sprite? Image(StatoImmagine statoImmagine, string? nomeImmagine,
        IReadOnlyList<Sprite?> primo, IReadOnlyList<Sprite?> secondo, IReadOnlyList<Sprite?> terzo)
    {
        var set = statoImmagine switch
        {
            StatoImmagine.PrimoPosto => primo,
            StatoImmagine.SecondoPosto => secondo,
            _ => terzo,
        };
        var index = SymbolIndex(nomeImmagine);
        return index < set.Count ? set[index] : null;
    }
}
