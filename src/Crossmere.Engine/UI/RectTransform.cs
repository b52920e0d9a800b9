using System.Numerics;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Tweening;

namespace Crossmere.Engine.UI;

/// <summary>
/// The placement of a UI element inside its parent's rectangle: anchors (0..1 of the parent,
/// from its bottom left), a pivot (0..1 of this rectangle), the anchored position (the pivot's
/// offset from the anchor point, which is the object's local x and y) and the size delta (added
/// to the anchors' span). The object's local scale and z rotation apply about the pivot.
/// </summary>
public sealed class RectTransform : Component, IAnchoredPositionTarget
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The pivot's offset from the anchor point, in canvas units: the object's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Object.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Object.LocalPosition = new Vector3(value.X, value.Y, Object.LocalPosition.Z);
    }

    /// <summary>Anchors at one point with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Fills the parent, inset by the margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    // ---- layout, as computed for the latest walk ----

    internal Matrix3x2 LayoutToCanvas = Matrix3x2.Identity;
    internal Vector2 LayoutSize;

    /// <summary>Size in canvas units for the given parent size.</summary>
    public Vector2 SizeFor(Vector2 parentSize) => parentSize * (AnchorMax - AnchorMin) + SizeDelta;

    /// <summary>This rectangle's local frame (origin at the pivot, y up) to its parent's.</summary>
    internal Matrix3x2 LocalToParent(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var anchorMin = parentMin + parentSize * AnchorMin;
        var anchorMax = parentMin + parentSize * AnchorMax;
        var pivotPos = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        var scale = Object.LocalScale;
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        var rz = Object.LocalEulerAngles.Z;
        if (rz != 0)
            m *= Matrix3x2.CreateRotation(rz * (MathF.PI / 180f));
        return m * Matrix3x2.CreateTranslation(pivotPos);
    }

    /// <summary>The rectangle in its own frame: (min, size), the pivot at the origin.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var size = Size;
            return (-Pivot * size, size);
        }
    }

    /// <summary>Size in canvas units, from the parents' layout now.</summary>
    public Vector2 Size
    {
        get
        {
            Resolve(out _, out var size);
            return size;
        }
    }

    /// <summary>Local frame to canvas units (y up), from the parents' layout now.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Resolve(out var m, out _);
            return m;
        }
    }

    /// <summary>The pivot in canvas units (what a carousel measures its pages by).</summary>
    public Vector2 CanvasPosition => Vector2.Transform(Vector2.Zero, LocalToCanvas);

    /// <summary>The rectangle's centre in canvas units.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            Resolve(out var m, out var size);
            return Vector2.Transform((new Vector2(0.5f) - Pivot) * size, m);
        }
    }

    /// <summary>Is the canvas point (y up) inside the rectangle?</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        Resolve(out var m, out var size);
        return Contains(m, size, Pivot, canvasPoint);
    }

    internal static bool Contains(in Matrix3x2 toCanvas, Vector2 size, Vector2 pivot, Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inv))
            return false;
        var local = Vector2.Transform(canvasPoint, inv);
        var min = -pivot * size;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    private void Resolve(out Matrix3x2 toCanvas, out Vector2 size)
    {
        ParentFrame(Object.Parent, out var parentM, out var parentSize, out var parentPivot);
        size = SizeFor(parentSize);
        toCanvas = LocalToParent(parentSize, parentPivot) * parentM;
    }

    /// <summary>The frame children are laid out in: the nearest rectangle or canvas above.</summary>
    internal static void ParentFrame(SceneObject? parent, out Matrix3x2 toCanvas, out Vector2 size, out Vector2 pivot)
    {
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { } canvas)
            {
                toCanvas = Matrix3x2.Identity;
                size = canvas.ReferenceSize;
                pivot = Vector2.Zero;
                return;
            }

            if (p.GetComponent<RectTransform>() is { } rt)
            {
                rt.Resolve(out toCanvas, out size);
                pivot = rt.Pivot;
                return;
            }
        }

        toCanvas = Matrix3x2.Identity;
        size = new Vector2(Canvas.DesignWidth, Canvas.DesignHeight);
        pivot = Vector2.Zero;
    }
}
