using System.Numerics;
using Crossmere.Engine.Input;

namespace Crossmere.Engine.UI;

/// <summary>
/// The keyboard's way through the controls: Tab and Shift+Tab move the focus through the
/// controls a pointer could reach now (shown, interactable, not covered by another canvas or
/// panel), in reading order: rows from the top, each row from the left. Enter or Space presses
/// the focused control; a focused text input takes the typing. The ring shows while the keyboard
/// is in use and hides as soon as the pointer moves or presses.
/// </summary>
internal sealed class KeyboardFocus
{
    /// <summary>Whether a pointer could reach the control now (layout <paramref name="layout"/>), and where on the screen it is.</summary>
    public delegate bool ReachTest(Selectable control, int layout, out Vector2 centre, out float halfHeight);

    private readonly List<Stop> _stops = new(16);
    private Selectable? _ringOwner;
    private Selectable? _landing;

    public Selectable? Focused { get; private set; }

    public bool RingVisible { get; private set; }

    private readonly record struct Stop(Selectable Control, Vector2 Centre, float HalfHeight);

    public void Set(Selectable? control, bool showRing)
    {
        Focused = control;
        RingVisible = showRing && control != null;
        _landing = null;
    }

    /// <summary>The control the screen's first Tab shows the ring on, rather than the first in reading order.</summary>
    public void Land(Selectable control)
    {
        Focused = control;
        RingVisible = false;
        _landing = control;
    }

    /// <summary>The pointer moved or pressed: it may take the focus (hidden) to the control it pressed.</summary>
    public void PointerUsed(Selectable? pressed)
    {
        RingVisible = false;
        if (pressed is { Navigable: true })
        {
            Focused = pressed;
            _landing = null;
        }
    }

    /// <summary>Moves the focus one stop on; returns the new focus, or null when nothing can take it.</summary>
    public Selectable? Move(bool backward, ReachTest reach, IReadOnlyList<UiLayout> layouts, int layoutCount)
    {
        Collect(reach, layouts, layoutCount);
        if (_stops.Count == 0)
            return null;
        var landing = _landing;
        _landing = null;
        if (landing != null && !RingVisible && ReferenceEquals(landing, Focused) && _stops.Exists(s => ReferenceEquals(s.Control, landing)))
        {
            RingVisible = true;
            return landing;
        }

        var at = -1;
        for (var i = 0; i < _stops.Count; i++)
            if (ReferenceEquals(_stops[i].Control, Focused))
                at = i;
        var next = at < 0
            ? (backward ? _stops.Count - 1 : 0)
            : (at + (backward ? _stops.Count - 1 : 1)) % _stops.Count;
        Focused = _stops[next].Control;
        RingVisible = true;
        return Focused;
    }

    /// <summary>The focused control if Enter or Space may press it now: the ring shows and it is still reachable.</summary>
    public Selectable? Pressable(Func<Selectable, bool> reachable) =>
        RingVisible && Focused is { IsAlive: true, IsInteractable: true } f && reachable(f) ? f : null;

    /// <summary>Puts the ring on the focused control, and takes it off the one that had it.</summary>
    public void ShowRing()
    {
        var owner = RingVisible && Focused is { IsAlive: true } f ? f : null;
        if (ReferenceEquals(owner, _ringOwner))
            return;
        if (_ringOwner != null)
            _ringOwner.HasFocusRing = false;
        _ringOwner = owner;
        if (owner != null)
            owner.HasFocusRing = true;
    }

    private void Collect(ReachTest reach, IReadOnlyList<UiLayout> layouts, int layoutCount)
    {
        _stops.Clear();
        for (var l = 0; l < layoutCount; l++)
        {
            var controls = layouts[l].Selectables;
            for (var i = 0; i < controls.Count; i++)
            {
                var s = controls[i];
                if (s.Navigable && s.IsInteractable && reach(s, l, out var centre, out var halfHeight))
                    _stops.Add(new Stop(s, centre, halfHeight));
            }
        }

        // Reading order: by height on the screen, then the controls whose centres share a row by x.
        _stops.Sort(static (a, b) => a.Centre.Y.CompareTo(b.Centre.Y));
        for (var i = 0; i < _stops.Count;)
        {
            var rowEnd = _stops[i].Centre.Y + _stops[i].HalfHeight;
            var j = i + 1;
            while (j < _stops.Count && _stops[j].Centre.Y < rowEnd)
                j++;
            _stops.Sort(i, j - i, ByX.Instance);
            i = j;
        }
    }

    private sealed class ByX : IComparer<Stop>
    {
        public static readonly ByX Instance = new();

        public int Compare(Stop a, Stop b) => a.Centre.X.CompareTo(b.Centre.X);
    }
}
