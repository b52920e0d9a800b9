/*
 * Draws the button icons as white pictures with a soft shadow. Draw asks Shape for the outline of
 * an id, built from circles, capsules, polygons and arcs that are united or cut from one another,
 * then paints it on a canvas of its own. Each coordinate is a fraction of the side, so one recipe
 * serves any size. No state is shared, so GameArt can draw several icons at once on worker threads
 * and can draw one again with the same result.
 */
using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Art;

/// <summary>The white glyphs of icon buttons, each centred in a square, tinted by the game if it likes.</summary>
public enum IconId
{
    /// <summary>
    /// GameArt uses the numeric value as an index into a table built from the enum's values, so
    /// they must run from 0 without gaps. A new member also needs a case in Shape, or drawing it
    /// throws, and so does warming up all the pictures.
    /// </summary>
    ZoomIn,
    ZoomOut,
    Play,
    Back,
    Previous,
    Next,
    Options,
    Share,
    Close,
    Clear,
    Music,
    Sound,
    Restart,
    Quit,
    Video,
    Credit,
    Banner,
    Timer,
    Link,
    Check,
    Undo,
    Hint,
    Pause,
    First,
    Last,
}

internal static class Icons
{
    public static PixelImage Draw(IconId id, int px)
    {
        var c = new Canvas(px, px);
        var shape = Shape(id, px);
        // The shadow goes down first so that the white fill covers it and only its rim shows. Its
        // measures scale with the picture: at 128 px they are 2.56 and 5.12 px.
        c.Shadow(shape, 0, px * 0.02f, px * 0.04f, 0.3f);
        c.Fill(shape, Color.White);
        return c.ToImage();
    }

    /// <summary>
    /// Returns the outline for a square of side s with its origin at the top left and y growing
    /// downward, so angles run clockwise from the right and -π/2 is the top. The operator | unites
    /// shapes and Minus cuts a hole that lets the background through.
    /// </summary>
    private static Shape Shape(IconId id, float s)
    {
        // m is the middle, w the common stroke width and r its half, which capsules and polylines
        // take as radius. At s = 128 they are 64, 10.88 and 5.44.
        float m = s / 2, w = s * 0.085f, r = w / 2;
        switch (id)
        {
            case IconId.ZoomIn:
            case IconId.ZoomOut:
            {
                float cx = s * 0.43f, cy = s * 0.43f, lens = s * 0.25f;
                var glass = new Circle(cx, cy, lens).Outline(w);
                // The handle starts 0.78 lens radii right and down, about 1.1 radii along the
                // diagonal, so its thick round end merges with the ring instead of showing inside
                // the glass.
                var handle = new Capsule(cx + lens * 0.78f, cy + lens * 0.78f, s * 0.82f, s * 0.82f, w * 0.72f);
                var mark = id == IconId.ZoomIn ? Glyphs.Plus(cx, cy, lens * 0.5f, w * 0.9f) : Glyphs.Minus(cx, cy, lens * 0.5f, w * 0.9f);
                return glass | handle | mark;
            }
            case IconId.Play:
                return Polygon.Regular(3, m + s * 0.06f, m, s * 0.32f, 0, s * 0.05f);
            case IconId.Back:
                return new Polyline(r, s * 0.44f, s * 0.28f, s * 0.24f, m, s * 0.44f, s * 0.72f)
                     | new Capsule(s * 0.26f, m, s * 0.76f, m, r);
            case IconId.Previous:
                return new Polyline(r * 1.2f, s * 0.6f, s * 0.24f, s * 0.36f, m, s * 0.6f, s * 0.76f);
            case IconId.Next:
                // Mirrors Previous about the middle (0.36 becomes 0.64), as Last mirrors First;
                // change the two of a pair together.
                return new Polyline(r * 1.2f, s * 0.4f, s * 0.24f, s * 0.64f, m, s * 0.4f, s * 0.76f);
            case IconId.Pause:
                // Here the radius is 0.8 w, not a part of r, so each bar is 0.136 s thick and
                // 0.104 s stays open between them.
                return new Capsule(s * 0.38f, s * 0.3f, s * 0.38f, s * 0.7f, w * 0.8f)
                     | new Capsule(s * 0.62f, s * 0.3f, s * 0.62f, s * 0.7f, w * 0.8f);
            case IconId.First:
                return new Polyline(r * 1.2f, s * 0.64f, s * 0.26f, s * 0.42f, m, s * 0.64f, s * 0.74f)
                     | new Capsule(s * 0.3f, s * 0.26f, s * 0.3f, s * 0.74f, r * 1.2f);
            case IconId.Last:
                return new Polyline(r * 1.2f, s * 0.36f, s * 0.26f, s * 0.58f, m, s * 0.36f, s * 0.74f)
                     | new Capsule(s * 0.7f, s * 0.26f, s * 0.7f, s * 0.74f, r * 1.2f);
            case IconId.Options:
            {
                var teeth = new List<Shape> { new Circle(m, m, s * 0.25f) };
                for (var k = 0; k < 8; k++)
                    teeth.Add(new RoundRect(m, m - s * 0.28f, s * 0.06f, s * 0.07f, s * 0.02f).Rotate(MathF.Tau * k / 8, m, m));
                return United.Of([.. teeth]).Minus(new Circle(m, m, s * 0.11f));
            }
            case IconId.Share:
            {
                float ax = s * 0.68f, ay = s * 0.27f, bx = s * 0.3f, by = m, cx = s * 0.68f, cy = s * 0.73f, dot = s * 0.1f;
                // The lines end at the dots' centres, where the wider dots hide their ends.
                return new Circle(ax, ay, dot) | new Circle(bx, by, dot) | new Circle(cx, cy, dot)
                     | new Capsule(ax, ay, bx, by, r * 0.8f) | new Capsule(bx, by, cx, cy, r * 0.8f);
            }
            case IconId.Close:
                return new Capsule(s * 0.28f, s * 0.28f, s * 0.72f, s * 0.72f, r * 1.1f) | new Capsule(s * 0.28f, s * 0.72f, s * 0.72f, s * 0.28f, r * 1.1f);
            case IconId.Clear:
            {
                var bin = new Polygon(s * 0.03f, s * 0.3f, s * 0.36f, s * 0.7f, s * 0.36f, s * 0.65f, s * 0.8f, s * 0.35f, s * 0.8f);
                var slots = new Capsule(s * 0.43f, s * 0.46f, s * 0.44f, s * 0.7f, s * 0.025f) | new Capsule(s * 0.57f, s * 0.46f, s * 0.56f, s * 0.7f, s * 0.025f);
                var lid = new RoundRect(m, s * 0.28f, s * 0.25f, s * 0.035f, s * 0.03f) | new RoundRect(m, s * 0.22f, s * 0.07f, s * 0.04f, s * 0.03f);
                // The slots are cut from the bin alone, before the lid is added; they lean inward
                // with its tapering sides.
                return bin.Minus(slots) | lid;
            }
            case IconId.Music:
            {
                // The second note is the first one moved by 0.34 s right and 0.08 s up, stem
                // included. Each stem stands on the right rim of its head.
                var heads = new Circle(s * 0.33f, s * 0.7f, s * 0.1f) | new Circle(s * 0.67f, s * 0.62f, s * 0.1f);
                var stems = new Capsule(s * 0.42f, s * 0.7f, s * 0.42f, s * 0.3f, s * 0.035f) | new Capsule(s * 0.76f, s * 0.62f, s * 0.76f, s * 0.22f, s * 0.035f);
                var beam = new Polygon(s * 0.02f, s * 0.39f, s * 0.27f, s * 0.79f, s * 0.17f, s * 0.79f, s * 0.29f, s * 0.39f, s * 0.39f);
                return heads | stems | beam;
            }
            case IconId.Sound:
            {
                var body = new Polygon(s * 0.02f, s * 0.18f, s * 0.4f, s * 0.3f, s * 0.4f, s * 0.5f, s * 0.22f, s * 0.5f, s * 0.78f, s * 0.3f, s * 0.6f, s * 0.18f, s * 0.6f);
                // Both waves share a centre near the speaker's mouth and open about 52° to either
                // side of the right; the larger arc gets more steps to stay smooth.
                var wave1 = new Polyline(s * 0.03f, Polyline.Arc(s * 0.52f, m, s * 0.13f, -0.9f, 0.9f, 10));
                var wave2 = new Polyline(s * 0.03f, Polyline.Arc(s * 0.52f, m, s * 0.27f, -0.9f, 0.9f, 14));
                return body | wave1 | wave2;
            }
            case IconId.Restart:
            {
                var arc = new Polyline(r, Polyline.Arc(m, m, s * 0.26f, -MathF.PI * 0.35f, MathF.PI * 1.45f, 28));
                // The arrowhead sits on the arc's first point, so this angle and radius must match
                // those passed to Arc above.
                float hx = m + MathF.Cos(-MathF.PI * 0.35f) * s * 0.26f, hy = m + MathF.Sin(-MathF.PI * 0.35f) * s * 0.26f;
                var head = new Polygon(s * 0.015f, hx - s * 0.02f, hy - s * 0.15f, hx + s * 0.14f, hy + s * 0.03f, hx - s * 0.08f, hy + s * 0.1f);
                return arc | head;
            }
            case IconId.Quit:
            {
                // The ring leaves 72° open, centred on the top, and the upright bar passes through
                // that gap without touching it.
                var ring = new Polyline(r, Polyline.Arc(m, s * 0.54f, s * 0.25f, -MathF.PI * 0.3f, MathF.PI * 1.3f, 28));
                return ring | new Capsule(m, s * 0.2f, m, s * 0.5f, r);
            }
            case IconId.Video:
            {
                var body = RoundRect.FromEdges(s * 0.16f, s * 0.3f, s * 0.64f, s * 0.7f, s * 0.07f);
                var lens = new Polygon(s * 0.02f, s * 0.66f, s * 0.46f, s * 0.84f, s * 0.32f, s * 0.84f, s * 0.68f, s * 0.66f, s * 0.54f);
                // The play mark is cut out of the united body and lens, so it shows as a hole.
                return (body | lens).Minus(Polygon.Regular(3, s * 0.41f, m, s * 0.11f, 0, s * 0.01f));
            }
            case IconId.Credit:
            {
                // The notch circles are centred on the ticket's left and right edges, so only the
                // inner half of each bites.
                var ticket = RoundRect.FromEdges(s * 0.14f, s * 0.3f, s * 0.86f, s * 0.7f, s * 0.06f)
                    .Minus(new Circle(s * 0.14f, m, s * 0.08f)).Minus(new Circle(s * 0.86f, m, s * 0.08f));
                return ticket.Minus(Glyphs.Star(m, m, s * 0.14f, s * 0.01f));
            }
            case IconId.Banner:
            {
                var pole = new Capsule(s * 0.26f, s * 0.2f, s * 0.26f, s * 0.82f, r * 0.9f);
                // The point at 0.64 s, between two corners at 0.78 s, makes the swallowtail.
                var flag = new Polygon(s * 0.03f, s * 0.3f, s * 0.22f, s * 0.78f, s * 0.3f, s * 0.64f, s * 0.42f, s * 0.78f, s * 0.55f, s * 0.3f, s * 0.55f);
                return pole | flag;
            }
            case IconId.Timer:
            {
                var face = new Circle(m, s * 0.55f, s * 0.27f).Outline(w);
                // One polyline bends at the face's centre (0.5 s, 0.55 s), so both hands meet
                // there; move it together with the face.
                var hands = new Polyline(r * 0.9f, m, s * 0.4f, m, s * 0.55f, s * 0.61f, s * 0.62f);
                var knob = new RoundRect(m, s * 0.19f, s * 0.07f, s * 0.035f, s * 0.02f) | new Capsule(m, s * 0.2f, m, s * 0.27f, s * 0.03f);
                return face | hands | knob;
            }
            case IconId.Link:
            {
                // Each link turns about its own centre, so the centres stay on the rising diagonal
                // and the two outlines cross in the middle.
                var link1 = new RoundRect(s * 0.4f, s * 0.6f, s * 0.2f, s * 0.1f, s * 0.1f).Outline(w * 0.8f).Rotate(-MathF.PI / 4, s * 0.4f, s * 0.6f);
                var link2 = new RoundRect(s * 0.6f, s * 0.4f, s * 0.2f, s * 0.1f, s * 0.1f).Outline(w * 0.8f).Rotate(-MathF.PI / 4, s * 0.6f, s * 0.4f);
                return link1 | link2;
            }
            case IconId.Undo:
            {
                // A hook bending back to the left, its head pointing where the move came from.
                var arc = new Polyline(r, Polyline.Arc(s * 0.5f, s * 0.56f, s * 0.22f, -MathF.PI * 0.5f, MathF.PI * 0.5f, 20));
                // The half circle around 0.56 s with radius 0.22 s ends at heights 0.34 s and 0.78
                // s, exactly where these two strokes begin; a new radius or centre must move them
                // too.
                var back = new Capsule(s * 0.5f, s * 0.34f, s * 0.3f, s * 0.34f, r)
                         | new Capsule(s * 0.5f, s * 0.78f, s * 0.26f, s * 0.78f, r);
                // The head's base at 0.34 s overlaps the upper stroke, which ends at 0.3 s, so no
                // seam shows.
                var head = new Polygon(s * 0.015f, s * 0.16f, s * 0.34f, s * 0.34f, s * 0.2f, s * 0.34f, s * 0.48f);
                return arc | back | head;
            }
            case IconId.Hint:
            {
                var bulb = new Circle(m, s * 0.4f, s * 0.21f);
                var neck = RoundRect.FromEdges(s * 0.4f, s * 0.52f, s * 0.6f, s * 0.7f, s * 0.03f);
                var base1 = new Capsule(s * 0.39f, s * 0.75f, s * 0.61f, s * 0.75f, s * 0.035f);
                var base2 = new Capsule(s * 0.43f, s * 0.84f, s * 0.57f, s * 0.84f, s * 0.035f);
                var shine = new Polyline(s * 0.025f, Polyline.Arc(m, s * 0.4f, s * 0.13f, MathF.PI * 1.1f, MathF.PI * 1.45f, 8));
                // The shine, an arc inside the bulb's upper left, is cut before the two base bars
                // join.
                return (bulb | neck).Minus(shine) | base1 | base2;
            }
            case IconId.Check:
                return new Polyline(r * 1.2f, s * 0.24f, s * 0.52f, s * 0.42f, s * 0.7f, s * 0.76f, s * 0.32f);
            default:
                throw new ArgumentOutOfRangeException(nameof(id));
        }
    }
}
