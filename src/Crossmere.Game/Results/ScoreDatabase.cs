using Crossmere.Engine.Hosting;

namespace Crossmere.Game.Results;

/// <summary>The score database of the running game: the one handle of the data folder's file.</summary>
public static class ScoreDatabase
{
    /// <summary>The handle, or null for a run that keeps no files.</summary>
    public static DBManager? Of(GameContext context) =>
        context.Folders is { } folders ? DBManager.ForDataFolder(folders, context.Log) : null;
}
