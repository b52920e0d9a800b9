/*
 * Holds the two ends of a stroke and turns them into one line command per draw. Draw resolves both
 * ends through WorldPosition, drops strokes that would not show, then projects the rest to target
 * pixels for the DrawList. Indices other than 0 and 1 throw on both reading and writing.
 */
using System.Numerics;

namespace Crossmere.Engine.Rendering;

/// <summary>A straight stroke between two points, with the colour of its material.</summary>
public sealed class LineRenderer : Renderer, IColorTarget
{
    private Vector3 _p0;
    private Vector3 _p1;

    /// <summary>True: the points are world positions; false: relative to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Stroke width in world units.</summary>
    public float Width { get; set; } = 0.1f;

    /// <summary>The material colour.</summary>
    public Color Color { get; set; } = Color.White;

    public int PositionCount => 2;

    public Vector3 GetPosition(int index) => index switch
    {
        0 => _p0,
        1 => _p1,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public void SetPosition(int index, Vector3 position)
    {
        switch (index)
        {
            case 0: _p0 = position; break;
            case 1: _p1 = position; break;
            default: throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    public Vector3 WorldPosition(int index)
    {
        var p = GetPosition(index);
        // Local points pass through the object's matrix on each call, so the stroke follows the
        // object without being set again.
        return UseWorldSpace ? p : Vector3.Transform(p, Object.WorldMatrix);
    }

    internal override void Draw(in CameraView view, DrawList list)
    {
        if (Color.A <= 0f || Width <= 0f)
            return;
        var a = WorldPosition(0);
        var b = WorldPosition(1);
        // Depth is judged at the midpoint alone: ends at Z 2 and 6 are tested as 4.
        if (!view.InDepth((a.Z + b.Z) * 0.5f))
            return;
        var pa = view.WorldToTarget(a);
        var pb = view.WorldToTarget(b);
        var width = Width * view.PixelsPerUnit;
        // Grows the box by the stroke width, so a level line, whose own box has no height, still
        // counts its thickness at the view's edge.
        var pad = new Vector2(width);
        if (!view.Overlaps(Vector2.Min(pa, pb) - pad, Vector2.Max(pa, pb) + pad))
            return;
        list.AddLine(pa, pb, width, Color);
    }
}
