using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

internal enum UiEntryKind : byte
{
    Graphic,
    Dice,
    InputOverlay,
    FocusRing,
}

internal struct UiEntry
{
    public Component Item;
    public Matrix3x2 ToCanvas;
    public Vector2 Size;
    public Vector2 Pivot;
    public UiEntryKind Kind;
}

/// <summary>
/// One canvas laid out for one frame: every shown graphic in drawing order (parents before
/// children, siblings in scene order) with its rectangle in canvas units. Drawing walks it
/// forward; the pointer walks it backward to find what is on top.
/// </summary>
internal sealed class UiLayout
{
    private UiEntry[] _entries = new UiEntry[64];
    private readonly List<Selectable> _selectables = new(16);

    public int Count { get; private set; }

    public Canvas? Canvas { get; private set; }

    /// <summary>The controls of this canvas that are shown, in scene order.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    public ref UiEntry this[int index] => ref _entries[index];

    public void Build(Canvas canvas, bool tick, float realSeconds)
    {
        Canvas = canvas;
        Count = 0;
        _selectables.Clear();
        Walk(canvas.Object, Matrix3x2.Identity, canvas.ReferenceSize, Vector2.Zero, root: true, tick, realSeconds);
    }

    private void Walk(SceneObject obj, Matrix3x2 parentM, Vector2 parentSize, Vector2 parentPivot, bool root, bool tick, float dt)
    {
        if (!root && !(obj.ActiveSelf && obj.IsAlive))
            return;
        var m = parentM;
        var size = parentSize;
        var pivot = parentPivot;
        var comps = obj.Components;
        if (!root)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RectTransform { IsAlive: true } rt)
                {
                    size = rt.SizeFor(parentSize);
                    m = rt.LocalToParent(parentSize, parentPivot) * parentM;
                    pivot = rt.Pivot;
                    rt.LayoutToCanvas = m;
                    rt.LayoutSize = size;
                    break;
                }
            }
        }

        TextInput? input = null;
        Selectable? ringed = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive)
                continue;
            switch (c)
            {
                case UiGraphic g when g.Enabled:
                    Add(g, m, size, pivot, UiEntryKind.Graphic);
                    break;
                case DiceModel d when d.Enabled:
                    Add(d, m, size, pivot, UiEntryKind.Dice);
                    break;
            }

            if (c is Selectable s)
            {
                if (tick)
                    s.Tick(dt);
                s.ApplyLook();
                _selectables.Add(s);
                if (s is TextInput ti)
                    input = ti;
                if (s.HasFocusRing)
                    ringed = s;
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
            Walk(obj.GetChild(i), m, size, pivot, root: false, tick, dt);

        if (input != null)
            Add(input, m, size, pivot, UiEntryKind.InputOverlay);
        // Over the control and everything in it, so nothing of the control hides its ring.
        if (ringed != null)
            Add(ringed, m, size, pivot, UiEntryKind.FocusRing);
    }

    private void Add(Component item, in Matrix3x2 m, Vector2 size, Vector2 pivot, UiEntryKind kind)
    {
        if (Count == _entries.Length)
            Array.Resize(ref _entries, _entries.Length * 2);
        ref var e = ref _entries[Count++];
        e.Item = item;
        e.ToCanvas = m;
        e.Size = size;
        e.Pivot = pivot;
        e.Kind = kind;
    }

    /// <summary>Shows each control's look again, after the pointer has changed their states.</summary>
    public void ApplyLooks()
    {
        foreach (var s in _selectables)
            s.ApplyLook();
    }

    public void Draw(in UiDrawContext ctx, DrawList list)
    {
        for (var i = 0; i < Count; i++)
        {
            ref var e = ref _entries[i];
            switch (e.Kind)
            {
                case UiEntryKind.Graphic:
                    ((UiGraphic)e.Item).Draw(ctx, e.ToCanvas, e.Size, e.Pivot, list);
                    break;
                case UiEntryKind.Dice:
                    var mapped = e.ToCanvas * Matrix3x2.CreateScale(ctx.Mapping.Scale) * Matrix3x2.CreateTranslation(ctx.Mapping.Offset);
                    ((DiceModel)e.Item).DrawInCanvas(mapped, ctx.Mapping.TargetHeight, list);
                    break;
                case UiEntryKind.InputOverlay:
                    ((TextInput)e.Item).DrawOverlay(list);
                    break;
                case UiEntryKind.FocusRing:
                    DrawFocusRing(ctx, e, Canvas!.FocusRingColor, list);
                    break;
            }
        }
    }

    // A bright frame just outside the control, with a dark rim under it so that it reads on light
    // and dark surfaces alike.
    private static void DrawFocusRing(in UiDrawContext ctx, in UiEntry e, Color color, DrawList list)
    {
        var min = -e.Pivot * e.Size - new Vector2(Selectable.FocusRingGap);
        var max = min + e.Size + new Vector2(2 * Selectable.FocusRingGap);
        Span<Vector2> p =
        [
            ctx.Mapping.ToTarget(Vector2.Transform(new Vector2(min.X, max.Y), e.ToCanvas)),
            ctx.Mapping.ToTarget(Vector2.Transform(max, e.ToCanvas)),
            ctx.Mapping.ToTarget(Vector2.Transform(new Vector2(max.X, min.Y), e.ToCanvas)),
            ctx.Mapping.ToTarget(Vector2.Transform(min, e.ToCanvas)),
        ];
        var width = Selectable.FocusRingWidth * ctx.Mapping.Scale;
        Outline(p, width * Selectable.FocusRingRim, new Color(0.03f, 0.04f, 0.11f, color.A), list);
        Outline(p, width, color, list);
    }

    private static void Outline(ReadOnlySpan<Vector2> corners, float width, Color color, DrawList list)
    {
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            // Strokes end round, so the sides meet in rounded corners.
            list.AddLine(a, b, width, color);
        }
    }

    /// <summary>The topmost raycast target under the canvas point (y up), or null.</summary>
    public SceneObject? HitTest(Vector2 canvasPoint)
    {
        for (var i = Count - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            if (e.Kind != UiEntryKind.Graphic)
                continue;
            var g = (UiGraphic)e.Item;
            if (!g.RaycastTarget)
                continue;
            if (RectTransform.Contains(e.ToCanvas, e.Size, e.Pivot, canvasPoint))
                return g.Object;
        }

        return null;
    }
}
