using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

/// <summary>
/// Asks for a finished match to be watched again: handed with the load of <see cref="Scene"/>.
/// Leaving the replay loads <paramref name="ReturnScene"/> with <paramref name="ReturnHandoff"/>
/// (empty: the replay quits, as a replay opened from the command line does).
/// </summary>
public sealed record ReplayRequest(MatchStory Story, string ReturnScene = "", object? ReturnHandoff = null)
{
    public const string Scene = "Game";
}
