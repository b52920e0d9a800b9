using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Languages;

namespace Crossmere.Game.Shell;

/// <summary>
/// The options' language row: the language in its own name ("Deutsch", "日本語"); a press moves
/// to the next one and shows the game in it at once. A language no font of this computer can
/// draw is named as one that cannot be shown, in letters that can, and is not chosen.
/// </summary>
public sealed class LanguageRow : FollowsLanguage
{
    public TextLabel? Value;
    /// <summary>Where the row says why a language cannot be shown.</summary>
    public Notice? Notice;

    /// <summary>The language the row stopped on that cannot be shown; null when it shows the current one.</summary>
    public Language? Unshowable { get; private set; }

    protected override void Apply(Language language) => Refresh();

    /// <summary>The next language after the one shown, in the order of <see cref="Language.All"/>.</summary>
    public void Next()
    {
        var language = Owner;
        var all = Language.All;
        var from = Unshowable ?? language.Current;
        var next = all[(IndexOf(from) + 1) % all.Count];
        if (GameLanguage.CanShow(Context, next))
        {
            Unshowable = null;
            language.Choose(next);
        }
        else
        {
            Unshowable = next;
            Notice?.Show(Texts.In(language.Current, "options.cannotShowWhy"), problem: true);
        }
        Refresh();
    }

    private static int IndexOf(Language language)
    {
        for (var i = 0; i < Language.All.Count; i++)
            if (Language.All[i] == language)
                return i;
        return 0;
    }

    private void Refresh()
    {
        var current = Owner.Current;
        if (Value != null)
            Value.Text = Unshowable is { } missing ? Texts.In(current, "options.cannotShow", missing.Code) : current.OwnName;
    }
}
