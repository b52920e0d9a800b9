/*
 * Checks the art canvas by painting simple shapes and reading the pixels back from ToImage. The
 * tests cover soft edges, blending of half-clear colours, the colour kept under fully clear
 * pixels, and erasing.
 */
using Crossmere.Engine.Rendering;
using Crossmere.Game.Art;

namespace Crossmere.Game.Tests.Art;

public class CanvasTests
{
    [Fact]
    public void A_filled_circle_has_a_one_pixel_soft_edge_and_exact_area()
    {
        var canvas = new Canvas(64, 64);
        canvas.Fill(new Circle(32, 32, 20.5f), Color.White);
        var image = canvas.ToImage();

        // Every fourth byte is an alpha; their sum over 255 is the covered area in pixels, which
        // must be within 0.5% of pi * 20.5 * 20.5, about 1320.
        var area = image.Rgba.Where((_, i) => i % 4 == 3).Sum(a => a / 255.0);
        Assert.InRange(area, Math.PI * 20.5 * 20.5 * 0.995, Math.PI * 20.5 * 20.5 * 1.005);
        Assert.Equal(1f, image.GetPixel(32, 32).A);
        Assert.Equal(0f, image.GetPixel(1, 1).A);
        // Pixel 52's centre lies on the edge: half covered.
        Assert.InRange(image.GetPixel(52, 32).A, 0.45f, 0.55f);
    }

    [Fact]
    public void Blending_is_premultiplied_so_half_red_over_clear_stays_red()
    {
        var canvas = new Canvas(4, 4);
        canvas.Clear(new Color(1, 0, 0, 0.5f));
        // Covers pixel (1, 1) but leaves (0, 0) alone, so one image shows both the plain and the
        // blended colour.
        canvas.Fill(new RoundRect(2, 2, 1, 1, 0), new Color(0, 0, 1, 0.5f));
        var image = canvas.ToImage();

        // Untouched by the second fill: straight red at half alpha, not darkened toward black.
        Assert.Equal(new Color(1, 0, 0, 0.5f).R8, image.GetPixel(0, 0).R8);
        Assert.Equal(128, image.GetPixel(0, 0).A8);
        // Blue half over red half: alpha 0.75, colour one third red, two thirds blue.
        var mixed = image.GetPixel(1, 1);
        // Alpha is 0.5 + 0.5 * 0.5 = 0.75. Red keeps 0.25 of that and blue 0.5, and dividing by
        // 0.75 gives 1/3 and 2/3.
        Assert.InRange(mixed.A, 0.74f, 0.76f);
        Assert.InRange(mixed.R, 0.32f, 0.35f);
        Assert.InRange(mixed.B, 0.65f, 0.68f);
    }

    [Fact]
    public void Clear_pixels_next_to_a_shape_take_its_colour_so_scaling_leaves_no_dark_fringe()
    {
        var canvas = new Canvas(32, 32);
        canvas.Fill(new Circle(16, 16, 8), new Color(0.2f, 0.6f, 1f));
        var image = canvas.ToImage();

        var outside = image.GetPixel(16, 5); // three pixels beyond the edge
        Assert.Equal(0f, outside.A);
        // Alpha is 0 here, but a scaling filter may still average this colour into its neighbours,
        // so it has to be the circle's blue and not black.
        Assert.True(outside.B > 0.9f && outside.G > 0.5f, outside.ToString());
    }

    [Fact]
    public void Erase_cuts_a_hole()
    {
        var canvas = new Canvas(32, 32);
        canvas.Clear(Color.White);
        canvas.Erase(new Circle(16, 16, 6));
        var image = canvas.ToImage();

        Assert.Equal(0f, image.GetPixel(16, 16).A);
        Assert.Equal(1f, image.GetPixel(2, 2).A);
    }
}
