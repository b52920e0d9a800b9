using System.Numerics;
using Crossmere.Engine.Rendering;

namespace Crossmere.Engine.UI;

/// <summary>A sprite (or a plain colour when there is none) filling its rectangle.</summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keep the sprite's shape, centred in the rectangle, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The sprite actually drawn (a control's sprite look overrides <see cref="Sprite"/>).</summary>
    public Sprite? DrawnSprite => StateSprite ?? Sprite;

    internal override void Draw(in UiDrawContext ctx, in Matrix3x2 toCanvas, Vector2 size, Vector2 pivot, DrawList list)
    {
        var tint = DrawnColor;
        if (tint.A <= 0f)
            return;
        var sprite = DrawnSprite;
        var min = -pivot * size;
        var max = min + size;
        if (PreserveAspect && sprite != null && size.X > 0 && size.Y > 0)
        {
            var aspect = (float)sprite.Width / sprite.Height;
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            var center = (min + max) * 0.5f;
            min = center - fitted * 0.5f;
            max = center + fitted * 0.5f;
        }

        if (sprite == null)
            AddRectQuad(ctx, toCanvas, min, max, null, 0, 0, 1, 1, tint, list);
        else
            AddRectQuad(ctx, toCanvas, min, max, sprite.Image, sprite.U0, sprite.V0, sprite.U1, sprite.V1, tint, list);
    }
}
