namespace Crossmere.Game.Scenes;

/// <summary>The names of the game's scenes; scenes are loaded by these exact names.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string Start = "Start";
    public const string SelectMap = "SelectMap";
    public const string Game = "Game";
    public const string EndGame = "EndGame";
    public const string MenuOptions = "MenuOptions";

    public static IReadOnlyList<string> All { get; } = [Splash, Start, SelectMap, Game, EndGame, MenuOptions];
}
