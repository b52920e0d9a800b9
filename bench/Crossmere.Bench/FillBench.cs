using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Crossmere.Desktop.Diagnostics;
using Crossmere.Desktop.Window;
using Raylib_cs;
using Color = Crossmere.Engine.Rendering.Color;

namespace Crossmere.Bench;

/// <summary>
/// The match in a window of a given size against a bare Raylib-cs program covering the same area
/// with textured quads, launched in turn A B A B. On a software renderer a large window is bound
/// by fill rate, so what counts is what the game costs beyond filling its pixels: each run's frame
/// CPU and wall time (p50, p99, as the game's --stats measures them, up to present), the mean
/// interval from frame to frame (present and fill included), the whole process's CPU a frame (the
/// renderer's own threads fill the pixels) and peak memory; medians,
/// spreads and ratios pair by pair.
/// </summary>
internal static class FillBench
{
    public sealed record Options(int Width, int Height, int Pairs, int Frames, string Game, string Bare, int Map);

    private readonly record struct Figures(double CpuP50, double CpuP99, double WallP50, double WallP99, double Interval, double ProcessCpuPerFrame, double PeakMegabytes);

    public static int Run(Options options)
    {
        Console.WriteLine($"window {options.Width}x{options.Height}, {options.Pairs} pairs of {options.Frames} frames\ngame: {options.Game}\nbare: {options.Bare}\nload average at start: {Machine.LoadAverage()}");
        var games = new List<Figures>();
        var bares = new List<Figures>();
        for (var pair = 0; pair <= options.Pairs; pair++)
        {
            var game = RunGame(options);
            var bare = RunBare(options);
            // The first pair warms the disk cache and is not counted.
            if (pair == 0)
                continue;
            games.Add(game);
            bares.Add(bare);
            Console.WriteLine($"pair {pair}: game cpu p50 {game.CpuP50:0.00} p99 {game.CpuP99:0.00} wall p50 {game.WallP50:0.00} p99 {game.WallP99:0.00} interval {game.Interval:0.00} process {game.ProcessCpuPerFrame:0.00} ms {game.PeakMegabytes:0} MB"
                              + $" | bare cpu p50 {bare.CpuP50:0.00} p99 {bare.CpuP99:0.00} wall p50 {bare.WallP50:0.00} p99 {bare.WallP99:0.00} interval {bare.Interval:0.00} process {bare.ProcessCpuPerFrame:0.00} ms {bare.PeakMegabytes:0} MB");
        }
        Console.WriteLine($"load average at end: {Machine.LoadAverage()}");
        Report("frame CPU p50, ms", games.Select(r => r.CpuP50), bares.Select(r => r.CpuP50));
        Report("frame CPU p99, ms", games.Select(r => r.CpuP99), bares.Select(r => r.CpuP99));
        Report("frame wall p50, ms", games.Select(r => r.WallP50), bares.Select(r => r.WallP50));
        Report("frame wall p99, ms", games.Select(r => r.WallP99), bares.Select(r => r.WallP99));
        Report("frame interval, present included, ms", games.Select(r => r.Interval), bares.Select(r => r.Interval));
        Report("process CPU a frame, launch included, ms", games.Select(r => r.ProcessCpuPerFrame), bares.Select(r => r.ProcessCpuPerFrame));
        Report("peak RSS, MB", games.Select(r => r.PeakMegabytes), bares.Select(r => r.PeakMegabytes));
        return 0;
    }

    private static void Report(string what, IEnumerable<double> game, IEnumerable<double> bare)
    {
        var g = game.ToList();
        var b = bare.ToList();
        var ratios = g.Zip(b, (x, y) => x / y).ToList();
        Console.WriteLine($"{what}: game median {Stats.Median(g):0.00} ({g.Min():0.00}-{g.Max():0.00}), bare median {Stats.Median(b):0.00} ({b.Min():0.00}-{b.Max():0.00}), ratio median {Stats.Median(ratios):0.00} ({ratios.Min():0.00}-{ratios.Max():0.00})");
    }

    private static Figures RunGame(Options options)
    {
        var folder = Directory.CreateTempSubdirectory("crossmere-fill-");
        try
        {
            Machine.PlaceWindow(folder.FullName, options.Width, options.Height);
            var stats = Path.Combine(folder.FullName, "stats.json");
            var players = options.Map == 2 ? "Ada:o,Bo:x,Cy:triangle" : "Ada:o,Bo:x";
            var cpu = Machine.Launch(options.Game, out _, "--data-dir", folder.FullName, "--scene", "Game", "--map", options.Map.ToString(CultureInfo.InvariantCulture),
                "--players", players, "--autoplay", "--max-frames", options.Frames.ToString(CultureInfo.InvariantCulture), "--stats", stats);
            return Read(File.ReadAllText(stats), cpu, options.Frames);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static Figures RunBare(Options options)
    {
        var cpu = Machine.Launch(options.Bare, out var output, "fillbare",
            options.Width.ToString(CultureInfo.InvariantCulture), options.Height.ToString(CultureInfo.InvariantCulture), options.Frames.ToString(CultureInfo.InvariantCulture));
        return Read(output, cpu, options.Frames);
    }

    private static Figures Read(string statsJson, TimeSpan processCpu, int frames)
    {
        using var json = JsonDocument.Parse(statsJson);
        var root = json.RootElement;
        double Times(string name, string q) => root.GetProperty(name).GetProperty(q).GetDouble();
        return new Figures(Times("frameCpuMilliseconds", "p50"), Times("frameCpuMilliseconds", "p99"),
            Times("frameWallMilliseconds", "p50"), Times("frameWallMilliseconds", "p99"),
            // The pixels are filled when the frame is presented, after the figures above end: the
            // time from the first play frame to the last, a frame, takes the fill in.
            (root.GetProperty("runSeconds").GetDouble() - root.GetProperty("secondsToFirstPlayFrame").GetDouble()) * 1000 / Math.Max(1, root.GetProperty("frameWallMilliseconds").GetProperty("percentileFrames").GetInt32()),
            processCpu.TotalMilliseconds / frames, root.GetProperty("peakResidentMegabytes").GetDouble());
    }

    /// <summary>
    /// The bare side: a window of the given size filled edge to edge by a textured background, a
    /// board of 81 textured cells at full height with a symbol on every other one, and a column of
    /// labels beside it; its frame figures printed as the game's --stats writes them.
    /// </summary>
    public static int Bare(int width, int height, int frames)
    {
        var clock = FrameStatsRecorder.StartedAtLaunch(capacity: frames + 16);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Crossmere bare fill");
        Raylib.SetWindowPosition(0, 0);
        Raylib.SetTargetFPS(60);
        var backdrop = BenchArt.Upload(BenchArt.Disc(512, Color.FromBytes(30, 40, 80)));
        var cell = BenchArt.Upload(BenchArt.Disc(128, Color.FromBytes(236, 240, 250)));
        var symbol = BenchArt.Upload(BenchArt.Ring(128, Color.White));
        var font = Raylib.GetFontDefault();

        clock.BeginPlay();
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            clock.BeginFrame();
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            var side = Math.Min(w, h);
            var step = side / 9f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(10, 14, 34, 255));
            Raylib.DrawTexturePro(backdrop, new Rectangle(0, 0, 512, 512), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
            for (var i = 0; i < 81; i++)
            {
                var dst = new Rectangle(i % 9 * step, i / 9 * step, step, step);
                Raylib.DrawTexturePro(cell, new Rectangle(0, 0, 128, 128), dst, Vector2.Zero, 0, Raylib_cs.Color.White);
                if (i % 2 == 0 && i < 80)
                    Raylib.DrawTexturePro(symbol, new Rectangle(0, 0, 128, 128), dst, Vector2.Zero, 0, new Raylib_cs.Color(255, 90, 90, 255));
            }
            for (var i = 0; i < 3; i++)
                Raylib.DrawTextEx(font, $"Player {i + 1}   {i * 7} pts", new Vector2(side + 20, 40 + i * step / 2), step / 4, 2, Raylib_cs.Color.White);
            clock.EndFrame(drawn: true);
            Raylib.EndDrawing();
        }

        Console.Write(clock.Snapshot().ToJson());
        Raylib.UnloadTexture(backdrop);
        Raylib.UnloadTexture(cell);
        Raylib.UnloadTexture(symbol);
        Raylib.CloseWindow();
        return 0;
    }
}
