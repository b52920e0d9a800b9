using System.Numerics;

namespace Crossmere.Engine.Rendering;

/// <summary>
/// One camera's view onto one target for one frame: the world-to-pixel mapping every renderer
/// uses. Orthographic: x right, world y up turned to pixel y down, depth only clips.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Vector3 cameraPosition, float orthographicSize, Vector2 targetSize, float near, float far)
    {
        Center = new Vector2(cameraPosition.X, cameraPosition.Y);
        CameraZ = cameraPosition.Z;
        TargetSize = targetSize;
        PixelsPerUnit = targetSize.Y / (2f * MathF.Max(orthographicSize, 1e-6f));
        Near = near;
        Far = far;
    }

    public Vector2 Center { get; }
    public float CameraZ { get; }
    public Vector2 TargetSize { get; }

    /// <summary>Target pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    public float Near { get; }
    public float Far { get; }

    public Vector2 WorldToTarget(Vector3 world) => WorldToTarget(world.X, world.Y);

    public Vector2 WorldToTarget(float x, float y) => new(
        (x - Center.X) * PixelsPerUnit + TargetSize.X * 0.5f,
        TargetSize.Y * 0.5f - (y - Center.Y) * PixelsPerUnit);

    public Vector2 TargetToWorld(Vector2 pixel) => new(
        (pixel.X - TargetSize.X * 0.5f) / PixelsPerUnit + Center.X,
        (TargetSize.Y * 0.5f - pixel.Y) / PixelsPerUnit + Center.Y);

    /// <summary>Inside the near and far planes.</summary>
    public bool InDepth(float z)
    {
        var d = z - CameraZ;
        return d >= Near && d <= Far;
    }

    /// <summary>Does the pixel box (min, max) touch the target at all?</summary>
    public bool Overlaps(Vector2 min, Vector2 max) =>
        max.X >= 0 && max.Y >= 0 && min.X <= TargetSize.X && min.Y <= TargetSize.Y;

    public bool Overlaps(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Overlaps(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
}
