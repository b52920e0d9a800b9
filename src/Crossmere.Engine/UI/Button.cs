namespace Crossmere.Engine.UI;

/// <summary>Fires <see cref="OnClick"/> when released over itself after being pressed on itself.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Submit();

    internal override void Submit()
    {
        if (IsInteractable)
            OnClick.Invoke();
    }
}
