using System.Numerics;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

/// <summary>
/// Where a scene's rectangles go in the landscape design. The builder places everything for
/// portrait as ever, then names the rectangles that move and where: the portrait placement is
/// taken at that moment, so switching back restores exactly what was built. On a canvas's own
/// object it also gives the canvas the layout's design size.
/// </summary>
public sealed class LayoutSet : Component
{
    private readonly List<Entry> _entries = [];
    private readonly List<Action<ScreenLayout>> _actions = [];

    /// <summary>The layout shown now; null until first applied.</summary>
    public ScreenLayout? Applied { get; private set; }

    /// <summary>Puts <paramref name="obj"/> at an anchor of its parent in landscape, optionally resized and scaled.</summary>
    public LayoutSet Landscape(SceneObject obj, Vector2 anchor, Vector2 position, Vector2? size = null, float scale = 1f, Vector2? pivot = null)
    {
        var rt = RectOf(obj);
        var landscape = Placement.Of(rt) with
        {
            AnchorMin = anchor,
            AnchorMax = anchor,
            Pivot = pivot ?? rt.Pivot,
            Position = position,
            SizeDelta = size ?? rt.SizeDelta,
            Scale = new Vector3(scale, scale, rt.Object.LocalScale.Z),
        };
        return Add(rt, landscape);
    }

    /// <summary>
    /// Shrinks a centred part of a portrait-designed screen (a card, or a layer stretched over the
    /// design) about the parent's centre by <paramref name="scale"/>, so a tall card fits the wide
    /// design's height whole, its pieces staying where they were relative to one another.
    /// </summary>
    public LayoutSet LandscapeScaled(SceneObject obj, float scale)
    {
        var rt = RectOf(obj);
        var centre = new Vector2(0.5f);
        if (rt.AnchorMin != rt.AnchorMax)
            return Landscape(obj, centre, rt.AnchoredPosition * scale, rt.SizeFor(ScreenLayouts.PortraitSize), scale, centre);
        if (rt.AnchorMin != centre)
            throw new InvalidOperationException($"'{obj.Name}' is not centred: it cannot be scaled about the centre");
        return Landscape(obj, centre, rt.AnchoredPosition * scale, rt.SizeDelta, scale);
    }

    /// <summary>Stretches <paramref name="obj"/> over its parent in landscape, inset by the margins (left, bottom, right, top).</summary>
    public LayoutSet LandscapeStretch(SceneObject obj, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = RectOf(obj);
        var landscape = new Placement(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-(left + right), -(bottom + top)),
            new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), rt.Object.LocalScale);
        return Add(rt, landscape);
    }

    /// <summary>Runs <paramref name="action"/> on every switch, after the rectangles moved (a font size, what is shown).</summary>
    public LayoutSet OnApply(Action<ScreenLayout> action)
    {
        _actions.Add(action);
        return this;
    }

    protected internal override void Awake() => Apply(Context.View.Layout, Context.View.Size);

    /// <summary>Shows the layout at its full design size.</summary>
    public void Apply(ScreenLayout layout) => Apply(layout, layout.DesignSize());

    /// <summary>
    /// Shows the layout in a design canvas of <paramref name="designSize"/>; applying the one
    /// already shown only follows the size (a narrower landscape).
    /// </summary>
    public void Apply(ScreenLayout layout, Vector2 designSize)
    {
        if (Object.GetComponent<Canvas>() is { } canvas)
            canvas.ReferenceSize = designSize;
        if (Applied == layout)
            return;
        Applied = layout;
        foreach (var e in _entries)
            (layout == ScreenLayout.Landscape ? e.Landscape : e.Portrait).ApplyTo(e.Rect);
        foreach (var action in _actions)
            action(layout);
    }

    private LayoutSet Add(RectTransform rt, Placement landscape)
    {
        _entries.Add(new Entry(rt, Placement.Of(rt), landscape));
        if (Applied == ScreenLayout.Landscape)
            landscape.ApplyTo(rt);
        return this;
    }

    private static RectTransform RectOf(SceneObject obj) =>
        obj.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{obj.Name}' has no rectangle to lay out");

    private readonly record struct Entry(RectTransform Rect, Placement Portrait, Placement Landscape);

    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 Position, Vector3 Scale)
    {
        public static Placement Of(RectTransform rt) =>
            new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta, rt.AnchoredPosition, rt.Object.LocalScale);

        public void ApplyTo(RectTransform rt)
        {
            rt.AnchorMin = AnchorMin;
            rt.AnchorMax = AnchorMax;
            rt.Pivot = Pivot;
            rt.SizeDelta = SizeDelta;
            rt.AnchoredPosition = Position;
            rt.Object.LocalScale = Scale;
        }
    }
}
