using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

/// <summary>
/// Turns the loaded scenes into the frame's draw list: each window camera from the lowest depth
/// up draws the world by sorting layer, order in layer and scene order, then the canvases it
/// owns; the overlay canvases come last. Also draws one camera into an off-screen picture.
/// </summary>
public sealed class SceneDrawing
{
    private readonly SceneCollector _collector = new();
    private readonly List<Canvas> _passCanvases = new(8);
    private readonly List<UiLayout> _layouts = [];

    public SceneDrawing(ITextMeasurer? text) => Text = text;

    /// <summary>Measures the labels; without one, text is not drawn.</summary>
    public ITextMeasurer? Text { get; set; }

    /// <summary>The texts read right to left (see <see cref="GameView.RightToLeft"/>).</summary>
    public bool RightToLeft { get; set; }

    /// <summary>Builds the window's frame for the game view (<see cref="Camera.WindowSize"/>).</summary>
    public void BuildWindowFrame(IReadOnlyList<Scene> scenes, DrawList list) => BuildWindowFrame(scenes, list, Camera.WindowSize);

    public void BuildWindowFrame(IReadOnlyList<Scene> scenes, DrawList list, Vector2 targetSize)
    {
        list.Clear();
        list.ClearColor = Color.Black;
        list.RightToLeft = RightToLeft;
        _collector.Collect(scenes, worldItems: true);
        var first = true;
        foreach (var cam in _collector.Cameras)
            if (cam.ShouldDraw && cam.TargetPicture == null)
                DrawCameraPass(cam, list, targetSize, ref first);
        DrawCanvases(null, list, targetSize);
    }

    /// <summary>Builds what <paramref name="camera"/> alone sees (its world and its canvases) on a target of that size.</summary>
    public void BuildCameraFrame(Camera camera, IReadOnlyList<Scene> scenes, DrawList list, Vector2 targetSize)
    {
        list.Clear();
        list.ClearColor = Color.Black;
        list.RightToLeft = RightToLeft;
        _collector.Collect(scenes, worldItems: true);
        var first = true;
        DrawCameraPass(camera, list, targetSize, ref first);
    }

    private void DrawCameraPass(Camera cam, DrawList list, Vector2 targetSize, ref bool first)
    {
        if (cam.ClearFlags == CameraClear.SolidColor)
        {
            if (first)
                list.ClearColor = cam.BackgroundColor;
            else
                list.AddQuad(null, Vector2.Zero, new Vector2(targetSize.X, 0), targetSize, new Vector2(0, targetSize.Y), cam.BackgroundColor);
        }

        first = false;
        var view = cam.GetView(targetSize);
        for (var i = 0; i < _collector.ItemCount; i++)
        {
            ref readonly var item = ref _collector.Item(i);
            switch (item.Component)
            {
                case Renderer r:
                    if (r.IsActive && cam.DrawsLayer(r.SortingLayerName))
                        r.Draw(view, list);
                    break;
                case TextLabel t:
                    if (Text != null && t.IsActive && cam.DrawsLayer(t.SortingLayerName))
                        t.DrawInWorld(view, Text, list);
                    break;
            }
        }

        DrawCanvases(cam, list, targetSize);
    }

    private void DrawCanvases(Camera? cam, DrawList list, Vector2 targetSize)
    {
        _collector.CanvasesFor(cam, _passCanvases);
        for (var i = 0; i < _passCanvases.Count; i++)
        {
            var canvas = _passCanvases[i];
            if (_layouts.Count <= i)
                _layouts.Add(new UiLayout());
            var layout = _layouts[i];
            layout.Build(canvas, tick: false, 0f);
            layout.Draw(new UiDrawContext(canvas.GetMapping(targetSize), Text, RightToLeft), list);
        }
    }
}
