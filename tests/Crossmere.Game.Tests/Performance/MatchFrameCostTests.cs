using System.Diagnostics;
using System.Globalization;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Game.Setup;
using Crossmere.Game.Scenes;
using Crossmere.Game.Tests.Scenes;
using Xunit.Abstractions;

namespace Crossmere.Game.Tests.Performance;

/// <summary>
/// What a frame of a whole autoplayed match costs, headless but with the window's draw list built
/// every frame: managed bytes allocated per frame and garbage collections during play. Frame times
/// are printed for the record only; they depend on the machine and are never asserted.
/// </summary>
public class MatchFrameCostTests(ITestOutputHelper output)
{
    /// <summary>A window that draws nothing and measures text with a fixed advance.</summary>
    private sealed class SilentBackend : Crossmere.Engine.Rendering.IRenderer, ITextMeasurer
    {
        public int Commands;
        public ITextMeasurer Text => this;
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.55f;
        public float LineHeight(float fontSize) => fontSize * 1.2f;
        public void DrawFrame(DrawList list) => Commands += list.Count;
        public PixelImage RenderToImage(DrawList list, int width, int height) => new(width, height);
    }

    private const int MaxFrames = 60 * 60 * 20;

    [Fact]
    public void An_autoplayed_match_allocates_almost_nothing_per_frame_and_never_collects()
    {
        var backend = new SilentBackend();
        var quit = false;
        // Map 2, three players, time attack: the longest board with every clock running.
        var m = new MatchFixture(map: 2, timeAttack: true, seed: 7, players: MatchFixture.ThreePlayers, beforeLoad: host =>
        {
            host.Loop.Renderer = new SceneRenderer(host.Context, backend);
            MatchAutomation.AddAutoplay(host.Context, 1, () => quit = true);
        });

        var bytes = new long[MaxFrames];
        var ticks = new long[MaxFrames];
        // The first frames start every component and warm the code paths; they are not play.
        m.Host.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var collectionsBefore = CollectionCount();

        var frames = 0;
        while (!m.Gms.MatchOver && frames < MaxFrames)
        {
            var start = Stopwatch.GetTimestamp();
            var before = GC.GetAllocatedBytesForCurrentThread();
            m.Host.Step();
            bytes[frames] = GC.GetAllocatedBytesForCurrentThread() - before;
            ticks[frames] = Stopwatch.GetTimestamp() - start;
            frames++;
        }

        var collections = CollectionCount() - collectionsBefore;
        Assert.True(m.Gms.MatchOver, "the match never ended");
        // The rest of the match (the end picture, the pause before the results) is measured apart.
        var tailStart = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(m.Host.RunUntil(() => quit, 60 * 10), "the bot never quit");
        var tailBytes = GC.GetAllocatedBytesForCurrentThread() - tailStart;

        var played = bytes.AsSpan(0, frames);
        var total = 0L;
        var max = 0L;
        var allocating = 0;
        foreach (var b in played)
        {
            total += b;
            max = Math.Max(max, b);
            if (b > 0)
                allocating++;
        }

        var mean = (double)total / frames;
        var ms = ticks.AsSpan(0, frames).ToArray().Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} frames of play, {1} draw commands; allocated {2} B in all, mean {3:F1} B/frame, max {4} B, {5} frames allocating; GCs during play: {6}; after the end: {7} B",
            frames, backend.Commands, total, mean, max, allocating, collections, tailBytes));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "frame CPU (update + draw list): p50 {0:F3} ms, p90 {1:F3} ms, p99 {2:F3} ms, max {3:F3} ms",
            Percentile(ms, 0.50), Percentile(ms, 0.90), Percentile(ms, 0.99), ms[^1]));
        output.WriteLine("largest frames (frame: bytes): " + string.Join(", ",
            Enumerable.Range(0, frames).OrderByDescending(i => bytes[i]).Take(12).Select(i => $"{i}: {bytes[i]}")));

        Assert.True(frames > 600, "too short a match to measure");
        Assert.True(backend.Commands > frames * 50, "the draw list was not built every frame");
        Assert.InRange(mean, 0, 64);
        Assert.Equal(0, collections);
    }

    // Every collection, of any generation, counts as one of generation 0 too.
    private static int CollectionCount() => GC.CollectionCount(0);

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
