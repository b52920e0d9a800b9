using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Tweening;

namespace Crossmere.Engine.UI;

/// <summary>Something drawn in a canvas, in its rectangle, tinted by a colour that tweens can drive.</summary>
public abstract class UiGraphic : Component, IColorTarget
{
    private RectTransform? _rect;

    public bool Enabled { get; set; } = true;

    /// <summary>The colour the game sets and tweens.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Pointer hits stop here (and go to the control above it) rather than passing through.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The look of the control this graphic belongs to (hover, pressed, disabled), multiplied in.</summary>
    internal Color StateTint = Color.White;

    internal Sprite? StateSprite;

    /// <summary>The colour drawn: the game's colour times the control's state tint.</summary>
    public Color DrawnColor => Color * StateTint;

    public RectTransform? RectTransform => _rect is { IsAlive: true } ? _rect : _rect = Object?.GetComponent<RectTransform>();

    internal bool ShouldDraw => Enabled && IsActive;

    internal abstract void Draw(in UiDrawContext ctx, in Matrix3x2 toCanvas, Vector2 size, Vector2 pivot, DrawList list);

    /// <summary>Adds the quad of the local rectangle (min, max) mapped through the canvas.</summary>
    internal static void AddRectQuad(in UiDrawContext ctx, in Matrix3x2 toCanvas, Vector2 min, Vector2 max, PixelImage? image,
        float u0, float v0, float u1, float v1, Color tint, DrawList list)
    {
        ref var c = ref list.Add(DrawKind.Quad);
        c.Image = image;
        c.P0 = ctx.Mapping.ToTarget(Vector2.Transform(new Vector2(min.X, max.Y), toCanvas));
        c.P1 = ctx.Mapping.ToTarget(Vector2.Transform(new Vector2(max.X, max.Y), toCanvas));
        c.P2 = ctx.Mapping.ToTarget(Vector2.Transform(new Vector2(max.X, min.Y), toCanvas));
        c.P3 = ctx.Mapping.ToTarget(Vector2.Transform(new Vector2(min.X, min.Y), toCanvas));
        c.U0 = u0;
        c.V0 = v0;
        c.U1 = u1;
        c.V1 = v1;
        c.Tint = tint;
    }
}

/// <summary>What a canvas's graphics need to draw themselves onto one target.</summary>
internal readonly struct UiDrawContext(CanvasMapping mapping, ITextMeasurer? text, bool rightToLeft = false)
{
    public CanvasMapping Mapping { get; } = mapping;
    public ITextMeasurer? Text { get; } = text;
    public bool RightToLeft { get; } = rightToLeft;
}
