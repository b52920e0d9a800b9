/*
 * Builds small marks as vector shapes from centre, size and stroke, leaving colour and rasterising
 * to the caller. Straight and curved strokes are joined with the shape union operator, and nothing
 * is kept between calls. The icon drawing takes its zoom marks and ticket star from here.
 */
namespace Crossmere.Game.Art;

/// <summary>A few stroked marks drawn as paths: digits for medals, plus and minus.</summary>
internal static class Glyphs
{
    /// <summary>The digit 1, 2 or 3, in a box of height <paramref name="h"/> centred on (cx, cy).</summary>
    public static Shape Digit(int digit, float cx, float cy, float h, float stroke)
    {
        // Paths run on the box edges, so the stroke's half-width r spills past them.
        float w = h * 0.56f, top = cy - h / 2, bottom = cy + h / 2, left = cx - w / 2, right = cx + w / 2, r = stroke / 2;
        switch (digit)
        {
            case 1:
                return new Polyline(r, cx - w * 0.28f, top + h * 0.18f, cx + w * 0.05f, top, cx + w * 0.05f, bottom)
                     | new Capsule(cx - w * 0.3f, bottom, cx + w * 0.38f, bottom, r);
            case 2:
            {
                // Y grows downward, so the arc runs from the left over the top to the lower right;
                // the next points add the diagonal and foot.
                var arc = Polyline.Arc(cx, top + w / 2, w / 2, MathF.PI * 1.05f, MathF.PI * 2.18f, 16);
                var pts = new List<float>(arc) { left, bottom, right, bottom };
                return new Polyline(r, [.. pts]);
            }
            case 3:
            {
                // 2 × 0.24 + 2 × 0.26 = 1, so the bowls touch exactly where the upper arc ends and
                // the lower begins.
                var upperR = h * 0.24f;
                var lowerR = h * 0.26f;
                var upper = Polyline.Arc(cx, top + upperR, upperR, MathF.PI * 1.1f, MathF.PI * 2.5f, 18);
                var lower = Polyline.Arc(cx, bottom - lowerR, lowerR, -MathF.PI * 0.5f, MathF.PI * 0.9f, 18);
                return new Polyline(r, upper) | new Polyline(r, lower);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(digit));
        }
    }

    public static Shape Plus(float cx, float cy, float arm, float stroke) =>
        new Capsule(cx - arm, cy, cx + arm, cy, stroke / 2) | new Capsule(cx, cy - arm, cx, cy + arm, stroke / 2);

    public static Shape Minus(float cx, float cy, float arm, float stroke) => new Capsule(cx - arm, cy, cx + arm, cy, stroke / 2);

    /// <summary>A five-pointed star with softened points.</summary>
    public static Shape Star(float cx, float cy, float r, float round)
    {
        var pts = new float[20];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / 5;
            // Even points are tips; round must stay below about 0.34 r, or the tips sink inside
            // the notches.
            var rr = i % 2 == 0 ? r - round * 1.6f : r * 0.45f;
            pts[i * 2] = cx + MathF.Cos(a) * rr;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * rr;
        }
        return new Polygon(round, pts);
    }
}
