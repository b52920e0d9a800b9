using Crossmere.Engine.Scenes;
using Crossmere.Game.Match;

namespace Crossmere.Game.Scenes;

/// <summary>
/// Every scene this build can show, registered with the engine under its name. A scene the game
/// names but that has no builder here is simply absent: the host hears of a load of it through
/// <see cref="SceneManager.UnknownSceneRequested"/>.
/// </summary>
public static class SceneCatalog
{
    private static readonly ISceneBuilder[] Builders =
        [new GameScene(), new SelectMapScene(), new SplashScene(), new StartScene(), new MenuOptionsScene(), new EndGameScene()];

    /// <summary>
    /// The scenes a run can start in: the results screen only ever follows a match, and the options
    /// overlay is only ever added over another scene (alone it has nothing to draw over).
    /// </summary>
    public static IEnumerable<string> Names => Builders.Select(b => b.Name).Where(n => n is not (SceneNames.EndGame or SceneNames.MenuOptions));

    /// <summary>True when a run can start in that scene.</summary>
    public static bool Has(string name) => Names.Contains(name);

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var builder in Builders)
            scenes.Register(builder);
    }

    /// <summary>
    /// True while the game counts something down frame by frame (the time-attack clock, a computer
    /// player's turn), so a window host must keep drawing frames even when no tween or sequence runs.
    /// </summary>
    public static bool KeepsTime(GameContext context) =>
        GameManagerScript.Live(context) is { IsActive: true, MatchOver: false } gms
        && ((gms is { TimerPause: false, PlayerNumber.TimeAttackActive: true })
            // The computer's pause runs on game time, and its thinking mark pulses.
            || gms.Seats is { Busy: true });
}
