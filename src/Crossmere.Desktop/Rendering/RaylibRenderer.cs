using System.Numerics;
using Crossmere.Desktop.Diagnostics;
using Crossmere.Desktop.Services;
using Crossmere.Desktop.Window;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Services;
using Raylib_cs;

namespace Crossmere.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw lists with Raylib: into the window, scaled from the 1080 x 1920
/// design canvas with bars, or into an off-screen picture. Steady drawing allocates nothing.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private readonly GameWindow _window;
    private readonly RaylibText _text;
    private readonly TextureCache _textures = new();
    private (int X, int Y, int W, int H) _scissor;

    public RaylibRenderer(GameWindow window, ILog log, FontLocator? locator = null)
    {
        _window = window;
        locator ??= new FontLocator();
        var main = MainFont.Prefetch(locator).GetAwaiter().GetResult();
        _text = new RaylibText(log, locator, main);
        if (_text.UsesBuiltInFont)
            log.Warn("no font file was found through fontconfig; text is drawn with the built-in font");
    }

    public ITextMeasurer Text => _text;

    internal RaylibText TextSystem => _text;

    /// <summary>Pictures held on the GPU (for the tests and the statistics).</summary>
    public int CachedTextures => _textures.Count;

    /// <summary>What the pictures and the font atlases hold on the GPU.</summary>
    public TextureMemory TextureMemory()
    {
        var (fontBytes, atlases) = _text.AtlasMemory();
        return new TextureMemory(_textures.Bytes, _textures.Count, fontBytes, atlases);
    }

    /// <summary>Puts pictures on the GPU now and keeps them there, so that no frame of play waits for an upload.</summary>
    public void Preload(IEnumerable<PixelImage> pictures)
    {
        foreach (var picture in pictures)
            _textures.Keep(picture);
    }

    /// <summary>
    /// Puts a picture made ready on a worker on the GPU, in one call, and keeps it there; its CPU
    /// pixels are let go (nothing reads them again) and the ready form freed.
    /// </summary>
    internal void Keep(MipChain chain)
    {
        _textures.Keep(chain);
        chain.Dispose();
        chain.Source.DropPixels();
    }

    /// <summary>
    /// Follows the window's scale: the art made ahead leaves off the levels the screen cannot
    /// show. Returns the kept pictures that a larger window now shows coarser than they are, to be
    /// drawn again and kept anew, or null.
    /// </summary>
    internal List<PixelImage>? ScaleChanged(float scale, float boardShare = 1f) => _textures.ScaleChanged(scale, boardShare);

    /// <summary>Tells the board's art, which follows the board's scale rather than the canvas's.</summary>
    internal Func<PixelImage, bool>? IsBoardArt
    {
        get => _textures.IsBoardArt;
        set => _textures.IsBoardArt = value;
    }

    /// <summary>The kept pictures drawn larger than their levels allow (the board zoomed in), to be drawn again and kept anew; or null.</summary>
    internal List<PixelImage>? TakeDrawnLarger() => _textures.TakeDrawnLarger();

    /// <summary>Starts finding the font while the window opens (fontconfig runs in another process).</summary>
    public static void PrefetchFont(FontLocator locator) => MainFont.Prefetch(locator);

    public void DrawFrame(DrawList list)
    {
        PrepareText(list);
        var box = _window.Letterbox;
        var (vx, vy, vw, vh) = box.Viewport;
        var viewport = ((int)vx, (int)vy, (int)MathF.Ceiling(vw), (int)MathF.Ceiling(vh));

        Raylib.BeginDrawing();
        // The bars beside a letterboxed canvas take the scene's own background, so full screen
        // reads edge to edge.
        Raylib.ClearBackground(ToRaylib(BarColorOf(list)));
        Raylib.BeginMode2D(new Camera2D(new Vector2(box.OffsetX, box.OffsetY), Vector2.Zero, 0f, box.Scale));
        BeginDrawState();
        _scissor = default;
        SetScissor(viewport);
        // The clear has painted an opaque scene background already, bars and canvas alike: a
        // canvas-sized quad of it would cost the whole window's fill and binning again a frame.
        if (list.ClearColor.A is > 0f and < 1f)
            RlQuads.Rect(Rlgl.GetTextureIdDefault(), 0, 0, box.DesignWidth, box.DesignHeight, 0, 0, 1, 1, Premultiplied.From(list.ClearColor));
        DrawCommands(list, box, viewport);
        EndDrawState();
        Raylib.EndMode2D();
        if (_capture is { } capture)
        {
            _capture = null;
            capture(ReadWindow());
        }
        Presenting?.Invoke();
        _window.ApplyEventWaiting();
        Raylib.EndDrawing();
        EndFrame();
    }

    private Action<PixelImage>? _capture;

    private static Crossmere.Engine.Rendering.Color BarColorOf(DrawList list) => list.ClearColor.A > 0 ? list.ClearColor with { A = 1f } : GameWindow.BarColor;

    /// <summary>
    /// Called once a frame when everything is drawn, just before the frame is shown (and the
    /// display or the next event is waited for): the host ends the frame's CPU time here and
    /// decides whether the window may sleep.
    /// </summary>
    public Action? Presenting { get; set; }

    /// <summary>Hands the next frame's window pixels (bars included, RGBA rows from the top) to <paramref name="onCaptured"/>, read just before the frame is shown.</summary>
    public void CaptureNextFrame(Action<PixelImage> onCaptured) => _capture = onCaptured;

    private static PixelImage ReadWindow()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var result = new PixelImage(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(result.Rgba);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void RenderToImage(DrawList list, PixelImage into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int width = into.Width, height = into.Height;
        PrepareText(list);
        // Drawn at the picture's own size: the match picture is upright sprites and text whose
        // smoothed textures already soften the edges; at twice the size and averaged down it
        // looked the same and its frame cost 20-28 ms of the game thread instead of about 13.
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0)
            throw new InvalidOperationException($"an off-screen picture of {width} x {height} could not be made");
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, 1f));
            BeginDrawState();
            _scissor = default;
            var all = (0, 0, width, height);
            SetScissor(all);
            RlQuads.Rect(Rlgl.GetTextureIdDefault(), 0, 0, width, height, 0, 0, 1, 1, Premultiplied.From(list.ClearColor));
            DrawCommands(list, new Letterbox(1, 0, 0, width, height), all);
            EndDrawState();
            Raylib.EndMode2D();
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                CopyFlippedStraight((byte*)image.Data, into);
                into.MarkChanged();
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// Copies premultiplied pixels into straight-alpha RGBA, top row first (render textures come
    /// back bottom row first).
    /// </summary>
    private static void CopyFlippedStraight(byte* src, PixelImage result)
    {
        int width = result.Width, height = result.Height;
        var stride = width * 4;
        fixed (byte* dstPixels = result.Rgba)
        {
            var dst = dstPixels;
            for (var y = 0; y < height; y++)
            {
                var p = src + (height - 1 - y) * stride;
                for (var x = 0; x < width; x++, dst += 4, p += 4)
                {
                    int alpha = p[3];
                    dst[3] = (byte)alpha;
                    if (alpha == 0)
                    {
                        // The picture may be reused: a clear pixel leaves nothing of the last one.
                        dst[0] = dst[1] = dst[2] = 0;
                        continue;
                    }

                    // Back from premultiplied to straight colour.
                    dst[0] = (byte)Math.Min(255, (p[0] * 255 + alpha / 2) / alpha);
                    dst[1] = (byte)Math.Min(255, (p[1] * 255 + alpha / 2) / alpha);
                    dst[2] = (byte)Math.Min(255, (p[2] * 255 + alpha / 2) / alpha);
                }
            }
        }
    }

    private void PrepareText(DrawList list)
    {
        foreach (ref readonly var c in list.Commands)
            if (c.Kind == DrawKind.Text && c.Text is { } text)
                _text.Prepare(text);
    }

    private static void BeginDrawState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    private static void EndDrawState()
    {
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCommands(DrawList list, Letterbox toTarget, (int X, int Y, int W, int H) bounds)
    {
        var white = Rlgl.GetTextureIdDefault();
        foreach (ref readonly var c in list.Commands)
        {
            SetScissor(c.HasClip ? Intersect(toTarget.ToWindowRect(c.Clip.X, c.Clip.Y, c.Clip.Z, c.Clip.W), bounds) : bounds);
            var tint = Premultiplied.From(c.Tint);
            if (tint.A == 0)
                continue;
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    var texture = c.Image is null ? white : _textures.Get(c.Image, ScreenPerPixel(c, toTarget.Scale));
                    if (texture == 0)
                        texture = white;
                    RlQuads.Quad(texture, c.P0, c.P1, c.P2, c.P3, c.U0, c.V0, c.U1, c.V1, tint);
                    break;
                case DrawKind.Text:
                    if (!string.IsNullOrEmpty(c.Text) && c.Size > 0)
                        _text.Draw(c.Text, c.P0, c.Size, tint, list.RightToLeft);
                    break;
                case DrawKind.Line:
                    RlQuads.Stroke(c.P0, c.P1, c.Size, tint, toTarget.Scale);
                    break;
            }
        }
    }

    /// <summary>How many target pixels one pixel of the quad's picture covers, along its longer stretch.</summary>
    private static float ScreenPerPixel(in DrawCommand c, float scale)
    {
        var across = MathF.Abs(c.U1 - c.U0) * c.Image!.Width;
        var down = MathF.Abs(c.V1 - c.V0) * c.Image.Height;
        var x = across >= 1 ? Vector2.Distance(c.P0, c.P1) / across : 0;
        var y = down >= 1 ? Vector2.Distance(c.P0, c.P3) / down : 0;
        return MathF.Max(x, y) * scale;
    }

    private void SetScissor((int X, int Y, int W, int H) rect)
    {
        if (rect == _scissor)
            return;
        _scissor = rect;
        Raylib.BeginScissorMode(rect.X, rect.Y, rect.W, rect.H);
    }

    private static (int X, int Y, int W, int H) Intersect((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.W, b.X + b.W);
        var y1 = Math.Min(a.Y + a.H, b.Y + b.H);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void EndFrame()
    {
        _text.EndFrame();
        _textures.EndFrame();
    }

    internal static Raylib_cs.Color ToRaylib(Engine.Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _textures.Dispose();
        _text.Dispose();
    }
}
