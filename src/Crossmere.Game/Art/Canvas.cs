using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Art;

/// <summary>What a shape is filled with: one colour, a vertical gradient or a radial one.</summary>
internal readonly struct Paint
{
    private enum Kind : byte { Solid, Vertical, Radial }

    private readonly Kind _kind;
    private readonly Color _a, _b;
    private readonly float _p0, _p1, _cx, _cy;

    private Paint(Kind kind, Color a, Color b, float p0, float p1, float cx = 0, float cy = 0)
    {
        _kind = kind;
        _a = a;
        _b = b;
        _p0 = p0;
        _p1 = p1;
        _cx = cx;
        _cy = cy;
    }

    public static implicit operator Paint(Color c) => new(Kind.Solid, c, c, 0, 1);

    /// <summary><paramref name="top"/> at y0, <paramref name="bottom"/> at y1, held beyond them.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) => new(Kind.Vertical, top, bottom, y0, y1);

    /// <summary><paramref name="inner"/> at the centre fading to <paramref name="outer"/> at radius r.</summary>
    public static Paint Radial(Color inner, Color outer, float cx, float cy, float r) => new(Kind.Radial, inner, outer, 0, r, cx, cy);

    public Paint Tinted(Color tint) => new(_kind, _a * tint, _b * tint, _p0, _p1, _cx, _cy);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color At(float x, float y)
    {
        switch (_kind)
        {
            case Kind.Vertical:
                return Color.Lerp(_a, _b, Math.Clamp((y - _p0) / (_p1 - _p0), 0f, 1f));
            case Kind.Radial:
                float dx = x - _cx, dy = y - _cy;
                var t = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / _p1, 0f, 1f);
                return Color.Lerp(_a, _b, t * t * (3 - 2 * t));
            default:
                return _a;
        }
    }
}

/// <summary>
/// A drawing surface of premultiplied float RGBA, so that layers of soft edges, shadows and glows
/// add up the way light does; turned into a straight-alpha <see cref="PixelImage"/> at the end.
/// Its pixel loops run a few times per picture, so they are compiled optimised from the start.
/// <see cref="ToImage"/> is the canvas's last use.
/// </summary>
internal sealed unsafe class Canvas
{
    // Surfaces are large (16 bytes a pixel) and each lives for one picture: outside the managed
    // heap, a finished one's memory goes back at once instead of waiting, on the large-object
    // heap, for a full collection while the next pictures are drawn.
    private float* _px;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _px = (float*)NativeMemory.AllocZeroed((nuint)width * (nuint)height * 4, sizeof(float));
    }

    ~Canvas() => Release();

    private void Release()
    {
        NativeMemory.Free(_px);
        _px = null;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Multiplied into every colour painted, so one painter draws white and coloured variants.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Fills a shape with one-pixel anti-aliased edges.</summary>
    public void Fill(Shape shape, Paint paint) => Paint(shape, paint, 1f, soft: false, erase: false);

    /// <summary>Fills a shape whose edge fades over <paramref name="blur"/> pixels: shadows and glows.</summary>
    public void FillSoft(Shape shape, Paint paint, float blur) => Paint(shape, paint, MathF.Max(blur, 1f), soft: true, erase: false);

    /// <summary>A soft drop shadow of a shape, offset downward.</summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, float opacity) =>
        FillSoft(shape.Shift(dx, dy), new Color(0.02f, 0.03f, 0.10f, opacity), blur);

    /// <summary>Cuts a shape out of what is drawn: the pixels become transparent under it.</summary>
    public void Erase(Shape shape) => Paint(shape, Color.White, 1f, soft: false, erase: true);

    /// <summary>Fills the whole canvas.</summary>
    public void Clear(Paint paint) => Fill(new RoundRect(Width / 2f, Height / 2f, Width, Height, 0), paint);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Paint(Shape shape, Paint paint, float edge, bool soft, bool erase)
    {
        var b = shape.Bounds.Grow(edge + 1);
        var x0 = Math.Max(0, (int)MathF.Floor(b.X0));
        var y0 = Math.Max(0, (int)MathF.Floor(b.Y0));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1));
        if (x1 <= x0 || y1 <= y0)
            return;

        var tinted = paint.Tinted(Tint);
        var inv = 1f / edge;
        var half = edge / 2;
        // Work in tiles: distances change by at most one pixel per pixel, so one distance at a
        // tile's centre tells whether the whole tile is outside (skip it) or deep inside (no
        // per-pixel distance needed). Only tiles along the edge pay for every pixel.
        const int tile = 8;
        const float reach = tile * 0.7072f; // half the tile's diagonal
        for (var ty = y0; ty < y1; ty += tile)
        {
            var tyEnd = Math.Min(ty + tile, y1);
            for (var tx = x0; tx < x1; tx += tile)
            {
                var txEnd = Math.Min(tx + tile, x1);
                var dc = shape.Distance((tx + txEnd) * 0.5f, (ty + tyEnd) * 0.5f);
                if (dc - reach >= half)
                    continue;
                var solid = dc + reach <= -half;
                for (var y = ty; y < tyEnd; y++)
                {
                    var py = y + 0.5f;
                    var row = y * Width;
                    for (var x = tx; x < txEnd; x++)
                    {
                        var px = x + 0.5f;
                        float cover;
                        if (solid)
                        {
                            cover = 1f;
                        }
                        else
                        {
                            var d = shape.Distance(px, py);
                            if (soft)
                            {
                                var t = Math.Clamp(0.5f - d * inv, 0f, 1f);
                                cover = t * t * (3 - 2 * t);
                            }
                            else
                            {
                                cover = Math.Clamp(0.5f - d, 0f, 1f);
                            }
                            if (cover <= 0)
                                continue;
                        }
                        Blend((row + x) * 4, cover, tinted, px, py, erase);
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int i, float cover, in Paint paint, float px, float py, bool erase)
    {
        if (erase)
        {
            var keep = 1 - cover;
            _px[i] *= keep;
            _px[i + 1] *= keep;
            _px[i + 2] *= keep;
            _px[i + 3] *= keep;
            return;
        }
        var c = paint.At(px, py);
        var a = c.A * cover;
        var rest = 1 - a;
        _px[i] = c.R * a + _px[i] * rest;
        _px[i + 1] = c.G * a + _px[i + 1] * rest;
        _px[i + 2] = c.B * a + _px[i + 2] * rest;
        _px[i + 3] = a + _px[i + 3] * rest;
    }

    /// <summary>
    /// Draws a picture into the rectangle (x, y, w, h), averaging every source pixel under each
    /// target pixel so that a large sprite shrinks without shimmer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawImage(PixelImage image, float x, float y, float w, float h, Color? tint = null)
    {
        var t = (tint ?? Color.White) * Tint;
        var tx0 = Math.Max(0, (int)MathF.Floor(x));
        var ty0 = Math.Max(0, (int)MathF.Floor(y));
        var tx1 = Math.Min(Width, (int)MathF.Ceiling(x + w));
        var ty1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        float sx = image.Width / w, sy = image.Height / h;
        var src = image.Rgba;
        for (var ty = ty0; ty < ty1; ty++)
        {
            var fy0 = Math.Clamp((ty - y) * sy, 0, image.Height);
            var fy1 = Math.Clamp((ty + 1 - y) * sy, 0, image.Height);
            for (var tx = tx0; tx < tx1; tx++)
            {
                var fx0 = Math.Clamp((tx - x) * sx, 0, image.Width);
                var fx1 = Math.Clamp((tx + 1 - x) * sx, 0, image.Width);
                float r = 0, g = 0, bl = 0, a = 0, area = 0;
                for (var yy = (int)fy0; yy < Math.Ceiling(fy1); yy++)
                {
                    var wy = MathF.Min(fy1, yy + 1) - MathF.Max(fy0, yy);
                    for (var xx = (int)fx0; xx < Math.Ceiling(fx1); xx++)
                    {
                        var wgt = wy * (MathF.Min(fx1, xx + 1) - MathF.Max(fx0, xx));
                        var i = (yy * image.Width + xx) * 4;
                        var pa = src[i + 3] / 255f * wgt;
                        r += src[i] / 255f * pa;
                        g += src[i + 1] / 255f * pa;
                        bl += src[i + 2] / 255f * pa;
                        a += pa;
                        area += wgt;
                    }
                }
                if (area <= 0 || a <= 0)
                    continue;
                // Coverage of the target pixel by the picture's rectangle, for soft outer edges.
                var cover = Math.Clamp(MathF.Min(tx + 1, x + w) - MathF.Max(tx, x), 0, 1)
                          * Math.Clamp(MathF.Min(ty + 1, y + h) - MathF.Max(ty, y), 0, 1);
                var k = cover / area;
                var sa = a * k * t.A;
                var o = (ty * Width + tx) * 4;
                var rest = 1 - sa;
                _px[o] = r * k * t.R * t.A + _px[o] * rest;
                _px[o + 1] = g * k * t.G * t.A + _px[o + 1] * rest;
                _px[o + 2] = bl * k * t.B * t.A + _px[o + 2] * rest;
                _px[o + 3] = sa + _px[o + 3] * rest;
            }
        }
    }

    /// <summary>
    /// The finished picture in straight alpha. Fully transparent pixels take the colour of their
    /// nearest painted neighbours, so that filtering when the sprite is scaled never pulls a dark
    /// fringe in from "transparent black".
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PixelImage ToImage()
    {
        ObjectDisposedException.ThrowIf(_px == null, this);
        var rgba = new byte[Width * Height * 4];
        var painted = (bool*)NativeMemory.AllocZeroed((nuint)(Width * Height), sizeof(bool));
        for (var p = 0; p < Width * Height; p++)
        {
            var i = p * 4;
            var a = _px[i + 3];
            if (a <= 0.5f / 255f)
                continue;
            var inv = 1f / a;
            rgba[i] = ToByte(_px[i] * inv);
            rgba[i + 1] = ToByte(_px[i + 1] * inv);
            rgba[i + 2] = ToByte(_px[i + 2] * inv);
            rgba[i + 3] = ToByte(a);
            painted[p] = true;
        }
        BleedIntoClear(rgba, painted);
        NativeMemory.Free(painted);
        // The picture is the canvas's last use.
        Release();
        GC.SuppressFinalize(this);
        return new PixelImage(Width, Height, rgba);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BleedIntoClear(byte[] rgba, bool* painted)
    {
        var length = Width * Height;
        // Grow outward from the painted pixels ring by ring, each clear pixel taking the mean of
        // its painted neighbours; beyond a few rings colour no longer matters.
        var frontier = new List<int>();
        var queued = (bool*)NativeMemory.AllocZeroed((nuint)length, sizeof(bool));
        for (var p = 0; p < length; p++)
        {
            if (!painted[p] && HasPaintedNeighbour(painted, p))
            {
                frontier.Add(p);
                queued[p] = true;
            }
        }
        var next = new List<int>();
        for (var ring = 0; ring < 3 && frontier.Count > 0; ring++)
        {
            foreach (var p in frontier)
                TakeNeighbourColour(rgba, painted, p);
            foreach (var p in frontier)
                painted[p] = true;
            next.Clear();
            foreach (var p in frontier)
            {
                int x = p % Width, y = p / Width;
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int xx = x + dx, yy = y + dy;
                    if (xx < 0 || yy < 0 || xx >= Width || yy >= Height)
                        continue;
                    var q = yy * Width + xx;
                    if (!painted[q] && !queued[q])
                    {
                        queued[q] = true;
                        next.Add(q);
                    }
                }
            }
            (frontier, next) = (next, frontier);
        }
        NativeMemory.Free(queued);
    }

    private bool HasPaintedNeighbour(bool* painted, int p)
    {
        int x = p % Width, y = p / Width;
        return (x > 0 && painted[p - 1]) || (x < Width - 1 && painted[p + 1])
            || (y > 0 && painted[p - Width]) || (y < Height - 1 && painted[p + Width]);
    }

    private void TakeNeighbourColour(byte[] rgba, bool* painted, int p)
    {
        int x = p % Width, y = p / Width, r = 0, g = 0, b = 0, n = 0;
        for (var dy = -1; dy <= 1; dy++)
        for (var dx = -1; dx <= 1; dx++)
        {
            int xx = x + dx, yy = y + dy;
            if (xx < 0 || yy < 0 || xx >= Width || yy >= Height || !painted[yy * Width + xx])
                continue;
            var j = (yy * Width + xx) * 4;
            r += rgba[j];
            g += rgba[j + 1];
            b += rgba[j + 2];
            n++;
        }
        if (n == 0)
            return;
        var i = p * 4;
        rgba[i] = (byte)(r / n);
        rgba[i + 1] = (byte)(g / n);
        rgba[i + 2] = (byte)(b / n);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
