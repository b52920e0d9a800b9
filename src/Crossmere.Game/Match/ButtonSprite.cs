using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Match;

/// <summary>A tappable sprite outside the UI layer; dead while the match locks interaction.</summary>
public sealed class ButtonSprite : Component
{
    /// <summary>The match this component takes part in, handed over by the scene builder.</summary>
    public MatchSession? Session;

    /// <summary>The click, bound in the scene.</summary>
    public event Action? OnClick;

    public void OnTap()
    {
        if (Session is { Live: true, Controller.BloccoInterazione: true })
            return;
        var input = Context.Input;
        if (input.TouchCount == 1 || input.PrimaryButtonDown)
            OnClick?.Invoke();
    }
}
