/*
 * Measures what the engine costs per frame in CPU time over plain Raylib calls that draw the same
 * picture. Run opens one window, has BuildScene fill a scene, and steps it until a finished frame
 * can be copied as a list of draw commands. BareLoop then replays that copy in the same window,
 * and Measure times both in alternating blocks that Percentile reduces to ratios. A last pass
 * feeds the list to the renderer alone, to split the allocation figure. The window must be open
 * before BareLoop is built and stay open until it is disposed, because its textures and font live
 * in that window's graphics context.
 */
using System.Numerics;
using Crossmere.Desktop.Rendering;
using Crossmere.Desktop.Services;
using Crossmere.Desktop.Window;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;
using Raylib_cs;
using Color = Crossmere.Engine.Rendering.Color;

namespace Crossmere.Bench;

/// <summary>
/// Draws a board-sized scene (81 cells, 40 symbols, 20 labels, 10 running tweens) through the
/// engine (scene -> draw list -> renderer) and as a bare Raylib loop issuing the same draws, in
/// interleaved blocks, and prints the frame CPU time of both: each block's p99 ratio and their
/// median, so one noisy stretch of the machine cannot decide.
/// </summary>
internal static class FrameBench
{
    private const int Warmup = 300;

    /// <summary>
    /// Both counts must be at least 1: with no frames Percentile has no element to return, and with
    /// no blocks the Min and Max of the summary line have nothing to work on.
    /// </summary>
    public static int Run(int frames, int blocks)
    {
        var log = new ConsoleLog();
        RaylibRenderer.PrefetchFont(new FontLocator());
        var window = GameWindow.Open(new WindowOptions { Title = "Crossmere bench", Size = (540, 960) }, log);
        var renderer = new RaylibRenderer(window, log);
        window.SetTargetFps(0);

        var cellArt = BenchArt.Disc(128, Color.FromBytes(236, 240, 250));
        var symbolArt = BenchArt.Ring(128, Color.White);
        var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = true });
        host.Register("Bench", scene => BuildScene(scene, cellArt, symbolArt));
        host.Loop.Renderer = new SceneRenderer(host.Context, renderer);
        host.Load("Bench");
        var sceneRenderer = (SceneRenderer)host.Loop.Renderer;

        // One timed unit of engine work: Step reaches the window through the SceneRenderer set on
        // the loop, so updating the scene, building the list and drawing it are measured together.
        void EngineFrame()
        {
            window.Poll();
            host.Step();
        }

        for (var i = 0; i < Warmup; i++)
            EngineFrame();
        // Taken only after the warm-up, since LastFrame has to hold a drawn frame. ToArray makes a
        // separate copy, so later engine frames cannot alter what the bare loop draws.
        var bare = new BareLoop(sceneRenderer.LastFrame.Commands.ToArray(), symbolArt);
        for (var i = 0; i < Warmup; i++)
            bare.Frame();

        // Reused by each block: Measure overwrites every slot, so the sorting at the end of the
        // previous block does no harm.
        var engineTimes = new double[frames];
        var bareTimes = new double[frames];
        var p99Ratios = new double[blocks];
        var p50Ratios = new double[blocks];
        long allocated = 0;
        // Counts for the whole process across all blocks, so collections during the bare frames
        // and the printing are included, unlike the byte count, which brackets only the engine's
        // frames.
        var gcBefore = GC.CollectionCount(0);
        Console.WriteLine($"scene: {sceneRenderer.LastFrame.Count} draw commands a frame, {host.Context.Tweens.Count} tweens running, {blocks} blocks of {frames} frames each, window {window.Width}x{window.Height}");
        for (var b = 0; b < blocks; b++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Measure(engineTimes, EngineFrame);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Measure(bareTimes, bare.Frame);
            Array.Sort(engineTimes);
            Array.Sort(bareTimes);
            // Above 1 the engine is the slower one: an engine p99 of 0.60 ms against a bare 0.40
            // ms gives 1.50. Both arrays must be sorted by now, as Percentile only indexes.
            p99Ratios[b] = Percentile(engineTimes, 0.99) / Percentile(bareTimes, 0.99);
            p50Ratios[b] = Percentile(engineTimes, 0.5) / Percentile(bareTimes, 0.5);
            Console.WriteLine($"block {b + 1}: engine p50 {Percentile(engineTimes, 0.5):0.000} p99 {Percentile(engineTimes, 0.99):0.000} ms, bare p50 {Percentile(bareTimes, 0.5):0.000} p99 {Percentile(bareTimes, 0.99):0.000} ms, p99 ratio {p99Ratios[b]:0.00}");
        }
        var gcs = GC.CollectionCount(0) - gcBefore;

        // The renderer alone, on the engine's last list, to tell its allocations from the engine's.
        var replay = new DrawList { ClearColor = sceneRenderer.LastFrame.ClearColor };
        // Add returns a reference to the list's slot, and the assignment overwrites that slot with
        // the whole command, keeping the drawing order.
        foreach (var c in sceneRenderer.LastFrame.Commands)
            replay.Add(c.Kind) = c;
        for (var i = 0; i < Warmup; i++)
            renderer.DrawFrame(replay);
        // Read after the renderer's own warm-up, so first-use allocations stay out. Poll remains
        // in the loop because the engine's frames include it too, which keeps the two byte figures
        // comparable.
        var rendererBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            window.Poll();
            renderer.DrawFrame(replay);
        }
        var rendererAllocated = GC.GetAllocatedBytesForCurrentThread() - rendererBefore;

        Console.WriteLine($"ratio engine/bare  p50 median {Stats.Median(p50Ratios):0.00}  p99 median {Stats.Median(p99Ratios):0.00} (spread {p99Ratios.Min():0.00}-{p99Ratios.Max():0.00})");
        // The casts keep the fraction: 6300 bytes over 600 x 7 = 4200 frames prints as 1.5, where
        // whole-number division would give 1.
        Console.WriteLine($"engine allocated {allocated / (double)(frames * blocks):0.0} bytes/frame (renderer alone {rendererAllocated / (double)frames:0.0}), gen0 collections {gcs}");

        // The bare loop goes first and the window last, since textures and fonts can only be
        // unloaded while the window's graphics context exists.
        bare.Dispose();
        renderer.Dispose();
        window.Dispose();
        return 0;
    }

    /// <summary>
    /// Runs one frame per array element and stores the CPU milliseconds it used, so the array's
    /// length sets the size of the block.
    /// </summary>
    private static void Measure(double[] times, Action frame)
    {
        for (var i = 0; i < times.Length; i++)
        {
            var t = BenchClock.CpuMilliseconds();
            frame();
            times[i] = BenchClock.CpuMilliseconds() - t;
        }
    }

    /// <summary>
    /// Needs a non-empty array in ascending order. The index is q times the length, cut to a whole
    /// number: of 600 times, 0.99 picks index 594, with five slower frames above it. The Min keeps
    /// q = 1 on the last element.
    /// </summary>
    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static void BuildScene(Scene scene, PixelImage cellArt, PixelImage symbolArt)
    {
        SortingLayers.SetOrder("Default", "Board", "Symbols", "Lines", "Popups");
        var cam = scene.CreateObject("Main Camera");
        cam.LocalPosition = new Vector3(4, 4, -10);
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        camera.OrthographicSize = 8f;
        var cell = new Sprite(cellArt, pixelsPerUnit: 140);
        var symbol = new Sprite(symbolArt, pixelsPerUnit: 160);
        var n = 0;
        for (var x = 0; x < 9; x++)
            for (var y = 0; y < 9; y++)
            {
                var quad = scene.CreateObject($"Quad {x} {y}");
                quad.LocalPosition = new Vector3(x, y, 0);
                var sr = quad.AddComponent<SpriteRenderer>();
                sr.Sprite = cell;
                sr.SortingLayerName = "Board";
                // The second test sees n already incremented. Old values 0, 2, ... 78 pass, and 80
                // fails because n is then 81, which leaves exactly 40 symbols.
                if (n++ % 2 == 0 && n < 81)
                {
                    var s = quad.AddChild("user_o");
                    var ssr = s.AddComponent<SpriteRenderer>();
                    ssr.Sprite = symbol;
                    ssr.Color = Color.FromBytes(255, 90, 90);
                    ssr.SortingLayerName = "Symbols";
                    // Here n is odd, so 1, 3, ... 19 pass: ten tweens, the number of quads
                    // BareLoop animates. Change both together or the two loops no longer do like
                    // work.
                    if (n < 20)
                        s.TweenScale(new Vector3(1.3f), 1000f); // runs for the whole bench
                }
            }
        var canvas = scene.CreateObject("[UI]");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 20; i++)
        {
            var label = canvas.AddChild($"Label {i}");
            // Two columns at x 280 and 800, and ten rows 70 apart: whole-number division puts
            // labels 0 and 1 at y -60 and labels 18 and 19 at -690.
            label.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(280 + (i % 2) * 520, -60 - (i / 2) * 70), new Vector2(500, 60));
            var text = label.AddComponent<TextLabel>();
            text.Text = $"Player {i + 1}   {i * 7} pts";
            text.FontSize = 44;
        }
    }

    /// <summary>The engine's draws replayed straight to Raylib, as a program without the engine would issue them.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly DrawCommand[] _snapshot;
        private readonly PixelImage _tweened;
        /// <summary>
        /// Keyed by image instance, so the many quads sharing one image share one texture.
        /// </summary>
        private readonly Dictionary<PixelImage, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
        private readonly Font _font;
        /// <summary>
        /// False when no font file was found and Raylib's built-in font is used, which is not this
        /// class's to unload.
        /// </summary>
        private readonly bool _ownFont;
        private int _frameNo;

        public BareLoop(DrawCommand[] snapshot, PixelImage tweened)
        {
            _snapshot = snapshot;
            _tweened = tweened;
            foreach (var c in snapshot)
                if (c.Image is { } img && !_textures.ContainsKey(img))
                    _textures[img] = BenchArt.Upload(img);
            var fontPath = new FontLocator().FindSansSerif();
            _ownFont = fontPath is not null;
            _font = fontPath is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(fontPath, 72, null!, 0);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }

        public void Frame()
        {
            _frameNo++;
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(10, 14, 34, 255));
            Raylib.BeginMode2D(new Camera2D(new Vector2(box.OffsetX, box.OffsetY), Vector2.Zero, 0, box.Scale));
            Raylib.DrawRectangle(0, 0, 1080, 1920, Raylib_cs.Color.Black);
            // Starts again each frame, so the same first ten matching quads are animated. The &&
            // below raises it only for quads with that image; others do not use up the ten.
            var tweened = 0;
            foreach (ref readonly var c in _snapshot.AsSpan())
            {
                var tint = new Raylib_cs.Color(c.Tint.R8, c.Tint.G8, c.Tint.B8, c.Tint.A8);
                switch (c.Kind)
                {
                    case DrawKind.Quad:
                        // Width and height come from three corners only, so each quad is drawn as
                        // an upright rectangle.
                        var w = c.P1.X - c.P0.X;
                        var h = c.P3.Y - c.P0.Y;
                        // The bare loop animates ten quads itself, as the tweens do in the engine.
                        var grow = c.Image == _tweened && tweened++ < 10 ? 1f + 0.1f * MathF.Sin(_frameNo * 0.05f) : 1f;
                        // Grows around the centre: at width 100 and grow 1.1 the left edge moves 5
                        // to the left and the width becomes 110.
                        var dst = new Rectangle(c.P0.X + w * (1 - grow) / 2, c.P0.Y + h * (1 - grow) / 2, w * grow, h * grow);
                        if (c.Image is { } img)
                        {
                            // Cannot miss, as the constructor uploaded every image in the
                            // snapshot.
                            var tex = _textures[img];
                            // Raylib wants the source rectangle in pixels, so the 0 to 1
                            // coordinates are scaled: U from 0.25 to 0.75 on a 128-pixel texture
                            // gives x 32, width 64.
                            Raylib.DrawTexturePro(tex, new Rectangle(c.U0 * tex.Width, c.V0 * tex.Height, (c.U1 - c.U0) * tex.Width, (c.V1 - c.V0) * tex.Height), dst, Vector2.Zero, 0, tint);
                        }
                        else
                            Raylib.DrawRectangleRec(dst, tint);
                        break;
                    case DrawKind.Text:
                        Raylib.DrawTextEx(_font, c.Text!, c.P0, c.Size, 0, tint);
                        break;
                    // Size is the stroke's thickness here, where the text case uses it as the
                    // letter height.
                    case DrawKind.Line:
                        Raylib.DrawLineEx(c.P0, c.P1, c.Size, tint);
                        break;
                }
            }
            Raylib.EndMode2D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var t in _textures.Values)
                Raylib.UnloadTexture(t);
            if (_ownFont)
                Raylib.UnloadFont(_font);
        }
    }
}
