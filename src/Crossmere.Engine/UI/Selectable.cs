using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

public enum SelectableLook
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

public enum SelectableTransition
{
    None,

    /// <summary>The target graphic is tinted by the colour of the look.</summary>
    ColorTint,

    /// <summary>The target image shows the sprite of the look (its own sprite when normal).</summary>
    SpriteSwap,
}

/// <summary>
/// A control the pointer can use: it has a normal, hover, pressed and disabled look, shown on its
/// target graphic, and ignores the pointer while not interactable.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private UiGraphic? _target;
    private bool _targetSet;

    public bool Interactable { get; set; } = true;

    /// <summary>Tab reaches this control (while it is interactable and not covered).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The keyboard focus is here and shown (the event system sets it).</summary>
    public bool HasFocusRing { get; internal set; }

    /// <summary>Canvas units between a control's edge and its focus ring, the ring's width, and its dark rim's width against it.</summary>
    public const float FocusRingGap = 10f, FocusRingWidth = 8f, FocusRingRim = 1.9f;

    /// <summary>How far the ring, its rim included, reaches out from the control's edge, in canvas units.</summary>
    public const float FocusRingReach = FocusRingGap + FocusRingWidth * FocusRingRim / 2;

    /// <summary>The graphic that shows the look; by default the first graphic on the same object.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _targetSet ? _target : Object?.GetComponent<UiGraphic>();
        set
        {
            _target = value;
            _targetSet = true;
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    public bool IsHovered { get; private set; }

    /// <summary>Pressed on this control and not yet released.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Usable now: interactable, alive and shown.</summary>
    public bool IsInteractable => Interactable && IsActive;

    public SelectableLook CurrentLook =>
        !IsInteractable ? SelectableLook.Disabled
        : IsPressed && IsHovered ? SelectableLook.Pressed
        : IsHovered || IsPressed ? SelectableLook.Highlighted
        : SelectableLook.Normal;

    internal void ApplyLook()
    {
        var g = TargetGraphic;
        if (g == null)
            return;
        var look = CurrentLook;
        g.StateTint = Transition == SelectableTransition.ColorTint ? look switch
        {
            SelectableLook.Highlighted => HighlightedColor,
            SelectableLook.Pressed => PressedColor,
            SelectableLook.Disabled => DisabledColor,
            _ => NormalColor,
        } : Color.White;
        g.StateSprite = Transition == SelectableTransition.SpriteSwap ? look switch
        {
            SelectableLook.Highlighted => HighlightedSprite,
            SelectableLook.Pressed => PressedSprite,
            SelectableLook.Disabled => DisabledSprite,
            _ => null,
        } : null;
    }

    /// <summary>What Enter or Space on the focused control does: the same as a click.</summary>
    internal virtual void Submit()
    {
    }

    /// <summary>Advances what moves by itself (a knob, a caret), in real seconds.</summary>
    internal virtual void Tick(float realSeconds)
    {
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable)
            IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }
}
