using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

/// <summary>
/// The game view the window shows: the landscape design when the window is wider than tall and
/// every loaded scene has a landscape layout, else the portrait design (letterboxed in a wide
/// window). Checked at the head of every frame; a switch re-places the loaded scenes' layout sets
/// in that same frame, so nothing is rebuilt and no state is lost.
/// </summary>
public sealed class GameView : IDesignSize
{
    private readonly List<Scene> _applied = new(4);
    private readonly List<LayoutSet> _found = new(16);

    /// <summary>The window's size in pixels, as the host last reported it.</summary>
    public Vector2 WindowSize { get; set; } = ScreenLayouts.PortraitSize;

    public ScreenLayout Layout { get; private set; } = ScreenLayout.Portrait;

    /// <summary>
    /// The game's texts read right to left: labels aligned to one side swap sides and each line is
    /// ordered from the right. The board and the pictures are not mirrored.
    /// </summary>
    public bool RightToLeft { get; set; }

    /// <summary>
    /// The design canvas of the current layout: what cameras and canvases without a picture of
    /// their own draw into. Landscape is 1080 high and 1920 wide, or as wide as the window's shape
    /// when that is narrower and every loaded scene can be laid out that narrow (see
    /// <see cref="Scene.LandscapeMinWidth"/>), so a 5:4 monitor is not given a 16:9 strip.
    /// </summary>
    public Vector2 Size { get; private set; } = ScreenLayouts.PortraitSize;

    /// <summary>Raised after a switch, once every layout set of the loaded scenes shows the new layout.</summary>
    public event Action<ScreenLayout>? Changed;

    /// <summary>The layout the window and the loaded scenes call for now.</summary>
    public ScreenLayout Wanted(IReadOnlyList<Scene> loaded)
    {
        if (ScreenLayouts.ForWindow(WindowSize.X, WindowSize.Y) == ScreenLayout.Portrait)
            return ScreenLayout.Portrait;
        for (var i = 0; i < loaded.Count; i++)
            if (!loaded[i].HasLandscapeLayout && loaded[i].Roots.Count > 0)
                return ScreenLayout.Portrait;
        return ScreenLayout.Landscape;
    }

    /// <summary>The design size the window and the loaded scenes call for in <paramref name="layout"/>.</summary>
    public Vector2 WantedSize(ScreenLayout layout, IReadOnlyList<Scene> loaded)
    {
        if (layout == ScreenLayout.Portrait)
            return ScreenLayouts.PortraitSize;
        var min = 0f;
        for (var i = 0; i < loaded.Count; i++)
            if (loaded[i].Roots.Count > 0)
                min = MathF.Max(min, loaded[i].LandscapeMinWidth);
        return LandscapeSize(WindowSize, min);
    }

    /// <summary>
    /// The design a window of <paramref name="window"/> gets before any scene is loaded: what the
    /// art is first made for, so that the first scene does not find it made for another scale.
    /// </summary>
    public static Vector2 FirstSize(Vector2 window) =>
        ScreenLayouts.ForWindow(window.X, window.Y) == ScreenLayout.Portrait ? ScreenLayouts.PortraitSize : LandscapeSize(window, 0);

    private static Vector2 LandscapeSize(Vector2 window, float minWidth)
    {
        var full = ScreenLayouts.LandscapeSize;
        var shaped = MathF.Round(full.Y * window.X / window.Y);
        return new Vector2(Math.Clamp(shaped, MathF.Min(minWidth, full.X), full.X), full.Y);
    }

    /// <summary>Follows the window and the loaded scenes; steady frames allocate nothing.</summary>
    public void Refresh(IReadOnlyList<Scene> loaded, UiEventSystem ui)
    {
        var wanted = Wanted(loaded);
        var size = WantedSize(wanted, loaded);
        if (wanted == Layout && size == Size && SameScenes(loaded))
            return;
        var changed = wanted != Layout;
        Layout = wanted;
        Size = size;
        ui.ScreenSize = Size;
        _applied.Clear();
        _applied.AddRange(loaded);
        _found.Clear();
        foreach (var scene in loaded)
            foreach (var root in scene.Roots)
                Collect(root);
        foreach (var set in _found)
            set.Apply(wanted, size);
        _found.Clear();
        if (changed)
            Changed?.Invoke(wanted);
    }

    private bool SameScenes(IReadOnlyList<Scene> loaded)
    {
        if (loaded.Count != _applied.Count)
            return false;
        for (var i = 0; i < loaded.Count; i++)
            if (!ReferenceEquals(loaded[i], _applied[i]))
                return false;
        return true;
    }

    // Inactive objects too: a panel opened later must open in the current layout.
    private void Collect(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is LayoutSet set && set.IsAlive)
                _found.Add(set);
        for (var i = 0; i < obj.ChildCount; i++)
            Collect(obj.GetChild(i));
    }
}
