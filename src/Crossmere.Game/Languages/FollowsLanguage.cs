using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Languages;

/// <summary>
/// A component that shows something in the current language: <see cref="Apply"/> runs when it
/// wakes and again whenever the language changes, until it is destroyed.
/// </summary>
public abstract class FollowsLanguage : Component
{
    private GameLanguage? _language;

    /// <summary>The run's language owner.</summary>
    protected GameLanguage Owner => _language ??= GameLanguage.Of(Context);

    protected override void Awake()
    {
        Owner.Follow(this);
        Apply(Owner.Current);
    }

    protected override void OnDestroy()
    {
        if (_language != null)
            _language.Unfollow(this);
    }

    internal void Follow(Language language) => Apply(language);

    protected abstract void Apply(Language language);
}
