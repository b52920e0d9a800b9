using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

/// <summary>
/// The root of a user interface. Its space is the design canvas (1080 x 1920 unless set), with
/// the origin at the bottom left and y up, like the rectangles laid out in it; it is fitted into
/// whatever it is drawn on, which for the window is the same size. Without a camera it is drawn
/// over every camera of the window; with one it is drawn by that camera, right after the world,
/// only while that camera is active, and also into that camera's pictures.
/// </summary>
public sealed class Canvas : Component
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;

    public bool Enabled { get; set; } = true;

    public Vector2 ReferenceSize { get; set; } = new(DesignWidth, DesignHeight);

    /// <summary>Canvases of the same pass draw from low to high sort order, ties in scene order.</summary>
    public int SortOrder { get; set; }

    /// <summary>The camera that draws this canvas; null: drawn over the whole window.</summary>
    public Camera? RenderCamera { get; set; }

    /// <summary>The colour of the keyboard focus ring around this canvas's focused control.</summary>
    public Color FocusRingColor { get; set; } = new(1f, 0.84f, 0.25f);

    /// <summary>Takes part in pointer events.</summary>
    public bool ReceivesPointer { get; set; } = true;

    internal bool ShouldDraw => Enabled && IsActive && (RenderCamera == null || RenderCamera.ShouldDraw);

    /// <summary>How canvas units land on a target of <paramref name="targetSize"/> pixels (fitted, centred).</summary>
    public CanvasMapping GetMapping(Vector2 targetSize)
    {
        var s = MathF.Min(targetSize.X / ReferenceSize.X, targetSize.Y / ReferenceSize.Y);
        return new CanvasMapping(s, new Vector2((targetSize.X - ReferenceSize.X * s) * 0.5f, (targetSize.Y - ReferenceSize.Y * s) * 0.5f), targetSize.Y);
    }
}

/// <summary>Canvas units (y up) to target pixels (y down) and back.</summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset, float TargetHeight)
{
    public Vector2 ToTarget(Vector2 canvas) => new(canvas.X * Scale + Offset.X, TargetHeight - (canvas.Y * Scale + Offset.Y));

    public Vector2 ToCanvas(Vector2 target) => new((target.X - Offset.X) / Scale, (TargetHeight - target.Y - Offset.Y) / Scale);
}
