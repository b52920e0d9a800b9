/*
 * Describes two-dimensional shapes as functions that answer how far a point lies from the shape's
 * edge. Primitives such as RoundRect and Polygon compute that from their own geometry, while
 * wrappers such as Grown and Rotated hold other shapes and change either the point they pass down
 * or the distance that comes back. A call to Distance on a composite therefore runs down a tree of
 * shapes to its primitives, and Bounds is put together along the same tree. Nothing is reassigned
 * after construction, so one shape can serve in several composites.
 */
using System.Runtime.CompilerServices;

namespace Crossmere.Game.Art;

/// <summary>An axis-aligned box in pixel space.</summary>
internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public Box Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    /// <summary>The smallest box holding every point of x, y pairs.</summary>
    public static Box Around(float[] xy)
    {
        // Starts inside out, with its minimum above its maximum, so the first Union takes over the
        // point's coordinates unchanged. An empty array would return this inverted box; Polyline
        // and Polygon reject short lists before calling.
        var b = new Box(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var i = 0; i < xy.Length; i += 2)
            b = b.Union(new Box(xy[i], xy[i + 1], xy[i], xy[i + 1]));
        return b;
    }
    public Box Shift(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
}

/// <summary>
/// A shape as a signed distance in pixels: negative inside, positive outside. Exact (or close to
/// exact) distances give one-pixel anti-aliasing for free and let a shape be grown, stroked or
/// blurred by arithmetic on the distance alone. Pixel space: x right, y down.
/// </summary>
internal abstract class Shape
{
    public abstract float Distance(float x, float y);

    /// <summary>Where the inside (distance below zero) can be; painting looks only there.</summary>
    public abstract Box Bounds { get; }

    public Shape Grow(float by) => new Grown(this, by);
    /// <summary>
    /// The stroke straddles the edge, half its width on each side. To keep it within the old
    /// outline, shrink first, as SymbolArt does for the triangle: Grow(-2) then Outline(4) covers
    /// distances from -4 to 0 of the starting shape.
    /// </summary>
    public Shape Outline(float width) => new Stroked(this, width);
    public Shape Shift(float dx, float dy) => new Shifted(this, dx, dy);
    public Shape Rotate(float radians, float cx, float cy) => new Rotated(this, radians, cx, cy);
    public Shape Minus(Shape other) => new Subtracted(this, other);
    public Shape And(Shape other) => new Intersected(this, other);
    /// <summary>
    /// Chaining nests: a | b | c makes a union of a union, where United.Of holds the parts in one
    /// flat array.
    /// </summary>
    public static Shape operator |(Shape a, Shape b) => new United([a, b]);
}

internal sealed class Circle(float cx, float cy, float r) : Shape
{
    /// <summary>
    /// The attribute makes the runtime compile the method fully optimised at once instead of going
    /// through tiered compilation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    public override Box Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

/// <summary>A rectangle with rounded corners, given by its centre and half size.</summary>
internal sealed class RoundRect(float cx, float cy, float halfW, float halfH, float radius) : Shape
{
    /// <summary>
    /// Capped at the smaller half size, where the short sides become half circles: half sizes 48
    /// and 24 with radius 40 give 24, a pill.
    /// </summary>
    private readonly float _r = MathF.Min(radius, MathF.Min(halfW, halfH));

    public static RoundRect FromEdges(float x0, float y0, float x1, float y1, float radius) =>
        new((x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2, radius);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // Measures from an inner rectangle shrunk by the radius, folded into one quadrant by Abs.
        // Outside it the square root counts, inside it the Min term does, and subtracting _r
        // restores the full size. With half sizes 10 and 6 and radius 2, the centre has qx -8 and
        // qy -4, giving 0 - 4 - 2 = -6, the depth to the nearest side.
        var qx = MathF.Abs(x - cx) - halfW + _r;
        var qy = MathF.Abs(y - cy) - halfH + _r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
    }

    public override Box Bounds => new(cx - halfW, cy - halfH, cx + halfW, cy + halfH);
}

/// <summary>A thick segment with round caps.</summary>
internal sealed class Capsule(float ax, float ay, float bx, float by, float radius) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => SegmentDistance(x, y, ax, ay, bx, by) - radius;

    public override Box Bounds =>
        new(MathF.Min(ax, bx) - radius, MathF.Min(ay, by) - radius, MathF.Max(ax, bx) + radius, MathF.Max(ay, by) + radius);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        var len2 = ex * ex + ey * ey;
        // The clamp keeps the nearest point between the two ends, which yields the round caps.
        // When both ends coincide the length is zero, so h stays 0 and the result is the distance
        // to that single point.
        var h = len2 > 0 ? Math.Clamp((px * ex + py * ey) / len2, 0f, 1f) : 0f;
        float dx = px - ex * h, dy = py - ey * h;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}

/// <summary>A stroked open path of points with round joins and caps (digits, arrows, ticks).</summary>
internal sealed class Polyline : Shape
{
    private readonly float[] _pts;
    private readonly float _radius;
    private readonly Box _bounds;

    public Polyline(float radius, params ReadOnlySpan<float> xy)
    {
        if (xy.Length < 4 || xy.Length % 2 != 0)
            throw new ArgumentException("a polyline needs at least two points", nameof(xy));
        // Copied because a span cannot be kept in a field; later changes to the caller's array
        // have no effect.
        _pts = xy.ToArray();
        _radius = radius;
        _bounds = Box.Around(_pts).Grow(radius);
    }

    /// <summary>An arc of a circle from angle <paramref name="from"/> to <paramref name="to"/> (radians, y down).</summary>
    public static float[] Arc(float cx, float cy, float r, float from, float to, int steps)
    {
        // Both ends are included, so 4 steps give 5 points, or 10 floats. The step count is a
        // divisor and must be at least 1.
        var pts = new float[(steps + 1) * 2];
        for (var i = 0; i <= steps; i++)
        {
            var a = from + (to - from) * i / steps;
            pts[i * 2] = cx + MathF.Cos(a) * r;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }
        return pts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var best = float.MaxValue;
        // Steps by one point, so each inner point ends one segment and starts the next; taking the
        // minimum makes the joins round.
        for (var i = 0; i + 3 < _pts.Length; i += 2)
            best = MathF.Min(best, Capsule.SegmentDistance(x, y, _pts[i], _pts[i + 1], _pts[i + 2], _pts[i + 3]));
        return best - _radius;
    }

    public override Box Bounds => _bounds;
}

/// <summary>A closed polygon (any simple polygon), with its corners rounded by <c>round</c> pixels outward.</summary>
internal sealed class Polygon : Shape
{
    private readonly float[] _pts;
    private readonly float _round;
    private readonly Box _bounds;

    public Polygon(float round, params ReadOnlySpan<float> xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0)
            throw new ArgumentException("a polygon needs at least three points", nameof(xy));
        _pts = xy.ToArray();
        _round = round;
        _bounds = Box.Around(_pts).Grow(round);
    }

    /// <summary>
    /// A regular polygon whose rounded outline still has circumradius <paramref name="r"/>: the
    /// corners are pulled in so that rounding them brings them back to the same size.
    /// </summary>
    public static Polygon Regular(int sides, float cx, float cy, float r, float rotation, float round)
    {
        // Keeps the straight sides where a sharp polygon of circumradius r has them; the rounded
        // tips end a little short of r. For a triangle with r 50 and round 7, inner is 36: the
        // sides lie at 36 / 2 + 7 = 25 from the centre, as in the sharp one, and the tips reach
        // 43.
        var inner = r - round / MathF.Cos(MathF.PI / sides);
        var pts = new float[sides * 2];
        for (var i = 0; i < sides; i++)
        {
            var a = rotation + MathF.Tau * i / sides;
            pts[i * 2] = cx + MathF.Cos(a) * inner;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * inner;
        }
        return new Polygon(round, pts);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var n = _pts.Length / 2;
        float d = float.MaxValue, s = 1;
        // Starting j at the last point supplies the closing edge, so callers need not repeat the
        // first point.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float vix = _pts[i * 2], viy = _pts[i * 2 + 1], vjx = _pts[j * 2], vjy = _pts[j * 2 + 1];
            float ex = vjx - vix, ey = vjy - viy, wx = x - vix, wy = y - viy;
            var h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float bx = wx - ex * h, by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
            // Flips the sign for each edge that crosses the point's row on its right; an odd count
            // means inside, whichever way the points wind. Pairing >= with < counts a corner lying
            // exactly on the row once, not twice.
            bool c1 = y >= viy, c2 = y < vjy, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        // The loop compares squared distances, so one root is enough here.
        return s * MathF.Sqrt(d) - _round;
    }

    public override Box Bounds => _bounds;
}

internal sealed class Grown(Shape inner, float by) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => inner.Distance(x, y) - by;
    /// <summary>
    /// A negative amount shrinks the shape but leaves the box as it was, which is larger than
    /// needed yet still holds the inside.
    /// </summary>
    public override Box Bounds => inner.Bounds.Grow(MathF.Max(by, 0));
}

internal sealed class Stroked(Shape inner, float width) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - width / 2;
    public override Box Bounds => inner.Bounds.Grow(width / 2);
}

internal sealed class Shifted(Shape inner, float dx, float dy) : Shape
{
    /// <summary>
    /// Moves the point back by the offset instead of moving the shape forward.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => inner.Distance(x - dx, y - dy);
    public override Box Bounds => inner.Bounds.Shift(dx, dy);
}

internal sealed class Rotated(Shape inner, float radians, float cx, float cy) : Shape
{
    /// <summary>
    /// Negated because Distance turns the point back into the unrotated shape's frame; Bounds turns
    /// corners forward and uses the plain angle.
    /// </summary>
    private readonly float _cos = MathF.Cos(-radians), _sin = MathF.Sin(-radians);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return inner.Distance(cx + dx * _cos - dy * _sin, cy + dx * _sin + dy * _cos);
    }

    public override Box Bounds
    {
        get
        {
            // The box of the rotated box's corners holds the rotated shape.
            var b = inner.Bounds;
            // The result can be loose: a 10 by 10 box turned by 45 degrees gives one about 14.1
            // wide, even around a circle.
            float c = MathF.Cos(radians), s = MathF.Sin(radians);
            var result = new Box(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            foreach (var (px, py) in new[] { (b.X0, b.Y0), (b.X1, b.Y0), (b.X0, b.Y1), (b.X1, b.Y1) })
            {
                float dx = px - cx, dy = py - cy;
                float rx = cx + dx * c - dy * s, ry = cy + dx * s + dy * c;
                result = result.Union(new Box(rx, ry, rx, ry));
            }
            return result;
        }
    }
}

internal sealed class United(Shape[] parts) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // The nearest part wins. That is exact outside, but where parts overlap it can understate
        // the depth, which shows when the union is shrunk or stroked.
        var d = float.MaxValue;
        foreach (var p in parts)
            d = MathF.Min(d, p.Distance(x, y));
        return d;
    }

    public override Box Bounds
    {
        get
        {
            // Needs at least one part.
            var b = parts[0].Bounds;
            for (var i = 1; i < parts.Length; i++)
                b = b.Union(parts[i].Bounds);
            return b;
        }
    }

    /// <summary>
    /// Holds on to the array it is given, so a caller passing its own must not change it
    /// afterwards.
    /// </summary>
    public static Shape Of(params Shape[] parts) => new United(parts);
}

internal sealed class Subtracted(Shape a, Shape b) : Shape
{
    /// <summary>
    /// Negating b swaps its inside and outside, so a point is inside only when it is in a and not
    /// in b. Cutting never enlarges a, hence its box is reused.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    public override Box Bounds => a.Bounds;
}

internal sealed class Intersected(Shape a, Shape b) : Shape
{
    /// <summary>
    /// Past a corner where two edges meet this understates the distance: 3 beyond one straight edge
    /// and 4 beyond another at right angles gives 4, not 5. Growing the result therefore keeps such
    /// corners sharp.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));

    public override Box Bounds
    {
        get
        {
            // Boxes that do not overlap give an inverted one: X from 0 to 4 with 6 to 9 becomes X0
            // 6 and X1 4, meaning there is no inside.
            Box p = a.Bounds, q = b.Bounds;
            return new Box(MathF.Max(p.X0, q.X0), MathF.Max(p.Y0, q.Y0), MathF.Min(p.X1, q.X1), MathF.Min(p.Y1, q.Y1));
        }
    }
}
