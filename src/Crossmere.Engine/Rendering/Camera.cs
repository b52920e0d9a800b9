using System.Numerics;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Rendering;

public enum CameraClear
{
    /// <summary>Fill the target with the background colour first.</summary>
    SolidColor,

    /// <summary>Draw over what the cameras before this one drew.</summary>
    Nothing,
}

/// <summary>
/// An orthographic camera looking down +z from its object's position. The window's cameras are
/// drawn from the lowest depth up; a camera with an off-screen target is drawn only when asked.
/// </summary>
public sealed class Camera : Component, IOrthographicSizeTarget
{
    /// <summary>The portrait design canvas: the game view of a camera not yet in a running scene.</summary>
    public static Vector2 WindowSize { get; set; } = new(1080, 1920);

    private HashSet<string>? _cullingLayers;

    public bool Enabled { get; set; } = true;

    /// <summary>Half of the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.Black;

    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;

    /// <summary>Cameras draw from low to high depth; ties in scene order.</summary>
    public float Depth { get; set; }

    /// <summary>Marks the main camera (the board camera that taps are turned into world points by).</summary>
    public bool IsMain { get; set; }

    /// <summary>Nearest and farthest distance along z that is drawn.</summary>
    public float NearClip { get; set; } = 0.01f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>When set, this camera draws into a picture of this size instead of the window.</summary>
    public (int Width, int Height)? TargetPicture { get; set; }

    /// <summary>Target size in pixels: the picture's, or the window's game view.</summary>
    public Vector2 TargetSize => TargetPicture is { } t ? new Vector2(t.Width, t.Height) : Object?.Scene?.Context?.ViewSize ?? WindowSize;

    public float Aspect => TargetSize.X / TargetSize.Y;

    /// <summary>Half of the visible width for the current target.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>Restricts drawing to these sorting layers; null (the default) draws them all.</summary>
    public IReadOnlyCollection<string>? CullingLayers
    {
        get => _cullingLayers;
        set => _cullingLayers = value == null ? null : new HashSet<string>(value, StringComparer.Ordinal);
    }

    internal bool DrawsLayer(string layer) => _cullingLayers == null || _cullingLayers.Contains(layer);

    internal bool ShouldDraw => Enabled && IsActive;

    /// <summary>
    /// Moves what the camera shows, and where screen points land in the world, by this much in x
    /// and y without moving the camera object: a framing on top of where the camera stands.
    /// </summary>
    public Vector2 ViewOffset { get; set; }

    public CameraView GetView(Vector2 targetSize) =>
        new(Object.Position + new Vector3(ViewOffset, 0), OrthographicSize, targetSize, NearClip, FarClip);

    public CameraView GetView() => GetView(TargetSize);

    /// <summary>World point to target pixels (origin top left, y down) for a target of <paramref name="targetSize"/>.</summary>
    public Vector2 WorldToScreen(Vector3 world, Vector2 targetSize) => GetView(targetSize).WorldToTarget(world);

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(world, TargetSize);

    /// <summary>Screen pixels to the world point on the plane z = <paramref name="z"/> (camera z + depth).</summary>
    public Vector3 ScreenToWorld(Vector2 screen, Vector2 targetSize, float depth = 0f)
    {
        var w = GetView(targetSize).TargetToWorld(screen);
        return new Vector3(w.X, w.Y, Object.Position.Z + depth);
    }

    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0f) => ScreenToWorld(screen, TargetSize, depth);

    /// <summary>
    /// Draws this camera alone (its world and its canvases) into a new picture of the given size;
    /// null when the run has no window to draw with (headless).
    /// </summary>
    public PixelImage? RenderToPicture(int width, int height) =>
        Object?.Scene?.Context?.SceneRenderer?.RenderCameraToImage(this, width, height);

    /// <summary>
    /// Draws this camera alone into <paramref name="into"/>, at its size; false when the run has
    /// no window to draw with (headless).
    /// </summary>
    public bool RenderToPicture(PixelImage into)
    {
        if (Object?.Scene?.Context?.SceneRenderer is not { } renderer)
            return false;
        renderer.RenderCameraToImage(this, into);
        return true;
    }

    /// <summary>The main camera of the running game, or null.</summary>
    public static Camera? FindMain(GameContext context) => FindMain(context.Scenes.Loaded);

    /// <summary>The active, enabled camera marked main in the loaded scenes, or null.</summary>
    public static Camera? FindMain(IReadOnlyList<Scene> scenes)
    {
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
                if (FindMain(roots[i]) is { } found)
                    return found;
        }

        return null;
    }

    private static Camera? FindMain(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return null;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Camera { IsMain: true, IsAlive: true, Enabled: true } cam)
                return cam;
        for (var i = 0; i < obj.ChildCount; i++)
            if (FindMain(obj.GetChild(i)) is { } found)
                return found;
        return null;
    }
}
