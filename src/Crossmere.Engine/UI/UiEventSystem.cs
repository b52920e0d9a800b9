using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

/// <summary>
/// Routes the pointer (the first touch, else the mouse) to the topmost control under it, once
/// per frame in the update step: hover, press, release, click, drag, and the focused text input's
/// keys, and the keyboard's focus (see <see cref="Focused"/>). What the pointer hits is the last-drawn raycast target; the event goes to the nearest
/// object at or above it that handles it.
/// </summary>
public sealed class UiEventSystem
{
    private readonly SceneCollector _collector = new();
    private readonly List<Canvas> _pass = new(8);
    private readonly List<UiLayout> _layouts = [];
    private readonly List<Canvas> _ordered = new(8);
    private readonly PointerEventData _data = new();
    private readonly KeyboardFocus _focus = new();
    private readonly KeyboardFocus.ReachTest _reach;
    private readonly Func<Selectable, bool> _reachable;
    private int _layoutCount;

    private IPointerEnterHandler? _hover;
    private IPointerDownHandler? _press;
    private IPointerClickHandler? _click;
    private IDragHandler? _drag;
    private bool _pointerDown;
    private bool _dragging;
    private Vector2 _lastPosition;

    public UiEventSystem()
    {
        _reach = Reach;
        _reachable = s => Reach(s, LayoutOf(s), out _, out _);
    }

    /// <summary>The drag threshold as the engine starts, for a screen of ordinary density.</summary>
    public const float BaseDragThreshold = 10f;

    /// <summary>Pixels a press must move before it becomes a drag; a press that moves less is a click.</summary>
    public float DragThreshold { get; set; } = BaseDragThreshold;

    /// <summary>The game view's size in pixels, which pointer positions are given in.</summary>
    public Vector2 ScreenSize { get; set; } = Camera.WindowSize;

    /// <summary>The pointer was over a raycast target of a canvas this frame.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The object the pointer is over this frame, or null.</summary>
    public SceneObject? HoveredObject { get; private set; }

    /// <summary>The text input being edited, or null.</summary>
    public TextInput? FocusedInput { get; private set; }

    public PointerEventData PointerData => _data;

    /// <summary>
    /// The control the keyboard is on: Tab and Shift+Tab move it through the controls a pointer
    /// could reach now, in reading order; Enter or Space presses it while its ring shows; a text
    /// input that takes the focus starts editing. A press of the pointer moves it too, unseen.
    /// Screens need to do nothing for this; <see cref="SetFocus"/> picks where the keyboard starts.
    /// </summary>
    public Selectable? Focused => _focus.Focused;

    /// <summary>The focus ring shows: the keyboard is in use, the pointer has not moved since.</summary>
    public bool FocusRingVisible => _focus.RingVisible;

    /// <summary>
    /// This frame's keys went to the interface (the focus moved, a control was pressed, a text
    /// input was edited): a screen's own key shortcuts should let them be.
    /// </summary>
    public bool KeysTaken { get; private set; }

    /// <summary>Puts the keyboard focus on a control (and shows the ring when asked); null clears it.</summary>
    public void SetFocus(Selectable? control, bool showRing = true)
    {
        _focus.Set(control, showRing);
        if (control is TextInput input && showRing)
            BeginEdit(input);
        _focus.ShowRing();
    }

    /// <summary>Where the screen's first Tab lands (its main action), the ring hidden until then.</summary>
    public void SetLandingFocus(Selectable control) => _focus.Land(control);

    public void Process(InputState input, IReadOnlyList<Scene> scenes, float realSeconds)
    {
        _collector.Collect(scenes, worldItems: false);
        var layoutCount = LayOut(realSeconds);
        _layoutCount = layoutCount;

        ReadPointer(input, out var position, out var hasPointer, out var down, out var held, out var up, out var canceled);
        SceneObject? hit = null;
        if (hasPointer)
            hit = HitTest(position, layoutCount);
        HoveredObject = hit;
        IsPointerOverUi = hit != null;

        _data.Delta = _pointerDown ? position - _lastPosition : Vector2.Zero;
        _data.Position = position;
        if (down || position != _lastPosition || input.TouchCount > 0)
            _focus.PointerUsed(down ? Find<Selectable>(hit) : null);
        _lastPosition = position;

        UpdateHover(hit);

        if (down)
            PointerDown(hit, position);

        if (_pointerDown && held && !up)
            PointerMove(position);

        if (_pointerDown && (up || canceled || !held))
            PointerUp(hit, clickAllowed: up && !canceled);

        if (FocusedInput is { } focused && (!focused.IsFocused || !focused.IsActive))
            FocusedInput = null;
        ProcessKeys(input);
        _focus.ShowRing();

        for (var i = 0; i < layoutCount; i++)
            _layouts[i].ApplyLooks();
    }

    private void ProcessKeys(InputState input)
    {
        KeysTaken = false;
        if (input.KeyPressed(Key.Tab))
        {
            if (_focus.Move(input.ShiftHeld, _reach, _layouts, _layoutCount) is not { } next)
                return;
            KeysTaken = true;
            if (FocusedInput != null && !ReferenceEquals(FocusedInput, next))
            {
                FocusedInput.EndEdit();
                FocusedInput = null;
            }

            if (next is TextInput nextInput)
                BeginEdit(nextInput);
            return;
        }

        if (FocusedInput != null)
        {
            // Everything typed (Enter and Escape end the edit) belongs to the text.
            KeysTaken = true;
            FocusedInput.ProcessKeys(input);
            return;
        }

        if (!input.KeyPressed(Key.Enter) && !input.KeyPressed(Key.Space))
            return;
        if (_focus.Pressable(_reachable) is not { } control)
            return;
        KeysTaken = true;
        if (control is TextInput text)
            BeginEdit(text);
        else
            control.Submit();
    }

    private void BeginEdit(TextInput input)
    {
        if (FocusedInput != null && !ReferenceEquals(FocusedInput, input))
            FocusedInput.EndEdit();
        input.Focus();
        FocusedInput = input.IsFocused ? input : null;
    }

    /// <summary>
    /// The screen point at the centre of a shown UI element, as it is placed now; null when it is
    /// not shown in a canvas. For a bot or a test that presses what a person would press.
    /// </summary>
    public Vector2? ScreenCentreOf(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponentInParent<Canvas>() is not { } canvas)
            return null;
        // Placed from the canvas down, so a panel shown this very frame is where it will be drawn.
        var m = Matrix3x2.Identity;
        var size = canvas.ReferenceSize;
        var pivot = Vector2.Zero;
        var chain = new List<RectTransform>(8);
        for (var o = obj; o != null && o != canvas.Object; o = o.Parent)
            if (o.GetComponent<RectTransform>() is { IsAlive: true } r)
                chain.Add(r);
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var rt = chain[i];
            m = rt.LocalToParent(size, pivot) * m;
            size = rt.SizeFor(size);
            pivot = rt.Pivot;
        }

        var local = (new Vector2(0.5f, 0.5f) - pivot) * size;
        return canvas.GetMapping(ScreenSize).ToTarget(Vector2.Transform(local, m));
    }

    private int LayoutOf(Selectable control) => LayoutOf(control.Object);

    private int LayoutOf(SceneObject? obj)
    {
        var canvas = obj?.GetComponentInParent<Canvas>();
        for (var i = 0; i < _layoutCount; i++)
            if (ReferenceEquals(_layouts[i].Canvas, canvas))
                return i;
        return -1;
    }

    // A control the pointer would reach at its centre: shown in a canvas that takes the pointer,
    // and the topmost thing there belongs to it.
    private bool Reach(Selectable control, int layout, out Vector2 centre, out float halfHeight)
    {
        centre = default;
        halfHeight = 0;
        if (layout < 0 || !control.IsActive || control.Object.GetComponent<RectTransform>() is not { IsAlive: true } rt)
            return false;
        var canvas = _layouts[layout].Canvas!;
        var mapping = canvas.GetMapping(ScreenSize);
        var size = rt.LayoutSize;
        var local = (new Vector2(0.5f, 0.5f) - rt.Pivot) * size;
        centre = mapping.ToTarget(Vector2.Transform(local, rt.LayoutToCanvas));
        halfHeight = size.Y * 0.5f * mapping.Scale;
        return ReferenceEquals(Find<Selectable>(HitTest(centre, _layoutCount)), control);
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
