using Crossmere.Engine.Scenes;
using Crossmere.Game.Match;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Shell;

/// <summary>The clean-ups the scene loads of the menus share.</summary>
public static class SceneFlow
{
    /// <summary>
    /// Removes the match controller if one is alive, also one that survived the end of its match,
    /// so that its pending load of the results can never replace the scene asked for now.
    /// </summary>
    public static void DestroyMatchController(GameContext context)
    {
        if (GameManagerScript.Live(context) is { } gms)
        {
            gms.StopAllSequences();
            gms.CancelInvoke();
            context.Scenes.Destroy(gms.Object);
        }

        context.Scenes.Destroy(context.Scenes.Find(GameManagerScript.ObjectName));
    }

    /// <summary>
    /// The credit component's load: the match controller goes, the scene loads, and for a fresh
    /// start or setup the carried-over match settings go too.
    /// </summary>
    public static void LoadClearingMatch(GameContext context, string level)
    {
        DestroyMatchController(context);
        context.Scenes.LoadScene(level);
        if (level is SceneNames.Start or SceneNames.SelectMap)
            context.Scenes.Destroy(context.Scenes.Find(PlayerNumberScript.ObjectName));
    }

    /// <summary>Adds the options overlay's scene beside the current one unless it is there (or on its way).</summary>
    public static void EnsureOverlay(GameContext context)
    {
        if (context.Scenes.Find(Manager_CanvasOptions.ObjectName) != null || context.Scenes.IsLoaded(SceneNames.MenuOptions)
            || !context.Scenes.IsRegistered(SceneNames.MenuOptions) || context.Scenes.IsAddPending(SceneNames.MenuOptions))
            return;
        context.Scenes.AddScene(SceneNames.MenuOptions);
    }
}
