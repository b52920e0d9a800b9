/*
 * Checks the arithmetic, the JSON and the allocation cost of a frame recorder that is driven by
 * BeginFrame and EndFrame pairs and read through Snapshot. Most tests use Rig, which feeds the
 * recorder a clock and an allocation counter held in plain fields, so the expected figures can be
 * worked out by hand. Two tests use StartedAtLaunch instead, to measure real sleep and real
 * allocations. BeginPlay splits a run into start-up and play, and NoteMemory has to come before
 * the snapshot that is to report textures.
 */
using System.Runtime.CompilerServices;
using System.Diagnostics;
using System.Text.Json;
using Crossmere.Desktop.Diagnostics;

namespace Crossmere.Desktop.Tests.Diagnostics;

public class FrameStatsRecorderTests
{
    /// <summary>
    /// Stopwatch ticks in one millisecond, the unit of the hand-moved clocks. With a frequency of
    /// 1,000,000,000 this is 1,000,000.
    /// </summary>
    private static readonly long Millisecond = Stopwatch.Frequency / 1000;

    /// <summary>A recorder whose clock and allocation counter the test moves by hand.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The recorder reads this field and the next through lambdas, so a change made between two
        /// of its calls is what it sees at the second one.
        /// </summary>
        public long Now;
        public long Allocated;
        public FrameStatsRecorder Recorder { get; }

        /// <summary>
        /// The zero is the launch reading of the clock: times to the first drawn frame are counted
        /// from it. No thread CPU clock is passed, so here a frame's CPU time follows Now.
        /// </summary>
        public Rig(int capacity = 1000) => Recorder = new FrameStatsRecorder(capacity, 0, () => Now, () => Allocated);

        /// <summary>
        /// Time and bytes added between BeginFrame and EndFrame belong to the frame; idle time is
        /// added after EndFrame and only moves the start of the next one.
        /// </summary>
        public void Frame(long cpuMs, long bytes, bool drawn = true, long idleMs = 0)
        {
            Recorder.BeginFrame();
            Now += cpuMs * Millisecond;
            Allocated += bytes;
            Recorder.EndFrame(drawn);
            Now += idleMs * Millisecond; // waiting for the display is not frame CPU time
        }
    }

    [Fact]
    public void PercentilesMaximumAndAllocationsComeFromTheFrames()
    {
        var rig = new Rig();
        rig.Now = 400 * Millisecond; // the first frame starts 0.4 s after launch
        // Frames cost 1 to 100 ms, so the 50th and 99th in order are 50 and 99, and the mean is
        // 5050 / 100 = 50.5. Only frame 50 allocates, giving 1000 / 100 = 10 bytes on average. The
        // first frame ends at 400 + 1 ms, hence 0.401 s.
        for (var i = 1; i <= 100; i++)
            rig.Frame(cpuMs: i, bytes: i == 50 ? 1000 : 0, idleMs: 5);

        var stats = rig.Recorder.Snapshot();

        Assert.Equal(100, stats.Frames);
        Assert.Equal(50, stats.CpuP50Milliseconds, 3);
        Assert.Equal(99, stats.CpuP99Milliseconds, 3);
        Assert.Equal(100, stats.CpuMaxMilliseconds, 3);
        Assert.Equal(50.5, stats.CpuMeanMilliseconds, 3);
        Assert.Equal(10.0, stats.AllocatedBytesMean, 3);
        Assert.Equal(1000, stats.AllocatedBytesMax);
        Assert.Equal(0.401, stats.SecondsToFirstDrawnFrame!.Value, 6);
    }

    [Fact]
    public void NoPercentileExceedsTheMaximumEvenWhenItsSampleRoundsUp()
    {
        var rig = new Rig();
        // 0.1 ms: as a float it is 0.10000000149, just over the exact maximum.
        rig.Recorder.BeginFrame();
        rig.Now += Millisecond / 10;
        rig.Recorder.EndFrame(drawn: true);

        var cpu = rig.Recorder.Snapshot().Cpu;

        Assert.True(cpu.P50 <= cpu.Max && cpu.P99 <= cpu.Max, $"p50 {cpu.P50}, p99 {cpu.P99}, max {cpu.Max}");
    }

    [Fact]
    public void FrameCpuTimeIsTheThreadsOwnAndWallTimeIsKeptBesideIt()
    {
        long now = 0, cpuNanoseconds = 0;
        // The last argument is a separate CPU clock in nanoseconds, while the first clock stays in
        // Stopwatch ticks. Passing it is what lets CPU and wall time differ.
        var recorder = new FrameStatsRecorder(100, 0, () => now, () => 0, () => cpuNanoseconds);
        for (var i = 1; i <= 10; i++)
        {
            recorder.BeginFrame();
            now += 10 * Millisecond; // the swap and the rasteriser's threads take wall time...
            cpuNanoseconds += i * 1_000_000L; // ...but only i ms of this thread's CPU
            recorder.EndFrame(drawn: true);
        }

        var stats = recorder.Snapshot();

        Assert.True(recorder.MeasuresThreadCpu);
        // Of ten samples from 1 to 10 ms the median is the fifth, 5, and not the midpoint 5.5.
        Assert.Equal(5, stats.Cpu.P50, 3);
        Assert.Equal(10, stats.Cpu.Max, 3);
        Assert.Equal(10, stats.Wall.P50, 3);
        Assert.Equal(10, stats.Wall.Max, 3);
        // The dearest frames by CPU come first, counted from 0.
        Assert.Equal([9L, 8, 7, 6, 5], stats.Slowest.Select(f => f.Frame));
        Assert.Equal(10, stats.Slowest[0].WallMilliseconds, 3);
        var json = JsonDocument.Parse(stats.ToJson()).RootElement;
        Assert.Equal("thread", json.GetProperty("frameCpuClock").GetString());
        Assert.Equal(10, json.GetProperty("frameWallMilliseconds").GetProperty("p99").GetDouble());
        Assert.Equal(9, json.GetProperty("slowestFrames")[0].GetProperty("frame").GetInt64());
    }

    [Fact]
    public void TheRealThreadClockCountsWorkAndNotSleep()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var recorder = FrameStatsRecorder.StartedAtLaunch(capacity: 10);
        Assert.True(recorder.MeasuresThreadCpu);
        recorder.BeginFrame();
        // Sleeping passes wall time but uses almost no CPU on this thread. The bounds below are
        // loose because real clocks and the scheduler are not exact.
        Thread.Sleep(50);
        recorder.EndFrame(drawn: true);

        var stats = recorder.Snapshot();

        Assert.True(stats.Wall.Max >= 45, $"wall {stats.Wall.Max} ms");
        Assert.True(stats.Cpu.Max < stats.Wall.Max / 2, $"cpu {stats.Cpu.Max} ms of {stats.Wall.Max} ms asleep");
    }

    [Fact]
    public void CollectionsOfTheStartUpAreCountedApartFromThoseOfPlay()
    {
        var rig = new Rig();
        GC.Collect(); // the start-up's
        rig.Recorder.BeginPlay();
        rig.Frame(cpuMs: 1, bytes: 0);

        var stats = rig.Recorder.Snapshot();

        Assert.True(stats.Collections.Gen2 >= 1);
        // Strictly fewer, not zero: a collection that happens to run during play may be counted in
        // both figures, but the one forced before BeginPlay may only be in the total.
        Assert.True(stats.CollectionsInPlay.Gen2 < stats.Collections.Gen2);
    }

    [Fact]
    public void TheFirstDrawnFrameIsTheOneThatCountsAndHeadlessRunsHaveNone()
    {
        var rig = new Rig();
        rig.Frame(cpuMs: 10, bytes: 0, drawn: false);
        rig.Frame(cpuMs: 20, bytes: 0, drawn: true);
        rig.Frame(cpuMs: 30, bytes: 0, drawn: true);
        // The undrawn frame ends at 10 ms and the first drawn one at 10 + 20 = 30 ms. The third
        // frame, ending at 60 ms, must not move the figure.
        Assert.Equal(0.030, rig.Recorder.Snapshot().SecondsToFirstDrawnFrame!.Value, 6);
        // Frames have been drawn, but play has not begun, so there is no first play frame yet.
        Assert.Null(rig.Recorder.Snapshot().SecondsToFirstPlayFrame);

        // The loading frames before play do not count as the first scene on screen.
        rig.Recorder.BeginPlay();
        rig.Frame(cpuMs: 5, bytes: 0, drawn: false);
        rig.Frame(cpuMs: 5, bytes: 0, drawn: true);
        // Play begins at 60 ms; its undrawn frame ends at 65 and its drawn one at 70, still
        // counted from launch and not from BeginPlay.
        Assert.Equal(0.070, rig.Recorder.Snapshot().SecondsToFirstPlayFrame!.Value, 6);

        var headless = new Rig();
        headless.Frame(cpuMs: 1, bytes: 0, drawn: false);
        var json = JsonDocument.Parse(headless.Recorder.Snapshot().ToJson()).RootElement;
        // GetProperty throws on a missing name, so the report has to carry the field with a null
        // value and not leave it out.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("secondsToFirstDrawnFrame").ValueKind);
        Assert.Equal(JsonValueKind.Null, json.GetProperty("secondsToFirstPlayFrame").ValueKind);
    }

    [Fact]
    public void TheMemoryNotedWhenPlayEndsIsReportedWithTheTextures()
    {
        var rig = new Rig();
        rig.Frame(cpuMs: 1, bytes: 0);
        var unnoted = JsonDocument.Parse(rig.Recorder.Snapshot().ToJson()).RootElement.GetProperty("memoryAtEndMegabytes");
        // The memory section exists without a note, but has no texture figures until NoteMemory
        // supplies them.
        Assert.False(unnoted.TryGetProperty("pictureTextures", out _));

        // A megabyte here is 1 << 20 bytes, so 3 << 20 reads back as 3.0 and 1 << 19 as 0.5.
        rig.Recorder.NoteMemory(new TextureMemory(PictureBytes: 3 << 20, Pictures: 7, FontBytes: 1 << 19, FontAtlases: 1));
        var memory = JsonDocument.Parse(rig.Recorder.Snapshot().ToJson()).RootElement.GetProperty("memoryAtEndMegabytes");

        Assert.Equal(3.0, memory.GetProperty("pictureTextures").GetDouble());
        Assert.Equal(7, memory.GetProperty("pictures").GetInt32());
        Assert.Equal(0.5, memory.GetProperty("fontTextures").GetDouble());
        Assert.True(memory.GetProperty("managedHeap").GetDouble() > 0);
        if (OperatingSystem.IsLinux())
            Assert.True(memory.GetProperty("residentAnonymous").GetDouble() > 0);
    }

    [Fact]
    public void FramesBeyondTheBufferStillCountTowardsTotalsAndMaximum()
    {
        var rig = new Rig(capacity: 4);
        // The buffer holds four frames and the dearest comes seventh, after it is full. The mean
        // still covers them all: 7 * 8 / 7 = 8 bytes.
        foreach (var ms in new long[] { 1, 1, 1, 1, 1, 1, 9 })
            rig.Frame(ms, bytes: 8);

        var stats = rig.Recorder.Snapshot();

        Assert.Equal(7, stats.Frames);
        Assert.Equal(4, stats.PercentileFrames);
        Assert.Equal(9, stats.CpuMaxMilliseconds, 3);
        Assert.Equal(8, stats.AllocatedBytesMean, 3);
    }

    [Fact]
    public void RecordingAFrameAllocatesNothing()
    {
        // Room for 20,000 frames covers the warm-up and three measured rounds of 5,000, so the
        // buffer is not outgrown.
        var recorder = FrameStatsRecorder.StartedAtLaunch(capacity: 20_000);
        // The same loop runs once before it is measured: compiling a hot loop's method on the
        // fly allocates on this thread, between frames, and that is the runtime's, not the recorder's.
        RecordFrames(recorder, 5_000);

        // A recorder that allocates does so in every round; the runtime's own work on a loaded
        // machine (code swapped for its optimised form) lands in one round at most.
        long allocated = -1;
        // The starting value of -1 forces a first round. The loop ends at the first round that
        // allocates nothing, or fails the test after three that all did.
        var rounds = 0;
        while (allocated != 0 && rounds < 3)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            RecordFrames(recorder, 5_000);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            rounds++;
        }

        Assert.Equal(0, allocated);
        var stats = recorder.Snapshot();
        // The extra round is the warm-up, which the same recorder also counted: one measured round
        // gives 10,000 frames.
        Assert.Equal(5_000 * (rounds + 1), stats.Frames);
        Assert.Equal(0, stats.AllocatedBytesMax);
        Assert.InRange(stats.SecondsToFirstDrawnFrame!.Value, 0.0, 600.0);
    }

    /// <summary>
    /// Kept out of line so that the warm-up and the measured rounds run the same compiled method,
    /// not copies merged into the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RecordFrames(FrameStatsRecorder recorder, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            recorder.BeginFrame();
            // Alternating the flag takes both the drawn and the undrawn path, beginning with a
            // drawn frame.
            recorder.EndFrame(drawn: i % 2 == 0);
        }
    }

    /// <summary>
    /// Swedish, for one, writes 2.5 as 2,5, which would break the JSON if numbers followed the
    /// current culture.
    /// </summary>
    [Theory]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    [InlineData("th-TH")]
    public void TheReportIsWrittenAsInvariantJsonInEveryCulture(string culture)
    {
        using var _ = new CultureScope(culture);
        var rig = new Rig();
        rig.Frame(cpuMs: 2, bytes: 3);
        rig.Frame(cpuMs: 3, bytes: 0);
        var folder = Path.Combine(Path.GetTempPath(), "crossmere-stats-" + Guid.NewGuid().ToString("N"));
        // Neither folder exists yet, so WriteTo has to create the whole path.
        var path = Path.Combine(folder, "nested", "stats.json");
        try
        {
            rig.Recorder.Snapshot().WriteTo(path);

            var text = File.ReadAllText(path);
            var json = JsonDocument.Parse(text).RootElement;
            Assert.Equal(2, json.GetProperty("frames").GetInt64());
            // The frames took 2 and 3 ms and allocated 3 and 0 bytes, so the means are 2.5 and
            // 1.5.
            Assert.Equal(2.5, json.GetProperty("frameCpuMilliseconds").GetProperty("mean").GetDouble());
            Assert.Equal(1.5, json.GetProperty("allocatedBytesPerFrame").GetProperty("mean").GetDouble());
            Assert.Equal(3, json.GetProperty("allocatedBytesPerFrame").GetProperty("max").GetInt64());
            // Which frames allocated: only the first, and how much.
            Assert.Equal(1, json.GetProperty("allocatedBytesPerFrame").GetProperty("framesThatAllocated").GetInt64());
            var first = Assert.Single(json.GetProperty("allocatedBytesPerFrame").GetProperty("firstAllocatingFrames").EnumerateArray());
            Assert.Equal((0, 3), (first.GetProperty("frame").GetInt64(), first.GetProperty("bytes").GetInt64()));
            foreach (var generation in new[] { "gen0", "gen1", "gen2" })
                Assert.True(json.GetProperty("garbageCollections").GetProperty(generation).GetInt32() >= 0);
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary file left behind
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_report_to_a_symbolic_link_is_written_into_the_file_it_names_and_the_link_stays()
    {
        var folder = Directory.CreateTempSubdirectory("crossmere-stats-").FullName;
        try
        {
            // The target sits in a different folder from the link, so the count at the end shows
            // whether a temporary file stayed beside the real file.
            var target = Path.Combine(folder, "kept", "stats.json");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, "old");
            var link = Path.Combine(folder, "stats-link.json");
            File.CreateSymbolicLink(link, target);
            var rig = new Rig();
            rig.Frame(cpuMs: 2, bytes: 3);

            rig.Recorder.Snapshot().WriteTo(link);

            // If the write had replaced the link with an ordinary file, LinkTarget would be null.
            Assert.Equal(target, new FileInfo(link).LinkTarget);
            Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(target)).RootElement.GetProperty("frames").GetInt64());
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(target)!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
