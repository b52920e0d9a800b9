using System.Numerics;

namespace Crossmere.Engine.UI;

/// <summary>
/// A drag area that moves its content with the pointer (along x, y or both) and raises the three
/// drag events like any <see cref="DragHandler"/>; the content has moved when the drag event runs.
/// </summary>
public sealed class ScrollRect : DragHandler
{
    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }

    public override void OnDrag(PointerEventData eventData)
    {
        if (Content is { IsAlive: true } content && Object.GetComponentInParent<Canvas>() is { } canvas)
        {
            // Screen pixels (y down) to canvas units (y up).
            var scale = canvas.GetMapping(Context.Ui.ScreenSize).Scale;
            var by = new Vector2(Horizontal ? eventData.Delta.X : 0, Vertical ? -eventData.Delta.Y : 0) / scale;
            content.AnchoredPosition += by;
        }

        base.OnDrag(eventData);
    }
}
