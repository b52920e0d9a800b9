using System.Diagnostics;
using System.Globalization;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Players;
using Crossmere.Game.Rules;
using Crossmere.Game.Setup;
using Crossmere.Game.Tests.Scenes;
using Xunit.Abstractions;

namespace Crossmere.Game.Tests.Performance;

/// <summary>
/// What a frame of a whole autoplayed match costs, headless but with the window's draw list built
/// every frame: managed bytes allocated per frame and garbage collections during play. Frame times
/// are printed for the record only; they depend on the machine and are never asserted.
/// </summary>
[Collection(RunsAlone.Name)]
public class MatchFrameCostTests(ITestOutputHelper output)
{
    /// <summary>
    /// A window that draws nothing and measures text with a fixed advance: half the font size,
    /// about the game font's digits, so a two-digit score fits the small panels as it does on screen.
    /// </summary>
    private sealed class SilentBackend : IRenderer, ITextMeasurer
    {
        public long Commands;
        public ITextMeasurer Text => this;
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;
        public float LineHeight(float fontSize) => fontSize * 1.2f;
        public void DrawFrame(DrawList list) => Commands += list.Count;
        public void RenderToImage(DrawList list, PixelImage into) { }
    }

    private const int MaxFrames = 60 * 60 * 20;

    [Theory]
    // Map 2, three players, time attack: the longest board with every clock running.
    [InlineData(2, false)]
    [InlineData(2, true)]
    // Two players, map 1 with its blacked-out cells.
    [InlineData(0, true)]
    [InlineData(1, true)]
    // A person against the computer: its searches are handed to a worker and back.
    [InlineData(0, true, true)]
    public void An_autoplayed_match_allocates_nothing_in_play_moves_included_and_never_collects(int map, bool bannerAndSound, bool againstTheComputer = false)
    {
        var backend = new SilentBackend();
        var quit = false;
        var m = new MatchFixture(map: map, timeAttack: map == 2, seed: 7,
            players: map == 2 ? MatchFixture.ThreePlayers : MatchFixture.TwoPlayers,
            seats: againstTheComputer ? [SeatKind.Person, SeatKind.Medium] : null, beforeLoad: host =>
        {
            host.Loop.Renderer = new SceneRenderer(host.Context, backend);
            if (bannerAndSound)
            {
                // The turn banner between turns, music and effects on (silent here: there is no device).
                host.Context.Settings.SetInt("turns", 1);
                host.Context.Settings.SetInt("music", 1);
                host.Context.Settings.SetInt("sfx", 1);
            }

            MatchAutomation.AddAutoplay(host.Context, 1, () => quit = true);
        });

        var bytes = new long[MaxFrames];
        var ticks = new long[MaxFrames];
        // Frames between moves: a tap was possible before and after, and no symbol went down.
        var waiting = new bool[MaxFrames];
        var placed = false;
        var moves = 0;
        var scoringMoves = 0;
        var scored = false;
        m.Gms.Placed += (_, _, _) => placed = true;
        m.Gms.ScoreChanged += (_, _) => scored = true;

        // The first frames start every component and roll the dice: the match's setting up, not play.
        var setupStart = GC.GetAllocatedBytesForCurrentThread();
        m.Host.Step(2);
        var setupBytes = GC.GetAllocatedBytesForCurrentThread() - setupStart;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var collectionsBefore = GC.CollectionCount(0); // counts every collection, of any generation

        var frames = 0;
        while (!m.Gms.MatchOver && frames < MaxFrames)
        {
            var couldTap = AutoplayBot.CanTap(m.Gms);
            placed = scored = false;
            var start = Stopwatch.GetTimestamp();
            var before = GC.GetAllocatedBytesForCurrentThread();
            m.Host.Step();
            bytes[frames] = GC.GetAllocatedBytesForCurrentThread() - before;
            ticks[frames] = Stopwatch.GetTimestamp() - start;
            waiting[frames] = couldTap && !placed && AutoplayBot.CanTap(m.Gms);
            moves += placed ? 1 : 0;
            scoringMoves += scored ? 1 : 0;
            frames++;
        }

        var collections = GC.CollectionCount(0) - collectionsBefore;
        Assert.True(m.Gms.MatchOver, "the match never ended");
        // The end of the match (the picture, the pause before the results) is measured apart.
        var tailStart = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(m.Host.RunUntil(() => quit, 60 * 10), "the bot never quit");
        var tailBytes = GC.GetAllocatedBytesForCurrentThread() - tailStart;
        var tailCollections = GC.CollectionCount(0) - collectionsBefore - collections;

        long total = 0, max = 0, waitingBytes = 0;
        int allocating = 0, waitingFrames = 0, waitingAllocating = 0;
        // The frame of the last move also ends the match (the ranking of its picture, the pause
        // before the results): that is the end's cost, like the frames after it.
        var endFrame = frames - 1;
        var endBytes = bytes[endFrame];
        for (var i = 0; i < endFrame; i++)
        {
            total += bytes[i];
            max = Math.Max(max, bytes[i]);
            if (bytes[i] > 0)
                allocating++;
            if (!waiting[i])
                continue;
            waitingFrames++;
            waitingBytes += bytes[i];
            if (bytes[i] > 0)
                waitingAllocating++;
        }

        var mean = (double)total / frames;
        var ms = ticks.AsSpan(0, frames).ToArray().Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "setting up (2 frames): {0} B", setupBytes));
        output.WriteLine(string.Format(c,
            "play: {0} frames, {1} draw commands; {2} B in all, mean {3:F1} B/frame, max {4} B, {5} frames allocate; GCs: {6}",
            frames, backend.Commands, total, mean, max, allocating, collections));
        output.WriteLine(string.Format(c, "moves: {0}, {1} of them scoring", moves, scoringMoves));
        output.WriteLine(string.Format(c, "between moves: {0} frames, {1} B, {2} frames allocate", waitingFrames, waitingBytes, waitingAllocating));
        output.WriteLine(string.Format(c, "the frame that ends the match: {0} B; after it: {1} B, GCs: {2}", endBytes, tailBytes, tailCollections));
        output.WriteLine(string.Format(c,
            "frame CPU (update + draw list): p50 {0:F3} ms, p90 {1:F3} ms, p99 {2:F3} ms, max {3:F3} ms",
            Percentile(ms, 0.50), Percentile(ms, 0.90), Percentile(ms, 0.99), ms[^1]));
        output.WriteLine("largest frames (frame: bytes): " + string.Join(", ",
            Enumerable.Range(0, endFrame).OrderByDescending(i => bytes[i]).Take(8).Select(i => $"{i}: {bytes[i]}")));

        Assert.True(frames > 600, "too short a match to measure");
        Assert.True(backend.Commands > frames * 50L, "the draw list was not built every frame");
        Assert.True(waitingFrames > 600, "too few frames between moves to measure");
        Assert.True(scoringMoves > 5, "too few scored lines to measure");
        // Every frame of play allocates nothing: the frames between moves, the moves (their
        // symbols, scored lines, strokes and popups), the mini-grid advances and the dice.
        Assert.Equal(0, waitingBytes);
        Assert.Equal(0, total);
        Assert.Equal(0, collections);
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
