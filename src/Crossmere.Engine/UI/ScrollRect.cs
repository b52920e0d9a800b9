using System.Numerics;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

/// <summary>
/// A drag area that moves its content with the pointer (along x, y or both), and raises the
/// three drag events as event lists the scene binds to, like <see cref="DragHandler"/>.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }

    public UiEvent<PointerEventData> BeginDrag { get; } = new();
    public UiEvent<PointerEventData> Drag { get; } = new();
    public UiEvent<PointerEventData> EndDrag { get; } = new();

    public bool IsDragging { get; private set; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        IsDragging = true;
        BeginDrag.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is { IsAlive: true } content && Object.GetComponentInParent<Canvas>() is { } canvas)
        {
            // Screen pixels (y down) to canvas units (y up).
            var scale = canvas.GetMapping(Context.Ui.ScreenSize).Scale;
            var by = new Vector2(Horizontal ? eventData.Delta.X : 0, Vertical ? -eventData.Delta.Y : 0) / scale;
            content.AnchoredPosition += by;
        }

        Drag.Invoke(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        IsDragging = false;
        EndDrag.Invoke(eventData);
    }
}
