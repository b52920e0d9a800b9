/*
 * Tests the real window, its renderer and its input by drawing known scenes and reading pixels
 * back, or by sending mouse, key and scripted events. Window work goes through session.Run, which
 * executes it on the window's own thread, and the assertions mostly follow on the test's thread
 * with the values it returned. The window and renderer are shared by the tests, so a test that
 * changes the scale, the script or the board-art rule puts it back. A frame is a Poll, then any
 * reading of input, then a DrawFrame. The audio device test at the end needs no window of its own.
 */
using System.Numerics;
using Crossmere.Desktop.Rendering;
using Crossmere.Desktop.Window;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Raylib_cs;
using Color = Crossmere.Engine.Rendering.Color;

namespace Crossmere.Desktop.Tests.Window;

/// <summary>
/// Tests in one xUnit collection do not run side by side, so no other test here can resize the
/// window or change the renderer between two Run calls.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowSession session)
{
    private static readonly Color Navy = Color.FromBytes(20, 30, 60);
    private static readonly Color Blue = Color.FromBytes(40, 90, 255);
    private static readonly Color Green = Color.FromBytes(30, 200, 60);

    /// <summary>
    /// The shapes are laid out for a picture of 400 by 500, and the pixel positions checked in the
    /// first test depend on these numbers. Change both together.
    /// </summary>
    private static DrawList Scene(PixelImage sprite)
    {
        var list = new DrawList { ClearColor = Navy };
        list.AddQuad(null, new(10, 10), new(110, 10), new(110, 110), new(10, 110), Color.Red);
        list.AddQuad(sprite, new(150, 10), new(250, 10), new(250, 110), new(150, 110), Color.White);
        // Four free corners: a diamond, drawn mirrored (corners listed the other way round) so culling would hide it.
        list.AddQuad(null, new(300, 60), new(350, 110), new(400, 60), new(350, 10), Color.Yellow);
        list.AddText("Crossmere", new(10, 150), 60, Color.White);
        list.AddLine(new(20, 300), new(380, 300), 10, Blue);
        // Add hands back a reference to the entry inside the list. Without ref the lines below
        // would fill in a copy and the list would keep an empty quad.
        ref var clipped = ref list.Add(DrawKind.Quad);
        clipped.P0 = new(10, 400);
        clipped.P1 = new(390, 400);
        clipped.P2 = new(390, 480);
        clipped.P3 = new(10, 480);
        clipped.Tint = Green;
        // The clip is x, y, width and height, not two corners: it ends at x = 10 + 190 = 200,
        // while the quad itself runs on to 390.
        clipped.Clip = new Vector4(10, 400, 190, 80);
        clipped.HasClip = true;
        return list;
    }

    private static PixelImage Solid(Color c, int w = 4, int h = 4)
    {
        var image = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                image.SetPixel(x, y, c);
        return image;
    }

    /// <summary>
    /// Compares each channel on a scale of 0 to 1, so the default tolerance is about 13 steps of
    /// 255 and absorbs rounding in the texture and the read-back.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 0.05f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
                    && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");

    [WindowFact]
    public void Picture_shows_quads_text_line_and_clip_where_the_list_puts_them()
    {
        var picture = session.Run((w, r) => r.RenderToImage(Scene(Solid(Green)), 400, 500));

        Assert.Equal((400, 500), (picture.Width, picture.Height));
        Near(Color.Red, picture.GetPixel(60, 60));
        Near(Green, picture.GetPixel(200, 60));
        Near(Color.Yellow, picture.GetPixel(350, 60));
        // Inside the box around the diamond but outside its edges: 45 across plus 45 up from the
        // centre is 90, more than its half-diagonal of 50. A plain rectangle would fail here.
        Near(Navy, picture.GetPixel(305, 15));
        Near(Navy, picture.GetPixel(5, 5));
        // The stroke, its round end (radius 5 around x = 20) and nothing just past it.
        Near(Blue, picture.GetPixel(200, 300));
        // Three pixels left of the line's start, so within the round end; x = 12 below is eight
        // pixels out and must be background.
        Near(Blue, picture.GetPixel(17, 300), 0.15f);
        Near(Navy, picture.GetPixel(12, 300));
        Near(Navy, picture.GetPixel(200, 290));
        // Clipped: drawn left of x = 200 only.
        Near(Green, picture.GetPixel(100, 440));
        Near(Navy, picture.GetPixel(300, 440));

        // Text: bright pixels inside the line box, and the ink ends where the measurer says it does.
        var width = session.Run((w, r) => r.Text.MeasureWidth("Crossmere", 60));
        // Navy has a red part of about 0.08 and white has 1, so a limit of 0.7 counts the solid
        // parts of the letters and skips their faint edges.
        int bright = 0, rightmost = 0;
        for (var y = 150; y < 210; y++)
            for (var x = 0; x < 400; x++)
                if (picture.GetPixel(x, y).R > 0.7f)
                {
                    bright++;
                    rightmost = Math.Max(rightmost, x);
                }
        Assert.True(bright > 500, $"only {bright} text pixels");
        // The text starts at x = 10, so its last bright pixel must lie between 90 percent of the
        // measured width and two pixels past it. This ties the measurer to what is really drawn.
        Assert.InRange(rightmost, 10 + width * 0.9f, 10 + width + 2);
        Assert.Equal(60, session.Run((w, r) => r.Text.LineHeight(60)));
    }

    [WindowFact]
    public void A_changed_picture_is_uploaded_again()
    {
        var sprite = Solid(Color.Red);
        var list = new DrawList();
        list.AddQuad(sprite, new(0, 0), new(20, 0), new(20, 20), new(0, 20), Color.White);

        // Drawn once in red first, so that a texture for this image exists before its pixels
        // change.
        var before = session.Run((w, r) => r.RenderToImage(list, 20, 20));
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                sprite.SetPixel(x, y, Blue);
        // The list still holds the same image object. A renderer that went on using its first
        // texture would show red again.
        sprite.MarkChanged();
        var after = session.Run((w, r) => r.RenderToImage(list, 20, 20));

        Near(Color.Red, before.GetPixel(10, 10));
        Near(Blue, after.GetPixel(10, 10));
    }

    [WindowFact]
    public void Steady_window_frames_allocate_nothing_even_when_a_changed_picture_is_uploaded_again()
    {
        var sprite = Solid(Green, 64, 64);
        var list = Scene(sprite);
        var bytes = session.Run((w, r) =>
        {
            // The first upload and the first refresh may set things up once.
            for (var i = 0; i < 5; i++)
            {
                sprite.MarkChanged();
                w.Poll();
                r.DrawFrame(list);
            }
            // The counter covers the current thread only, which is why the whole loop runs inside
            // one action. The task and closures that Run itself creates fall outside the measured
            // stretch.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 120; i++)
            {
                // Marks the picture on 12 of the 120 frames, so both plain frames and frames with
                // an upload are measured.
                if (i % 10 == 0)
                    sprite.MarkChanged();
                w.Poll();
                r.DrawFrame(list);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, bytes);
    }

    [WindowFact]
    public void Text_outside_the_main_font_and_control_characters_never_break_drawing()
    {
        var (plain, withOverride, accented, missing, picture) = session.Run((w, r) =>
        {
            var text = r.Text;
            var list = new DrawList { ClearColor = Color.Black };
            // Mixes Greek, an accented Latin letter, a Chinese character, a right-to-left override
            // and a control character in one string, so that each kind passes through a single
            // draw.
            list.AddText("Ωμέγα Åsa 中 \u202Eabc\u0007", new(0, 0), 40, Color.White);
            return (text.MeasureWidth("ab", 40), text.MeasureWidth("a\u202Eb\u200B", 40), text.MeasureWidth("Ωμέγα", 40),
                text.MeasureWidth("中", 40), r.RenderToImage(list, 600, 50));
        });
        // The direction override and the zero-width space must add nothing, so the string measures
        // the same as plain "ab".
        Assert.Equal(plain, withOverride);
        Assert.True(accented > 40);
        Assert.True(missing > 0, "a character no font has still takes room (the replacement mark)");
        var lit = 0;
        // Row 25 cuts through the 40-high line of text. A count above 20 shows that letters were
        // drawn, without tying the test to their exact shapes.
        for (var x = 0; x < 600; x++)
            if (picture.GetPixel(x, 25).R > 0.5f)
                lit++;
        Assert.True(lit > 20);
    }

    [WindowFact]
    public void The_window_letterboxes_the_canvas_for_very_wide_and_very_tall_shapes()
    {
        // At 1200 by 500 the height decides: the scale is 500 / 1920, the canvas is about 281 wide
        // and each side bar about 459. At 300 by 1000 the width decides, which leaves about 233
        // above and below.
        foreach (var (width, height) in new[] { (1200, 500), (300, 1000) })
        {
            var frame = session.Run((w, r) =>
            {
                Raylib.SetWindowSize(width, height);
                PixelImage? shot = null;
                for (var i = 0; i < 3; i++)
                {
                    w.Poll();
                    // Asked for just before the third draw, so two frames have passed since the
                    // resize. The callback has to run within that DrawFrame, because shot is read
                    // as soon as the loop ends.
                    if (i == 2)
                        r.CaptureNextFrame(p => shot = p);
                    var list = new DrawList { ClearColor = Color.White };
                    r.DrawFrame(list);
                }
                return (shot!, w.Letterbox);
            });
            var (shot, box) = frame;
            Assert.Equal((width, height), (shot.Width, shot.Height));
            // The window must have worked out its letterbox again after the resize; one left from
            // the previous size would differ.
            Assert.Equal(Letterbox.Fit(width, height), box);
            var (vx, vy, vw, vh) = box.Viewport;
            Near(Color.White, shot.GetPixel((int)(vx + vw / 2), (int)(vy + vh / 2)));
            // The bars, beside the canvas when wide, above and below it when tall, take the
            // scene's background, so full screen reads edge to edge.
            Assert.True(width > height ? vx > 10 : vy > 10, "the canvas is letterboxed");
            var bar = width > height ? shot.GetPixel(2, height / 2) : shot.GetPixel(width / 2, 2);
            Near(Color.White, bar);
        }
    }

    [WindowFact]
    public void Art_kept_for_a_small_window_leaves_its_finest_level_off_until_the_window_grows()
    {
        // One-pixel black and white squares: the full level shows them, the next one is grey.
        static PixelImage Checker()
        {
            var image = new PixelImage(32, 32);
            for (var y = 0; y < 32; y++)
                for (var x = 0; x < 32; x++)
                    image.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : Color.Black);
            return image;
        }
        // Three pictures go through the same scale changes, but only this one is both kept and
        // able to lose a level, so it alone should be asked for again.
        var kept = Checker();
        // Beside it, a kept picture that has no smaller levels to leave off, and one drawn only.
        var flat = new PixelImage(16, 16) { NeedsMipmaps = false };
        var drawnOnly = Checker();
        var list = new DrawList { ClearColor = Navy };
        list.AddQuad(kept, new(0, 0), new(32, 0), new(32, 32), new(0, 32), Color.White);
        var others = new DrawList { ClearColor = Navy };
        others.AddQuad(flat, new(0, 0), new(16, 0), new(16, 16), new(0, 16), Color.White);
        others.AddQuad(drawnOnly, new(16, 16), new(32, 16), new(32, 32), new(16, 32), Color.White);
        // Pixel 10, 10 is white and 11, 10 is black in the checker. The difference is 1 when the
        // full level is there and near 0 once neighbours have been averaged to grey.
        static float Contrast(PixelImage p) => MathF.Abs(p.GetPixel(10, 10).R - p.GetPixel(11, 10).R);

        var (small, coarse, grown, shrunk) = session.Run((w, r) =>
        {
            try
            {
                // The scale is set before Keep because it decides which levels the kept textures
                // receive. At 0.48 the canvas is shown at under half size, so the finest level is
                // not needed.
                _ = r.ScaleChanged(0.48f);
                r.Keep(MipChain.Build(kept, kept));
                r.Keep(MipChain.Build(flat, flat));
                // Gives drawnOnly a texture through drawing alone, before the scale grows. It must
                // still be absent from the list that ScaleChanged returns.
                _ = r.RenderToImage(others, 32, 32);
                // The quad covers 32 by 32 pixels, the checker's full size, so the squares would
                // be visible if the finest level were in the texture.
                var small = r.RenderToImage(list, 32, 32);
                // Returns the pictures whose textures are now too coarse, or null when there are
                // none. The caller has to supply those again.
                var coarse = r.ScaleChanged(1f);
                // The kept picture has given up its pixels by now, so a fresh checker supplies
                // them. The second argument names the picture whose texture is to be replaced.
                r.Keep(MipChain.Build(Checker(), kept));
                var grown = r.RenderToImage(list, 32, 32);
                // Smaller again, and back: every texture already has the levels either needs.
                var shrunk = (r.ScaleChanged(0.3f), r.ScaleChanged(1f));
                return (small, coarse, grown, shrunk);
            }
            finally
            {
                // The renderer outlives this test, so its scale is restored even when a step above
                // throws.
                _ = r.ScaleChanged(1f);
            }
        });

        Assert.False(kept.HasPixels);
        Assert.True(Contrast(small) < 0.1f, $"the small window's texture has its finest level: {Contrast(small)}");
        Assert.Equal([kept], coarse);
        Assert.True(Contrast(grown) > 0.9f, $"the grown window's texture lacks its finest level: {Contrast(grown)}");
        Assert.Equal((null, null), shrunk);
    }

    [WindowFact]
    public void Board_art_follows_the_boards_scale_and_is_asked_for_in_full_once_drawn_larger()
    {
        static PixelImage Picture() => new(64, 64);
        var board = Picture();
        var panel = Picture();
        // Draws both pictures at the same size, so any difference in the outcome comes from the
        // board-art rule and not from how they are drawn.
        static DrawList Drawn(PixelImage a, PixelImage b, float side)
        {
            var list = new DrawList { ClearColor = Navy };
            list.AddQuad(a, new(0, 0), new(side, 0), new(side, side), new(0, side), Color.White);
            list.AddQuad(b, new(0, 0), new(side, 0), new(side, side), new(0, side), Color.White);
            return list;
        }

        var (shown, zoomed, again, sharpened) = session.Run((w, r) =>
        {
            try
            {
                // Decides by reference which picture counts as board art; panel falls under the
                // window's scale alone.
                r.IsBoardArt = p => ReferenceEquals(p, board);
                _ = r.ScaleChanged(1f, boardShare: 0.5f);
                // The board's chain is built with the levels left off that a share of 0.5 allows,
                // while the panel's chain is built in full.
                r.Keep(MipChain.Build(board, board, TextureCache.LevelsToLeaveOff(0.5f)));
                r.Keep(MipChain.Build(panel, panel));
                // As the zoomed-out board draws it (half its size), then zoomed in (full size).
                _ = r.RenderToImage(Drawn(board, panel, 32), 64, 64);
                // A 64-pixel picture drawn 32 wide needs only its half-size level, so nothing is
                // reported yet. Drawn 64 wide below, the board lacks the level it needs and the
                // panel has it.
                var shown = r.TakeDrawnLarger();
                _ = r.RenderToImage(Drawn(board, panel, 64), 64, 64);
                var zoomed = r.TakeDrawnLarger();
                _ = r.RenderToImage(Drawn(board, panel, 64), 64, 64);
                // Taking the list also empties it: the board was handed over once and is not
                // reported again, although it is still drawn large and still coarse.
                var again = r.TakeDrawnLarger();
                // Supplies the full picture under the board's identity. The same 0.5 share as
                // before must then ask for nothing.
                r.Keep(MipChain.Build(Picture(), board));
                return (shown, zoomed, again, r.ScaleChanged(1f, boardShare: 0.5f));
            }
            finally
            {
                r.IsBoardArt = null;
                _ = r.ScaleChanged(1f);
            }
        });

        Assert.Null(shown);
        Assert.Equal([board], zoomed);
        Assert.Null(again);
        Assert.Null(sharpened); // kept in full from now on, zoomed or not
    }

    [WindowFact]
    public void A_window_made_smaller_than_the_minimum_goes_back_to_it_without_a_window_manager()
    {
        // The test's virtual screen has no window manager, so the size hint alone holds nothing.
        var sizes = session.Run((w, r) =>
        {
            var seen = new List<(int, int)>();
            // Each side is held to its own minimum of 270 or 480 and the other is left alone: 200
            // by 900 becomes 270 by 900, and 600 by 300 becomes 600 by 480.
            foreach (var (width, height) in new[] { (1, 1), (200, 900), (600, 300) })
            {
                Raylib.SetWindowSize(width, height);
                Frames(w, r, 3);
                seen.Add((w.Width, w.Height));
            }

            return seen;
        });
        Assert.Equal([(270, 480), (270, 900), (600, 480)], sizes);
    }

    [WindowFact]
    public void A_click_whose_press_and_release_reach_the_window_together_is_one_tap()
    {
        var phases = session.Run((w, r) =>
        {
            var input = new InputState();
            var seen = new List<TouchPhase>();
            void Frame()
            {
                w.Poll();
                // BeginFrame comes before ReadFrame, so the state is readied for a new frame
                // before this frame's events are put into it.
                input.BeginFrame();
                w.Input.ReadFrame(input);
                for (var i = 0; i < input.TouchCount; i++)
                    seen.Add(input.GetTouch(i).Phase);
                r.DrawFrame(new DrawList());
            }

            // The fake mouse works in screen coordinates, so the window's position is added to
            // reach its middle.
            var at = Raylib.GetWindowPosition();
            FakeMouse.MoveTo((int)at.X + w.Width / 2, (int)at.Y + w.Height / 2);
            for (var i = 0; i < 3; i++)
                Frame();
            // Drops whatever the pointer's arrival caused, so that only the click is judged.
            seen.Clear();
            FakeMouse.QuickClick();
            // More frames than a tap needs: the release may be delivered a frame after the press,
            // and a stray second tap would have time to show.
            for (var i = 0; i < 5; i++)
                Frame();
            var quick = seen.ToArray();
            // A slow click, which the window sees itself, is not counted twice.
            seen.Clear();
            FakeMouse.Button(down: true);
            for (var i = 0; i < 3; i++)
                Frame();
            FakeMouse.Button(down: false);
            for (var i = 0; i < 5; i++)
                Frame();
            // The button is held over several frames, so phases between press and release are
            // filtered out here. The quick click is compared unfiltered and must give exactly two.
            var slow = seen.Where(p => p is TouchPhase.Began or TouchPhase.Ended).ToArray();
            return (quick, slow);
        });
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], phases.quick);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], phases.slow);
    }

    [WindowFact]
    public void Two_presses_of_a_key_that_reach_the_window_together_both_count()
    {
        var presses = session.Run((w, r) =>
        {
            var input = new InputState();
            int Frame()
            {
                w.Poll();
                input.BeginFrame();
                w.Input.ReadFrame(input);
                r.DrawFrame(new DrawList());
                // A count, not an up or down state: two taps arriving in one frame have to give 2,
                // where a state would give 1.
                return input.KeyPresses(Key.Backspace);
            }

            var at = Raylib.GetWindowPosition();
            FakeMouse.MoveTo((int)at.X + w.Width / 2, (int)at.Y + w.Height / 2);
            for (var i = 0; i < 3; i++)
                Frame();
            FakeKeyboard.Taps("BackSpace", 2);
            var seen = 0;
            // Summed over the frames, so the test holds whether the taps arrive in one frame or in
            // two.
            for (var i = 0; i < 5; i++)
                seen += Frame();
            return seen;
        });
        Assert.Equal(2, presses);
    }

    [WindowFact]
    public void Full_screen_goes_on_and_off_and_the_window_size_comes_back()
    {
        var (windowed, full, back) = session.Run((w, r) =>
        {
            // Sets a known size first, because an earlier test may have left the window in another
            // shape.
            Raylib.SetWindowSize(450, 800);
            Frames(w, r, 2);
            var before = (w.Width, w.Height);
            w.ToggleFullScreen();
            Frames(w, r, 2);
            var during = (w.Width, w.Height, w.IsFullScreen);
            w.ToggleFullScreen();
            Frames(w, r, 2);
            return (before, during, (w.Width, w.Height, w.IsFullScreen));
        });
        Assert.Equal((450, 800), windowed);
        Assert.Equal((Raylib_cs_Monitor.Width, Raylib_cs_Monitor.Height, true), full);
        Assert.Equal((450, 800, false), back);
    }

    [WindowFact]
    public void A_scripted_tap_reaches_the_input_state_and_keeps_the_window_awake()
    {
        var states = session.Run((w, r) =>
        {
            var script = new ScriptedInput();
            // The middle of the 1080 by 1920 canvas. The same point is expected back whatever size
            // the window has, so scripted positions are in canvas units.
            script.Tap(new Vector2(540, 960));
            w.Input.Script = script;
            // With no limit on sleeping, a window that dozed off would block in DrawFrame, and the
            // test would fail by Run's timeout.
            w.SleepSeconds = double.PositiveInfinity;
            var seen = new List<(int, TouchPhase, Vector2)>();
            var input = new InputState();
            for (var i = 0; i < 2; i++)
            {
                w.Poll();
                input.BeginFrame();
                w.Input.ReadFrame(input);
                seen.Add((input.TouchCount, input.GetTouch(0).Phase, input.GetTouch(0).Position));
                // The first frame would block for an event if the window slept while the script
                // still has a frame to play; after the last one it may sleep, so stop asking.
                if (i == 1)
                    w.SleepSeconds = 0;
                r.DrawFrame(new DrawList());
            }
            // Gives the shared window back to real input, then draws one more frame without the
            // script.
            w.Input.Script = null;
            r.DrawFrame(new DrawList());
            return seen;
        });
        Assert.Equal([(1, TouchPhase.Began, new Vector2(540, 960)), (1, TouchPhase.Ended, new Vector2(540, 960))], states);
    }

    [WindowFact]
    public void The_window_opens_at_four_fifths_of_the_screen_in_its_orientation()
    {
        Assert.True(session.Window is not null, session.Failure);
        // Uses the size noted at opening, as other tests resize the window later. Whole-number
        // division gives 1024 by 819.
        Assert.Equal((1280 * 4 / 5, 1024 * 4 / 5), session.OpenSize);
        Assert.Empty(session.Log.Errors);
    }

    /// <summary>
    /// For tests that need the window to take in a change but do not care what is drawn.
    /// </summary>
    private static void Frames(GameWindow w, Rendering.RaylibRenderer r, int n)
    {
        for (var i = 0; i < n; i++)
        {
            w.Poll();
            r.DrawFrame(new DrawList());
        }
    }

    /// <summary>The virtual screen the tests start (or the CI's, which is the same size).</summary>
    private static class Raylib_cs_Monitor
    {
        /// <summary>
        /// Has to agree with the screen size XDisplay passes to Xvfb, because the full-screen test
        /// compares the window with it. The opening-size test writes the same numbers out itself.
        /// </summary>
        public const int Width = 1280;
        public const int Height = 1024;
    }
}

/// <summary>
/// Belongs to the window collection so that it does not run at the same time as the window tests,
/// though it never uses the session.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioDeviceTests
{
    [Fact]
    public void Without_a_sound_card_the_game_goes_on_silently_with_one_log_line()
    {
        var log = new Services.RecordingLog();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var device = Audio.RaylibAudioDevice.Open(log, () => clock.Elapsed.TotalSeconds);
        // 4410 samples at 44100 a second last a tenth of a second. The looped voice plays on past
        // that, so it must be stopped by hand.
        var clip = new Engine.Audio.AudioClip("tick", 44100, new float[4410]);
        var voice = device.Play(clip, 0.5f, loop: false);
        var music = device.Play(clip, 1f, loop: true);
        device.MasterVolume = 0.3f;
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
        // The type of the device tells whether sound hardware was found, so the test is meaningful
        // on both kinds of machine.
        if (device is Audio.RaylibAudioDevice real)
        {
            // A machine with sound: the voice really plays.
            real.Update();
            Assert.True(voice.IsPlaying);
            real.Dispose();
        }
        else
        {
            // A missing sound card is logged as information, not as a warning, because the game
            // can go on without it.
            Assert.Single(log.Infos, l => l.Contains("no audio device"));
            Assert.Empty(log.Warnings);
        }
    }
}
