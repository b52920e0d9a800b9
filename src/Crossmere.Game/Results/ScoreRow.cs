namespace Crossmere.Game.Results;

/// <summary>One player's line of a finished match, as the results screen stores it (best first).</summary>
public sealed record ScoreRow(string Name, int Score, string Image, string Screenshot);
