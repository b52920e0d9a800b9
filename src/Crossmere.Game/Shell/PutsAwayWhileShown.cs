using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Shell;

/// <summary>
/// Puts another object away while this one shows, whichever control shows or hides it: a card
/// that stands in another card's place, so the one behind does not peek out around it.
/// </summary>
public sealed class PutsAwayWhileShown : Component
{
    public SceneObject? Other;

    protected override void OnEnable() => Other?.SetActive(false);

    protected override void OnDisable() => Other?.SetActive(true);
}
