using System.Collections.Immutable;
using Crossmere.Engine.Rendering;
using Crossmere.Game.Players;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Results;

/// <summary>One player of a finished match: the seat in turn order, as the match showed it, and the score.</summary>
public sealed record RankedPlayer(int Seat, string Name, Sprite? Symbol, Color Colour, SeatKind Kind, int Score)
{
    /// <summary>The symbol's name as it is stored ("user_o", "user_x", "user_triangle").</summary>
    public string SymbolName => Symbol?.Name ?? "";
}

/// <summary>
/// How a match ended, handed to the results screen with its load: the players ranked once, best
/// first, and the match picture's full path (empty when there is none).
/// </summary>
public sealed record MatchResult(ImmutableArray<RankedPlayer> Ranking, string PicturePath)
{
    /// <summary>The placements, seats and aids of the match, to store and to watch again; null for a result made without a match.</summary>
    public MatchStory? Story { get; init; }

    /// <summary>Ranks the seats of a match by <paramref name="scores"/>; the other lists are per seat.</summary>
    public static MatchResult Rank(IReadOnlyList<string> names, IReadOnlyList<Sprite?> symbols, IReadOnlyList<Color> colours,
        IReadOnlyList<SeatKind> kinds, IReadOnlyList<int> scores, string picturePath = "")
    {
        var ranking = ImmutableArray.CreateBuilder<RankedPlayer>(scores.Count);
        foreach (var seat in Rules.Ranking.Order(scores))
            ranking.Add(new RankedPlayer(seat, names[seat] ?? "", seat < symbols.Count ? symbols[seat] : null,
                seat < colours.Count ? colours[seat] : Color.White, seat < kinds.Count ? kinds[seat] : SeatKind.Person, scores[seat]));
        return new MatchResult(ranking.MoveToImmutable(), picturePath);
    }

    /// <summary>The rows the score database keeps for this match, best first.</summary>
    public List<ScoreRow> Rows() => [.. Ranking.Select(p => new ScoreRow(p.Name, p.Score, p.SymbolName, PicturePath))];
}
