using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Crossmere.Engine.Rendering.Color;

namespace Crossmere.Desktop.Rendering;

/// <summary>A tint ready for premultiplied-alpha blending.</summary>
internal readonly record struct Premultiplied(byte R, byte G, byte B, byte A)
{
    public static Premultiplied From(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Premultiplied(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Raw quads and strokes through rlgl's batch: four free corners, any texture.</summary>
internal static class RlQuads
{
    /// <summary>Corners in order top-left, top-right, bottom-right, bottom-left. Culling is off while the renderer draws, so mirrored quads show too.</summary>
    public static void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, Premultiplied tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Batch.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Batch.TexCoord2f(u0, v0);
        Batch.Vertex2f(p0.X, p0.Y);
        Batch.TexCoord2f(u0, v1);
        Batch.Vertex2f(p3.X, p3.Y);
        Batch.TexCoord2f(u1, v1);
        Batch.Vertex2f(p2.X, p2.Y);
        Batch.TexCoord2f(u1, v0);
        Batch.Vertex2f(p1.X, p1.Y);
        Rlgl.End();
    }

    public static void Rect(uint texture, float x, float y, float w, float h, float u0, float v0, float u1, float v1, Premultiplied tint) =>
        Quad(texture, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h), u0, v0, u1, v1, tint);

    /// <summary>
    /// A stroke with round ends, as one convex outline fanned into triangles (no overlap, so a
    /// translucent stroke has no darker caps). <paramref name="pixelsPerUnit"/> sets how round the ends are drawn.
    /// </summary>
    public static void Stroke(Vector2 a, Vector2 b, float width, Premultiplied tint, float pixelsPerUnit)
    {
        var r = width * 0.5f;
        if (r <= 0)
            return;
        var d = b - a;
        var len = d.Length();
        var dir = len > 1e-4f ? d / len : Vector2.UnitX;
        var normal = new Vector2(-dir.Y, dir.X);
        var screenRadius = r * pixelsPerUnit;
        var segments = Math.Clamp((int)(screenRadius * 0.75f), 2, 24);

        // Outline: the cap around b from +normal to -normal, then the cap around a back to +normal.
        Span<Vector2> outline = stackalloc Vector2[2 * (segments + 1)];
        var k = 0;
        for (var i = 0; i <= segments; i++)
        {
            var t = MathF.PI * i / segments;
            outline[k++] = b + (normal * MathF.Cos(t) + dir * MathF.Sin(t)) * r;
        }
        for (var i = 0; i <= segments; i++)
        {
            var t = MathF.PI * i / segments;
            outline[k++] = a + (-normal * MathF.Cos(t) - dir * MathF.Sin(t)) * r;
        }

        Rlgl.CheckRenderBatchLimit(3 * k);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Batch.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Batch.TexCoord2f(0.5f, 0.5f);
        var centre = (a + b) * 0.5f;
        for (var i = 0; i < k; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % k];
            Batch.Vertex2f(centre.X, centre.Y);
            Batch.Vertex2f(q.X, q.Y);
            Batch.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
    }
}

/// <summary>
/// rlgl's vertex calls, a dozen a quad and thousands a frame. They only write into the batch
/// buffer that the batch limit checked just before has room in (no drawing, no locks, no log
/// that could call back), so they skip the runtime's transition out of managed code, which cost
/// more than the calls themselves.
/// </summary>
internal static partial class Batch
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlVertex2f")]
    [SuppressGCTransition]
    public static partial void Vertex2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlTexCoord2f")]
    [SuppressGCTransition]
    public static partial void TexCoord2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlColor4ub")]
    [SuppressGCTransition]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);
}
