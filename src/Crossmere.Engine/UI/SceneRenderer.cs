using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

/// <summary>
/// The frame loop's draw step for a window: builds the draw list of the loaded scenes and hands
/// it to the host's renderer. It also serves off-screen pictures of one camera to the game
/// (<see cref="Camera.RenderToPicture"/>), through the context's <c>SceneRenderer</c>.
/// </summary>
public sealed class SceneRenderer : IFrameDrawer, ICameraRenderer
{
    private readonly GameContext _context;
    private readonly DrawList _frame = new();
    private readonly DrawList _picture = new();

    public SceneRenderer(GameContext context, IRenderer backend)
    {
        _context = context;
        Backend = backend;
        Drawing = new SceneDrawing(backend.Text);
        context.SceneRenderer = this;
    }

    public IRenderer Backend { get; }

    public SceneDrawing Drawing { get; }

    /// <summary>The latest frame's list (for snapshots and diagnostics).</summary>
    public DrawList LastFrame => _frame;

    public void Draw(GameContext context)
    {
        Drawing.RightToLeft = context.View.RightToLeft;
        Drawing.BuildWindowFrame(context.Scenes.Loaded, _frame, context.View.Size);
        Backend.DrawFrame(_frame);
    }

    /// <summary>Draws <paramref name="camera"/> alone into <paramref name="into"/>, at its size.</summary>
    public void RenderCameraToImage(Camera camera, PixelImage into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Drawing.RightToLeft = _context.View.RightToLeft;
        Drawing.BuildCameraFrame(camera, _context.Scenes.Loaded, _picture, new System.Numerics.Vector2(into.Width, into.Height));
        Backend.RenderToImage(_picture, into);
    }

    /// <summary>Draws <paramref name="camera"/> alone into a new picture of the given size.</summary>
    public PixelImage RenderCameraToImage(Camera camera, int width, int height)
    {
        var picture = new PixelImage(width, height);
        RenderCameraToImage(camera, picture);
        return picture;
    }
}
