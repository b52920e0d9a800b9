using Crossmere.Engine.Rendering;

namespace Crossmere.Game.Art;

/// <summary>The look a control has under the pointer.</summary>
public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>Panels, buttons, switches and icons of the interface.</summary>
internal static class UiArt
{
    /// <summary>The bubble behind a floating "+3": white with a grey lip, for a dark label.</summary>
    public static PixelImage ScorePopup(int w, int h)
    {
        var c = new Canvas(w, h);
        float pad = h * 0.12f, r = (h - pad * 2) / 2;
        var pill = RoundRect.FromEdges(pad, pad, w - pad, h - pad, r);
        c.Shadow(pill, 0, h * 0.04f, h * 0.1f, 0.35f);
        c.Fill(pill, new Color(0.78f, 0.80f, 0.86f));
        c.Fill(RoundRect.FromEdges(pad, pad, w - pad, h - pad - h * 0.06f, r), Paint.Vertical(Color.White, new Color(0.93f, 0.94f, 0.97f), pad, h - pad));
        return c.ToImage();
    }

    /// <summary>A navy card with a lighter edge and a soft shadow; corners of 12 % for nine-slicing.</summary>
    public static PixelImage Card(int w, int h, Color fill, Color edge)
    {
        var c = new Canvas(w, h);
        float pad = MathF.Min(w, h) * 0.06f, r = MathF.Min(w, h) * 0.12f;
        var card = RoundRect.FromEdges(pad, pad, w - pad, h - pad, r);
        c.Shadow(card, 0, pad * 0.35f, pad * 0.8f, 0.45f);
        c.Fill(card, edge);
        c.Fill(card.Grow(-MathF.Max(2f, pad * 0.12f)), Paint.Vertical(Palette.Lighter(fill, 0.06f), fill, pad, h - pad));
        return c.ToImage();
    }

    /// <summary>A white rounded tile (symbol backgrounds, timer box), tinted by the game.</summary>
    public static PixelImage Tile(int w, int h, float radiusShare)
    {
        var c = new Canvas(w, h);
        float pad = MathF.Min(w, h) * 0.05f, r = MathF.Min(w, h) * radiusShare, lip = MathF.Min(w, h) * 0.05f;
        var body = RoundRect.FromEdges(pad, pad, w - pad, h - pad, r);
        c.Shadow(body, 0, lip * 0.6f, lip * 1.4f, 0.35f);
        c.Fill(body, new Color(0.74f, 0.76f, 0.82f));
        c.Fill(RoundRect.FromEdges(pad, pad, w - pad, h - pad - lip, r), Paint.Vertical(Color.White, new Color(0.91f, 0.92f, 0.95f), pad, h - pad));
        return c.ToImage();
    }

    /// <summary>The turn banner's stripe: a slanted band, white for the player's colour, with a gloss.</summary>
    public static PixelImage BannerStripe(int w, int h)
    {
        var c = new Canvas(w, h);
        float pad = h * 0.1f, slant = h * 0.35f, round = h * 0.06f;
        var band = new Polygon(round, pad + slant, pad, w - pad, pad, w - pad - slant, h - pad, pad, h - pad);
        c.Shadow(band, 0, h * 0.04f, h * 0.08f, 0.4f);
        c.Fill(band, Paint.Vertical(Color.White, new Color(0.86f, 0.86f, 0.88f), pad, h - pad));
        var gloss = new Polygon(round, pad + slant, pad, w - pad, pad, w - pad - slant * 0.45f, h * 0.42f, pad + slant * 0.55f, h * 0.42f);
        c.Fill(gloss.And(band.Grow(-h * 0.03f)), new Color(1, 1, 1, 0.35f));
        // Thin light lines at both ends give the stripe a sense of motion.
        for (var k = 0; k < 3; k++)
        {
            var x = w - pad - slant * 0.3f - h * 0.55f - k * h * 0.2f;
            c.Fill(new Capsule(x + slant * 0.2f, h * 0.3f, x - slant * 0.2f, h * 0.7f, h * 0.025f).And(band), new Color(1, 1, 1, 0.5f));
        }
        return c.ToImage();
    }

    /// <summary>A wide button in the accent colour with a darker lip; pressed sinks onto the lip.</summary>
    public static PixelImage Button(int w, int h, ButtonState state, Color face, Color lip)
    {
        var c = new Canvas(w, h);
        float pad = h * 0.08f, r = (h - pad * 2) * 0.38f, lipH = h * 0.09f;
        var sink = state == ButtonState.Pressed ? lipH * 0.7f : 0f;
        var top = state switch
        {
            ButtonState.Hover => Palette.Lighter(face, 0.16f),
            ButtonState.Pressed => Palette.Darker(face, 0.08f),
            ButtonState.Disabled => Palette.Mix(face, Palette.TextMuted, 0.75f),
            _ => face,
        };
        var lipColor = state == ButtonState.Disabled ? Palette.Mix(lip, Palette.TextMuted, 0.75f) : lip;
        var outer = RoundRect.FromEdges(pad, pad, w - pad, h - pad, r);
        c.Shadow(outer, 0, h * 0.03f, h * 0.07f, state == ButtonState.Pressed ? 0.2f : 0.35f);
        c.Fill(outer, lipColor);
        var body = RoundRect.FromEdges(pad, pad + sink, w - pad, h - pad - lipH + sink, r);
        c.Fill(body, Paint.Vertical(Palette.Lighter(top, 0.1f), top, pad, h - pad - lipH));
        c.Fill(RoundRect.FromEdges(pad + h * 0.06f, pad + sink + h * 0.05f, w - pad - h * 0.06f, pad + sink + h * 0.30f, r * 0.7f),
            new Color(1, 1, 1, state == ButtonState.Pressed ? 0.06f : 0.14f));
        return c.ToImage();
    }

    /// <summary>The track of an on/off switch.</summary>
    public static PixelImage SwitchTrack(int w, int h, bool on)
    {
        var c = new Canvas(w, h);
        float pad = h * 0.1f;
        var track = RoundRect.FromEdges(pad, pad, w - pad, h - pad, h);
        var fill = on ? Palette.Accent : Palette.Mix(Palette.Panel, Palette.TextMuted, 0.35f);
        c.Fill(track, Palette.Darker(fill, 0.25f));
        c.Fill(track.Grow(-h * 0.04f), Paint.Vertical(Palette.Darker(fill, 0.12f), fill, pad, h - pad));
        return c.ToImage();
    }

    /// <summary>The round knob of an on/off switch, white with a shadow.</summary>
    public static PixelImage SwitchKnob(int px)
    {
        var c = new Canvas(px, px);
        float m = px / 2f, r = px * 0.38f;
        var knob = new Circle(m, m, r);
        c.Shadow(knob, 0, px * 0.04f, px * 0.1f, 0.4f);
        c.Fill(knob, Paint.Vertical(Color.White, new Color(0.88f, 0.9f, 0.94f), m - r, m + r));
        return c.ToImage();
    }

    /// <summary>A round button face for icon buttons.</summary>
    public static PixelImage RoundButton(int px, ButtonState state)
    {
        var c = new Canvas(px, px);
        float m = px / 2f, r = px * 0.44f, lip = px * 0.05f;
        var face = state switch
        {
            ButtonState.Hover => Palette.Lighter(Palette.Panel, 0.14f),
            ButtonState.Pressed => Palette.Darker(Palette.Panel, 0.1f),
            ButtonState.Disabled => Palette.Darker(Palette.Panel, 0.3f),
            _ => Palette.Panel,
        };
        var sink = state == ButtonState.Pressed ? lip * 0.7f : 0;
        c.Shadow(new Circle(m, m, r), 0, px * 0.025f, px * 0.06f, 0.4f);
        c.Fill(new Circle(m, m + lip / 2, r - lip / 2), Palette.Darker(Palette.PanelEdge, 0.35f));
        c.Fill(new Circle(m, m - lip / 2 + sink, r - lip / 2), Palette.PanelEdge);
        c.Fill(new Circle(m, m - lip / 2 + sink, r - lip / 2 - px * 0.025f), Paint.Vertical(Palette.Lighter(face, 0.08f), face, m - r, m + r));
        return c.ToImage();
    }

    /// <summary>
    /// The band behind the match's score panels: the background's navy, a touch lighter at the
    /// top, with a thin light rule and a soft fade at its foot so the board slides under it.
    /// </summary>
    public static PixelImage HudBand(int w, int h)
    {
        var c = new Canvas(w, h);
        var fade = h * 0.16f;
        var body = h - fade;
        c.Fill(new RoundRect(w / 2f, body / 2f, w, body, 0), Paint.Vertical(Palette.BackgroundTop, Palette.Background, 0, body));
        c.Fill(new RoundRect(w / 2f, body + fade / 2f, w, fade, 0), Paint.Vertical(Palette.Background.WithAlpha(0.85f), Palette.Background.WithAlpha(0), body, h));
        c.Fill(new RoundRect(w / 2f, body - h * 0.006f, w, h * 0.012f, 0), Palette.PanelEdge.WithAlpha(0.7f));
        return c.ToImage();
    }

    /// <summary>The band behind a wide match screen's side panel: the navy gradient with an edge down its left side.</summary>
    public static PixelImage SideBand(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill(new RoundRect(w / 2f, h / 2f, w, h, 0), Paint.Vertical(Palette.BackgroundTop, Palette.Background, 0, h));
        c.Fill(new RoundRect(w * 0.006f, h / 2f, w * 0.012f, h, 0), Palette.PanelEdge.WithAlpha(0.7f));
        return c.ToImage();
    }

    /// <summary>A small white circle: the page dots of the map carousel.</summary>
    public static PixelImage Dot(int px)
    {
        var c = new Canvas(px, px);
        c.Fill(new Circle(px / 2f, px / 2f, px * 0.42f), Color.White);
        return c.ToImage();
    }

    /// <summary>
    /// The backdrop of the menus: the navy gradient with the three symbols scattered faintly, as if
    /// seen through water.
    /// </summary>
    public static PixelImage MenuBackground(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Clear(Paint.Vertical(Palette.BackgroundTop, Palette.Background, 0, h));
        var rng = new Random(1907);
        for (var k = 0; k < 26; k++)
        {
            var size = w * (0.08f + (float)rng.NextDouble() * 0.14f);
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h;
            var index = k % 3;
            var shape = SymbolArt.Shape(index, x, y, size).Rotate((float)(rng.NextDouble() - 0.5) * 0.8f, x, y);
            c.Fill(shape, Palette.Symbol(index).WithAlpha(0.06f + (float)rng.NextDouble() * 0.05f));
        }
        c.Fill(new RoundRect(w / 2f, h / 2f, w, h, 0), Paint.Radial(new Color(0, 0, 0, 0), new Color(0.02f, 0.03f, 0.1f, 0.35f), w / 2f, h * 0.45f, h * 0.75f));
        // Drawn at three times its size, it is never shrunk: no smaller copies are needed.
        var image = c.ToImage();
        return new PixelImage(w, h, image.Rgba) { NeedsMipmaps = false };
    }
}
