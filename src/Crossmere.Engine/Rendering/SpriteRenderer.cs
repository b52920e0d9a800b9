using System.Numerics;

namespace Crossmere.Engine.Rendering;

/// <summary>Draws a sprite at its object's placement, tinted, on a sorting layer.</summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? Sprite { get; set; }

    /// <summary>The tint the game sets (and tweens); multiplied with the picture.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Size in world units at scale 1; null uses the sprite's own size.</summary>
    public Vector2? Size { get; set; }

    // What an animation look adds on top of the placement and tint, so that a look and the
    // game's own tweens never fight over the same value.
    internal Vector2 LookScale = Vector2.One;
    internal float LookRotation;
    internal Color LookTint = Color.White;
    internal Sprite? LookSprite;

    /// <summary>The sprite actually drawn this frame (an animation frame overrides <see cref="Sprite"/>).</summary>
    public Sprite? DrawnSprite => LookSprite ?? Sprite;

    /// <summary>The tint actually drawn: the game's colour times the look's.</summary>
    public Color DrawnColor => Color * LookTint;

    internal void ResetLook()
    {
        LookScale = Vector2.One;
        LookRotation = 0;
        LookTint = Color.White;
        LookSprite = null;
    }

    /// <summary>World-space corners, top-left, top-right, bottom-right, bottom-left of the picture.</summary>
    public void GetWorldCorners(out Vector3 topLeft, out Vector3 topRight, out Vector3 bottomRight, out Vector3 bottomLeft)
    {
        var sprite = DrawnSprite;
        var size = Size ?? sprite?.WorldSize ?? Vector2.One;
        var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        var min = -pivot * size;
        var max = min + size;
        var m = Object.WorldMatrix;
        if (LookScale != Vector2.One || LookRotation != 0)
            m = Matrix4x4.CreateScale(LookScale.X, LookScale.Y, 1f) * Matrix4x4.CreateRotationZ(LookRotation * (MathF.PI / 180f)) * m;
        topLeft = Vector3.Transform(new Vector3(min.X, max.Y, 0), m);
        topRight = Vector3.Transform(new Vector3(max.X, max.Y, 0), m);
        bottomRight = Vector3.Transform(new Vector3(max.X, min.Y, 0), m);
        bottomLeft = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
    }

    internal override void Draw(in CameraView view, DrawList list)
    {
        var sprite = DrawnSprite;
        var tint = DrawnColor;
        if (tint.A <= 0f)
            return;
        GetWorldCorners(out var tl, out var tr, out var br, out var bl);
        if (!view.InDepth((tl.Z + br.Z) * 0.5f))
            return;
        var p0 = view.WorldToTarget(tl);
        var p1 = view.WorldToTarget(tr);
        var p2 = view.WorldToTarget(br);
        var p3 = view.WorldToTarget(bl);
        if (!view.Overlaps(p0, p1, p2, p3))
            return;
        ref var c = ref list.Add(DrawKind.Quad);
        c.Image = sprite?.Image;
        c.P0 = p0;
        c.P1 = p1;
        c.P2 = p2;
        c.P3 = p3;
        c.Tint = tint;
        if (sprite != null)
        {
            c.U0 = FlipX ? sprite.U1 : sprite.U0;
            c.U1 = FlipX ? sprite.U0 : sprite.U1;
            c.V0 = FlipY ? sprite.V1 : sprite.V0;
            c.V1 = FlipY ? sprite.V0 : sprite.V1;
        }
    }
}
