namespace Crossmere.Game.Setup;

/// <summary>
/// The three player symbols, named by their image. The index is the symbol's place in the symbol
/// table; results and history identify a symbol by this name.
/// </summary>
public static class SymbolNames
{
    public const string Circle = "user_o";
    public const string Cross = "user_x";
    public const string Triangle = "user_triangolo";

    public static IReadOnlyList<string> All { get; } = [Circle, Cross, Triangle];

    /// <summary>The words a player may type for a symbol (any letter case).</summary>
    public static IReadOnlyList<string> Words { get; } = ["circle", "o", "cross", "x", "triangle"];

    /// <summary>The symbol index for a typed word such as "circle", "X" or "triangle".</summary>
    public static bool TryParseWord(string word, out int index)
    {
        index = word.ToLowerInvariant() switch
        {
            "circle" or "o" => 0,
            "cross" or "x" => 1,
            "triangle" => 2,
            _ => -1,
        };
        return index >= 0;
    }
}
