using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

/// <summary>
/// Routes the pointer (the first touch, else the mouse) to the topmost control under it, once
/// per frame in the update step: hover, press, release, click, drag, and the focused text input's
/// keys. What the pointer hits is the last-drawn raycast target; the event goes to the nearest
/// object at or above it that handles it.
/// </summary>
public sealed class UiEventSystem
{
    private readonly SceneCollector _collector = new();
    private readonly List<Canvas> _pass = new(8);
    private readonly List<UiLayout> _layouts = [];
    private readonly List<Canvas> _ordered = new(8);
    private readonly PointerEventData _data = new();

    private IPointerEnterHandler? _hover;
    private IPointerDownHandler? _press;
    private IPointerClickHandler? _click;
    private IDragHandler? _drag;
    private bool _pointerDown;
    private bool _dragging;
    private Vector2 _lastPosition;

    /// <summary>Pixels a press must move before it becomes a drag; a press that moves less is a click.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The game view's size in pixels, which pointer positions are given in.</summary>
    public Vector2 ScreenSize { get; set; } = Camera.WindowSize;

    /// <summary>The pointer was over a raycast target of a canvas this frame.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The object the pointer is over this frame, or null.</summary>
    public SceneObject? HoveredObject { get; private set; }

    /// <summary>The text input being edited, or null.</summary>
    public TextInput? FocusedInput { get; private set; }

    public PointerEventData PointerData => _data;

    public void Process(InputState input, IReadOnlyList<Scene> scenes, float realSeconds)
    {
        _collector.Collect(scenes, worldItems: false);
        var layoutCount = LayOut(realSeconds);

        ReadPointer(input, out var position, out var hasPointer, out var down, out var held, out var up, out var canceled);
        SceneObject? hit = null;
        if (hasPointer)
            hit = HitTest(position, layoutCount);
        HoveredObject = hit;
        IsPointerOverUi = hit != null;

        _data.Delta = _pointerDown ? position - _lastPosition : Vector2.Zero;
        _data.Position = position;
        _lastPosition = position;

        UpdateHover(hit);

        if (down)
            PointerDown(hit, position);

        if (_pointerDown && held && !up)
            PointerMove(position);

        if (_pointerDown && (up || canceled || !held))
            PointerUp(hit, clickAllowed: up && !canceled);

        if (FocusedInput is { } focused)
        {
            if (!focused.IsFocused || !focused.IsActive)
                FocusedInput = null;
            else
                focused.ProcessKeys(input);
        }

        for (var i = 0; i < layoutCount; i++)
            _layouts[i].ApplyLooks();
    }

    private int LayOut(float realSeconds)
    {
        // The same order the frame is drawn in: window cameras by depth with their canvases, then overlays.
        _ordered.Clear();
        foreach (var cam in _collector.Cameras)
        {
            if (!cam.ShouldDraw || cam.TargetPicture != null)
                continue;
            _collector.CanvasesFor(cam, _pass);
            _ordered.AddRange(_pass);
        }

        _collector.CanvasesFor(null, _pass);
        _ordered.AddRange(_pass);

        for (var i = 0; i < _ordered.Count; i++)
        {
            if (_layouts.Count <= i)
                _layouts.Add(new UiLayout());
            _layouts[i].Build(_ordered[i], tick: true, realSeconds);
        }

        return _ordered.Count;
    }

    private SceneObject? HitTest(Vector2 screen, int layoutCount)
    {
        for (var i = layoutCount - 1; i >= 0; i--)
        {
            var canvas = _ordered[i];
            if (!canvas.ReceivesPointer)
                continue;
            var p = canvas.GetMapping(ScreenSize).ToCanvas(screen);
            if (_layouts[i].HitTest(p) is { } hit)
                return hit;
        }

        return null;
    }

    private static void ReadPointer(InputState input, out Vector2 position, out bool hasPointer, out bool down, out bool held, out bool up, out bool canceled)
    {
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            position = t.Position;
            hasPointer = true;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase == TouchPhase.Ended;
            canceled = t.Phase == TouchPhase.Canceled;
            held = !up && !canceled;
            return;
        }

        position = input.PointerPosition;
        hasPointer = true;
        down = input.PrimaryButtonDown;
        up = input.PrimaryButtonUp;
        canceled = false;
        held = input.PrimaryButton || down;
    }

    private void UpdateHover(SceneObject? hit)
    {
        var target = Find<IPointerEnterHandler>(hit);
        if (ReferenceEquals(target, _hover))
            return;
        if (_hover is IPointerExitHandler exit && IsLive(_hover))
            exit.OnPointerExit(_data);
        _hover = target;
        target?.OnPointerEnter(_data);
    }

    private void PointerDown(SceneObject? hit, Vector2 position)
    {
        if (_pointerDown)
            PointerUp(null, clickAllowed: false);
        _pointerDown = true;
        _dragging = false;
        _data.PressPosition = position;
        _data.Position = position;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _data.PressedObject = hit;
        _press = Find<IPointerDownHandler>(hit);
        _click = Find<IPointerClickHandler>(hit);
        _drag = Find<IDragHandler>(hit);

        var input = _press as TextInput;
        if (FocusedInput != null && !ReferenceEquals(FocusedInput, input))
        {
            FocusedInput.EndEdit();
            FocusedInput = null;
        }

        _press?.OnPointerDown(_data);
        if (input != null && input.IsInteractable && !input.IsFocused)
        {
            input.Focus();
            FocusedInput = input;
        }
    }

    private void PointerMove(Vector2 position)
    {
        if (_drag == null || !IsLive(_drag))
            return;
        if (!_dragging)
        {
            if (Vector2.Distance(position, _data.PressPosition) < DragThreshold)
                return;
            _dragging = true;
            _data.Dragging = true;
            // A press that turned into a drag is no click.
            if (_press != null && !ReferenceEquals(_press, _drag))
            {
                if (IsLive(_press) && _press is IPointerUpHandler pressUp)
                    pressUp.OnPointerUp(_data);
                _press = null;
            }

            _click = null;
            if (_drag is IBeginDragHandler begin)
                begin.OnBeginDrag(_data);
        }

        if (_data.Delta != Vector2.Zero || _data.Dragging)
            _drag.OnDrag(_data);
    }

    private void PointerUp(SceneObject? hit, bool clickAllowed)
    {
        if (_dragging && _drag != null && IsLive(_drag) && _drag is IEndDragHandler end)
            end.OnEndDrag(_data);
        if (_press != null && IsLive(_press) && _press is IPointerUpHandler pressUp)
            pressUp.OnPointerUp(_data);
        if (clickAllowed && !_dragging && _click != null && IsLive(_click) && ReferenceEquals(Find<IPointerClickHandler>(hit), _click))
            _click.OnPointerClick(_data);
        _pointerDown = false;
        _dragging = false;
        _data.Dragging = false;
        _press = null;
        _click = null;
        _drag = null;
    }

    private static bool IsLive(object handler) => handler is not Component c || c.IsActive;

    /// <summary>The nearest component at or above <paramref name="obj"/> that handles <typeparamref name="T"/>.</summary>
    private static T? Find<T>(SceneObject? obj) where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsAlive)
                    return t;
        }

        return null;
    }
}
