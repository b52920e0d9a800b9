using System.Numerics;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Rendering;

/// <summary>
/// The six faces of the dice, named by the local axis their outward normal points along.
/// The camera looks from z = -10 toward +z, so at rotation (0, 0, 0) the face the players see is
/// <see cref="NegativeZ"/>. With the object's Euler angles (degrees, applied z, then x, then y):
/// (0, 0, 0) shows -Z, (0, 180, 0) +Z, (0, 90, 0) +X, (0, -90, 0) -X, (-90, 0, 0) +Y, (90, 0, 0) -Y,
/// each upright.
/// </summary>
public enum DiceFace
{
    PositiveX = 0,
    NegativeX = 1,
    PositiveY = 2,
    NegativeY = 3,
    PositiveZ = 4,
    NegativeZ = 5,
}

/// <summary>
/// A cube with a picture on each face, drawn among the sprites of its sorting layer. Under a
/// canvas (its object has a <see cref="RectTransform"/>) it is drawn with the UI instead, centred
/// on the rectangle, <see cref="Size"/> then being canvas pixels.
/// </summary>
public sealed class DiceModel : Renderer, IColorTarget
{
    // Per face: outward normal, and the directions of the picture's right and top edges, chosen so
    // that each face reads upright when it is turned toward the camera by the rotations above.
    private static readonly (Vector3 Normal, Vector3 Right, Vector3 Up)[] s_faces =
    [
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    ];

    // Light from the upper left, in front of the board.
    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(-0.45f, 0.65f, -0.75f));

    private readonly FaceDraw[] _visible = new FaceDraw[6];
    private int _visibleCount;

    /// <summary>One picture per face, indexed by <see cref="DiceFace"/>; a null face is drawn in plain colour.</summary>
    public PixelImage?[] Faces { get; } = new PixelImage?[6];

    /// <summary>Edge length in world units (canvas pixels under a canvas), before the object's scale.</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>How dark the face turned away from the light gets (0 flat, 1 black).</summary>
    public float Shading { get; set; } = 0.45f;

    public void SetFace(DiceFace face, PixelImage? image) => Faces[(int)face] = image;

    /// <summary>The face whose normal points most straight at the camera for these Euler angles.</summary>
    public static DiceFace FacingCamera(Vector3 eulerDegrees)
    {
        var rot = RotationMatrix(eulerDegrees);
        var best = DiceFace.NegativeZ;
        var bestZ = float.MaxValue;
        for (var i = 0; i < 6; i++)
        {
            var z = Vector3.TransformNormal(s_faces[i].Normal, rot).Z;
            if (z < bestZ)
            {
                bestZ = z;
                best = (DiceFace)i;
            }
        }

        return best;
    }

    /// <summary>Rotation of the object's Euler angles, in the order the scene objects use.</summary>
    public static Matrix4x4 RotationMatrix(Vector3 eulerDegrees)
    {
        const float r = MathF.PI / 180f;
        return Matrix4x4.CreateRotationZ(eulerDegrees.Z * r)
            * Matrix4x4.CreateRotationX(eulerDegrees.X * r)
            * Matrix4x4.CreateRotationY(eulerDegrees.Y * r);
    }

    internal override void Draw(in CameraView view, DrawList list)
    {
        var model = Matrix4x4.CreateScale(Size) * Object.WorldMatrix;
        var center = model.Translation;
        if (!view.InDepth(center.Z))
            return;
        var toPixels = new PixelMap(
            new Vector2(view.PixelsPerUnit, -view.PixelsPerUnit),
            new Vector2(view.TargetSize.X * 0.5f - view.Center.X * view.PixelsPerUnit, view.TargetSize.Y * 0.5f + view.Center.Y * view.PixelsPerUnit));
        DrawCube(model, toPixels, view.TargetSize, list);
    }

    /// <summary>Draws the cube when it lives under a canvas: the model is in canvas units, y up.</summary>
    internal void DrawInCanvas(Matrix3x2 rectToCanvas, float canvasHeight, DrawList list)
    {
        // The rectangle's transform gives the place and the 2D scale; the object's Euler angles turn the cube.
        var origin = Vector2.Transform(Vector2.Zero, rectToCanvas);
        var scale = new Vector2(rectToCanvas.M11, rectToCanvas.M12).Length();
        var model = Matrix4x4.CreateScale(Size * scale) * RotationMatrix(Object.LocalEulerAngles)
            * Matrix4x4.CreateTranslation(origin.X, origin.Y, 0);
        DrawCube(model, new PixelMap(new Vector2(1, -1), new Vector2(0, canvasHeight)), new Vector2(float.MaxValue), list);
    }

    private void DrawCube(in Matrix4x4 model, PixelMap toPixels, Vector2 targetSize, DrawList list)
    {
        var count = 0;
        for (var i = 0; i < 6; i++)
        {
            var (n, right, up) = s_faces[i];
            var c = n * 0.5f;
            var tl = Vector3.Transform(c - right * 0.5f + up * 0.5f, model);
            var tr = Vector3.Transform(c + right * 0.5f + up * 0.5f, model);
            var br = Vector3.Transform(c + right * 0.5f - up * 0.5f, model);
            var bl = Vector3.Transform(c - right * 0.5f - up * 0.5f, model);
            var p0 = toPixels.Map(tl);
            var p1 = toPixels.Map(tr);
            var p2 = toPixels.Map(br);
            var p3 = toPixels.Map(bl);

            // Seen from the front, top-left -> top-right -> bottom-right turns clockwise on screen
            // (positive with y down); a face turned away winds the other way or collapses to a line.
            var e1 = p1 - p0;
            var e2 = p2 - p1;
            var cross = e1.X * e2.Y - e1.Y * e2.X;
            if (cross <= 1e-3f * MathF.Max(e1.LengthSquared(), e2.LengthSquared()))
                continue;

            var normal = Vector3.Cross(tl - bl, tr - tl);
            normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : -Vector3.UnitZ;
            var light = MathF.Max(0f, Vector3.Dot(normal, s_light));
            var bright = 1f - Shading + Shading * light;
            _visible[count++] = new FaceDraw(i, (tl.Z + tr.Z + br.Z + bl.Z) * 0.25f, p0, p1, p2, p3, bright);
        }

        // Painter's order: farthest (largest z) first. Six entries at most: insertion sort.
        for (var i = 1; i < count; i++)
        {
            var item = _visible[i];
            var j = i - 1;
            while (j >= 0 && _visible[j].Depth < item.Depth)
            {
                _visible[j + 1] = _visible[j];
                j--;
            }

            _visible[j + 1] = item;
        }

        _visibleCount = count;

        for (var i = 0; i < count; i++)
        {
            ref readonly var f = ref _visible[i];
            if (targetSize.X < float.MaxValue && !Overlaps(f, targetSize))
                continue;
            var tint = new Color(Color.R * f.Brightness, Color.G * f.Brightness, Color.B * f.Brightness, Color.A);
            list.AddQuad(Faces[f.Face], f.P0, f.P1, f.P2, f.P3, tint);
        }
    }

    private static bool Overlaps(in FaceDraw f, Vector2 size)
    {
        var min = Vector2.Min(Vector2.Min(f.P0, f.P1), Vector2.Min(f.P2, f.P3));
        var max = Vector2.Max(Vector2.Max(f.P0, f.P1), Vector2.Max(f.P2, f.P3));
        return max.X >= 0 && max.Y >= 0 && min.X <= size.X && min.Y <= size.Y;
    }

    /// <summary>Which faces would be drawn for the current placement seen by <paramref name="view"/>, back to front.</summary>
    public int GetVisibleFaces(in CameraView view, Span<DiceFace> into)
    {
        _visibleCount = 0;
        Draw(view, new DrawList());
        var n = Math.Min(_visibleCount, into.Length);
        for (var i = 0; i < n; i++)
            into[i] = (DiceFace)_visible[i].Face;
        return n;
    }

    private readonly record struct FaceDraw(int Face, float Depth, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, float Brightness);

    /// <summary>Orthographic projection to target pixels: drop z, scale and shift x and y.</summary>
    private readonly record struct PixelMap(Vector2 Scale, Vector2 Offset)
    {
        public Vector2 Map(Vector3 v) => new(v.X * Scale.X + Offset.X, v.Y * Scale.Y + Offset.Y);
    }
}
