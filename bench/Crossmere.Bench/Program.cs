using System.Diagnostics;
using System.Numerics;
using Crossmere.Desktop.Diagnostics;
using Crossmere.Desktop.Rendering;
using Crossmere.Desktop.Services;
using Crossmere.Desktop.Window;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;
using Raylib_cs;
using Color = Crossmere.Engine.Rendering.Color;

// Draws a board-sized scene (81 cells, 40 symbols, 20 labels, 10 running tweens) twice: through
// the engine (scene -> draw list -> renderer) and as a bare Raylib loop issuing the same draws,
// and prints the frame CPU time of both. Run under a display (xvfb-run -a on a headless machine).
var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
const int Warmup = 300;
var log = new ConsoleLog();
var started = Process.GetCurrentProcess().StartTime;
var sinceMain = Stopwatch.StartNew();

RaylibRenderer.PrefetchFont(new FontLocator());
var window = GameWindow.Open(new WindowOptions { Title = "Crossmere bench", Size = (540, 960) }, log);
var renderer = new RaylibRenderer(window, log);
window.SetTargetFps(0);
window.Poll();
renderer.DrawFrame(new DrawList { ClearColor = Color.Black });
Console.WriteLine($"first frame {(DateTime.Now - started).TotalMilliseconds:0} ms after launch, {sinceMain.Elapsed.TotalMilliseconds:0} ms after Main began (window, font, first frame)");

// ---- the engine ----
SortingLayers.SetOrder("Default", "Board", "Symbols", "Lines", "Popups");
var cellArt = Disc(128, Color.FromBytes(236, 240, 250));
var symbolArt = Ring(128, Color.White);
var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = true });
host.Register("Bench", scene =>
{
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
            if (n++ % 2 == 0 && n < 81)
            {
                var s = quad.AddChild("user_o");
                var ssr = s.AddComponent<SpriteRenderer>();
                ssr.Sprite = symbol;
                ssr.Color = Color.FromBytes(255, 90, 90);
                ssr.SortingLayerName = "Symbols";
                if (n < 20)
                    s.TweenScale(new Vector3(1.3f), 1000f); // runs for the whole bench
            }
        }
    var canvas = scene.CreateObject("[UI]");
    canvas.AddComponent<Canvas>();
    for (var i = 0; i < 20; i++)
    {
        var label = canvas.AddChild($"Label {i}");
        label.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(280 + (i % 2) * 520, -60 - (i / 2) * 70), new Vector2(500, 60));
        var text = label.AddComponent<TextLabel>();
        text.Text = $"Player {i + 1}   {i * 7} pts";
        text.FontSize = 44;
    }
});
host.Loop.Renderer = new SceneRenderer(host.Context, renderer);
host.Load("Bench");
var sceneRenderer = (SceneRenderer)host.Loop.Renderer;
var tweens = host.Context.Tweens;

var engine = new double[frames];
_ = CpuMilliseconds(); // the clock's first use sets it up; not a frame's cost
for (var i = 0; i < Warmup; i++)
    EngineFrame();
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var gcBefore = GC.CollectionCount(0);
for (var i = 0; i < frames; i++)
{
    var t = CpuMilliseconds();
    EngineFrame();
    engine[i] = CpuMilliseconds() - t;
}
var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
var gcs = GC.CollectionCount(0) - gcBefore;
var commands = sceneRenderer.LastFrame.Count;

void EngineFrame()
{
    window.Poll();
    host.Step();
}

// The renderer alone, on the engine's last list, to tell its allocations from the engine's.
var replay = new DrawList { ClearColor = sceneRenderer.LastFrame.ClearColor };
foreach (var c in sceneRenderer.LastFrame.Commands)
    replay.Add(c.Kind) = c;
for (var i = 0; i < Warmup; i++)
    renderer.DrawFrame(replay);
var rendererBefore = GC.GetAllocatedBytesForCurrentThread();
for (var i = 0; i < frames; i++)
{
    window.Poll();
    renderer.DrawFrame(replay);
}
var rendererAllocated = GC.GetAllocatedBytesForCurrentThread() - rendererBefore;

// ---- the bare loop: the same draws, straight to Raylib ----
var snapshot = sceneRenderer.LastFrame.Commands.ToArray();
var textures = new Dictionary<PixelImage, Texture2D>(ReferenceEqualityComparer.Instance);
foreach (var c in snapshot)
    if (c.Image is { } img && !textures.ContainsKey(img))
        textures[img] = Upload(img);
var fontPath = new FontLocator().FindSansSerif();
var font = fontPath is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(fontPath, 72, null!, 0);
Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
var bare = new double[frames];
var frameNo = 0;
for (var i = 0; i < Warmup; i++)
    BareFrame();
for (var i = 0; i < frames; i++)
{
    var t = CpuMilliseconds();
    BareFrame();
    bare[i] = CpuMilliseconds() - t;
}

void BareFrame()
{
    frameNo++;
    var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Raylib_cs.Color(10, 14, 34, 255));
    Raylib.BeginMode2D(new Camera2D(new Vector2(box.OffsetX, box.OffsetY), Vector2.Zero, 0, box.Scale));
    Raylib.DrawRectangle(0, 0, 1080, 1920, Raylib_cs.Color.Black);
    var tweened = 0;
    foreach (ref readonly var c in snapshot.AsSpan())
    {
        var tint = new Raylib_cs.Color(c.Tint.R8, c.Tint.G8, c.Tint.B8, c.Tint.A8);
        switch (c.Kind)
        {
            case DrawKind.Quad:
                var w = c.P1.X - c.P0.X;
                var h = c.P3.Y - c.P0.Y;
                // The bare loop animates ten quads itself, as the tweens do in the engine.
                var grow = c.Image == symbolArt && tweened++ < 10 ? 1f + 0.1f * MathF.Sin(frameNo * 0.05f) : 1f;
                var dst = new Rectangle(c.P0.X + w * (1 - grow) / 2, c.P0.Y + h * (1 - grow) / 2, w * grow, h * grow);
                if (c.Image is { } img)
                {
                    var tex = textures[img];
                    Raylib.DrawTexturePro(tex, new Rectangle(c.U0 * tex.Width, c.V0 * tex.Height, (c.U1 - c.U0) * tex.Width, (c.V1 - c.V0) * tex.Height), dst, Vector2.Zero, 0, tint);
                }
                else
                    Raylib.DrawRectangleRec(dst, tint);
                break;
            case DrawKind.Text:
                Raylib.DrawTextEx(font, c.Text!, c.P0, c.Size, 0, tint);
                break;
            case DrawKind.Line:
                Raylib.DrawLineEx(c.P0, c.P1, c.Size, tint);
                break;
        }
    }
    Raylib.EndMode2D();
    Raylib.EndDrawing();
}

// Main-thread CPU time: the software rasteriser's own threads and the wait for the swap are not the loop's work.
static double CpuMilliseconds() => ThreadCpuClock.Available
    ? ThreadCpuClock.Nanoseconds() / 1e6
    : Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

Array.Sort(engine);
Array.Sort(bare);
double P(double[] a, double q) => a[Math.Min(a.Length - 1, (int)(q * a.Length))];
Console.WriteLine($"scene: {commands} draw commands a frame ({textures.Count} pictures), {tweens.Count} tweens running, {frames} frames each, window {window.Width}x{window.Height}");
Console.WriteLine($"engine  frame CPU ms  p50 {P(engine, 0.5):0.000}  p99 {P(engine, 0.99):0.000}  max {engine[^1]:0.000}");
Console.WriteLine($"bare    frame CPU ms  p50 {P(bare, 0.5):0.000}  p99 {P(bare, 0.99):0.000}  max {bare[^1]:0.000}");
Console.WriteLine($"ratio engine/bare  p50 {P(engine, 0.5) / P(bare, 0.5):0.00}  p99 {P(engine, 0.99) / P(bare, 0.99):0.00}");
Console.WriteLine($"engine allocated {allocated / (double)frames:0.0} bytes/frame (renderer alone {rendererAllocated / (double)frames:0.0}), gen0 collections {gcs}");

foreach (var t in textures.Values)
    Raylib.UnloadTexture(t);
if (fontPath is not null)
    Raylib.UnloadFont(font);
renderer.Dispose();
window.Dispose();
return 0;

static unsafe Texture2D Upload(PixelImage img)
{
    fixed (byte* p = img.Rgba)
    {
        var tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }
}

static PixelImage Disc(int size, Color c) => Shape(size, (d, r) => d < r * 0.92f ? 1 : 0, c);
static PixelImage Ring(int size, Color c) => Shape(size, (d, r) => d < r * 0.8f && d > r * 0.55f ? 1 : 0, c);

static PixelImage Shape(int size, Func<float, float, float> inside, Color c)
{
    var img = new PixelImage(size, size);
    var r = size / 2f;
    for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            img.SetPixel(x, y, inside(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r)), r) > 0 ? c : Color.Clear);
    return img;
}

sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine("info: " + message);
    public void Warn(string message) => Console.Error.WriteLine("warn: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
