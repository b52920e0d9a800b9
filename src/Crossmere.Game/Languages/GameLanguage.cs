using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Languages;

/// <summary>
/// The language this run shows, its one owner. It lives on a surviving object made by the host
/// before the first scene; a choice in the options is stored in the settings, and every text
/// bound to a key (<see cref="LocalText"/>) is read again at once.
/// </summary>
public sealed class GameLanguage : Component
{
    public const string ObjectName = "Game Language";

    private Language _current = Language.English;

    public Language Current => _current;

    /// <summary>Raised after the language changed, once the view reads in its direction.</summary>
    public event Action<Language>? Changed;

    // Kept in a list rather than as handlers of Changed: a hidden label first shown in play joins
    // without allocating a delegate, so the frame in play stays free of garbage.
    private readonly List<FollowsLanguage> _followers = new(512);

    internal void Follow(FollowsLanguage follower) => _followers.Add(follower);

    internal void Unfollow(FollowsLanguage follower) => _followers.Remove(follower);

    /// <summary>Makes the language of this run (the command line's, the stored one, the desktop's), or returns the one that exists.</summary>
    public static GameLanguage Install(GameContext context, Language? commandLine, Func<string, string?> environment)
    {
        if (context.Scenes.FindObjectOfType<GameLanguage>() is { } existing)
            return existing;
        var obj = new SceneObject(ObjectName);
        context.Scenes.KeepAcrossLoads(obj);
        var language = obj.AddComponent(new GameLanguage());
        var stored = context.Settings.GetText(LanguageChoice.SettingsKey);
        var chosen = LanguageChoice.Resolve(commandLine, stored, environment);
        if (!CanShow(context, chosen))
        {
            context.Log.Warn($"No font on this computer draws {chosen.Code} ({chosen.OwnName}); the game is shown in English.");
            chosen = Language.English;
        }
        language.Apply(context, chosen);
        context.Log.Info($"The game is shown in {language.Current.Code}.");
        return language;
    }

    /// <summary>The language of this run; a host that installed none (a test) gets the stored one, else English, whatever the desktop speaks.</summary>
    public static GameLanguage Of(GameContext context) =>
        context.Scenes.FindObjectOfType<GameLanguage>() ?? Install(context, null, _ => null);

    /// <summary>The player chose <paramref name="language"/>: it is stored and shown at once.</summary>
    public void Choose(Language language)
    {
        var context = Context;
        context.Settings.SetText(LanguageChoice.SettingsKey, language.Code);
        if (language == _current)
            return;
        Apply(context, language);
        // A follower may make or destroy others while it applies: walk a copy.
        foreach (var follower in _followers.ToArray())
            if (follower.IsAlive)
                follower.Follow(language);
        Changed?.Invoke(language);
    }

    /// <summary>Whether the fonts of this machine draw the language's letters (Japanese needs a CJK font).</summary>
    public static bool CanShow(GameContext context, Language language) =>
        (context.SceneRenderer as SceneRenderer)?.Backend.Text is not { } text || text.CanDraw(language.Sample);

    private void Apply(GameContext context, Language language)
    {
        _current = language;
        context.View.RightToLeft = language.RightToLeft;
    }
}
