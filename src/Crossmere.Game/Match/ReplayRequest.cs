using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

/// <summary>
/// Asks for a finished match to be watched again: handed with the load of <see cref="Scene"/>, the
/// match scene built in replay mode. Leaving the replay loads <paramref name="ReturnScene"/> with
/// <paramref name="ReturnHandoff"/> (empty: the replay quits, as a replay opened from the command line does).
/// </summary>
public sealed record ReplayRequest(MatchStory Story, string ReturnScene = "", object? ReturnHandoff = null)
{
    public const string Scene = "Game";

    /// <summary>How many of the story's placements stand on the board when the replay opens (0: the dice rolls first).</summary>
    public int StartAt { get; init; }

    /// <summary>The replay plays on by itself from there.</summary>
    public bool Playing { get; init; } = true;

    /// <summary>1, 2 or 4: how much faster than the match the replay runs.</summary>
    public int Speed { get; init; } = 1;

    /// <summary>The program ends once the last placement has been shown (a replay run without a window).</summary>
    public bool QuitAtEnd { get; init; }
}
