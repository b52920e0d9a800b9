using System.Numerics;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

/// <summary>
/// The pointer as the UI sees it. Positions are screen pixels of the game view (origin top
/// left, y down), like the input; one instance is reused for every event.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The object the press landed on (the topmost raycast target), or null.</summary>
    public SceneObject? PressedObject { get; internal set; }

    public bool Dragging { get; internal set; }
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Raises the three drag events of its object as event lists the scene binds to.</summary>
public class DragHandler : Scenes.Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UiEvent<PointerEventData> BeginDrag { get; } = new();
    public UiEvent<PointerEventData> Drag { get; } = new();
    public UiEvent<PointerEventData> EndDrag { get; } = new();

    public bool IsDragging { get; private set; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        IsDragging = true;
        BeginDrag.Invoke(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData) => Drag.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        IsDragging = false;
        EndDrag.Invoke(eventData);
    }
}
