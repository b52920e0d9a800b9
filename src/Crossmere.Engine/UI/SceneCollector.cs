using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

/// <summary>
/// One walk over the loaded scenes per frame: the cameras, the world's drawables and the
/// canvases, each in scene order. The lists are kept and reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class SceneCollector
{
    // A cached delegate: sorting through an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<WorldItem> s_compare = CompareItems;

    // Room for a full board up front (81 cells and their symbols, the block cards, strokes and
    // popups), so the list does not grow in the middle of a match.
    private WorldItem[] _items = new WorldItem[512];

    public int ItemCount { get; private set; }
    public List<Camera> Cameras { get; } = new(4);
    public List<Canvas> Canvases { get; } = new(8);

    public ref WorldItem Item(int index) => ref _items[index];

    public void Collect(IReadOnlyList<Scene> scenes, bool worldItems)
    {
        ItemCount = 0;
        Cameras.Clear();
        Canvases.Clear();
        var seq = 0;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
                if (roots[i].ActiveInHierarchy)
                    Walk(roots[i], inCanvas: false, worldItems, ref seq);
        }

        if (worldItems && ItemCount > 1)
            _items.AsSpan(0, ItemCount).Sort(s_compare);
        SortCameras();
    }

    private void Walk(SceneObject obj, bool inCanvas, bool worldItems, ref int seq)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive)
                continue;
            switch (c)
            {
                case Camera cam:
                    Cameras.Add(cam);
                    break;
                case Canvas canvas when !inCanvas:
                    Canvases.Add(canvas);
                    inCanvas = true;
                    break;
            }
        }

        if (worldItems && !inCanvas)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsAlive)
                    continue;
                switch (c)
                {
                    case Renderer r when r.Enabled:
                        Add(r, r.SortingLayerIndex, r.SortingOrder, seq++);
                        break;
                    case TextLabel t when t.Enabled && t.RectTransform == null:
                        Add(t, SortingLayers.IndexOf(t.SortingLayerName), t.SortingOrder, seq++);
                        break;
                }
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (child.ActiveSelf && child.IsAlive)
                Walk(child, inCanvas, worldItems, ref seq);
        }
    }

    private void Add(Component c, int layer, int order, int seq)
    {
        if (ItemCount == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[ItemCount++] = new WorldItem(c, layer, order, seq);
    }

    private void SortCameras()
    {
        // Stable: cameras of equal depth keep scene order.
        var list = Cameras;
        for (var i = 1; i < list.Count; i++)
        {
            var cam = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Depth > cam.Depth)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = cam;
        }
    }

    /// <summary>The canvases drawn by <paramref name="camera"/> (null: the window's overlays), by sort order.</summary>
    public void CanvasesFor(Camera? camera, List<Canvas> into)
    {
        into.Clear();
        foreach (var canvas in Canvases)
        {
            if (!canvas.ShouldDraw || canvas.RenderCamera != camera)
                continue;
            var j = into.Count;
            into.Add(canvas);
            while (j > 0 && into[j - 1].SortOrder > canvas.SortOrder)
            {
                into[j] = into[j - 1];
                j--;
            }

            into[j] = canvas;
        }
    }

    internal readonly record struct WorldItem(Component Component, int Layer, int Order, int Seq);

    private static int CompareItems(WorldItem a, WorldItem b)
    {
        if (a.Layer != b.Layer)
            return a.Layer < b.Layer ? -1 : 1;
        if (a.Order != b.Order)
            return a.Order < b.Order ? -1 : 1;
        return a.Seq.CompareTo(b.Seq);
    }
}
