using System.Numerics;
using Crossmere.Desktop.Window;

namespace Crossmere.Desktop.Tests.Window;

public sealed class LetterboxTests
{
    [Theory]
    // window w, h -> scale, offset x, offset y
    [InlineData(1080, 1920, 1f, 0f, 0f)]          // the design size: no bars
    [InlineData(540, 960, 0.5f, 0f, 0f)]          // exactly 9:16
    [InlineData(1920, 1080, 0.5625f, 656f, 0f)]   // landscape monitor: bars left and right
    [InlineData(3000, 500, 0.2604167f, 1359f, 0f)] // very wide
    [InlineData(300, 1000, 0.2777778f, 0f, 233f)]  // very tall: bars above and below
    [InlineData(0, 0, 0.000520833f, 0f, 0f)]      // minimised: still a usable transform
    public void The_canvas_fits_whole_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal((ox, oy), (box.OffsetX, box.OffsetY));
        var (_, _, vw, vh) = box.Viewport;
        Assert.True(vw <= Math.Max(1, w) + 0.01f && vh <= Math.Max(1, h) + 0.01f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(300, 1000)]
    [InlineData(777, 777)]
    public void Window_and_design_points_convert_both_ways(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        foreach (var design in new[] { Vector2.Zero, new Vector2(1080, 1920), new Vector2(540, 960), new Vector2(-50, 2000) })
        {
            var back = box.ToDesign(box.ToWindow(design));
            Assert.Equal(design.X, back.X, 2);
            Assert.Equal(design.Y, back.Y, 2);
        }
        // The canvas corners land on the viewport's corners.
        Assert.Equal(new Vector2(box.OffsetX, box.OffsetY), box.ToWindow(Vector2.Zero));
    }

    [Fact]
    public void A_point_on_a_bar_is_reported_beyond_the_canvas_edge_not_clamped()
    {
        var box = Letterbox.Fit(1920, 1080);
        Assert.True(box.ToDesign(new Vector2(10, 540)).X < 0);
        Assert.True(box.ToDesign(new Vector2(1910, 540)).X > 1080);
    }

    [Fact]
    public void A_clip_rectangle_grows_outward_to_whole_pixels()
    {
        var box = Letterbox.Fit(540, 960);
        Assert.Equal((5, 5, 6, 6), box.ToWindowRect(11, 11, 10, 10));
    }
}
