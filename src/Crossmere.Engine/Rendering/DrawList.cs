using System.Numerics;

namespace Crossmere.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A textured quad with four free corners (sprites, UI images, dice faces).</summary>
    Quad,

    /// <summary>One line of text, already laid out: left end of its baseline box at TopLeft.</summary>
    Text,

    /// <summary>A straight stroke between two points.</summary>
    Line,
}

/// <summary>
/// One thing to draw, in the pixels of the target (the design canvas of 1080 x 1920 for the
/// window, or the picture's own size when drawing off-screen), origin top left, y down.
/// Commands are drawn in list order: the engine has already sorted them by layer and order.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Quad: the picture; null draws the quad in plain <see cref="Tint"/>.</summary>
    public PixelImage? Image;

    /// <summary>Quad corners in order top-left, top-right, bottom-right, bottom-left of the picture.
    /// Line: P0 and P1 are the ends. Text: P0 is the top-left of the line box.</summary>
    public Vector2 P0, P1, P2, P3;

    /// <summary>Quad: part of the picture, in 0..1 texture units (U0, V0) to (U1, V1); V grows downward.</summary>
    public float U0, V0, U1, V1;

    public Color Tint;

    /// <summary>Text: the pixel size of the font. Line: the stroke width.</summary>
    public float Size;

    /// <summary>Text: the characters to draw.</summary>
    public string? Text;

    /// <summary>When set, nothing outside this rectangle (x, y, width, height) is drawn.</summary>
    public Vector4 Clip;

    public bool HasClip;
}

/// <summary>
/// The frame's drawing, as a flat list of commands reused from frame to frame so that steady
/// drawing allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];

    public int Count { get; private set; }

    /// <summary>The texts of this list read right to left (the paragraph direction of the game's language).</summary>
    public bool RightToLeft { get; set; }

    /// <summary>The background colour the target is cleared to first.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public ref DrawCommand this[int index] => ref _commands[index];

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _commands.Length)
            Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[Count++];
        c = default;
        c.Kind = kind;
        c.Tint = Color.White;
        c.U1 = 1;
        c.V1 = 1;
        return ref c;
    }

    public void AddQuad(PixelImage? image, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color tint)
    {
        ref var c = ref Add(DrawKind.Quad);
        c.Image = image;
        c.P0 = topLeft;
        c.P1 = topRight;
        c.P2 = bottomRight;
        c.P3 = bottomLeft;
        c.Tint = tint;
    }

    public void AddText(string text, Vector2 topLeft, float fontSize, Color tint)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Text = text;
        c.P0 = topLeft;
        c.Size = fontSize;
        c.Tint = tint;
    }

    public void AddLine(Vector2 from, Vector2 to, float width, Color tint)
    {
        ref var c = ref Add(DrawKind.Line);
        c.P0 = from;
        c.P1 = to;
        c.Size = width;
        c.Tint = tint;
    }
}

/// <summary>Measures text as the host's font draws it, so labels can wrap, fit and cut long names.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Height of one line at <paramref name="fontSize"/>, in pixels.</summary>
    float LineHeight(float fontSize);

    /// <summary>Whether some font draws every character of <paramref name="text"/> (no placeholder boxes).</summary>
    bool CanDraw(ReadOnlySpan<char> text) => true;
}

/// <summary>What the host's renderer offers the engine.</summary>
public interface IRenderer
{
    ITextMeasurer Text { get; }

    /// <summary>Draws the frame's list to the window (scaled from the design canvas to the window, with bars).</summary>
    void DrawFrame(DrawList list);

    /// <summary>
    /// Draws a list into an off-screen picture of <paramref name="into"/>'s size and reads it back
    /// into it (RGBA, rows from the top). The caller owns the picture, so one made ahead costs
    /// nothing on the frame that draws it.
    /// </summary>
    void RenderToImage(DrawList list, PixelImage into);
}

public static class RendererExtensions
{
    /// <summary>Draws a list into a new picture of the given size, for the callers that draw one now and then.</summary>
    public static PixelImage RenderToImage(this IRenderer renderer, DrawList list, int width, int height)
    {
        var picture = new PixelImage(width, height);
        renderer.RenderToImage(list, picture);
        return picture;
    }
}
