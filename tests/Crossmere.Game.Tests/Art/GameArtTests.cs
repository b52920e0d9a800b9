/*
 * Checks the drawn pictures by reading their raw pixels: sizes, clear corners, tints, and how far
 * shapes and colours lie apart. GameArtTests asks GameArt, ShellArt and Palette for finished
 * pictures and colours, and uses the Alpha and Mask helpers to turn RGBA bytes into something to
 * compare. ReusedSurfaceTests takes the makers from GameArt.Catalogue and calls them itself, so
 * that it can draw one picture twice with others in between.
 */
using Crossmere.Engine.Rendering;
using Crossmere.Game.Art;

namespace Crossmere.Game.Tests.Art;

public class GameArtTests
{
    /// <summary>
    /// Pixels lie row by row, four bytes each with alpha last: in a picture 256 wide, pixel (1, 2)
    /// has its alpha at (2 * 256 + 1) * 4 + 3 = 2055.
    /// </summary>
    private static float Alpha(PixelImage image, int x, int y) => image.Rgba[(y * image.Width + x) * 4 + 3] / 255f;

    private static bool[] Mask(PixelImage image)
    {
        var mask = new bool[image.Width * image.Height];
        for (var i = 0; i < mask.Length; i++)
            mask[i] = image.Rgba[i * 4 + 3] > 200 && image.Rgba[i * 4] > 200; // the bright body, not the shadow
        return mask;
    }

    /// <summary>
    /// Built from the enum, so a new SpriteId is tested without a change here.
    /// </summary>
    public static TheoryData<SpriteId> AllSprites() => new(Enum.GetValues<SpriteId>());

    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Every_sprite_is_drawn_and_cached(SpriteId id)
    {
        var image = GameArt.Sprite(id);

        Assert.Same(image, GameArt.Sprite(id));
        Assert.True(image.Width >= 32 && image.Height >= 32);
        // Looks at alpha bytes alone, every fourth from index 3; a bright colour byte under a
        // clear pixel must not count as something drawn.
        Assert.Contains(image.Rgba.Where((_, i) => i % 4 == 3), a => a > 200);
    }

    [Fact]
    public void A_kept_picture_drawn_again_is_a_copy_pixel_for_pixel_and_a_foreign_one_is_not_drawn()
    {
        var kept = GameArt.Symbol(1, SymbolLook.Line);

        var again = GameArt.DrawAgain(kept);

        Assert.NotNull(again);
        Assert.NotSame(kept, again);
        Assert.Equal((kept.Width, kept.Height), (again.Width, again.Height));
        Assert.Equal(kept.Rgba, again.Rgba);
        // The blank picture has the size of the kept one, so a match by size alone would fail
        // here.
        Assert.Null(GameArt.DrawAgain(new PixelImage(kept.Width, kept.Height)));
    }

    [Fact]
    public void The_menus_cards_and_buttons_are_kept_with_the_rest_so_loading_draws_them_ahead()
    {
        // Drawn ahead and again for a larger window only if they are among the kept pictures.
        foreach (var picture in new[] { ShellArt.Panel, ShellArt.Dialog, ShellArt.Row, ShellArt.Tile, ShellArt.Badge,
                     ShellArt.Button(ButtonStyle.Danger, ButtonState.Pressed) })
            Assert.NotNull(GameArt.DrawAgain(picture));
    }

    [Theory]
    [InlineData(SpriteId.Cell)]
    [InlineData(SpriteId.GridFocus)]
    [InlineData(SpriteId.ScorePopup)]
    [InlineData(SpriteId.BannerStripe)]
    [InlineData(SpriteId.SwitchKnob)]
    [InlineData(SpriteId.AppIcon)]
    public void Rounded_sprites_leave_their_corners_clear(SpriteId id)
    {
        var image = GameArt.Sprite(id);
        // These are the last column and row, not the size; the width itself would read the next
        // row's first pixel, or run past the array.
        int w = image.Width - 1, h = image.Height - 1;

        Assert.All(new[] { Alpha(image, 0, 0), Alpha(image, w, 0), Alpha(image, 0, h), Alpha(image, w, h) }, a => Assert.True(a < 0.05f, $"corner alpha {a}"));
    }

    [Fact]
    public void The_cell_is_a_light_square_of_256_pixels_with_an_opaque_middle()
    {
        var cell = GameArt.Sprite(SpriteId.Cell);

        Assert.Equal((256, 256), (cell.Width, cell.Height));
        var middle = cell.GetPixel(128, 128);
        Assert.Equal(1f, middle.A);
        Assert.True(middle.R > 0.85f && middle.G > 0.85f && middle.B > 0.85f, middle.ToString());
    }

    [Fact]
    public void The_grid_frame_is_a_white_outline_with_a_clear_inside()
    {
        var frame = GameArt.Sprite(SpriteId.GridFocus);

        Assert.Equal(0f, Alpha(frame, frame.Width / 2, frame.Height / 2));
        // The sample must land on the outline itself: a frame 256 high is read at row 10 (10.24
        // cut down). Moving or thinning the outline in the art can miss this row.
        var edge = frame.GetPixel(frame.Width / 2, (int)(frame.Height * 0.04f));
        Assert.Equal(Color.White, edge);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_board_symbols_are_grey_to_white_so_the_tint_alone_colours_them(int symbol)
    {
        var tintable = GameArt.Symbol(symbol, SymbolLook.Idle);

        for (var i = 0; i < tintable.Rgba.Length; i += 4)
        {
            var rgba = tintable.Rgba;
            // Only fully opaque pixels are judged. Red may differ from green by 8 and from blue by
            // 16, so (250, 245, 236) passes with 5 and 14, while (250, 240, 250) fails with 10.
            if (rgba[i + 3] == 255 && (Math.Abs(rgba[i] - rgba[i + 1]) > 8 || Math.Abs(rgba[i] - rgba[i + 2]) > 16))
                Assert.Fail($"coloured pixel {i / 4} in the tintable symbol {symbol}");
        }
    }

    [Fact]
    public void The_three_symbols_differ_clearly_in_shape()
    {
        var masks = Enumerable.Range(0, 3).Select(s => Mask(GameArt.SymbolIcon(s))).ToArray();

        for (var a = 0; a < 3; a++)
        {
            for (var b = a + 1; b < 3; b++)
            {
                // The masks are compared by index, which lines up pixels only while the icons
                // share one size; Zip would silently stop at the shorter.
                var both = masks[a].Zip(masks[b]).Count(p => p.First && p.Second);
                var either = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
                // Shared pixels must be under half of those covered by either symbol: 300 of 1000
                // passes, 500 does not. Two empty masks fail as well, since 0 is not below 0.
                Assert.True(both < either * 0.5, $"symbols {a} and {b} overlap {both} of {either} pixels");
            }
        }
    }

    [Fact]
    public void The_symbol_colours_differ_from_each_other_and_from_the_navy()
    {
        // Sums the differences of red, green and blue and leaves alpha out; black against white
        // gives 3.
        static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

        Assert.Equal(["user_o", "user_x", "user_triangolo"], Palette.SymbolNames);
        for (var a = 0; a < 3; a++)
        {
            Assert.True(Distance(Palette.Symbol(a), Palette.Background) > 0.8f);
            for (var b = a + 1; b < 3; b++)
                Assert.True(Distance(Palette.Symbol(a), Palette.Symbol(b)) > 0.6f, $"{a} and {b}");
        }
    }

    [Fact]
    public void Looks_place_images_dice_and_icons_are_square_and_distinct()
    {
        var images = new List<PixelImage>();
        for (var s = 0; s < 3; s++)
        {
            images.AddRange(Enum.GetValues<SymbolLook>().Select(look => GameArt.Symbol(s, look)));
            images.Add(GameArt.DiceFace(s));
            images.AddRange(Enumerable.Range(0, 3).Select(p => GameArt.PlaceImage(p, s)));
        }
        images.AddRange(Enum.GetValues<IconId>().Select(GameArt.Icon));

        Assert.All(images, i => Assert.Equal(i.Width, i.Height));
        // Hashing the bytes compares contents, not references, so two separate pictures with equal
        // pixels lower the distinct count and fail.
        Assert.Equal(images.Count, images.Select(i => Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(i.Rgba))).Distinct().Count());
    }

    [Fact]
    public void Bad_indices_are_refused()
    {
        // Three is the first index past the end and -1 the last before the start, so both edges of
        // the range 0 to 2 are tried.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.Symbol(3, SymbolLook.Idle));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.Symbol(-1, SymbolLook.Idle));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.PlaceImage(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.MapPicture(3));
    }
}

public class ReusedSurfaceTests
{
    [Fact]
    public void APictureDrawnOnAReusedSurfaceIsTheSameAsOneDrawnFirst()
    {
        // The makers are called directly because GameArt.Sprite hands back the same kept picture,
        // which would only be compared with itself. Names must be unique, or ToDictionary throws.
        var makers = GameArt.Catalogue().ToDictionary(m => m.Name, m => m.Make);
        var cell = makers["Cell"]().Rgba;
        var map = makers["MapPicture2"]().Rgba;

        // Larger and smaller surfaces than these were handed back in between; nothing of them shows.
        _ = makers["GridFocus"]();
        _ = makers["PageDot"]();
        Assert.Equal(cell, makers["Cell"]().Rgba);
        Assert.Equal(map, makers["MapPicture2"]().Rgba);
    }
}
