/*
 * Draws one glyph at a time into a grid of signed area changes, then turns that grid into RGBA
 * bytes. Callers use CopyPremultiplied only after Draw returned true and before the next Draw,
 * because both work on the same buffer and size properties. Inside Draw, HarfBuzz calls the static
 * callbacks, which find the instance through a GCHandle and collect flattened points by contour;
 * Line then spreads each segment over the grid. The callback table is shared by all instances, but
 * points and grid belong to one, so threads drawing at the same time need an instance each.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Crossmere.Desktop.Rendering;

/// <summary>
/// Turns one glyph of a HarfBuzz font into an antialiased coverage bitmap: the outline comes from
/// HarfBuzz (by glyph id, so the joined and conjunct forms shaping picks are drawn as they are),
/// curves are flattened, and each pixel gets the exact area the outline covers.
/// </summary>
internal sealed unsafe class GlyphRaster
{
    /// <summary>
    /// Names the native library HarfBuzzSharp itself loads, since Draw receives font handles
    /// created by that library.
    /// </summary>
    private const string HarfBuzz = "libHarfBuzzSharp";
    private static readonly IntPtr Funcs = CreateFuncs();

    private readonly List<float> _points = new(512); // x, y pairs of the flattened outline, in pixels, y down
    /// <summary>
    /// Ends are exclusive and count floats in _points, not points: a closed triangle as first
    /// contour ends at 8.
    /// </summary>
    private readonly List<int> _contourEnds = new(16);
    private float _scale;
    private float _lastX, _lastY, _startX, _startY;
    /// <summary>
    /// Holds changes in coverage from one cell to the next, not coverage itself. It grows for a
    /// larger glyph and is kept for later ones.
    /// </summary>
    private float[] _area = new float[4096];

    /// <summary>Width, height and the bitmap's top-left from the glyph's origin on the baseline, in pixels (y down).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Left { get; private set; }
    /// <summary>
    /// Negative for a glyph that rises above the baseline: a highest point at y = -7.4 gives -8.
    /// </summary>
    public int Top { get; private set; }

    /// <summary>Rasterises <paramref name="glyph"/> at <paramref name="scale"/> pixels per font unit; false when it has no outline (a space).</summary>
    public bool Draw(IntPtr font, uint glyph, float scale)
    {
        _points.Clear();
        _contourEnds.Clear();
        _scale = scale;
        // Native code cannot hold a managed reference, so it carries this handle instead. The
        // callbacks run before hb_font_draw_glyph returns, so freeing it right afterwards is
        // enough.
        var self = GCHandle.Alloc(this);
        try
        {
            hb_font_draw_glyph(font, glyph, Funcs, GCHandle.ToIntPtr(self));
        }
        finally
        {
            self.Free();
        }
        // Closes a contour left open at the end of the outline; does nothing if the close callback
        // already did.
        EndContour();
        // Fewer than three points enclose no area. Returning here leaves the size properties of
        // the previous glyph in place.
        if (_points.Count < 6)
            return false;

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < _points.Count; i += 2)
        {
            minX = MathF.Min(minX, _points[i]);
            maxX = MathF.Max(maxX, _points[i]);
            minY = MathF.Min(minY, _points[i + 1]);
            maxY = MathF.Max(maxY, _points[i + 1]);
        }
        Left = (int)MathF.Floor(minX);
        Top = (int)MathF.Floor(minY);
        // One column more than the outline touches: x from 1.3 to 5.2 gives Left 1 and Width 6,
        // though the ink fills five columns.
        Width = (int)MathF.Ceiling(maxX) - Left + 1;
        Height = (int)MathF.Ceiling(maxY) - Top;
        if (Width <= 1 || Height <= 0)
            return false;
        // The spare column takes what Line writes to the cell right of the last one, which would
        // otherwise land in the next row.
        var stride = Width + 1;
        var size = stride * Height + 2;
        if (_area.Length < size)
            _area = new float[size];
        // The buffer still holds the previous glyph, and Line only adds to it.
        Array.Clear(_area, 0, size);

        var start = 0;
        foreach (var end in _contourEnds)
        {
            // Joins neighbouring points within one contour; the bound stops a segment from running
            // into the next contour's first point.
            for (var i = start; i + 3 < end; i += 2)
                Line(_points[i] - Left, _points[i + 1] - Top, _points[i + 2] - Left, _points[i + 3] - Top, stride);
            start = end;
        }
        return true;
    }

    /// <summary>
    /// Writes the coverage as white premultiplied RGBA (every channel the coverage) into a
    /// <see cref="Width"/> x <see cref="Height"/> block of <paramref name="into"/>, rows <paramref name="pitch"/> bytes apart.
    /// </summary>
    public void CopyPremultiplied(Span<byte> into, int pitch)
    {
        var stride = Width + 1;
        for (var y = 0; y < Height; y++)
        {
            // Each row starts from zero, as a closed outline's changes cancel out across the row.
            var acc = 0f;
            var row = into.Slice(y * pitch, Width * 4);
            for (var x = 0; x < Width; x++)
            {
                acc += _area[y * stride + x];
                // The sign depends on the contour's direction, so only the size counts.
                // Overlapping contours of one direction can add up to 2 and are cut to 1; a
                // half-covered pixel becomes 128.
                var a = (byte)(MathF.Min(1f, MathF.Abs(acc)) * 255f + 0.5f);
                row[x * 4] = a;
                row[x * 4 + 1] = a;
                row[x * 4 + 2] = a;
                row[x * 4 + 3] = a;
            }
        }
    }

    /// <summary>Adds a line's signed coverage to the cells it crosses (accumulated along each row later).</summary>
    private void Line(float x0, float y0, float x1, float y1, int stride)
    {
        // A level line changes no coverage, and its slope below would divide by zero.
        if (MathF.Abs(y0 - y1) <= float.Epsilon)
            return;
        float dir = 1f;
        if (y0 > y1)
        {
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
            // The ends are swapped so rows run downwards; the sign keeps the original direction,
            // which lets the two sides of a shape cancel and holes stay empty.
            dir = -1f;
        }
        var dxdy = (x1 - x0) / (y1 - y0);
        var x = x0;
        if (y0 < 0)
            x -= y0 * dxdy;
        var yEnd = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (var y = Math.Max(0, (int)y0); y < yEnd; y++)
        {
            var row = y * stride;
            // The share of this row the line spans: from y 1.25 to 2.5 it is 0.75 in row 1 and 0.5
            // in row 2.
            var dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            var xNext = x + dxdy * dy;
            var d = dy * dir;
            var (xa, xb) = x < xNext ? (x, xNext) : (xNext, x);
            xa = MathF.Max(0, xa);
            xb = MathF.Max(0, xb);
            var xaFloor = MathF.Floor(xa);
            var xai = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb);
            var xbi = (int)xbCeil;
            if (xbi <= xai + 1)
            {
                // The line stays within one cell, so its mean x splits the change: a full-height
                // line at x = 2.25 adds 0.75 to cell 2 and 0.25 to cell 3, and the running sum
                // reads 0.75, then 1.
                var xmf = 0.5f * (x + xNext) - xaFloor;
                _area[row + xai] += d - d * xmf;
                _area[row + xai + 1] += d * xmf;
            }
            else
            {
                // The line crosses several cells, and the shares add up to d. From x 0.5 to 2.5
                // over a full row they are 0.0625, 0.4375, 0.4375 and 0.0625, with a0 and am the
                // corner triangles at the two ends.
                var s = 1f / (xb - xa);
                var xaf = xa - xaFloor;
                var a0 = 0.5f * s * (1f - xaf) * (1f - xaf);
                var xbf = xb - xbCeil + 1f;
                var am = 0.5f * s * xbf * xbf;
                _area[row + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    _area[row + xai + 1] += d * (1f - a0 - am);
                }
                else
                {
                    var a1 = s * (1.5f - xaf);
                    _area[row + xai + 1] += d * (a1 - a0);
                    for (var xi = xai + 2; xi < xbi - 1; xi++)
                        _area[row + xi] += d * s;
                    var a2 = a1 + (xbi - xai - 3) * s;
                    _area[row + xbi - 1] += d * (1f - a2 - am);
                }
                _area[row + xbi] += d * am;
            }
            x = xNext;
        }
    }

    private void MoveTo(float x, float y)
    {
        // A new contour may begin without a close callback for the last one, so that one is closed
        // before the start point is replaced.
        EndContour();
        _startX = _lastX = x * _scale;
        // Font units have y upwards and the bitmap has it downwards, hence the minus here and in
        // the other segment methods.
        _startY = _lastY = -y * _scale;
        _points.Add(_lastX);
        _points.Add(_lastY);
    }

    private void LineTo(float x, float y)
    {
        _lastX = x * _scale;
        _lastY = -y * _scale;
        _points.Add(_lastX);
        _points.Add(_lastY);
    }

    private void QuadTo(float cx, float cy, float x, float y)
    {
        float x0 = _lastX, y0 = _lastY, x1 = cx * _scale, y1 = -cy * _scale, x2 = x * _scale, y2 = -y * _scale;
        // The sum is zero for evenly spaced points on a straight line, giving one segment. With x
        // at 0, 5, 0 and level y it is 10, giving five.
        var steps = Steps(MathF.Abs(x0 - 2 * x1 + x2) + MathF.Abs(y0 - 2 * y1 + y2));
        // Starts at 1 because the curve's first point is already in the list; the last step has t
        // = 1 and lands on the end point.
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            var u = 1 - t;
            _points.Add(u * u * x0 + 2 * u * t * x1 + t * t * x2);
            _points.Add(u * u * y0 + 2 * u * t * y1 + t * t * y2);
        }
        _lastX = x2;
        _lastY = y2;
    }

    private void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        float x0 = _lastX, y0 = _lastY, x1 = c1x * _scale, y1 = -c1y * _scale, x2 = c2x * _scale, y2 = -c2y * _scale, x3 = x * _scale, y3 = -y * _scale;
        // Adds the bend at both control points, so an S-shaped curve is not taken for a straight
        // one.
        var steps = Steps(MathF.Abs(x0 - 2 * x1 + x2) + MathF.Abs(y0 - 2 * y1 + y2) + MathF.Abs(x1 - 2 * x2 + x3) + MathF.Abs(y1 - 2 * y2 + y3));
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            var u = 1 - t;
            _points.Add(u * u * u * x0 + 3 * u * u * t * x1 + 3 * u * t * t * x2 + t * t * t * x3);
            _points.Add(u * u * u * y0 + 3 * u * u * t * y1 + 3 * u * t * t * y2 + t * t * t * y3);
        }
        _lastX = x3;
        _lastY = y3;
    }

    /// <summary>Enough segments that the flattened curve stays within a tenth of a pixel of the true one.</summary>
    private static int Steps(float bend) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend * 2.5f)), 1, 32);

    private void EndContour()
    {
        var begin = _contourEnds.Count == 0 ? 0 : _contourEnds[^1];
        // Nothing was added since the last end, so repeated calls record no empty contour.
        if (_points.Count - begin < 2)
            return;
        // The outline must return to its start, or the running sum would not fall back to zero and
        // the row would stay filled to its right edge.
        if (_lastX != _startX || _lastY != _startY)
        {
            _points.Add(_startX);
            _points.Add(_startY);
            _lastX = _startX;
            _lastY = _startY;
        }
        _contourEnds.Add(_points.Count);
    }

    /// <summary>
    /// Works only while Draw holds the handle.
    /// </summary>
    private static GlyphRaster From(IntPtr data) => (GlyphRaster)GCHandle.FromIntPtr(data).Target!;

    /// <summary>
    /// HarfBuzz calls these directly, so their parameters must match the function pointer types in
    /// CreateFuncs, and no exception may escape into native code. The instance comes from data;
    /// user is the 0 registered there.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => From(data).MoveTo(x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => From(data).LineTo(x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnQuadTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user) => From(data).QuadTo(cx, cy, x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user) =>
        From(data).CubicTo(c1x, c1y, c2x, c2y, x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnClose(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user) => From(data).EndContour();

    private static IntPtr CreateFuncs()
    {
        var funcs = hb_draw_funcs_create();
        hb_draw_funcs_set_move_to_func(funcs, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void>)&OnMoveTo, 0, 0);
        hb_draw_funcs_set_line_to_func(funcs, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void>)&OnLineTo, 0, 0);
        hb_draw_funcs_set_quadratic_to_func(funcs, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void>)&OnQuadTo, 0, 0);
        hb_draw_funcs_set_cubic_to_func(funcs, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void>)&OnCubicTo, 0, 0);
        hb_draw_funcs_set_close_path_func(funcs, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void>)&OnClose, 0, 0);
        // Must follow the setters, because HarfBuzz ignores changes to an immutable table.
        hb_draw_funcs_make_immutable(funcs);
        return funcs;
    }

    [DllImport(HarfBuzz)] private static extern IntPtr hb_draw_funcs_create();
    [DllImport(HarfBuzz)] private static extern void hb_draw_funcs_make_immutable(IntPtr funcs);
    [DllImport(HarfBuzz)] private static extern void hb_draw_funcs_set_move_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);
    [DllImport(HarfBuzz)] private static extern void hb_draw_funcs_set_line_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);
    [DllImport(HarfBuzz)] private static extern void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);
    [DllImport(HarfBuzz)] private static extern void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);
    [DllImport(HarfBuzz)] private static extern void hb_draw_funcs_set_close_path_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);
    [DllImport(HarfBuzz)] private static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr data);
}
