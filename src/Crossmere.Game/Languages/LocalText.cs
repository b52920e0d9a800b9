using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Languages;

/// <summary>
/// Keeps a label showing the text of its key in the current language: set when bound, and read
/// again whenever the language changes, so a scene changes language without being rebuilt.
/// </summary>
public sealed class LocalText : FollowsLanguage
{
    private Func<Language, string> _text = _ => "";

    public TextLabel? Label { get; private set; }

    /// <summary>Binds <paramref name="label"/> to the text of <paramref name="key"/>.</summary>
    public static TextLabel Bind(TextLabel label, string key)
    {
        Attach(label, l => Texts.In(l, key));
        return label;
    }

    /// <summary>Binds <paramref name="label"/> to a text made from the language (a formatted text, a choice of keys).</summary>
    public static TextLabel Bind(TextLabel label, Func<Language, string> text)
    {
        Attach(label, text);
        return label;
    }

    private static void Attach(TextLabel label, Func<Language, string> text)
    {
        var local = label.Object.GetComponent<LocalText>() ?? label.Object.AddComponent(new LocalText());
        local.Label = label;
        local._text = text;
        if (label.Object.Scene?.Context is { } context)
            local.Apply(GameLanguage.Of(context).Current);
    }

    protected override void Apply(Language language)
    {
        if (Label != null)
            Label.Text = _text(language);
    }
}

public static class LocalTexts
{
    /// <summary>Binds <paramref name="label"/> to the text of <paramref name="key"/> (see <see cref="LocalText"/>).</summary>
    public static TextLabel Says(this TextLabel label, string key) => LocalText.Bind(label, key);
}
