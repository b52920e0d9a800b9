/*
 * Compares two programs from the outside, launching each as a child process that runs to its end
 * before the next starts. RunGame takes its figures from a stats file the game writes, RunBare
 * from lines the bare program prints, and both return them as Figures. Run makes a pass of short
 * launches for start-up time and then a pass of long ones for memory, and Report summarises each.
 * A launch that fails throws out of Run, so no summary is printed.
 */
using System.Globalization;
using System.Text.Json;

namespace Crossmere.Bench;

/// <summary>
/// Launches the game and the bare board program side by side, A B A B, and prints for each the
/// time from launch to the first frame showing the board, then the peak memory of a 10-second
/// windowed match against the bare program running as long; each as the median of the runs with
/// the spread, and the ratios pair by pair. Run under a display (xvfb-run -a on a headless machine).
/// </summary>
internal static class StartupBench
{
    /// <summary>
    /// Runs must be at least 1, or Report has empty lists to take a minimum of. Size applies to the
    /// game only; null writes no window file for it.
    /// </summary>
    public sealed record Options(int Runs, string Game, string Bare, double MatchSeconds, int Map, (int Width, int Height)? Size = null);

    public static int Run(Options options)
    {
        var startGame = new List<double>();
        var startBare = new List<double>();
        var memGame = new List<double>();
        var memBare = new List<double>();
        Console.WriteLine($"game: {options.Game}{(options.Size is { } s ? $" in a {s.Width}x{s.Height} window" : "")}\nbare: {options.Bare}\nload average at start: {Machine.LoadAverage()}");
        for (var run = 0; run <= options.Runs; run++)
        {
            // The first pair warms the disk cache and is not counted.
            var counted = run > 0;
            var game = RunGame(options, matchFrames: 2);
            var bare = RunBare(options.Bare, 0.05);
            if (counted)
            {
                startGame.Add(game.FirstBoard);
                startBare.Add(bare.FirstBoard);
                Console.WriteLine($"start-up {run}: game {game.FirstBoard * 1000:0} ms, bare {bare.FirstBoard * 1000:0} ms, ratio {game.FirstBoard / bare.FirstBoard:0.00}");
            }
        }
        // Starts at 1, with no uncounted pair: the start-up pass has already warmed the disk
        // cache.
        for (var run = 1; run <= options.Runs; run++)
        {
            // The game is limited by frames and the bare program by seconds; at 60 frames a
            // second, 10 seconds become 600 frames.
            var frames = (int)(options.MatchSeconds * 60);
            var game = RunGame(options, frames);
            var bare = RunBare(options.Bare, options.MatchSeconds);
            memGame.Add(game.PeakMegabytes);
            memBare.Add(bare.PeakMegabytes);
            Console.WriteLine($"memory {run}: game {game.PeakMegabytes:0} MB, bare {bare.PeakMegabytes:0} MB, ratio {game.PeakMegabytes / bare.PeakMegabytes:0.00}");
        }

        Console.WriteLine($"load average at end: {Machine.LoadAverage()}");
        Report("launch to board, ms", startGame.Select(s => s * 1000).ToList(), startBare.Select(s => s * 1000).ToList());
        Report($"peak RSS of a {options.MatchSeconds:0}-s match, MB", memGame, memBare);
        return 0;
    }

    private static void Report(string what, List<double> game, List<double> bare)
    {
        // Pairs by position, so both lists must be filled in step. The median of these ratios can
        // differ from the ratio of the medians: 300, 400, 500 against 200, 400, 250 gives 1.5, not
        // 1.6.
        var ratios = game.Zip(bare, (g, b) => g / b).ToList();
        Console.WriteLine($"{what}: game median {Stats.Median(game):0} ({game.Min():0}-{game.Max():0}), bare median {Stats.Median(bare):0} ({bare.Min():0}-{bare.Max():0}), ratio median {Stats.Median(ratios):0.00} ({ratios.Min():0.00}-{ratios.Max():0.00})");
    }

    /// <summary>
    /// FirstBoard is in seconds, and turned into milliseconds only for printing.
    /// </summary>
    private readonly record struct Figures(double FirstBoard, double PeakMegabytes);

    private static Figures RunGame(Options options, int matchFrames)
    {
        // A new folder for each launch, so no settings or stats carry over from the run before.
        var folder = Directory.CreateTempSubdirectory("crossmere-bench-");
        try
        {
            // Has to be written before the launch for the game to find it when it opens its
            // window.
            if (options.Size is { } size)
                Machine.PlaceWindow(folder.FullName, size.Width, size.Height);
            var stats = Path.Combine(folder.FullName, "stats.json");
            var players = options.Map == 2 ? "Ada:o,Bo:x,Cy:triangle" : "Ada:o,Bo:x";
            Machine.Launch(options.Game, "--data-dir", folder.FullName, "--scene", "Game", "--map", options.Map.ToString(CultureInfo.InvariantCulture),
                "--players", players, "--autoplay", "--max-frames", matchFrames.ToString(CultureInfo.InvariantCulture), "--stats", stats);
            // Launch returns only after the game has exited, so the stats file is complete; it
            // must be read before the finally block deletes the folder.
            using var json = JsonDocument.Parse(File.ReadAllText(stats));
            var root = json.RootElement;
            return new Figures(root.GetProperty("secondsToFirstPlayFrame").GetDouble(), root.GetProperty("peakResidentMegabytes").GetDouble());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static Figures RunBare(string bare, double seconds)
    {
        var output = Machine.Launch(bare, "bare", seconds.ToString(CultureInfo.InvariantCulture));
        // A figure the output lacks stays NaN and shows up as such in the ratios, where a zero
        // could pass for a measurement.
        double first = double.NaN, peak = double.NaN;
        foreach (var line in output.Split('\n'))
        {
            // Only lines of exactly two parts with a known first word count; the rest of the
            // output is ignored.
            var parts = line.Split(' ');
            if (parts.Length == 2 && parts[0] == "first-board-seconds")
                first = double.Parse(parts[1], CultureInfo.InvariantCulture);
            else if (parts.Length == 2 && parts[0] == "peak-resident-bytes")
                peak = double.Parse(parts[1], CultureInfo.InvariantCulture) / (1024 * 1024);
        }
        return new Figures(first, peak);
    }
}
