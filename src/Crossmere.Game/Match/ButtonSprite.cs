using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Match;

/// <summary>A tappable sprite outside the UI layer; dead while the match locks interaction.</summary>
public sealed class ButtonSprite : Component
{
    /// <summary>The click, bound in the scene.</summary>
    public event Action? OnClick;

    public void OnTap()
    {
        var gms = GameManagerScript.sharedInstance;
        var live = gms != null && gms.IsAlive && gms.Object.IsAlive;
        if (live && gms!.BloccoInterazione)
            return;
        var input = Context.Input;
        if (input.TouchCount == 1 || input.PrimaryButtonDown)
            OnClick?.Invoke();
    }
}
