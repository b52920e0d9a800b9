using Crossmere.Engine.Scenes;
using Crossmere.Engine.Storage;
using Crossmere.Game.Results;

namespace Crossmere.Game.Shell;

/// <summary>
/// What every menu scene reaches for and no scene owns: the score database, the service
/// settings and the credit count as this run knows it. It lives on a surviving object made once
/// by the host before the first scene.
/// </summary>
public sealed class ShellServices : Component
{
    public const string ObjectName = "Shell Services";

    /// <summary>The score database; null when it could not be opened at all.</summary>
    public DBManager? Database;

    public ServiceSettings Services = ServiceSettings.Defaults;

    public CreditLedger Credits { get; } = new();

    /// <summary>Makes the services object, or returns the one that exists.</summary>
    public static ShellServices Install(GameContext context, DBManager? database, ServiceSettings? services = null)
    {
        if (context.Scenes.FindObjectOfType<ShellServices>() is { } existing)
            return existing;
        // A run that starts straight in a match has its sound too, not the silence of missing keys.
        AudioSettings.WriteMissing(context.Settings);
        var obj = new SceneObject(ObjectName);
        context.Scenes.KeepAcrossLoads(obj);
        return obj.AddComponent(new ShellServices { Database = database, Services = services ?? ServiceSettings.Defaults });
    }

    /// <summary>The services of this run; a host that installed none gets the data folder's database, if it keeps files.</summary>
    public static ShellServices Of(GameContext context) =>
        context.Scenes.FindObjectOfType<ShellServices>()
        ?? Install(context, context.Folders is { } folders ? DBManager.ForDataFolder(folders, context.Log) : null);
}

/// <summary>
/// The credit count and the date of its last grant as this run knows them. The database is the
/// lasting copy; while it cannot be written, the count is kept here and stored at the next chance.
/// </summary>
public sealed class CreditLedger
{
    /// <summary>A count is known (read from the database, or granted while it could not be read).</summary>
    public bool Known { get; private set; }

    public int Credits { get; private set; }

    public string Date { get; private set; } = "";

    /// <summary>The database does not hold <see cref="Credits"/> and <see cref="Date"/> yet.</summary>
    public bool Unsaved { get; private set; }

    public void Set(int credits, string date, bool saved)
    {
        Known = true;
        Credits = credits;
        Date = date;
        Unsaved = !saved;
    }

    public void MarkSaved() => Unsaved = false;

    /// <summary>The player has been told that there is no database this run.</summary>
    public bool ToldNoDatabase { get; set; }
}
